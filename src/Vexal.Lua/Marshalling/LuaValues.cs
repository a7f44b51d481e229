using System.Runtime.CompilerServices;

namespace Vexal.Lua.Marshalling;

/// <summary>
/// Moves values between the Lua stack and .NET. Into Lua: null as nil, booleans, every numeric type
/// and enums as numbers, strings as UTF-8, byte arrays as byte strings, handles as their values,
/// delegates made from Lua functions as those functions, destroyed engine objects as nil, any other
/// object as userdata. Out of Lua: each Lua type as its natural .NET value, or converted to the type
/// a parameter asks for (see <see cref="To{T}"/>).
/// </summary>
internal sealed unsafe partial class LuaValues
{
    private readonly LuaState _state;

    public LuaValues(LuaState state)
    {
        _state = state;
        Objects = new ObjectTable(state);
    }

    public ObjectTable Objects { get; }

    public void Push(IntPtr L, object? value)
    {
        switch (value)
        {
            case null:
                lua_pushnil(L);
                return;
            case string s:
                LuaText.Push(L, s);
                return;
            case bool b:
                lua_pushboolean(L, b ? 1 : 0);
                return;
            case int i:
                lua_pushinteger(L, i);
                return;
            case double d:
                lua_pushnumber(L, d);
                return;
            case float f:
                lua_pushnumber(L, f);
                return;
            case long l:
                lua_pushnumber(L, l);
                return;
            case byte[] bytes:
                LuaText.Push(L, bytes);
                return;
            case LuaRef handle:
                PushHandle(L, handle);
                return;
            case Enum e:
                lua_pushnumber(L, Convert.ToDouble(e, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case EngineObject engineObject when !engineObject.IsAlive:
                lua_pushnil(L);
                return;
            case Delegate d when DelegateBridge.TryGetFunction(d, out var function):
                PushHandle(L, function);
                return;
        }
        if (value is IConvertible convertible && value.GetType().IsPrimitive)
        {
            if (value is char c)
                LuaText.Push(L, c.ToString());
            else
                lua_pushnumber(L, convertible.ToDouble(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (value is decimal m)
        {
            lua_pushnumber(L, (double)m);
            return;
        }
        Objects.Push(L, value);
    }

    /// <summary>Pushes without boxing for the common value types.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push<T>(IntPtr L, T value)
    {
        if (typeof(T) == typeof(int))
            lua_pushinteger(L, (int)(object)value!);
        else if (typeof(T) == typeof(bool))
            lua_pushboolean(L, (bool)(object)value! ? 1 : 0);
        else if (typeof(T) == typeof(double))
            lua_pushnumber(L, (double)(object)value!);
        else if (typeof(T) == typeof(float))
            lua_pushnumber(L, (float)(object)value!);
        else if (typeof(T) == typeof(long))
            lua_pushnumber(L, (long)(object)value!);
        else if (typeof(T) == typeof(uint))
            lua_pushnumber(L, (uint)(object)value!);
        else if (typeof(T) == typeof(string))
        {
            if (value is null)
                lua_pushnil(L);
            else
                LuaText.Push(L, (string)(object)value);
        }
        else
            Push(L, (object?)value);
    }

    /// <summary>Pushes a call argument; strings go through the caller's scratch buffer (see <see cref="LuaText.Push(IntPtr, string, byte*)"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushArgument<T>(IntPtr L, T value, byte* scratch)
    {
        if (typeof(T) == typeof(string) && value is not null)
            LuaText.Push(L, (string)(object)value, scratch);
        else
            Push(L, value);
    }

    private void PushHandle(IntPtr L, LuaRef handle)
    {
        if (!handle.BelongsTo(_state))
            throw new InvalidOperationException($"This {handle.GetType().Name} belongs to another Lua state (or was released) and cannot be passed here.");
        handle.Push(L);
    }

    /// <summary>The value at <paramref name="idx"/> as its natural .NET value (numbers as double).</summary>
    public object? ToObject(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LuaType.None:
            case LuaType.Nil:
                return null;
            case LuaType.Boolean:
                return lua_toboolean(L, idx) != 0;
            case LuaType.Number:
                return lua_tonumber(L, idx);
            case LuaType.String:
                return LuaNative.ToString(L, idx);
            case LuaType.Table:
                return new LuaTable(_state, Pin(L, idx));
            case LuaType.Function:
                return new LuaFunction(_state, Pin(L, idx));
            case LuaType.Thread:
                return new LuaThread(_state, Pin(L, idx));
            case LuaType.LightUserdata:
                return lua_touserdata(L, idx);
            default:
                return Objects.TryGet(L, idx, out var obj) ? obj : lua_touserdata(L, idx);
        }
    }

    private static int Pin(IntPtr L, int idx)
    {
        lua_pushvalue(L, idx);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    public static string TypeNameAt(IntPtr L, int idx) => LuaNative.TypeName(lua_type(L, idx));

    internal static LuaArgumentException Mismatch(IntPtr L, int idx, string expected) =>
        new(idx, $"{expected} expected, got {TypeNameAt(L, idx)}");

    // Readers used by the compiled member glue: strict about type, clear about mismatches.

    public static bool ToBoolean(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LuaType.Boolean => lua_toboolean(L, idx) != 0,
        LuaType.Nil or LuaType.None => false,
        _ => throw Mismatch(L, idx, "boolean"),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToDouble(IntPtr L, int idx) =>
        lua_type(L, idx) == LuaType.Number ? lua_tonumber(L, idx) : throw Mismatch(L, idx, "number");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ToInt32(IntPtr L, int idx) =>
        lua_type(L, idx) == LuaType.Number ? (int)lua_tointeger(L, idx) : throw Mismatch(L, idx, "number");

    public static long ToInt64(IntPtr L, int idx) =>
        lua_type(L, idx) == LuaType.Number ? (long)lua_tonumber(L, idx) : throw Mismatch(L, idx, "number");

    public static float ToSingle(IntPtr L, int idx) => (float)ToDouble(L, idx);

    public static string? ToStringValue(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LuaType.String or LuaType.Number => LuaNative.ToString(L, idx),
        LuaType.Nil or LuaType.None => null,
        _ => throw Mismatch(L, idx, "string"),
    };

    public byte[]? ToBytes(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LuaType.String:
                var p = lua_tolstring(L, idx, out var len);
                return new ReadOnlySpan<byte>(p, checked((int)len)).ToArray();
            case LuaType.Nil:
            case LuaType.None:
                return null;
            default:
                return Objects.TryGet(L, idx, out var obj) && obj is byte[] bytes ? bytes : throw Mismatch(L, idx, "string");
        }
    }

    /// <summary>The instance a member is called on; fails clearly for nil, foreign values and destroyed engine objects.</summary>
    public T Self<T>(IntPtr L, string member)
    {
        if (Objects.TryGet(L, 1, out var obj) && obj is T self)
        {
            if (obj is EngineObject { IsAlive: false } dead)
                throw new InvalidOperationException($"{member}: the {dead.GetType().Name} (instance {dead.InstanceId}) has been destroyed; check it with IsNull(obj) before using it.");
            return self;
        }
        throw new LuaArgumentException(1, $"{typeof(T).Name} expected as self, got {DescribeAt(L, 1)}; call instance members with ':'");
    }

    internal string DescribeAt(IntPtr L, int idx) =>
        Objects.TryGet(L, idx, out var obj) && obj is not null ? obj.GetType().Name : TypeNameAt(L, idx);

    /// <summary>The boxed value-type instance a member is called on (members of the box change it in place).</summary>
    public object SelfBox(IntPtr L, Type type, string member)
    {
        if (Objects.TryGet(L, 1, out var obj) && obj is not null && obj.GetType() == type)
            return obj;
        throw new LuaArgumentException(1, $"{type.Name} expected as self, got {DescribeAt(L, 1)}; call instance members with ':'");
    }

    /// <summary>The arguments from <paramref name="first"/> to <paramref name="argc"/> as a params array.</summary>
    public T[] ReadParams<T>(IntPtr L, int first, int argc)
    {
        if (argc == first && Objects.TryGet(L, first, out var whole) && whole is T[] passed)
            return passed;
        var items = new T[Math.Max(0, argc - first + 1)];
        for (int i = 0; i < items.Length; i++)
            items[i] = To<T>(L, first + i);
        return items;
    }
}
