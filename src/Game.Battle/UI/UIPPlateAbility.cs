using System.Globalization;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.UI;

/// <summary>
/// One card of the ability choice page: the icon block (a gold one for a core card) with its level or kind
/// marker, the account's grade pips, the name with the level the card would give, and the description with what
/// that level adds. A locked or fully taken specialisation cannot be taken. Its button hands the card to the
/// ability loop (<see cref="V_Ability_Manager.TakeCard"/>), which teaches it (or heals, for the heal card), marks a
/// Magic or specialisation brought to its highest level as mastered, raises the level, and runs the after-choice step.
/// </summary>
public sealed class UIPPlateAbility : Component
{
    public const int MaxGrades = 5;

    /// <summary>The icon tint by specialisation: 1 fire, 2 arcane, 3 nature, 4 water, 5 light, 6 shadow.</summary>
    private static readonly Color[] s_specializationTints =
    [
        Color.FromBytes(219, 78, 38),
        Color.FromBytes(224, 66, 255),
        Color.FromBytes(93, 188, 72),
        Color.FromBytes(42, 169, 253),
        Color.FromBytes(209, 170, 50),
        Color.FromBytes(106, 77, 219),
    ];

    public static readonly Color GreyTint = Color.FromBytes(182, 182, 182);
    public static readonly Color EvolvedTint = Color.FromBytes(230, 190, 190);
    public static readonly Color CoreCardColor = Color.FromBytes(88, 66, 30);

    private static readonly Vector2 s_topLeft = new(0f, 1f);

    public V_Ability_Manager? VAbilityManager { get; set; }

    public UIPSlotMagic? SlotNormal { get; set; }
    public UIPSlotMagic? SlotUnique { get; set; }
    public Button? ButtonSelect { get; set; }
    public Image? Frame { get; set; }
    public List<Entity> Grades { get; } = new(MaxGrades);
    public Label? Text_AbilityName { get; set; }
    public Label? Text_AbilityEffect { get; set; }

    /// <summary>The level this card would give.</summary>
    public int applyAbilityLevel { get; private set; }

    /// <summary>The ability's highest level in a run; 1 for a specialisation.</summary>
    public int abilityLevelMax { get; private set; }

    /// <summary>The card's ability id; 0 hides the card.</summary>
    public int ApplyAbilityID { get; set; }

    /// <summary>Whether the card is a core card (its id is in the run's core pool).</summary>
    public bool IsCore { get; private set; }

    /// <summary>The icon block shown: the core one for a core card.</summary>
    public UIPSlotMagic? Slot => IsCore ? SlotUnique : SlotNormal;

    /// <summary>The grade pips shown.</summary>
    public int ShownGrades
    {
        get
        {
            int n = 0;
            foreach (Entity pip in Grades)
                n += pip.ActiveSelf ? 1 : 0;
            return n;
        }
    }

    public void Set(int abilityId)
    {
        SetText(Text_AbilityName, "");
        SetText(Text_AbilityEffect, "");
        SetInteractable(true);
        ApplyAbilityID = abilityId;

        IsCore = Z_Database.List_AllyAbilityCorePossible.Contains(abilityId);
        global::Ondravel.Game.Core.Managers.Abilities.AbilityManager tables = global::Ondravel.Game.Core.Managers.Abilities.AbilityManager.Instance;
        AbilityInGameGeneral? ability = tables.GetAbilityIngame(abilityId);
        MagicSpecializationGeneral? specialization = tables.GetSpecializationInfo(abilityId);
        SlotUnique?.Entity.SetActive(IsCore);
        SlotNormal?.Entity.SetActive(!IsCore);
        if (Frame is not null)
            Frame.Color = IsCore ? CoreCardColor : UILook.PanelColor;
        UIPSlotMagic? slot = Slot;
        if (abilityId == 0)
        {
            Entity.SetActive(false);
            return;
        }

        applyAbilityLevel = 1 + V_Ability_Manager.LearnedCount(abilityId);
        int accountGrade = AccountGrade(abilityId);
        string name = TextTranslation.TryTranslation(ability?.AbilityName ?? specialization?.AbilityName ?? "");
        SetText(Text_AbilityName, ability is not null && ability.AbilityType != AbilityType.Enumeration.Unique
            ? "Lv." + applyAbilityLevel.ToString(CultureInfo.InvariantCulture) + " " + name
            : name);
        abilityLevelMax = ability?.AbilityMaxLevel ?? 1;
        foreach (Entity pip in Grades)
            pip.SetActive(false);

        bool mastered = false;
        if (specialization is not null)
        {
            int taken = applyAbilityLevel - 1;
            slot?.SetLevel(SpecializationMarker(taken, abilityLevelMax));
            SetInteractable(taken < abilityLevelMax);
            mastered = taken >= abilityLevelMax;
            ShowGrades(taken);
        }
        else
        {
            slot?.SetLevel(LevelMarker(abilityId, applyAbilityLevel, abilityLevelMax));
            if (abilityId is >= 1 and <= 45 and not V_Ability_Manager.HealCardId && !IsCore)
                ShowGrades(accountGrade);
        }

        bool locked = FillDescription(abilityId, ability, specialization, slot);
        FillIcon(abilityId, specialization, slot, mastered, locked);
    }

