using GameData;
using Ondravel.Engine;
using Ondravel.Game.Testing.Fixtures;

using Ondravel.Game.Testing;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Lobby.Economy.Rewards;

namespace Ondravel.Game.Lobby.Tests.Hub;

/// <summary>
/// Base of the lobby's tests: the game's own tables and English texts, the real overlay, the lobby and battle
/// scenes registered, a stand-in title scene, and an account made in code that owns the first character.
/// </summary>
public abstract class LobbyTest : BattleRunTest
{
    public const long Now = 1709294400; // the tests' wall clock, 2024-03-01 12:00 UTC

    protected LobbyTest()
    {
        StaticCanvasTemplate.Register(UIRewardHandlerTemplates.Build);
        UIResourceTemplate.Register();
        LobbyScene.Register();
        BattleFieldScene.Register();
        SceneManager.Register(Logo.TitleScene, _ => new Entity("TitleStandIn"));
        SceneManager.SceneLoaded += (scene, _) => ScenesLoaded.Add(scene.Name);
    }

    protected List<string> ScenesLoaded { get; } = new();

    protected static StaticCanvas Overlay => StaticCanvas.Instance;

    /// <summary>A signed-in account owning the first character, its attendance collected until tomorrow.</summary>
    protected static User SignIn(Action<User>? change = null)
    {
        User user = new()
        {
            Uid = "lobby-user", Uxt = 7, Level = 1, Nickname = "Tester",
            Attendance = new AttendanceData { Key = "ATTENDANCE_01", AvailableDay = 2, AvailableTime = (int)(Now + 86400) },
            DailyProducts = new DailyProductData { Expiration = 0 },
        };
        user.Characters.Add(new CharacterData { Id = FirstCharacter, Level = 1 });
        change?.Invoke(user);
        AccountManager.SetUser(user);
        return user;
    }

    /// <summary>Loads the lobby and runs frames until its opening sequence has ended (or the limit).</summary>
    protected LobbyParts OpenLobby(int frames = 5)
    {
        SceneManager.Load(LobbyScene.Name);
        for (int i = 0; i < frames; i++)
            Host.Step();
        LobbyParts? parts = LobbyScene.Last;
        Assert.NotNull(parts);
        return parts;
    }

    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Host.Step();
    }

    protected static bool Shown(Component? part) => part.IsAlive() && part.Entity.ActiveInHierarchy;

    protected static bool Shown(Entity? part) => part.IsAlive() && part.ActiveInHierarchy;

    internal static FakeFunctions UseFakeServer()
    {
        var functions = new FakeFunctions();
        global::Ondravel.Game.Core.Client.Server.Functions = functions;
        return functions;
    }
}
