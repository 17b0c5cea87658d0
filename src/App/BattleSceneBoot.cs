using System.Collections;
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;

namespace Ondravel.App;

/// <summary>
/// The start of a battle preview without the title: the stage chosen, the first
/// character of the table, the run state's once-per-process start, then the battle; <c>onLoaded</c> runs when the
/// battle scene has loaded, to add what the preview shows.
/// </summary>
public sealed class BattleSceneBoot : Component
{
    public static void Open(string stageId, Action? onLoaded)
    {
        StageManager.Instance.SelectedGameAreaID = stageId;
        CharacterGeneral? first = CharacterDataManager.Instance.GetInfo().OrderBy(static c => c.Order).FirstOrDefault();
        Z_Database.Game_BattleClassID = first?.CharacterId ?? 0;
        if (onLoaded is not null)
        {
            SceneManager.SceneLoaded += (scene, _) =>
            {
                if (scene.Name == BattleFieldScene.Name)
                    onLoaded();
            };
        }
        Entity.Create<BattleSceneBoot>("BattleSceneBoot");
    }

    protected override void Start() => StartTask(Boot());

    private static IEnumerator Boot()
    {
        TaskHandle initialise = Z_Database.Instance.StartTask(Z_Database.Instance.Initialize(static _ => { }));
        while (initialise.IsRunning)
            yield return null;
        SceneManager.Load(BattleFieldScene.Name);
    }
}
