using System.Text;

namespace Gatehold.Desktop;

/// <summary>
/// Draws text with the bundled font. The font is loaded at a few sizes so that small text is drawn from
/// a small atlas and stays sharp; laid-out lines (UTF-8 bytes and widths) are cached by text, so a
/// frame that shows the same texts allocates nothing.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    private const float LineHeight = 1.18f;
    private const int CacheLimit = 4096;
    private static readonly int[] AtlasSizes = [28, 56, 112];
    private readonly Font[] fonts;
    private readonly bool ownsFonts;
    private readonly Dictionary<string, Layout> cache = new(StringComparer.Ordinal);

    public TextRenderer(string fontPath, GameLog log)
    {
        if (File.Exists(fontPath))
        {
            var codepoints = Codepoints();
            fonts = new Font[AtlasSizes.Length];
            for (var i = 0; i < AtlasSizes.Length; i++)
            {
                fonts[i] = Raylib.LoadFontEx(fontPath, AtlasSizes[i], codepoints, codepoints.Length);
                Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }

            ownsFonts = true;
            if (fonts[0].GlyphCount > 0)
            {
                return;
            }

            Unload();
        }

        log.Warning($"the font {fontPath} could not be loaded; text uses the built-in font");
        fonts = [Raylib.GetFontDefault()];
        ownsFonts = false;
    }

    /// <summary>
    /// Draws the text (lines split at '\n') inside the box, aligned left, centred or right and centred
    /// vertically. <paramref name="px"/> is the height of the letters in window pixels.
    /// </summary>
    public void Draw(string text, Rectangle box, float px, TextAlign align, Color color, Color outline = default, float outlinePx = 0f)
    {
        if (text.Length == 0 || px < 1f || color.A == 0)
        {
            return;
        }

        var layout = LayoutOf(text);
        var fi = FontIndexFor(px);
        var font = fonts[fi];
        var lineH = px * LineHeight;
        var blockH = (layout.Lines.Length * lineH) - ((LineHeight - 1f) * px);
        var top = box.Y + ((box.Height - blockH) * 0.5f);
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            var w = layout.Widths[fi][i] * px;
            var x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - w,
                _ => box.X + ((box.Width - w) * 0.5f),
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(top + (i * lineH)));
            fixed (byte* bytes = layout.Lines[i])
            {
                var s = (sbyte*)bytes;
                if (outline.A > 0 && outlinePx > 0f)
                {
                    var o = MathF.Max(1f, outlinePx);
                    var d = o * 0.7071f;
                    Raylib.DrawTextEx(font, s, pos + new Vector2(-o, 0f), px, 0f, outline);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(o, 0f), px, 0f, outline);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(0f, -o), px, 0f, outline);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(0f, o), px, 0f, outline);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(-d, -d), px, 0f, outline);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(d, -d), px, 0f, outline);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(-d, d), px, 0f, outline);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(d, d), px, 0f, outline);
                }

                Raylib.DrawTextEx(font, s, pos, px, 0f, color);
            }
        }
    }

    /// <summary>Width in pixels of the widest line of the text at the given letter height.</summary>
    public float Measure(string text, float px)
    {
        var layout = LayoutOf(text);
        var fi = FontIndexFor(px);
        var max = 0f;
        foreach (var w in layout.Widths[fi])
        {
            max = MathF.Max(max, w * px);
        }

        return max;
    }

    private int FontIndexFor(float px)
    {
        for (var i = 0; i < fonts.Length; i++)
        {
            if (fonts[i].BaseSize >= px * 0.9f)
            {
                return i;
            }
        }

        return fonts.Length - 1;
    }

    private Layout LayoutOf(string text)
    {
        if (cache.TryGetValue(text, out var layout))
        {
            return layout;
        }

        if (cache.Count >= CacheLimit)
        {
            cache.Clear();
        }

        var parts = text.Split('\n');
        var lines = new byte[parts.Length][];
        for (var i = 0; i < parts.Length; i++)
        {
            var line = parts[i].TrimEnd('\r');
            var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
            Encoding.UTF8.GetBytes(line, bytes);
            lines[i] = bytes;
        }

        var widths = new float[fonts.Length][];
        for (var f = 0; f < fonts.Length; f++)
        {
            widths[f] = new float[lines.Length];
            for (var i = 0; i < lines.Length; i++)
            {
                fixed (byte* b = lines[i])
                {
                    // Widths per pixel of letter height, measured with the atlas they are drawn from.
                    widths[f][i] = Raylib.MeasureTextEx(fonts[f], (sbyte*)b, fonts[f].BaseSize, 0f).X / fonts[f].BaseSize;
                }
            }
        }

        layout = new Layout(lines, widths);
        cache[text] = layout;
        return layout;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }

        // Punctuation and the few symbols the HUD and panels use.
        list.AddRange([
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2030, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2264, 0x2265, 0x25B2, 0x25B6, 0x25BC,
            0x25C0, 0x25CF, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2716, 0x2717,
        ]);
        return list.ToArray();
    }

    private void Unload()
    {
        if (!ownsFonts)
        {
            return;
        }

        foreach (var f in fonts)
        {
            if (f.GlyphCount > 0)
            {
                Raylib.UnloadFont(f);
            }
        }
    }

    public void Dispose() => Unload();

    private sealed record Layout(byte[][] Lines, float[][] Widths);
}
