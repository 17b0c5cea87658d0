using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.App;

/// <summary>
/// The pick a developer asked for with "--learn 1x5s2": when an ability learned at the start reaches a
/// specialisation level, the run opens on "Choose a specialisation" and waits for a tap that a screenshot run never
/// makes. This takes the asked option (the first offered unless "sN" names the N-th of the ability's
/// specialisations) through the page's own selection, once for each such ability, so the run starts playing.
/// </summary>
public sealed class StartSpecialisationPick : Component
{
    private static Dictionary<int, int> s_choices = new();

    private readonly HashSet<int> _answered = new();

    static StartSpecialisationPick() => EngineState.Resetting += static () =>
    {
        s_choices = new Dictionary<int, int>();
        SceneManager.SceneLoaded -= OnSceneLoaded;
    };

    /// <summary>
    /// Picks at the next battles' starts: for each ability id, the 1-based specialisation option to take. Empty
    /// choices pick nothing.
    /// </summary>
    public static void Arm(IReadOnlyDictionary<int, int> choices)
    {
        ArgumentNullException.ThrowIfNull(choices);
        s_choices = new Dictionary<int, int>(choices);
        SceneManager.SceneLoaded -= OnSceneLoaded;
        if (s_choices.Count > 0)
            SceneManager.SceneLoaded += OnSceneLoaded;
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == BattleFieldScene.Name)
            Entity.Create<StartSpecialisationPick>(nameof(StartSpecialisationPick));
    }

    protected override void Update()
    {
        V_Ability_Manager? abilities = SceneManager.FindFirst<C_Battle_Manager>()?.VAbilityManager;
        UIPPageSelectAbility? page = abilities?.Obj_CanvasAbility;
        if (page is null || !page.IsOpen || Z_Database.Scene_PresentAdd != V_Ability_Manager.TagAbilityCh)
            return;
        int ability = V_Ability_Manager.GetAbilityChId();
        if (!s_choices.TryGetValue(ability, out int option) || !_answered.Add(ability) || page.Plates.Count == 0)
            return;
        // The option counts among all the ability's specialisations in table order; one the account has not
        // opened (a run without an account opens none beyond the first) is put on the page to be taken.
        List<MagicSpecializationGeneral> all = AbilityManager.Instance.GetSpecializationInfo(ability, false);
        if (option > all.Count)
        {
            Log.Warning("--learn asked for specialisation " + option.ToString(CultureInfo.InvariantCulture) + " of ability "
                + ability.ToString(CultureInfo.InvariantCulture) + ", which has " + all.Count.ToString(CultureInfo.InvariantCulture)
                + "; the first offered is taken");
            option = 1;
        }
        else if (page.Plates.Count < option || page.Plates[option - 1].ApplyAbilityID != all[option - 1].AbilityId)
        {
            page.SetPlateAbilities(all.Select(static s => s.AbilityId).ToArray());
        }
        page.Plates[option - 1].Button_SelectAbility();
    }
}
