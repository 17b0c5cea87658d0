namespace Ondravel.Services.Storage;

/// <summary>A storage request that could not be served: no such object, too large, a refused name, an I/O fault.</summary>
public sealed class FileStorageException : Exception
{
    public FileStorageException(string message)
        : base(message)
    {
    }

    public FileStorageException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
