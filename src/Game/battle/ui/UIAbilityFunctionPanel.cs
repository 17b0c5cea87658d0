/*
 * Builds and fills the page that offers an obelisk. Create lays out a dimmed page with the panel
 * as its child, binds the two buttons to the ability manager's handlers and leaves the page
 * hidden, with the page and the panel stored on that manager. SetAbilityFunction then looks the
 * obelisk up in the ability tables and writes the translated texts, and SetButtons switches both
 * buttons together. The component sits on the inner panel, so showing the offer means activating
 * the page entity held by the manager.
 */
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>
/// The obelisk offer's panel: the obelisk's name, its two ingredients and its description, with the fuse and
/// decline buttons. The look of the offer comes with the in-run pages; this is a plain panel.
/// </summary>
public sealed class UIAbilityFunctionPanel : Component
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public Label? Text_Name { get; set; }

    public Label? Text_Ingredients { get; set; }

    public Label? Text_Description { get; set; }

    public Button? ConfirmButton { get; set; }

    public Button? CancelButton { get; set; }

    /// <summary>The obelisk shown; 0 before any.</summary>
    public int AbilityFunctionId { get; private set; }

    /// <summary>Fills the panel for the obelisk.</summary>
    public void SetAbilityFunction(int abilityFunctionId)
    {
        // The id is stored before the lookup, so it stays set even when the tables hold no such
        // obelisk and the name and description come from an empty key.
        AbilityFunctionId = abilityFunctionId;
        AbilityManager tables = AbilityManager.Instance;
        ObeliskInGameGeneral? obelisk = tables.GetObelisk(abilityFunctionId);
        if (Text_Name is not null)
            Text_Name.Text = TextTranslation.TryTranslation(obelisk?.AbilityName ?? "");
        // Without an obelisk row both ids fall back to 0, and the " + " between the names is
        // written all the same.
        if (Text_Ingredients is not null)
            Text_Ingredients.Text = IngredientName(obelisk?.PrimaryIngredientId ?? 0) + " + " + IngredientName(obelisk?.SecondaryIngredientId ?? 0);
        if (Text_Description is not null)
            Text_Description.Text = TextTranslation.TryTranslation(obelisk?.AbilityDescription ?? "");
    }

    /// <summary>
    /// Switches the button entities only; the texts and the page keep their state, and a button not
    /// yet set is skipped.
    /// </summary>
    public void SetButtons(bool value)
    {
        ConfirmButton?.Entity.SetActive(value);
        CancelButton?.Entity.SetActive(value);
    }

    /// <summary>Builds the offer page with its panel, hidden; returns the panel.</summary>
    public static UIAbilityFunctionPanel Create(RectTransform root, V_Ability_Manager abilities)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(abilities);
        RectTransform page = UILook.Fill(root, "Obj_CanvasAbilityFunction");
        UILook.Area(page, UILook.Dim);
        RectTransform panelRect = UILook.Centered(page, "AbilityFunctionPanel", Vector2.Zero, new Vector2(620f, 560f));
        UILook.Area(panelRect, UILook.PanelColor, roundedCorners: true);
        UIAbilityFunctionPanel panel = panelRect.Entity.AddComponent<UIAbilityFunctionPanel>();
        // Each row starts 20 units below the end of the one before: the name covers 40 to 110 from
        // the top, the ingredients 130 to 190, the description 210 to 370. A change to one height
        // has to move the rows after it.
        panel.Text_Name = Row(panelRect, "Text_Name", -40f, 70f, UILook.TitleSize);
        panel.Text_Ingredients = Row(panelRect, "Text_Ingredients", -130f, 60f, UILook.BodySize);
        panel.Text_Description = Row(panelRect, "Text_Description", -210f, 160f, UILook.SmallSize);

        RectTransform confirm = panelRect.CreateChild("ConfirmButton");
        // The buttons are 270 wide and centred 150 to either side, which leaves 30 between them
        // and 25 to each edge of the 620 wide panel.
        confirm.SetPlacement(Bottom, Bottom, Bottom, new Vector2(-150f, 36f), new Vector2(270f, 88f));
        panel.ConfirmButton = UILook.Button(confirm, UILook.ConfirmColor, out Label confirmLabel);
        confirmLabel.Text = TextTranslation.TryTranslation("${obelisk.offer.confirm}");
        panel.ConfirmButton.OnClick.AddListener(abilities.Button_AbilityFunction_Select);

        RectTransform cancel = panelRect.CreateChild("CancelButton");
        cancel.SetPlacement(Bottom, Bottom, Bottom, new Vector2(150f, 36f), new Vector2(270f, 88f));
        panel.CancelButton = UILook.Button(cancel, UILook.DeclineColor, out Label cancelLabel);
        cancelLabel.Text = TextTranslation.TryTranslation("${obelisk.offer.cancel}");
        panel.CancelButton.OnClick.AddListener(abilities.Button_AbilityFunction_Exit);

        abilities.Obj_CanvasAbilityFunction = page.Entity;
        abilities.AbilityFunctionPanel = panel;
        page.Entity.SetActive(false);
        return panel;
    }

    private static Label Row(RectTransform panel, string name, float y, float height, float size)
    {
        RectTransform rect = panel.CreateChild(name);
        rect.SetPlacement(Top, Top, Top, new Vector2(0f, y), new Vector2(560f, height));
        Label label = UILook.Text(rect, size, TextAnchor.MiddleCenter, UILook.TextColor);
        // The row's size is fixed while translations vary in length, so long text shrinks to fit.
        label.Overflow = TextOverflow.Shrink;
        return label;
    }

    private static string IngredientName(int id)
    {
        AbilityManager tables = AbilityManager.Instance;
        // An ingredient may be an in-run ability or a specialisation. The in-run table is asked
        // first and wins when both know the id; with no name in either, the key is empty.
        string key = tables.GetAbilityIngame(id)?.AbilityName ?? tables.GetSpecializationInfo(id)?.AbilityName ?? "";
        return TextTranslation.TryTranslation(key);
    }
}
