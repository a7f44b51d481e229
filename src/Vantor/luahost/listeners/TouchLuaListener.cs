using System.Numerics;
using Vexal;
using Vexal.Lua;

namespace Vantor;

/// <summary>
/// Forwards the pointer to the bound table each frame: "Update", then the first touch's phase (or,
/// without touches, the primary mouse button) as "OnTouchBegan", "OnTouchMoved" (with the time the
/// press has been held), "OnTouchStationary", "OnTouchEnded" or "OnTouchCanceled"; and the UI
/// toolkit's clicks and drag-overs on the object as "OnClick" and "OnDragOver". Each call gets the
/// screen position (x, y in pixels, z 0) and a time.
/// </summary>
public sealed class TouchLuaListener : Behaviour
{
    private LuaTable? m_luaTable;

    /// <summary>Seconds the current touch or press has been moving or held.</summary>
    public float dragTime;

    public void SetLuaTable(LuaTable? luaTable) => m_luaTable = luaTable;

    public void ResetDragingTime() => dragTime = 0;

    /// <summary>Calls the bound table's <paramref name="func"/> with (table, <paramref name="ve"/>, <paramref name="dragTime"/>) when it has one.</summary>
    public void CallLuaTableMethod(string func, Vector3 ve, float dragTime) => ScriptTableCalls.Call(m_luaTable, func, ve, dragTime);

    protected override void Update()
    {
        CallLuaTableMethod("Update", Vector3.Zero, 0);
        if (Input.TouchCount > 0)
            ForwardTouch(Input.GetTouch(0));
        else
            ForwardMouse();
    }

    private void ForwardMouse()
    {
        var position = new Vector3(Input.MousePosition, 0);
        if (Input.GetMouseButtonDown(0))
        {
            dragTime = 0;
            CallLuaTableMethod("OnTouchBegan", position, 0);
        }
        else if (Input.GetMouseButtonUp(0))
        {
            CallLuaTableMethod("OnTouchEnded", position, 0);
        }
        else if (Input.GetMouseButton(0))
        {
            dragTime += Time.DeltaTime;
            CallLuaTableMethod("OnTouchMoved", position, dragTime);
        }
    }

    private void ForwardTouch(Touch touch)
    {
        var position = new Vector3(touch.Position, 0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                dragTime = 0;
                CallLuaTableMethod("OnTouchBegan", position, 0);
                break;
            case TouchPhase.Moved:
                dragTime += Time.DeltaTime;
                CallLuaTableMethod("OnTouchMoved", position, dragTime);
                break;
            case TouchPhase.Canceled:
                CallLuaTableMethod("OnTouchCanceled", position, 0);
                break;
            case TouchPhase.Stationary:
                CallLuaTableMethod("OnTouchStationary", position, 0);
                break;
            case TouchPhase.Ended:
                CallLuaTableMethod("OnTouchEnded", position, 0);
                break;
        }
    }

    private void OnClick() => CallLuaTableMethod("OnClick", Vector3.Zero, 0);

    private void OnDragOver() => CallLuaTableMethod("OnDragOver", Vector3.Zero, 0);
}
