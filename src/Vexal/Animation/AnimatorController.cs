using System.Text.Json;

namespace Vexal;

/// <summary>The states an <see cref="Animator"/> can be in: one per clip, named as the clip, and the state it starts in.</summary>
public sealed class AnimatorController : EngineObject
{
    public AnimatorController(IEnumerable<AnimationClip> clips, string? defaultState = null, string name = "Controller")
    {
        Name = name;
        AnimationClips = clips.ToArray();
        DefaultState = defaultState ?? AnimationClips.FirstOrDefault()?.Name ?? "";
        if (defaultState is not null && AnimationClips.All(c => c.Name != defaultState))
            throw new ArgumentException($"The default state \"{defaultState}\" is not among the controller's clips ({string.Join(", ", AnimationClips.Select(c => c.Name))}).", nameof(defaultState));
    }

    public AnimationClip[] AnimationClips { get; }

    public string DefaultState { get; }

    public AnimationClip? FindClip(string name) => AnimationClips.FirstOrDefault(c => c.Name == name);

    /// <summary>
    /// Reads {"clips": ["Idle", "Run"], "defaultState": "Idle"}: the clips are found by asset name, and the
    /// default state is named as its clip is (a packaged clip "anims/idle" is the state "idle").
    /// </summary>
    /// <exception cref="FormatException">The JSON is malformed or names a clip that cannot be found.</exception>
    public static AnimatorController FromJson(string json, string name, Func<string, AnimationClip?> findClip)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            var clips = root.GetProperty("clips").EnumerateArray().Select(e => e.GetString() ?? "")
                .Select(clipName => findClip(clipName) ?? throw new ArgumentException($"the clip \"{clipName}\" cannot be found"))
                .ToArray();
            string? start = root.TryGetProperty("defaultState", out var d) ? d.GetString() : null;
            return new AnimatorController(clips, start, name);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            throw new FormatException($"Animator controller \"{name}\" cannot be read: {e.Message}", e);
        }
    }
}
