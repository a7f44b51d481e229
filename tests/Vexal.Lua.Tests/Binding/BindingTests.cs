/*
 * Exercises the reflection binding between Lua and C# with the Sample class, an enum and the
 * numeric vector types. The constructor binds the types, then tests run short chunks and compare
 * the first result, or check the text and position of the error. Other tests pass objects and
 * functions across in both directions and check that identity survives. Lua numbers come back as
 * double, so expected values are written as 3.0 and the like even where the C# member returns an
 * int.
 */
using System.Numerics;

namespace Vexal.Lua.Tests.Binding;

public sealed class BindingTests : IDisposable
{
    private readonly LuaState _lua = new();

    /// <summary>
    /// Binding comes first because the scripts reach these types by their full names as soon as
    /// they run.
    /// </summary>
    public BindingTests()
    {
        _lua.BindClass(typeof(Sample));
        _lua.BindClass(typeof(Shade));
        _lua.BindClass(typeof(Vector3));
        _lua.BindClass(typeof(Quaternion));
    }

    /// <summary>
    /// The leading = makes Lua use the chunk name as it stands, so errors begin with "test:" and
    /// the line. Further results are dropped; a test that needs the second one uses select.
    /// </summary>
    private object? Eval(string code) => _lua.DoString(code, "=test")[0];

    /// <summary>
    /// S stands for the full name of Sample and is expanded before the run. Replace is
    /// case-sensitive, so the local s is untouched, but a snippet must not contain "S." or "S(" in
    /// any other sense. An out parameter follows the return value as an extra result: TryHalve(7)
    /// gives false, then 3. Bound lists keep their zero-based index, so l[1] is "b". The Ages row
    /// adds 3 + 5 from the loop and 5 from the lookup, making 13.
    /// </summary>
    [Theory]
    [InlineData("return S.Pick(3)", "int")]
    [InlineData("return S.Pick(3.5)", "double")]
    [InlineData("return S.Pick('x')", "string")]
    [InlineData("return S.Pick(S())", "Sample")]
    [InlineData("return S.Pick('x', 2)", "object+int")]
    [InlineData("return S.Sum()", 0.0)]
    [InlineData("return S.Sum(1, 2, 3)", 6.0)]
    [InlineData("return S.Greet('ann')", "hello ann")]
    [InlineData("return S.Greet('ann', 'hi')", "hi ann")]
    [InlineData("return select(2, S.TryHalve(7))", 3.0)]
    [InlineData("return tostring(S.TryHalve(8))", "true")]
    [InlineData("return S.Bytes('a\\0b')", "b\0a")]
    [InlineData("return S.Apply(function(x) return x * 10 end, 4)", 40.0)]
    [InlineData("return S.Total({1.5, 2.5})", 4.0)]
    [InlineData("return S('n').Name", "n")]
    [InlineData("local s = S() s.Count = 4 s.Name = 'z' return s.Name .. s.Count", "z4")]
    [InlineData("local s = S() s.Shade = Shade.Dark return s.Shade", 2.0)]
    [InlineData("local s = S() s.Shade = 'Light' return s.Shade", 1.0)]
    [InlineData("local s = S() return s == s:Self()", true)]
    [InlineData("local l = S.Names() return #l .. l[1] .. l.Count", "3b3")]
    [InlineData("local out = '' for i, v in S.Names():Each() do out = out .. i .. v end return out", "0a1b2c")]
    [InlineData("local out = 0 for k, v in S.Ages():Each() do out = out + v end return out + S.Ages()['bob']", 13.0)]
    [InlineData("return S.Call(function(s, text) s.Name = text end, S())", "called")]
    public void Calls_reach_the_right_member(string code, object expected) =>
        Assert.Equal(expected, Eval(code.Replace("S.", "Vexal.Lua.Tests.Binding.Sample.").Replace("S(", "Vexal.Lua.Tests.Binding.Sample(").Replace("Shade.", "Vexal.Lua.Tests.Binding.Shade.")));

