namespace Ondravel.Services.GameServices;

/// <summary>How the local game service answers the next sign-ins of its player.</summary>
public enum GameServiceOutcome
{
    Authenticate,
    Cancel,
    Fail,
}
