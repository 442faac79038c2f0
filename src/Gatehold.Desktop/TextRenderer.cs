using System.Text;

namespace Gatehold.Desktop;

/// <summary>
/// Draws text with the bundled font. The font is loaded at a few sizes so that small text is drawn from
/// a small atlas and stays sharp; laid-out lines (UTF-8 bytes and widths) are cached by text, so a
/// frame that shows the same texts allocates nothing. Outlines come from prepared atlases whose glyphs
/// are grown by a thin and a thick rim (the same glyph boxes, another texture): an outlined line is
/// two draws, the rim and the letters.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    private const float LineHeight = 1.18f;
    private const int CacheLimit = 4096;
    private static readonly int[] AtlasSizes = [28, 56, 112];

    /// <summary>Rim widths of the outline atlases, as parts of the letter height.</summary>
    private static readonly float[] RimWidths = [0.055f, 0.09f];
    private readonly Font[] fonts;
    private readonly Font[][] rims;
    private readonly bool ownsFonts;
    private readonly Dictionary<string, Layout> cache = new(CacheRoom, StringComparer.Ordinal);

    // Room made with the renderer, so that the first screens' texts do not grow the cache in play.
    private const int CacheRoom = 1024;

    // A short text of one line is laid out into one of these kept slots, not into a new entry of the cache: a new
    // text takes the slot looked up longest ago, once that was not looked up this frame or the last, so a
    // changing number (a count, a timer) allocates nothing. Longer texts, texts of several lines and texts met
    // while every slot is in use go into the cache as before.
    private const int SlotCount = 256;
    private const int SlotBytes = 64;
    private readonly Slot[] slots;
    private readonly Dictionary<string, Slot> live = new(SlotCount, StringComparer.Ordinal);
    private long frame;

    public TextRenderer(string fontPath, GameLog log)
    {
        rims = [];
        if (File.Exists(fontPath))
        {
            var codepoints = Codepoints();
            var data = File.ReadAllBytes(fontPath);
            fonts = new Font[AtlasSizes.Length];
            rims = new Font[AtlasSizes.Length][];
            for (var i = 0; i < AtlasSizes.Length; i++)
            {
                (fonts[i], rims[i]) = LoadWithRims(data, AtlasSizes[i], codepoints);
            }

            ownsFonts = true;
            if (fonts[0].GlyphCount > 0)
            {
                slots = NewSlots(fonts.Length);
                return;
            }

            Unload();
        }

        log.Warning($"the font {fontPath} could not be loaded; text uses the built-in font");
        fonts = [Raylib.GetFontDefault()];
        rims = [];
        ownsFonts = false;
        slots = NewSlots(fonts.Length);
    }

    /// <summary>Starts a frame's text (the kept slots go back to new texts by frames).</summary>
    public void NextFrame() => frame++;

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
        var (top, lineH, _) = Block(layout, box, px);
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            var w = layout.Widths[fi][i] * px;
            var x = LineX(box, w, align);
            var pos = new Vector2(MathF.Round(x), MathF.Round(top + (i * lineH)));
            fixed (byte* bytes = layout.Lines[i])
            {
                var s = (sbyte*)bytes;
                if (outline.A > 0 && outlinePx > 0f)
                {
                    if (fi < rims.Length)
                    {
                        Raylib.DrawTextEx(rims[fi][RimFor(outlinePx / px)], s, pos, px, 0f, outline);
                    }
                    else
                    {
                        // The built-in font has no rim atlas: a shadow below and to the right.
                        var o = MathF.Max(1f, outlinePx);
                        Raylib.DrawTextEx(font, s, pos + new Vector2(o, o), px, 0f, outline);
                    }
                }

                Raylib.DrawTextEx(font, s, pos, px, 0f, color);
            }
        }
    }

    // The lines sit as one block centred in the box's height.
    private static (float Top, float LineH, float BlockH) Block(Layout layout, Rectangle box, float px)
    {
        var lineH = px * LineHeight;
        var blockH = (layout.Lines.Length * lineH) - ((LineHeight - 1f) * px);
        return (box.Y + ((box.Height - blockH) * 0.5f), lineH, blockH);
    }

    private static float LineX(Rectangle box, float width, TextAlign align) => align switch
    {
        TextAlign.Left => box.X,
        TextAlign.Right => box.X + box.Width - width,
        _ => box.X + ((box.Width - width) * 0.5f),
    };

    /// <summary>
    /// The window rectangle that <see cref="Draw"/> with the same text, box, height and alignment can cover
    /// (its lines where they are placed, not the whole box), rims and glyph padding included, with room to spare.
    /// </summary>
    public Rectangle Reach(string text, Rectangle box, float px, TextAlign align)
    {
        var layout = LayoutOf(text);
        var fi = FontIndexFor(px);
        var (top, _, blockH) = Block(layout, box, px);
        var x0 = float.MaxValue;
        var x1 = float.MinValue;
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            var w = layout.Widths[fi][i] * px;
            var x = LineX(box, w, align);
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x + w);
        }

        var spare = (px * 0.25f) + 3f;
        return new Rectangle(x0 - spare, top - spare, x1 - x0 + (2f * spare), blockH + (2f * spare));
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

    private static int RimFor(float ratio)
    {
        var best = 0;
        for (var i = 1; i < RimWidths.Length; i++)
        {
            if (MathF.Abs(RimWidths[i] - ratio) < MathF.Abs(RimWidths[best] - ratio))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>The font at one size, its glyphs padded wide enough for the thickest rim, and its rim atlases.</summary>
    private static (Font Font, Font[] Rims) LoadWithRims(byte[] data, int size, int[] codepoints)
    {
        var pad = (int)MathF.Ceiling(size * 0.1f) + 2;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return (default, []);
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, pad, 0);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = pad,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var rimFonts = new Font[RimWidths.Length];
        for (var i = 0; i < RimWidths.Length; i++)
        {
            var grown = Grow(atlas, MathF.Min(pad - 1, RimWidths[i] * size));
            rimFonts[i] = font;
            rimFonts[i].Texture = Raylib.LoadTextureFromImage(grown);
            Raylib.SetTextureFilter(rimFonts[i].Texture, TextureFilter.Bilinear);
            Raylib.UnloadImage(grown);
        }

        Raylib.UnloadImage(atlas);
        return (font, rimFonts);
    }

    /// <summary>A copy of a grey-alpha atlas whose shapes are grown by <paramref name="radius"/> pixels
    /// (exact distances, so corners stay round), with a soft edge.</summary>
    private static Image Grow(Image atlas, float radius)
    {
        var w = atlas.Width;
        var h = atlas.Height;
        var src = (byte*)atlas.Data;
        var bpp = atlas.Format == PixelFormat.UncompressedGrayAlpha ? 2 : atlas.Format == PixelFormat.UncompressedR8G8B8A8 ? 4 : 0;
        var outImg = Raylib.GenImageColor(w, h, new Color(255, 255, 255, 0));
        if (bpp == 0)
        {
            return outImg;
        }

        var dist = DistanceToShapes(src, w, h, bpp);
        var dst = (byte*)outImg.Data;
        for (var i = 0; i < w * h; i++)
        {
            var own = src[(i * bpp) + bpp - 1] / 255f;
            var grown = Math.Clamp(radius + 0.5f - MathF.Sqrt(dist[i]), 0f, 1f);
            dst[(i * 4) + 3] = (byte)(MathF.Max(own, grown) * 255f);
        }

        return outImg;
    }

    /// <summary>Squared distance of every pixel to the nearest pixel at least half covered (two passes of the exact 1-D transform).</summary>
    private static float[] DistanceToShapes(byte* src, int w, int h, int bpp)
    {
        const float far = 1e12f;
        var d = new float[w * h];
        for (var i = 0; i < w * h; i++)
        {
            d[i] = src[(i * bpp) + bpp - 1] >= 128 ? 0f : far;
        }

        var n = Math.Max(w, h);
        var f = new float[n];
        var outLine = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                f[y] = d[(y * w) + x];
            }

            Transform1D(f, h, outLine, v, z);
            for (var y = 0; y < h; y++)
            {
                d[(y * w) + x] = outLine[y];
            }
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                f[x] = d[(y * w) + x];
            }

            Transform1D(f, w, outLine, v, z);
            for (var x = 0; x < w; x++)
            {
                d[(y * w) + x] = outLine[x];
            }
        }

        return d;
    }

    private static void Transform1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            float s;
            while (true)
            {
                var p = v[k];
                s = ((f[q] + (q * q)) - (f[p] + (p * p))) / (2f * (q - p));
                if (s > z[k] || k == 0)
                {
                    break;
                }

                k--;
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }

        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }

            var p = v[k];
            d[q] = ((q - p) * (q - p)) + f[p];
        }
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

        if (SlotLayoutOf(text) is { } kept)
        {
            return kept;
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

    // The text's layout in a kept slot, laid out there if a slot is free; null when it goes into the cache.
    private Layout? SlotLayoutOf(string text)
    {
        if (live.TryGetValue(text, out var slot))
        {
            slot.LastFrame = frame;
            return slot.Layout;
        }

        var line = text.AsSpan().TrimEnd('\r');
        if (slots.Length == 0 || text.Contains('\n') || Encoding.UTF8.GetByteCount(line) >= SlotBytes)
        {
            return null;
        }

        var target = slots[0];
        foreach (var s in slots)
        {
            if (s.LastFrame < target.LastFrame)
            {
                target = s;
            }
        }

        if (target.LastFrame >= frame - 1)
        {
            return null;
        }

        if (target.Key != null)
        {
            live.Remove(target.Key);
        }

        var bytes = target.Layout.Lines[0];
        bytes[Encoding.UTF8.GetBytes(line, bytes)] = 0;
        for (var f = 0; f < fonts.Length; f++)
        {
            fixed (byte* b = bytes)
            {
                // As in the cache: widths per pixel of letter height, measured with the atlas they are drawn from.
                target.Layout.Widths[f][0] = Raylib.MeasureTextEx(fonts[f], (sbyte*)b, fonts[f].BaseSize, 0f).X / fonts[f].BaseSize;
            }
        }

        target.Key = text;
        target.LastFrame = frame;
        live.Add(text, target);
        return target.Layout;
    }

    private static Slot[] NewSlots(int fontCount)
    {
        var made = new Slot[SlotCount];
        for (var i = 0; i < made.Length; i++)
        {
            var widths = new float[fontCount][];
            for (var f = 0; f < widths.Length; f++)
            {
                widths[f] = new float[1];
            }

            made[i] = new Slot(new Layout([new byte[SlotBytes]], widths));
        }

        return made;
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

        foreach (var set in rims)
        {
            foreach (var r in set)
            {
                if (r.Texture.Id != 0)
                {
                    Raylib.UnloadTexture(r.Texture);
                }
            }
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

    private sealed class Slot(Layout layout)
    {
        public readonly Layout Layout = layout;
        public string? Key;
        public long LastFrame = long.MinValue;
    }
}
