using System.Text.Json;
using GameData;
using Google.Protobuf;
using Ondravel.Engine;
using Ondravel.Game.Tests.Battle.Run;

namespace Ondravel.Game.Tests.Battle.Strikes;

/// <summary>
/// Base of the strike, cooldown, zone, shield, satellite and rage tests: stage 101 played past its first fade-in on
/// the game's own tables, with the enemy clock and spawner stopped so that only the enemies a test places are on
/// the field.
/// </summary>
public abstract class StrikesTest : BattleRunTest
{
    /// <summary>Stage 101 without its goal, so that play can run for minutes without the run ending.</summary>
    protected StrikesTest()
    {
        var parser = new JsonParser(JsonParser.Settings.Default.WithIgnoreUnknownFields(true));
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentTables, "StageBalanceData_StageData.json")));
        var stages = new List<IMessage>();
        foreach (JsonElement row in document.RootElement.EnumerateArray())
        {
            StageData stage = parser.Parse<StageData>(row.GetRawText());
            if (stage.Id == "101")
                stage.GoalValue = -1;
            stages.Add(stage);
        }
        Table("StageBalanceData_StageData", stages.ToArray());
    }

    protected C_Battle_Manager Manager { get; private set; } = null!;

    protected C_Battle_AllyUnit Unit => Manager.AllyUnit!;

    /// <summary>Opens stage 101 and runs it until it plays, then empties the field of spawns.</summary>
    protected C_Battle_Manager StartRun()
    {
        Manager = OpenBattle("101");
        RunUntil(() => Manager is { StartStopGame: true, EnemyLevelNum: >= 0 } && C_Battle_Manager.Battle_IsPlay, 240, "the run never started playing");
        Manager.StopTask("EnemyLevelUp");
        Manager.StopTask(C_Battle_Manager.EnemySpawnerTask);
        // No pickups either: a level-up would open its choice page and stop time.
        Manager.StopTask("Create_Item");
        Manager.StopTask("Create_ItemArtifact");
        Manager.DestroyAllEnemy();
        return Manager;
    }

    /// <summary>The character's ability component of that type.</summary>
    protected T Ability<T>() where T : AllyAbilityBase =>
        Unit.bulletAbilities.OfType<T>().SingleOrDefault() ?? throw new InvalidOperationException("the character has no " + typeof(T).Name);

    /// <summary>Hands the ability the stats as they stand (the refresh after a rebuild), without rebuilding them.</summary>
    protected void Refresh(AllyAbilityBase ability) => ability.UpdateAbilitiy(Manager, Unit);

    /// <summary>Game seconds of frames.</summary>
    protected void Run(double seconds) => Host.RunSeconds(seconds);
}
