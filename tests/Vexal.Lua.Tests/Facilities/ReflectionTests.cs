/*
 * Lets a Lua script use a class whose members are private, through LuaReflection, and checks the
 * Lua debugger's output. The script finds the type by its full name, obtains constructor, field,
 * property and method handles from it, and calls them with the target object first. LuaOut boxes
 * carry out and ref arguments, since Lua passes numbers by value.
 */
namespace Vexal.Lua.Tests.Facilities;

/// <summary>A class the binding does not expose, with members scripts can only reach by name.</summary>
internal sealed class HiddenCounter
{
    private int _count;

    private HiddenCounter(int start) => _count = start;

    private int Doubled => _count * 2;

    private static string Describe(int n) => $"counter of {n}";

    /// <summary>
    /// The out value is set even on failure: with a count of 5, taking 7 gives left = -2, returns
    /// false and keeps the count at 5.
    /// </summary>
    private bool TryTake(int amount, out int left)
    {
        left = _count - amount;
        if (left < 0)
            return false;
        _count = left;
        return true;
    }

    /// <summary>
    /// The right-hand tuple is read in full before either target is written, so no temporary is
    /// needed.
    /// </summary>
    private void Swap(ref int other) => (_count, other) = (other, _count);
}

public sealed class ReflectionTests : ScriptFixture
{
    [Fact]
    public void A_script_reaches_constructors_fields_properties_methods_and_out_parameters_by_name()
    {
        // The count starts at 5 and is set to 7, so Doubled is 14. Taking 3 leaves 4, and Swap
        // with a box holding 10 leaves 4 in the box and 10 in the field. Describe is static, so
        // its target is nil.
        var r = Lua.DoString("""
            local R = Vexal.Lua.LuaReflection
            local t = R.FindType("Vexal.Lua.Tests.Facilities.HiddenCounter")
            local int = System.Type.GetType("System.Int32")
            local counter = R.GetConstructor(t, int):Call(5)
            local count = R.GetField(t, "_count")
            local before = count:Get(counter)
            count:Set(counter, 7)
            local doubled = R.GetProperty(t, "Doubled"):Get(counter)
            local left = Vexal.Lua.LuaOut()
            local took = R.GetMethod(t, "TryTake"):Call(counter, 3, left)
            local other = Vexal.Lua.LuaOut(10)
            R.GetMethod(t, "Swap"):Call(counter, other)
            return before, doubled, took, left.Value, other.Value, count:Get(counter), R.GetMethod(t, "Describe"):Call(nil, 2)
            """);
        Assert.Equal(new object?[] { 5.0, 14.0, true, 4.0, 4.0, 10.0, "counter of 2" }, r);
    }

    [Fact]
    public void A_missing_member_is_a_script_error_naming_it_and_the_debugger_logs_formatted_lines()
    {
        var e = Assert.Throws<LuaException>(() => Lua.DoString("""
            local t = Vexal.Lua.LuaReflection.FindType("Vexal.Lua.Tests.Facilities.HiddenCounter")
            Vexal.Lua.LuaReflection.GetField(t, "nothing")
            """));
        Assert.Contains("has no field nothing", e.Message);

        // The capture must exist before the script logs, as it holds only messages raised after it
        // subscribes.
        using var log = new LogCapture();
        // Enabled is switched back on at the end so that the setting does not silence later
        // output.
        Lua.DoString("""
            Vexal.Lua.Debugger.Log("score {0} of {1}", 3, 5)
            Vexal.Lua.Debugger.Enabled = false
            Vexal.Lua.Debugger.Log("hidden")
            Vexal.Lua.Debugger.Enabled = true
            isNull = System.DBNull.Value ~= nil
            """);
        Assert.Contains("[Lua] score 3 of 5", log.Messages);
        Assert.DoesNotContain(log.Messages, l => l.Contains("hidden"));
        Assert.Equal(true, Lua.GetGlobal("isNull"));
    }
}
