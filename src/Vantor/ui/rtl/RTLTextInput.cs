using Vexal;
using Vexal.Lua;
using Vexal.UI;

namespace Vantor;

/// <summary>
/// Converts Arabic or Persian text as it is typed into its field (see <see cref="RTLInputConverter"/>)
/// and, after every change, calls the scripts' callback with the field's value and the field.
/// </summary>
public sealed class RTLTextInput : RTLInputConverter
{
    /// <summary>Kept for the scripts; the component does not read it.</summary>
    public bool isToALB;

    private LuaFunction? callback;

    /// <summary>Sets the Lua function called after every change of the field; the previous one is released.</summary>
    public void SetCallBack(LuaFunction? callback)
    {
        if (this.callback is { } old && !ReferenceEquals(old, callback))
            old.Dispose();
        this.callback = callback;
    }

    protected override void OnChanged(UIInput field)
    {
        if (callback is null || callback.IsReleased)
            return;
        try
        {
            callback.Call(field.Value, field);
        }
        catch (LuaException e)
        {
            Debug.LogError($"The change callback of the input field \"{field.Name}\" failed: {e.Message}");
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SetCallBack(null);
    }
}
