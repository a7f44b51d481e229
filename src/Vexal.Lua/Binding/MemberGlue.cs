/*
 * Turns reflected members into Invoker delegates that take a LuaValues, a Lua stack and an
 * argument count, and return how many results they pushed. Lookups go through a cache, except for
 * DefaultValue; on a miss, a builder composes an expression tree from Self, Read and Push, which
 * emit calls to LuaValues. Method trees are built at lookup and their Compile is handed on
 * uncalled, while accessors sit in a GlueCell that builds and compiles on its first Invoke. The
 * builders do not repeat the checks of CanBind, so members must pass it first.
 */
using System.Linq.Expressions;
using System.Reflection;
using Vexal.Lua.Marshalling;

namespace Vexal.Lua.Binding;

/// <summary>
/// Compiles the glue of bound members with System.Linq.Expressions: each method, constructor,
/// property accessor or field access becomes one delegate that reads the Lua arguments with typed
/// readers, makes the call directly and pushes the results (out and ref values after the return value).
/// The glue does not depend on a state, so it is compiled once per member for the whole process.
/// </summary>
internal sealed class MemberGlue
{
    /// <summary>
    /// Static fields initialize in textual order, so this instance is created before the ones below
    /// are set; instance initializers must not use them.
    /// </summary>
    public static readonly MemberGlue Shared = new();

    /// <summary>
    /// These readers are found by name alone: a second public overload of one would make GetMethod
    /// throw AmbiguousMatchException during type initialization.
    /// </summary>
    private static readonly MethodInfo s_toInt32 = typeof(LuaValues).GetMethod(nameof(LuaValues.ToInt32))!;
    private static readonly MethodInfo s_toInt64 = typeof(LuaValues).GetMethod(nameof(LuaValues.ToInt64))!;
    private static readonly MethodInfo s_toDouble = typeof(LuaValues).GetMethod(nameof(LuaValues.ToDouble))!;
    private static readonly MethodInfo s_toSingle = typeof(LuaValues).GetMethod(nameof(LuaValues.ToSingle))!;
    private static readonly MethodInfo s_toBoolean = typeof(LuaValues).GetMethod(nameof(LuaValues.ToBoolean))!;
    private static readonly MethodInfo s_toString = typeof(LuaValues).GetMethod(nameof(LuaValues.ToStringValue))!;
    private static readonly MethodInfo s_convertTo = typeof(LuaValues).GetMethod(nameof(LuaValues.ConvertTo))!;
    private static readonly MethodInfo s_self = typeof(LuaValues).GetMethod(nameof(LuaValues.Self))!;
    private static readonly MethodInfo s_selfBox = typeof(LuaValues).GetMethod(nameof(LuaValues.SelfBox))!;
    private static readonly MethodInfo s_readParams = typeof(LuaValues).GetMethod(nameof(LuaValues.ReadParams))!;
    /// <summary>
    /// Push is picked as the one generic definition of its name; Single throws if there is none or
    /// a second.
    /// </summary>
    private static readonly MethodInfo s_push = typeof(LuaValues).GetMethods().Single(m => m.Name == nameof(LuaValues.Push) && m.IsGenericMethodDefinition);

    /// <summary>
    /// The trees share these three nodes, so the helpers can refer to them without being passed
    /// them. Each lambda must list them in Invoker's order: values, L, argc.
    /// </summary>
    private readonly ParameterExpression _L = Expression.Parameter(typeof(IntPtr), "L");
    private readonly ParameterExpression _argc = Expression.Parameter(typeof(int), "argc");
    private readonly ParameterExpression _values = Expression.Parameter(typeof(LuaValues), "values");

    /// <summary>Whether the binding can marshal every parameter and the result of <paramref name="method"/>.</summary>
    public static bool CanBind(MethodBase method)
    {
        if (method.IsGenericMethodDefinition || method.ContainsGenericParameters)
            return false;
        // CanMarshal refuses void, which is fine as a result, hence the exception. A ref return
        // has a by-ref type and is refused.
        if (method is MethodInfo info && !CanMarshal(info.ReturnType) && info.ReturnType != typeof(void))
            return false;
        // By-ref parameters are judged by their element type, because the glue passes a local of
        // that type.
        return method.GetParameters().All(p => CanMarshal(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType));
    }

