namespace Ondravel.Services.Storage;

/// <summary>
/// Where the game finds the backend's default file storage. The start-up sets it once the backend is ready;
/// until then it is null and storage requests cannot be made.
/// </summary>
public static class FileStorage
{
    public static IFileStorage? Default { get; set; }
}
