using GameData;
using Google.Protobuf;
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Shop;
using Ondravel.Game.Lobby.Tests.Hub;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Lobby.Tests.Economy;

/// <summary>
/// Base of the lobby economy tests: the lobby on the game's own tables, a signed-in account, and the economy
/// panels opened through the hub's panel switcher.
/// </summary>
public abstract class EconomyTest : LobbyTest
{
    /// <summary>A day inside the second season (which ranks both worlds), at noon UTC.</summary>
    public static readonly DateTime SeasonDay = new(2027, 1, 15, 12, 0, 0, DateTimeKind.Utc);

    protected static long UnixNow => TimeExtension.NowInUnixTimeStamp();

    protected static void SetClock(DateTime utc, TimeZoneInfo? zone = null) => WallClock.Current = new ManualWallClock(utc, zone);

    protected LobbyParts OpenPanel(LobbyPanel panel, int frames = 3)
    {
        LobbyParts parts = OpenLobby();
        parts.BottomButtons.OpenOrTogglePanel(panel);
        Frames(frames);
        return parts;
    }

    protected static LobbyEconomyParts Economy => LobbyEconomyPanels.Last ?? throw new InvalidOperationException("the lobby was not built");

    private protected static void Answer(FakeFunctions server, IMessage response, int call = -1)
    {
        var target = call < 0 ? server.Last : server.Calls[call];
        target.Reply.SetResult(Convert.ToBase64String(response.ToByteArray()));
    }

    private protected static T Request<T>((string Name, string Argument, TaskCompletionSource<string> Reply) call) where T : IMessage<T>, new() =>
        new MessageParser<T>(() => new T()).ParseFrom(Convert.FromBase64String(call.Argument));
}
