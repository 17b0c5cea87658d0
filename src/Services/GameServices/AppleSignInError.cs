namespace Ondravel.Services.GameServices;

/// <summary>An error of Sign in with Apple: the authorisation error code and its localised description.</summary>
public sealed record AppleSignInError(int Code, string LocalizedDescription)
{
    /// <summary>The authorisation error's name: "Unknown" 1000, "Canceled" 1001, "InvalidResponse" 1002, "NotHandled" 1003, "Failed" 1004.</summary>
    public string Name => Code switch
    {
        1001 => "Canceled",
        1002 => "InvalidResponse",
        1003 => "NotHandled",
        1004 => "Failed",
        _ => "Unknown",
    };
}
