using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Pickups;

/// <summary>
/// One field pickup, a pooled object named by its item id. When the character's collector (the object named 1001)
/// touches it, the first of its effect kinds in the order Coin, Cash, ExpPotion, Guard, Obelisk, Box, Hp, Mana
/// decides what it does; then its closing animation plays and its end returns the pickup to the pool. Its animator
/// runs only while it closes: thousands of idle pickups show their icon and cost no animation.
/// </summary>
public sealed class C_Battle_Item : Component
{
    /// <summary>The name of the character's pickup collector, read as a number.</summary>
    public const int CollectorNumber = 1001;

    public const string StateOff = "Item_Off";
    public const string StateUse = "Item_Use";

    // The kinds in the order that decides what a pickup with several of them does.
    private static readonly ItemRewardType.Enumeration[] s_kindOrder =
    [
        ItemRewardType.Enumeration.Coin, ItemRewardType.Enumeration.Cash, ItemRewardType.Enumeration.ExpPotion,
        ItemRewardType.Enumeration.Guard, ItemRewardType.Enumeration.Obelisk, ItemRewardType.Enumeration.Box,
        ItemRewardType.Enumeration.Hp, ItemRewardType.Enumeration.Mana,
    ];

    /// <summary>Shows the artifact a box drew during its opening; set by the template.</summary>
    public SpriteRenderer? artifactIcon;

    /// <summary>The battle's main object: run controller, ability loop, artifact offers and this pool.</summary>
    public Entity? objMainCamera;

    public ItemPoolManager? objItemPoolManager;

    /// <summary>The pool key the pickup was handed out under.</summary>
    public int ItemId;

    /// <summary>The id read from the object's name when collected; every effect and count uses it.</summary>
    public int ItemInt;

    public Animator? animator;

    /// <summary>The icon an idle pickup shows, and its renderer; set by the template.</summary>
    public SpriteRenderer? IconRenderer;
    public Sprite? IconSprite;

    /// <summary>A collection has started; a used pickup ignores contacts.</summary>
    public bool used;

    private C_Battle_Manager? _battleManager;
    private Action<bool>? _obeliskClosed;

    /// <summary>Set while the pickup waits in its pool; a second return is refused by the pool.</summary>
    public bool IsPooled { get; internal set; }

    /// <summary>Which of the spawner's lists holds the pickup, so a removal searches only that one.</summary>
    internal C_Battle_Manager.PickupList HeldIn { get; set; }

    /// <summary>The pickup's place in the run controller's list of live pickups; -1 when it is not on it.</summary>
    internal int LiveIndex { get; set; } = -1;

    /// <summary>The collector reached it at its last pass.</summary>
    internal bool InCollectorReach { get; set; }