    /// <summary>The marker by id range: level for spells and skills, P for passives, R for runes, U for uniques.</summary>
    public static string LevelMarker(int abilityId, int level, int levelMax)
    {
        if (abilityId >= 351 || abilityId == V_Ability_Manager.HealCardId)
            return "";
        if (abilityId >= 301)
            return "<color=#50C8C8>U</color>";
        if (abilityId >= 261)
            return "<color=#FFA096>R</color>";
        if (abilityId >= 46)
            return "P";
        if (abilityId >= 1)
            return (level < levelMax ? "<color=#00FF00>" : "<color=#FFFFFF>") + level.ToString(CultureInfo.InvariantCulture) + "</color>";
        return "";
    }

    /// <summary>
    /// The times a specialisation was taken, white once it cannot be taken again; nothing before it was ever taken,
    /// where a count of 0 would read as a stray number on its portrait.
    /// </summary>
    public static string SpecializationMarker(int taken, int levelMax)
    {
        if (taken <= 0)
            return "";
        return (taken < levelMax ? "<color=#FFFFC8>" : "<color=#FFFFFF>") + taken.ToString(CultureInfo.InvariantCulture) + "</color>";
    }

    /// <summary>The account's grade of the ability: the first record with its id, 0 without one.</summary>
    public static int AccountGrade(int abilityId)
    {
        if (AccountManager.CurrentUser?.Data is { } user)
        {
            foreach (AbilityData record in user.Abilities)
            {
                if (record.Id == abilityId)
                    return record.Grade;
            }
        }
        return 0;
    }

    // True when the card is a specialisation still locked.
    private bool FillDescription(int abilityId, AbilityInGameGeneral? ability, MagicSpecializationGeneral? specialization, UIPSlotMagic? slot)
    {
        if (ability is not null && AbilityEffectExtension.IsSpecializationLevel(ability, applyAbilityLevel))
        {
            SetText(Text_AbilityEffect, "\n" + TextTranslation.TryTranslation("${getmagicspecializatoin}"));
            slot?.Locked?.SetActive(false);
            return false;
        }
        string key = ability?.AbilityDescription ?? specialization?.AbilityDescription ?? "";
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        bool locked = unlocks.IsMagicSpecializationLocked(abilityId);
        slot?.Locked?.SetActive(locked);
        if (locked)
        {
            SetText(Text_AbilityEffect, TextTranslation.TryTranslation("${magic.locked}") + "\n"
                + unlocks.GetUnlockConditionDesc(ContentUnlocks.AsKeyMagicSpecialization(abilityId)));
            SetInteractable(false);
            return true;
        }
        string text = TextTranslation.TryTranslation(key);
        if (abilityId != V_Ability_Manager.HealCardId)
        {
            global::Ondravel.Game.Core.Managers.Abilities.AbilityManager tables = global::Ondravel.Game.Core.Managers.Abilities.AbilityManager.Instance;
            string values = ability is not null
                ? AbilityEffectExtension.GetDeconstructedEffectValueDescription(Shown(V_Ability_Manager.GetAbilityEffectsPerLevel(abilityId, applyAbilityLevel)),
                    Shown(tables.GetAccumulatedAbilityEffectIngamePerLevel(abilityId, applyAbilityLevel)), "★", "\n", false)
                : AbilityEffectExtension.GetEffectValueDescription(Shown(tables.GetSpecializationIngame(specialization!.AbilityId, 1)), "\n", false);
            text += "\n<color=#00FF00>" + values + "</color>";
        }
        SetText(Text_AbilityEffect, text);
        return false;
    }

