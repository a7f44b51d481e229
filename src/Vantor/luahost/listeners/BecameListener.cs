using Vexal;
using Vexal.Lua;

namespace Vantor;

/// <summary>Calls the bound table's "OnBecameVisible" / "OnBecameInvisible" when the object's renderer is first seen by a camera / no longer seen by any.</summary>
public sealed class BecameListener : Behaviour
{
    private LuaTable? m_luaTable;

    public void SetLuaTable(LuaTable? luaTable) => m_luaTable = luaTable;

    private void OnBecameVisible() => ScriptTableCalls.Call(m_luaTable, "OnBecameVisible");

    private void OnBecameInvisible() => ScriptTableCalls.Call(m_luaTable, "OnBecameInvisible");
}
