using Ondravel.Engine.Logging;

/// <summary>
/// The older local profile (research points, journal level, points, acquired characters, best scores). Its files
/// come with the run save; until then a save request is only logged.
/// </summary>
public static class Z_GameServiceManager
{
    /// <summary>Times the profile was asked to be written since the process started.</summary>
    public static int SaveRequests { get; private set; }

    static Z_GameServiceManager() => Ondravel.Engine.EngineState.Resetting += static () => SaveRequests = 0;

    /// <summary>Writes the older local profile; 0 writes only.</summary>
    public static void SaveLocalData(int CloudType)
    {
        SaveRequests++;
        Log.Info("The local profile would be written now (cloud type " + CloudType.ToString(System.Globalization.CultureInfo.InvariantCulture) + ").");
    }
}
