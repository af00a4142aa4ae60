/*
 * Collects the codepoints a font gives a nonzero glyph by walking its bytes directly.
 * ReadCodepoints loads a file and passes it to Parse, which checks the header, finds the cmap
 * table in the directory and hands each Unicode subtable to ReadFormat4 or ReadFormat12. Both add
 * to one shared set, so the result is the union of the subtables. The reads go through Reader,
 * which turns a bad position into an InvalidDataException naming the font.
 */
using System.Buffers.Binary;

namespace Fieldwise.Tests.Assets;

/// <summary>
/// Reads which codepoints a TrueType/OpenType font maps to a real glyph, from its `cmap`
/// table (Unicode subtables in format 4 or 12). Enough to check glyph coverage; not a font parser.
/// </summary>
public static class TrueTypeCmap
{
    public static HashSet<int> ReadCodepoints(string fontPath)
    {
        if (!File.Exists(fontPath))
            throw new FileNotFoundException($"Font file not found: {fontPath}", fontPath);
        return Parse(File.ReadAllBytes(fontPath), Path.GetFileName(fontPath));
    }

    /// <exception cref="InvalidDataException">The bytes are not a font with a readable Unicode cmap.</exception>
    public static HashSet<int> Parse(byte[] font, string name = "font")
    {
        ArgumentNullException.ThrowIfNull(font);
        var r = new Reader(font, name);
        uint version = r.U32(0);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) // 1.0, 'OTTO', 'true'
            throw new InvalidDataException($"{name}: not a TrueType/OpenType font (header 0x{version:X8}).");

        int numTables = r.U16(4);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // The directory follows a 12-byte header in 16-byte records: tag, checksum, offset,
            // length. The offset is therefore at record + 8.
            int record = 12 + i * 16;
            if (r.U32(record) == 0x636D6170) // 'cmap'
            {
                cmap = r.Offset(r.U32(record + 8));
                break;
            }
        }
        if (cmap < 0)
            throw new InvalidDataException($"{name}: has no cmap table.");

        var result = new HashSet<int>();
        bool anyUnicode = false;
        int subtables = r.U16(cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = r.U16(record), encoding = r.U16(record + 2);
            // Platform 3 counts only with encoding 1 (basic plane) or 10 (full range). Platform 1,
            // Macintosh, is left out because its codes are not Unicode.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            // Subtable offsets count from the start of cmap, not from the start of the file.
            int table = cmap + r.Offset(r.U32(record + 4));
            switch (r.U16(table))
            {
                case 4: ReadFormat4(r, table, result); anyUnicode = true; break;
                case 12: ReadFormat12(r, table, result); anyUnicode = true; break;
            }
        }
        if (!anyUnicode)
            throw new InvalidDataException($"{name}: cmap has no Unicode subtable in format 4 or 12.");
        return result;
    }

    private static void ReadFormat4(Reader r, int table, HashSet<int> into)
    {
        // The field stores twice the segment count.
        int segCount = r.U16(table + 6) / 2;
        int ends = table + 14;
        // The extra 2 steps over the reserved word between the end and start arrays.
        int starts = ends + segCount * 2 + 2;
        int deltas = starts + segCount * 2;
        int rangeOffsets = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = r.U16(ends + s * 2), start = r.U16(starts + s * 2);
            int delta = r.U16(deltas + s * 2);
            int rangeOffsetAt = rangeOffsets + s * 2;
            int rangeOffset = r.U16(rangeOffsetAt);
            if (start > end) throw r.Bad($"format 4 segment {s} starts after it ends");
            for (int c = start; c <= end; c++)
            {
                if (c == 0xFFFF) break; // the closing sentinel segment maps nothing
                int glyph;
                // Deltas are added modulo 65536, so a negative one works as unsigned: 0x41 +
                // 0xFFC0 = 0x10001, which masks to glyph 1.
                if (rangeOffset == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    // Offset counted from the idRangeOffset entry itself, as the format defines.
                    glyph = r.U16(rangeOffsetAt + rangeOffset + 2 * (c - start));
                    // A zero in the glyph array means no glyph, so the delta must not be added to
                    // it.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(Reader r, int table, HashSet<int> into)
    {
        // Held as long so a huge count stays positive. Checking it against the bytes left also
        // keeps g * 12 from overflowing in the loop.
        long groups = r.U32(table + 12);
        if (groups > (r.Length - table - 16) / 12)
            throw r.Bad($"format 12 claims {groups} groups, more than the table holds");
        for (int g = 0; g < groups; g++)
        {
            int group = table + 16 + g * 12;
            uint start = r.U32(group), end = r.U32(group + 4), startGlyph = r.U32(group + 8);
            // The upper limit keeps the cast to int valid and lets the loop end; with end at
            // 0xFFFFFFFF, c would wrap to 0 and never pass it.
            if (start > end || end > 0x10FFFF)
                throw r.Bad($"format 12 group {g} has range 0x{start:X}..0x{end:X}");
            // Glyphs rise by one with the codepoint, so a group starting at glyph 0 loses only its
            // first codepoint.
            for (uint c = start; c <= end; c++)
                if (startGlyph + (c - start) != 0)
                    into.Add((int)c);
        }
    }

    /// <summary>Big-endian reads that fail with a clear message instead of reading past the end.</summary>
    private readonly struct Reader(byte[] bytes, string name)
    {
        public int Length => bytes.Length;

        public int U16(int at)
        {
            Check(at, 2);
            return BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at, 2));
        }

        public uint U32(int at)
        {
            Check(at, 4);
            return BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at, 4));
        }

        /// <summary>
        /// Compares before casting, so a value above int.MaxValue is rejected instead of turning
        /// negative.
        /// </summary>
        public int Offset(uint value) =>
            value < (uint)bytes.Length ? (int)value : throw Bad($"offset {value} is past the end ({bytes.Length} bytes)");

        public InvalidDataException Bad(string what) => new($"{name}: {what}.");

        private void Check(int at, int size)
        {
            // Subtracting size from the length avoids the overflow that at + size could cause near
            // int.MaxValue.
            if (at < 0 || at > bytes.Length - size)
                throw Bad($"truncated, needs bytes {at}..{at + size - 1} of {bytes.Length}");
        }
    }
}
