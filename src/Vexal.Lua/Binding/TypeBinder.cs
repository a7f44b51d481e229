/*
 * Holds the per-state side of binding: the callbacks it registered, the caches of finished types
 * and the registry references to the Lua builders. Install runs the builder script once and must
 * come before PushMetatable or BindClass, which call those builders. A member becomes an Overload
 * group or an accessor, gets a callback id, has its result and argument counts noted in _shapes,
 * and is pushed by PushBound using them. The handlers shared by the metatables (collection,
 * equality, text, length) and the Each iteration live here too.
 */
using System.Collections;
using System.Reflection;
using Vexal.Lua.Marshalling;

namespace Vexal.Lua.Binding;

/// <summary>
/// Binds .NET types into one state: a metatable per runtime type (built when its first object reaches
/// Lua) and class tables for exposed types at their namespace paths. Every member is one Lua function
/// over compiled glue; overloads share the function and are chosen per call.
/// </summary>
internal sealed partial class TypeBinder(LuaState state)
{
    private const BindingFlags InstanceMembers = BindingFlags.Public | BindingFlags.Instance;
    /// <summary>
    /// FlattenHierarchy brings in public statics of base classes, so a derived type's class table
    /// and its operators include them.
    /// </summary>
    private const BindingFlags StaticMembers = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    /// <summary>
    /// Operators without an entry are not bound. Lua turns a &gt; b into b &lt; a, which reaches
    /// __lt, and equality goes through the shared __eq.
    /// </summary>
    private static readonly Dictionary<string, string> s_operators = new()
    {
        ["op_Addition"] = "__add",
        ["op_Subtraction"] = "__sub",
        ["op_Multiply"] = "__mul",
        ["op_Division"] = "__div",
        ["op_Modulus"] = "__mod",
        ["op_UnaryNegation"] = "__unm",
        ["op_LessThan"] = "__lt",
        ["op_LessThanOrEqual"] = "__le",
    };

    /// <summary>
    /// Ids handed out by RegisterCallback, kept so that Unregister can release them.
    /// </summary>
    private readonly List<int> _callbackIds = [];
    /// <summary>
    /// Result and argument counts by callback id, where -1 means the count varies; an id without an
    /// entry is treated as unknown in both.
    /// </summary>
    private readonly Dictionary<int, (int Results, int Arity)> _shapes = [];
    /// <summary>
    /// Registry references by exact runtime type, so a derived type gets a metatable of its own.
    /// </summary>
    private readonly Dictionary<Type, int> _metatables = [];
    private readonly HashSet<Type> _classes = [];
    private int _instanceBuilderRef;
    private int _classBuilderRef;
    private int _iteratorStepRef;
    /// <summary>
    /// Stays LUA_NOREF until Install obtains a factory; BindClass tests for that value and then
    /// uses ordinary bindings.
    /// </summary>
    private int _fastFactoryRef = LUA_NOREF;

    private LuaValues Values => state.Values;

    /// <summary>Registers a callback whose calls mark the calling lua_State as the active one.</summary>
    public int RegisterCallback(LuaCFunction function)
    {
        int id = LuaCallback.Register(function, state);
        _callbackIds.Add(id);
        return id;
    }

    /// <summary>
    /// Clears the ids and caches together, because cached types rely on callbacks that are released
    /// here.
    /// </summary>
    public void Unregister()
    {
        foreach (int id in _callbackIds)
            LuaCallback.Unregister(id);
        _callbackIds.Clear();
        _shapes.Clear();
        _metatables.Clear();
        _classes.Clear();
    }

