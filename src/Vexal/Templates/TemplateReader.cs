/*
 * Turns template JSON into a tree of inert nodes in two passes. Read parses the text and has
 * BuildNode create the nodes and components recursively, while each component's JSON is queued in
 * PendingFields. Once the tree is complete and Root is set, SetFields goes through the queue,
 * finds each field through SavedState and fills it with what Convert makes of the JSON. Convert
 * calls itself for array items, list items and nested objects, and ResolveReference looks up
 * "$ref" paths from Root. Problems found on the way are reported through Fail, which adds the
 * template's name and the node's path.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Vexal;

/// <summary>
/// Reads an object template: JSON with one node per object ("name", "active", "layer", "tag",
/// "transform" with "position", "rotation" (Euler degrees) and "scale", "components", "children").
/// A component is {"type": "Name", field: value, ...}. Inside values, {"$ref": "path/below/root"}
/// (optionally with "component": "Type") points into the template and {"$asset": "Name"} names an asset.
/// </summary>
public static class TemplateReader
{
    /// <summary>Builds the template's objects (inert, outside every scene).</summary>
    /// <exception cref="TemplateException">The JSON is malformed or names an unknown type, field or path.</exception>
    public static Scenode Read(string json, string sourceName, Func<string, Type, EngineObject?> assetResolver)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new TemplateException(sourceName, $"is not valid JSON ({e.Message})");
        }
        // Both passes must run before the document is disposed, because the queued elements read
        // from its memory.
        using (document)
        {
            var context = new Context(sourceName, assetResolver);
            var root = context.BuildNode(document.RootElement, "");
            // Must come before the loop, since a "$ref" in a field is looked up from Root.
            context.Root = root;
            foreach (var (component, element, path) in context.PendingFields)
                context.SetFields(component, element, path);
            return root;
        }
    }

    private sealed class Context(string source, Func<string, Type, EngineObject?> resolveAsset)
    {
        public Scenode Root = null!;
        /// <summary>
        /// Fields wait here because a "$ref" may name a node that comes later in the JSON and isn't
        /// built yet.
        /// </summary>
        public readonly List<(Component Component, JsonElement Element, string Path)> PendingFields = [];

        /// <summary>
        /// The path serves error messages and leaves out the root's name, as "$ref" paths do: the
        /// root has "", its child Arm has "Arm", and a Hand below that has "Arm/Hand".
        /// </summary>
        public Scenode BuildNode(JsonElement element, string path)
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw Fail(path, "a node must be a JSON object");
            // A missing name gives "Node", but an explicit null gives an empty name.
            var name = element.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "Node";
            var node = new Scenode(name, isTemplate: true);
            if (element.TryGetProperty("active", out var active))
                node.SetActiveSelfRaw(active.GetBoolean());
            if (element.TryGetProperty("layer", out var layer))
                node.Layer = ReadLayer(layer, path);
            if (element.TryGetProperty("tag", out var tag))
                node.Tag = tag.GetString() ?? "";
            if (element.TryGetProperty("transform", out var transform))
                ReadTransform(node.Transform, transform, path);
            if (element.TryGetProperty("components", out var components))
            {
                foreach (var c in components.EnumerateArray())
                {
                    var typeName = c.TryGetProperty("type", out var t) ? t.GetString() : null;
                    var type = typeName is null ? null : ComponentRegistry.Find(typeName);
                    if (type is null)
                        throw Fail(path, $"names the unknown component type \"{typeName}\"");
                    // A node has its Transform from the start, so an entry of that type gets the
                    // existing one instead of a second.
                    var component = type == typeof(Transform) ? node.Transform : node.AddComponent(type);
                    PendingFields.Add((component, c, path));
                }
            }
            if (element.TryGetProperty("children", out var children))
            {
                foreach (var child in children.EnumerateArray())
                {
                    // The kind is checked first because TryGetProperty throws on anything but an
                    // object. A child of the wrong kind gets the name "Node" here, and BuildNode
                    // then rejects it with a proper message.
                    var childName = child.ValueKind == JsonValueKind.Object && child.TryGetProperty("name", out var cn) ? cn.GetString() : "Node";
                    var childNode = BuildNode(child, path.Length == 0 ? childName ?? "" : $"{path}/{childName}");
                    node.Transform.AppendChildRaw(childNode.Transform);
                }
            }
            return node;
        }

        /// <summary>
        /// A number is used as it stands; only a name is looked up, and a negative result means
        /// there is no such layer.
        /// </summary>
        private int ReadLayer(JsonElement layer, string path)
        {
            if (layer.ValueKind == JsonValueKind.Number)
                return layer.GetInt32();
            var name = layer.GetString() ?? "";
            int number = Layers.NameToLayer(name);
            return number >= 0 ? number : throw Fail(path, $"names the unknown layer \"{name}\"");
        }

        /// <summary>
        /// A property left out keeps the value the new Transform has. A null gives a zero vector,
        /// and so does each axis missing from the object form: "scale": {"x": 2} gives (2, 0, 0).
        /// </summary>
        private void ReadTransform(Transform transform, JsonElement element, string path)
        {
            if (element.TryGetProperty("position", out var p))
                transform.LocalPosition = (Vector3)Convert(p, typeof(Vector3), path)!;
            if (element.TryGetProperty("rotation", out var r))
                transform.LocalEulerAngles = (Vector3)Convert(r, typeof(Vector3), path)!;
            if (element.TryGetProperty("scale", out var s))
                transform.LocalScale = (Vector3)Convert(s, typeof(Vector3), path)!;
        }

        public void SetFields(Component component, JsonElement element, string path)
        {
            // A Transform is set from the node's "transform" property, so the values in a
            // component entry for it are not read.
            if (component is Transform)
                return;
            foreach (var property in element.EnumerateObject())
            {
                if (property.Name == "type")
                    continue;
                // The enabled flag is set through SetEnabledRaw rather than as a saved field. On a
                // component that isn't a Behaviour, "enabled" is looked up like any other name.
                if (property.Name == "enabled" && component is Behaviour behaviour)
                {
                    behaviour.SetEnabledRaw(property.Value.GetBoolean());
                    continue;
                }
                var field = SavedState.Find(component.GetType(), property.Name)
                    ?? throw Fail(path, $"sets \"{property.Name}\", which {component.GetType().Name} does not save");
                field.SetValue(component, Convert(property.Value, field.FieldType, path));
            }
        }

        private object? Convert(JsonElement value, Type type, string path)
        {
            try
            {
                // Nested values come back through Convert, so the innermost one that fails is
                // reported: for [1, "x"] in a float array the message quotes "x", not the whole
                // array. A TemplateException from further down is not in the filter below and
                // passes through unchanged.
                return ConvertUnchecked(value, type, path);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException or IndexOutOfRangeException)
            {
                throw Fail(path, $"has a value {Shorten(value)} that is not a {type.Name} ({e.Message})");
            }
        }

        /// <summary>
        /// The order of the tests matters: null comes first, then the two "$" forms, which work for
        /// a field of whatever type, and then the type decides.
        /// </summary>
        private object? ConvertUnchecked(JsonElement value, Type type, string path)
        {
            var underlying = Nullable.GetUnderlyingType(type);
            // Null gives a plain value type its default, such as 0 for an int, and leaves
            // references and nullable types null.
            if (value.ValueKind == JsonValueKind.Null)
                return type.IsValueType && underlying is null ? Activator.CreateInstance(type) : null;
            type = underlying ?? type;

            if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("$ref", out var reference))
                return ResolveReference(reference.GetString() ?? "", value, type, path);
            if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("$asset", out var asset))
            {
                var name = asset.GetString() ?? "";
                // The resolver gets the field's type too, with Nullable removed; null from it
                // means not found.
                return resolveAsset(name, type) ?? throw Fail(path, $"names the asset \"{name}\" ({type.Name}), which could not be found");
            }
            if (type == typeof(string))
                return value.GetString();
            if (type == typeof(bool))
                return value.GetBoolean();
            // Names match in either case. A number is not checked against the enum's defined
            // values.
            if (type.IsEnum)
                return value.ValueKind == JsonValueKind.String
                    ? Enum.Parse(type, value.GetString()!, ignoreCase: true)
                    : Enum.ToObject(type, value.GetInt64());
            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
                return System.Convert.ChangeType(value.GetDouble(), type, CultureInfo.InvariantCulture);
            // Integers go through long, and ChangeType checks the range: 300 for a byte overflows
            // and 1.5 for an int fails in GetInt64, both of which Convert reports.
            if (type.IsPrimitive)
                return System.Convert.ChangeType(value.GetInt64(), type, CultureInfo.InvariantCulture);
            // The pattern "is var" matches whatever Floats returns and only gives the array a
            // name, so the default branch is not reached, here or in the cases below.
            if (type == typeof(Vector2))
                return Floats(value, 2) is var v2 ? new Vector2(v2[0], v2[1]) : default;
            if (type == typeof(Vector3))
                return Floats(value, 3) is var v3 ? new Vector3(v3[0], v3[1], v3[2]) : default;
            if (type == typeof(Vector4))
                return Floats(value, 4) is var v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : default;
            // Three numbers are Euler angles and four are x, y, z, w. The value must be an array,
            // because GetArrayLength throws on other kinds.
            if (type == typeof(Quaternion))
                return value.GetArrayLength() == 3 ? EulerAngles.ToQuaternion(new Vector3(Floats(value, 3))) : Floats(value, 4) is var q ? new Quaternion(q[0], q[1], q[2], q[3]) : default;
            if (type == typeof(Rect))
                return Floats(value, 4) is var r ? new Rect(r[0], r[1], r[2], r[3]) : default;
            if (type == typeof(Color) || type == typeof(Color32))
                return ReadColor(value, type);
            if (type.IsArray)
            {
                var element = type.GetElementType()!;
                // Select yields an object array, which can't be stored in a typed field, so the
                // items are then moved into an array of the element type.
                var items = value.EnumerateArray().Select(e => Convert(e, element, path)).ToArray();
                var array = Array.CreateInstance(element, items.Length);
                for (int i = 0; i < items.Length; i++)
                    array.SetValue(items[i], i);
                return array;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in value.EnumerateArray())
                    list.Add(Convert(item, type.GetGenericArguments()[0], path));
                return list;
            }
            // Engine objects are kept out here, so a field of such a type accepts only null,
            // "$ref" or "$asset".
            if (value.ValueKind == JsonValueKind.Object && !typeof(EngineObject).IsAssignableFrom(type))
                return ReadPlainObject(value, type, path);
            throw new InvalidOperationException($"no template form is known for {type.Name}");
        }

        private object ReadPlainObject(JsonElement value, Type type, string path)
        {
            // A struct is boxed in this variable, so SetValue below changes the box that is
            // returned and not a passing copy. Fields the JSON leaves out keep their initial
            // values.
            var instance = Activator.CreateInstance(type)
                ?? throw new InvalidOperationException($"{type.Name} has no parameterless constructor");
            foreach (var property in value.EnumerateObject())
            {
                // Keys match fields, not C# properties, in either case; non-public fields need no
                // SerializeField mark here, unlike those of a component.
                var field = type.GetField(property.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase)
                    ?? throw Fail(path, $"sets \"{property.Name}\", which {type.Name} does not have");
                field.SetValue(instance, Convert(property.Value, field.FieldType, path));
            }
            return instance;
        }

        /// <summary>
        /// An explicit "component" decides the result first, whatever the field's type. Without it
        /// the type does: a Transform or other component type gets that component of the node
        /// found, and other types get the node itself.
        /// </summary>
        private object? ResolveReference(string refPath, JsonElement value, Type type, string path)
        {
            var target = refPath is "" or "." ? Root.Transform : Root.Transform.Find(refPath);
            if (target is null)
                throw Fail(path, $"refers to \"{refPath}\", which is not below the template root \"{Root.Name}\"");
            if (value.TryGetProperty("component", out var componentName))
            {
                var componentType = ComponentRegistry.Find(componentName.GetString() ?? "")
                    ?? throw Fail(path, $"refers to the unknown component type \"{componentName.GetString()}\"");
                return target.Scenode.GetComponent(componentType)
                    ?? throw Fail(path, $"refers to a {componentType.Name} on \"{refPath}\", which has none");
            }
            if (type == typeof(Transform))
                return target;
            if (typeof(Component).IsAssignableFrom(type))
                return target.Scenode.GetComponent(type) ?? throw Fail(path, $"refers to a {type.Name} on \"{refPath}\", which has none");
            return target.Scenode;
        }

        private static object ReadColor(JsonElement value, Type type)
        {
            Color color;
            if (value.ValueKind == JsonValueKind.String)
            {
                if (!Color.TryParseHtml(value.GetString()!, out color))
                    throw new FormatException("colours are \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
            }
            else
            {
                // Color32 numbers run from 0 to 255 and are scaled to 0..1, so [255, 51, 0]
                // becomes (1, 0.2, 0) with alpha 1. Fewer than three numbers run past the array's
                // end, which Convert reports; numbers after the fourth are ignored.
                var c = value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                bool bytes = type == typeof(Color32);
                float scale = bytes ? 255f : 1f;
                color = new Color(c[0] / scale, c[1] / scale, c[2] / scale, c.Length > 3 ? c[3] / scale : 1f);
            }
            return type == typeof(Color32) ? (Color32)color : color;
        }

        /// <summary>
        /// The object form fills missing letters with 0, so {"y": 2} with a count of 3 gives 0, 2,
        /// 0. The array form must have exactly count numbers.
        /// </summary>
        private static float[] Floats(JsonElement value, int count)
        {
            if (value.ValueKind == JsonValueKind.Object)
                return "xyzw"[..count].Select(k => value.TryGetProperty(k.ToString(), out var v) ? v.GetSingle() : 0f).ToArray();
            var floats = value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            return floats.Length == count ? floats : throw new FormatException($"expected {count} numbers, got {floats.Length}");
        }

        private static string Shorten(JsonElement value)
        {
            var text = value.GetRawText();
            // Text of up to 60 characters stays whole; longer text becomes 57 characters and three
            // dots, 60 in all.
            return text.Length > 60 ? text[..57] + "..." : text;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// after ?? and in conditional expressions.
        /// </summary>
        private TemplateException Fail(string path, string what) =>
            new(source, $"{(path.Length == 0 ? "the root" : $"\"{path}\"")} {what}");
    }
}

/// <summary>
/// The full stop is added here, so messages are passed in without one.
/// </summary>
public sealed class TemplateException(string source, string message)
    : Exception($"Object template \"{source}\": {message}.");
