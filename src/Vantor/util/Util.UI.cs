using Vexal;
using Vexal.Lua;
using Vexal.UI;

namespace Vantor;

public static partial class Util
{
    /// <summary>Adds a click handler to the UI listener of <paramref name="go"/> that calls <paramref name="luafuc"/> with no arguments; earlier handlers stay.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="go"/> is missing.</exception>
    public static void AddClick(Scenode go, LuaFunction luafuc)
    {
        ArgumentNullException.ThrowIfNull(luafuc);
        UIEventListener.Get(Present(go, nameof(AddClick))).onClick += _ => luafuc.Call();
    }

    /// <summary>Makes the UI listener's select handler of <paramref name="go"/> call <paramref name="luaFunc"/>(true) when it gains the focus and (false) when it loses it, replacing an earlier one.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="go"/> is missing.</exception>
    public static void SetInputOnFocusEvent(Scenode go, LuaFunction luaFunc)
    {
        ArgumentNullException.ThrowIfNull(luaFunc);
        UIEventListener.Get(Present(go, nameof(SetInputOnFocusEvent))).onSelect = (_, focused) => luaFunc.Call(focused);
    }

    /// <summary>Shows the button of <paramref name="btn"/> in its normal (true) or disabled (false) state at once; whether it reacts to input stays as it is. Nothing when <paramref name="btn"/> is missing.</summary>
    /// <exception cref="InvalidOperationException"><paramref name="btn"/> has no UIButton.</exception>
    public static void SetButtonState(Scenode? btn, bool isEnable)
    {
        if (btn == null)
            return;
        var button = btn.GetComponent<UIButton>()
            ?? throw new InvalidOperationException($"SetButtonState: \"{btn.Name}\" has no UIButton to show as {(isEnable ? "normal" : "disabled")}.");
        button.SetState(isEnable ? UIButtonState.Normal : UIButtonState.Disabled, immediate: true);
    }
}