    /// <summary>
    /// Ambiguous(1, 2) fails because whole numbers suit both parameter orders equally well. The
    /// Raise row uses a dot, so 'x' is taken as self.
    /// </summary>
    [Theory]
    [InlineData("local r = S.Ambiguous(1, 2)", "ambiguous between Ambiguous(Int64, Double) and Ambiguous(Double, Int64)")]
    [InlineData("local r = S.Pick(true)", "no overload of Sample.Pick takes (boolean)")]
    [InlineData("local r = S.Greet(1, 2, 3)", "Sample.Greet takes 1 to 2 arguments, got 3")]
    [InlineData("local r = S.Greet({})", "bad argument #1 to 'Sample.Greet' (string expected, got table)")]
    [InlineData("local r = S.Fail('broken')", "Sample.Fail: broken")]
    [InlineData("local r = S().Nope", "'Nope' is not a member of Sample")]
    [InlineData("local r = S.Nope", "'Nope' is not a static member of Sample")]
    [InlineData("local s = S() s.Count = 'x'", "bad value for 'Sample.Count' (number expected, got string)")]
    [InlineData("local s = S() s.Raise('x', 'y')", "Sample expected as self, got string; call instance members with ':'")]
    public void Mistakes_are_clear_Lua_errors_at_the_script_line(string code, string expected)
    {
        var script = code.Replace("S.", "Vexal.Lua.Tests.Binding.Sample.").Replace("S(", "Vexal.Lua.Tests.Binding.Sample(");
        var e = Assert.Throws<LuaException>(() => _lua.DoString(script, "=test"));
        // The error must point at the script's own line, not at the binding.
        Assert.StartsWith("test:1:", e.LuaMessage);
        Assert.Contains(expected, e.LuaMessage);
        // A further chunk shows that the failed call left the Lua state usable.
        Assert.Equal(2.0, Eval("return 1 + 1"));
    }

    /// <summary>
    /// Remove receives the same Lua function as Add and has to find the handler made for it. If
    /// each crossing produced an unrelated delegate, the second Raise would still reach the script
    /// and seen would hold two entries.
    /// </summary>
    [Fact]
    public void Events_take_Lua_handlers_added_and_removed()
    {
        var sample = new Sample();
        _lua.SetGlobal("sample", sample);
        _lua.DoString("""
            seen = {}
            handler = function(v) seen[#seen + 1] = v end
            sample.Changed:Add(handler)
            sample:Raise('one')
            sample.Changed:Remove(handler)
            sample:Raise('two')
            """);
        Assert.Equal(new object?[] { "one" }, ((LuaTable)_lua.GetGlobal("seen")!).ToArray());
    }

    [Fact]
    public void Vectors_have_operators_and_fields()
    {
        // Step by step: the sum is (1, 3, 5), times 1.5 and 2 is (3, 9, 15), minus (3, 3, 6) is
        // (0, 6, 9). V() adds the zero vector.
        Assert.Equal(new Vector3(0, 6, 9), Eval("local V = System.Numerics.Vector3 return (V(1, 2, 3) + V(0, 1, 2)) * 1.5 * 2 - V(3, 3, 6) + V()"));
        Assert.Equal(new Vector3(2, 4, 6), Eval("local V = System.Numerics.Vector3 return 2 * V(1, 2, 3)"));
        // Vector3 is a value type, so the write to a.X must reach the value Lua holds and not a
        // temporary copy.
        Assert.Equal(true, Eval("local V = System.Numerics.Vector3 local a = V(1, 2, 3) a.X = 5 return a == V(5, 2, 3) and -a == V(-5, -2, -3)"));
        Assert.Equal(1.0, Eval("local Q = System.Numerics.Quaternion return Q.Identity.W"));
        Assert.Equal(14.0, Eval("local V = System.Numerics.Vector3 return V.Dot(V(1, 2, 3), V(1, 2, 3))"));
    }

    [Fact]
    public void Delegates_from_Lua_go_back_as_the_same_function()
    {
        _lua.DoString("f = function(x) return x end");
        var f = (LuaFunction)_lua.GetGlobal("f")!;
        var d = f.ToDelegate<Func<int, int>>();
        Assert.Equal(7, d(7));
        _lua.SetGlobal("d", d);
        // Lua compares functions by identity, so this holds only if the delegate is turned back
        // into the function it was made from, not wrapped in a new one.
        Assert.Equal(true, Eval("return d == f"));
    }

    public void Dispose() => _lua.Dispose();
}
