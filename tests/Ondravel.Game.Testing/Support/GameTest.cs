using System.Globalization;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Text;
using Tarnwick.Analytics;
using GameLanguage = Ondravel.Game.Core.Foundation.Text.GameLanguageManager.GameLanguage;

namespace Ondravel.Game.Testing;

/// <summary>
/// Base of game tests on the engine: a fresh engine, a headless host at 60 frames per second, the log captured,
/// a fixed-pitch interface font on a 720 x 1280 window, no overlay hooks and no game server,
/// preferences in a file of a temporary folder of the test's own (the frame loop writes changes there; the folder
/// goes with the test), an English system, a fixed wall clock, no back key, no
/// account, translation tables handed in by the test instead of read from disk, and other game-data tables written
/// by the test (<see cref="Table"/>). Errors a test does not expect fail it.
/// </summary>
[Collection(GameStatics.Name)]
public abstract class GameTest : IDisposable
{
    private readonly Dictionary<string, List<Translation>> _tables = new(StringComparer.Ordinal);
    private GameTables? _gameTables;
    private bool _errorsExpected;
    private readonly string _preferencesFolder = Path.Combine(Path.GetTempPath(), "ondravel-game-tests", Guid.NewGuid().ToString("N"));

    protected GameTest()
    {
        EngineState.Reset();
        Log.Handler = (level, message) => Logged.Add((level, message));
        Preferences.Store = new PreferenceStore(Path.Combine(_preferencesFolder, Preferences.FileName));
        DeviceInfo.SystemCulture = CultureInfo.GetCultureInfo("en-US");
        WallClock.Current = new ManualWallClock(new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        ResetGameState();
        TextTranslation.RowSource = ReadTable;
        TextTranslation.TableExists = _tables.ContainsKey;
        // Interface layouts that do not depend on the machine's fonts or window.
        UIFont.Default = UIFont.FixedPitch();
        UIScreen.SetSize(UIScreen.ReferenceWidth, UIScreen.ReferenceHeight);
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    protected List<(LogLevel Level, string Message)> Logged { get; } = new();

    protected List<string> Errors => Logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    protected List<string> Warnings => Logged.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    /// <summary>Table names the translation asked for, in order.</summary>
    protected List<string> TablesRead { get; } = new();

    /// <summary>Marks the errors of this test as part of what it checks.</summary>
    protected void ExpectErrors() => _errorsExpected = true;

    /// <summary>Makes the table of a language hold these rows (key, text) in this order.</summary>
    protected void SetTexts(GameLanguage language, params (string Key, string Text)[] rows) =>
        _tables["Translation_Translation_" + Suffix(language)] = rows.Select(r => new Translation { Key = r.Key, Text = r.Text }).ToList();

    /// <summary>Makes <paramref name="language"/> current with these rows and loads them.</summary>
    protected void UseTexts(GameLanguage language, params (string Key, string Text)[] rows)
    {
        SetTexts(language, rows);
        GameLanguageManager.CurrentLanguage = language;
        TextTranslation.Init(true);
    }

    /// <summary>English rows, loaded now as the current texts.</summary>
    protected void UseEnglishTexts(params (string Key, string Text)[] rows) => UseTexts(GameLanguage.En, rows);

    /// <summary>Writes a game-data table file that the loader then reads (translations still come from the texts above).</summary>
    protected void Table(string name, params Google.Protobuf.IMessage[] rows) => (_gameTables ??= new GameTables()).Write(name, rows);

    public void Dispose()
    {
        List<string> errors = Errors;
        DisposeTest();
        _gameTables?.Dispose();
        Log.Handler = null!;
        EngineState.Reset();
        ResetGameState();
        DeletePreferencesFolder();
        GC.SuppressFinalize(this);
        if (!_errorsExpected)
            Assert.True(errors.Count == 0, "the game logged errors the test did not expect:\n" + string.Join("\n", errors));
    }

    /// <summary>What a test class made for itself (folders, files), let go before the engine is reset.</summary>
    protected virtual void DisposeTest()
    {
    }

    private void DeletePreferencesFolder()
    {
        try
        {
            if (Directory.Exists(_preferencesFolder))
                Directory.Delete(_preferencesFolder, recursive: true);
        }
        catch (IOException)
        {
            // A folder left in the temporary folder harms no later test: each test has its own.
        }
    }

    /// <summary>The test fixtures' own statics; every static of the engine and the game resets through <see cref="EngineState.Reset"/>.</summary>
    private static void ResetGameState()
    {
        Ondravel.Game.Testing.Fixtures.ClientStatics.Reset();
        Ondravel.Game.Testing.Fixtures.TitleStatics.Reset();
    }

    private List<Translation> ReadTable(string name)
    {
        TablesRead.Add(name);
        // As the loader does for a table in neither data folder.
        return _tables.TryGetValue(name, out List<Translation>? rows)
            ? rows.Select(r => r.Clone()).ToList()
            : throw new FileNotFoundException(name + " not found", name);
    }

    private static string Suffix(GameLanguage language) => language switch
    {
        GameLanguage.Ko => "KOREAN",
        GameLanguage.En => "ENGLISH",
        GameLanguage.ZhHans => "CHINESE_SIMPLIFIED",
        GameLanguage.ZhHant => "CHINESE_TRADITIONAL",
        _ => throw new ArgumentOutOfRangeException(nameof(language)),
    };
}
