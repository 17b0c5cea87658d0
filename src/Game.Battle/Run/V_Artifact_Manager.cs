using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Run;

/// <summary>
/// The run's artifact offers, one at a time, drawn from the artifacts the player owns: at the run's start when a
/// start artifact applies (a drop type picks the grade odds), from a box picked up on the field (the box's grade
/// weights), and again on a reroll. An offer freezes the run and opens the artifact page; the player's decision
/// goes into the run's slots before the ability loop applies every effect again and lets the run go on.
/// <para>An offer never repeats an artifact already in a slot or already offered since the last box. When no
/// candidate is left, no page opens and the offer ends as a decline would.</para>
/// </summary>
public sealed class V_Artifact_Manager : Component
{
    /// <summary>The lowest and highest drop types (start artifact levels 1 to 5 plus 9).</summary>
    public const int FirstDropType = 10, LastDropType = 14;

    public Entity? Obj_MainCamera { get; set; }
    public Entity? Obj_AllyUnit { get; set; }
    public UIPPageSelectArtifact? Obj_CanvasArtifact { get; set; }

    /// <summary>The artifact on offer; 0 before the first offer.</summary>
    public int ArtifactID_Obtain { get; private set; }

    public bool isLastArtifactFromBox { get; private set; }

    /// <summary>The drop type or box id of the current offer; -1 before the first.</summary>
    public int lastArtifactType { get; private set; } = -1;

    /// <summary>Ids offered since the last box was opened; none of them is offered again before that.</summary>
    public List<int> createdArtifacts { get; } = new();

    /// <summary>Whether the last draw found a candidate (false: nothing was left to offer).</summary>
    public bool LastDrawFound { get; private set; }

    private readonly List<int> _candidates = new();

    public C_Battle_Manager? BattleManager => Obj_MainCamera?.GetComponent<C_Battle_Manager>();

    public V_Ability_Manager? VAbilityManager => Obj_MainCamera?.GetComponent<V_Ability_Manager>();

    /// <summary>The draws of this run: the run controller's seeded sequence unless a test gives its own.</summary>
    public GameRandom? Random
    {
        get => _random ?? BattleManager?.Random;
        set => _random = value;
    }

    private GameRandom? _random;

    public bool IsWindowOpen() => Obj_CanvasArtifact?.IsOpen ?? false;

    /// <summary>An offer by drop type (10 to 14), opened at once.</summary>
    public void CreateAndSelectArtifact(int artifactType)
    {
        lastArtifactType = artifactType;
        isLastArtifactFromBox = false;
        Z_Database.Scene_PresentAdd = V_Ability_Manager.TagArtifact;
        MakeArtifactList(artifactType);
        Draw();
        OpenSelectPanel();
    }

    /// <summary>A box picked up: the offered ids are forgotten, and the box draws its artifact (the page opens after its opening).</summary>
    public void CreateArtifactBox(int boxId)
    {
        createdArtifacts.Clear();
        CreateArtifactInBox(boxId);
    }

    public void CreateArtifactInBox(int boxId)
    {
        lastArtifactType = boxId;
        isLastArtifactFromBox = true;
        Z_Database.Scene_PresentAdd = V_Ability_Manager.TagArtifact;
        MakeArtifactListInBox(boxId);
        Draw();
    }

    /// <summary>Freezes the run and opens the page on the offer; with nothing to offer the offer ends at once.</summary>
    public void OpenSelectPanel()
    {
        if (ArtifactID_Obtain == 0)
        {
            Obj_CanvasArtifact?.SetActive(false);
            Z_Database.Scene_PresentAdd = V_Ability_Manager.TagArtifact;
            EndOffer();
            return;
        }
        Time.TimeScale = 0f;
        // Shown first: a box's opening runs as a task of the page, and a task starts only on an active entity.
        Obj_CanvasArtifact?.SetActive(true);
        Obj_CanvasArtifact?.CreateArtifacts(ArtifactID_Obtain, lastArtifactType);
    }

    /// <summary>After a paid or granted reroll: the page closes, and another artifact is drawn the same way.</summary>
    public void Reroll_Artifact()
    {
        Z_Database.Scene_PresentAdd = V_Ability_Manager.TagArtifact;
        Obj_CanvasArtifact?.SetActive(false);
        EndOffer();
        if (!isLastArtifactFromBox)
        {
            CreateAndSelectArtifact(lastArtifactType);
            return;
        }
        CreateArtifactInBox(lastArtifactType);
        OpenSelectPanel();
    }

    /// <summary>Puts the offer into the page's selected slot (replacing what was there); declines without a slot.</summary>
    public void Button_ArtifactSelect()
    {
        int slot = Obj_CanvasArtifact?.ChangedSlotIndex ?? -1;
        int id = ArtifactID_Obtain;
        if (slot >= 0 && slot < Z_Database.ArtifactEquipIds.Length)
        {
            Z_Database.ArtifactEquipIds[slot] = id;
            Z_Database.Analytics_ArtifactGain.Add(id);
            BattleManager?.UpdateStageGoalProgress();
        }
        if (BattleManager?.AllyUnit is { } unit)
        {
            foreach (Reward effect in ArtifactController.Instance.GetUserArtifactBenefits(id))
            {
                if (effect.RewardParameter1 != "AllyUnitVar_HpMaxRatioU")
                    continue;
                C_Battle_AllyUnit.Unit_HpRecovery = C_Battle_Manager.RoundHalfEven(unit.HpMax * (float)effect.RewardParameter2 * 0.01f);
                break;
            }
        }
        Obj_CanvasArtifact?.SetActive(false);
        Z_Database.Scene_PresentAdd = V_Ability_Manager.TagArtifact;
        EndOffer();
    }

