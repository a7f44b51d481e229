/*
 * Builds a SkeletonData from JSON text and an already parsed atlas. Read parses the document and
 * hands its root to a Reader made for that one call, which fills its lists in a fixed order:
 * bones, slots, skins, events, animations. The order matters because later sections refer to
 * earlier ones by name or index, and the lookups search what has been read so far. A reference
 * that can't be resolved stops the read with a FormatException naming the culprit, while a missing
 * optional value takes its default.
 */
using System.Globalization;
using System.Text.Json;

namespace Vexal.Skeletons;

/// <summary>
/// Reads a skeleton from the JSON format that 2D skeletal animation editors export, version 3.8:
/// "bones" (name, parent, length, x, y, rotation, scaleX, scaleY, shearX, shearY), "slots" (name, bone,
/// color "RRGGBBAA", attachment), "skins" (an array of {name, attachments}; the older object keyed by skin
/// name is read too) with "region" and "mesh" attachments over an atlas, "events" and "animations" with
/// bone rotate/translate/scale/shear, slot attachment/color, deform and event timelines. Keys omit values
/// at their defaults; "curve" is "stepped", a number (the first Bézier control x, with "c2", "c3", "c4")
/// or an array of the four control values. Bones other than "normal" transform mode, constraints, paths,
/// clipping and draw-order keys are not read; bounding-box, point, path and clipping attachments are left out.
/// </summary>
public static class SkeletonJson
{
    /// <summary>Reads the skeleton in <paramref name="json"/>, taking attachment pictures from <paramref name="atlas"/>.</summary>
    public static SkeletonData Read(string json, SkeletonAtlas atlas, string name = "skeleton")
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(atlas);
        try
        {
            // The document is disposed on return, so the Reader has to copy numbers and strings
            // into arrays and records; a JsonElement or a lazy query kept in the result would fail
            // later.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return new Reader(doc.RootElement, atlas, name).Read();
        }
        catch (JsonException e)
        {
            // Syntax errors become the same exception type that the Reader raises for bad content,
            // so a caller can catch FormatException for both.
            throw new FormatException($"The skeleton \"{name}\" is not valid JSON: {e.Message}", e);
        }
    }

    private sealed class Reader(JsonElement root, SkeletonAtlas atlas, string name)
    {
        /// <summary>
        /// A bone's or slot's position in its list is also its Index, which mesh weights, skins and
        /// timelines store. Reordering or removing entries after they are added would break those
        /// references.
        /// </summary>
        private readonly List<BoneData> _bones = [];
        private readonly List<SlotData> _slots = [];
        private readonly List<Skin> _skins = [];
        private readonly Dictionary<string, EventData> _events = new(StringComparer.Ordinal);

        public SkeletonData Read()
        {
            foreach (var b in Array(root, "bones"))
            {
                string boneName = Str(b, "name") ?? throw Error("a bone has no name");
                BoneData? parent = null;
                // Searching just the bones read so far enforces the parent-before-child order that
                // SkeletonData.Bones promises, and it also rules out cycles and a bone that is its
                // own parent.
                if (Str(b, "parent") is { } parentName)
                    parent = _bones.Find(x => x.Name == parentName) ?? throw Error($"bone \"{boneName}\" names the parent \"{parentName}\", which is not listed before it");
                // Count is taken before the bone is added, so the first bone gets index 0. Scales
                // default to 1 because they multiply; the other values default to 0.
                _bones.Add(new BoneData(_bones.Count, boneName, parent, Num(b, "length"), Num(b, "x"), Num(b, "y"), Num(b, "rotation"),
                    Num(b, "scaleX", 1), Num(b, "scaleY", 1), Num(b, "shearX"), Num(b, "shearY")));
            }
            if (_bones.Count == 0)
                throw Error("it has no bones");
            foreach (var s in Array(root, "slots"))
            {
                string slotName = Str(s, "name") ?? throw Error("a slot has no name");
                string boneName = Str(s, "bone") ?? throw Error($"slot \"{slotName}\" names no bone");
                var bone = _bones.Find(x => x.Name == boneName) ?? throw Error($"slot \"{slotName}\" names the bone \"{boneName}\", which does not exist");
                _slots.Add(new SlotData(_slots.Count, slotName, bone, ColorOf(Str(s, "color")), Str(s, "attachment")));
            }
            // Skins need the slots above for their indices, and must exist before the animations,
            // whose deform keys look up meshes in them.
            ReadSkins();
            // Events are read ahead of the animations because event keys take their defaults from
            // these entries. A name listed twice keeps the later definition.
            if (root.TryGetProperty("events", out var events) && events.ValueKind == JsonValueKind.Object)
            {
                foreach (var e in events.EnumerateObject())
                    _events[e.Name] = new EventData(e.Name, (int)Num(e.Value, "int"), Num(e.Value, "float"), Str(e.Value, "string"));
            }
            var animations = new List<Animation>();
            if (root.TryGetProperty("animations", out var anims) && anims.ValueKind == JsonValueKind.Object)
            {
                foreach (var a in anims.EnumerateObject())
                    animations.Add(ReadAnimation(a.Name, a.Value));
            }
            return new SkeletonData(name, [.. _bones], [.. _slots], [.. _skins], [.. _events.Values], [.. animations]);
        }

        private void ReadSkins()
        {
            if (!root.TryGetProperty("skins", out var skins))
                return;
            if (skins.ValueKind == JsonValueKind.Array)
            {
                // A skin with no name becomes "default", the name SkeletonData.DefaultSkin
                // searches for. Missing attachments pass an undefined element, which ReadSkin
                // turns into an empty skin.
                foreach (var s in skins.EnumerateArray())
                    _skins.Add(ReadSkin(Str(s, "name") ?? "default", s.TryGetProperty("attachments", out var at) ? at : default));
            }
            else if (skins.ValueKind == JsonValueKind.Object)
            {
                foreach (var s in skins.EnumerateObject())
                    _skins.Add(ReadSkin(s.Name, s.Value));
            }
        }

        private Skin ReadSkin(string skinName, JsonElement slots)
        {
            var skin = new Skin(skinName);
            if (slots.ValueKind != JsonValueKind.Object)
                return skin;
            foreach (var slot in slots.EnumerateObject())
            {
                var slotData = FindSlot(slot.Name, $"skin \"{skinName}\"");
                foreach (var att in slot.Value.EnumerateObject())
                {
                    // Bounding boxes, points, paths and clipping shapes draw nothing: they are left out.
                    if (Str(att.Value, "type") is "boundingbox" or "point" or "path" or "clipping")
                        continue;
                    // Stored under the slot index and the JSON key, not the picture's path, since
                    // slots and attachment timelines ask for attachments by that key.
                    skin.Add(slotData.Index, att.Name, ReadAttachment(att.Name, att.Value, slotData));
                }
            }
            return skin;
        }

        private Attachment ReadAttachment(string attName, JsonElement a, SlotData slot)
        {
            string type = Str(a, "type") ?? "region";
            // The picture is found by "path", then "name", then the attachment's own key: a key
            // "head" with the path "knight/head" uses the atlas region "knight/head" but is still
            // called "head".
            string path = Str(a, "path") ?? Str(a, "name") ?? attName;
            // The region is resolved before the type is examined, so an attachment of an
            // unsupported type whose picture is missing reports the atlas error first.
            var region = atlas.FindRegion(path) ?? throw Error($"attachment \"{attName}\" of slot \"{slot.Name}\" needs the atlas region \"{path}\", which the atlas lacks");
            var color = ColorOf(Str(a, "color"));
            switch (type)
            {
                case "region":
                    return new RegionAttachment(attName, region, color, Num(a, "x"), Num(a, "y"), Num(a, "rotation"), Num(a, "scaleX", 1), Num(a, "scaleY", 1),
                        Num(a, "width", region.OriginalWidth), Num(a, "height", region.OriginalHeight));
                case "mesh":
                    float[] uvs = Floats(a, "uvs");
                    int[] triangles = Floats(a, "triangles").Select(f => (int)f).ToArray();
                    float[] raw = Floats(a, "vertices");
                    // UVs come in pairs, so 8 numbers make 4 vertices and triangle corners must
                    // lie in 0 to 3.
                    int count = uvs.Length / 2;
                    if (triangles.Any(t => t < 0 || t >= count))
                        throw Error($"mesh \"{attName}\" has a triangle corner past its {count} vertices");
                    // Plain vertices are x, y pairs and so match the UVs in length. A weighted
                    // vertex takes 1 + 4n numbers for n bones, at least 5 with one bone against 2
                    // for the UVs, so the lengths tell the two forms apart.
                    if (raw.Length == uvs.Length)
                        return new MeshAttachment(attName, region, color, uvs, triangles, raw, null, (int)Num(a, "hull"));
                    var (weights, bones) = Weighted(raw, count, attName);
                    return new MeshAttachment(attName, region, color, uvs, triangles, weights, bones, (int)Num(a, "hull"));
                default:
                    throw Error($"attachment \"{attName}\" is of type \"{type}\"; only \"region\" and \"mesh\" attachments are drawn (export linked meshes as meshes)");
            }
        }

        /// <summary>Splits weighted vertices (per vertex: bone count, then bone index, x, y, weight for each) into influences and bone lists.</summary>
        private (float[] Weights, int[] Bones) Weighted(float[] raw, int count, string attName)
        {
            // For one vertex, 2, 0, 10, 5, 0.75, 3, -4, 5, 0.25 gives the bones 2, 0, 3 (the
            // count, then the indices) and the weights 10, 5, 0.75, -4, 5, 0.25 (x, y and weight
            // per influence). Both lists keep the same influence order, so a reader must step
            // through them together.
            var weights = new List<float>();
            var bones = new List<int>();
            int i = 0;
            for (int v = 0; v < count; v++)
            {
                if (i >= raw.Length)
                    throw Error($"mesh \"{attName}\" has fewer weighted vertices than UVs");
                int n = (int)raw[i++];
                bones.Add(n);
                for (int k = 0; k < n; k++, i += 4)
                {
                    // An influence spans four numbers, so the last of them is checked before the
                    // first is read.
                    if (i + 3 >= raw.Length)
                        throw Error($"mesh \"{attName}\" ends inside a weighted vertex");
                    int bone = (int)raw[i];
                    // Weights name bones by index instead of by name, so this range check stands
                    // in for the name lookup used elsewhere. It relies on the bone list being
                    // complete.
                    if (bone < 0 || bone >= _bones.Count)
                        throw Error($"mesh \"{attName}\" weights bone {bone}, which does not exist");
                    bones.Add(bone);
                    weights.Add(raw[i + 1]);
                    weights.Add(raw[i + 2]);
                    weights.Add(raw[i + 3]);
                }
            }
            return ([.. weights], [.. bones]);
        }

        private Animation ReadAnimation(string animName, JsonElement a)
        {
            // Slot timelines go into the list ahead of deform timelines. Applied in that order, an
            // attachment key takes effect before a deform key tests which mesh is shown; the other
            // way round, changing the attachment would clear the offsets just written.
            var timelines = new List<Timeline>();
            if (a.TryGetProperty("bones", out var bones))
            {
                foreach (var b in bones.EnumerateObject())
                {
                    var bone = _bones.Find(x => x.Name == b.Name) ?? throw Error($"animation \"{animName}\" keys the bone \"{b.Name}\", which does not exist");
                    foreach (var t in b.Value.EnumerateObject())
                    {
                        // The keys are held in an array because times, values and curves are read
                        // in separate passes and must agree on each key's index.
                        var keys = t.Value.EnumerateArray().ToArray();
                        var times = keys.Select(k => Num(k, "time")).ToArray();
                        // Values are flattened at the stride BoneTimeline expects: one per key for
                        // rotate, two for the others. Translate keys (1, 2) and (3, 4) become 1,
                        // 2, 3, 4, with the second key starting at 2. Rotation is taken from
                        // "angle", else "value", else 0; scale defaults to 1 because it multiplies
                        // the setup scale.
                        var (property, values) = t.Name switch
                        {
                            "rotate" => (BoneProperty.Rotate, keys.Select(k => Num(k, "angle", Num(k, "value"))).ToArray()),
                            "translate" => (BoneProperty.Translate, keys.SelectMany(k => new[] { Num(k, "x"), Num(k, "y") }).ToArray()),
                            "scale" => (BoneProperty.Scale, keys.SelectMany(k => new[] { Num(k, "x", 1), Num(k, "y", 1) }).ToArray()),
                            "shear" => (BoneProperty.Shear, keys.SelectMany(k => new[] { Num(k, "x"), Num(k, "y") }).ToArray()),
                            _ => throw Error($"animation \"{animName}\" has the bone timeline \"{t.Name}\"; only rotate, translate, scale and shear are read"),
                        };
                        var timeline = new BoneTimeline(bone.Index, property, times, values);
                        // The timeline's constructor creates Curves with one entry per key, so
                        // curves can be filled in just after it is built.
                        ReadCurves(keys, timeline.Curves);
                        timelines.Add(timeline);
                    }
                }
            }
            if (a.TryGetProperty("slots", out var slots))
            {
                foreach (var s in slots.EnumerateObject())
                {
                    var slot = FindSlot(s.Name, $"animation \"{animName}\"");
                    foreach (var t in s.Value.EnumerateObject())
                    {
                        var keys = t.Value.EnumerateArray().ToArray();
                        var times = keys.Select(k => Num(k, "time")).ToArray();
                        // A key whose name is null or absent gives null, which empties the slot.
                        // Curves aren't read here because the switch is immediate.
                        if (t.Name == "attachment")
                            timelines.Add(new AttachmentTimeline(slot.Index, times, keys.Select(k => Str(k, "name")).ToArray()));
                        else if (t.Name == "color")
                        {
                            var timeline = new ColorTimeline(slot.Index, times, keys.Select(k => ColorOf(Str(k, "color"))).ToArray());
                            ReadCurves(keys, timeline.Curves);
                            timelines.Add(timeline);
                        }
                        else
                            throw Error($"animation \"{animName}\" has the slot timeline \"{t.Name}\"; only attachment and color are read");
                    }
                }
            }
            if (a.TryGetProperty("deform", out var deform))
            {
                foreach (var skinKeys in deform.EnumerateObject())
                {
                    var skin = _skins.Find(s => s.Name == skinKeys.Name) ?? throw Error($"animation \"{animName}\" deforms in the skin \"{skinKeys.Name}\", which does not exist");
                    foreach (var s in skinKeys.Value.EnumerateObject())
                    {
                        var slot = FindSlot(s.Name, $"animation \"{animName}\"");
                        foreach (var att in s.Value.EnumerateObject())
                        {
                            // The mesh is taken from this very skin because DeformTimeline
                            // compares it by reference with what the slot shows; a mesh of the
                            // same name from another skin isn't deformed by these keys.
                            if (skin.Find(slot.Index, att.Name) is not MeshAttachment mesh)
                                throw Error($"animation \"{animName}\" deforms \"{att.Name}\" of slot \"{slot.Name}\", which is not a mesh of skin \"{skin.Name}\"");
                            var keys = att.Value.EnumerateArray().ToArray();
                            var offsets = keys.Select(k => DeformOffsets(k, mesh.DeformLength)).ToArray();
                            var timeline = new DeformTimeline(slot.Index, mesh, keys.Select(k => Num(k, "time")).ToArray(), offsets);
                            ReadCurves(keys, timeline.Curves);
                            timelines.Add(timeline);
                        }
                    }
                }
            }
            if (a.TryGetProperty("events", out var events))
            {
                var keys = events.EnumerateArray().ToArray();
                // Sorting by time keeps keys of equal time in file order, as OrderBy is stable. A
                // value the key omits comes from the event: with a default int of 5, a key without
                // "int" fires 5.
                var fired = keys.Select(k =>
                {
                    string eventName = Str(k, "name") ?? throw Error($"animation \"{animName}\" has an event key with no name");
                    var data = _events.GetValueOrDefault(eventName) ?? throw Error($"animation \"{animName}\" fires the event \"{eventName}\", which is not listed under \"events\"");
                    return new SkeletonEvent(data, Num(k, "time"), (int)Num(k, "int", data.Int), Num(k, "float", data.Float), Str(k, "string") ?? data.String);
                }).OrderBy(e => e.Time).ToArray();
                // Times are taken from the sorted events, not from the raw keys, because Fire
                // pairs Times[i] with the event at i and Duration reads the last time.
                timelines.Add(new EventTimeline(fired.Select(e => e.Time).ToArray(), fired));
            }
            return new Animation(animName, [.. timelines]);
        }

        /// <summary>
        /// Expands a key that stores just the changed stretch into a full array. With length 8,
        /// offset 2 and vertices 1, -1 the result is 0, 0, 1, -1, 0, 0, 0, 0. Values running past
        /// the end are dropped, and a key without vertices gives zeros, meaning the undeformed
        /// mesh.
        /// </summary>
        private static float[] DeformOffsets(JsonElement key, int length)
        {
            var offsets = new float[length];
            int offset = (int)Num(key, "offset");
            var values = Floats(key, "vertices");
            for (int i = 0; i < values.Length && offset + i < length; i++)
                offsets[offset + i] = values[i];
            return offsets;
        }

        /// <summary>
        /// The curve at index i shapes the change from key i to key i + 1. Keys without a curve, or
        /// with a form not matched below, leave that entry as Curves was created.
        /// </summary>
        private static void ReadCurves(JsonElement[] keys, Curves curves)
        {
            for (int i = 0; i < keys.Length; i++)
            {
                if (!keys[i].TryGetProperty("curve", out var curve))
                    continue;
                if (curve.ValueKind == JsonValueKind.String && curve.GetString() == "stepped")
                    curves.SetStepped(i);
                else if (curve.ValueKind == JsonValueKind.Number)
                    curves.SetBezier(i, curve.GetSingle(), Num(keys[i], "c2"), Num(keys[i], "c3", 1), Num(keys[i], "c4", 1));
                else if (curve.ValueKind == JsonValueKind.Array && curve.GetArrayLength() >= 4)
                    curves.SetBezier(i, curve[0].GetSingle(), curve[1].GetSingle(), curve[2].GetSingle(), curve[3].GetSingle());
            }
        }

        private SlotData FindSlot(string slotName, string where) =>
            _slots.Find(x => x.Name == slotName) ?? throw Error($"{where} names the slot \"{slotName}\", which does not exist");

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "?? throw Error(...)"
        /// and the compiler sees that the path ends there.
        /// </summary>
        private FormatException Error(string what) => new($"The skeleton \"{name}\" cannot be read: {what}.");

        private static IEnumerable<JsonElement> Array(JsonElement e, string key) =>
            e.TryGetProperty(key, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : [];

        /// <summary>
        /// The kind is tested first because TryGetProperty throws on an element that isn't an
        /// object. A value of another type, such as a number or null, counts as absent.
        /// </summary>
        private static string? Str(JsonElement e, string key) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        /// <summary>
        /// A number written as a string isn't converted: "x": "5" yields the fallback.
        /// </summary>
        private static float Num(JsonElement e, string key, float fallback = 0) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

        /// <summary>
        /// A missing array reads as empty, so a mesh without "uvs" has no vertices, and a triangle
        /// corner in it is then rejected.
        /// </summary>
        private static float[] Floats(JsonElement e, string key) =>
            e.TryGetProperty(key, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray().Select(x => x.GetSingle()).ToArray() : [];

        private Color ColorOf(string? hex)
        {
            if (hex is null)
                return Color.White;
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
                throw Error($"\"{hex}\" is not a colour \"RRGGBBAA\"");
            // Six digits carry no alpha, so an opaque one is appended: "FF8000" becomes FF8000FF,
            // which gives about 1, 0.502, 0, 1.
            if (hex.Length == 6)
                v = (v << 8) | 0xFF;
            return new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        }
    }
}
