/*
 * Builds and fills the panel that shows an obelisk between its two ingredients. Build makes the
 * entity tree once, keeps its labels, images and button group in the public fields, and finishes
 * with SetAbilityFunction(0), which writes just the title and button captions. A later call with a
 * real id reads the obelisk and its ingredients from AbilityManager and overwrites the texts,
 * pictures and colours in place. Writes to the parts go through IsAlive checks, so a panel that
 * lacks some of them still fills the rest.
 */
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Book;

/// <summary>
/// An obelisk, a fused ability, with its two ingredients: the names, the portraits on each side of the fused one,
/// the obelisk's colours and the warning that the second ingredient goes. The in-run fusion offer shows it with its
/// confirm and cancel buttons; the lobby's magic book shows it without.
/// </summary>
public sealed class UIAbilityFunctionPanel : Component
{
    /// <summary>
    /// Serves as all three placement points of the button group, so the group hangs from the middle
    /// of the panel's bottom edge and its offset of 36 counts upwards from there.
    /// </summary>
    private static readonly Vector2 s_bottom = new(0.5f, 0f);

    public Label? Text_AbilityFunctionName;
    public Label? Text_AbilityFunctionNameA;
    public Label? Text_AbilityFunctionNameB;
    public Label? Text_ObeliskButtonConfirm;
    public Label? Text_ObeliskButtonCancel;
    public Label? Text_ObeliskTitle;
    public Label? Text_ObeliskDescription;
    public Image? Img_AbilityFunction_PortraitA;
    public Image? Img_AbilityFunction_PortraitB;
    public Image? FusionMagicImage;
    public Image? ColorTheme1;
    public Image? ColorTheme2;
    public Entity? ButtonGroup;

    /// <summary>The obelisk shown; 0 before any.</summary>
    public int AbilityFunctionId { get; private set; }

    /// <summary>Fills the panel for the obelisk; 0 sets only the fixed texts and keeps the rest as it was.</summary>
    public void SetAbilityFunction(int abilityFunctionId)
    {
        Translate(Text_ObeliskTitle, "${obelisk.desc.title}");
        Translate(Text_ObeliskButtonConfirm, "${obelisk.desc.button.confirm}");
        Translate(Text_ObeliskButtonCancel, "${obelisk.desc.button.cancel}");
        if (abilityFunctionId == 0)
            return;
        AbilityFunctionId = abilityFunctionId;
        AbilityManager tables = AbilityManager.Instance;
        ObeliskInGameGeneral? obelisk = tables.GetObelisk(abilityFunctionId);
        // For an id without an obelisk row the names, pictures and colours stay as the previous
        // call left them.
        if (obelisk is null)
            return;
        AbilityGeneral? primary = tables.GetAbility(obelisk.PrimaryIngredientId);
        AbilityGeneral? secondary = tables.GetAbility(obelisk.SecondaryIngredientId);
        // Resolved once because it is used twice: as the second ingredient's own label and as the
        // name inside the removal warning. A missing ingredient row gives an empty key instead of
        // an exception.
        string secondaryName = TextTranslation.TryTranslation(secondary?.AbilityName ?? "");
        Translate(Text_AbilityFunctionName, obelisk.AbilityName);
        Translate(Text_AbilityFunctionNameA, primary?.AbilityName ?? "");
        if (Text_AbilityFunctionNameB.IsAlive())
            Text_AbilityFunctionNameB.Text = secondaryName;
        // Two parts joined by a line break: the warning with the second ingredient's name put in,
        // then the obelisk's own description.
        if (Text_ObeliskDescription.IsAlive())
            Text_ObeliskDescription.Text = TextTranslation.TryTranslation("${obelisk.desc.willberemoved}", secondaryName) + "\n"
                + TextTranslation.TryTranslation(obelisk.AbilityDescription);
        SetSprite(Img_AbilityFunction_PortraitA, primary?.AbilityResourcePath);
        SetSprite(Img_AbilityFunction_PortraitB, secondary?.AbilityResourcePath);
        // The fused picture comes from the ability row that the obelisk's AbilityId points to, not
        // from the obelisk row itself.
        SetSprite(FusionMagicImage, tables.GetAbility(obelisk.AbilityId)?.AbilityResourcePath);
        (Color first, Color second) = tables.GetObeliskIconColor(obelisk.AbilityId);
        if (ColorTheme1.IsAlive())
            ColorTheme1.Color = first;
        if (ColorTheme2.IsAlive())
            ColorTheme2.Color = second;
    }

    public void SetButtons(bool value)
    {
        if (ButtonGroup.IsAlive())
            ButtonGroup.SetActive(value);
    }

    public void SetActive(bool value) => Entity.SetActive(value);

