/*
 * Exports the icon files to a temporary folder once and checks them from the inside out. Each PNG
 * is decoded and compared with a fresh WindowIcon.Render of the same size, and its raw bytes are
 * kept in a dictionary by size. The ICO and ICNS containers are then parsed by hand, and each
 * picture inside must equal the kept PNG bytes. A wrong offset, length or size label in a
 * container therefore fails the comparison.
 */
using System.Buffers.Binary;
using System.Text;
using Gatehold.Desktop;
using Raylib_cs;

namespace Gatehold.Tests.Desktop;

/// <summary>The icon files a release carries are the picture the window draws for itself.</summary>
public sealed class IconExportTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("gatehold-icons-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_exported_pngs_ico_and_icns_hold_the_window_icon_at_each_size()
    {
        // Raylib logs at info level by default; this keeps its image loading messages out of the
        // test output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowIcon.Export(dir);
        var pngs = new Dictionary<int, byte[]>();
        foreach (var size in WindowIcon.ExportSizes)
        {
            var path = Path.Combine(dir, $"gatehold-{size}.png");
            pngs[size] = File.ReadAllBytes(path);
            var drawn = WindowIcon.Render(size);
            var read = Raylib.LoadImage(path);
            try
            {
                Assert.Equal((size, size), (read.Width, read.Height));
                var a = WindowIcon.Rgba(drawn);
                var b = WindowIcon.Rgba(read);
                Assert.True(a.AsSpan().SequenceEqual(b), $"the {size} px file differs from the drawing");

                // A picture, not a blank: the corner clear, the gate dark, the turret gold.
                Assert.Equal(0, b[3]);
                Assert.Equal(PixelAt(b, size, 32, 50), [38, 26, 22, 255]);
                Assert.Equal(PixelAt(b, size, 32, 14), [245, 196, 66, 255]);
            }
            finally
            {
                // Raylib images hold native memory that the garbage collector doesn't free, so
                // both are unloaded even when an assertion throws.
                Raylib.UnloadImage(drawn);
                Raylib.UnloadImage(read);
            }
        }

        // The 64 px picture is the window's own size.
        Assert.Contains(WindowIcon.Size, WindowIcon.ExportSizes);

        var ico = File.ReadAllBytes(Path.Combine(dir, "gatehold.ico"));
        Assert.Equal(WindowIcon.ExportSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (var i = 0; i < WindowIcon.ExportSizes.Length; i++)
        {
            // An ICO file starts with a 6-byte header, whose count was read at offset 4, followed
            // by one 16-byte entry per picture; entry 2 starts at 6 + 32 = 38.
            var entry = ico.AsSpan(6 + (16 * i));
            // The width is a single byte and can't hold 256, so the format writes 0 for it.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(pngs[size], ico.AsSpan(offset, length).ToArray());
        }

        var icns = File.ReadAllBytes(Path.Combine(dir, "gatehold.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new Dictionary<string, int> { ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256 };
        var seen = 0;
        // ICNS numbers are big-endian, unlike those of ICO. The chunks start after the 8-byte file
        // header, and each chunk's length includes its own 8-byte header, so adding it lands on
        // the next chunk.
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // A chunk type missing from the table throws here, so an unexpected picture can't slip
            // through.
            Assert.Equal(pngs[types[type]], icns.AsSpan(at + 8, length - 8).ToArray());
            at += length;
            seen++;
        }

        Assert.Equal(WindowIcon.ExportSizes.Length, seen);
    }

    // The pixel at a point of the 64 px layout, in a picture of any size.
    private static byte[] PixelAt(ReadOnlySpan<byte> rgba, int size, int x, int y)
    {
        // The division is whole, so size must be a multiple of WindowIcon.Size. Half of k is added
        // to hit the middle of the enlarged point: at 128 px k is 2, and point (32, 50) becomes
        // pixel (65, 101), byte (101 * 128 + 65) * 4 = 51972.
        var k = size / WindowIcon.Size;
        var i = (((y * k) + (k / 2)) * size + (x * k) + (k / 2)) * 4;
        return rgba.Slice(i, 4).ToArray();
    }
}