    /// <summary>
    /// Values leave through the generic Push, and pointers, by-refs, ref structs and void cannot be
    /// its type argument.
    /// </summary>
    public static bool CanMarshal(Type type) =>
        !type.IsPointer && !type.IsByRefLike && !type.IsByRef && !type.ContainsGenericParameters && type != typeof(void) && !type.IsFunctionPointer;

    /// <summary>
    /// The display name is not part of the key, so the name given at the first lookup stays in the
    /// glue's error messages.
    /// </summary>
    public Overload Method(MethodBase method, string displayName, bool asConstructorCall = false) =>
        _overloads.GetOrAdd((method, asConstructorCall), key => Build(key.Method, displayName, key.AsConstructorCall ? 1 : 0));

    /// <summary>Glue for a closed generic method whose type argument the script passes (as a class table) before the other arguments.</summary>
    public Overload ClosedGeneric(MethodInfo closed, string displayName) =>
        _closedGenerics.GetOrAdd(closed, method => Build(method, displayName, leadingSlots: 1));

    /// <summary>
    /// Separate from the other cache because this glue starts reading one slot later, after the
    /// type argument.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<MethodInfo, Overload> _closedGenerics = new();

    private readonly System.Collections.Concurrent.ConcurrentDictionary<(MethodBase Method, bool AsConstructorCall), Overload> _overloads = new();

    /// <param name="leadingSlots">Stack slots before the first argument besides self: the class table of a constructor call, the type argument of a generic method.</param>
    private Overload Build(MethodBase method, string displayName, int leadingSlots)
    {
        // A constructor is not static but has no self, hence the MethodInfo test. First argument
        // slots: static method 1, instance method 2, constructor called through its class table 2,
        // closed generic instance method 3 (self, type, argument).
        var parameters = method.GetParameters();
        bool instance = !method.IsStatic && method is MethodInfo;
        int firstArg = (instance ? 2 : 1) + leadingSlots;
        var body = new List<Expression>();
        var locals = new List<ParameterExpression>();
        var arguments = new Expression[parameters.Length];
        var luaTypes = new List<Type>();
        var byRefs = new List<ParameterExpression>();
        bool hasParams = false;
        int required = 0;

        for (int j = 0; j < parameters.Length; j++)
        {
            var p = parameters[j];
            var type = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            // An out parameter takes no Lua argument: the call writes into a local, which is
            // pushed afterwards.
            if (p.IsOut)
            {
                var local = Expression.Variable(type, p.Name);
                locals.Add(local);
                byRefs.Add(local);
                arguments[j] = local;
                continue;
            }
            // Slots are counted by the Lua arguments so far, not by j, since out parameters use
            // none: in a static M(out int a, int b), b is read from slot 1.
            var slot = Expression.Constant(firstArg + luaTypes.Count);
            luaTypes.Add(type);
            // The reader gets the first slot and argc, so it can gather a variable number of
            // trailing arguments into the array.
            if (j == parameters.Length - 1 && type.IsArray && p.IsDefined(typeof(ParamArrayAttribute)))
            {
                hasParams = true;
                arguments[j] = Expression.Call(_values, s_readParams.MakeGenericMethod(type.GetElementType()!), _L, slot, _argc);
                continue;
            }
            // A default applies only when the slot lies beyond argc; an explicit nil still goes to
            // the reader. The required count reaches up to the last parameter without a default:
            // (int a, int b = 1) gives 1, (int a = 1, int b) gives 2.
            Expression read = Read(type, slot);
            if (p.HasDefaultValue || p.IsOptional)
                read = Expression.Condition(Expression.LessThanOrEqual(slot, _argc), read, DefaultOf(p, type));
            else
                required = luaTypes.Count;
            // A ref argument is read into a local before the call, so the method can change it and
            // the new value is pushed back. An in parameter is by-ref too and also comes back as a
            // result.
            if (p.ParameterType.IsByRef)
            {
                var local = Expression.Variable(type, p.Name);
                locals.Add(local);
                byRefs.Add(local);
                body.Add(Expression.Assign(local, read));
                arguments[j] = local;
            }
            else
                arguments[j] = read;
        }

        Expression call = method switch
        {
            ConstructorInfo ctor => Expression.New(ctor, arguments),
            MethodInfo info when info.IsStatic => Expression.Call(info, arguments),
            MethodInfo info => Expression.Call(Self(info.DeclaringType!, displayName), info, arguments),
            _ => throw new NotSupportedException(method.ToString()),
        };
        // For a constructor the expression's type is the constructed type, so the new object is
        // pushed like a return value.
        var resultType = call.Type;
        int pushed = 0;
        if (resultType == typeof(void))
            body.Add(call);
        else
        {
            body.Add(Push(resultType, call));
            pushed = 1;
        }
        // These pushes must follow the call, which fills the locals. A bool TryGet(string key, out
        // int value) pushes the bool, then the int, and returns 2.
        foreach (var byRef in byRefs)
            body.Add(Push(byRef.Type, byRef));
        body.Add(Expression.Constant(pushed + byRefs.Count));

        // The block's last expression is the delegate's return value, the result count.
        var lambda = Expression.Lambda<Invoker>(Expression.Block(locals, body), _values, _L, _argc);
        // With a params array, the parameters before it count as required: (string format, params
        // object[] args) gives 1.
        return new Overload(method, [.. luaTypes], firstArg, hasParams ? luaTypes.Count - 1 : required, hasParams, pushed + byRefs.Count, lambda.Compile);
    }

