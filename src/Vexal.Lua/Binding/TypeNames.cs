/*
 * Builds type names for messages by recursion: element types and generic arguments are named
 * first, then wrapped in brackets.
 */
namespace Vexal.Lua.Binding;

internal static class TypeNames
{
    /// <summary>A readable type name for messages: "List&lt;Int32&gt;", "Int32[]".</summary>
    public static string Display(Type type)
    {
        if (type.IsArray)
            return Display(type.GetElementType()!) + "[]";
        if (!type.IsGenericType)
            return type.Name;
        var name = type.Name;
        int tick = name.IndexOf('`');
        // The runtime name ends in an arity mark, so "Dictionary`2" is cut at the tick to give
        // "Dictionary<String, Int32>".
        return (tick < 0 ? name : name[..tick]) + "<" + string.Join(", ", type.GetGenericArguments().Select(Display)) + ">";
    }
}