    /// <summary>Declines: the slots stay as they are; the offered id stays offered.</summary>
    public void Button_ArtifactIgnore()
    {
        Obj_CanvasArtifact?.SetActive(false);
        Z_Database.Scene_PresentAdd = V_Ability_Manager.TagArtifact;
        EndOffer();
    }

    /// <summary>The artifact sheet's entry: kept for the sheet's binding, it does nothing.</summary>
    public void Button_ArtifactSheetSelect(string EquipTag)
    {
    }

    /// <summary>The candidates of a drop type: a 1-100 roll picks the grade list; another drop type offers nothing.</summary>
    public void MakeArtifactList(int artifactType)
    {
        _candidates.Clear();
        int roll = Random?.Range(1, 101) ?? 1;
        List<int>? grade = GradeByDropType(artifactType, roll);
        if (grade is not null)
            _candidates.AddRange(grade);
    }

    /// <summary>The candidates of a box: its C, B, A, S weights pick the grade (C for a box without a row).</summary>
    public void MakeArtifactListInBox(int boxId)
    {
        _candidates.Clear();
        ArtifactBoxProbabilityDistribution? row = AbilityManager.Instance.GetArtifactBoxProbabilityDistribution(boxId);
        if (row is null)
        {
            _candidates.AddRange(Z_Database.List_ArtifactGrade_C);
            return;
        }
        int total = row.ProbGradeC + row.ProbGradeB + row.ProbGradeA + row.ProbGradeS;
        int roll = total > 0 ? Random?.Range(0, total) ?? 0 : 0;
        List<int> grade = roll < row.ProbGradeS ? Z_Database.List_ArtifactGrade_S
            : roll < row.ProbGradeS + row.ProbGradeA ? Z_Database.List_ArtifactGrade_A
            : roll < row.ProbGradeS + row.ProbGradeA + row.ProbGradeB ? Z_Database.List_ArtifactGrade_B
            : Z_Database.List_ArtifactGrade_C;
        _candidates.AddRange(grade);
    }

    /// <summary>The grade list a drop type's roll (1 to 100) selects; none for a type outside 10 to 14.</summary>
    public static List<int>? GradeByDropType(int artifactType, int roll) => artifactType switch
    {
        10 => Z_Database.List_ArtifactGrade_C,
        11 => roll <= 75 ? Z_Database.List_ArtifactGrade_C : Z_Database.List_ArtifactGrade_B,
        12 => roll <= 50 ? Z_Database.List_ArtifactGrade_C : roll <= 85 ? Z_Database.List_ArtifactGrade_B : Z_Database.List_ArtifactGrade_A,
        13 => roll <= 40 ? Z_Database.List_ArtifactGrade_C : roll <= 75 ? Z_Database.List_ArtifactGrade_B
            : roll <= 90 ? Z_Database.List_ArtifactGrade_A : Z_Database.List_ArtifactGrade_S,
        14 => roll <= 50 ? Z_Database.List_ArtifactGrade_B : roll <= 85 ? Z_Database.List_ArtifactGrade_A : Z_Database.List_ArtifactGrade_S,
        _ => null,
    };

    /// <summary>Whether another artifact could be drawn the way the current offer was (the page's reroll needs one).</summary>
    public bool HasOtherCandidate()
    {
        ArtifactController artifacts = ArtifactController.Instance;
        IEnumerable<int> pool = isLastArtifactFromBox
            ? Z_Database.List_ArtifactGrade_C.Concat(Z_Database.List_ArtifactGrade_B).Concat(Z_Database.List_ArtifactGrade_A).Concat(Z_Database.List_ArtifactGrade_S)
            : DropTypePool(lastArtifactType);
        foreach (int id in pool)
        {
            if (id != ArtifactID_Obtain && artifacts.GetUserArtifact(id) is not null
                && Array.IndexOf(Z_Database.ArtifactEquipIds, id) < 0 && !createdArtifacts.Contains(id))
                return true;
        }
        return false;
    }

    private static IEnumerable<int> DropTypePool(int artifactType)
    {
        var lists = new List<List<int>>(4);
        foreach (int roll in (int[])[1, 100, 60, 80, 95])
        {
            if (GradeByDropType(artifactType, roll) is { } list && !lists.Contains(list))
                lists.Add(list);
        }
        return lists.SelectMany(static l => l);
    }

    // Owned, not in a slot, not yet offered; one of them uniformly. Without any there is no offer (0), so a box
    // opens empty and no page opens.
    private void Draw()
    {
        ArtifactController artifacts = ArtifactController.Instance;
        for (int i = _candidates.Count - 1; i >= 0; i--)
        {
            int id = _candidates[i];
            if (artifacts.GetUserArtifact(id) is null || Array.IndexOf(Z_Database.ArtifactEquipIds, id) >= 0 || createdArtifacts.Contains(id))
                _candidates.RemoveAt(i);
        }
        LastDrawFound = _candidates.Count > 0;
        if (LastDrawFound)
        {
            ArtifactID_Obtain = _candidates[Random?.Range(0, _candidates.Count) ?? 0];
            createdArtifacts.Add(ArtifactID_Obtain);
            if (!Z_Database.List_Book_Artifact.Contains(ArtifactID_Obtain))
                Z_Database.List_Book_Artifact.Add(ArtifactID_Obtain);
        }
        else
        {
            ArtifactID_Obtain = 0;
        }
    }

    private void EndOffer()
    {
        if (VAbilityManager is { } loop)
            loop.End_Ability(false);
        else
        {
            Z_Database.Scene_PresentAdd = "";
            Time.TimeScale = C_Battle_Manager.RunningTimeScale;
        }
    }
}
