/*
 * Converts Lua stack values to a requested C# type and rates how well a value fits a type.
 * ConvertTo looks up a converter by type, which BuildConverter makes on first use; converters for
 * nullables, arrays and lists call ConvertTo again for the inner type. Score is a separate path
 * that only inspects the stack slot, so a change to what a converter accepts usually needs a
 * matching change there.
 */
using System.Collections;
using System.Collections.Concurrent;

namespace Vexal.Lua.Marshalling;

internal delegate object? ValueConverter(LuaValues values, IntPtr L, int idx);

internal sealed unsafe partial class LuaValues
{
    /// <summary>The raw field of a class table that holds its .NET type.</summary>
    public const string ClassTypeField = "__type";

    /// <summary>
    /// Shared by all states, so a converter must not capture a LuaValues or a stack pointer: both
    /// arrive as arguments, and only the type is captured.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ValueConverter> s_converters = new();

    /// <summary>The value at <paramref name="idx"/> converted to <typeparamref name="T"/>, or a clear mismatch error.</summary>
    public T To<T>(IntPtr L, int idx) => (T)ConvertTo(typeof(T), L, idx)!;

    public object? ConvertTo(Type type, IntPtr L, int idx) => s_converters.GetOrAdd(type, BuildConverter)(this, L, idx);

    /// <summary>
    /// The order of tests matters: byte[] comes before the general array case, which would demand a
    /// table and refuse a Lua string, and ToInstance comes last because it takes whatever is left.
    /// </summary>
    private static ValueConverter BuildConverter(Type type)
    {
        if (type == typeof(object))
            return static (v, L, i) => v.ToObject(L, i);
        if (type == typeof(string))
            return static (_, L, i) => ToStringValue(L, i);
        if (type == typeof(bool))
            return static (_, L, i) => ToBoolean(L, i);
        if (type == typeof(byte[]))
            return static (v, L, i) => v.ToBytes(L, i);
        // Takes the first character of a longer string, so "abc" gives 'a'; an empty string is a
        // mismatch.
        if (type == typeof(char))
            return static (_, L, i) => ToStringValue(L, i) is { Length: > 0 } s ? s[0] : throw Mismatch(L, i, "one-character string");
        if (type.IsEnum)
            return (_, L, i) => ToEnum(type, L, i);
        // For integer types ChangeType rounds halves to even (2.5 gives 2, 3.5 gives 4) and throws
        // OverflowException when out of range, such as 300 for a byte.
        if (IsNumeric(type))
            return (_, L, i) => Convert.ChangeType(ToDouble(L, i), type, System.Globalization.CultureInfo.InvariantCulture);
        // None (no such argument) is -1 and Nil is 0, so this one comparison covers both, here and
        // in the methods below.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return (v, L, i) => lua_type(L, i) <= LuaType.Nil ? null : v.ConvertTo(underlying, L, i);
        if (type == typeof(LuaFunction) || type == typeof(LuaTable) || type == typeof(LuaThread) || type == typeof(LuaRef))
            return (v, L, i) => v.ToHandle(type, L, i);
        if (type == typeof(Type))
            return static (v, L, i) => v.ToType(L, i);
        // Delegate and MulticastDelegate have no Invoke signature to build a bridge from, so they
        // fall through to ToInstance.
        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
            return (v, L, i) => v.ToDelegate(type, L, i);
        if (type.IsArray && type.GetArrayRank() == 1)
            return (v, L, i) => v.ToArray(type, L, i);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return (v, L, i) => v.ToList(type, L, i);
        return (v, L, i) => v.ToInstance(type, L, i);
    }

    internal static bool IsNumeric(Type type) =>
        type == typeof(int) || type == typeof(double) || type == typeof(float) || type == typeof(long)
        || type == typeof(short) || type == typeof(byte) || type == typeof(sbyte) || type == typeof(ushort)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(decimal);