    public void Install(IntPtr L)
    {
        // Leaves the compiled chunk on the stack; the table built next becomes its single
        // argument, 'shared'. The '=' makes Lua show the chunk name as written in messages.
        LuaState.Load(L, System.Text.Encoding.UTF8.GetBytes(BuilderSource), "=[binder]");
        lua_createtable(L, 0, 4);
        SetField(L, "gc", () => LuaCallback.PushRegisteredRaw(L, RegisterCallback(CollectObject)));
        SetField(L, "eq", () => PushFunction(L, ObjectsEqual));
        SetField(L, "tostring", () => PushFunction(L, ObjectToString));
        SetField(L, "len", () => PushFunction(L, CollectionLength));
        if (lua_pcall(L, 1, 2, 0) != LuaStatus.Ok)
            throw new InvalidOperationException("The binder script failed: " + LuaNative.ToString(L, -1));
        // The script returns instance, then class, so class is on top and luaL_ref pops it first.
        // Swapping these two lines would exchange the builders.
        _classBuilderRef = luaL_ref(L, LUA_REGISTRYINDEX);
        _instanceBuilderRef = luaL_ref(L, LUA_REGISTRYINDEX);
        PushFunction(L, IteratorStep);
        // Stored once, so that Each can push the same step function for each loop instead of
        // registering another callback.
        _iteratorStepRef = luaL_ref(L, LUA_REGISTRYINDEX);
        FastCalls.PushFactory(L, () => PushFunction(L, l =>
        {
            LuaText.Push(l, FastCalls.TakeFailure());
            return 1;
        }));
        // The factory may come back as something other than a function; it is then popped to keep
        // the stack balanced, and the fast path stays off.
        _fastFactoryRef = lua_type(L, -1) == LuaType.Function ? luaL_ref(L, LUA_REGISTRYINDEX) : Discard(L);
        PushFunction(L, IsNull);
        LuaText.Push(L, "IsNull");
        // Moves the name below the function, since lua_rawset takes the value from the top and the
        // key beneath it.
        lua_insert(L, -2);
        lua_rawset(L, LUA_GLOBALSINDEX);
    }

    private static int Discard(IntPtr L)
    {
        lua_pop(L, 1);
        return LUA_NOREF;
    }

    /// <summary>
    /// The push action must leave exactly one value, or -3 no longer points at the table.
    /// </summary>
    private static void SetField(IntPtr L, string name, Action push)
    {
        LuaText.Push(L, name);
        push();
        lua_rawset(L, -3);
    }

    private void PushFunction(IntPtr L, LuaCFunction function) => LuaCallback.PushRegistered(L, RegisterCallback(function));

    private int CollectObject(IntPtr L)
    {
        Values.Objects.Collect(L, 1);
        return 0;
    }

    /// <summary>
    /// Lua 5.1 calls __eq only if both operands have the same handler. The metatables share this
    /// one, so objects of different .NET types also reach Equals, which copes with null and
    /// compares by overridden equality.
    /// </summary>
    private int ObjectsEqual(IntPtr L)
    {
        var a = Values.ToObject(L, 1);
        var b = Values.ToObject(L, 2);
        lua_pushboolean(L, Equals(a, b) ? 1 : 0);
        return 1;
    }

    private int ObjectToString(IntPtr L)
    {
        var obj = Values.ToObject(L, 1);
        // Covers both a missing object and a ToString that returns null.
        LuaText.Push(L, obj?.ToString() ?? "nil");
        return 1;
    }

    private int CollectionLength(IntPtr L)
    {
        var obj = Values.ToObject(L, 1);
        // Only the non-generic ICollection is matched, which arrays and List have; a string gives
        // its count of UTF-16 units.
        int count = obj switch
        {
            ICollection c => c.Count,
            string s => s.Length,
            _ => throw new LuaBindingException($"the length operator needs a collection, got {obj?.GetType().Name ?? "nil"}"),
        };
        lua_pushinteger(L, count);
        return 1;
    }

    /// <summary>IsNull(x): true for nil and for destroyed engine objects (whose userdata is not nil in Lua).</summary>
    private int IsNull(IntPtr L)
    {
        // An absent argument has a type below nil, so IsNull() without arguments is true as well.
        // The object lookup runs only for other values.
        bool isNull = lua_type(L, 1) <= LuaType.Nil || (Values.Objects.TryGet(L, 1, out var obj) && obj is EngineObject { IsAlive: false });
        lua_pushboolean(L, isNull ? 1 : 0);
        return 1;
    }

    /// <summary>
    /// Lua's generic for calls this with the iterator and the previous key; the key is ignored
    /// because the iterator keeps its own position.
    /// </summary>
    private int IteratorStep(IntPtr L)
    {
        var iterator = Values.ToObject(L, 1) as CollectionIterator
            ?? throw new LuaBindingException("Each() iterators are driven by 'for k, v in collection:Each() do'");
        // Returning no values makes the loop's first variable nil, which ends the loop.
        if (!iterator.Next(out var key, out var value))
            return 0;
        Values.Push(L, key);
        Values.Push(L, value);
        return 2;
    }

