/*
 * Turns a font file's cmap table into a list of codepoint ranges, each paired with a test for
 * whether a codepoint inside it has a glyph. Read guards Parse, which finds the table, picks one
 * Unicode subtable and hands it to the reader for its format; that reader fills the ranges Has
 * searches. Some format 4 tests look glyphs up in the file's bytes on demand, so the array must
 * stay unchanged while the coverage is in use.
 */
using System.Buffers.Binary;

namespace Bellows.Desktop.Ui;

/// <summary>
/// Which characters a TrueType or OpenType file has glyphs for, read from its character map (the
/// Unicode subtables of format 4 and 12), so a character goes to the font that really draws it.
/// </summary>
internal sealed class FontCoverage
{
    private readonly List<(int First, int Last, Func<int, bool> Has)> _ranges = new();

    private FontCoverage() { }

    public bool Has(int codepoint)
    {
        foreach (var (first, last, has) in _ranges)
        {
            if (codepoint >= first && codepoint <= last && has(codepoint)) return true;
        }
        return false;
    }

    /// <summary>The coverage of a font file, or null when the file is not a font with a Unicode map.</summary>
    public static FontCoverage? Read(byte[] data)
    {
        // Parsing leans on the span bounds checks: a truncated or foreign file makes a slice or
        // index throw, which ends here as null.
        try
        {
            return Parse(data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    private static FontCoverage? Parse(byte[] data)
    {
        var span = data.AsSpan();
        int tables = U16(span, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Table records follow a 12-byte header, 16 bytes each, so the third starts at byte
            // 44.
            int record = 12 + i * 16;
            if (span[record] == 'c' && span[record + 1] == 'm' && span[record + 2] == 'a' && span[record + 3] == 'p')
            {
                cmap = (int)U32(span, record + 8);
                break;
            }
        }
        if (cmap < 0) return null;
        int subtables = U16(span, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(span, cmap + 4 + i * 8);
            int encoding = U16(span, cmap + 6 + i * 8);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int offset = cmap + (int)U32(span, cmap + 8 + i * 8);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(span, offset);
            // The 32-bit map covers everything the 16-bit one does and more.
            if (format == 12 && bestFormat != 12 || format == 4 && bestFormat == 0)
            {
                best = offset;
                bestFormat = format;
            }
        }
        if (best < 0) return null;
        var coverage = new FontCoverage();
        if (bestFormat == 12) ReadFormat12(data, best, coverage);
        else ReadFormat4(data, best, coverage);
        return coverage;
    }

    private static void ReadFormat12(byte[] data, int at, FontCoverage coverage)
    {
        long groups = U32(data, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int record = at + 16 + (int)g * 12;
            int first = (int)U32(data, record), last = (int)U32(data, record + 4);
            // A single character mapped to glyph 0, the missing glyph, is not coverage.
            if (U32(data, record + 8) == 0 && first == last) continue;
            coverage._ranges.Add((first, last, static _ => true));
        }
    }

    private static void ReadFormat4(byte[] data, int at, FontCoverage coverage)
    {
        int segments = U16(data, at + 6) / 2;
        // Four parallel 16-bit arrays, with 2 bytes of padding after the first. With 3 segments
        // and at = 0 they start at 14, 22, 28 and 34.
        int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int last = U16(data, ends + s * 2), first = U16(data, starts + s * 2);
            if (first == 0xFFFF) continue;
            int delta = U16(data, deltas + s * 2);
            int rangeAt = rangeOffsets + s * 2;
            int rangeOffset = U16(data, rangeAt);
            if (rangeOffset == 0)
            {
                // The sum wraps at 16 bits, so a delta of 0xFFE0 acts as -32: 0x41 gives glyph
                // 0x21.
                coverage._ranges.Add((first, last, c => ((c + delta) & 0xFFFF) != 0));
                continue;
            }
            coverage._ranges.Add((first, last, c =>
            {
                // The offset counts bytes from its own position in the file, hence rangeAt.
                int glyphAt = rangeAt + rangeOffset + (c - first) * 2;
                // Has runs this outside Read's catch, so a bad offset must answer false here.
                if (glyphAt + 1 >= data.Length) return false;
                int glyph = U16(data, glyphAt);
                // A stored 0 means missing before the delta is added; adding it first would hide
                // that.
                return glyph != 0 && ((glyph + delta) & 0xFFFF) != 0;
            }));
        }
    }

    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));

    private static long U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));
}
