using System.Buffers.Binary;

namespace Ondravel.Engine.Audio;

/// <summary>
/// Reads an Ogg Vorbis file's sample rate (from the identification header) and its length in samples (the
/// granule position of the stream's last page), walking the page headers only.
/// </summary>
internal static class OggHeader
{
    public static bool TryRead(Stream stream, out int frequency, out int channels, out long samples)
    {
        frequency = channels = 0;
        samples = 0;
        Span<byte> page = stackalloc byte[27];
        Span<byte> segments = stackalloc byte[255];
        Span<byte> identification = stackalloc byte[16];
        bool first = true;
        uint serial = 0;
        long last = -1;
        while (stream.ReadAtLeast(page, 27, throwOnEndOfStream: false) == 27)
        {
            if (!page[..4].SequenceEqual("OggS"u8))
                return false;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..]);
            int segmentCount = page[26];
            if (stream.ReadAtLeast(segments[..segmentCount], segmentCount, throwOnEndOfStream: false) < segmentCount)
                return false;
            int bodySize = 0;
            foreach (byte s in segments[..segmentCount])
                bodySize += s;
            long bodyStart = stream.Position;
            if (first)
            {
                // Identification packet: type 1, "vorbis", version (4), channels (1), sample rate (4).
                if (bodySize < 16 || stream.ReadAtLeast(identification, 16, throwOnEndOfStream: false) < 16
                    || identification[0] != 1 || !identification[1..7].SequenceEqual("vorbis"u8))
                    return false;
                channels = identification[11];
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(identification[12..]);
                serial = pageSerial;
                first = false;
            }
            // -1 marks a page on which no packet ends.
            if (pageSerial == serial && granule >= 0)
                last = granule;
            stream.Position = bodyStart + bodySize;
        }
        if (first || frequency <= 0 || last < 0)
            return false;
        samples = last;
        return true;
    }
}
