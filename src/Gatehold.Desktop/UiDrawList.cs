namespace Gatehold.Desktop;

/// <summary>What one recorded UI draw is.</summary>
internal enum UiDrawKind : byte
{
    Rect,
    Rounded,
    RoundedLines,
    RectLines,
    Sector,
    Ring,
    Triangle,
    Icon,
    Text,
}

/// <summary>
/// One draw of the UI, with everything that decides its pixels: the shape and its numbers, its colours,
/// its text or icon name, and the scissor it is drawn under. <see cref="Bounds"/> is the window rectangle
/// its pixels can reach (already cut by the scissor); it follows from the rest and is not compared.
/// </summary>
internal struct UiDraw
{
    public UiDrawKind Kind;
    public TextAlign Align;
    public int Segments;

    /// <summary>A rectangle, a centre (X, Y) with a radius (Width), or a triangle's first two corners.</summary>
    public Rectangle Shape;

    /// <summary>Roundness, line width, angles, inner radius, the third corner or the letter height and rim width, by kind.</summary>
    public float A;
    public float B;
    public float C;
    public Color Color;
    public Color Rim;
    public string? Text;
    public Rectangle Clip;
    public Rectangle Bounds;

    public readonly bool SameAs(in UiDraw o) =>
        Kind == o.Kind && Align == o.Align && Segments == o.Segments && Same(Shape, o.Shape) && A == o.A && B == o.B && C == o.C &&
        Same(Color, o.Color) && Same(Rim, o.Rim) && Same(Clip, o.Clip) && string.Equals(Text, o.Text, StringComparison.Ordinal);

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}

/// <summary>
/// The UI's draws of one frame, in order, kept in a reused array (recording a frame allocates nothing once
/// the array has grown to the UI's size). The walk records into it under the scissor in <see cref="Clip"/>.
/// </summary>
internal sealed class UiDrawList
{
    private UiDraw[] items = new UiDraw[256];

    public int Count { get; private set; }

    /// <summary>The scissor the next draws are recorded under, in window pixels.</summary>
    public Rectangle Clip { get; set; }

    public ref readonly UiDraw this[int i] => ref items[i];

    public void Clear() => Count = 0;

    public void Rect(Rectangle r, Color c) => Add(UiDrawKind.Rect, r, 0f, 0f, 0f, 0, c, Grow(r, 1f));

    public void Rounded(Rectangle r, float roundness, int segments, Color c) => Add(UiDrawKind.Rounded, r, roundness, 0f, 0f, segments, c, Grow(r, 1f));

    /// <summary>A rounded outline; the line lies outside the rectangle.</summary>
    public void RoundedLines(Rectangle r, float roundness, int segments, float thick, Color c) =>
        Add(UiDrawKind.RoundedLines, r, roundness, thick, 0f, segments, c, Grow(r, thick + 1f));

    /// <summary>A rectangle's outline; the line lies inside it.</summary>
    public void RectLines(Rectangle r, float thick, Color c) => Add(UiDrawKind.RectLines, r, thick, 0f, 0f, 0, c, Grow(r, 1f));

    public void Sector(Vector2 center, float radius, float startAngle, float endAngle, int segments, Color c) =>
        Add(UiDrawKind.Sector, new Rectangle(center.X, center.Y, radius, 0f), startAngle, endAngle, 0f, segments, c, Around(center, radius));

