using Ondravel.App.CommandLine;
using Ondravel.Engine;

namespace Ondravel.App;

/// <summary>
/// "--scene battle-stress": the battle benchmark drawn: a run of stage 101 with 2,000 enemies of every kind closing in
/// on the invincible character, some frozen, some burning, ghosts and growers among them, while a scripted caster
/// fires shots, raises blasts and keeps a flame zone round the character at a full ability set's rate.
/// </summary>
public static class BattleStressScene
{
    public const string SceneName = "battle-stress";
    public const string StressStage = "101";
    public const int Enemies = 2000;

    public static AppScene Scene { get; } = new(SceneName,
        "the battle benchmark drawn: stage 101 with 2,000 enemies closing in on the invincible character, shots, blasts and zones", Open, NeedsGameData: true);

    private static void Open(AppOptions options) =>
        BattleSceneBoot.Open(StressStage, static () =>
        {
            new Entity("BattleEnemyStress").AddComponent<BattleEnemyStress>().Count = Enemies;
            new Entity("BattleProjectileStress").AddComponent<BattleProjectileStress>();
        });
}
