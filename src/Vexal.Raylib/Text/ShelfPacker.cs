namespace Vexal.Raylib.Text;

/// <summary>
/// Packs rectangles into rows ("shelves") of a bin that may grow. Growing keeps every placed
/// rectangle where it is: a wider bin lengthens the shelves, a taller one makes room for new ones.
/// </summary>
internal sealed class ShelfPacker(int width, int height)
{
    private readonly List<(int Y, int Height, int X)> _shelves = [];
    private int _nextShelfY;

    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    public void Grow(int width, int height)
    {
        if (width < Width || height < Height)
            throw new ArgumentException($"A packer grows only: {Width}×{Height} cannot become {width}×{height}.");
        Width = width;
        Height = height;
    }

    public void Clear()
    {
        _shelves.Clear();
        _nextShelfY = 0;
    }

    /// <summary>Finds room for a <paramref name="w"/>×<paramref name="h"/> rectangle; false when the bin is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        // The lowest shelf that is tall enough wastes the least height.
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height >= h && s.X + w <= Width && (best < 0 || s.Height < _shelves[best].Height))
                best = i;
        }
        if (best >= 0)
        {
            var s = _shelves[best];
            (x, y) = (s.X, s.Y);
            _shelves[best] = s with { X = s.X + w };
            return true;
        }
        if (w <= Width && _nextShelfY + h <= Height)
        {
            (x, y) = (0, _nextShelfY);
            _shelves.Add((_nextShelfY, h, w));
            _nextShelfY += h;
            return true;
        }
        (x, y) = (0, 0);
        return false;
    }
}
