/*
 * Checks the cmap reader against small fonts assembled in memory, against damaged variants of them
 * and against one font file from the assets. FontBuilder lays out the header, the table directory
 * and up to three subtables, and its optional arguments each spoil or drop one part. Writer
 * supplies the big-endian bytes. The offsets FontBuilder writes depend on the order in which the
 * parts are appended, so the two must change together.
 */
using System.Buffers.Binary;
using Xunit;

namespace Fieldwise.Tests.Assets;

public class TrueTypeCmapTests
{
    // 'A'..'C' by delta, 'a' through the glyph array ('b' maps to glyph 0 there), '0' by a delta
    // that wraps to glyph 0, two emoji and U+20AE in format 12 (U+20AC/U+20AD start at glyph 0).
    private static readonly int[] Expected = [0x41, 0x42, 0x43, 0x61, 0x20AE, 0x1F600, 0x1F601];

    [Fact]
    public void ReadsFormat4And12AndLeavesOutGlyphZero()
    {
        var codepoints = TrueTypeCmap.Parse(FontBuilder.Build());
        // A HashSet has no defined order, so the result is sorted to match the ascending Expected
        // array.
        Assert.Equal(Expected, codepoints.Order());
    }

    [Fact]
    public void IgnoresNonUnicodeSubtables()
    {
        // The Macintosh Roman subtable maps 'Z'; only Unicode subtables count.
        Assert.DoesNotContain(0x5A, TrueTypeCmap.Parse(FontBuilder.Build()));
    }

