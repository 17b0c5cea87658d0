using GameData;
using Google.Protobuf;
using Ondravel.Engine;
using Ondravel.Game.Battle.Tests.Run;
using Ondravel.Game.Testing.Fixtures;
using CurrencyType = GameData.Wallet.Types.CurrencyType;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Core.Foundation.Overlay;

namespace Ondravel.Game.Battle.Tests.UI;

/// <summary>
/// Base of the in-run page tests: the game's tables and texts, an account signed in on the client (built in code),
/// a game server whose answers the test decides, the popups recorded, and stage 101 opened past its first fade.
/// </summary>
public abstract class InRunPageTest : BattleRunTest
{
    protected InRunPageTest()
    {
        global::Ondravel.Game.Core.Client.Server.Functions = Functions;
    }

    private protected FakeFunctions Functions { get; } = new();

    protected List<(string Text, string Label, Action? Confirm)> Popups { get; } = new();

    protected C_Battle_Manager Manager { get; private set; } = null!;
    protected V_Ability_Manager Loop => Manager.VAbilityManager!;
    protected V_Artifact_Manager Artifacts => Manager.VArtifactManager!;
    protected UIPPageSelectAbility AbilityPage => Loop.Obj_CanvasAbility!;
    protected UIPPageSelectArtifact ArtifactPage => Artifacts.Obj_CanvasArtifact!;
    protected UIPPageMissionCleared Results => Manager.GameOverPanel!;

    /// <summary>An account with the first character, some coins and tickets, and the given artifacts owned at grade 1.</summary>
    protected static User NewUser(int coins = 5000, int tickets = 0, int[]? artifacts = null, int[]? unlocks = null)
    {
        var user = new User { Uid = "page-test", Uxt = 7, Level = 3, Wallet = new Wallet() };
        user.Wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = CurrencyType.Coin, Amount = coins });
        user.Wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = CurrencyType.RerollTicket, Amount = tickets });
        user.Wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = CurrencyType.Cash, Amount = 20 });
        user.Wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = CurrencyType.ExpPotion, Amount = 4 });
        user.Characters.Add(new CharacterData { Id = FirstCharacter, Level = 2, Exp = 40 });
        foreach (int id in artifacts ?? [])
            user.Artifacts[id] = new ArtifactData { Grade = 1, Count = 0 };
        user.UnlockIds.AddRange(unlocks ?? [100]);
        return user;
    }

    protected static void SignIn(User user)
    {
        AccountManager.SetUser(user);
        ContentUnlockManager.Instance.ReloadAccountUnlocks();
    }

    /// <summary>Opens stage 101 for the signed-in account (one with no artifacts when none is), past its first fade.</summary>
    protected void StartRun(string stage = "101")
    {
        if (AccountManager.CurrentUser is null)
            SignIn(NewUser());
        Manager = OpenBattle(stage);
        RunUntil(() => Manager.StartStopGame, 120, "the first fade-in never ended");
        ClientOverlay.ShowOneButtonPopup = (text, label, confirm, _) => Popups.Add((text, label, confirm));
    }

    /// <summary>An answer the fake server gives to the next call (or the one waiting).</summary>
    protected static string Reply(IMessage response) => Convert.ToBase64String(response.ToByteArray());

    /// <summary>The requests the fake server received for a function, parsed.</summary>
    protected List<T> Requests<T>(string function) where T : IMessage<T>, new()
    {
        var parser = new MessageParser<T>(static () => new T());
        return Functions.Calls.Where(c => c.Name == function).Select(c => parser.ParseFrom(Convert.FromBase64String(c.Argument))).ToList();
    }

    /// <summary>A copy of the signed-in account's wallet, as the server sends it back with every answer.</summary>
    protected static Wallet WalletNow() => AccountManager.CurrentUser!.Data!.Wallet.Clone();

    protected static int Currency(CurrencyType type) => AccountManager.CurrentUser!.GetCurrency(type);
}
