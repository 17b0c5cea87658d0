using Google.Protobuf;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Text;
using Tarnwick.Analytics;

namespace Ondravel.Game.Testing.Fixtures;

/// <summary>
/// A fresh engine with a headless host, temporary data folders with their own preferences, and every static
/// of the account, table managers, overlay hooks and server put back to its start, before and after a test.
/// Errors that the test does not expect fail it at the end.
/// </summary>
internal sealed class GameState : IDisposable
{
    private bool _errorsExpected;

    public GameState()
    {
        EngineState.Reset();
        Folders = new DataFolders();
        ResetStatics();
        DeviceInfo.UniqueIdentifier = "device-under-test";
        DeviceInfo.SystemCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        UseEnglishTexts();
        Host = new HeadlessHost();
    }

    public DataFolders Folders { get; }

    public HeadlessHost Host { get; }

    public List<string> Errors => Folders.Errors;

    public List<string> Warnings => Folders.Warnings;

    /// <summary>Marks the errors of this test as part of what it checks.</summary>
    public void ExpectErrors() => _errorsExpected = true;

    /// <summary>Writes a shipped table file with these records.</summary>
    public void Table(string name, params IMessage[] records) =>
        Folders.WriteShipped(name, TableFileBuilder.Table(Folders.Key, records));

    /// <summary>Makes these rows (key, text) the English texts, in this order, and loads them.</summary>
    public void UseEnglishTexts(params (string Key, string Text)[] rows)
    {
        List<global::Translation> table = rows.Select(r => new global::Translation { Key = r.Key, Text = r.Text }).ToList();
        TextTranslation.RowSource = name => name == "Translation_Translation_ENGLISH"
            ? table.Select(r => r.Clone()).ToList()
            : throw new FileNotFoundException(name + " not found", name);
        GameLanguageManager.CurrentLanguage = GameLanguageManager.GameLanguage.En;
        TextTranslation.Init(true);
    }

    /// <summary>Signs in <paramref name="user"/> as the server's login reply would.</summary>
    public Account Login(global::GameData.User user)
    {
        AccountManager.SetUser(user);
        return AccountManager.CurrentUser!;
    }

    public void Dispose()
    {
        List<string> errors = Errors;
        EngineState.Reset();
        ResetStatics();
        Folders.Dispose();
        if (!_errorsExpected)
            Assert.True(errors.Count == 0, "the game logged errors the test did not expect:\n" + string.Join("\n", errors));
    }

    /// <summary>The fixtures' own statics; every static of the engine and the game resets through <see cref="EngineState.Reset"/>.</summary>
    private static void ResetStatics() => ClientStatics.Reset();
}
