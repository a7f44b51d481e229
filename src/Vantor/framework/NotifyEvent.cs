using Vexal.Lua;

namespace Vantor;

/// <summary>
/// One observer registration: a notification name with a Lua function (and an optional receiver
/// table passed first), or a native callback. The Lua handles are released when the record is collected.
/// </summary>
public sealed class NotifyEvent
{
    private string key = "";
    private readonly LuaTable? sender;
    private readonly LuaFunction? func;
    private readonly Action<List<object?>?>? mNotifyAction;

    public NotifyEvent(string type, LuaTable? sender, LuaFunction? func)
    {
        key = type;
        this.sender = sender;
        this.func = func;
    }

    public NotifyEvent(string type, LuaTable? sender) : this(type, sender, null)
    {
    }

    public NotifyEvent(string type, Action<List<object?>?>? action)
    {
        key = type;
        mNotifyAction = action;
    }

    public string Type => key;

    public LuaTable? Sender => sender;

    public LuaFunction? Func => func;

    /// <summary>Whether this is a Lua observer whose state is gone.</summary>
    public bool IsReleased => func is { IsReleased: true } || sender is { IsReleased: true };

    /// <summary>
    /// Delivers a post: the Lua function gets (sender, args) or (args), the array as one value; then the
    /// native callback gets a copy of the values as a list (null when <paramref name="args"/> is null).
    /// </summary>
    public void Event(object?[]? args)
    {
        if (func is not null)
        {
            if (sender is not null)
                func.Call(sender, args);
            else
                func.Call<object?[]?>(args);
        }
        mNotifyAction?.Invoke(args is null ? null : [.. args]);
    }

    public override string ToString() => key + " [ " + (sender?.ToString() ?? "null") + " ] ";
}
