namespace Gatehold.Desktop;

/// <summary>
/// Which square tiles of the window are marked, and the marked area as a few rectangles: runs of marked
/// tiles along each row, joined with the run below where both span the same columns.
/// </summary>
internal sealed class TileMask
{
    public const int Tile = 16;
    private readonly List<Rectangle> rects = [];
    private List<int> above = [];
    private List<int> here = [];
    private bool[] marks = [];
    private int columns;
    private int rows;
    private int width;
    private int height;

    public int MarkedCount { get; private set; }

    public int TileCount => columns * rows;

    /// <summary>The marked area, after <see cref="Build"/>.</summary>
    public IReadOnlyList<Rectangle> Rects => rects;

    /// <summary>Sizes the mask for a window and clears it.</summary>
    public void Reset(int windowWidth, int windowHeight)
    {
        width = windowWidth;
        height = windowHeight;
        columns = (windowWidth + Tile - 1) / Tile;
        rows = (windowHeight + Tile - 1) / Tile;
        if (marks.Length < columns * rows)
        {
            marks = new bool[columns * rows];
        }

        Array.Clear(marks, 0, columns * rows);
        MarkedCount = 0;
        rects.Clear();
    }

    public void MarkAll()
    {
        Array.Fill(marks, true, 0, columns * rows);
        MarkedCount = columns * rows;
    }

    /// <summary>Marks every tile the rectangle (window pixels) touches; an empty one marks nothing.</summary>
    public void Mark(Rectangle r)
    {
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var c0 = Math.Max(0, (int)MathF.Floor(r.X / Tile));
        var r0 = Math.Max(0, (int)MathF.Floor(r.Y / Tile));
        var c1 = Math.Min(columns - 1, (int)MathF.Floor((r.X + r.Width) / Tile));
        var r1 = Math.Min(rows - 1, (int)MathF.Floor((r.Y + r.Height) / Tile));
        for (var row = r0; row <= r1; row++)
        {
            for (var col = c0; col <= c1; col++)
            {
                ref var m = ref marks[(row * columns) + col];
                if (!m)
                {
                    m = true;
                    MarkedCount++;
                }
            }
        }
    }

    /// <summary>Turns the marks into rectangles in window pixels, cut to the window.</summary>
    public void Build()
    {
        rects.Clear();
        above.Clear();
        for (var row = 0; row < rows; row++)
        {
            here.Clear();
            var col = 0;
            while (col < columns)
            {
                if (!marks[(row * columns) + col])
                {
                    col++;
                    continue;
                }

                var start = col;
                while (col < columns && marks[(row * columns) + col])
                {
                    col++;
                }

                var x = start * Tile;
                var w = Math.Min(width, col * Tile) - x;
                var y = row * Tile;
                var h = Math.Min(height, y + Tile) - y;
                here.Add(Extend(x, w, y, h));
            }

            (above, here) = (here, above);
        }
    }

    /// <summary>Grows the run of the row above that spans the same columns, or starts a rectangle; returns its index.</summary>
    private int Extend(int x, int w, int y, int h)
    {
        foreach (var i in above)
        {
            var r = rects[i];
            if (r.X == x && r.Width == w && r.Y + r.Height == y)
            {
                rects[i] = r with { Height = r.Height + h };
                return i;
            }
        }

        rects.Add(new Rectangle(x, y, w, h));
        return rects.Count - 1;
    }
}
