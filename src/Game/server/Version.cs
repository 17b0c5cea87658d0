namespace Ondravel;

/// <summary>Which backend project the running build talks to; its name also names the game-data folders.</summary>
public static class Version
{
    /// <summary>The backend project id up to its first '-'; empty until the start-up sets it.</summary>
    public static string BackendProject { get; set; } = "";

    /// <summary>Stores the project and points the game-data loader at its folders.</summary>
    public static void SetBackendProject(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        BackendProject = id;
        GameData.Loader.UpdateInfo();
    }
}
