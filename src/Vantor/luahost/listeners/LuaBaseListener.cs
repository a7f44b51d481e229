using Vexal;
using Vexal.Lua;

namespace Vantor;

/// <summary>Calls the bound table's "Update" each frame.</summary>
public sealed class LuaBaseListener : Behaviour
{
    private LuaTable? m_luaTable;

    public void SetLuaTable(LuaTable? luaTable) => m_luaTable = luaTable;

    protected override void Update() => ScriptTableCalls.Call(m_luaTable, "Update");
}
