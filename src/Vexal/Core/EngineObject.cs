namespace Vexal;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// A destroyed object compares equal to null through <c>==</c>, <c>!=</c> and the
/// boolean conversion, so holders can test a kept reference as they would an empty one.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    private string _name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Unique within the process; never reused.</summary>
    public int InstanceId { get; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    internal void MarkDestroyed() => IsAlive = false;

    /// <summary>Throws when the object was destroyed; call at the top of members that must not run on a dead object.</summary>
    protected void EnsureAlive()
    {
        if (!IsAlive)
            throw new ObjectDestroyedException(this);
    }

    public static bool IsNullOrDestroyed(EngineObject? obj) => obj is null || !obj.IsAlive;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = IsNullOrDestroyed(a), bNull = IsNullOrDestroyed(b);
        if (aNull || bNull)
            return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => !IsNullOrDestroyed(obj);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && !IsAlive;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => IsAlive ? $"{Name} ({GetType().Name})" : $"destroyed {GetType().Name}";

    /// <summary>Destroys the object at the end of the current frame (after <paramref name="delaySeconds"/> of game time when given).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (IsNullOrDestroyed(obj))
            return;
        if (Engine.OffMainThread(out var mainThread))
            throw new WrongThreadException($"Destroy of {obj}", mainThread);
        Engine.Require().Destroyer.Schedule(obj!, delaySeconds);
    }

    /// <summary>Destroys the object now. Prefer <see cref="Destroy"/> inside frame callbacks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsNullOrDestroyed(obj))
            return;
        if ((obj is Scenode { IsTemplate: false } or Component { OwnerOrNull.IsTemplate: false }) && Engine.OffMainThread(out var mainThread))
            throw new WrongThreadException($"DestroyImmediate of {obj}", mainThread);
        obj!.DestroyNow();
    }

    /// <summary>Releases what the object holds and marks it destroyed. Overrides call the base last.</summary>
    internal virtual void DestroyNow() => MarkDestroyed();
}

public sealed class ObjectDestroyedException(EngineObject obj)
    : InvalidOperationException($"The {obj.GetType().Name} (instance {obj.InstanceId}) has been destroyed but is still being used. Check it against null before using it.");
