/*
 * Passes physics messages from the engine to a Lua table through two gates, ForwardCollision and
 * ForwardTrigger. Each message method hands its own name and argument to one gate, which tests its
 * flag at that moment, so a setter takes effect from the next message. The 3D and 2D variants
 * share a gate, and the script tells them apart by function name. The table and the flags are
 * independent fields, so the setters may run in any order.
 */
using Vexal;
using Vexal.Lua;

namespace Vantor;

/// <summary>
/// Forwards the object's collisions and triggers, 3D and 2D, to the bound table ("OnCollisionEnter"
/// with the collision, "OnTriggerEnter" with the other collider, and so on), each kind while its flag
/// is on, and a per-frame "Update" once enabled.
/// </summary>
public sealed class LuaCollideListener : Behaviour
{
    private LuaTable? m_luaTable;
    /// <summary>
    /// Both forwarding flags start on, while the per-frame call stays off until
    /// SetUpdateEnable(true).
    /// </summary>
    private bool m_bCallLuaCollision = true;
    private bool m_bCallLuaTrigger = true;
    private bool m_bCanUpdate;

    public void SetLuaTable(LuaTable? luaTable) => m_luaTable = luaTable;

    public void SetUpdateEnable(bool bUpdate) => m_bCanUpdate = bUpdate;

    public void SetCallLuaCollision(bool CallLuaCollision) => m_bCallLuaCollision = CallLuaCollision;

    public void SetCallLuaTrigger(bool CallLuaTrigger) => m_bCallLuaTrigger = CallLuaTrigger;

    protected override void Update()
    {
        // The brackets make an argument list holding one null, where a bare null could be taken as
        // the list itself.
        if (m_bCanUpdate)
            ScriptTableCalls.Call(m_luaTable, "Update", [null]);
    }

    private void OnCollisionEnter(Collision collision) => ForwardCollision("OnCollisionEnter", collision);
    private void OnCollisionStay(Collision collision) => ForwardCollision("OnCollisionStay", collision);
    private void OnCollisionExit(Collision collision) => ForwardCollision("OnCollisionExit", collision);
    private void OnTriggerEnter(Collider other) => ForwardTrigger("OnTriggerEnter", other);
    private void OnTriggerStay(Collider other) => ForwardTrigger("OnTriggerStay", other);
    private void OnTriggerExit(Collider other) => ForwardTrigger("OnTriggerExit", other);
    private void OnCollisionEnter2D(Collision2D collision) => ForwardCollision("OnCollisionEnter2D", collision);
    private void OnCollisionStay2D(Collision2D collision) => ForwardCollision("OnCollisionStay2D", collision);
    private void OnCollisionExit2D(Collision2D collision) => ForwardCollision("OnCollisionExit2D", collision);
    private void OnTriggerEnter2D(Collider2D other) => ForwardTrigger("OnTriggerEnter2D", other);
    private void OnTriggerStay2D(Collider2D other) => ForwardTrigger("OnTriggerStay2D", other);
    private void OnTriggerExit2D(Collider2D other) => ForwardTrigger("OnTriggerExit2D", other);

    /// <summary>
    /// Typed as object so that Collision and Collision2D both fit; one flag therefore silences all
    /// six collision names.
    /// </summary>
    private void ForwardCollision(string name, object collision)
    {
        if (m_bCallLuaCollision)
            ScriptTableCalls.Call(m_luaTable, name, collision);
    }

    private void ForwardTrigger(string name, object other)
    {
        if (m_bCallLuaTrigger)
            ScriptTableCalls.Call(m_luaTable, name, other);
    }
}
