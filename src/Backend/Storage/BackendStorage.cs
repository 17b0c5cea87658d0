using Ondravel.Services.Storage;

namespace Ondravel.Backend.Storage;

/// <summary>
/// The local backend's file storage: a folder of its own, which the content tool fills with "meta.json" (the
/// current revision of every table) and one object per table revision, named table + "_" + revision.
/// </summary>
public static class BackendStorage
{
    /// <summary>"BackendData/Storage" beside the program; the builds of the App and of the server seal the tables into it.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "BackendData", "Storage");

    /// <summary>The storage as the game reaches it (<see cref="FileStorage.Default"/> is usually set to this).</summary>
    public static IFileStorage Open(string? folder = null) => new LocalFileStorage(folder ?? DefaultFolder);
}
