using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Logging;

/// <summary>
/// What the run controller calls of the parts that come later (the run save, pickups and artifact
/// offers), each the least the run's frame asks, in one place so each later part replaces its own.
/// </summary>
public sealed partial class C_Battle_Manager
{
    /// <summary>The pickups and artifact pickups on the field.</summary>
    public List<Entity> List_Item_Apply = new();
    public List<Entity> List_ItemArtifact_Apply = new();

    /// <summary>Times the run was written to the run save by this controller.</summary>
    public int AutoSavesStarted { get; private set; }

    // ---- run save and resume ----

    /// <summary>
    /// Restores a resumed run from the save mirrors. Their layout comes with the run save; until then a resumed run
    /// keeps the play time it holds and starts its other values as a fresh run would, without drawing anything.
    /// </summary>
    public void LoadAutoSave()
    {
        AllyUnitGlobal_Level = 1;
        AllyUnitGlobal_ManaCost = StartManaCost;
        AllyUnitGlobal_ManaObtainLimit = AllyUnitGlobal_ManaObtainLimitRatio * StartManaCost;
        Time_RewardPointInc = 0.03f;
        Kill_RewardPointInc = 0.03f;
        EnemyLevelNum = -1;
        // No saved HP yet: the first stat rebuild clamps this to the maximum, so the character starts full.
        C_Battle_AllyUnit.Unit_Hp = 999999f;
        C_Battle_AllyUnit.LastRevived = 0f;
    }

    /// <summary>Starts the write of the run save. The files come with the run save; until then it only counts.</summary>
    public void StartAutoSaveAsync() => AutoSavesStarted++;

    /// <summary>A change of the active scene writes the run save.</summary>
    public void ChangedActiveScene(Scene previous, Scene next)
    {
        if (IsDestroyed)
        {
            SceneManager.ActiveSceneChanged -= ChangedActiveScene;
            return;
        }
        if (Battle_IsPlay)
            StartAutoSaveAsync();
    }

    protected override void OnDestroy() => SceneManager.ActiveSceneChanged -= ChangedActiveScene;

    // ---- pickups and artifact offers ----

    private IEnumerator Create_Item()
    {
        while (true)
            yield return null;
    }

    private IEnumerator Create_ItemArtifact()
    {
        while (true)
            yield return null;
    }

    /// <summary>The enemy death drop: no pickups until the pickup spawner comes.</summary>
    public void CreateRandomItem(Vector2 position)
    {
    }

    /// <summary>The level-up effect: one effect of the template on the character, told to stop at once so it shows its ending once.</summary>
    public void PlayFxLevelUp()
    {
        if (FxLevelUp is null || Obj_UnitAlly is null)
        {
            Log.Warning("The level-up effect has no template or no character to play on.");
            return;
        }
        Transform body = Obj_UnitAlly.Transform;
        GlobalFxFactory.Instance.Get(FxLevelUp, body, body.Position)?.ForceStopEffect(0f);
    }
}
