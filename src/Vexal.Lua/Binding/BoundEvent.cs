using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vexal.Lua.Binding;

/// <summary>
/// What a script gets when it reads an event member: <c>obj.Completed:Add(fn)</c> adds a Lua function
/// as a handler (through the delegate bridge) and <c>obj.Completed:Remove(fn)</c> removes it again.
/// </summary>
public sealed class BoundEvent
{
    private static readonly ConditionalWeakTable<object, List<(EventInfo Event, LuaFunction Function, Delegate Handler)>> s_handlers = new();

    private readonly LuaState _state;
    private readonly object? _target;
    private readonly EventInfo _event;

    internal BoundEvent(LuaState state, object? target, EventInfo @event)
    {
        _state = state;
        _target = target;
        _event = @event;
    }

    public string Name => _event.Name;

    public void Add(LuaFunction handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var bridged = _state.Delegates.Create(_event.EventHandlerType!, handler);
        _event.AddEventHandler(_target, bridged);
        Handlers().Add((_event, handler, bridged));
    }

    /// <summary>Removes the handler added with the same Lua function; nothing happens when there is none.</summary>
    public void Remove(LuaFunction handler)
    {
        var handlers = Handlers();
        int index = handlers.FindIndex(h => h.Event == _event && h.Function.RefersToSameValue(handler));
        handler.Dispose();
        if (index < 0)
            return;
        var (_, function, bridged) = handlers[index];
        handlers.RemoveAt(index);
        _event.RemoveEventHandler(_target, bridged);
        function.Dispose();
    }

    private List<(EventInfo Event, LuaFunction Function, Delegate Handler)> Handlers() =>
        s_handlers.GetValue(_target ?? _event, _ => []);

    public override string ToString() => $"event {_event.DeclaringType?.Name}.{_event.Name}";
}
