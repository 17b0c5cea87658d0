using System.Globalization;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>
/// The ability choice page of a run: a title, up to four card plates and the skip button. The ability loop opens
/// it, puts it in level-up or specialisation mode and hands it the cards; a tap on a plate takes that card, the
/// skip refunds part of the cost. Plates beyond the cards drawn stay hidden.
/// </summary>
public sealed class UIPPageSelectAbility : Component
{
    public const int PlateCount = V_Ability_Manager.MaxCards;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    private readonly List<UIPPlateAbility> shown = new(PlateCount);

    public V_Ability_Manager? AbilityManager { get; set; }

    public Label? Title { get; set; }

    public Button? SkipButton { get; set; }

    public Label? SkipLabel { get; set; }

    /// <summary>The four plates, in order; the scene makes them.</summary>
    public List<UIPPlateAbility> AllPlates { get; } = new(PlateCount);

    /// <summary>The plates of the cards on offer now, in order.</summary>
    public IReadOnlyList<UIPPlateAbility> Plates => shown;

    /// <summary>Whether the reroll offer is shown; the reroll buttons come with the in-run pages.</summary>
    public bool IsRerollOffered { get; private set; }

    /// <summary>Whether the page shows specialisation options rather than a level-up offer.</summary>
    public bool IsSpecializationMode { get; private set; }

    public bool IsOpen => Entity.ActiveSelf;

    /// <summary>The card ids on offer now.</summary>
    public int[] CardIds => shown.Select(static p => p.ApplyAbilityID).ToArray();

    public void SetActive(bool value) => Entity.SetActive(value);

    /// <summary>Level-up mode: the title names the level, the skip shows what it refunds.</summary>
    public void SetAbility(int allyLevel)
    {
        IsSpecializationMode = false;
        if (Title is not null)
            Title.Text = TextTranslation.TryTranslation("${ability.select.title}", allyLevel.ToString(CultureInfo.InvariantCulture));
        SkipButton?.Entity.SetActive(true);
        if (SkipLabel is not null)
            SkipLabel.Text = TextTranslation.TryTranslation("${ability.select.skip}", Z_Database.AllyUnitVar_ManaRepayNum.ToString("0", CultureInfo.InvariantCulture));
    }

    /// <summary>Specialisation mode for the ability: one of its options must be taken, so there is no skip.</summary>
    public void SetAbilityCh(int applyAbilityChID)
    {
        IsSpecializationMode = true;
        string name = global::AbilityManager.Instance.GetAbilityIngame(applyAbilityChID)?.AbilityName ?? "";
        if (Title is not null)
            Title.Text = TextTranslation.TryTranslation("${ability.select.specialization}", TextTranslation.TryTranslation(name));
        SkipButton?.Entity.SetActive(false);
    }

    /// <summary>One plate per id, in order; an id of 0 is never shown.</summary>
    public void SetPlateAbilities(int[] abilityIds)
    {
        ArgumentNullException.ThrowIfNull(abilityIds);
        shown.Clear();
        int next = 0;
        foreach (int id in abilityIds)
        {
            if (id == 0 || next >= AllPlates.Count)
                continue;
            UIPPlateAbility plate = AllPlates[next++];
            plate.Entity.SetActive(true);
            plate.Set(id);
            shown.Add(plate);
        }
        for (int i = next; i < AllPlates.Count; i++)
            AllPlates[i].Entity.SetActive(false);
    }

    public void SetReroll(bool activate) => IsRerollOffered = activate;

    public void Button_AbilityExit() => AbilityManager?.Button_AbilityExit();

    /// <summary>Builds the page, hidden, over the run's canvas.</summary>
    public static UIPPageSelectAbility Create(RectTransform root, V_Ability_Manager abilities)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(abilities);
        RectTransform page = UILook.Fill(root, "Obj_CanvasAbility");
        UILook.Area(page, UILook.Dim);
        UIPPageSelectAbility select = page.Entity.AddComponent<UIPPageSelectAbility>();
        select.AbilityManager = abilities;

        RectTransform title = page.CreateChild("Title");
        title.SetPlacement(Top, Top, Top, new Vector2(0f, -210f), new Vector2(640f, 70f));
        select.Title = UILook.Text(title, UILook.TitleSize, TextAnchor.MiddleCenter, UILook.TextColor);
        select.Title.Overflow = TextOverflow.Shrink;

        for (int i = 0; i < PlateCount; i++)
        {
            RectTransform rect = UILook.Centered(page, "Plate" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 250f - i * 195f), new Vector2(620f, 180f));
            select.AllPlates.Add(UIPPlateAbility.Create(rect, abilities));
            rect.Entity.SetActive(false);
        }

        RectTransform skip = page.CreateChild("SkipButton");
        skip.SetPlacement(Bottom, Bottom, Bottom, new Vector2(0f, 150f), new Vector2(320f, 88f));
        select.SkipButton = UILook.Button(skip, UILook.DeclineColor, out Label skipLabel);
        select.SkipLabel = skipLabel;
        select.SkipButton.OnClick.AddListener(select.Button_AbilityExit);
        page.Entity.SetActive(false);
        return select;
    }
}
