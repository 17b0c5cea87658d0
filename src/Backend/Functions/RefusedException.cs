namespace Ondravel.Backend.Functions;

/// <summary>
/// The request is refused: the transaction rolls back, and the client gets success false with this message
/// (no grant, no rewards). Messages are plain text for the player.
/// </summary>
internal sealed class RefusedException : Exception
{
    public const string SessionExpired = "session expired";

    public RefusedException(string message)
        : base(message)
    {
    }
}
