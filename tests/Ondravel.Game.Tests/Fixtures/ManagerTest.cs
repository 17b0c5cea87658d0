using GameData;
using Google.Protobuf;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Tests.Fixtures;

/// <summary>
/// Base of the table-manager tests: temporary data folders with a captured log, a fresh engine with a headless
/// host, fresh preferences, no account, and every manager forgotten, before and after each test.
/// </summary>
[Collection(GameDataStatics.Name)]
public abstract class ManagerTest : IDisposable
{
    protected ManagerTest()
    {
        Folders = new DataFolders();
        ResetStatics();
        Host = new HeadlessHost();
    }

    private protected DataFolders Folders { get; }

    protected HeadlessHost Host { get; }

    /// <summary>Writes a shipped table file holding the rows.</summary>
    protected void Table(string name, params IMessage[] rows) => Folders.WriteShipped(name, TableFileBuilder.Table(Folders.Key, rows));

    /// <summary>Makes the user the logged-in account; it gets a wallet and daily products, as every login record has.</summary>
    protected static User LogIn(User user)
    {
        user.Wallet ??= new Wallet();
        user.DailyProducts ??= new DailyProductData();
        AccountManager.SetUser(user);
        return user;
    }

    protected static Reward Effect(string key, double amount, RewardType.Enumeration type = RewardType.Enumeration.Abilityeffect) =>
        new() { RewardType = type, RewardParameter1 = key, RewardParameter2 = amount };

    /// <summary>"key amount" for each effect, for messages that show what a list held.</summary>
    protected static string Describe(IEnumerable<Reward> rewards) =>
        "[" + string.Join(", ", rewards.Select(r => r.RewardParameter1 + " " + r.RewardParameter2)) + "]";

    public void Dispose()
    {
        ResetStatics();
        Folders.Dispose();
        GC.SuppressFinalize(this);
    }

    private static void ResetStatics()
    {
        EngineState.Reset();
        Preferences.Reset();
        WallClock.Reset();
        AccountManager.Reset();
        AccountTableLinks.Reset();
        ClientOverlay.Reset();
        Server.Functions = null;
        StageManager.Reset();
        CharacterDataManager.Reset();
        RankDataManager.Reset();
        JournalDataManager.Reset();
    }
}
