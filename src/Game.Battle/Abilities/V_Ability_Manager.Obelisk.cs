using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.Book;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The obelisk offer: an obelisk pickup offers one fusion whose two ingredients are both mastered in this run.
/// Accepted, the obelisk is learned and the two ingredients stop counting as mastered; declined, it is never
/// offered again in the run. An offer interrupted before its answer is offered again at the next pickup.
/// </summary>
public sealed partial class V_Ability_Manager
{
    /// <summary>The obelisk offer page; set by the battle scene.</summary>
    public Entity? Obj_CanvasAbilityFunction { get; set; }

    /// <summary>The panel that describes the obelisk on offer; set by the battle scene.</summary>
    public UIAbilityFunctionPanel? AbilityFunctionPanel { get; set; }

    /// <summary>The obelisk on offer and its two ingredients.</summary>
    public int AbilityFunction_ApplyID, AbilityFunction_MasterID_1, AbilityFunction_MasterID_2;

    /// <summary>The pickup's close callback: true when accepted, false when declined.</summary>
    private Action<bool>? _onFusionClose;

    /// <summary>The obelisk of the offer still open or interrupted; -1 when none.</summary>
    private int _lastRandomApplyId = -1;

    /// <summary>Whether an obelisk offer is waiting for its answer.</summary>
    public bool IsObeliskOfferPending => _lastRandomApplyId >= 0;

    /// <summary>Rebuilds the offerable obelisks: every record whose two ingredients are mastered, less the declined ones.</summary>
    public static void UpdateAbilityFunctionList()
    {
        List<int> offerable = C_Battle_Manager.List_AbilityFunction_ApplyID;
        List<int> mastered = C_Battle_Manager.List_AbilityFunction_MasterID;
        offerable.Clear();
        foreach (ObeliskInGameGeneral obelisk in AbilityManager.Instance.GetObelisks())
        {
            if (mastered.Contains(obelisk.PrimaryIngredientId) && mastered.Contains(obelisk.SecondaryIngredientId))
                offerable.Add(obelisk.AbilityId);
        }
        foreach (int declined in C_Battle_Manager.List_AbilityFunction_RemoveID)
            offerable.Remove(declined);
    }

    /// <summary>
    /// Opens the offer of one offerable obelisk with time frozen; <paramref name="onClose"/> is called exactly once
    /// when it is answered. With nothing offerable nothing opens and the callback is never called.
    /// </summary>
    public void Start_AbilityFunction(Action<bool>? onClose)
    {
        List<int> offerable = C_Battle_Manager.List_AbilityFunction_ApplyID;
        if (offerable.Count == 0)
            return;
        _onFusionClose = onClose;
        Z_Database.Scene_PresentAdd = TagAbilityFunction;
        if (_lastRandomApplyId < 0)
        {
            GameRandom? rng = Random;
            AbilityFunction_ApplyID = offerable[rng?.Range(0, offerable.Count) ?? 0];
            _lastRandomApplyId = AbilityFunction_ApplyID;
        }
        else
        {
            AbilityFunction_ApplyID = _lastRandomApplyId;
        }
        int id = AbilityFunction_ApplyID;
        if (id == 0)
            return;
        AbilityFunctionPanel?.SetAbilityFunction(id);
        AbilityFunctionPanel?.SetButtons(true);
        Time.TimeScale = 0f;
        ObeliskInGameGeneral? obelisk = AbilityManager.Instance.GetObelisk(id);
        AbilityFunction_MasterID_1 = obelisk?.PrimaryIngredientId ?? 0;
        AbilityFunction_MasterID_2 = obelisk?.SecondaryIngredientId ?? 0;
        Obj_CanvasAbilityFunction?.SetActive(true);
    }

    /// <summary>Accepts the fusion: the obelisk is learned, its ingredients are no longer mastered, and the run goes on.</summary>
    public void Button_AbilityFunction_Select()
    {
        List_AllyAbilityLearn.Add(AbilityFunction_ApplyID);
        Z_Database.Analytics_ObeliskGain.Add(AbilityFunction_ApplyID);
        C_Battle_Manager.List_AbilityFunction_MasterID.Remove(AbilityFunction_MasterID_1);
        C_Battle_Manager.List_AbilityFunction_MasterID.Remove(AbilityFunction_MasterID_2);
        CloseObeliskOffer(true);
    }

    /// <summary>Declines the fusion for the rest of the run.</summary>
    public void Button_AbilityFunction_Exit()
    {
        C_Battle_Manager.List_AbilityFunction_RemoveID.Add(AbilityFunction_ApplyID);
        CloseObeliskOffer(false);
    }

    private void CloseObeliskOffer(bool accepted)
    {
        UpdateAbilityFunctionList();
        Z_Database.Scene_PresentAdd = TagAbilityFunction;
        End_Ability(false);
        Action<bool>? close = _onFusionClose;
        _onFusionClose = null;
        _lastRandomApplyId = -1;
        close?.Invoke(accepted);
    }
}
