namespace Ondravel.Services.GameServices;

/// <summary>Game Center on a computer: not supported, so nobody is ever signed in.</summary>
public sealed class UnsupportedGameCenter : IGameCenter
{
    public const string NotSupported = "Game Center is not supported on this computer";

    public bool IsAuthenticated => false;

    public string PlayerId => "";

    public string UserName => "";

    public void Authenticate(Action<bool> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        onDone(false);
    }
}
