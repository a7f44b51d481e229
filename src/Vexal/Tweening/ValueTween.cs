namespace Vexal;

/// <summary>
/// Base of the tween components that drive one value of type <typeparamref name="T"/>: "from" and
/// "to" are their saved ends, <see cref="Value"/> reads and writes the driven value, and
/// <see cref="Lerp"/> blends the ends at an eased progress.
/// </summary>
public abstract class ValueTween<T> : TweenComponent
{
    public T from;
    public T to;

    /// <summary>Starts with both ends at <paramref name="rest"/>, the value that leaves the target as it is.</summary>
    protected ValueTween(T rest)
    {
        from = rest;
        to = rest;
    }

    /// <summary>The driven value as the target has it now.</summary>
    public abstract T Value { get; protected set; }

    public sealed override void SetStartToCurrentValue() => from = Value;

    public sealed override void SetEndToCurrentValue() => to = Value;

    /// <summary>The value at eased progress <paramref name="progress"/> from <paramref name="start"/> (0) to <paramref name="end"/> (1).</summary>
    protected abstract T Lerp(T start, T end, float progress);

    protected sealed override void Apply(float progress) => Value = Lerp(from, to, progress);

    /// <summary>Readies a <typeparamref name="TTween"/> on <paramref name="node"/> to go from the value it has now to <paramref name="end"/>.</summary>
    protected static TTween Begin<TTween>(Scenode node, float duration, T end) where TTween : ValueTween<T>, new()
    {
        var tween = Begin<TTween>(node, duration);
        tween.from = tween.Value;
        tween.to = end;
        return tween;
    }
}
