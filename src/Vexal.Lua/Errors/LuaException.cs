namespace Vexal.Lua;

/// <summary>A Lua error that reached C#: the Lua message and the Lua traceback at the point of failure.</summary>
public class LuaException : Exception
{
    public LuaException(string luaMessage, string luaTraceback, Exception? inner = null)
        : base(luaMessage, inner)
    {
        LuaMessage = luaMessage;
        LuaTraceback = luaTraceback;
    }

    /// <summary>The error value as Lua gave it (with its "chunk:line:" position when Lua added one).</summary>
    public string LuaMessage { get; }

    /// <summary>The Lua stack at the failure ("stack traceback:" and its lines); empty for load errors.</summary>
    public string LuaTraceback { get; }

    public override string ToString() =>
        LuaTraceback.Length == 0 ? $"{GetType().FullName}: {LuaMessage}" : $"{GetType().FullName}: {LuaMessage}\n{LuaTraceback}\n{base.StackTrace}";
}

/// <summary>A chunk that does not compile.</summary>
public sealed class LuaSyntaxException(string luaMessage) : LuaException(luaMessage, "");

/// <summary>Use of a Lua state, or of a handle into one, after the state was closed.</summary>
public sealed class LuaStateClosedException()
    : InvalidOperationException("The Lua state has been closed; nothing can run in it any more. Create a new LuaState.");
