namespace Ondravel.Engine.Device;

/// <summary>
/// Writes whole files so that a reader finds either the old content or the new one, never half of either: the
/// bytes go to a temporary file beside the target, are flushed to the disk, and the temporary file then replaces
/// the target in one rename. A write cut short (power loss, a crash) leaves at most a stray temporary file,
/// which the next write replaces.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary file written beside the target.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>, creating its folder when needed.</summary>
    /// <exception cref="IOException">The file could not be written; the previous file is unchanged.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, null);

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> only when the file does not hold them already, for
    /// files every launch writes the same (a public key beside its private key). Launches that do write at the same
    /// moment each use a temporary file of their own, so none of them fails on another's: the last rename wins, and
    /// all of them wrote the same bytes.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the previous file is unchanged.</exception>
    public static void WriteAllBytesIfChanged(string path, ReadOnlySpan<byte> bytes)
    {
        if (!Holds(path, bytes))
            WriteAllBytes(path, bytes, TemporarySuffix + "." + Guid.NewGuid().ToString("N"), null);
    }

    /// <summary>
    /// As above; <paramref name="beforeFlush"/> sees the temporary file after the bytes were written and before it
    /// is flushed and renamed, so tests can make the write fail half way.
    /// </summary>
    internal static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<FileStream>? beforeFlush) =>
        WriteAllBytes(path, bytes, TemporarySuffix, beforeFlush);

    private static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string temporarySuffix, Action<FileStream>? beforeFlush)
    {
        string target = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        string temporary = target + temporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                beforeFlush?.Invoke(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static bool Holds(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            return File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Moves a damaged file out of the way without deleting it, so a player's data can still be rescued by hand:
    /// "name.damaged-20250131T235959Z" (with "-2", "-3" ... when that name is taken). Returns the new path, or
    /// null when the file could not be moved.
    /// </summary>
    public static string? KeepAside(string path)
    {
        string source = Path.GetFullPath(path);
        string stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string baseName = source + ".damaged-" + stamp;
        string candidate = baseName;
        for (int attempt = 2; File.Exists(candidate) || Directory.Exists(candidate); attempt++)
            candidate = baseName + "-" + attempt.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(source, candidate);
            return candidate;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The stray temporary file is harmless: the next write replaces it.
        }
    }
}
