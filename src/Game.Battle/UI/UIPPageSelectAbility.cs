using System.Globalization;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.UI;

/// <summary>
/// The page a run shows on every level-up: up to four ability cards, of which the player takes one, or in
/// specialisation mode the specialisations of one magic. Normal mode also offers a mana refund instead of a card
/// and the reroll popup. The ability loop opens the page, freezes the run, hands it the card ids and closes it.
/// </summary>
public sealed class UIPPageSelectAbility : Component
{
    public const int PlateCount = V_Ability_Manager.MaxCards;

    private static readonly Vector2 s_top = new(0.5f, 1f);
    private static readonly Vector2 s_bottom = new(0.5f, 0f);

    private readonly List<UIPPlateAbility> _shown = new(PlateCount);

    public V_Ability_Manager? InGameAbililtyManager { get; set; }

    public Entity? Obj_ButtonAbilityExit { get; set; }
    public Entity? Obj_Refund { get; set; }
    public Button? RerollButton { get; set; }
    public Label? Text_AbilityTitle { get; set; }
    public Label? Text_AbilityChExplain { get; set; }
    public Label? Text_CharacterLevel { get; set; }
    public Label? Text_AbilityExit { get; set; }

    /// <summary>The cards, in display order.</summary>
    public List<UIPPlateAbility> PlateAbilities { get; } = new(PlateCount);

    public UIRerollPopup? rerollPopup { get; set; }

    /// <summary>The cards on offer now (shown, with an id), in order.</summary>
    public IReadOnlyList<UIPPlateAbility> Plates => _shown;

    /// <summary>The card ids on offer now.</summary>
    public int[] CardIds => _shown.Select(static p => p.ApplyAbilityID).ToArray();

    public bool IsRerollOffered => RerollButton is not null && RerollButton.Entity.ActiveSelf;

    /// <summary>Whether the page shows specialisation options rather than a level-up offer.</summary>
    public bool IsSpecializationMode { get; private set; }

    public bool IsOpen => Entity.ActiveSelf;

    /// <summary>Shows or hides the page; every card is hidden until <see cref="SetPlateAbilities"/> shows it.</summary>
    public void SetActive(bool value)
    {
        Entity.SetActive(value);
        _shown.Clear();
        foreach (UIPPlateAbility plate in PlateAbilities)
            plate.Entity.SetActive(false);
        rerollPopup?.Close();
    }

    public void SetReroll(bool activate) => RerollButton?.Entity.SetActive(activate);

    /// <summary>
    /// Normal mode: the level line and the refund percentage. <paramref name="allyLevel"/> is the run's level; the
    /// line shows the level the card taken brings the wizard to, one above it.
    /// </summary>
    public void SetAbility(int allyLevel)
    {
        IsSpecializationMode = false;
        SetText(Text_AbilityTitle, TextTranslation.TryTranslation("${ability.select}"));
        SetText(Text_CharacterLevel, TextTranslation.TryTranslation("${currentlevel}", (allyLevel + 1).ToString(CultureInfo.InvariantCulture)));
        SetText(Text_AbilityChExplain, "");
        SetText(Text_AbilityExit, string.Format(CultureInfo.InvariantCulture, "{0}%", Z_Database.AllyUnitVar_ManaRepayNum));
        Obj_ButtonAbilityExit?.SetActive(false);
        Obj_Refund?.SetActive(true);
        ShowHeader(true);
    }

    /// <summary>Specialisation mode for the magic: one of its options must be taken, so there is no refund.</summary>
    public void SetAbilityCh(int applyAbilityChID)
    {
        IsSpecializationMode = true;
        SetText(Text_AbilityTitle, TextTranslation.TryTranslation("${magicspcialization.select}"));
        SetText(Text_CharacterLevel, "");
        Obj_ButtonAbilityExit?.SetActive(false);
        Obj_Refund?.SetActive(false);
        string name = global::Ondravel.Game.Core.Managers.Abilities.AbilityManager.Instance.GetAbility(applyAbilityChID)?.AbilityName ?? "";
        SetText(Text_AbilityChExplain, TextTranslation.TryTranslation(name));
        ShowHeader(true);
    }

    /// <summary>Runes: no title, level line or explanation.</summary>
    public void SetRune() => ShowHeader(false);

    /// <summary>Card i shows id i, for as many as there are of both; extra cards stay hidden and extra ids are ignored.</summary>
    public void SetPlateAbilities(int[] abilityIds)
    {
        ArgumentNullException.ThrowIfNull(abilityIds);
        _shown.Clear();
        for (int i = 0; i < PlateAbilities.Count && i < abilityIds.Length; i++)
        {
            UIPPlateAbility plate = PlateAbilities[i];
            plate.Entity.SetActive(true);
            plate.Set(abilityIds[i]);
            if (plate.Entity.ActiveSelf)
                _shown.Add(plate);
        }
    }

