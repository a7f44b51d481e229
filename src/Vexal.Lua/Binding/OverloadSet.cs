using Vexal.Lua.Marshalling;

namespace Vexal.Lua.Binding;

/// <summary>
/// All overloads of one member name as one Lua function: it picks the overload by argument count and
/// types (the best fit wins; two equally good fits are an error naming both). With a
/// <paramref name="fixedArity"/> (every overload takes exactly that many values) the Lua wrapper always
/// passes that many, so the count needs neither reading nor checking.
/// </summary>
internal sealed class OverloadSet(string displayName, LuaValues values, Overload[] overloads, int fixedArity)
{
    public string DisplayName { get; } = displayName;

    // Called from native code through the dispatcher for every bound member call: compiled optimized
    // at once, so that calls do not run through unoptimized code while tiering catches up.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public int Call(IntPtr L)
    {
        int argc = fixedArity >= 0 ? fixedArity : lua_gettop(L);
        var chosen = overloads.Length > 1 ? Choose(L, argc) : fixedArity >= 0 ? overloads[0] : Single(argc);
        try
        {
            return chosen.Invoke(values, L, argc);
        }
        catch (Exception e) when (e is not LuaBindingException and not LuaException)
        {
            throw Named(e);
        }
    }

    /// <summary>The failure with the member named (kept out of <see cref="Call"/>, whose frame then stays small).</summary>
    private LuaBindingException Named(Exception e) => e is LuaArgumentException argument
        ? new LuaBindingException($"bad argument #{argument.Index} to '{DisplayName}' ({argument.Detail})", e)
        : new LuaBindingException($"{DisplayName}: {e.Message}", e);

    private Overload Single(int argc)
    {
        var only = overloads[0];
        int given = argc - only.FirstArg + 1;
        if (!only.Accepts(given))
            throw new LuaBindingException($"{DisplayName} takes {Describe(only)}, got {Math.Max(0, given)} argument(s)");
        return only;
    }

    private Overload Choose(IntPtr L, int argc)
    {
        Overload? best = null, tie = null;
        int bestScore = 0;
        foreach (var overload in overloads)
        {
            int given = argc - overload.FirstArg + 1;
            if (!overload.Accepts(given))
                continue;
            int score = overload.Score(values, L, given);
            if (score > bestScore)
            {
                best = overload;
                tie = null;
                bestScore = score;
            }
            else if (score == bestScore && score > 0)
                tie = overload;
        }
        if (best is null)
            throw new LuaBindingException($"no overload of {DisplayName} takes ({DescribeArguments(L, argc)}); there are: {string.Join("; ", overloads.Select(o => o.Signature))}");
        if (tie is not null)
            throw new LuaBindingException($"the call of {DisplayName} with ({DescribeArguments(L, argc)}) is ambiguous between {best.Signature} and {tie.Signature}; pass arguments that fit one of them only");
        return best;
    }

    private string DescribeArguments(IntPtr L, int argc) =>
        string.Join(", ", Enumerable.Range(1, argc).Select(i => values.DescribeAt(L, i)));

    private static string Describe(Overload o) =>
        o.HasParams ? $"at least {o.Required} argument(s)"
        : o.Required == o.LuaParameters.Length ? $"{o.Required} argument(s)"
        : $"{o.Required} to {o.LuaParameters.Length} arguments";
}

/// <summary>A failed call of a bound member, with the member named; becomes a Lua error at the script's line.</summary>
internal sealed class LuaBindingException(string message, Exception? inner = null) : Exception(message, inner);
