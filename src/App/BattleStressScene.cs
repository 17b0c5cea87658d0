using System.Collections;
using GameData;
using Ondravel.App.CommandLine;
using Ondravel.Engine;

namespace Ondravel.App;

/// <summary>
/// "--scene battle-stress": the enemy benchmark drawn: a run of stage 101 with 2,000 enemies of every kind closing in
/// on the invincible character, some frozen, some burning, ghosts and growers among them.
/// </summary>
public static class BattleStressScene
{
    public const string SceneName = "battle-stress";
    public const string StressStage = "101";
    public const int Enemies = 2000;

    public static AppScene Scene { get; } = new(SceneName,
        "the enemy benchmark drawn: stage 101 with 2,000 enemies closing in on the invincible character", Open, NeedsGameData: true);

    private static void Open(AppOptions options)
    {
        BattleFieldScene.Register();
        StageManager.Instance.SelectedGameAreaID = StressStage;
        CharacterGeneral? first = CharacterDataManager.Instance.GetInfo().OrderBy(static c => c.Order).FirstOrDefault();
        Z_Database.Game_BattleClassID = first?.CharacterId ?? 0;
        SceneManager.SceneLoaded += static (scene, _) =>
        {
            if (scene.Name == BattleFieldScene.Name)
                new Entity("BattleEnemyStress").AddComponent<BattleEnemyStress>().Count = Enemies;
        };
        Entity.Create<StressBoot>("StressBoot");
    }

    /// <summary>The run state's once-per-process start, then the battle.</summary>
    private sealed class StressBoot : Component
    {
        protected override void Start() => StartTask(Boot());

        private static IEnumerator Boot()
        {
            TaskHandle initialise = Z_Database.Instance.StartTask(Z_Database.Instance.Initialize(static _ => { }));
            while (initialise.IsRunning)
                yield return null;
            SceneManager.Load(BattleFieldScene.Name);
        }
    }
}
