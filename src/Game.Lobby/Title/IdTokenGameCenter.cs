namespace Ondravel.Game.Lobby.Title;

/// <summary>The id token of a Game Center login: the player's user name and id, sent as Base64 of its JSON.</summary>
public sealed class IdTokenGameCenter
{
    public string locale { get; set; } = "en";

    public string picture { get; set; } = "";

    public string name { get; set; } = "";

    public string sub { get; set; } = "";
}
