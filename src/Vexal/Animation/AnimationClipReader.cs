/*
 * Turns the JSON text of a clip into an AnimationClip, reached through AnimationClip.FromJson.
 * Read parses the text and hands the root element to Build, which fills a new clip by way of its
 * own setters, SetCurve and AddEvent, so their checks apply to the data too. ReadCurve makes each
 * curve, letting AnimationCurve.FromPoints work out the tangents a key leaves out. No state is
 * kept between calls.
 */
using System.Text.Json;

namespace Vexal;

/// <summary>
/// Reads a clip from JSON: {"length", "frameRate", "wrapMode", "curves": [{"path", "property", "tangents":
/// "smooth" | "linear", "keys": [[time, value] or [time, value, inTangent, outTangent], ...]}], "events":
/// [{"time", "functionName", "stringParameter", "floatParameter", "intParameter"}]}. Only "curves" entries'
/// "property" and "keys" are required; keys with their own tangents keep them.
/// </summary>
internal static class AnimationClipReader
{
    /// <exception cref="FormatException">The JSON is malformed or names an unknown property or wrap mode.</exception>
    public static AnimationClip Read(string json, string name)
    {
        try
        {
            // Build must finish before the document is disposed, as its elements cannot be read
            // afterwards; the clip takes only numbers, strings and enum values from them.
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return Build(document.RootElement, name);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException or IndexOutOfRangeException)
        {
            // A missing required property, a value of the wrong JSON kind, an unknown enum name
            // and an argument the clip rejects all end up here, so the caller gets one exception
            // type that names the clip.
            throw new FormatException($"Animation clip \"{name}\" cannot be read: {e.Message}", e);
        }
    }

    private static AnimationClip Build(JsonElement root, string name)
    {
        var clip = new AnimationClip(name);
        if (root.TryGetProperty("frameRate", out var rate))
            clip.FrameRate = rate.GetSingle();
        if (root.TryGetProperty("wrapMode", out var wrap))
            clip.WrapMode = Enum.Parse<WrapMode>(wrap.GetString() ?? "", ignoreCase: true);
        if (root.TryGetProperty("curves", out var curves))
        {
            foreach (var curve in curves.EnumerateArray())
            {
                string path = curve.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "";
                string property = curve.GetProperty("property").GetString() ?? "";
                var mode = curve.TryGetProperty("tangents", out var t) ? Enum.Parse<TangentMode>(t.GetString() ?? "", ignoreCase: true) : TangentMode.Smooth;
                // SetCurve replaces by path and property, ignoring the property's case, so the
                // last of two entries for the same target wins.
                clip.SetCurve(path, property, ReadCurve(curve.GetProperty("keys"), mode));
            }
        }
        if (root.TryGetProperty("events", out var events))
        {
            foreach (var e in events.EnumerateArray())
            {
                clip.AddEvent(new AnimationEvent
                {
                    Time = e.GetProperty("time").GetSingle(),
                    FunctionName = e.GetProperty("functionName").GetString() ?? "",
                    StringParameter = e.TryGetProperty("stringParameter", out var s) ? s.GetString() ?? "" : "",
                    FloatParameter = e.TryGetProperty("floatParameter", out var f) ? f.GetSingle() : 0,
                    IntParameter = e.TryGetProperty("intParameter", out var i) ? i.GetInt32() : 0,
                });
            }
        }
        // Without this entry Length stays computed from the last key or event; a negative one is
        // rejected by the setter.
        if (root.TryGetProperty("length", out var length))
            clip.Length = length.GetSingle();
        return clip;
    }

    private static AnimationCurve ReadCurve(JsonElement keys, TangentMode mode)
    {
        var points = new List<(float Time, float Value, float? In, float? Out)>();
        foreach (var key in keys.EnumerateArray())
        {
            if (key.ValueKind == JsonValueKind.Array)
            {
                var n = key.EnumerateArray().Select(v => v.GetSingle()).ToArray();
                if (n.Length is not (2 or 4))
                    throw new ArgumentException($"a key is [time, value] or [time, value, inTangent, outTangent], not {n.Length} numbers");
                points.Add((n[0], n[1], n.Length == 4 ? n[2] : null, n.Length == 4 ? n[3] : null));
            }
            else
            {
                // A key may also be an object, where either tangent can be given without the
                // other.
                points.Add((key.GetProperty("time").GetSingle(), key.GetProperty("value").GetSingle(),
                    key.TryGetProperty("inTangent", out var inT) ? inT.GetSingle() : null,
                    key.TryGetProperty("outTangent", out var outT) ? outT.GetSingle() : null));
            }
        }
        // Sorted as FromPoints sorts, and stably, so that index i below means the same key in both
        // lists. Linear keys [[1, 5], [0, 0, 0, 2]] become times 0 and 1 with slope 5 throughout;
        // the first then takes its own 0 and 2, the second keeps 5 and 5.
        points = points.OrderBy(p => p.Time).ToList();
        var shaped = AnimationCurve.FromPoints(mode, points.Select(p => (p.Time, p.Value)).ToArray()).Keys;
        return new AnimationCurve(shaped.Select((k, i) => k with
        {
            InTangent = points[i].In ?? k.InTangent,
            OutTangent = points[i].Out ?? k.OutTangent,
        }).ToArray());
    }
}