    /// <summary>
    /// Returns the three values a generic for expects: step function, iterator, initial key. A new
    /// iterator per call gives nested loops over one collection separate positions.
    /// </summary>
    private int Each(IntPtr L)
    {
        var source = Values.Self<IEnumerable>(L, "Each");
        lua_rawgeti(L, LUA_REGISTRYINDEX, _iteratorStepRef);
        Values.Push(L, new CollectionIterator(source));
        lua_pushnil(L);
        return 3;
    }

    /// <summary>Pushes the metatable for objects of <paramref name="type"/>, building it on first use.</summary>
    public void PushMetatable(IntPtr L, Type type)
    {
        if (!_metatables.TryGetValue(type, out int reference))
        {
            reference = BuildMetatable(L, type);
            _metatables[type] = reference;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
    }

    /// <summary>
    /// Needs at least one overload. A keepArguments of 0 or more cuts the stack to that many values
    /// before the overload is chosen.
    /// </summary>
    private int BindGroup(IntPtr L, string displayName, IEnumerable<Overload> overloads, int keepArguments = -1)
    {
        Overload[] all = [.. overloads];
        // With keepArguments the caller passes more values than the overload takes, so no fixed
        // count is promised and OverloadSet reads it after the cut: unary minus arrives with 2
        // values and is called with 1.
        int arity = keepArguments < 0 ? FixedArity(all) : -1;
        var set = new OverloadSet(displayName, Values, all, arity);
        int id = keepArguments < 0
            ? RegisterCallback(set.Call)
            : RegisterCallback(l =>
            {
                lua_settop(l, keepArguments);
                return set.Call(l);
            });
        int results = all[0].ResultCount;
        // Overloads that push different numbers of results, such as a void one beside one
        // returning a value, are recorded as -1.
        _shapes[id] = (all.All(o => o.ResultCount == results) ? results : -1, arity);
        return id;
    }

    /// <summary>How many values a call of the group always passes (self and the class table included), or -1 when that varies.</summary>
    private static int FixedArity(Overload[] overloads)
    {
        var first = overloads[0];
        bool fixedCount = overloads.All(o => !o.HasParams && o.Required == o.LuaParameters.Length
            && o.FirstArg == first.FirstArg && o.LuaParameters.Length == first.LuaParameters.Length);
        // FirstArg - 1 counts the slots before the arguments: an instance method with two
        // parameters gives 2 - 1 + 2 = 3.
        return fixedCount ? first.FirstArg - 1 + first.LuaParameters.Length : -1;
    }

    /// <summary>Pushes the wrapped function of a callback, with the fastest wrapper its known result and argument counts allow.</summary>
    private void PushBound(IntPtr L, int id)
    {
        var (results, arity) = _shapes.TryGetValue(id, out var shape) ? shape : (-1, -1);
        LuaCallback.PushRegistered(L, id, results, arity);
    }

    /// <summary>Binds a getter (1 result) or setter (0 results) taking exactly <paramref name="arity"/> values (self, key, value as they apply).</summary>
    private int BindAccessor(GlueCell glue, string displayName, int results, int arity)
    {
        var values = Values;
        int id = RegisterCallback(L =>
        {
            try
            {
                return glue.Invoke(values, L, lua_gettop(L));
            }
            catch (LuaArgumentException e)
            {
                // Caught ahead of the general handler, whose filter would also match it and lose
                // the 'bad value' wording.
                throw new LuaBindingException($"bad value for '{displayName}' ({e.Detail})", e);
            }
            catch (Exception e) when (e is not LuaBindingException and not LuaException)
            {
                // Binding and Lua errors pass through unchanged, so a message already naming its
                // member is not wrapped again.
                throw new LuaBindingException($"{displayName}: {e.Message}", e);
            }
        });
        // Must be recorded before PushBound sees the id, or the accessor is wrapped with unknown
        // counts.
        _shapes[id] = (results, arity);
        return id;
    }
}
