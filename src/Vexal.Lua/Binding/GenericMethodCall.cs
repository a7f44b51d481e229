using System.Reflection;
using Vexal.Lua.Marshalling;

namespace Vexal.Lua.Binding;

/// <summary>
/// A generic method with one type parameter as one Lua function taking the type argument first, as a
/// class table: <c>node:GetComponentInChildren(Vexal.UI.UILabel, true)</c>. Each type argument closes
/// the method once; its glue is compiled like any other member's and reused for later calls.
/// </summary>
internal sealed class GenericMethodCall(string displayName, LuaValues values, MethodInfo[] definitions, int typeSlot)
{
    private readonly Dictionary<Type, OverloadSet> _closed = [];

    /// <summary>Whether the binding can call <paramref name="method"/> this way.</summary>
    public static bool Fits(MethodInfo method) =>
        method.IsGenericMethodDefinition && method.GetGenericArguments().Length == 1;

    public int Call(IntPtr L)
    {
        var type = TypeArgument(L);
        if (!_closed.TryGetValue(type, out var set))
        {
            set = new OverloadSet(displayName, values, [.. definitions.Select(d => MemberGlue.Shared.ClosedGeneric(Close(d, type), displayName))], -1);
            _closed[type] = set;
        }
        return set.Call(L);
    }

    private Type TypeArgument(IntPtr L)
    {
        LuaType luaType = lua_type(L, typeSlot);
        try
        {
            if ((luaType == LuaType.Table || luaType == LuaType.Userdata) && values.ConvertTo(typeof(Type), L, typeSlot) is Type type)
                return type;
        }
        catch (LuaArgumentException)
        {
            // not a class table: reported below
        }
        throw new LuaBindingException($"{displayName} needs its type as argument #{typeSlot}: pass a class table such as Vexal.Transform, got {values.DescribeAt(L, typeSlot)}");
    }

    private MethodInfo Close(MethodInfo definition, Type type)
    {
        try
        {
            return definition.MakeGenericMethod(type);
        }
        catch (ArgumentException e)
        {
            throw new LuaBindingException($"{displayName} cannot take {type.Name} as its type: {e.Message}", e);
        }
    }
}
