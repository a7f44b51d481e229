/*
 * Links a UIInput to two Lua functions that this component owns and disposes. Awake must find the
 * field before a setter runs, because the setters subscribe through Field, which throws without
 * one. The subscriptions read the kept function only when the event fires, so older ones also call
 * the newest function.
 */
using Vexal;
using Vexal.Lua;
using Vexal.UI;

namespace Vantor;

/// <summary>
/// Forwards the submits and text changes of the object's input field to kept script functions, called
/// without arguments. Each setter replaces the kept function and adds one more subscription.
/// </summary>
public sealed class UIInputEvent : Behaviour
{
    private UIInput? _sign;
    private LuaTable? m_luaTable;
    private LuaFunction? m_luaOnSubmitFuc;
    private LuaFunction? m_luaOnChangeFuc;

    public LuaTable? LuaTable => m_luaTable;

    protected override void Awake() => _sign = GetComponent<UIInput>();

    public void SetLuaTable(LuaTable? lt) => m_luaTable = lt;

    /// <summary>
    /// Subscriptions add up: after two calls, one submit runs the current function twice.
    /// </summary>
    public void SetLuaOnSubmit(LuaFunction? func)
    {
        Replace(ref m_luaOnSubmitFuc, func);
        AddSubmitEvent();
    }

    public void SetLuaOnChange(LuaFunction? func)
    {
        Replace(ref m_luaOnChangeFuc, func);
        AddChangetEvent();
    }

    public void OnSubmitEvent() => m_luaOnSubmitFuc?.Call();

    public void OnChangeEvent() => m_luaOnChangeFuc?.Call();

    public void AddSubmitEvent() => Field().onSubmit.Add(_ => OnSubmitEvent());

    public void AddChangetEvent() => Field().onChange.Add(_ => OnChangeEvent());

    /// <summary>
    /// Clearing the fields also turns any later event into a no-op through the null checks.
    /// </summary>
    protected override void OnDestroy()
    {
        Replace(ref m_luaOnSubmitFuc, null);
        Replace(ref m_luaOnChangeFuc, null);
    }

    private UIInput Field() => _sign != null ? _sign
        : throw new InvalidOperationException($"UIInputEvent on \"{Name}\" found no UIInput on its object; add the input field before this component.");

    private static void Replace(ref LuaFunction? kept, LuaFunction? func)
    {
        // Setting the same function again must not dispose it, since it stays in use.
        if (!ReferenceEquals(kept, func))
            kept?.Dispose();
        kept = func;
    }
}
