/*
 * Compares the pairs touching in this step with those of the step before and sends both colliders
 * the matching enter, stay or exit. PairKey gives a pair the same key whichever way round its
 * colliders are found, and ContactTracker keeps the latest dictionary to compare with next time.
 * Reports are stored as the pair's first collider sees them, so the second gets them reversed.
 */
using System.Runtime.CompilerServices;

namespace Vexal;

/// <summary>An unordered pair of colliders (stored in a fixed order) and whether theirs is a trigger contact.</summary>
internal readonly struct PairKey : IEquatable<PairKey>
{
    public PairKey(ISimCollider a, ISimCollider b, bool trigger)
    {
        bool ordered = a.Component.InstanceId <= b.Component.InstanceId;
        First = ordered ? a : b;
        Second = ordered ? b : a;
        Trigger = trigger;
    }

    public ISimCollider First { get; }
    public ISimCollider Second { get; }
    public bool Trigger { get; }

    public bool FirstIs(ISimCollider collider) => ReferenceEquals(First, collider);

    /// <summary>
    /// The trigger flag counts too, so switching isTrigger during an overlap ends one contact and
    /// enters another of the other kind.
    /// </summary>
    public bool Equals(PairKey other) => ReferenceEquals(First, other.First) && ReferenceEquals(Second, other.Second) && Trigger == other.Trigger;

    public override bool Equals(object? obj) => obj is PairKey other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(First), RuntimeHelpers.GetHashCode(Second), Trigger);
}

/// <summary>Turns the pairs touching at each step into enter, stay and exit events for both colliders of each pair.</summary>
internal sealed class ContactTracker
{
    private Dictionary<PairKey, ContactReport> _previous = [];

    public void Report(Dictionary<PairKey, ContactReport> touching)
    {
        var previous = _previous;
        // Kept without copying, so the caller must pass a new dictionary each step and leave it
        // unchanged afterwards.
        _previous = touching;
        foreach (var (key, report) in touching)
            Deliver(key, previous.ContainsKey(key) ? ContactPhase.Stay : ContactPhase.Enter, report);
        foreach (var (key, report) in previous)
        {
            if (!touching.ContainsKey(key))
                Deliver(key, ContactPhase.Exit, report with { HasPoint = false });
        }
    }

    private static void Deliver(PairKey key, ContactPhase phase, ContactReport report)
    {
        if (IsLive(key.First))
            key.First.Deliver(phase, key.Trigger, key.Second, report);
        // Tested only now, since the first collider's message may have destroyed the second.
        if (IsLive(key.Second))
            key.Second.Deliver(phase, key.Trigger, key.First, report.Reversed());
    }

    private static bool IsLive(ISimCollider collider) => collider.Component.IsAlive && collider.Component.Scenode.IsAlive;
}
