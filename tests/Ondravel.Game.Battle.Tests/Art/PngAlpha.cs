/*
 * Reads the alpha values out of a PNG file. Read walks the chunks, takes the size from the header,
 * joins the compressed pieces and inflates them into rows that are still filtered. Unfilter then
 * rebuilds the colour bytes row by row, with Paeth as the predictor of one filter type, and keeps
 * the fourth byte of each pixel. The instance holds that one array, row after row, and the indexer
 * looks pixels up in it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ondravel.Game.Battle.Tests.Art;

/// <summary>
/// The alpha channel of an 8-bit RGBA PNG without interlacing, the form the art generator writes: enough to measure
/// how far a picture reaches without an image library. Other forms are refused with the file named.
/// </summary>
public sealed class PngAlpha
{
    private readonly byte[] _alpha;

    private PngAlpha(int width, int height, byte[] alpha)
    {
        Width = width;
        Height = height;
        _alpha = alpha;
    }

    public int Width { get; }

    public int Height { get; }

    public byte this[int x, int y] => _alpha[y * Width + x];

    public static PngAlpha Read(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        int width = 0, height = 0;
        using var packed = new MemoryStream();
        // Starts behind the 8-byte signature. A chunk is 4 bytes of length, 4 of type, the data
        // and a 4-byte checksum that is not verified, hence the step of 12 + length.
        for (int at = 8; at + 8 <= bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            ReadOnlySpan<byte> data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6 || data[12] != 0)
                    throw new InvalidDataException(file + " is not an 8-bit RGBA PNG without interlacing");
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are slices of one zlib stream, so they are joined before
                // inflating.
                packed.Write(data);
            }
            at += 12 + length;
        }
        packed.Position = 0;
        using var inflate = new ZLibStream(packed, CompressionMode.Decompress);
        int stride = width * 4;
        // Each row has its filter byte in front: a picture of 2 × 3 pixels gives 3 × (8 + 1) = 27
        // bytes.
        var rows = new byte[height * (stride + 1)];
        inflate.ReadExactly(rows);
        return new PngAlpha(width, height, Unfilter(rows, width, height));
    }

    private static byte[] Unfilter(byte[] rows, int width, int height)
    {
        int stride = width * 4;
        var previous = new byte[stride];
        var current = new byte[stride];
        var alpha = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            byte filter = rows[start];
            for (int i = 0; i < stride; i++)
            {
                int left = i >= 4 ? current[i - 4] : 0, up = previous[i], corner = i >= 4 ? previous[i - 4] : 0;
                int raw = rows[start + 1 + i];
                // The cast wraps modulo 256, as the filters require: raw 200 with left 100 gives
                // 44.
                current[i] = (byte)(filter switch
                {
                    0 => raw,
                    1 => raw + left,
                    2 => raw + up,
                    3 => raw + ((left + up) >> 1),
                    4 => raw + Paeth(left, up, corner),
                    _ => throw new InvalidDataException("unknown PNG row filter " + filter),
                });
            }
            for (int x = 0; x < width; x++)
                alpha[y * width + x] = current[x * 4 + 3];
            (previous, current) = (current, previous);
        }
        return alpha;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c; another order would decode wrong bytes.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
