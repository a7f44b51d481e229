/*
 * Tests static methods marked with LuaFastCall, which Lua calls through its FFI when the arguments
 * are numbers or booleans. FastMath supplies the methods, and FastCallTests binds it and runs
 * snippets against it. Results must match the ordinary binding, and a C# exception must surface as
 * a Lua error without spoiling later calls.
 */
namespace Vexal.Lua.Tests.Binding;

/// <summary>The C# side of the fast-call tests: marked static methods over numbers and booleans.</summary>
public static class FastMath
{
    /// <summary>
    /// The count is static and lives as long as the process, so the test compares the difference
    /// between two readings instead of a total.
    /// </summary>
    public static long Calls;

    [LuaFastCall] public static long Add(long a, int b) => a + b;

    [LuaFastCall] public static double Scale(double x, float k, bool negate) => negate ? -x * k : x * k;

    [LuaFastCall] public static bool IsEven(long n) => n % 2 == 0;

    [LuaFastCall] public static void Count() => Calls++;

    /// <summary>
    /// The exception type adds the parameter name to its message, so the tests look for the text
    /// with Contains.
    /// </summary>
    [LuaFastCall] public static long Checked(long n) => n >= 0 ? n : throw new ArgumentOutOfRangeException(nameof(n), "must not be negative");
}

public sealed class FastCallTests : IDisposable
{
    private readonly LuaState _lua = new();

    public FastCallTests() => _lua.BindClass(typeof(FastMath));

    private object? Eval(string code) => _lua.DoString("local F = Vexal.Lua.Tests.Binding.FastMath\n" + code, "=test")[0];

    /// <summary>
    /// The row reading the function's source proves that Add really is the fast wrapper; the other
    /// rows would pass through the ordinary binding too.
    /// </summary>
    [Theory]
    [InlineData("return F.Add(40, 2)", 42.0)]
    [InlineData("return F.Add(2.9, 1.9)", 3.0)]                      // cut to integers as the ordinary binding cuts them
    [InlineData("return F.Scale(2, 1.5, true)", -3.0)]
    [InlineData("return F.IsEven(4)", true)]
    [InlineData("return F.IsEven(3)", false)]
    [InlineData("local before = F.Calls F.Count() F.Count() return F.Calls - before", 2.0)]
    [InlineData("local s = 0 for i = 1, 1000 do s = F.Add(s, 1) end return s", 1000.0)] // hot enough to compile
    [InlineData("return debug.getinfo(F.Add, 'S').source", "=[fast call]")]
    public void Marked_methods_are_called_through_the_ffi_with_the_ordinary_results(string code, object expected) =>
        Assert.Equal(expected, Eval(code));

    [Theory]
    [InlineData("local r = F.Checked(-1)", "FastMath.Checked: must not be negative")]
    [InlineData("local r = F.Add({}, 2)", "bad argument #1 to 'FastMath.Add' (number expected, got table)")] // other types take the ordinary binding
    [InlineData("local r = F.IsEven('4')", "bad argument #1 to 'FastMath.IsEven' (number expected, got string)")]
    public void Failures_are_Lua_errors_at_the_script_line_and_the_state_runs_on(string code, string expected)
    {
        var e = Assert.Throws<LuaException>(() => Eval(code));
        Assert.StartsWith("test:2:", e.LuaMessage);
        Assert.Contains(expected, e.LuaMessage);
        Assert.Equal(5.0, Eval("return F.Checked(5)"));
        // Here the exception is caught inside Lua by pcall, whereas above it travelled out to C#.
        Assert.Equal(true, Eval("local ok, m = pcall(F.Checked, -2) return not ok and m:find('must not be negative') ~= nil"));
    }

    public void Dispose() => _lua.Dispose();
}
