namespace Ondravel.Services.GameServices;

/// <summary>Game Center, Apple's game service: the local player, their id and user name.</summary>
public interface IGameCenter
{
    bool IsAuthenticated { get; }

    string PlayerId { get; }

    string UserName { get; }

    /// <summary>Signs the local player in; the answer (accepted or not) comes through the platform's callback.</summary>
    void Authenticate(Action<bool> onDone);
}