    /// <summary>The panel alone, centred on <paramref name="parent"/>: the book uses it without buttons.</summary>
    public static UIAbilityFunctionPanel Build(RectTransform parent, bool withButtons)
    {
        RectTransform rect = UILook.Centered(parent, "AbilityFunctionPanel", Vector2.Zero, new Vector2(640f, 760f));
        UILook.Area(rect, UILook.PanelColor, roundedCorners: true);
        UIAbilityFunctionPanel panel = rect.Entity.AddComponent<UIAbilityFunctionPanel>();
        panel.Text_ObeliskTitle = Row(rect, "Text_ObeliskTitle", 320f, 60f, UILook.TitleSize, RewardLook.Accent);

        // The first theme colour fills this 600 by 220 band and the second the 580 by 200 plate on
        // top of it, so the first is seen as a border 10 wide on each side.
        RectTransform band = UILook.Centered(rect, "ColorTheme1", new Vector2(0f, 140f), new Vector2(600f, 220f));
        panel.ColorTheme1 = UILook.Area(band, Color.White, roundedCorners: true, raycast: false);
        RectTransform inner = UILook.Centered(band, "ColorTheme2", Vector2.Zero, new Vector2(580f, 200f));
        panel.ColorTheme2 = UILook.Area(inner, Color.White, roundedCorners: true, raycast: false);
        // Inside the 580 wide plate the ingredients cover -260 to -140 and 140 to 260, and the
        // larger fused picture -85 to 85, which leaves 55 between neighbours. Wider pictures need
        // new offsets.
        panel.Img_AbilityFunction_PortraitA = Portrait(inner, "Img_AbilityFunction_PortraitA", -200f, 120f);
        panel.FusionMagicImage = Portrait(inner, "FusionMagicImage", 0f, 170f);
        panel.Img_AbilityFunction_PortraitB = Portrait(inner, "Img_AbilityFunction_PortraitB", 200f, 120f);

        // The two names share one line: 260 wide around -170 and 170, they cover -300 to -40 and
        // 40 to 300, so they keep 80 apart and stay within the panel's half width of 320.
        panel.Text_AbilityFunctionNameA = Row(rect, "Text_AbilityFunctionNameA", 6f, 44f, UILook.SmallSize, UILook.TextColor, -170f, 260f);
        panel.Text_AbilityFunctionNameB = Row(rect, "Text_AbilityFunctionNameB", 6f, 44f, UILook.SmallSize, UILook.TextColor, 170f, 260f);
        panel.Text_AbilityFunctionName = Row(rect, "Text_AbilityFunctionName", -50f, 60f, UILook.TitleSize, UILook.TextColor);
        // Measured from the panel's centre this row covers -255 to -85. The button group starts 36
        // above the bottom edge at -380 and is 88 high, so it ends at -256; a taller description
        // would run into the buttons.
        panel.Text_ObeliskDescription = Row(rect, "Text_ObeliskDescription", -170f, 170f, UILook.SmallSize, UILook.TextColor);

        RectTransform group = rect.CreateChild("ButtonGroup");
        group.SetPlacement(s_bottom, s_bottom, s_bottom, new Vector2(0f, 36f), new Vector2(600f, 88f));
        panel.ButtonGroup = group.Entity;
        // Buttons 270 wide at -150 and 150 leave a gap of 30 and fit the 600 wide group.
        panel.Text_ObeliskButtonConfirm = GroupButton(group, "ConfirmButton", -150f, UILook.ConfirmColor);
        panel.Text_ObeliskButtonCancel = GroupButton(group, "CancelButton", 150f, UILook.DeclineColor);
        panel.SetButtons(withButtons);
        // Id 0 writes the fixed captions now, so they are in place before an obelisk is chosen. It
        // has to come after the labels are stored, since labels not yet set would be skipped.
        panel.SetAbilityFunction(0);
        return panel;
    }

    /// <summary>
    /// Hands back the caption rather than the button, because SetAbilityFunction has to write the
    /// translated text into it.
    /// </summary>
    private static Label GroupButton(RectTransform group, string name, float x, Color color)
    {
        RectTransform button = UILook.Centered(group, name, new Vector2(x, 0f), new Vector2(270f, 88f));
        UILook.Button(button, color, out Label label);
        return label;
    }

    /// <summary>
    /// The picture is 12 smaller than its frame, which leaves a rim of 6: a size of 120 gives a
    /// picture of 108.
    /// </summary>
    private static Image Portrait(RectTransform parent, string name, float x, float size)
    {
        RectTransform frame = UILook.Centered(parent, name + "Frame", new Vector2(x, 0f), new Vector2(size, size));
        UILook.Area(frame, UILook.FieldColor, roundedCorners: true, raycast: false);
        return RewardLook.Picture(UILook.Centered(frame, name, Vector2.Zero, new Vector2(size - 12f, size - 12f)));
    }

    /// <summary>
    /// The default width of 580 leaves 30 free on each side of the 640 wide panel. Shrink makes a
    /// long translation smaller so that it fits its row.
    /// </summary>
    private static Label Row(RectTransform panel, string name, float y, float height, float size, Color color, float x = 0f, float width = 580f)
    {
        RectTransform rect = UILook.Centered(panel, name, new Vector2(x, y), new Vector2(width, height));
        Label label = UILook.Text(rect, size, TextAnchor.MiddleCenter, color);
        label.Overflow = TextOverflow.Shrink;
        return label;
    }

    private static void Translate(Label? label, string key)
    {
        if (label.IsAlive())
            label.Text = TextTranslation.TryTranslation(key);
    }

    /// <summary>
    /// The result is assigned for a null path too, so a missing ingredient does not simply keep the
    /// former obelisk's picture.
    /// </summary>
    private static void SetSprite(Image? image, string? path)
    {
        if (image.IsAlive())
            image.Sprite = GameSprite.Load(path);
    }
}
