/*
 * Turns a .NET type into what a script touches: BuildMetatable serves objects of a runtime type,
 * BindClass the class table of an exposed type. Both reflect over public members, take call glue
 * from MemberGlue, register it through BindGroup or BindAccessor, and pass tables of functions to
 * a Lua builder held in the registry. The Lua stack is the working memory, so the push helpers
 * leave exactly one value and the builder's arguments go on in the order of its parameters.
 * Install has to run first, because it creates the builder references used here.
 */
using System.Collections;
using System.Reflection;

namespace Vexal.Lua.Binding;

internal sealed partial class TypeBinder
{
    /// <summary>
    /// Glue belongs to no single state: the LuaValues and the lua_State are passed in at each call.
    /// </summary>
    private static MemberGlue Glue => MemberGlue.Shared;

    /// <summary>
    /// Returns a registry reference to the finished metatable and leaves the stack as it was. The
    /// caller caches the reference, so this runs when PushMetatable has no entry for the type.
    /// </summary>
    private int BuildMetatable(IntPtr L, Type type)
    {
        string name = TypeNames.Display(type);
        // The builder goes first because lua_pcall expects the function below its arguments: mt,
        // name, methods, getters, setters, getItem, setItem, metamethods.
        lua_rawgeti(L, LUA_REGISTRYINDEX, _instanceBuilderRef);
        lua_newtable(L); // the metatable
        // luaL_ref pops what it stores, so a copy is referenced and the original stays on the
        // stack as the builder's first argument.
        lua_pushvalue(L, -1);
        int reference = luaL_ref(L, LUA_REGISTRYINDEX);
        LuaText.Push(L, name);

        lua_newtable(L); // methods
        var instanceGroups = InstanceMethodGroups(type).ToList();
        foreach (var group in instanceGroups)
            SetFunction(L, group.Key, BindGroup(L, $"{name}.{group.Key}", group.Select(m => Glue.Method(m, $"{name}.{group.Key}"))));
        // Slot 1 holds self in an instance call, so the type argument is read from slot 2.
        BindGenericMethods(L, name, type.GetMethods(InstanceMembers), instanceGroups.Select(g => g.Key), typeSlot: 2);
        // Written after the reflected methods, so this Each replaces a method of the same name.
        // Strings are enumerable too but are left out.
        if (typeof(IEnumerable).IsAssignableFrom(type) && type != typeof(string))
            SetFunction(L, "Each", RegisterCallback(Each));

        // Accessors are gathered in lists first, since the methods table is still on top of the
        // stack and the builder wants getters and setters as separate tables after it.
        var (getters, setters) = (new List<(string, int)>(), new List<(string, int)>());
        foreach (var property in MostDerived(type.GetProperties(InstanceMembers).Where(p => p.GetIndexParameters().Length == 0)))
        {
            if (!MemberGlue.CanMarshal(property.PropertyType))
                continue;
            var display = $"{name}.{property.Name}";
            // Reflection returns a property when either accessor is public, so each one is
            // checked; a public getter with a private setter becomes read-only in Lua.
            if (property.GetMethod is { IsPublic: true })
                getters.Add((property.Name, BindAccessor(Glue.Getter(property, display), display, 1, arity: 1)));
            if (property.SetMethod is { IsPublic: true })
                setters.Add((property.Name, BindAccessor(Glue.Setter(property, display), display, 0, arity: 2)));
        }
        foreach (var field in MostDerived(type.GetFields(InstanceMembers)))
        {
            if (!MemberGlue.CanMarshal(field.FieldType))
                continue;
            var display = $"{name}.{field.Name}";
            // The getter receives self alone (arity 1), the setter self and the value (arity 2),
            // as __index and __newindex pass them.
            getters.Add((field.Name, BindAccessor(Glue.Getter(field, display), display, 1, arity: 1)));
            if (!field.IsInitOnly)
                setters.Add((field.Name, BindAccessor(Glue.Setter(field, display), display, 0, arity: 2)));
        }
        foreach (var @event in type.GetEvents(InstanceMembers))
        {
            var ev = @event;
            // Reading an event yields a new BoundEvent tied to this object. The callback has no
            // recorded shape, so PushBound wraps it with unknown counts.
            getters.Add((ev.Name, RegisterCallback(L =>
            {
                var target = Values.Self<object>(L, $"{name}.{ev.Name}");
                Values.Push(L, new BoundEvent(state, target, ev));
                return 1;
            })));
        }
        PushFunctionTable(L, getters);
        PushFunctionTable(L, setters);
        PushIndexer(L, type, name, set: false);
        PushIndexer(L, type, name, set: true);

        lua_newtable(L); // operator metamethods
        // The builder copies these before it sets __index and __newindex, but after the shared
        // __eq, __len and others. Operators are static, so both operands arrive as ordinary
        // arguments.
        foreach (var group in OperatorGroups(type))
            SetFunction(L, s_operators[group.Key], BindGroup(L, $"{name}.{group.Key}", group.Select(m => Glue.Method(m, $"{name}.{group.Key}")),
                keepArguments: group.Key == "op_UnaryNegation" ? 1 : -1)); // Lua passes the operand of unary minus twice
        // Lua passes the called object in slot 1 of __call, which matches self of the instance
        // method Invoke, so a delegate can be called like a function.
        if (typeof(Delegate).IsAssignableFrom(type) && type.GetMethod("Invoke") is { } invoke && MemberGlue.CanBind(invoke))
            SetFunction(L, "__call", BindGroup(L, $"{name}.Invoke", [Glue.Method(invoke, $"{name}.Invoke")]));

        // The 8 counts the arguments above the builder. On success the call consumes them and the
        // function; on failure one message is left, which is popped before throwing.
        if (lua_pcall(L, 8, 0, 0) != LuaStatus.Ok)
        {
            var message = LuaNative.ToString(L, -1);
            lua_pop(L, 1);
            throw new InvalidOperationException($"Building the metatable of {name} failed: {message}");
        }
        return reference;
    }

