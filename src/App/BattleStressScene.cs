using Ondravel.App.CommandLine;
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Enemies;

namespace Ondravel.App;

/// <summary>
/// "--scene battle-stress": the battle benchmark drawn: a run of stage 101 with 2,000 enemies of every kind closing in
/// on the invincible character, some frozen, some burning, ghosts and growers among them, while the character casts
/// with a full ability set learned at the start (shots, blasts, zones, shield and satellites).
/// </summary>
public static class BattleStressScene
{
    public const string SceneName = "battle-stress";
    public const string StressStage = "101";
    public const int Enemies = 2000;

    /// <summary>
    /// The camera's half height in units: the settled crowd, about 8 units from its middle, with what the blasts
    /// throw out of it, inside the portrait window's width (a run shows 7).
    /// </summary>
    public const float ViewHalfHeight = 16f;

    public static AppScene Scene { get; } = new(SceneName,
        "the battle benchmark drawn: stage 101 with 2,000 enemies closing in on the invincible character, shots, blasts and zones", Open, NeedsGameData: true);

    private static void Open(AppOptions options)
    {
        BattleStressAbilities.LearnAtNextStart();
        BattleSceneBoot.Open(StressStage, static () =>
        {
            var entity = new Entity("BattleEnemyStress");
            BattleEnemyStress stress = entity.AddComponent<BattleEnemyStress>();
            stress.Count = Enemies;
            stress.ViewHalfHeight = ViewHalfHeight;
            entity.AddComponent<StressSteadyWatch>().Watch(stress);
        });
    }
}
