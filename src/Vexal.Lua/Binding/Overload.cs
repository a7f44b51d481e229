using System.Reflection;
using Vexal.Lua.Marshalling;

namespace Vexal.Lua.Binding;

/// <summary>Compiled glue for one method or constructor: reads its Lua arguments, calls it, pushes the results.</summary>
internal delegate int Invoker(LuaValues values, IntPtr L, int argc);

/// <summary>One callable overload as Lua sees it: which stack slots hold its arguments and which types they take.</summary>
internal sealed class Overload(MethodBase method, Type[] luaParameters, int firstArg, int required, bool hasParams, int resultCount, Func<Invoker> compile)
{
    public MethodBase Method { get; } = method;

    /// <summary>Types of the arguments the script passes (out parameters excluded), in order.</summary>
    public Type[] LuaParameters { get; } = luaParameters;

    /// <summary>Stack slot of the first argument (2 for instance members, where slot 1 is self).</summary>
    public int FirstArg { get; } = firstArg;

    public int Required { get; } = required;

    public bool HasParams { get; } = hasParams;

    /// <summary>How many values a successful call pushes.</summary>
    public int ResultCount { get; } = resultCount;

    private Invoker? _invoke;

    /// <summary>The glue, compiled on first use.</summary>
    public Invoker Invoke => _invoke ??= compile();

    public bool Accepts(int argCount) =>
        argCount >= Required && (HasParams || argCount <= LuaParameters.Length);

    /// <summary>How well the arguments fit (0: they do not); the sum of the per-argument fits.</summary>
    public int Score(LuaValues values, IntPtr L, int argCount)
    {
        int total = 1;
        int fixedCount = HasParams ? LuaParameters.Length - 1 : LuaParameters.Length;
        for (int i = 0; i < argCount; i++)
        {
            var type = i < fixedCount ? LuaParameters[i] : LuaParameters[^1].GetElementType()!;
            int score = values.Score(L, FirstArg + i, type);
            if (score == 0)
                return 0;
            total += score;
        }
        // A parameter list that matches exactly beats one that only fits through params or defaults.
        if (HasParams || argCount < LuaParameters.Length)
            total -= 1;
        return total;
    }

    public string Signature => $"{Method.Name}({string.Join(", ", LuaParameters.Select(p => p.Name))})";
}