    private static void FillIcon(int abilityId, MagicSpecializationGeneral? specialization, UIPSlotMagic? slot, bool mastered, bool locked)
    {
        slot?.SpecializationMastered?.SetActive(false);
        if (slot?.Icon is not { } icon)
            return;
        Sprite? Portrait(int index) => index > 0 && index < Z_Database.SpriteList_AbilityPortrait.Length ? Z_Database.SpriteList_AbilityPortrait[index] : null;
        if (abilityId > 400)
        {
            icon.Sprite = Portrait(abilityId);
            slot.SpecializationMastered?.SetActive(mastered);
            if (mastered || locked)
                icon.Color = GreyTint;
            else if (specialization is { SpecializationId: >= 1 and <= 6 })
                icon.Color = s_specializationTints[specialization.SpecializationId - 1];
            return;
        }
        if (abilityId is >= 121 and <= 149)
        {
            icon.Sprite = Portrait(abilityId - 30);
            icon.Color = EvolvedTint;
            return;
        }
        icon.Sprite = Portrait(abilityId);
        icon.Color = Color.White;
    }

    private void ShowGrades(int count)
    {
        for (int i = 0; i < Grades.Count; i++)
            Grades[i].SetActive(i < count);
    }

    /// <summary>Takes the card: the ability loop runs the choice.</summary>
    public void Button_SelectAbility() => VAbilityManager?.TakeCard(ApplyAbilityID);

    public bool IsSelectable => ButtonSelect is { Interactable: true };

    /// <summary>Builds one card in the given area: the icon blocks on the left, the name, pips and description beside them.</summary>
    public static UIPPlateAbility Create(RectTransform rect, V_Ability_Manager abilities)
    {
        ArgumentNullException.ThrowIfNull(rect);
        UIPPlateAbility plate = rect.Entity.AddComponent<UIPPlateAbility>();
        plate.VAbilityManager = abilities;
        plate.ButtonSelect = UILook.Button(rect, UILook.PanelColor, out Label hidden);
        plate.Frame = rect.Entity.GetComponent<Image>();
        hidden.Entity.SetActive(false);
        plate.ButtonSelect.OnClick.AddListener(plate.Button_SelectAbility);

        float side = rect.Size.Y - 24f;
        var left = new Vector2(0f, 0.5f);
        RectTransform normal = rect.CreateChild("SlotNormal");
        normal.SetPlacement(left, left, left, new Vector2(12f, 0f), new Vector2(side, side));
        plate.SlotNormal = UIPSlotMagic.Create(normal, core: false);
        RectTransform unique = rect.CreateChild("SlotUnique");
        unique.SetPlacement(left, left, left, new Vector2(12f, 0f), new Vector2(side, side));
        plate.SlotUnique = UIPSlotMagic.Create(unique, core: true);
        unique.Entity.SetActive(false);

        float x = side + 28f;
        float width = rect.Size.X - x - 16f;
        RectTransform name = rect.CreateChild("Text_AbilityName");
        name.SetPlacement(s_topLeft, s_topLeft, s_topLeft, new Vector2(x, -10f), new Vector2(width - 150f, 44f));
        plate.Text_AbilityName = UILook.Text(name, UILook.BodySize, TextAnchor.MiddleLeft, UILook.TextColor);
        plate.Text_AbilityName.Overflow = TextOverflow.Shrink;
        plate.Text_AbilityName.WordWrap = false;

        var topRight = new Vector2(1f, 1f);
        // The stars shown close up at the card's right edge, level with the name, however few there are.
        RectTransform stars = rect.CreateChild("Grades");
        stars.SetPlacement(topRight, topRight, topRight, new Vector2(-16f, -16f), new Vector2(MaxGrades * 28f, 32f));
        HorizontalLayoutGroup row = stars.Entity.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleRight;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        for (int i = 0; i < MaxGrades; i++)
        {
            RectTransform pip = stars.CreateChild("Grade" + (i + 1).ToString(CultureInfo.InvariantCulture));
            pip.SizeDelta = new Vector2(28f, 32f);
            UILook.Text(pip, 26f, TextAnchor.MiddleCenter, Color.FromBytes(255, 212, 90)).Text = "★";
            pip.Entity.SetActive(false);
            plate.Grades.Add(pip.Entity);
        }

        RectTransform effect = rect.CreateChild("Text_AbilityEffect");
        effect.SetPlacement(s_topLeft, s_topLeft, s_topLeft, new Vector2(x, -56f), new Vector2(width, rect.Size.Y - 66f));
        plate.Text_AbilityEffect = UILook.Text(effect, 26f, TextAnchor.UpperLeft, UILook.TextColor);
        plate.Text_AbilityEffect.Overflow = TextOverflow.Shrink;
        return plate;
    }

    private void SetInteractable(bool value)
    {
        if (ButtonSelect is not null)
            ButtonSelect.Interactable = value;
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    // Switches and unlock records say nothing a player reads on a card.
    private static List<Reward> Shown(List<Reward> effects) =>
        effects.Where(static e => !e.RewardParameter1.EndsWith("_P", StringComparison.Ordinal) && e.RewardType != RewardType.Enumeration.Unlock).ToList();
}
