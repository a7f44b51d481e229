/*
 * Finds by reflection which fields of a component type are saved and caches the list per type.
 * FieldsOf runs Collect when a type is not cached yet, Collect filters with IsSaved, and Find
 * looks up a name in the result.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vexal;

/// <summary>
/// The saved state of a component type: its public instance fields and the non-public fields marked
/// <see cref="SerializeFieldAttribute"/>, base classes included. Templates set it; instancing copies it.
/// </summary>
internal static class SavedState
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, Collect);

    /// <summary>
    /// An exact match wins over one that differs only in case; null means no saved field has the
    /// name.
    /// </summary>
    public static FieldInfo? Find(Type type, string name) =>
        FieldsOf(type).FirstOrDefault(f => f.Name == name)
        ?? FieldsOf(type).FirstOrDefault(f => string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase));

    private static FieldInfo[] Collect(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            // Reflection leaves out a base class's private fields, so each level is read on its
            // own; DeclaredOnly keeps inherited fields from being listed twice.
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsSaved(field))
                    fields.Add(field);
            }
        }
        return fields.ToArray();
    }

    private static bool IsSaved(FieldInfo field)
    {
        if (field.IsInitOnly || field.IsLiteral || typeof(Delegate).IsAssignableFrom(field.FieldType))
            return false;
        // These marks win over public and SerializeField.
        if (field.IsDefined(typeof(NonSerializedStateAttribute)) || field.IsDefined(typeof(NonSerializedAttribute)))
            return false;
        return field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute));
    }
}
