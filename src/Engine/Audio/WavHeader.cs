using System.Buffers.Binary;

namespace Ondravel.Engine.Audio;

/// <summary>Reads a RIFF/WAVE file's format and data size, which give the clip's length.</summary>
internal static class WavHeader
{
    public static bool TryRead(Stream stream, out int frequency, out int channels, out long samples)
    {
        frequency = channels = 0;
        samples = 0;
        Span<byte> head = stackalloc byte[12];
        if (stream.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            return false;
        int blockAlign = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> format = stackalloc byte[16];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long next = stream.Position + size + (size & 1); // chunks are padded to an even size
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.ReadAtLeast(format, 16, throwOnEndOfStream: false) < 16)
                    return false;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(format[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(format[12..]);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (blockAlign <= 0 || frequency <= 0 || channels <= 0)
                    return false;
                // A file cut short (or written while streaming, with a size of all ones) holds only what is there.
                long available = Math.Max(0, stream.Length - stream.Position);
                long bytes = Math.Min(size, available);
                samples = bytes / blockAlign;
                return true;
            }
            if (next > stream.Length)
                return false;
            stream.Position = next;
        }
        return false;
    }
}
