/*
 * Checks that functions subscribed from Lua run when UI widgets change, and with which values. The
 * constructor defines `noter`, which makes a function that records its label and arguments in
 * `seen`. Tests hand such functions to the bound subscription calls, change widgets from C#, and
 * compare `seen` in order.
 */
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.luahost;

public sealed class UIEventTests : LuaBehaviourTest
{
    /// <summary>
    /// Counting with `select("#", ...)` keeps nil arguments in the record, and the extra
    /// parentheses cut `select` down to one value per step.
    /// </summary>
    public UIEventTests() => Run("""
        seen = {}
        function noter(name) return function(...) local parts = { name } for i = 1, select("#", ...) do parts[#parts + 1] = tostring((select(i, ...))) end seen[#seen + 1] = table.concat(parts, " ") end end
        """);

    [Fact]
    public void Widget_changes_reach_every_subscribed_function_with_the_new_value()
    {
        var node = new Scenode("Form");
        var toggle = node.AddComponent<UIToggle>();
        var slider = node.AddComponent<UISlider>();
        var input = node.AddComponent<UIInput>();
        var list = node.AddComponent<UIPopupList>();
        list.AddItem("Gold", "g");
        list.AddItem("Silver", "s");
        RunFrames(1);
        Lua.SetGlobal("form", node.Transform);
        Run("""
            local UIEvent = Vantor.UIEvent
            UIEvent.AddUIToggleValueChange(form, noter("toggle"))
            UIEvent.AddUISliderOnValueChange(form, noter("slider"))
            UIEvent.AddUIInputOnValueChange(form, noter("change"))
            UIEvent.AddUIInputOnSubmit(form, noter("submit"))
            UIEvent.AddUIPopupListOnChange(form, noter("list"))
            UIEvent.AddUIPopupListOnChange(form, noter("list again"))
            """);

        // Flipping the value guarantees a change whatever the toggle starts with. The expected
        // text below is lowercased because Lua writes `true` where C# writes `True`.
        toggle.Value = !toggle.Value;
        slider.Value = 0.25f;
        input.Type("ab");
        input.Submit();
        // Both list functions run, in the order they subscribed, and get the item's text and its
        // data: `Silver` and `s`.
        list.Value = "Silver";

        Assert.Equal(
            [$"toggle {toggle.Value.ToString().ToLowerInvariant()}", "slider 0.25", "change ab", "submit ab", "list Silver s", "list again Silver s"],
            Table("seen").ToArray());
    }

    [Fact]
    public void An_object_without_the_widget_gets_no_subscriber_and_nothing_is_logged_while_a_failure_is_logged()
    {
        Lua.SetGlobal("bare", new Scenode("Bare").Transform);
        ClearLog();
        Run("Vantor.UIEvent.AddUISliderOnValueChange(bare, noter('slider'))");
        Assert.Empty(Log);

        // The failure is logged and does not reach Run as an exception. The logged function name
        // differs from the one called here.
        Run("Vantor.UIEvent.AddUIInputOnValueChange(nil, noter('change'))");
        Assert.Contains(LogOf(LogType.Error), m => m.StartsWith("function AddInputFieldOnValueChange is error: "));
    }

    [Fact]
    public void Each_input_setter_adds_a_subscription_so_the_newest_function_runs_once_per_call_made()
    {
        var node = new Scenode("Name");
        var input = node.AddComponent<UIInput>();
        var events = node.AddComponent<UIInputEvent>();
        Lua.SetGlobal("events", events);
        Run("""
            events:SetLuaOnChange(noter("old change"))
            events:SetLuaOnChange(noter("change"))
            events:SetLuaOnSubmit(noter("submit"))
            """);

        input.Type("x");
        input.Submit();

        // Two change setters leave two subscriptions, and both call the function stored last, so
        // one typed text records `change` twice and `old change` never.
        Assert.Equal(["change", "change", "submit"], Table("seen").ToArray());
    }
}
