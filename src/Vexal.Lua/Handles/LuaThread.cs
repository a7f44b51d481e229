/*
 * Gives a pinned coroutine its own handle type; LuaRef does the pinning and release.
 */
namespace Vexal.Lua;

/// <summary>A pinned Lua coroutine.</summary>
public sealed class LuaThread : LuaRef
{
    internal LuaThread(LuaState state, int reference) : base(state, reference)
    {
    }

    public override string ToString() => "Lua thread";
}
