using System.Buffers.Binary;
using System.Text;

namespace Gatehold.Desktop;

/// <summary>
/// The game's icon, drawn in code: a castle gate with a gold turret over it, on a round of sky. The
/// window sets it when it opens; the release build exports the same drawing as the files a desktop
/// wants (<see cref="Export"/>), so the menu entry, the Windows executable and the macOS bundle show
/// the picture the window has.
/// </summary>
internal static class WindowIcon
{
    /// <summary>The size the window is given.</summary>
    public const int Size = 64;

    /// <summary>The sizes exported as PNG, and put in the .ico and .icns files.</summary>
    public static readonly int[] ExportSizes = [64, 128, 256];

    public static void Apply()
    {
        var image = Render(Size);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The icon at <paramref name="size"/> pixels (a multiple of 64): the same shapes, scaled.</summary>
    public static Image Render(int size)
    {
        if (size < Size || size % Size != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "the icon is drawn at multiples of 64 pixels");
        }

        var k = size / Size;
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        var stone = new Color(120, 128, 150, 255);
        var dark = new Color(62, 66, 84, 255);
        var gate = new Color(38, 26, 22, 255);
        var gold = new Color(245, 196, 66, 255);
        var sky = new Color(58, 110, 170, 255);
        void Circle(int x, int y, int r, Color c) => Raylib.ImageDrawCircle(ref image, x * k, y * k, r * k, c);
        void Box(int x, int y, int w, int h, Color c) => Raylib.ImageDrawRectangle(ref image, x * k, y * k, w * k, h * k, c);

        Circle(32, 32, 31, sky);
        // The wall with its battlements.
        Box(10, 28, 44, 28, stone);
        for (var x = 10; x < 54; x += 12)
        {
            Box(x, 21, 8, 8, stone);
        }

        Box(10, 52, 44, 4, dark);
        // The arched gate.
        Box(24, 40, 16, 16, gate);
        Circle(32, 40, 8, gate);
        // The turret above it.
        Circle(32, 14, 7, gold);
        Box(30, 4, 4, 8, gold);
        return image;
    }

    /// <summary>The picture's pixels as 8-bit RGBA rows, top first (a copy; the image is left as it is).</summary>
    public static unsafe byte[] Rgba(Image image)
    {
        var copy = Raylib.ImageCopy(image);
        try
        {
            Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(copy.Data, copy.Width * copy.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(copy);
        }
    }

    /// <summary>
    /// Writes gatehold-64.png, gatehold-128.png and gatehold-256.png, gatehold.ico (for the Windows
    /// executable) and gatehold.icns (for the macOS bundle), both made of the same PNG pictures.
    /// </summary>
    public static IReadOnlyList<string> Export(string dir)
    {
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        var pictures = new List<(int Size, byte[] Png)>();
        foreach (var size in ExportSizes)
        {
            var image = Render(size);
            var path = Path.Combine(dir, $"gatehold-{size}.png");
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                throw new IOException($"the icon '{path}' could not be written");
            }

            pictures.Add((size, File.ReadAllBytes(path)));
            written.Add(path);
        }

        var ico = Path.Combine(dir, "gatehold.ico");
        File.WriteAllBytes(ico, Ico(pictures));
        written.Add(ico);
        var icns = Path.Combine(dir, "gatehold.icns");
        File.WriteAllBytes(icns, Icns(pictures));
        written.Add(icns);
        return written;
    }

    /// <summary>An icon directory whose entries are PNG pictures (a width of 0 means 256).</summary>
    internal static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pictures.Count);
        var offset = 6 + (16 * pictures.Count);
        foreach (var (size, png) in pictures)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }

        foreach (var (_, png) in pictures)
        {
            w.Write(png);
        }

        return s.ToArray();
    }

    /// <summary>An Apple icon file: big-endian chunks named by the picture's size, each holding a PNG.</summary>
    internal static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        var chunks = new List<byte[]>();
        foreach (var (size, png) in pictures)
        {
            var type = size switch
            {
                64 => "icp6",
                128 => "ic07",
                256 => "ic08",
                _ => throw new ArgumentOutOfRangeException(nameof(pictures), size, "no icns type for this size"),
            };
            var chunk = new byte[8 + png.Length];
            Encoding.ASCII.GetBytes(type, chunk);
            BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(4), chunk.Length);
            png.CopyTo(chunk, 8);
            chunks.Add(chunk);
        }

        var total = 8 + chunks.Sum(c => c.Length);
        var file = new byte[total];
        Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), total);
        var at = 8;
        foreach (var c in chunks)
        {
            c.CopyTo(file, at);
            at += c.Length;
        }

        return file;
    }
}
