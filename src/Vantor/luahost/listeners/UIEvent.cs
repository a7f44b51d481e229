using Vexal;
using Vexal.Lua;
using Vexal.UI;

namespace Vantor;

/// <summary>
/// Subscribes script functions to the value changes and submits of an object's UI widgets. Each call
/// adds one more subscriber; an object without the widget gets none. Failures are logged, not thrown.
/// </summary>
public static class UIEvent
{
    /// <summary>func(value) on each change of the object's toggle.</summary>
    public static void AddUIToggleValueChange(Transform tf, LuaFunction func) =>
        Subscribe<UIToggle>("AddUIToggleValueChange", tf, toggle => toggle.onChange.Add(value => func.Call(value)));

    /// <summary>func(value, 0 to 1) on each change of the object's slider.</summary>
    public static void AddUISliderOnValueChange(Transform tf, LuaFunction func) =>
        Subscribe<UISlider>("AddUISliderOnValueChange", tf, slider => slider.onChange.Add(value => func.Call(value)));

    /// <summary>func(text) on each text change of the object's input field.</summary>
    public static void AddUIInputOnValueChange(Transform tf, LuaFunction func) =>
        Subscribe<UIInput>("AddInputFieldOnValueChange", tf, input => input.onChange.Add(text => func.Call(text)));

    /// <summary>func(text) on each submit of the object's input field.</summary>
    public static void AddUIInputOnSubmit(Transform tf, LuaFunction func) =>
        Subscribe<UIInput>("AddUIInputOnSubmit", tf, input => input.onSubmit.Add(text => func.Call(text)));

    /// <summary>func(selected text, the item's data value) on each selection change of the object's pop-up list.</summary>
    public static void AddUIPopupListOnChange(Transform tf, LuaFunction func) =>
        Subscribe<UIPopupList>("AddUIPopupListOnChange", tf, list => list.onChange.Add(choice => func.Call(choice.Item, choice.Data)));

    private static void Subscribe<TWidget>(string operation, Transform tf, Action<TWidget> subscribe) where TWidget : Component
    {
        try
        {
            ArgumentNullException.ThrowIfNull(tf);
            var widget = tf.GetComponent<TWidget>();
            if (widget != null)
                subscribe(widget);
        }
        catch (Exception e)
        {
            Debug.LogError("function " + operation + " is error: " + e.Message);
        }
    }
}
