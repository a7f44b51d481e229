/*
 * Types into a UIInput that has a right-to-left converter beside it and compares the resulting
 * code units and caret. The converter works out what was inserted since the last change, replaces
 * that run with its joined forms in visual order, and remembers the new text and caret. A frame
 * runs after the components are added and before anything is typed.
 */
using Vexal;
using Vexal.UI;
using static Vantor.Tests.ui.CodeUnits;

namespace Vantor.Tests.ui;

public sealed class RTLInputConverterTests : ShellTest
{
    private UIInput FieldWith<T>() where T : RTLInputConverter, new()
    {
        var node = new Scenode("Input");
        var input = node.AddComponent<UIInput>();
        node.AddComponent<T>();
        RunFrames(1);
        return input;
    }

    [Theory]
    [InlineData(typeof(RTLTextInput))]
    [InlineData(typeof(RTLTextInputTest))]
    public void A_letter_typed_into_an_empty_field_becomes_its_isolated_form_with_the_caret_after_it(Type type)
    {
        var node = new Scenode("Input");
        var input = node.AddComponent<UIInput>();
        var converter = (RTLInputConverter)node.AddComponent(type);
        RunFrames(1);

        input.Type("\u0628");

        Assert.Equal("FE8F", Hex(input.Value));
        Assert.Equal(1, input.CaretPosition);
        // The remembered text is the converted one, so the next change is compared with what the
        // field now shows.
        Assert.Equal(input.Value, converter.previousText);
        Assert.Equal(1, converter.previousCaretPosition);
    }

    [Fact]
    public void Each_typed_run_is_converted_as_a_unit_and_not_joined_with_its_neighbours()
    {
        var input = FieldWith<RTLTextInput>();
        input.Type("\u0628\u064A\u062A");
        Assert.Equal("FE96 FEF4 FE91", Hex(input.Value));
        // Joined to its neighbours this letter would take another form; FE8F is the isolated one.
        input.Type("\u0628");
        Assert.Equal("FE96 FEF4 FE91 FE8F", Hex(input.Value));
        Assert.Equal(4, input.CaretPosition);
    }

    [Fact]
    public void A_run_typed_in_the_middle_is_converted_in_place()
    {
        var input = FieldWith<RTLTextInput>();
        input.Type("ab");
        input.CaretPosition = 1;
        // Two letters merge into the single ligature FEFB, so the caret moves from 1 to 2 and not
        // to 3.
        input.Type("\u0644\u0627");
        Assert.Equal("0061 FEFB 0062", Hex(input.Value));
        Assert.Equal(2, input.CaretPosition);
    }

    [Fact]
    public void Latin_typing_and_deleting_convert_nothing()
    {
        var input = FieldWith<RTLTextInput>();
        input.Type("xa");
        Assert.Equal("xa", input.Value);
        // A same-length replacement is no insertion: the raw letter stays.
        input.Value = "\u0628a";
        Assert.Equal("\u0628a", input.Value);
        // Backspace removes the "a"; the text gets shorter, so the remaining raw letter is not
        // converted.
        input.Type("\b");
        Assert.Equal("\u0628", input.Value);
        Assert.Equal(1, input.CaretPosition);
    }

    [Fact]
    public void Without_a_field_the_component_does_nothing()
    {
        var converter = new Scenode("Bare").AddComponent<RTLTextInput>();
        RunFrames(1);
        Assert.Null(converter.uiInput);
        Assert.Empty(LogOf(LogType.Exception));
    }
}
