/*
 * Checks the TrueType reader against a tiny font assembled byte by byte, and the text layout's
 * scaling of fallback faces. TinyFont.Build creates the head, hhea, hmtx and cmap tables and Sfnt
 * packs them behind a table directory; Collection wraps two copies of the result in a collection
 * file. The expected metrics follow from the numbers written there, so changing a table means
 * recalculating the assertions. The fallback test reads no font bytes and uses two stub faces with
 * separate character ranges.
 */
using System.Buffers.Binary;
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

public sealed class TrueTypeFaceTests
{
    [Fact]
    public void ReadsAdvancesThroughTheCharacterMapAndLineMetrics()
    {
        TrueTypeFace face = TrueTypeFace.Parse(TinyFont.Build(), "tiny.ttf");
        // Ascent 800 and descent -200 over 1000 units: a size of 1 spans exactly the two.
        Assert.Equal(0.8f, face.Ascent, 4);
        Assert.Equal(-0.2f, face.Descent, 4);
        Assert.Equal(0.5f, face.Advance('A'), 4);
        Assert.Equal(0.6f, face.Advance('B'), 4);
        // 'C' is past the advance table's end: it takes the last advance, as the format says.
        Assert.Equal(0.6f, face.Advance('C'), 4);
        // '가' is U+AC00, the only character in the second segment.
        Assert.True(face.HasGlyph('가'), "the second segment (with an index table) was not read");
        Assert.False(face.HasGlyph('Z'), "a character outside every segment was reported present");
        // An unmapped character falls back to glyph 0, whose advance is 300 of 1000 units, hence
        // 0.3.
        Assert.Equal(0.3f, face.Advance('Z'), 4);
        // Ascent minus descent over the em: (800 + 200) / 1000 = 1.
        Assert.Equal(1f, face.HeightPerEm, 4);
    }