    /// <summary>The run controller on the main object, found on the first hand-out.</summary>
    public C_Battle_Manager? BattleManager => _battleManager;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        if (animator is not null)
            animator.Enabled = false;
    }

    public void SetPoolData(Entity mainCamera, ItemPoolManager itemPoolManager, int itemId)
    {
        objMainCamera = mainCamera;
        objItemPoolManager = itemPoolManager;
        _battleManager ??= mainCamera.GetComponent<C_Battle_Manager>();
        used = false;
        InCollectorReach = false;
        ItemId = itemId;
        if (artifactIcon is not null)
            artifactIcon.Sprite = null;
        if (animator is not null)
            animator.Enabled = false;
        if (IconRenderer is not null)
            IconRenderer.Sprite = IconSprite;
    }

    /// <summary>A contact with the object of this name begins (the collector's pass tells it; tests call it).</summary>
    public void Collect(string otherName)
    {
        if (used)
            return;
        if (!int.TryParse(otherName, NumberStyles.Integer, CultureInfo.InvariantCulture, out int other) || other != CollectorNumber)
            return;
        if (!int.TryParse(Entity.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out ItemInt))
            ItemInt = 0;
        ItemInGame? record = AbilityManager.Instance.GetInGameItem(ItemInt);
        C_Battle_Manager? manager = _battleManager;
        if (record is null || manager is null)
            return;

        ItemRewardType.Enumeration kind = DecidingKind(record);
        switch (kind)
        {
            case ItemRewardType.Enumeration.Coin:
                Begin(18);
                manager.ItemCellObtain(record);
                StartItemOff();
                break;
            case ItemRewardType.Enumeration.Cash:
                Begin(18);
                manager.ItemGemObtain(record);
                StartItemOff();
                break;
            case ItemRewardType.Enumeration.ExpPotion:
                Begin(18);
                manager.ItemExpPotionObtain(record);
                StartItemOff();
                break;
            case ItemRewardType.Enumeration.Guard:
                Begin(6);
                manager.AllyUnit?.Unit_ItemDivine((float)FirstEffect(record, kind).RewardParameter1);
                StartItemOff();
                break;
            case ItemRewardType.Enumeration.Obelisk:
                Begin(12);
                StartObelisk(manager);
                break;
            case ItemRewardType.Enumeration.Box:
                Begin(11);
                StartBox(manager);
                break;
            case ItemRewardType.Enumeration.Hp:
                Begin(5);
                Heal(manager, HpHeal(manager, (float)FirstEffect(record, kind).RewardParameter1));
                StartItemOff();
                break;
            case ItemRewardType.Enumeration.Mana:
                StartMana(record);
                break;
            default:
                Log.Warning("Unimplemented item: " + record.ItemName);
                break;
        }
    }

    /// <summary>The first kind of the deciding order the record holds; Unknown when it holds none of them.</summary>
    public static ItemRewardType.Enumeration DecidingKind(ItemInGame record)
    {
        ArgumentNullException.ThrowIfNull(record);
        foreach (ItemRewardType.Enumeration kind in s_kindOrder)
        {
            for (int index = 0; index < record.ItemEffect.Count; index++)
            {
                ItemReward effect = record.ItemEffect[index];
                if (effect.RewardType == kind)
                    return kind;
            }
        }
        return ItemRewardType.Enumeration.Unknown;
    }

    private static ItemReward FirstEffect(ItemInGame record, ItemRewardType.Enumeration kind)
    {
        for (int index = 0; index < record.ItemEffect.Count; index++)
        {
            ItemReward effect = record.ItemEffect[index];
            if (effect.RewardType == kind)
                return effect;
        }
        return record.ItemEffect[0];
    }

    private void Begin(int sound)
    {
        used = true;
        V_SoundManager.Instance.PlaySound("Etc", sound);
    }

    /// <summary>The Hp heal: the maximum HP times the recovery ratios times p1, rounded, never negative.</summary>
    public static float HpHeal(C_Battle_Manager manager, float p1)
    {
        ArgumentNullException.ThrowIfNull(manager);
        float hpMax = manager.AllyUnit?.HpMax ?? 0f;
        float ratio = (100f + Z_Database.AllyUnitVar_HpRecoveryRatioU - Z_Database.AllyUnitVar_HpRecoveryRatioD) / 100f * p1;
        return C_Battle_Manager.RoundHalfEven(hpMax * Math.Clamp(ratio, 0f, 9999999f));
    }

    private static void Heal(C_Battle_Manager manager, float heal)
    {
        C_Battle_AllyUnit? unit = manager.AllyUnit;
        if (unit is null)
            return;
        C_Battle_AllyUnit.Unit_Hp = Math.Clamp(C_Battle_AllyUnit.Unit_Hp + heal, 0f, unit.HpMax);
        unit.Unit_StatBar();
    }

    /// <summary>A mana pickup: mana toward the next level and a small heal; it waits on the field while the artifact page is open.</summary>
    public void StartMana(ItemInGame record)
    {
        ArgumentNullException.ThrowIfNull(record);
        C_Battle_Manager? manager = _battleManager;
        if (manager is null || (manager.VArtifactManager?.IsWindowOpen() ?? false))
            return;
        Begin(6);
        ManaGainOf(manager, FirstEffect(record, ItemRewardType.Enumeration.Mana), out int gain);
        manager.VAbilityManager?.ManaGain(gain);
        float hpMax = manager.AllyUnit?.HpMax ?? 0f;
        Heal(manager, C_Battle_Manager.RoundHalfEven(hpMax * Z_Database.AllyUnitVar_ManaBallHpNum * 0.001f));
        StartItemOff();
    }

    /// <summary>The mana a Mana effect gives now: p2 + the next level's cost × p1, raised by the run's mana ratios.</summary>
    public static void ManaGainOf(C_Battle_Manager manager, ItemReward effect, out int gain)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(effect);
        float p1 = (float)effect.RewardParameter1;
        float p2 = (float)effect.RewardParameter2;
        float baseMana = C_Battle_Manager.RoundHalfEven(p2 + manager.AllyUnitGlobal_ManaCost * p1);
        float raised = baseMana * (1f + (Z_Database.AllyUnitVar_ManaObtainRatioU + C_Battle_AllyUnit.SpecialValue_GhostManaRatio) / 100f)
            * (1f - Z_Database.AllyUnitVar_ManaObtainRatioD / 100f) * (1f + Z_Database.AllyUnitVar_ManaBallObtainRatio / 100f);
        gain = C_Battle_Manager.RoundHalfEven(Math.Clamp(raised, 0f, 9999999f));
    }

    /// <summary>The closing of a collected pickup: its animation, one more of its id counted, and used-up kinds taken off the field.</summary>
    public void StartItemOff()
    {
        PlayOrEnd(StateOff, nameof(AnimEnd));
        Z_Database.AddItemGainAll(ItemInt);
        _battleManager?.RemoveExceededInGameItemA();
    }

    private void StartObelisk(C_Battle_Manager manager)
    {
        // Without a fusion to offer the fusion page never answers, so the obelisk closes as a declined one would,
        // and time is never stopped for it.
        if (C_Battle_Manager.List_AbilityFunction_ApplyID.Count == 0 || manager.VAbilityManager is null)
        {
            CloseObelisk(false);
            return;
        }
        Time.TimeScale = 0f;
        if (animator is null)
            return;
        PlayOrEnd(StateUse, nameof(ObeliskUseAnimEnd));
    }

    private void StartBox(C_Battle_Manager manager)
    {
        V_Artifact_Manager? offers = manager.VArtifactManager;
        offers?.CreateArtifactBox(ItemInt);
        if (artifactIcon is not null && offers is not null)
            artifactIcon.Sprite = UIPSlotArtifactSimple.PortraitPath(offers.ArtifactID_Obtain) is { } path ? Sprites.Load(path) : null;
        Time.TimeScale = 0f;
        PlayOrEnd(StateOff, nameof(BoxAnimEnd));
    }

    /// <summary>Plays the state, or, without an animator or that state, calls its end event at once.</summary>
    private void PlayOrEnd(string state, string endEvent)
    {
        if (animator is not null && animator.HasState(state))
        {
            animator.Enabled = true;
            animator.Play(state);
            return;
        }
        switch (endEvent)
        {
            case nameof(BoxAnimEnd):
                BoxAnimEnd();
                break;
            case nameof(ObeliskUseAnimEnd):
                ObeliskUseAnimEnd();
                break;
            default:
                AnimEnd();
                break;
        }
    }

    // ---- animation events ----

    /// <summary>The end of "Item_Off".</summary>
    public void AnimEnd() => RemoveObject();

    /// <summary>
    /// The end of a box's opening: its offer opens, unless the level-up page is in front, when the offer waits
    /// until that page would let the run resume.
    /// </summary>
    public void BoxAnimEnd()
    {
        C_Battle_Manager? manager = _battleManager;
        V_Ability_Manager? abilities = manager?.VAbilityManager;
        if (abilities is not null && abilities.IsWindowOpen())
            abilities.KeepBoxOfferPending(ItemInt);
        else
            manager?.VArtifactManager?.OpenSelectPanel();
        RemoveObject();
    }

    /// <summary>The end of the obelisk's "Item_Use": the fusion page opens; its close plays "Item_Off".</summary>
    public void ObeliskUseAnimEnd()
    {
        V_Ability_Manager? abilities = _battleManager?.VAbilityManager;
        if (abilities is null || C_Battle_Manager.List_AbilityFunction_ApplyID.Count == 0)
        {
            Time.TimeScale = C_Battle_Manager.RunningTimeScale;
            CloseObelisk(false);
            return;
        }
        abilities.Start_AbilityFunction(_obeliskClosed ??= CloseObelisk);
    }

    // Fused or declined, the obelisk closes the same way.
    private void CloseObelisk(bool fused)
    {
        _ = fused;
        C_Battle_Manager.ObeliskStayNum = 1;
        PlayOrEnd(StateOff, nameof(AnimEnd));
    }

    /// <summary>The pickup leaves the field: out of the spawner's lists, back to the pool, onto the collected list.</summary>
    public void RemoveObject()
    {
        Entity.SetActive(false);
        _battleManager?.ForgetPickup(this);
        objItemPoolManager?.ReturnObjectToPool(this);
        Z_Database.Analytics_ItemGainAll.Add(ItemInt);
        _battleManager?.UpdateStageGoalProgress();
    }
}
