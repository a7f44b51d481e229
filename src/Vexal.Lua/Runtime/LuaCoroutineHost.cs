namespace Vexal.Lua;

/// <summary>A plain component to host the wait bridge's tasks when no other component does.</summary>
public sealed class LuaCoroutineHost : Behaviour;
