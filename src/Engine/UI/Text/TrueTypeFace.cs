/*
 * Parses the big-endian tables of a font file into the little that measuring needs: a copy of one
 * character map and an array of advances. Parse finds the face, walks its table directory and
 * builds the object; from then on HasGlyph and Advance go through GlyphIndex, which looks a
 * character up in the map once and remembers the answer. All metrics are divided by ascender minus
 * descender, so a size of 1 means that full height and not one em. The file's bytes are not kept,
 * so LoadFontFile reads the path again. Reads at offsets taken from the file are mostly checked by
 * Need, which throws InvalidDataException.
 */
using System.Buffers.Binary;

namespace Ondravel.Engine.UI;

/// <summary>
/// A face read from a TrueType or OpenType file, or one face of a collection (.ttc): only what layout needs, the
/// character map (formats 4 and 12), the horizontal advances and the line metrics. The renderer loads the same
/// file, so text measures the same with and without a window.
/// </summary>
public sealed class TrueTypeFace : FontFace
{
    private readonly string _path;
    private readonly int _index;
    private readonly byte[] _cmap;
    private readonly int _cmapFormat;
    /// <summary>
    /// Advances in font units by glyph index. Glyphs past its end share the last entry.
    /// </summary>
    private readonly ushort[] _advances;
    /// <summary>
    /// Font units to a share of the text size: with ascender 1900 and descender -500 it is 1 /
    /// 2400, so an advance of 1200 units is 0.5.
    /// </summary>
    private readonly float _scale;
    /// <summary>
    /// Glyph index by code point, with 0 remembered for missing characters too. Measuring writes to
    /// it, so calls on one face must not run at the same time.
    /// </summary>
    private readonly Dictionary<int, int> _glyphs = new();

    private TrueTypeFace(string path, int index, string name, byte[] cmap, int cmapFormat, ushort[] advances, float scale,
        float ascent, float descent, float lineGap, float heightPerEm)
    {
        HeightPerEm = heightPerEm;
        _path = path;
        _index = index;
        Name = name;
        _cmap = cmap;
        _cmapFormat = cmapFormat;
        _advances = advances;
        _scale = scale;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
    }

    public override string Name { get; }

    public override string? FilePath => _path;

    public override int FaceIndex => _index;

    /// <summary>Reads face <paramref name="index"/> of the font file at <paramref name="path"/>; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static TrueTypeFace Load(string path, int index = 0) => Parse(File.ReadAllBytes(path), path, index);