    /// <summary>
    /// Pushes exactly one value, a function or nil, because the builder takes getItem and setItem
    /// by position.
    /// </summary>
    private void PushIndexer(IntPtr L, Type type, string name, bool set)
    {
        // One-dimensional arrays have no indexer property in reflection, so element access has its
        // own glue: self and index to read (2 values), plus the new value to write (3).
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var display = $"{name}[]";
            PushBound(L, BindAccessor(Glue.ArrayElement(type, set), display, set ? 0 : 1, arity: set ? 3 : 2));
            return;
        }
        // Several one-parameter indexers, say by int and by string, become overloads of a single
        // function, chosen by the type of the key.
        var indexer = type.GetProperties(InstanceMembers)
            .Where(p => p.GetIndexParameters().Length == 1 && (set ? p.SetMethod : p.GetMethod) is { IsPublic: true })
            .Select(p => set ? p.SetMethod! : p.GetMethod!)
            .Where(MemberGlue.CanBind)
            .ToArray();
        if (indexer.Length == 0)
        {
            // With nil here the builder skips item access and reports an unknown member or an
            // unwritable one instead.
            lua_pushnil(L);
            return;
        }
        PushBound(L, BindGroup(L, $"{name}[]", indexer.Select(m => Glue.Method(m, $"{name}[]"))));
    }

    /// <summary>
    /// Binds generic methods with one type parameter as functions taking the type first (see
    /// <see cref="GenericMethodCall"/>), for names that have no non-generic overload: where there is
    /// one (GetComponent(Type) beside GetComponent&lt;T&gt;()), scripts call that instead.
    /// </summary>
    private void BindGenericMethods(IntPtr L, string name, MethodInfo[] methods, IEnumerable<string> boundNames, int typeSlot)
    {
        // SetFunction overwrites an existing entry, so names already bound are filtered out or the
        // generic version would replace the ordinary one.
        var taken = boundNames.ToHashSet();
        var generic = DistinctSignatures(methods.Where(m => !m.IsSpecialName && GenericMethodCall.Fits(m) && !taken.Contains(m.Name)));
        foreach (var group in generic.GroupBy(m => m.Name))
        {
            var call = new GenericMethodCall($"{name}.{group.Key}", Values, [.. group], typeSlot);
            SetFunction(L, group.Key, RegisterCallback(call.Call));
        }
    }

    /// <summary>
    /// Special names are the accessors of properties and events and the operators; they are reached
    /// through getters, setters and metamethods instead.
    /// </summary>
    private static IEnumerable<IGrouping<string, MethodInfo>> InstanceMethodGroups(Type type) =>
        DistinctSignatures(type.GetMethods(InstanceMembers).Where(m => !m.IsSpecialName && MemberGlue.CanBind(m)))
            .GroupBy(m => m.Name);

    /// <summary>
    /// The s_operators check also guards the lookup in BuildMetatable, which indexes that
    /// dictionary by the group's name.
    /// </summary>
    private static IEnumerable<IGrouping<string, MethodInfo>> OperatorGroups(Type type) =>
        DistinctSignatures(type.GetMethods(StaticMembers).Where(m => m.IsSpecialName && s_operators.ContainsKey(m.Name) && MemberGlue.CanBind(m)))
            .GroupBy(m => m.Name);

    /// <summary>One method per signature, the most derived one (members hidden with 'new' drop out).</summary>
    private static IEnumerable<MethodInfo> DistinctSignatures(IEnumerable<MethodInfo> methods) =>
        methods.GroupBy(m => m.Name + "(" + string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName ?? p.ParameterType.Name)) + ")")
            .Select(g => g.OrderByDescending(m => Depth(m.DeclaringType)).First());

    /// <summary>
    /// A Lua table holds one entry per name, so of members hidden with 'new' the one declared
    /// deepest in the hierarchy is kept, even if their types differ.
    /// </summary>
    private static IEnumerable<T> MostDerived<T>(IEnumerable<T> members) where T : MemberInfo =>
        members.GroupBy(m => m.Name).Select(g => g.OrderByDescending(m => Depth(m.DeclaringType)).First());

    /// <summary>
    /// Length of the inheritance chain, counting the type itself: null gives 0, object 1, Exception
    /// 2, ArgumentException 3. A larger number means more derived.
    /// </summary>
    private static int Depth(Type? type)
    {
        int depth = 0;
        for (; type is not null; type = type.BaseType)
            depth++;
        return depth;
    }

    /// <summary>
    /// Expects the target table on top of the stack and leaves it there; name and function sit
    /// above it, which puts the table at -3 for the raw set.
    /// </summary>
    private void SetFunction(IntPtr L, string name, int callbackId)
    {
        LuaText.Push(L, name);
        PushBound(L, callbackId);
        lua_rawset(L, -3);
    }

    /// <summary>Sets the FFI wrapper of <paramref name="method"/>, which falls back to its ordinary binding <paramref name="callbackId"/>.</summary>
    private void SetFastFunction(IntPtr L, string name, int callbackId, MethodInfo method, string displayName)
    {
        LuaText.Push(L, name);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _fastFactoryRef);
        // Kept as an absolute index because more values are pushed above it. With the table at 5
        // and the name at 6, the factory is 7 and the binding 8; removing 7 after wrapping puts
        // the function there and the table at -3 again.
        int factory = lua_gettop(L);
        PushBound(L, callbackId);
        FastCalls.WrapTop(L, factory, method, displayName);
        lua_remove(L, factory);
        lua_rawset(L, -3);
    }

    /// <summary>
    /// Leaves a table even when the list is empty, since the builders index getters and setters
    /// without a nil check.
    /// </summary>
    private void PushFunctionTable(IntPtr L, List<(string Name, int Id)> functions)
    {
        lua_createtable(L, 0, functions.Count);
        foreach (var (name, id) in functions)
            SetFunction(L, name, id);
    }

    /// <summary>Whether <paramref name="type"/> already has a class table in this state.</summary>
    public bool IsBound(Type type) => _classes.Contains(type);

    /// <summary>
    /// Makes the class table of <paramref name="type"/> at its namespace path (no namespace: a global):
    /// static methods as fields, static properties and fields read and written like fields, enum values
    /// as numbers, and calling the table constructs an instance.
    /// </summary>
    public void BindClass(IntPtr L, Type type)
    {
        // Marks the type before any work, so a second call for it returns at once and leaves the
        // stack untouched.
        if (!_classes.Add(type))
            return;
        string name = TypeNames.Display(type);
        string path = LuaPath(type);
        // Splits at the last dot: 'Game.Units.Tank' goes under key 'Tank' in the table
        // 'Game.Units'. Parent table and key then wait on the stack until the class table is
        // complete.
        int dot = path.LastIndexOf('.');
        if (dot < 0)
            lua_pushvalue(L, LUA_GLOBALSINDEX);
        else
            state.PushTablePath(L, path[..dot], "expose " + type.FullName);
        LuaText.Push(L, path[(dot + 1)..]);
        lua_newtable(L); // the class table
        // Set raw while the table has no metatable yet, so the field is a plain entry that later
        // reads find without reaching __index.
        SetClassType(L, type);

        var (getters, setters) = (new List<(string, int)>(), new List<(string, int)>());
        if (type.IsEnum)
        {
            // Members are stored as plain numbers, so both accessor lists stay empty and an
            // unknown name ends in the builder's error.
            foreach (var value in Enum.GetValues(type))
            {
                LuaText.Push(L, Enum.GetName(type, value)!);
                lua_pushnumber(L, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
                lua_rawset(L, -3);
            }
        }
        else
        {
            // Made into a list because the groups are walked twice: here, and for the names that
            // generic methods must not take.
            var statics = DistinctSignatures(type.GetMethods(StaticMembers).Where(m => !m.IsSpecialName && MemberGlue.CanBind(m))).GroupBy(m => m.Name).ToList();
            foreach (var group in statics)
            {
                var display = $"{name}.{group.Key}";
                int id = BindGroup(L, display, group.Select(m => Glue.Method(m, display)));
                // The fast wrapper stands for one method, so it needs a name with a single
                // overload, a signature that FastCalls accepts and a factory that Install managed
                // to create.
                if (_fastFactoryRef != LUA_NOREF && group.Count() == 1 && FastCalls.Fits(group.First()))
                    SetFastFunction(L, group.Key, id, group.First(), display);
                else
                    SetFunction(L, group.Key, id);
            }
            // Static functions are called without self, so the type argument is in slot 1.
            BindGenericMethods(L, name, type.GetMethods(StaticMembers), statics.Select(g => g.Key), typeSlot: 1);
            foreach (var property in MostDerived(type.GetProperties(StaticMembers).Where(p => p.GetIndexParameters().Length == 0 && MemberGlue.CanMarshal(p.PropertyType))))
            {
                var display = $"{name}.{property.Name}";
                // The class table is not handed on by the builder: it calls g() and s(v), hence
                // arity 0 and 1, one less than for instance members.
                if (property.GetMethod is { IsPublic: true })
                    getters.Add((property.Name, BindAccessor(Glue.Getter(property, display), display, 1, arity: 0)));
                if (property.SetMethod is { IsPublic: true })
                    setters.Add((property.Name, BindAccessor(Glue.Setter(property, display), display, 0, arity: 1)));
            }
            foreach (var field in MostDerived(type.GetFields(StaticMembers).Where(f => MemberGlue.CanMarshal(f.FieldType))))
            {
                var display = $"{name}.{field.Name}";
                getters.Add((field.Name, BindAccessor(Glue.Getter(field, display), display, 1, arity: 0)));
                // Constants and readonly fields get no setter, so assigning to them raises the
                // builder's error.
                if (!field.IsInitOnly && !field.IsLiteral)
                    setters.Add((field.Name, BindAccessor(Glue.Setter(field, display), display, 0, arity: 1)));
            }
        }

        lua_rawgeti(L, LUA_REGISTRYINDEX, _classBuilderRef);
        // The builder now lies on top of the class table, so -2 is that table. The copy becomes
        // the first of five arguments and the original stays for the final lua_rawset.
        lua_pushvalue(L, -2);
        LuaText.Push(L, name);
        PushFunctionTable(L, getters);
        PushFunctionTable(L, setters);
        PushConstructor(L, type, name);
        if (lua_pcall(L, 5, 0, 0) != LuaStatus.Ok)
        {
            var message = LuaNative.ToString(L, -1);
            lua_pop(L, 1);
            throw new InvalidOperationException($"Building the class table of {name} failed: {message}");
        }
        // The table appears at its path only now, after the builder has succeeded; then the parent
        // is popped and the stack is back to its starting height.
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    private void SetClassType(IntPtr L, Type type)
    {
        LuaText.Push(L, Marshalling.LuaValues.ClassTypeField);
        Values.Objects.Push(L, type);
        lua_rawset(L, -3);
    }

    /// <summary>
    /// Pushes one value in each case; for nil the builder installs a __call that reports the
    /// missing public constructor.
    /// </summary>
    private void PushConstructor(IntPtr L, Type type, string name)
    {
        // Static classes are covered as well, since the runtime marks them abstract.
        if (type.IsAbstract || type.IsEnum || typeof(Delegate).IsAssignableFrom(type))
        {
            lua_pushnil(L);
            return;
        }
        var overloads = type.GetConstructors().Where(MemberGlue.CanBind).Select(c => Glue.Method(c, name, asConstructorCall: true)).ToList();
        // Reflection lists no parameterless constructor for a struct that does not declare one,
        // yet C# allows it. The added overload lets a call without arguments give the default
        // value.
        if (type.IsValueType && !type.GetConstructors().Any(c => c.GetParameters().Length == 0))
            overloads.Add(Glue.DefaultValue(type));
        // BindGroup reads the first overload, so an empty list must not reach it.
        if (overloads.Count == 0)
        {
            lua_pushnil(L);
            return;
        }
        PushBound(L, BindGroup(L, name, overloads));
    }

    /// <summary>The Lua path of a class table: namespace parts, then the type name (generic arguments joined with '_').</summary>
    public static string LuaPath(Type type)
    {
        // The replacements run in turn: a display name 'Pair<A, B[]>' becomes 'Pair_A_BArray',
        // which has no characters that break a dotted Lua path.
        var simple = TypeNames.Display(type).Replace("<", "_").Replace(", ", "_").Replace(">", "").Replace("[]", "Array");
        // A nested type takes its outer type's path without the namespace and its dot. For State
        // in Game.Unit, 'Game.Unit' is cut to 'Unit' and the result is 'Game.Unit_State'; deeper
        // nesting repeats this by recursion.
        if (type.DeclaringType is { } outer)
            simple = LuaPath(outer)[(outer.Namespace is null ? 0 : outer.Namespace.Length + 1)..] + "_" + simple;
        return type.Namespace is null ? simple : type.Namespace + "." + simple;
    }
}
