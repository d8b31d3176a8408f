using System.Drawing;

namespace Platform.Raylib;

/// <summary>
/// Places rectangles on one square page and takes them back: free space is a list of rectangles, a new one goes into
/// the free rectangle that fits it most tightly and the rest is split off; freed rectangles merge with free neighbours
/// along whole shared edges, so a closed window's space comes back in one piece for the next.
/// </summary>
internal sealed class AtlasPacker
{
    private readonly List<Rectangle> _free = [];

    public AtlasPacker(int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "A page needs a positive size.");
        Size = size;
        _free.Add(new Rectangle(0, 0, size, size));
    }

    public int Size { get; }
    /// <summary>Rectangles placed and not freed.</summary>
    public int Used { get; private set; }
    /// <summary>Free rectangles, for tests.</summary>
    internal IReadOnlyList<Rectangle> Free => _free;

    /// <summary>A place for a <paramref name="width"/> × <paramref name="height"/> rectangle, or null when none is free.</summary>
    public Rectangle? Place(int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        int best = -1;
        long bestWaste = long.MaxValue;
        int bestShort = int.MaxValue;
        for (int i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.Width < width || f.Height < height) continue;
            long waste = (long)f.Width * f.Height - (long)width * height;
            int shortSide = Math.Min(f.Width - width, f.Height - height);
            if (waste < bestWaste || (waste == bestWaste && shortSide < bestShort))
            {
                best = i;
                bestWaste = waste;
                bestShort = shortSide;
            }
        }
        if (best < 0) return null;
        var from = _free[best];
        _free.RemoveAt(best);
        var placed = new Rectangle(from.X, from.Y, width, height);
        // Split along the shorter leftover so the larger free piece stays as large as it can be.
        int right = from.Width - width, below = from.Height - height;
        if (right > 0 && below > 0)
        {
            if (right > below)
            {
                Add(new Rectangle(from.X + width, from.Y, right, from.Height));
                Add(new Rectangle(from.X, from.Y + height, width, below));
            }
            else
            {
                Add(new Rectangle(from.X, from.Y + height, from.Width, below));
                Add(new Rectangle(from.X + width, from.Y, right, height));
            }
        }
        else if (right > 0) Add(new Rectangle(from.X + width, from.Y, right, from.Height));
        else if (below > 0) Add(new Rectangle(from.X, from.Y + height, from.Width, below));
        Used++;
        return placed;
    }

    /// <summary>Gives back a rectangle <see cref="Place"/> answered.</summary>
    public void Release(Rectangle placed)
    {
        if (Used == 0) throw new InvalidOperationException("Nothing is placed on this page.");
        Used--;
        if (Used == 0)
        {
            _free.Clear();
            _free.Add(new Rectangle(0, 0, Size, Size));
            return;
        }
        Merge(placed);
    }

    private void Add(Rectangle r) => _free.Add(r);

    /// <summary>Adds a free rectangle, joined with any free one sharing a whole edge, again until none does.</summary>
    private void Merge(Rectangle r)
    {
        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int i = 0; i < _free.Count; i++)
            {
                var f = _free[i];
                Rectangle? union =
                    f.Y == r.Y && f.Height == r.Height && (f.Right == r.X || r.Right == f.X) ? Rectangle.Union(f, r)
                    : f.X == r.X && f.Width == r.Width && (f.Bottom == r.Y || r.Bottom == f.Y) ? Rectangle.Union(f, r)
                    : null;
                if (union is not { } u) continue;
                _free.RemoveAt(i);
                r = u;
                joined = true;
                break;
            }
        }
        _free.Add(r);
    }
}
