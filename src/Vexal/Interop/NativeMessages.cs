namespace Vexal;

/// <summary>
/// Messages from platform code to scene objects: (object name, method, text) sent from any thread and
/// delivered at the start of the next frame on the main thread to every component of the named object.
/// </summary>
public static class NativeMessages
{
    /// <exception cref="InvalidOperationException">No engine is running.</exception>
    public static void Send(string objectName, string methodName, string? text = null)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException(
            $"A message \"{objectName}\".{methodName} was sent with no engine running; start the engine first.");
        engine.MainThread.Post(() => Deliver(objectName, methodName, text));
    }

    private static void Deliver(string objectName, string methodName, string? text)
    {
        var target = Scenode.Find(objectName);
        if (target is null)
        {
            Debug.LogWarning($"The native message {methodName} was dropped: there is no active scene object \"{objectName}\".");
            return;
        }
        bool received = false;
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsAlive)
                received |= MessageMethods.Invoke(component, methodName, text);
        }
        if (!received)
            Debug.LogWarning($"The native message {methodName} was dropped: no component of \"{objectName}\" has a method of that name.");
    }
}
