namespace Vexal;

/// <summary>A scene object was changed from a thread other than the engine's main thread.</summary>
public sealed class WrongThreadException(string change, int mainThreadId) : InvalidOperationException(
    $"{change} was called on thread {Environment.CurrentManagedThreadId}, but scene objects are changed only on the main thread " +
    $"(thread {mainThreadId}). Post the change to it with Engine.Current.MainThread.Post(...).");
