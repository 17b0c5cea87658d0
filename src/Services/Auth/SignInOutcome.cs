namespace Ondravel.Services.Auth;

/// <summary>How the local authentication answers the next anonymous sign-in.</summary>
public enum SignInOutcome
{
    Succeed,
    Cancel,
    Fail,
}
