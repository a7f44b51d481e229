namespace Vexal.Lua;

public sealed partial class LuaState
{
    // Returns false after switching the compiler off when the hot loop got no trace.
    private const string MachineCodeProbeSource = """
        if not jit or not jit.status() then return true end
        local n = 0
        for i = 1, 1000 do n = n + i end
        if require("jit.util").traceinfo(1) then return true end
        jit.off()
        jit.flush()
        return false
        """;

    /// <summary>
    /// Compiles one trace at once, so that the state's first machine-code area is placed while the
    /// address space near LuaJIT still has room (the area must lie within LuaJIT's jump range, which the
    /// runtime's own reservations crowd as threads start). When no area fits, the compiler is switched
    /// off: left on, it would fail, flush every trace and try again at every hot loop and call, running
    /// far slower than the interpreter.
    /// </summary>
    private void PlaceMachineCode()
    {
        Load(_main, System.Text.Encoding.UTF8.GetBytes(MachineCodeProbeSource), "=[jit probe]");
        bool interpreted = lua_pcall(_main, 0, 1, 0) == LuaStatus.Ok && lua_type(_main, -1) == LuaType.Boolean && lua_toboolean(_main, -1) == 0;
        lua_settop(_main, 0);
        if (interpreted)
            Debug.LogWarning("LuaJIT found no room for machine code within its jump range; scripts run interpreted in this state.");
    }
}
