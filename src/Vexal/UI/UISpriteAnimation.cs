/*
 * Update adds up frame time, advances the index by whole frames and lets Show write the matching
 * name into the sprite beside it, which looks that name up when drawn. The list of names is cached
 * and checked before use by Start, Update and FrameCount.
 */
namespace Vexal.UI;

/// <summary>
/// Flips the <see cref="UISprite"/> on its object through the atlas's sprites whose names start with
/// <see cref="namePrefix"/> (in name order), <see cref="framesPerSecond"/> a second, looping or stopping
/// on the last frame.
/// </summary>
public sealed class UISpriteAnimation : Behaviour
{
    public int framesPerSecond = 30;
    public string namePrefix = "";
    public bool loop = true;
    /// <summary>Sizes the sprite to each frame's pixels.</summary>
    public bool snap;

    private readonly List<string> _frames = [];
    /// <summary>
    /// The prefix and atlas the list was built from; it is rebuilt only when one of them differs.
    /// </summary>
    private string? _framesFor;
    private SpriteAtlas? _framesAtlas;
    private float _elapsed;
    private int _index;
    private bool _playing = true;

    public bool IsPlaying => _playing;

    public int FrameCount
    {
        get
        {
            RebuildIfNeeded();
            return _frames.Count;
        }
    }

    public int CurrentFrame => _index;

    public void Play() => _playing = true;

    public void Pause() => _playing = false;

    public void ResetToBeginning()
    {
        _playing = true;
        _index = 0;
        _elapsed = 0;
        Show();
    }

    protected override void Start()
    {
        RebuildIfNeeded();
        Show();
    }

    protected override void Update()
    {
        RebuildIfNeeded();
        // Time does not accumulate while paused, so playing again resumes partway through the
        // frame.
        if (!_playing || _frames.Count < 2 || framesPerSecond <= 0)
            return;
        _elapsed += Time.DeltaTime;
        float frameTime = 1f / framesPerSecond;
        bool changed = false;
        // One long update may pass several frames: at 10 a second, 0.25 s advances two and carries
        // 0.05 s over, and only the last one reached is shown.
        while (_elapsed >= frameTime)
        {
            _elapsed -= frameTime;
            if (_index + 1 < _frames.Count)
                _index++;
            else if (loop)
                _index = 0;
            else
            {
                // The index stays on the last frame, so Play alone stops here again;
                // ResetToBeginning restarts the run.
                _playing = false;
                break;
            }
            changed = true;
        }
        if (changed)
            Show();
    }

    private void RebuildIfNeeded()
    {
        var atlas = GetComponent<UISprite>()?.atlas;
        if (_framesFor == namePrefix && ReferenceEquals(_framesAtlas, atlas))
            return;
        _framesFor = namePrefix;
        _framesAtlas = atlas;
        _frames.Clear();
        if (atlas is { IsAlive: true })
            _frames.AddRange(atlas.GetSpriteNames().Where(n => n.StartsWith(namePrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        // Keeps the index inside a shorter list: 6 becomes 2 when three names remain, and an empty
        // list gives 0.
        _index = Math.Min(_index, Math.Max(0, _frames.Count - 1));
    }

    private void Show()
    {
        if (_frames.Count == 0 || GetComponent<UISprite>() is not { } sprite)
            return;
        // The name must be set before snapping, because MakePixelPerfect measures the sprite
        // currently named.
        sprite.spriteName = _frames[_index];
        if (snap)
            sprite.MakePixelPerfect();
    }
}