    /// <summary>A value type's default constructor, callable as <c>Vector3()</c>.</summary>
    public Overload DefaultValue(Type valueType)
    {
        // Reflection lists no constructor for a struct that declares none, so the glue pushes the
        // type's default value instead of calling one.
        var lambda = Expression.Lambda<Invoker>(
            Expression.Block(Push(valueType, Expression.Default(valueType)), Expression.Constant(1)), _values, _L, _argc);
        // The constructor passed here only fills the method argument; the glue does not call it.
        // Arguments start at slot 2, after the class table.
        return new Overload(valueType.GetConstructors().FirstOrDefault() ?? (MethodBase)typeof(object).GetConstructor(Type.EmptyTypes)!,
            [], 2, 0, false, 1, lambda.Compile);
    }

    /// <summary>Getter glue: pushes the member's value (instance members take self at slot 1).</summary>
    public GlueCell Getter(MemberInfo member, string displayName) =>
        _accessors.GetOrAdd((member, 0), _ => new GlueCell(() => BuildGetter(member, displayName)));

    /// <summary>
    /// The second part of the key is the kind of access: 0 get, 1 set, 2 array element get, 3 array
    /// element set.
    /// </summary>
    public GlueCell Setter(MemberInfo member, string displayName) =>
        _accessors.GetOrAdd((member, 1), _ => new GlueCell(() => BuildSetter(member, displayName)));

    /// <summary>
    /// A Type is itself a MemberInfo, so array types can share the accessor cache.
    /// </summary>
    public GlueCell ArrayElement(Type arrayType, bool set) =>
        _accessors.GetOrAdd((arrayType, set ? 3 : 2), _ => new GlueCell(() => BuildArrayElement(arrayType, set, TypeNames.Display(arrayType))));

    /// <summary>
    /// Racing threads may create two cells for one key, but GetOrAdd returns the stored one to
    /// both, and an unused cell has compiled nothing.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(MemberInfo Member, int Kind), GlueCell> _accessors = new();

    /// <summary>
    /// A property must have a getter: GetMethod is dereferenced here, so a write-only one fails at
    /// the first Invoke, not in Getter.
    /// </summary>
    private Invoker BuildGetter(MemberInfo member, string displayName)
    {
        Expression value = member switch
        {
            PropertyInfo p => Expression.Property(p.GetMethod!.IsStatic ? null : Self(p.DeclaringType!, displayName), p),
            FieldInfo f when f.IsLiteral => Expression.Constant(f.GetRawConstantValue(), f.FieldType),
            FieldInfo f => Expression.Field(f.IsStatic ? null : Self(f.DeclaringType!, displayName), f),
            _ => throw new NotSupportedException(member.ToString()),
        };
        var body = Expression.Block(Push(value.Type, value), Expression.Constant(1));
        return Expression.Lambda<Invoker>(body, _values, _L, _argc).Compile();
    }