    /// <summary>
    /// Each row pairs a fragment of the expected message with the font that causes it. The cut at
    /// 58 bytes falls inside the subtable records: cmap starts at 44, its second record at 56, and
    /// the encoding read at 58 finds nothing left.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed() => new()
    {
        { "truncated", Array.Empty<byte>() },
        { "not a TrueType", FontBuilder.Build(magic: 0x774F4646) }, // 'wOFF'
        { "truncated", FontBuilder.Build()[..58] },
        { "no cmap", FontBuilder.Build(cmapTag: 0x636D6171) },
        { "past the end", FontBuilder.Build(cmapOffsetOverride: 1_000_000) },
        { "groups", FontBuilder.Build(format12Groups: 0x7FFFFFFF) },
        { "no Unicode subtable", FontBuilder.Build(unicode: false) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedFontsFailWithAClearMessage(string expectedInMessage, byte[] font)
    {
        // Assert.Throws accepts only this exact type, so an index or range exception escaping from
        // the reader fails the test.
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeCmap.Parse(font, "sample.ttf"));
        Assert.Contains("sample.ttf", e.Message);
        Assert.Contains(expectedInMessage, e.Message);
    }

    /// <summary>
    /// Goes through ReadCodepoints, the file-loading entry that the in-memory fonts bypass.
    /// </summary>
    [Fact]
    public void ReadsTheShippedFonts()
    {
        var codepoints = TrueTypeCmap.ReadCodepoints(AssetPaths.Font("Inter-Regular.ttf"));
        Assert.Contains('A', codepoints);
        Assert.Contains(0x0416, codepoints); // Ж
        Assert.DoesNotContain(0x0645, codepoints); // Arabic, which the app never draws
    }

    /// <summary>A minimal sfnt holding only what the reader looks at.</summary>
    private static class FontBuilder
    {
        public static byte[] Build(uint magic = 0x00010000, uint cmapTag = 0x636D6170, uint? cmapOffsetOverride = null,
            uint? format12Groups = null, bool unicode = true)
        {
            byte[] format4 = Format4();
            byte[] macRoman = MacRomanZ();
            byte[] format12 = Format12(format12Groups);

            var cmap = new Writer();
            int subtables = unicode ? 3 : 1;
            cmap.U16(0).U16(subtables);
            // Offsets run from the start of cmap. With three subtables the first lies at 4 + 3 * 8
            // = 28, and each later one starts where the previous ends, in the order the bytes are
            // appended below.
            int at = 4 + subtables * 8;
            cmap.U16(1).U16(0).U32((uint)at); at += macRoman.Length;
            if (unicode)
            {
                cmap.U16(3).U16(1).U32((uint)at); at += format4.Length;
                cmap.U16(3).U16(10).U32((uint)at);
            }
            cmap.Bytes(macRoman);
            if (unicode) cmap.Bytes(format4).Bytes(format12);

            var font = new Writer();
            font.U32(magic).U16(2).U16(32).U16(1).U16(0);
            // The header plus two directory records put cmap at byte 44.
            int cmapOffset = 12 + 2 * 16;
            font.U32(0x68656164).U32(0).U32(0).U32(0); // 'head', present but unused
            // Coming second, this record makes the reader step past a table that does not match.
            font.U32(cmapTag).U32(0).U32(cmapOffsetOverride ?? (uint)cmapOffset).U32((uint)cmap.Length);
            font.Bytes(cmap.ToArray());
            return font.ToArray();
        }

        private static byte[] Format4()
        {
            // Segments: '0' (delta wraps to glyph 0), 'A'..'C', 'a'..'b' via glyph array, sentinel.
            ushort[] ends = [0x30, 0x43, 0x62, 0xFFFF];
            ushort[] starts = [0x30, 0x41, 0x61, 0xFFFF];
            // As unsigned values these are 0xFFD0 and 0xFFC0. 0x30 + 0xFFD0 masks to glyph 0, so
            // '0' is left out, while 'A' to 'C' become glyphs 1 to 3.
            ushort[] deltas = [unchecked((ushort)-0x30), unchecked((ushort)(1 - 0x41)), 0, 1];
            // The 'a' segment's offset runs from its own idRangeOffset entry (index 2) to the glyph array.
            ushort[] rangeOffsets = [0, 0, 4, 0];
            // Two 2-byte entries, its own and the sentinel's, separate the 'a' entry from this
            // array, hence the offset 4. 'a' reads 5 and 'b' reads 0.
            ushort[] glyphs = [5, 0];
            var w = new Writer();
            int length = 14 + 4 * 8 + 2 + glyphs.Length * 2;
            // The first 8 is twice the four segments; the reader halves it.
            w.U16(4).U16(length).U16(0).U16(8).U16(8).U16(2).U16(0);
            foreach (var v in ends) w.U16(v);
            // The reserved word between ends and starts; without it every later array would be
            // read 2 bytes off.
            w.U16(0);
            foreach (var v in starts) w.U16(v);
            foreach (var v in deltas) w.U16(v);
            foreach (var v in rangeOffsets) w.U16(v);
            foreach (var v in glyphs) w.U16(v);
            return w.ToArray();
        }

        private static byte[] MacRomanZ()
        {
            var w = new Writer();
            // One real segment and the sentinel: 14 + 16 + 2 = 32 bytes.
            w.U16(4).U16(14 + 2 * 8 + 2).U16(0).U16(4).U16(4).U16(1).U16(0);
            // 'Z' gets delta 1 and so glyph 0x5B. It would show up in the result if the reader
            // took this subtable.
            w.U16(0x5A).U16(0xFFFF).U16(0).U16(0x5A).U16(0xFFFF).U16(1).U16(1).U16(0).U16(0);
            return w.ToArray();
        }

        /// <summary>
        /// The first group maps its single codepoint to glyph 0 and adds nothing; the second loses
        /// U+20AD but keeps U+20AE as glyph 1. An override changes only the stated count, leaving
        /// the three groups in place, so the count no longer fits the data.
        /// </summary>
        private static byte[] Format12(uint? groupsOverride)
        {
            (uint Start, uint End, uint Glyph)[] groups = [(0x20AC, 0x20AC, 0), (0x20AD, 0x20AE, 0), (0x1F600, 0x1F601, 10)];
            var w = new Writer();
            w.U16(12).U16(0).U32((uint)(16 + groups.Length * 12)).U32(0).U32(groupsOverride ?? (uint)groups.Length);
            foreach (var g in groups) w.U32(g.Start).U32(g.End).U32(g.Glyph);
            return w.ToArray();
        }
    }

    private sealed class Writer
    {
        private readonly MemoryStream stream = new();
        public int Length => (int)stream.Length;

        /// <summary>
        /// Takes an int so that sums such as 14 + 2 * 8 + 2 pass without a cast. Returning the
        /// writer allows the chained calls.
        /// </summary>
        public Writer U16(int value)
        {
            Span<byte> b = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16BigEndian(b, (ushort)value);
            stream.Write(b);
            return this;
        }

        public Writer U32(uint value)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(b, value);
            stream.Write(b);
            return this;
        }

        public Writer Bytes(byte[] bytes)
        {
            stream.Write(bytes);
            return this;
        }

        public byte[] ToArray() => stream.ToArray();
    }
}
