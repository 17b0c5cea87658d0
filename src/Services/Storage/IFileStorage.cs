namespace Ondravel.Services.Storage;

/// <summary>
/// The cloud backend's file storage as the game uses it: stored objects are read by name, either into memory
/// (small objects such as the revision list) or into a local file (table files).
/// Failures, a missing object included, come back as a faulted task carrying a <see cref="FileStorageException"/>.
/// </summary>
public interface IFileStorage
{
    /// <summary>Reads a whole stored object; fails when it is larger than <paramref name="maxBytes"/>.</summary>
    Task<byte[]> ReadBytesAsync(string objectName, long maxBytes, CancellationToken cancellationToken = default);

    /// <summary>Downloads a stored object into <paramref name="localPath"/>, replacing a file that is there.</summary>
    Task DownloadToFileAsync(string objectName, string localPath, CancellationToken cancellationToken = default);
}