    private static object ToEnum(Type type, IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LuaType.Number:
                // Enum.ToObject does not check that the number is a defined member, so flag
                // combinations pass, and so does a number with no name.
                return Enum.ToObject(type, lua_tointeger(L, idx));
            case LuaType.String:
                var name = LuaNative.ToString(L, idx)!;
                // Names are case-sensitive. TryParse also accepts comma-separated names and
                // numbers written as text, such as "3".
                return Enum.TryParse(type, name, ignoreCase: false, out var value)
                    ? value!
                    : throw new LuaArgumentException(idx, $"{type.Name} has no value named '{name}'");
            default:
                throw Mismatch(L, idx, type.Name);
        }
    }

    private object? ToHandle(Type type, IntPtr L, int idx)
    {
        LuaType luaType = lua_type(L, idx);
        if (luaType <= LuaType.Nil)
            return null;
        bool fits = type == typeof(LuaRef)
            ? luaType is LuaType.Function or LuaType.Table or LuaType.Thread
            : luaType == (type == typeof(LuaFunction) ? LuaType.Function : type == typeof(LuaTable) ? LuaType.Table : LuaType.Thread);
        if (!fits)
            throw Mismatch(L, idx, type == typeof(LuaFunction) ? "function" : type == typeof(LuaTable) ? "table" : type == typeof(LuaThread) ? "thread" : "function or table");
        return ToObject(L, idx);
    }

    private Type? ToType(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LuaType.Nil:
            case LuaType.None:
                return null;
            case LuaType.Table:
                LuaText.Push(L, ClassTypeField);
                // The pushed field name moves relative indexes down by one, so -1 becomes -2,
                // while positive ones stay put. lua_rawget replaces the name with the field's
                // value, so a single pop restores the stack.
                lua_rawget(L, idx < 0 ? idx - 1 : idx);
                bool found = Objects.TryGet(L, -1, out var classType);
                lua_pop(L, 1);
                if (found && classType is Type t)
                    return t;
                break;
            case LuaType.Userdata:
                if (Objects.TryGet(L, idx, out var obj) && obj is Type type)
                    return type;
                break;
        }
        throw Mismatch(L, idx, "class table or Type");
    }

    private object? ToDelegate(Type delegateType, IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LuaType.Nil:
            case LuaType.None:
                return null;
            case LuaType.Function:
                // Each conversion creates a new delegate, so converting the same Lua function
                // twice gives two delegates that are not equal.
                return _state.Delegates.Create(delegateType, (LuaFunction)ToObject(L, idx)!);
            default:
                if (Objects.TryGet(L, idx, out var obj) && delegateType.IsInstanceOfType(obj))
                    return obj;
                throw Mismatch(L, idx, "function");
        }
    }

    private object? ToArray(Type arrayType, IntPtr L, int idx)
    {
        // A wrapped array goes through as the same object, so writes to it are seen on both sides;
        // a Lua table is copied into a new array.
        if (Objects.TryGet(L, idx, out var obj) && arrayType.IsInstanceOfType(obj))
            return obj;
        if (lua_type(L, idx) <= LuaType.Nil)
            return null;
        var element = arrayType.GetElementType()!;
        var items = ReadSequence(element, L, idx);
        var array = Array.CreateInstance(element, items.Count);
        for (int i = 0; i < items.Count; i++)
            array.SetValue(items[i], i);
        return array;
    }

    private object? ToList(Type listType, IntPtr L, int idx)
    {
        if (Objects.TryGet(L, idx, out var obj) && listType.IsInstanceOfType(obj))
            return obj;
        if (lua_type(L, idx) <= LuaType.Nil)
            return null;
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in ReadSequence(listType.GetGenericArguments()[0], L, idx))
            list.Add(item);
        return list;
    }

    private List<object?> ReadSequence(Type element, IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LuaType.Table)
            throw Mismatch(L, idx, $"table of {element.Name}");
        // Each item pushed below would shift a relative index, so it is made absolute first: with
        // five values on the stack, -2 becomes 4.
        int abs = idx < 0 ? lua_gettop(L) + idx + 1 : idx;
        int n = (int)lua_objlen(L, abs);
        var items = new List<object?>(n);
        for (int i = 1; i <= n; i++)
        {
            lua_rawgeti(L, abs, i);
            try
            {
                items.Add(ConvertTo(element, L, lua_gettop(L)));
            }
            catch (LuaArgumentException e)
            {
                // Reports the outer table's index and prefixes the item number; nested sequences
                // build a path such as "item 2: item 3: ...". Other exception types pass through
                // unchanged.
                throw new LuaArgumentException(abs, $"item {i}: {e.Detail}");
            }
            finally
            {
                // Pops on failure too, so the stack is balanced when the error leaves.
                lua_pop(L, 1);
            }
        }
        return items;
    }

    private object? ToInstance(Type type, IntPtr L, int idx)
    {
        if (Objects.TryGet(L, idx, out var obj))
        {
            if (type.IsInstanceOfType(obj))
                return obj;
            throw new LuaArgumentException(idx, $"{type.Name} expected, got {obj!.GetType().Name}");
        }
        // Nil becomes null only for reference types; a struct cannot hold null, so it ends in the
        // mismatch below.
        if (lua_type(L, idx) <= LuaType.Nil && !type.IsValueType)
            return null;
        throw Mismatch(L, idx, type.Name);
    }

    /// <summary>
    /// How well the value at <paramref name="idx"/> fits a parameter of <paramref name="type"/>: 0 when it
    /// does not fit at all, higher for closer fits. Used to choose among overloads.
    /// </summary>
    public int Score(IntPtr L, int idx, Type type)
    {
        if (type.IsByRef)
            type = type.GetElementType()!;
        // The lowest nonzero score, so that an overload with a more specific fitting type is
        // preferred to one taking object.
        if (type == typeof(object))
            return 1;
        switch (lua_type(L, idx))
        {
            case LuaType.None:
            case LuaType.Nil:
                // Nil fits anything that can hold null (2) and, more weakly, bool (1); other value
                // types get 0.
                return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null ? 2 : type == typeof(bool) ? 1 : 0;
            case LuaType.Boolean:
                return type == typeof(bool) ? 10 : 0;
            case LuaType.Number:
                return NumberScore(lua_tonumber(L, idx), Nullable.GetUnderlyingType(type) ?? type);
            case LuaType.String:
                return type == typeof(string) ? 10 : type == typeof(byte[]) ? 8 : type == typeof(char) ? 5 : type.IsEnum ? 3 : 0;
            case LuaType.Table:
                if (type == typeof(LuaTable))
                    return 10;
                if (type == typeof(LuaRef))
                    return 8;
                if (type == typeof(Type))
                    return 6;
                return type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) ? 4 : 0;
            case LuaType.Function:
                if (type == typeof(LuaFunction))
                    return 10;
                if (type == typeof(LuaRef))
                    return 8;
                return typeof(Delegate).IsAssignableFrom(type) ? 6 : 0;
            case LuaType.Thread:
                return type == typeof(LuaThread) ? 10 : type == typeof(LuaRef) ? 8 : 0;
            default:
                if (!Objects.TryGet(L, idx, out var obj) || obj is null)
                    return 0;
                var actual = obj.GetType();
                // A boxed nullable has its underlying type, so a wrapped value also counts as
                // exact for its nullable form.
                if (actual == type || actual == Nullable.GetUnderlyingType(type))
                    return 10;
                if (!type.IsAssignableFrom(actual))
                    return 0;
                if (type.IsInterface)
                    return 3;
                int depth = 0;
                // Counts the steps up to the base class: a direct base scores 8, its parent 7, and
                // the floor is 2. Where the type is not on the base chain, as with string[] passed
                // for object[], the loop runs to the end of the chain: three steps, score 6.
                for (var t = actual; t is not null && t != type; t = t.BaseType)
                    depth++;
                return Math.Max(2, 9 - depth);
        }
    }

    /// <summary>
    /// Ranks numeric types so that whole numbers prefer integers and fractions prefer floating
    /// point. For 3, int gets 10, long 9, double 8, float 7, the smaller and unsigned integers 6,
    /// decimal 4 and an enum 3. For 2.5, double gets 10, float 9, decimal 5 and the rest 0.
    /// </summary>
    private static int NumberScore(double value, Type type)
    {
        // NaN fails the equality and infinity is excluded by name, so neither counts as integral
        // and integer types score 0 for them.
        bool integral = value == Math.Floor(value) && !double.IsInfinity(value);
        if (type == typeof(double))
            return integral ? 8 : 10;
        if (type == typeof(float))
            return integral ? 7 : 9;
        if (type.IsEnum)
            return integral ? 3 : 0;
        if (!integral)
            return type == typeof(decimal) ? 5 : 0;
        if (type == typeof(int))
            return 10;
        if (type == typeof(long))
            return 9;
        if (type == typeof(decimal))
            return 4;
        return IsNumeric(type) ? 6 : 0;
    }
}
