namespace Ondravel.Services.RemoteConfig;

/// <summary>How the local remote configuration answers the next fetches.</summary>
public enum FetchOutcome
{
    Succeed,
    Cancel,
    Fault,
}
