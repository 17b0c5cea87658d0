/*
 * Serves objects from a dictionary keyed by exact, case-sensitive name. Both reads return finished
 * tasks, and a missing object gives a faulted task, so the caller meets the exception on awaiting
 * and not at the call.
 */
using Ondravel.Services.Storage;

namespace Ondravel.Game.Lobby.Tests.Title;

/// <summary>File storage in memory that answers at once, so a patch ends within the frame whatever the machine's load.</summary>
internal sealed class MemoryStorage : IFileStorage
{
    public Dictionary<string, byte[]> Objects { get; } = new(StringComparer.Ordinal);

    public Task<byte[]> ReadBytesAsync(string objectName, long maxBytes, CancellationToken cancellationToken = default) =>
        Objects.TryGetValue(objectName, out byte[]? bytes)
            ? Task.FromResult(bytes)
            : Task.FromException<byte[]>(new FileStorageException("stored object \"" + objectName + "\" does not exist"));

    public Task DownloadToFileAsync(string objectName, string localPath, CancellationToken cancellationToken = default)
    {
        if (!Objects.TryGetValue(objectName, out byte[]? bytes))
            return Task.FromException(new FileStorageException("stored object \"" + objectName + "\" does not exist"));
        // Replaces a file already there. An error in the write itself is thrown at the call.
        File.WriteAllBytes(localPath, bytes);
        return Task.CompletedTask;
    }
}
