using Ondravel.Services.Storage;

namespace Ondravel.Game.Testing.Fixtures;

/// <summary>Local storage that counts the downloads asked of it and can hold one object's download back.</summary>
internal sealed class RecordingStorage : IFileStorage
{
    private readonly LocalFileStorage _inner;

    public RecordingStorage(string folder) => _inner = new LocalFileStorage(folder);

    public List<string> Downloads { get; } = new();

    /// <summary>A download of this object waits until <see cref="Gate"/> is completed.</summary>
    public string? HeldObject { get; set; }

    public TaskCompletionSource Gate { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task<byte[]> ReadBytesAsync(string objectName, long maxBytes, CancellationToken cancellationToken = default) =>
        _inner.ReadBytesAsync(objectName, maxBytes, cancellationToken);

    public async Task DownloadToFileAsync(string objectName, string localPath, CancellationToken cancellationToken = default)
    {
        lock (Downloads)
            Downloads.Add(objectName);
        if (objectName == HeldObject)
            await Gate.Task.WaitAsync(cancellationToken);
        await _inner.DownloadToFileAsync(objectName, localPath, cancellationToken);
    }
}
