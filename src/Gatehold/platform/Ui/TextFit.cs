using System.Text;

namespace Gatehold.Platform.Ui;

/// <summary>
/// Fits a label into its box: a text too wide shrinks, down to the floor size, and is then broken into
/// lines at spaces. The window draws with it and the layout test checks with it, each with its own
/// measure of the font (the width of a text at a letter height, in the box's units).
/// </summary>
public static class TextFit
{
    /// <summary>Line spacing as a part of the letter height (as the window draws lines).</summary>
    public const float LineHeight = 1.18f;

    /// <summary>The size and the text (lines broken as needed) to draw; <paramref name="fits"/> false when even
    /// the wrapped text at the floor is wider or taller than the box.</summary>
    public static (float Size, string Text) Fit(string text, float width, float height, float size, float floor, Func<string, float, float> measure, out bool fits)
    {
        floor = MathF.Min(floor, size);
        var lines = LineCount(text);
        var s = size;
        while (true)
        {
            if (measure(text, s) <= width && TallEnough(lines, s, height))
            {
                fits = true;
                return (s, text);
            }

            if (s <= floor)
            {
                break;
            }

            s = MathF.Max(floor, s - MathF.Max(1f, size * 0.04f));
        }

        var wrapped = Wrap(text, floor, width, measure);
        fits = WidestLine(wrapped, floor, measure) <= width && TallEnough(LineCount(wrapped), floor, height);
        return (floor, wrapped);
    }

    // One line always counts as fitting in height (a box is often drawn a little lower than its letters).
    private static bool TallEnough(int lines, float s, float height) => lines <= 1 || lines * s * LineHeight <= height + (s * 0.25f);

    private static int LineCount(string text)
    {
        var n = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                n++;
            }
        }

        return n;
    }

    private static float WidestLine(string text, float s, Func<string, float, float> measure)
    {
        var widest = 0f;
        foreach (var line in text.Split('\n'))
        {
            widest = MathF.Max(widest, measure(line, s));
        }

        return widest;
    }

    /// <summary>Breaks each line at spaces so no line is wider than the width, where it can.</summary>
    private static string Wrap(string text, float s, float width, Func<string, float, float> measure)
    {
        var b = new StringBuilder(text.Length + 8);
        var first = true;
        foreach (var line in text.Split('\n'))
        {
            if (!first)
            {
                b.Append('\n');
            }

            first = false;
            var current = new StringBuilder();
            foreach (var word in line.Split(' '))
            {
                var tried = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(tried, s) > width)
                {
                    b.Append(current).Append('\n');
                    current.Clear().Append(word);
                }
                else
                {
                    current.Clear().Append(tried);
                }
            }

            b.Append(current);
        }

        return b.ToString();
    }
}
