using System.Runtime.InteropServices;

namespace Vexal.Lua.Marshalling;

/// <summary>
/// .NET objects living in Lua as userdata. Each userdata holds a slot number into this table; a weak
/// Lua cache keeps one userdata per live object (so identity and table keys work), and the userdata's
/// __gc frees the slot. An object collected by Lua and pushed again gets a fresh slot, so a late
/// finalizer of the old userdata never frees a slot that is in use.
/// </summary>
internal sealed unsafe class ObjectTable
{
    private const int Magic = 0x56584C31;
    private const string CacheKey = "vexal.objects";

    private readonly List<object?> _slots = [null];
    private readonly Stack<int> _free = new();
    private readonly Dictionary<object, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    private readonly LuaState _state;
    private int _cacheRef;

    [StructLayout(LayoutKind.Sequential)]
    private struct Payload
    {
        public int Magic;
        public int Slot;
    }

    public ObjectTable(LuaState state) => _state = state;

    public int Count => _slotOf.Count;

    public void Install(IntPtr L)
    {
        lua_newtable(L);
        lua_newtable(L);
        LuaText.Push(L, "__mode");
        LuaText.Push(L, "v");
        lua_rawset(L, -3);
        _ = lua_setmetatable(L, -2);
        _cacheRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_pushvalue(L, LUA_REGISTRYINDEX);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _cacheRef);
        LuaText.Push(L, CacheKey);
        lua_insert(L, -2);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    /// <summary>Pushes the userdata of <paramref name="obj"/>, creating it with the metatable of its type when needed.</summary>
    public void Push(IntPtr L, object obj)
    {
        if (_slotOf.TryGetValue(obj, out int slot))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, _cacheRef);
            lua_rawgeti(L, -1, slot);
            if (lua_type(L, -1) == LuaType.Userdata)
            {
                lua_remove(L, -2);
                return;
            }
            lua_pop(L, 2);
        }
        slot = Allocate(obj);
        var payload = (Payload*)lua_newuserdata(L, (nuint)sizeof(Payload));
        payload->Magic = Magic;
        payload->Slot = slot;
        _state.Binder.PushMetatable(L, obj.GetType());
        _ = lua_setmetatable(L, -2);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _cacheRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, slot);
        lua_pop(L, 1);
        _slotOf[obj] = slot;
    }

    /// <summary>The object behind our userdata at <paramref name="idx"/>, or false for any other value.</summary>
    public bool TryGet(IntPtr L, int idx, out object? obj)
    {
        obj = null;
        if (lua_type(L, idx) != LuaType.Userdata || lua_objlen(L, idx) != (nuint)sizeof(Payload))
            return false;
        var payload = (Payload*)lua_touserdata(L, idx);
        if (payload->Magic != Magic || payload->Slot <= 0 || payload->Slot >= _slots.Count)
            return false;
        obj = _slots[payload->Slot];
        return obj is not null;
    }

    /// <summary>Called by the shared __gc of our userdata.</summary>
    public void Collect(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LuaType.Userdata || lua_objlen(L, idx) != (nuint)sizeof(Payload))
            return;
        var payload = (Payload*)lua_touserdata(L, idx);
        int slot = payload->Slot;
        if (payload->Magic != Magic || slot <= 0 || slot >= _slots.Count)
            return;
        payload->Magic = 0;
        var obj = _slots[slot];
        _slots[slot] = null;
        _free.Push(slot);
        if (obj is not null && _slotOf.TryGetValue(obj, out int current) && current == slot)
            _slotOf.Remove(obj);
    }

    private int Allocate(object obj)
    {
        if (_free.TryPop(out int slot))
        {
            _slots[slot] = obj;
            return slot;
        }
        _slots.Add(obj);
        return _slots.Count - 1;
    }

    public void Clear()
    {
        _slots.Clear();
        _slotOf.Clear();
        _free.Clear();
    }
}
