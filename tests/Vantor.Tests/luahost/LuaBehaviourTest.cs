using Vexal;
using Vexal.Lua;

namespace Vantor.Tests.luahost;

/// <summary>A Lua manager whose scripts reach scene objects through <see cref="LuaBehaviour"/>s.</summary>
public abstract class LuaBehaviourTest : LuaManagerTest
{
    protected LuaState Lua => Manager.Lua!;

    protected object? Run(string source) => Lua.DoString(source, "=test") is [var first, ..] ? first : null;

    protected LuaTable Table(string global) => (LuaTable)Global(global)!;

    /// <summary>An object with a <see cref="LuaBehaviour"/>, exposed to the scripts as the global <paramref name="global"/>.</summary>
    protected LuaBehaviour Binding(string objectName, string global = "binding")
    {
        var binding = new Scenode(objectName).AddComponent<LuaBehaviour>();
        Lua.SetGlobal(global, binding);
        return binding;
    }
}
