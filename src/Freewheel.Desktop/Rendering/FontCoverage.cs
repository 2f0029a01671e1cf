/*
 * Collects into one set the characters that a font's Unicode subtables map to a real glyph.
 * Codepoints finds the cmap table through the file's table directory, then passes each subtable it
 * accepts to the reader for its format; subtables in other formats add nothing. Positions come
 * straight from the file's big-endian numbers, so one pointing past the end makes the span access
 * throw.
 */
using System.Buffers.Binary;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// Which characters a TrueType file has glyphs for, read from its character map (formats 4 and 12), so a missing
/// glyph is found before it would be drawn as a box or a question mark.
/// </summary>
internal static class FontCoverage
{
    public static HashSet<int> Codepoints(byte[] ttf)
    {
        var set = new HashSet<int>();
        var d = ttf.AsSpan();
        int tables = U16(d, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so the third starts at 44; the table's
            // file offset is 8 bytes into its record.
            int rec = 12 + 16 * i;
            if (d[rec] == 'c' && d[rec + 1] == 'm' && d[rec + 2] == 'a' && d[rec + 3] == 'p') { cmap = (int)U32(d, rec + 8); break; }
        }
        if (cmap < 0) return set;
        int subtables = U16(d, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(d, cmap + 4 + 8 * i), encoding = U16(d, cmap + 6 + 8 * i);
            // Only Unicode encodings pass, since codes in other subtables would not be code
            // points.
            if (!(platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))) continue;
            int at = cmap + (int)U32(d, cmap + 8 + 8 * i);
            int format = U16(d, at);
            if (format == 4) ReadFormat4(d, at, set);
            else if (format == 12) ReadFormat12(d, at, set);
        }
        return set;
    }

    static void ReadFormat4(ReadOnlySpan<byte> d, int at, HashSet<int> set)
    {
        int segments = U16(d, at + 6) / 2;
        // Four parallel arrays, with two padding bytes after the first: 4 segments put them at 14,
        // 24, 32 and 40 from the subtable's start.
        int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            int delta = (short)U16(d, deltas + 2 * s), rangeOffset = U16(d, offsets + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own entry's position, not from the
                    // subtable's start.
                    int g = U16(d, offsets + 2 * s + rangeOffset + 2 * (c - start));
                    // Glyph 0 means missing, so the delta must not turn it into another number.
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> d, int at, HashSet<int> set)
    {
        long groups = U32(d, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)(12 * g);
            long first = U32(d, rec), last = U32(d, rec + 4), glyph = U32(d, rec + 8);
            // Long arithmetic keeps a last value near the 32-bit limit from wrapping, and the cap
            // stops at Unicode's end.
            for (long c = first; c <= last && c < 0x110000; c++) if (glyph + (c - first) != 0) set.Add((int)c);
        }
    }

    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
}
