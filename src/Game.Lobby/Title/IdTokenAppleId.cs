namespace Ondravel.Game.Lobby.Title;

/// <summary>The id token of an Apple login: the user as Sign in with Apple gave it, sent as Base64 of its JSON.</summary>
public sealed class IdTokenAppleId
{
    public string locale { get; set; } = "en";

    public string user { get; set; } = "";
}
