namespace Vantor;

/// <summary>An observer of a notification: called with the posted values.</summary>
public delegate void EventListenerDelegate(object?[]? args);
