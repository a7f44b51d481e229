/*
 * Runs the label and input components against a live Lua state and checks what crosses the border
 * in both directions. Small scripts store their arguments in Lua globals, which the tests read
 * back through Global or DoString. The scripts must be loaded before the component is activated or
 * the callback is fetched by name.
 */
using Vantor.Tests.luahost;
using Vexal;
using Vexal.UI;
using static Vantor.Tests.ui.CodeUnits;

namespace Vantor.Tests.ui;

public sealed class LuaCallingRtlComponentsTests : LuaManagerTest
{
    [Fact]
    public void ArabicLabel_hands_its_label_and_language_to_the_hall_scripts_when_created()
    {
        Manager.Lua!.DoString("""
            HallManager = { SetLabelToArabic = function(label, id) seenLabel, seenId = label, id end }
            """);
        var node = new Scenode("Label");
        // Kept inactive so that LanguageID is set before activation triggers the call into
        // HallManager.
        node.SetActive(false);
        var label = node.AddComponent<UILabel>();
        node.AddComponent<ArabicLabel>().LanguageID = 5;
        node.SetActive(true);

        Assert.Same(label, Global("seenLabel"));
        // The integer 5 comes back from Lua as a double.
        Assert.Equal(5.0, Global("seenId"));
    }

    [Fact]
    public void RTLTextInput_calls_its_callback_once_per_change_with_the_converted_value_and_the_field()
    {
        var lua = Manager.Lua!;
        lua.DoString("""
            calls = {}
            function OnTyped(value, field) calls[#calls + 1] = value; seenField = field end
            function Count() return #calls end
            """);
        var node = new Scenode("Input");
        var input = node.AddComponent<UIInput>();
        var rtl = node.AddComponent<RTLTextInput>();
        rtl.SetCallBack(lua.GetFunction("OnTyped"));
        RunFrames(1);

        input.Type("\u0628");
        input.Type("a");

        // The converter writes the converted text back into the field, and that write must not
        // count as a further change.
        Assert.Equal(2.0, lua.DoString("return Count()")[0]);
        Assert.Equal("FE8F", Hex((string)lua.DoString("return calls[1]")[0]!));
        Assert.Equal("FE8F 0061", Hex((string)lua.DoString("return calls[2]")[0]!));
        Assert.Same(input, Global("seenField"));
    }

    [Fact]
    public void A_replaced_callback_is_released_and_a_failing_one_is_logged()
    {
        var lua = Manager.Lua!;
        lua.DoString("""
            function Quiet() end
            function Broken() error("callback exploded") end
            """);
        var node = new Scenode("Input");
        var input = node.AddComponent<UIInput>();
        var rtl = node.AddComponent<RTLTextInput>();
        // The handle is kept to see that replacing the callback releases the old function.
        var quiet = lua.GetFunction("Quiet")!;
        rtl.SetCallBack(quiet);
        rtl.SetCallBack(lua.GetFunction("Broken"));
        Assert.True(quiet.IsReleased);
        RunFrames(1);

        input.Type("\u0628");

        // The error in the callback does not undo the conversion; it is logged with the node's
        // name.
        Assert.Equal("FE8F", Hex(input.Value));
        Assert.Contains(LogOf(LogType.Error), m => m.Contains("callback exploded") && m.Contains("\"Input\""));
    }
}
