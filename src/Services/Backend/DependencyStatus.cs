namespace Ondravel.Services.Backend;

/// <summary>What the backend's dependency check found: only <see cref="Available"/> lets the game use the backend.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}