    /// <summary>Setter glue: the value is at slot 2 for instance members (after self), slot 1 for static ones.</summary>
    private Invoker BuildSetter(MemberInfo member, string displayName)
    {
        // The member must be writable: a missing set accessor fails here, and Expression.Assign
        // throws for a readonly or const field.
        bool isStatic = member is PropertyInfo p0 ? p0.SetMethod!.IsStatic : ((FieldInfo)member).IsStatic;
        var slot = Expression.Constant(isStatic ? 1 : 2);
        Expression target = member switch
        {
            PropertyInfo p => Expression.Property(isStatic ? null : Self(p.DeclaringType!, displayName), p),
            FieldInfo f => Expression.Field(isStatic ? null : Self(f.DeclaringType!, displayName), f),
            _ => throw new NotSupportedException(member.ToString()),
        };
        // Self is evaluated before the value is read, so a wrong self is reported first. Setters
        // push nothing and return 0.
        var body = Expression.Block(Expression.Assign(target, Read(target.Type, slot)), Expression.Constant(0));
        return Expression.Lambda<Invoker>(body, _values, _L, _argc).Compile();
    }

    /// <summary>Glue for one-dimensional array elements: get (self, index) or set (self, index, value).</summary>
    private Invoker BuildArrayElement(Type arrayType, bool set, string displayName)
    {
        // The index is used as read, with no shift from Lua's 1-based habit: index 0 is the first
        // element, and one out of range throws IndexOutOfRangeException.
        var element = Expression.ArrayAccess(Self(arrayType, displayName), Read(typeof(int), Expression.Constant(2)));
        Expression body = set
            ? Expression.Block(Expression.Assign(element, Read(arrayType.GetElementType()!, Expression.Constant(3))), Expression.Constant(0))
            : Expression.Block(Push(element.Type, element), Expression.Constant(1));
        return Expression.Lambda<Invoker>(body, _values, _L, _argc).Compile();
    }

    private Expression Self(Type type, string displayName)
    {
        // Unbox yields a reference into the box, so setting a field or calling a mutating method
        // changes the boxed struct itself. Convert would copy it, and the change would be lost.
        if (type.IsValueType)
            return Expression.Unbox(Expression.Call(_values, s_selfBox, _L, Expression.Constant(type), Expression.Constant(displayName)), type);
        return Expression.Call(_values, s_self.MakeGenericMethod(type), _L, Expression.Constant(displayName));
    }

    /// <summary>
    /// The common types have static readers that return them unboxed. Matching is exact, so an enum
    /// or int? takes the general path at the end.
    /// </summary>
    private Expression Read(Type type, Expression slot)
    {
        if (type == typeof(int))
            return Expression.Call(s_toInt32, _L, slot);
        if (type == typeof(double))
            return Expression.Call(s_toDouble, _L, slot);
        if (type == typeof(float))
            return Expression.Call(s_toSingle, _L, slot);
        if (type == typeof(long))
            return Expression.Call(s_toInt64, _L, slot);
        if (type == typeof(bool))
            return Expression.Call(s_toBoolean, _L, slot);
        if (type == typeof(string))
            return Expression.Call(s_toString, _L, slot);
        // Convert casts references and unboxes value types. A null result suits a reference type
        // or Nullable, but unboxing it to another value type throws.
        return Expression.Convert(Expression.Call(_values, s_convertTo, Expression.Constant(type, typeof(Type)), _L, slot), type);
    }

    /// <summary>
    /// The type argument is the declared type of the member, not the run-time type of its value,
    /// and passing a struct this way needs no box.
    /// </summary>
    private Expression Push(Type type, Expression value) =>
        Expression.Call(_values, s_push.MakeGenericMethod(type), _L, value);

    private static Expression DefaultOf(ParameterInfo p, Type type)
    {
        var value = p.DefaultValue;
        // Covers a null default, a struct's default, and an optional parameter with no recorded
        // value, which reflection reports as DBNull or Missing.
        if (value is null or DBNull or Missing)
            return Expression.Default(type);
        // Expression.Constant demands a value of exactly the stated kind, so a raw number is first
        // made an enum value. For int? n = 5 the constant is an int 5, then converted to int?.
        if (type.IsEnum)
            value = Enum.ToObject(type, value);
        else if (Nullable.GetUnderlyingType(type) is { } u)
            return Expression.Convert(Expression.Constant(Convert.ChangeType(value, u), u), type);
        return Expression.Constant(value, type);
    }
}

/// <summary>Glue compiled on first use.</summary>
internal sealed class GlueCell(Func<Invoker> compile)
{
    /// <summary>
    /// Stays null when compile throws, so the next use tries again.
    /// </summary>
    private Invoker? _invoke;

    /// <summary>
    /// There is no lock: two threads may both compile, but the delegates do the same work and
    /// either may be kept.
    /// </summary>
    public Invoker Invoke => _invoke ??= compile();
}
