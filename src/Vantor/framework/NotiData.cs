namespace Vantor;

/// <summary>A result of the worker thread: its name and value.</summary>
public sealed class NotiData(string name, object? param)
{
    public string evName = name;
    public object? evParam = param;
}
