/*
 * Reflects over a Behaviour type to learn which per-frame methods it overrides, so that Scheduler
 * lists a behaviour only under the steps it takes. For builds the flags on a type's first request
 * and caches them; Has maps a FrameStep to its flag.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vexal;

/// <summary>Which per-frame life events a behaviour type overrides, found once per type.</summary>
internal sealed class LifeEvents
{
    private static readonly ConcurrentDictionary<Type, LifeEvents> s_byType = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool FixedUpdate { get; private init; }

    public bool Has(FrameStep step) => step switch
    {
        FrameStep.Update => Update,
        FrameStep.LateUpdate => LateUpdate,
        _ => FixedUpdate,
    };

    public static LifeEvents For(Type type) => s_byType.GetOrAdd(type, t => new LifeEvents
    {
        Update = Overrides(t, "Update"),
        LateUpdate = Overrides(t, "LateUpdate"),
        FixedUpdate = Overrides(t, "FixedUpdate"),
    });

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // GetMethod finds the most derived parameterless match. A method that hides Behaviour's
        // with "new" has itself as base definition, so it gives false.
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>The per-frame steps a behaviour can take, each with its own list.</summary>
internal enum FrameStep
{
    Update = 0,
    LateUpdate = 1,
    FixedUpdate = 2,
}
