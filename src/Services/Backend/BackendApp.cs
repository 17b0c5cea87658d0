namespace Ondravel.Services.Backend;

/// <summary>
/// The cloud backend as one app: its name, its project and the check that the services it needs are present. The
/// local backend's project is "local", the content tool's project, so the game finds the shipped tables under it.
/// What the check reports can be chosen (<see cref="DependencyCheckStatus"/>, <see cref="FaultDependencyCheck"/>),
/// so the game's handling of a backend that cannot start can be seen and tested.
/// </summary>
public sealed class BackendApp
{
    public const string DefaultAppName = "[DEFAULT]";
    public const string LocalProjectId = "local";

    private static BackendApp? s_default;

    public BackendApp(string name, string projectId)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(projectId);
        Name = name;
        ProjectId = projectId;
    }

    /// <summary>The app the game uses; the local one unless the start-up set another.</summary>
    public static BackendApp DefaultInstance
    {
        get => s_default ??= new BackendApp(DefaultAppName, LocalProjectId);
        set => s_default = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string Name { get; }

    /// <summary>The backend project id; the part before its first '-' names the game-data folders.</summary>
    public string ProjectId { get; }

    /// <summary>The status the next dependency checks report.</summary>
    public DependencyStatus DependencyCheckStatus { get; set; } = DependencyStatus.Available;

    /// <summary>When true, the next dependency checks fail instead of reporting a status.</summary>
    public bool FaultDependencyCheck { get; set; }

    /// <summary>Checks the services the backend needs on the default app (and would repair what it can).</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => DefaultInstance.CheckDependenciesAsync();

    public Task<DependencyStatus> CheckDependenciesAsync() => FaultDependencyCheck
        ? Task.FromException<DependencyStatus>(new InvalidOperationException("the backend's dependency check failed"))
        : Task.FromResult(DependencyCheckStatus);

    /// <summary>Forgets the default app, so the next use makes the local one again.</summary>
    public static void ResetDefault() => s_default = null;
}
