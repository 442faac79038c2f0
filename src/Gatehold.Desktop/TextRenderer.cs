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

    // The atlas sizes that share one texture with the shapes' white square (see PlaceAtlases), and that square's side.
    private const int SharedSizes = 2;
    private const int WhiteSquare = 8;
    private readonly List<Texture2D> textures = [];
    private bool shapesTexture;

    // The largest size's pages go into textures after the rest (see PlaceLaterPage), or at once when text of that
    // size is drawn first.
    private AtlasPage[] later = [];
    private int laterPlaced;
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
        : this(MakeAtlases(fontPath), fontPath, log)
    {
    }

    /// <summary>Puts atlases made ahead (<see cref="MakeAtlasesAhead"/>) into textures: the part that needs the window.</summary>
    public TextRenderer(Task<Atlases?> ahead, string fontPath, GameLog log)
        : this(ahead.GetAwaiter().GetResult(), fontPath, log)
    {
    }

    private TextRenderer(Atlases? made, string fontPath, GameLog log)
    {
        rims = [];
        if (made is { } a)
        {
            fonts = a.Fonts;
            rims = a.Rims;
            ownsFonts = true;
            if (fonts[0].GlyphCount > 0)
            {
                textures.EnsureCapacity(a.Pages.Length);
                PlaceAtlases(Array.FindAll(a.Pages, p => p.Users[0].Size < SharedSizes));
                later = Array.FindAll(a.Pages, p => p.Users[0].Size >= SharedSizes);
                slots = NewSlots(fonts.Length);
                return;
            }

            foreach (var page in a.Pages)
            {
                Raylib.UnloadImage(page.Image);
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
    /// Puts the next of the largest size's pages into a texture; false when none is left. Each is a few
    /// milliseconds of the frame thread, and the first frames seldom draw letters that large: the window
    /// places them while it waits for the game, then one a frame, and a draw of that size places the rest
    /// first. The letters drawn are the same either way.
    /// </summary>
    public bool PlaceLaterPage()
    {
        if (laterPlaced >= later.Length)
        {
            return false;
        }

        PlaceAtlases(later.AsSpan(laterPlaced++, 1));
        return true;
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
        if (fi >= SharedSizes && laterPlaced < later.Length)
        {
            while (PlaceLaterPage())
            {
            }
        }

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

    /// <summary>The font at one size (its glyphs padded wide enough for the thickest rim) and its rim fonts,
    /// with their atlas pictures (the letters' first, then each rim's) still to be put in textures.</summary>
    /// <summary>The letters of every atlas size with their rims, made on the processor: fonts whose textures are
    /// not made yet, with their places in the pictures that become those textures.</summary>
    internal sealed record Atlases(Font[] Fonts, Font[][] Rims, AtlasPage[] Pages);

    /// <summary>One texture's picture, grey and alpha (the grey all white), and the fonts drawn from it (by
    /// size, and layer: 0 the letters, 1 and on the rims); the one shared with the shapes names their square.</summary>
    internal sealed record AtlasPage(Image Image, (int Size, int Layer)[] Users, Rectangle? Shapes);

    /// <summary>
    /// Starts making the atlases on pool threads, one size on each: they need no window, so the window's
    /// opening and the game's start go on beside them (they were most of the time to the first frame).
    /// </summary>
    public static Task<Atlases?> MakeAtlasesAhead(string fontPath) => Task.Run(() => MakeAtlases(fontPath, parallel: true));

    private static Atlases? MakeAtlases(string fontPath) => MakeAtlases(fontPath, parallel: false);

    private static Atlases? MakeAtlases(string fontPath, bool parallel)
    {
        if (!File.Exists(fontPath))
        {
            return null;
        }

        var codepoints = Codepoints();
        var data = File.ReadAllBytes(fontPath);
        var fonts = new Font[AtlasSizes.Length];
        var rims = new Font[AtlasSizes.Length][];
        var atlases = new Image[AtlasSizes.Length][];
        void Make(int i) => (fonts[i], rims[i], atlases[i]) = LoadWithRims(data, AtlasSizes[i], codepoints);
        if (parallel)
        {
            // The largest size takes longest: it starts first.
            Parallel.For(0, AtlasSizes.Length, new ParallelOptions { MaxDegreeOfParallelism = AtlasSizes.Length }, k => Make(AtlasSizes.Length - 1 - k));
        }
        else
        {
            for (var i = 0; i < AtlasSizes.Length; i++)
            {
                Make(i);
            }
        }

        return new Atlases(fonts, rims, Arrange(fonts, rims, atlases));
    }

    private static (Font Font, Font[] Rims, Image[] Atlases) LoadWithRims(byte[] data, int size, int[] codepoints)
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
            return (default, [], []);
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
        };
        var rimFonts = new Font[RimWidths.Length];
        var images = new Image[RimWidths.Length + 1];
        var bpp = atlas.Format == PixelFormat.UncompressedGrayAlpha ? 2 : atlas.Format == PixelFormat.UncompressedR8G8B8A8 ? 4 : 0;
        var dist = bpp == 0 ? [] : DistanceToShapes((byte*)atlas.Data, atlas.Width, atlas.Height, bpp);
        for (var i = 0; i < RimWidths.Length; i++)
        {
            images[i + 1] = Grow(atlas, bpp, dist, MathF.Min(pad - 1, RimWidths[i] * size));
            rimFonts[i] = font;
            rimFonts[i].Recs = CopyRecs(recs, codepoints.Length);
        }

        // The letters as white of their coverage, as the rims are (the grey channel of the atlas is white).
        images[0] = ToGreyAlpha(atlas, bpp);
        return (font, rimFonts, images);
    }

    private static Rectangle* CopyRecs(Rectangle* recs, int count)
    {
        var copy = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            copy[i] = recs[i];
        }

        return copy;
    }

    /// <summary>
    /// Lays the atlases out as the pictures of their textures, on the processor (beside the window's opening
    /// when made ahead). The two smaller sizes (the labels' over the world and most of the HUD's letters),
    /// their rims and a white square share one texture, and shapes are drawn from that square: a badge's
    /// discs, its rim and its number then come from one texture, and the renderer takes a whole run of labels
    /// as one draw instead of one draw for every change of texture (three a label). The largest size keeps
    /// textures of its own. Grey and alpha take half the bytes of RGBA and draw the same (the grey is white).
    /// </summary>
    private static AtlasPage[] Arrange(Font[] fonts, Font[][] rims, Image[][] atlases)
    {
        var shared = Math.Min(SharedSizes, fonts.Length);
        var pieces = new List<(int Size, int Layer, Image Image)>();
        for (var i = 0; i < shared; i++)
        {
            for (var layer = 0; layer < atlases[i].Length; layer++)
            {
                pieces.Add((i, layer, atlases[i][layer]));
            }
        }

        // Rows of pieces, tallest first, as wide as the widest piece.
        pieces.Sort(static (a, b) => b.Image.Height.CompareTo(a.Image.Height));
        var width = WhiteSquare;
        foreach (var p in pieces)
        {
            width = Math.Max(width, p.Image.Width);
        }

        var places = new (int X, int Y)[pieces.Count];
        int x = 0, y = 0, rowHeight = 0;
        for (var k = 0; k < pieces.Count; k++)
        {
            var img = pieces[k].Image;
            if (x + img.Width > width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }

            places[k] = (x, y);
            x += img.Width;
            rowHeight = Math.Max(rowHeight, img.Height);
        }

        if (x + WhiteSquare > width)
        {
            y += rowHeight;
            x = 0;
            rowHeight = 0;
        }

        var white = (X: x, Y: y);
        var height = y + Math.Max(rowHeight, WhiteSquare);
        var pages = new List<AtlasPage>();
        if (shared > 0)
        {
            var sheet = NewGreyAlpha(width, height);
            var users = new (int Size, int Layer)[pieces.Count];
            for (var k = 0; k < pieces.Count; k++)
            {
                var (size, layer, image) = pieces[k];
                Copy(image, sheet, places[k].X, places[k].Y);
                Raylib.UnloadImage(image);
                users[k] = (size, layer);
                ref var font = ref layer == 0 ? ref fonts[size] : ref rims[size][layer - 1];
                for (var g = 0; g < font.GlyphCount; g++)
                {
                    font.Recs[g].X += places[k].X;
                    font.Recs[g].Y += places[k].Y;
                }
            }

            var dst = (byte*)sheet.Data;
            for (var row = 0; row < WhiteSquare; row++)
            {
                for (var col = 0; col < WhiteSquare; col++)
                {
                    var at = (((white.Y + row) * width) + white.X + col) * 2;
                    dst[at + 1] = 255;
                }
            }

            // Inside the square, so that filtering never reaches past its edge.
            pages.Add(new AtlasPage(sheet, users, new Rectangle(white.X + 2, white.Y + 2, WhiteSquare - 4, WhiteSquare - 4)));
        }

        for (var i = shared; i < atlases.Length; i++)
        {
            for (var layer = 0; layer < atlases[i].Length; layer++)
            {
                pages.Add(new AtlasPage(atlases[i][layer], [(i, layer)], null));
            }
        }

        return pages.ToArray();
    }

    /// <summary>Puts the pages laid out by <see cref="Arrange"/> into textures: the part that needs the window.</summary>
    private void PlaceAtlases(ReadOnlySpan<AtlasPage> pages)
    {
        foreach (var page in pages)
        {
            var texture = Raylib.LoadTextureFromImage(page.Image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            textures.Add(texture);
            foreach (var (size, layer) in page.Users)
            {
                ref var font = ref layer == 0 ? ref fonts[size] : ref rims[size][layer - 1];
                font.Texture = texture;
            }

            if (page.Shapes is { } square)
            {
                Raylib.SetShapesTexture(texture, square);
                shapesTexture = true;
            }

            Raylib.UnloadImage(page.Image);
        }
    }

    /// <summary>A picture of grey and alpha, all white and clear.</summary>
    private static Image NewGreyAlpha(int width, int height)
    {
        var data = Raylib.MemAlloc((uint)(width * height * 2));
        new Span<ushort>(data, width * height).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>Copies a picture of two bytes a pixel into a bigger one at (x, y).</summary>
    private static void Copy(Image from, Image to, int x, int y)
    {
        var src = (byte*)from.Data;
        var dst = (byte*)to.Data;
        var rowBytes = from.Width * 2;
        for (var row = 0; row < from.Height; row++)
        {
            Buffer.MemoryCopy(src + (row * rowBytes), dst + ((((y + row) * to.Width) + x) * 2), rowBytes, rowBytes);
        }
    }

    /// <summary>A copy of a grey-alpha atlas whose shapes are grown by <paramref name="radius"/> pixels
    /// (exact distances, so corners stay round), with a soft edge.</summary>
    /// <summary>The atlas grown by <paramref name="radius"/> pixels, from its distances to the letters (<see cref="DistanceToShapes"/>).</summary>
    private static Image Grow(Image atlas, int bpp, float[] dist, float radius)
    {
        var w = atlas.Width;
        var h = atlas.Height;
        var outImg = NewGreyAlpha(w, h);
        if (bpp == 0)
        {
            return outImg;
        }

        var src = (nint)atlas.Data;
        var dst = (nint)outImg.Data;
        Parallel.For(0, h, y =>
        {
            var from = (byte*)src;
            var to = (byte*)dst;
            for (var i = y * w; i < (y + 1) * w; i++)
            {
                var own = from[(i * bpp) + bpp - 1] / 255f;
                var grown = Math.Clamp(radius + 0.5f - MathF.Sqrt(dist[i]), 0f, 1f);
                to[(i * 2) + 1] = (byte)(MathF.Max(own, grown) * 255f);
            }
        });

        return outImg;
    }

    /// <summary>The atlas as grey and alpha, as the library makes it (another format is converted).</summary>
    private static Image ToGreyAlpha(Image atlas, int bpp)
    {
        if (bpp != 2)
        {
            Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        }

        return atlas;
    }

    /// <summary>Squared distance of every pixel to the nearest pixel at least half covered (two passes of the
    /// exact 1-D transform, the columns and then the rows each spread over the processors).</summary>
    private static float[] DistanceToShapes(byte* src, int w, int h, int bpp)
    {
        const float far = 1e12f;
        var d = new float[w * h];
        for (var i = 0; i < w * h; i++)
        {
            d[i] = src[(i * bpp) + bpp - 1] >= 128 ? 0f : far;
        }

        var n = Math.Max(w, h);
        Parallel.For(0, w, () => new Scratch(n), (x, _, t) =>
        {
            for (var y = 0; y < h; y++)
            {
                t.F[y] = d[(y * w) + x];
            }

            Transform1D(t.F, h, t.Out, t.V, t.Z);
            for (var y = 0; y < h; y++)
            {
                d[(y * w) + x] = t.Out[y];
            }

            return t;
        }, static _ => { });
        Parallel.For(0, h, () => new Scratch(n), (y, _, t) =>
        {
            Array.Copy(d, y * w, t.F, 0, w);
            Transform1D(t.F, w, t.Out, t.V, t.Z);
            Array.Copy(t.Out, 0, d, y * w, w);
            return t;
        }, static _ => { });

        return d;
    }

    /// <summary>One thread's lines of the distance transform.</summary>
    private sealed class Scratch(int n)
    {
        public readonly float[] F = new float[n];
        public readonly float[] Out = new float[n];
        public readonly int[] V = new int[n];
        public readonly float[] Z = new float[n + 1];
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

        // Latin Extended-A (Polish and the other Latin languages' letters) and Cyrillic (Russian).
        for (var c = 0x100; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        for (var c = 0x400; c <= 0x45F; c++)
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

        for (; laterPlaced < later.Length; laterPlaced++)
        {
            Raylib.UnloadImage(later[laterPlaced].Image);
        }

        if (shapesTexture)
        {
            // Back to the renderer's own white pixel.
            Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0f, 0f, 1f, 1f));
            shapesTexture = false;
        }

        foreach (var t in textures)
        {
            Raylib.UnloadTexture(t);
        }

        textures.Clear();
        foreach (var set in rims)
        {
            foreach (var r in set)
            {
                Raylib.MemFree(r.Recs);
            }
        }

        // The letters' glyphs and places; the rims' glyphs are the letters'.
        foreach (var f in fonts)
        {
            if (f.GlyphCount > 0)
            {
                Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
                Raylib.MemFree(f.Recs);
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
