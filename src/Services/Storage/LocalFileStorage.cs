namespace Ondravel.Services.Storage;

/// <summary>
/// File storage kept in a local folder: each stored object is one file named after the object. This is how the
/// local backend serves its objects. Object names are plain names inside that folder; a name that would reach
/// outside it (separators, "..", rooted paths) is refused as if the object did not exist.
/// </summary>
public sealed class LocalFileStorage : IFileStorage
{
    private const int CopyBufferSize = 81920;

    private readonly string _root;

    public LocalFileStorage(string rootFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootFolder);
        _root = Path.GetFullPath(rootFolder);
    }

    /// <summary>The folder the objects are read from.</summary>
    public string RootFolder => _root;

    public async Task<byte[]> ReadBytesAsync(string objectName, long maxBytes, CancellationToken cancellationToken = default)
    {
        string path = ObjectPath(objectName);
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read,
                CopyBufferSize, FileOptions.Asynchronous);
            if (stream.Length > maxBytes)
                throw new FileStorageException($"stored object \"{objectName}\" is {stream.Length} bytes, more than the limit of {maxBytes}");
            var bytes = new byte[stream.Length];
            await stream.ReadExactlyAsync(bytes, cancellationToken).ConfigureAwait(false);
            return bytes;
        }
        catch (FileNotFoundException e)
        {
            throw new FileStorageException($"stored object \"{objectName}\" does not exist", e);
        }
        catch (DirectoryNotFoundException e)
        {
            throw new FileStorageException($"stored object \"{objectName}\" does not exist", e);
        }
        catch (IOException e)
        {
            throw new FileStorageException($"stored object \"{objectName}\" could not be read: {e.Message}", e);
        }
    }

    public async Task DownloadToFileAsync(string objectName, string localPath, CancellationToken cancellationToken = default)
    {
        string source = ObjectPath(objectName);
        try
        {
            await using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read,
                CopyBufferSize, FileOptions.Asynchronous);
            await using var output = new FileStream(localPath, FileMode.Create, FileAccess.Write, FileShare.None,
                CopyBufferSize, FileOptions.Asynchronous);
            await input.CopyToAsync(output, CopyBufferSize, cancellationToken).ConfigureAwait(false);
        }
        catch (FileNotFoundException e)
        {
            throw new FileStorageException($"stored object \"{objectName}\" does not exist", e);
        }
        catch (DirectoryNotFoundException e)
        {
            throw new FileStorageException($"stored object \"{objectName}\" does not exist", e);
        }
        catch (IOException e)
        {
            throw new FileStorageException($"stored object \"{objectName}\" could not be downloaded: {e.Message}", e);
        }
    }

    private string ObjectPath(string objectName)
    {
        if (!IsPlainObjectName(objectName))
            throw new FileStorageException($"stored object \"{objectName}\" does not exist");
        return Path.Combine(_root, objectName);
    }

    /// <summary>A name that stays one file inside the storage folder.</summary>
    internal static bool IsPlainObjectName(string objectName)
    {
        if (string.IsNullOrEmpty(objectName) || objectName == "." || objectName == "..")
            return false;
        foreach (char c in objectName)
        {
            if (c == '/' || c == '\\' || c == ':' || c == '\0' || char.IsControl(c))
                return false;
        }
        return objectName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }
}