    /// <summary>Reads a face from the bytes of a font file (tests build small fonts in code).</summary>
    public static TrueTypeFace Parse(byte[] data, string path, int index = 0)
    {
        int face = FaceOffset(data, index);
        int numTables = U16(data, face + 4);
        int cmapAt = -1, hheaAt = -1, hmtxAt = -1, hmtxLength = 0, headAt = -1;
        for (int i = 0; i < numTables; i++)
        {
            // The directory follows a 12-byte header, with 16 bytes per table: tag, checksum,
            // offset and length. Offsets count from the start of the file, even for a face inside
            // a collection, so face is not added to them.
            int record = face + 12 + i * 16;
            Need(data, record, 16);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12));
            switch (tag)
            {
                case 0x636D6170: cmapAt = offset; break; // cmap
                case 0x68686561: hheaAt = offset; break; // hhea
                case 0x686D7478: hmtxAt = offset; hmtxLength = length; break; // hmtx
                case 0x68656164: headAt = offset; break; // head
            }
        }
        if (cmapAt < 0 || hheaAt < 0 || hmtxAt < 0)
            throw new InvalidDataException(path + " lacks a character map or horizontal metrics.");
        Need(data, hheaAt, 36);
        // The metrics are signed 16-bit numbers, hence the cast: 0xFE0C is -500, not 65036.
        float ascender = (short)U16(data, hheaAt + 4);
        float descender = (short)U16(data, hheaAt + 6);
        float lineGap = (short)U16(data, hheaAt + 8);
        int metrics = U16(data, hheaAt + 34);
        // The height is divided by below, and Advance falls back on the last entry, so neither may
        // be zero or missing. Each metric takes four bytes.
        if (ascender - descender <= 0f || metrics == 0 || metrics * 4 > hmtxLength)
            throw new InvalidDataException(path + " has unusable line metrics.");
        Need(data, hmtxAt, metrics * 4);
        var advances = new ushort[metrics];
        // Each four-byte entry is an advance followed by a side bearing; only the advance is read.
        for (int i = 0; i < metrics; i++)
            advances[i] = (ushort)U16(data, hmtxAt + i * 4);

        // The head table is optional here: without it, or with zero units per em, the height per
        // em is taken as 1.
        int unitsPerEm = headAt >= 0 ? U16(data, headAt + 18) : 0;
        float heightPerEm = unitsPerEm > 0 ? (ascender - descender) / unitsPerEm : 1f;
        (byte[] cmap, int format) = ReadCmap(data, cmapAt, path);
        // Scaled by this, ascent minus descent is exactly the text size: 1900 and -500 become
        // about 0.79 and -0.21.
        float scale = 1f / (ascender - descender);
        string name = Path.GetFileNameWithoutExtension(path) + (index > 0 ? "#" + index : "");
        return new TrueTypeFace(path, index, name, cmap, format, advances, scale, ascender * scale, descender * scale, lineGap * scale, heightPerEm);
    }

    public override bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    public override float Advance(int codepoint)
    {
        // A character the face lacks gives glyph 0 and is measured with that glyph's advance.
        int glyph = GlyphIndex(codepoint);
        ushort units = glyph < _advances.Length ? _advances[glyph] : _advances[^1];
        return units * _scale;
    }

    /// <summary>The face as a standalone font file: the file itself, or this face's tables taken out of the collection.</summary>
    public override byte[]? LoadFontFile()
    {
        // Needs the file to be at the path still; a face parsed from bytes under a made-up path
        // measures well but fails here.
        byte[] data = File.ReadAllBytes(_path);
        if (!IsCollection(data))
            return data;
        return ExtractFace(data, FaceOffset(data, _index));
    }

    /// <summary>How many faces a font file holds (1 for a plain font, the count for a collection).</summary>
    public static int CountFaces(byte[] data) => IsCollection(data) ? (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8)) : 1;

    /// <summary>
    /// Returns 0 for a character the face does not have, which is what HasGlyph tests.
    /// </summary>
    internal int GlyphIndex(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out int glyph))
            return glyph;
        glyph = _cmapFormat == 12 ? Lookup12(codepoint) : Lookup4(codepoint);
        _glyphs[codepoint] = glyph;
        return glyph;
    }

    /// <summary>
    /// Format 4 holds segments of the basic plane, sorted by end code, as four parallel arrays;
    /// code points above 0xFFFF cannot be in it.
    /// </summary>
    private int Lookup4(int codepoint)
    {
        if (codepoint > 0xFFFF)
            return 0;
        byte[] t = _cmap;
        int segCount = U16(t, 6) / 2;
        // Two bytes of padding separate the ends from the starts, hence 16 and not 14. With three
        // segments the arrays begin at 14, 22, 28 and 34.
        int ends = 14, starts = 16 + segCount * 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        int low = 0, high = segCount - 1;
        // Finds the first segment whose end is not below the character. It stops on the last
        // segment even when none matches, so both bounds are tested afterwards.
        while (low < high)
        {
            int mid = (low + high) >> 1;
            if (U16(t, ends + mid * 2) < codepoint)
                low = mid + 1;
            else
                high = mid;
        }
        int start = U16(t, starts + low * 2);
        if (codepoint < start || codepoint > U16(t, ends + low * 2))
            return 0;
        int delta = (short)U16(t, deltas + low * 2);
        int rangeOffset = U16(t, ranges + low * 2);
        // Without a range offset the glyph is the code plus delta, modulo 65536: 'A' (65) with a
        // delta of -29 is glyph 36.
        if (rangeOffset == 0)
            return (codepoint + delta) & 0xFFFF;
        // The range offset counts bytes from its own slot in the ranges array, not from the start
        // of the table.
        int at = ranges + low * 2 + rangeOffset + (codepoint - start) * 2;
        if (at + 2 > t.Length)
            return 0;
        int glyph = U16(t, at);
        // A stored 0 means no glyph and must stay 0; adding delta would turn it into some other
        // glyph.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    /// <summary>
    /// Format 12 has a 16-byte header and sorted groups of 12 bytes: first code, last code and the
    /// first one's glyph. In a group from 0x1F600 that starts at glyph 500, 0x1F602 is glyph 502. A
    /// search that ends without a group returns 0.
    /// </summary>
    private int Lookup12(int codepoint)
    {
        byte[] t = _cmap;
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(t.AsSpan(12));
        int low = 0, high = groups - 1;
        while (low <= high)
        {
            int mid = (low + high) >> 1;
            int at = 16 + mid * 12;
            uint first = BinaryPrimitives.ReadUInt32BigEndian(t.AsSpan(at));
            uint last = BinaryPrimitives.ReadUInt32BigEndian(t.AsSpan(at + 4));
            if ((uint)codepoint < first)
                high = mid - 1;
            else if ((uint)codepoint > last)
                low = mid + 1;
            else
                return (int)(BinaryPrimitives.ReadUInt32BigEndian(t.AsSpan(at + 8)) + ((uint)codepoint - first));
        }
        return 0;
    }

    private static (byte[] Table, int Format) ReadCmap(byte[] data, int cmapAt, string path)
    {
        Need(data, cmapAt, 4);
        int count = U16(data, cmapAt + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int record = cmapAt + 4 + i * 8;
            Need(data, record, 8);
            int platform = U16(data, record), encoding = U16(data, record + 2);
            // Subtable offsets count from the start of the cmap table, unlike those in the table
            // directory.
            int offset = cmapAt + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
            Need(data, offset, 2);
            int format = U16(data, offset);
            // Full Unicode tables first, then the basic plane.
            int rank = format == 12 && (platform == 0 || (platform == 3 && encoding == 10)) ? 3
                : format == 4 && (platform == 0 || (platform == 3 && encoding == 1)) ? 2
                : 0;
            // Strictly greater, so the first of equally ranked tables is kept, and rank 0 is never
            // chosen.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        if (best < 0)
            throw new InvalidDataException(path + " has no Unicode character map.");
        int tableFormat = U16(data, best);
        // Format 12 stores a 32-bit length at byte 4, format 4 a 16-bit one at byte 2.
        int length = tableFormat == 12 ? (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(best + 4)) : U16(data, best + 2);
        // A length that runs past the end of the file is cut to what is there instead of being
        // refused.
        length = Math.Min(length, data.Length - best);
        Need(data, best, Math.Max(length, tableFormat == 12 ? 16 : 14));
        // Copied out, so the face does not hold the whole file in memory and lookups can count
        // from 0.
        return (data.AsSpan(best, length).ToArray(), tableFormat);
    }

    private static bool IsCollection(byte[] data) => data.Length >= 12 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f';

    private static int FaceOffset(byte[] data, int index)
    {
        if (!IsCollection(data))
        {
            if (index != 0)
                throw new InvalidDataException("A single font has no face " + index + ".");
            Need(data, 0, 12);
            return 0;
        }
        int faces = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        // The unsigned comparison also refuses a negative index, which becomes a very large
        // number.
        if ((uint)index >= (uint)faces)
            throw new InvalidDataException("The collection has " + faces + " faces, not face " + index + ".");
        Need(data, 12 + index * 4, 4);
        int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + index * 4));
        Need(data, offset, 12);
        return offset;
    }

    // A font file holding only the face's tables, each four-byte aligned, with offsets from the new file's start.
    private static byte[] ExtractFace(byte[] data, int face)
    {
        int numTables = U16(data, face + 4);
        int headerSize = 12 + numTables * 16;
        int total = headerSize;
        // Rounds each length up to a multiple of four, 10 to 12 for example. The copy loop must
        // round the same way, or the tables would not fill the array exactly.
        for (int i = 0; i < numTables; i++)
            total += (int)((BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(face + 12 + i * 16 + 12)) + 3) & ~3u);
        var output = new byte[total];
        data.AsSpan(face, 12).CopyTo(output);
        int at = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            int record = face + 12 + i * 16;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12));
            data.AsSpan(record, 16).CopyTo(output.AsSpan(12 + i * 16));
            // Only the offset changes; tag, checksum and length stay as copied, since the table's
            // bytes are the same.
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + i * 16 + 8), (uint)at);
            data.AsSpan(offset, length).CopyTo(output.AsSpan(at));
            at += (length + 3) & ~3;
        }
        return output;
    }

    private static int U16(byte[] data, int at)
    {
        Need(data, at, 2);
        return BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
    }

    private static void Need(byte[] data, int at, int length)
    {
        // Subtracts instead of adding at and length, because a sum near int.MaxValue would wrap to
        // a negative number and pass. Offsets too large for an int arrive here negative and are
        // refused.
        if (at < 0 || length < 0 || at > data.Length - length)
            throw new InvalidDataException("The font file is cut short.");
    }
}
