/*
 * Measures text from a TrueType or OpenType font file without a font library. The constructor
 * reads everything once: the table directory, then the vertical metrics and advance widths, then
 * the character map. After that Has and Measure only look up the stored results. Offsets in the
 * file are big-endian and, for the tables, counted from its start.
 */
using System.Buffers.Binary;

namespace Gatehold.Tests.Shell;

/// <summary>The bundled font's character map and advance widths, read from the file, to measure texts as the window draws them.</summary>
internal sealed class FontFile
{
    /// <summary>
    /// Maps a character code to a glyph index; index 0 is the font's missing glyph, so Has treats
    /// it as absent.
    /// </summary>
    private readonly Dictionary<int, int> glyphs = new();
    private readonly ushort[] advances;
    private readonly float scale;

    public FontFile(string path)
    {
        var data = File.ReadAllBytes(path);
        var tables = new Dictionary<string, int>();
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            // The directory follows a 12-byte header in 16-byte records, with the tag first and
            // the table's offset at byte 8.
            var at = 12 + (16 * i);
            tables[System.Text.Encoding.ASCII.GetString(data, at, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8));
        }

        var hhea = tables["hhea"];
        var ascent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        var descent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        var metrics = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));

        // The window's font library scales a letter height to the ascent-to-descent span.
        scale = 1f / (ascent - descent);
        var hmtx = tables["hmtx"];
        advances = new ushort[metrics];
        for (var i = 0; i < metrics; i++)
        {
            // Each entry is four bytes, the advance and then a side bearing, which is skipped.
            advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + (4 * i)));
        }

        ReadCmap(data, tables["cmap"]);
    }

    public bool Has(int codepoint) => glyphs.TryGetValue(codepoint, out var g) && g != 0;

    /// <summary>Width of the widest line of the text at the letter height.</summary>
    public float Measure(string text, float size)
    {
        var widest = 0f;
        foreach (var line in text.Split('\n'))
        {
            var w = 0f;
            foreach (var c in line)
            {
                var g = glyphs.GetValueOrDefault(c);
                // Glyphs beyond the last entry share its advance, as the format prescribes. An
                // unmapped character is measured as glyph 0.
                w += advances[Math.Min(g, advances.Length - 1)];
            }

            widest = MathF.Max(widest, w * scale * size);
        }

        return widest;
    }

    private void ReadCmap(byte[] data, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + (8 * i);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec + 2));
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            // Platform 3 with encoding 1 is the Windows Unicode map; the first one in format 4 is
            // used.
            if (platform == 3 && encoding == 1 && BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub)) == 4)
            {
                ReadFormat4(data, sub);
                return;
            }
        }

        throw new InvalidDataException("the font has no Unicode character map of format 4");
    }

    private void ReadFormat4(byte[] data, int sub)
    {
        var segs = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub + 6)) / 2;
        var ends = sub + 14;
        // The extra 2 skips a padding field between the end codes and the start codes.
        var starts = ends + (2 * segs) + 2;
        var deltas = starts + (2 * segs);
        var offsets = deltas + (2 * segs);
        for (var s = 0; s < segs; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + (2 * s)));
            int start = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + (2 * s)));
            var delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + (2 * s)));
            int offset = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offsets + (2 * s)));
            // 0xFFFF only closes the segment list and is no character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (offset == 0)
                {
                    // The sum wraps at 65536, which lets a delta reach any glyph.
                    g = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from the position of its own entry in the offsets array,
                    // not from the start of the table.
                    var at = offsets + (2 * s) + offset + (2 * (c - start));
                    g = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
                    // A zero here means missing and must stay zero, so the delta is not added.
                    if (g != 0)
                    {
                        g = (g + delta) & 0xFFFF;
                    }
                }

                glyphs[c] = g;
            }
        }
    }
}