    public void OnClickReroll() => rerollPopup?.Open();
    public void OnClickRerollByAd() => rerollPopup?.OnClickRerollByAd();
    public void OnClickRerollByFree() => rerollPopup?.OnClickRerollByFree();
    public void OnClickRerollByTicket() => rerollPopup?.OnClickRerollByTicket();
    public void OnClickRerollByGold() => rerollPopup?.OnClickRerollByGold();

    public void Button_AbilityExit() => InGameAbililtyManager?.Button_AbilityExit();

    private void ShowHeader(bool value)
    {
        Text_AbilityTitle?.Entity.SetActive(value);
        Text_CharacterLevel?.Entity.SetActive(value);
        Text_AbilityChExplain?.Entity.SetActive(value);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    /// <summary>
    /// Builds the page, hidden, over the run's canvas: the title with the level line (or the magic's name), four
    /// cards, and at the bottom the reroll and the refund buttons.
    /// </summary>
    public static UIPPageSelectAbility Create(RectTransform root, V_Ability_Manager abilities)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(abilities);
        RectTransform page = UILook.Fill(root, "Obj_CanvasAbility");
        UILook.Area(page, UILook.Dim);
        UIPPageSelectAbility select = page.Entity.AddComponent<UIPPageSelectAbility>();
        select.InGameAbililtyManager = abilities;

        RectTransform title = page.CreateChild("Text_AbilityTitle");
        title.SetPlacement(s_top, s_top, s_top, new Vector2(0f, -200f), new Vector2(640f, 60f));
        select.Text_AbilityTitle = UILook.Text(title, UILook.TitleSize, TextAnchor.MiddleCenter, UILook.TextColor);
        select.Text_AbilityTitle.Overflow = TextOverflow.Shrink;
        RectTransform level = page.CreateChild("Text_CharacterLevel");
        level.SetPlacement(s_top, s_top, s_top, new Vector2(0f, -258f), new Vector2(640f, 44f));
        select.Text_CharacterLevel = UILook.Text(level, UILook.BodySize, TextAnchor.MiddleCenter, Color.FromBytes(255, 220, 120));
        RectTransform explain = page.CreateChild("Text_AbilityChExplain");
        explain.SetPlacement(s_top, s_top, s_top, new Vector2(0f, -258f), new Vector2(640f, 44f));
        select.Text_AbilityChExplain = UILook.Text(explain, UILook.BodySize, TextAnchor.MiddleCenter, Color.FromBytes(255, 220, 120));
        select.Text_AbilityChExplain.Overflow = TextOverflow.Shrink;

        for (int i = 0; i < PlateCount; i++)
        {
            RectTransform rect = page.CreateChild("Plate" + i.ToString(CultureInfo.InvariantCulture));
            rect.SetPlacement(s_top, s_top, s_top, new Vector2(0f, -316f - i * 196f), new Vector2(660f, 184f));
            select.PlateAbilities.Add(UIPPlateAbility.Create(rect, abilities));
            rect.Entity.SetActive(false);
        }

        RectTransform reroll = page.CreateChild("RerollButton");
        reroll.SetPlacement(s_bottom, s_bottom, s_bottom, new Vector2(-170f, 70f), new Vector2(300f, 96f));
        select.RerollButton = UILook.Button(reroll, UILook.PurchaseColor, out Label rerollLabel);
        rerollLabel.Text = TextTranslation.TryTranslation("${ability.reroll}");
        select.RerollButton.OnClick.AddListener(select.OnClickReroll);

        RectTransform refund = page.CreateChild("Obj_Refund");
        refund.SetPlacement(s_bottom, s_bottom, s_bottom, new Vector2(170f, 70f), new Vector2(300f, 96f));
        Button refundButton = UILook.Button(refund, UILook.DeclineColor, out Label refundLabel);
        refundLabel.Text = TextTranslation.TryTranslation("${ability.refund}");
        refundLabel.RectTransform.Stretch(12f, 34f, 12f, 4f);
        RectTransform percent = refund.CreateChild("Text_AbilityExit");
        percent.SetPlacement(s_bottom, s_bottom, s_bottom, new Vector2(0f, 4f), new Vector2(280f, 34f));
        select.Text_AbilityExit = UILook.Text(percent, 28f, TextAnchor.MiddleCenter, Color.FromBytes(160, 220, 255));
        refundButton.OnClick.AddListener(select.Button_AbilityExit);
        select.Obj_Refund = refund.Entity;

        select.rerollPopup = UIRerollPopup.Create(page, UIRerollPopup.Ability, abilities.Reroll_Ability);
        page.Entity.SetActive(false);
        return select;
    }
}
