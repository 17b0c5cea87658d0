using System.Globalization;
using GameData;
using Google.Protobuf;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Foundation.Text;

namespace Ondravel.Game.Testing.Fixtures;

/// <summary>
/// Base of the table-manager tests: the shared <see cref="GameState"/> (fresh engine, temporary folders,
/// captured log, no account) with every table manager forgotten and the wall clock back to the system's.
/// </summary>
[Collection(GameDataStatics.Name)]
public abstract class ManagerTest : IDisposable
{
    private readonly List<Translation> _texts = new();

    protected ManagerTest()
    {
        // The game state's engine reset also resets every manager.
        State = new GameState();
        DeviceInfo.SystemCulture = CultureInfo.GetCultureInfo("en-US");
        TextTranslation.RowSource = _ => _texts.Select(t => t.Clone()).ToList();
    }

    private protected GameState State { get; }

    private protected DataFolders Folders => State.Folders;

    protected HeadlessHost Host => State.Host;

    /// <summary>Writes a shipped table file holding the rows.</summary>
    protected void Table(string name, params IMessage[] rows) => State.Table(name, rows);

    /// <summary>The texts of every language from now on: (key, text) rows, loaded at once.</summary>
    protected void Texts(params (string Key, string Text)[] rows)
    {
        _texts.Clear();
        _texts.AddRange(rows.Select(r => new Translation { Key = r.Key, Text = r.Text }));
        TextTranslation.Init(true);
    }

    /// <summary>Makes the user the logged-in account; it gets a wallet and daily products, as every login record has.</summary>
    protected User LogIn(User user)
    {
        user.Wallet ??= new Wallet();
        user.DailyProducts ??= new DailyProductData();
        State.Login(user);
        return user;
    }

    protected static Reward Effect(string key, double amount, RewardType.Enumeration type = RewardType.Enumeration.Abilityeffect) =>
        new() { RewardType = type, RewardParameter1 = key, RewardParameter2 = amount };

    /// <summary>"key amount" for each effect, for messages that show what a list held.</summary>
    protected static string Describe(IEnumerable<Reward> rewards) =>
        "[" + string.Join(", ", rewards.Select(r => r.RewardParameter1 + " " + r.RewardParameter2)) + "]";

    public void Dispose()
    {
        State.Dispose();
        GC.SuppressFinalize(this);
    }
}
