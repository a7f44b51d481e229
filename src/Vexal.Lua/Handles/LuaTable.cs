/*
 * Gives C# raw access to a pinned Lua table. Each operation enters the state, pushes the table
 * from the registry and works on it by stack position, with Values converting keys and values in
 * both directions. The indexers forward to Get and Set, while Pairs and ToArray copy the contents
 * into C# collections.
 */
namespace Vexal.Lua;

/// <summary>A pinned Lua table. Reads and writes are raw (no metamethods), so they never raise.</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference) : base(state, reference)
    {
    }

    public object? this[string key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    public object? this[long index]
    {
        get => Get(index);
        set => Set(index, value);
    }

    /// <summary>The length operator's result (the border of the array part).</summary>
    public int Length
    {
        get
        {
            var state = State;
            using var scope = state.Enter(out var L);
            Push(L);
            return (int)lua_objlen(L, -1);
        }
    }

    public object? Get(object key)
    {
        var state = State;
        using var scope = state.Enter(out var L);
        Push(L);
        state.Values.Push(L, key);
        // The key lies above the table, hence -2; lua_rawget replaces the key with its value,
        // which is then at -1.
        lua_rawget(L, -2);
        return state.Values.ToObject(L, -1);
    }

    public void Set(object key, object? value)
    {
        var state = State;
        using var scope = state.Enter(out var L);
        Push(L);
        state.Values.Push(L, key);
        state.Values.Push(L, value);
        lua_rawset(L, -3);
    }

    /// <summary>Every key and value, in the table's own order.</summary>
    public List<KeyValuePair<object?, object?>> Pairs()
    {
        var state = State;
        using var scope = state.Enter(out var L);
        var pairs = new List<KeyValuePair<object?, object?>>();
        Push(L);
        lua_pushnil(L);
        // lua_next takes the key on top and pushes the next key and value, or pushes nothing at
        // the end. Popping only the value leaves the key for the next step; that slot must not
        // change in between, or the walk loses its place.
        while (lua_next(L, -2) != 0)
        {
            pairs.Add(new(state.Values.ToObject(L, -2), state.Values.ToObject(L, -1)));
            lua_pop(L, 1);
        }
        return pairs;
    }

    /// <summary>The values at 1..Length.</summary>
    public object?[] ToArray()
    {
        var state = State;
        using var scope = state.Enter(out var L);
        Push(L);
        // The length is read once. Lua counts from 1, so items[0] comes from index 1.
        int n = (int)lua_objlen(L, -1);
        var items = new object?[n];
        for (int i = 0; i < n; i++)
        {
            lua_rawgeti(L, -1, i + 1);
            items[i] = state.Values.ToObject(L, -1);
            lua_pop(L, 1);
        }
        return items;
    }

    public override string ToString() => "Lua table";
}