    [Fact]
    public void AFaceOfACollectionIsReadAndTakenOutAsAStandaloneFont()
    {
        byte[] single = TinyFont.Build();
        byte[] collection = TinyFont.Collection(single);
        // The GUID keeps test runs that overlap from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), "ondravel-tiny-" + Guid.NewGuid().ToString("N") + ".ttc");
        File.WriteAllBytes(path, collection);
        try
        {
            Assert.Equal(2, TrueTypeFace.CountFaces(collection));
            TrueTypeFace second = TrueTypeFace.Load(path, 1);
            Assert.Equal(0.6f, second.Advance('B'), 4);
            // Table offsets inside a collection count from the start of the collection, so the
            // extracted bytes only parse on their own if the offsets have been moved back. Parsing
            // them again below proves that.
            byte[] standalone = second.LoadFontFile()!;
            TrueTypeFace reread = TrueTypeFace.Parse(standalone, "extracted.ttf");
            Assert.Equal(0.5f, reread.Advance('A'), 4);
            Assert.True(reread.HasGlyph('가'));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The lengths cut at different places: no bytes at all, one byte short of the 12-byte header,
    /// and inside the table directory, which ends at 12 + 4 * 16 = 76.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(40)]
    public void ACutShortFileIsRefusedWithAClearError(int keep)
    {
        byte[] data = TinyFont.Build()[..keep];
        Assert.Throws<InvalidDataException>(() => TrueTypeFace.Parse(data, "cut.ttf"));
    }

    [Fact]
    public void FallbackFaceIsDrawnAtTheMainFacesEmSize()
    {
        var main = new LatinFace();
        var layout = new TextLayout();
        // One run covers both characters, so the change of face comes from the missing glyph and
        // not from a run boundary.
        var runs = new List<TextRun> { new(0, 2, null, null, false) };
        layout.Build("A가", runs, new TextSettings(new UIFont([main, new TallFace()]), 20, Color.White, new Rect(0, 0, 500, 100)));
        Assert.Same(main, layout.Glyphs[0].Face);
        // The fallback's HeightPerEm of 2 doubles the requested size: 20 * 2 = 40.
        Assert.Equal(40f, layout.Glyphs[1].Size, 3);
    }

    /// <summary>
    /// Has U+0041 but not U+AC00, which forces the layout on to the next face in the list.
    /// </summary>
    private sealed class LatinFace : FontFace
    {
        public override string Name => "Latin";

        public override bool HasGlyph(int codepoint) => codepoint < 0x3000;

        public override float Advance(int codepoint) => 0.5f;
    }

    private sealed class TallFace : FontFace
    {
        /// <summary>
        /// Twice as tall per em as the requested size, so a layout that ignored the ratio would
        /// give 20 instead of 40.
        /// </summary>
        public TallFace() => HeightPerEm = 2f;

        public override string Name => "Tall";

        public override bool HasGlyph(int codepoint) => codepoint >= 0xAC00;

        public override float Advance(int codepoint) => 0.5f;
    }

    /// <summary>A font with just the tables the reader needs, built in code.</summary>
    private static class TinyFont
    {
        internal static byte[] Build()
        {
            byte[] head = new byte[54];
            // Offset 18 of head holds the units per em, by which the other metrics are divided.
            BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
            byte[] hhea = new byte[36];
            BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
            BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
            // The count of full advance records in hmtx. With 3 of them, glyphs 3 and 4 have no
            // record and reuse the last advance.
            BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 3);
            // Glyph 0 (missing) 300, glyph 1 ('A') 500, glyph 2 ('B') 600; 'C' (glyph 3) and '가' (glyph 4) past the end.
            byte[] hmtx = new byte[12];
            // Each record is 4 bytes, a 2-byte advance and a 2-byte side bearing. The bearings
            // stay zero.
            BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(0), 300);
            BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(4), 500);
            BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(8), 600);
            byte[] cmap = Cmap();
            return Sfnt([("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx)]);
        }

        // Format 4 with three segments: 'A'-'C' by delta, '가' through the index table, and the closing 0xFFFF.
        private static byte[] Cmap()
        {
            const int Segments = 3;
            // 14 bytes of header fields, a 2-byte pad, four 2-byte arrays with one entry per
            // segment, and one glyph word: 16 + 3 * 8 + 2 = 42.
            int subtableLength = 16 + Segments * 8 + 2;
            byte[] t = new byte[12 + subtableLength];
            // One encoding record: platform 3 with encoding 1 (Windows, Unicode BMP), whose
            // subtable starts at byte 12, right after this header.
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(2), 1);
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(4), 3);
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(6), 1);
            BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(8), 12);
            Span<byte> s = t.AsSpan(12);
            BinaryPrimitives.WriteUInt16BigEndian(s, 4);
            BinaryPrimitives.WriteUInt16BigEndian(s[2..], (ushort)subtableLength);
            // The format stores twice the segment count, here 6. The language and binary-search
            // fields are left at zero.
            BinaryPrimitives.WriteUInt16BigEndian(s[6..], Segments * 2);
            // Byte positions within the subtable: ends 14, starts 22, deltas 28, ranges 34. The
            // starts skip the pad word at 20 that the format places after the ends.
            int ends = 14, starts = 16 + Segments * 2, deltas = starts + Segments * 2, ranges = deltas + Segments * 2;
            ushort[] end = ['C', 0xAC00, 0xFFFF], start = ['A', 0xAC00, 0xFFFF];
            // The glyph is the character code plus delta, modulo 65536. 'A' is 65, so 65 - 64 = 1,
            // then 'B' gives 2 and 'C' gives 3; the closing 0xFFFF + 1 wraps to 0, the missing
            // glyph.
            short[] delta = [1 - 'A', 0, 1];
            for (int i = 0; i < Segments; i++)
            {
                BinaryPrimitives.WriteUInt16BigEndian(s[(ends + i * 2)..], end[i]);
                BinaryPrimitives.WriteUInt16BigEndian(s[(starts + i * 2)..], start[i]);
                BinaryPrimitives.WriteInt16BigEndian(s[(deltas + i * 2)..], delta[i]);
            }
            // Segment 1 reads its glyph from the word right after the range offsets.
            int glyphArray = ranges + Segments * 2;
            // A range offset counts from its own position. Segment 1's word is at 34 + 2 = 36 and
            // the glyph array at 40, so the value is 4. The other segments keep 0, which means
            // delta only.
            BinaryPrimitives.WriteUInt16BigEndian(s[(ranges + 2)..], (ushort)(glyphArray - (ranges + 2)));
            BinaryPrimitives.WriteUInt16BigEndian(s[glyphArray..], 4);
            return t;
        }

        /// <summary>
        /// Lays out a 12-byte header, one 16-byte record per table, then the table data. The caller
        /// passes the tables sorted by tag, the order the directory requires.
        /// </summary>
        private static byte[] Sfnt((string Tag, byte[] Data)[] tables)
        {
            int offset = 12 + tables.Length * 16;
            // Each table is rounded up to a multiple of 4 bytes, so the 54-byte cmap takes 56.
            // This must match the step used when offset advances below, or the copies would not
            // fit.
            int total = offset;
            foreach (var table in tables)
                total += (table.Data.Length + 3) & ~3;
            byte[] font = new byte[total];
            BinaryPrimitives.WriteUInt32BigEndian(font, 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), (ushort)tables.Length);
            for (int i = 0; i < tables.Length; i++)
            {
                int record = 12 + i * 16;
                for (int k = 0; k < 4; k++)
                    font[record + k] = (byte)tables[i].Tag[k];
                // Bytes 4 to 7 of the record, the checksum, stay zero.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(record + 8), (uint)offset);
                // The length is the real one, without padding.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(record + 12), (uint)tables[i].Data.Length);
                tables[i].Data.CopyTo(font, offset);
                offset += (tables[i].Data.Length + 3) & ~3;
            }
            return font;
        }

        /// <summary>A collection of two copies of <paramref name="font"/>, the second with its table offsets moved.</summary>
        internal static byte[] Collection(byte[] font)
        {
            // 12 fixed bytes plus a 4-byte offset for each of the two faces, 20 in all.
            int header = 12 + 2 * 4;
            byte[] c = new byte[header + font.Length * 2];
            c[0] = (byte)'t'; c[1] = (byte)'t'; c[2] = (byte)'c'; c[3] = (byte)'f';
            BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(4), 0x00010000);
            BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(8), 2);
            for (int face = 0; face < 2; face++)
            {
                int at = header + face * font.Length;
                BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(12 + face * 4), (uint)at);
                font.CopyTo(c, at);
                int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
                for (int i = 0; i < tables; i++)
                {
                    Span<byte> offset = c.AsSpan(at + 12 + i * 16 + 8, 4);
                    // Both copies need the shift, as neither starts at byte 0. With the 236-byte
                    // font, the first table's offset of 76 becomes 96 in face 0 and 332 in face 1.
                    BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)at);
                }
            }
            return c;
        }
    }
}
