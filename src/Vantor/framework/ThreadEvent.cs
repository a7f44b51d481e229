namespace Vantor;

/// <summary>A job for the worker thread: its kind and parameters.</summary>
public sealed class ThreadEvent
{
    public string Key = "";
    public List<object?> evParams = [];
}
