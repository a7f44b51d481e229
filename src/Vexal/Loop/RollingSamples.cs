namespace Vexal;

/// <summary>The last <see cref="Capacity"/> values in a fixed ring, with percentiles on demand and no allocation after construction.</summary>
internal sealed class RollingSamples
{
    private readonly double[] _ring;
    private readonly double[] _sorted;
    private int _next;

    public RollingSamples(int capacity)
    {
        _ring = new double[capacity];
        _sorted = new double[capacity];
    }

    public int Capacity => _ring.Length;

    public int Count { get; private set; }

    public void Add(double value)
    {
        _ring[_next] = value;
        _next = (_next + 1) % _ring.Length;
        Count = Math.Min(Count + 1, _ring.Length);
    }

    /// <summary>The nearest-rank <paramref name="percent"/>th percentile (0 to 100) of the values held; 0 when there are none.</summary>
    public double Percentile(double percent)
    {
        if (Count == 0)
            return 0;
        Array.Copy(_ring, _sorted, Count);
        Array.Sort(_sorted, 0, Count);
        int rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100 * Count);
        return _sorted[Math.Clamp(rank - 1, 0, Count - 1)];
    }
}