    public void Ring(Vector2 center, float inner, float outer, float startAngle, float endAngle, int segments, Color c) =>
        Add(UiDrawKind.Ring, new Rectangle(center.X, center.Y, outer, inner), startAngle, endAngle, 0f, segments, c, Around(center, outer));

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var x0 = MathF.Min(a.X, MathF.Min(b.X, c.X));
        var y0 = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
        var x1 = MathF.Max(a.X, MathF.Max(b.X, c.X));
        var y1 = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        Add(UiDrawKind.Triangle, new Rectangle(a.X, a.Y, b.X, b.Y), c.X, c.Y, 0f, 0, color, new Rectangle(x0 - 1f, y0 - 1f, x1 - x0 + 2f, y1 - y0 + 2f));
    }

    /// <summary>A named icon in its rectangle: drawn about the middle at the size of the short side, its
    /// rims and points reach at most a little beyond a square of that side.</summary>
    public void Icon(string name, Rectangle r, Color c)
    {
        var s = MathF.Min(r.Width, r.Height) * 0.5f;
        var reach = Around(new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f)), (1.25f * s) + 3f);
        ref var d = ref Add(UiDrawKind.Icon, r, 0f, 0f, 0f, 0, c, reach);
        d.Text = name;
    }

    /// <summary>A text in its box; <paramref name="reach"/> is the window rectangle its letters and rim can cover.</summary>
    public void Text(string text, Rectangle box, float px, TextAlign align, Color color, Color rim, float rimPx, Rectangle reach)
    {
        ref var d = ref Add(UiDrawKind.Text, box, px, rimPx, 0f, 0, color, reach);
        d.Text = text;
        d.Rim = rim;
        d.Align = align;
    }

    /// <summary>Whether this list draws exactly what <paramref name="other"/> draws.</summary>
    public bool SameAs(UiDrawList other)
    {
        if (Count != other.Count)
        {
            return false;
        }

        for (var i = 0; i < Count; i++)
        {
            if (!items[i].SameAs(other.items[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Marks on <paramref name="tiles"/> every place where this list's pixels may differ from those of
    /// <paramref name="before"/>: the draws they share at the start and at the end are left out, and what
    /// lies between, old and new, is marked where it reaches.
    /// </summary>
    public void MarkChanges(UiDrawList before, TileMask tiles)
    {
        var n = Count;
        var m = before.Count;
        var head = 0;
        while (head < n && head < m && items[head].SameAs(before.items[head]))
        {
            head++;
        }

        var tail = 0;
        while (tail < n - head && tail < m - head && items[n - 1 - tail].SameAs(before.items[m - 1 - tail]))
        {
            tail++;
        }

        for (var i = head; i < n - tail; i++)
        {
            tiles.Mark(items[i].Bounds);
        }

        for (var i = head; i < m - tail; i++)
        {
            tiles.Mark(before.items[i].Bounds);
        }
    }

    /// <summary>Marks where any of this list's pixels can be.</summary>
    public void MarkCover(TileMask tiles)
    {
        for (var i = 0; i < Count; i++)
        {
            tiles.Mark(items[i].Bounds);
        }
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + (2f * by), r.Height + (2f * by));

    private static Rectangle Around(Vector2 c, float radius) => new(c.X - radius - 1f, c.Y - radius - 1f, (2f * radius) + 2f, (2f * radius) + 2f);

    private ref UiDraw Add(UiDrawKind kind, Rectangle shape, float a, float b, float c, int segments, Color color, Rectangle reach)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        ref var d = ref items[Count++];
        d = default;
        d.Kind = kind;
        d.Shape = shape;
        d.A = a;
        d.B = b;
        d.C = c;
        d.Segments = segments;
        d.Color = color;
        d.Clip = Clip;
        d.Bounds = Cut(reach, Clip);
        return ref d;
    }

    /// <summary>The part of <paramref name="r"/> inside <paramref name="clip"/> (empty when they do not meet).</summary>
    internal static Rectangle Cut(Rectangle r, Rectangle clip)
    {
        var x0 = MathF.Max(r.X, clip.X);
        var y0 = MathF.Max(r.Y, clip.Y);
        var x1 = MathF.Min(r.X + r.Width, clip.X + clip.Width);
        var y1 = MathF.Min(r.Y + r.Height, clip.Y + clip.Height);
        return x1 <= x0 || y1 <= y0 ? default : new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }
}
