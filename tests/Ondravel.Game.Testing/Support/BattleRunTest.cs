using System.Reflection;
using System.Text.Json;
using GameData;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Ondravel.Engine;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Testing;

/// <summary>
/// Base of the run tests: the game's own tables and English texts from the content sources, a seeded random for
/// every run, and the battle scene opened on the headless loop with no account.
/// </summary>
public abstract class BattleRunTest : GameTest
{
    public const int FirstCharacter = 93;

    private static readonly Lazy<Dictionary<string, MessageDescriptor>> s_messages = new(FindMessages);

    protected BattleRunTest()
    {
        foreach (string file in Directory.GetFiles(ContentTables, "*.json"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (name.StartsWith("Translation_", StringComparison.Ordinal))
                continue;
            Table(name, ReadRows(file, DescriptorFor(name)));
        }
        UseEnglishTexts(ReadTexts());
        C_Battle_Manager.RandomSource = () => new GameRandom(Seed);
        // A run that ends reports itself: without a word on the report, a plain acceptance answers it.
        global::Ondravel.Game.Core.Client.Server.Functions = new Ondravel.Game.Testing.Fixtures.FakeFunctions
        {
            ImmediateReply = Convert.ToBase64String(new SaveAfterPlayResponse { Success = true }.ToByteArray()),
        };
    }

    /// <summary>The seed of the next run's random sequence.</summary>
    protected int Seed { get; set; } = 20261226;

    protected static string ContentTables
    {
        get
        {
            for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "src", "Content", "tables");
                if (Directory.Exists(candidate))
                    return candidate;
            }
            throw new DirectoryNotFoundException("src/Content/tables was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Opens the battle scene on the stage and runs its first frame (the start task).</summary>
    protected C_Battle_Manager OpenBattle(string stageId)
    {
        LobbyScreens.Register();
        BattleFieldScene.Register();
        StageManager.Instance.SelectedGameAreaID = stageId;
        Z_Database.Game_BattleClassID = FirstCharacter;
        SceneManager.Load(BattleFieldScene.Name);
        Host.Step();
        C_Battle_Manager? manager = SceneManager.FindFirst<C_Battle_Manager>();
        Assert.NotNull(manager);
        return manager;
    }

    /// <summary>What the title's read of a save leaves: the resume flag and a mirror holding a level-1 run of the stage.</summary>
    protected static void MirrorASavedRun(string stageId)
    {
        Z_Database.SetSavedGame();
        Z_Database.GameAreaID_AutoSave = stageId;
        Z_Database.Array_Int_AutoSaveGame[0] = 1;
        Z_Database.Array_Int_AutoSaveGame[201] = FirstCharacter;
        Z_Database.Array_Int_AutoSaveGame[202] = 1;
        Z_Database.Array_Float_AutoSaveGame[206] = 100;
        Z_Database.Array_Float_AutoSaveGame[208] = C_Battle_Manager.StartManaCost;
    }

    /// <summary>Runs frames until the condition holds, failing after the limit.</summary>
    protected void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
            Host.Step();
        Assert.True(condition(), what);
    }

    // Tables whose record type is named after neither their sheet nor their message part.
    private static readonly Dictionary<string, MessageDescriptor> s_namedApart = new(StringComparer.Ordinal)
    {
        ["CharacterPossessedEffect_CharacterPossessedEffect"] = CharacterPossesedEffect.Descriptor,
        ["CharacterPossessedEffect_CharacterEffects"] = Effects.Descriptor,
    };

    private static MessageDescriptor DescriptorFor(string tableName)
    {
        if (s_namedApart.TryGetValue(tableName, out MessageDescriptor? named))
            return named;
        string[] parts = tableName.Split('_');
        if (parts.Length > 1 && s_messages.Value.TryGetValue(parts[1], out MessageDescriptor? byMessage))
            return byMessage;
        return s_messages.Value.TryGetValue(parts[0], out MessageDescriptor? bySheet)
            ? bySheet
            : throw new InvalidOperationException("no record type for the table " + tableName);
    }

    private static IMessage[] ReadRows(string file, MessageDescriptor descriptor)
    {
        var parser = new JsonParser(JsonParser.Settings.Default.WithIgnoreUnknownFields(true));
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
        return document.RootElement.EnumerateArray().Select(row => parser.Parse(row.GetRawText(), descriptor)).ToArray();
    }

    private static (string Key, string Text)[] ReadTexts()
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentTables, "Translation_Translation_ENGLISH.json")));
        return document.RootElement.EnumerateArray()
            .Select(row => (row.GetProperty("key").GetString()!, row.GetProperty("text").GetString()!))
            .ToArray();
    }

    private static Dictionary<string, MessageDescriptor> FindMessages()
    {
        var found = new Dictionary<string, MessageDescriptor>(StringComparer.Ordinal);
        foreach (Type type in typeof(StageData).Assembly.GetTypes())
        {
            if (type.IsNested || !typeof(IMessage).IsAssignableFrom(type))
                continue;
            if (type.GetProperty("Descriptor", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is MessageDescriptor descriptor)
                found.TryAdd(descriptor.Name, descriptor);
        }
        return found;
    }
}
