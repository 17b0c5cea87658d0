using System.Numerics;
using System.Text.Json;
using GameData;
using Google.Protobuf;
using Ondravel.Engine;
using Ondravel.Game.Battle.Tests.Run;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Run;

namespace Ondravel.Game.Battle.Tests.Abilities.Strikes;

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
    protected C_Battle_Manager StartRun(bool quiet = true)
    {
        Manager = OpenBattle("101");
        RunUntil(() => Manager is { StartStopGame: true, EnemyLevelNum: >= 0 } && C_Battle_Manager.Battle_IsPlay, 240, "the run never started playing");
        Manager.StopTask("EnemyLevelUp");
        Manager.StopTask(C_Battle_Manager.EnemySpawnerTask);
        // No pickups either: a level-up would open its choice page and stop time.
        Manager.StopTask("Create_Item");
        Manager.StopTask("Create_ItemArtifact");
        Manager.DestroyAllEnemy();
        // Every ability quiet, so a test hears only the one it switches on.
        if (quiet)
            Unit.StopBulletAbilities();
        return Manager;
    }

    /// <summary>A recording enemy (logs its hits, takes none) on the enemies' layer, counted among the run's live enemies.</summary>
    protected Projectiles.RecordingEnemy PlaceEnemy(Vector2 offset, float radius = 0.3f)
    {
        Vector3 at = Unit.Transform.Position;
        Projectiles.RecordingEnemy enemy = Projectiles.RecordingEnemy.Place(new Vector2(at.X + offset.X, at.Y + offset.Y), radius);
        Manager.activeEnemyObjects.Add(enemy.Entity);
        return enemy;
    }

    /// <summary>
    /// Runs for that long and gives the moment of every step of the counter, in seconds from now: a counter that grew
    /// by three in one frame gives that moment three times.
    /// </summary>
    protected List<float> Record(Func<int> counter, double seconds)
    {
        var moments = new List<float>();
        float elapsed = 0f;
        int last = counter();
        int frames = (int)Math.Ceiling(seconds * 60.0);
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            elapsed += Time.DeltaTime;
            int now = counter();
            for (int k = last; k < now; k++)
                moments.Add(elapsed);
            last = now;
        }
        return moments;
    }

    /// <summary>The moments match the expected ones, each within a frame and a little.</summary>
    protected static void AssertMoments(string what, IReadOnlyList<float> expected, IReadOnlyList<float> moments)
    {
        string shown = string.Join(", ", moments.Select(m => m.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(expected.Count == moments.Count, $"{what}: {moments.Count} events ({shown}), not {expected.Count}");
        for (int i = 0; i < expected.Count; i++)
            Assert.True(MathF.Abs(expected[i] - moments[i]) <= 0.04f, $"{what}: event {i + 1} came at {moments[i]:0.00} s, not {expected[i]:0.00} s ({shown})");
    }

    /// <summary>The character's ability component of that type.</summary>
    protected T Ability<T>() where T : AllyAbilityBase =>
        Unit.bulletAbilities.OfType<T>().SingleOrDefault() ?? throw new InvalidOperationException("the character has no " + typeof(T).Name);

    /// <summary>Hands the ability the stats as they stand (the refresh after a rebuild), without rebuilding them.</summary>
    protected void Refresh(AllyAbilityBase ability) => ability.UpdateAbilitiy(Manager, Unit);

    /// <summary>Game seconds of frames.</summary>
    protected void Run(double seconds) => Host.RunSeconds(seconds);
}
