/*
 * Builds a single screen of sample widgets, stacked in a column of titled cards. Build makes the
 * canvas and the column, then calls one method per section, which fills the content rectangle that
 * Card returns by way of shared factories for labels, toggles, sliders and pictures. The factories
 * read two sprites from static fields, which Build replaces before it makes a widget. A
 * GalleryPulse is added ahead of the slider and image sections, because they hand it the mana bar,
 * its text and the two radial fills that it then animates.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Tweens;
using Ondravel.Engine.UI;

namespace Ondravel.App.Gallery;

/// <summary>Builds the gallery scene: one card per kind of widget, laid out by a vertical layout group.</summary>
public static class WidgetGallery
{
    /// <summary>
    /// The name Open registers and loads; GalleryApp registers the same Build under its own
    /// lower-case name, so the two must be changed separately.
    /// </summary>
    public const string SceneName = "Gallery";

    private static readonly Color s_background = Color.FromBytes(24, 21, 36);
    private static readonly Color s_cardColor = Color.FromBytes(40, 36, 60);
    private static readonly Color s_accent = Color.FromBytes(255, 200, 87);
    private static readonly Color s_text = Color.FromBytes(236, 233, 246);
    private static readonly Color s_muted = Color.FromBytes(160, 154, 186);
    private static readonly Color s_blue = Color.FromBytes(74, 118, 220);
    private static readonly Color s_green = Color.FromBytes(62, 160, 110);
    private static readonly Color s_well = Color.FromBytes(22, 19, 34);

    /// <summary>
    /// Rounded shape shared by cards, buttons, tracks and cells. It is drawn as a sliced image, so
    /// one sprite serves rectangles of very different sizes.
    /// </summary>
    private static UISprite s_rounded = UISprite.RoundedRectangle(14);
    private static UISprite s_circle = UISprite.Circle(96);

    /// <summary>Registers the gallery scene and opens it.</summary>
    public static void Open()
    {
        // Load finds the scene by its name, so the registration comes first.
        SceneManager.Register(SceneName, Build);
        SceneManager.Load(SceneName);
    }

    /// <summary>
    /// Makes the whole scene from code. The order of the calls below is the order of the cards from
    /// top to bottom, since the column places its children in turn.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Both sprites are made anew for each build and before the first widget, because the
        // factories take them from these fields and not as arguments.
        s_rounded = UISprite.RoundedRectangle(14);
        s_circle = UISprite.Circle(96);
        Canvas canvas = Canvas.Create("Gallery");
        RectTransform root = canvas.RectTransform;
        root.Entity.AddComponent<Image>().Color = s_background;

        // The column fills the canvas less its padding: of 720 units of width, 680 are left for a
        // card, and 648 for a card's content after its insets of 16 a side. The fixed widths in
        // the sections are chosen against that 648.
        RectTransform column = root.CreateChild("Column", stretch: true);
        var layout = column.Entity.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(20, 20, 18, 18);
        layout.Spacing = 10;
        layout.ChildControlWidth = true;
        // With the height controlled by the group, a child's own SizeDelta does not count; the
        // header and the cards state their heights through a LayoutElement instead.
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;

        Header(column);
        Buttons(Card(column, "Buttons", 112));
        Toggles(Card(column, "Toggles and toggle group", 112));
        // Has to exist before the next two calls, which store their moving widgets in it. Its
        // fields may be null, so a section that hands over nothing only leaves that part still.
        var pulse = column.Entity.AddComponent<GalleryPulse>();
        Sliders(Card(column, "Sliders and bars", 136), pulse);
        Images(Card(column, "Images: sliced, radial, bar and aspect fills", 178), pulse);
        Texts(Card(column, "Text: rich text, scripts, wrapping, overflow", 226));
        Inputs(Card(column, "Input field and dropdown", 112));
        Lists(Card(column, "Scroll view, grid and canvas group", 232));
    }

    /// <summary>
    /// Title and subtitle share the header's 80 units without overlapping: the title is inset 30
    /// from the bottom and keeps the upper 50, the subtitle is inset 50 from the top and keeps the
    /// lower 30.
    /// </summary>
    private static void Header(RectTransform column)
    {
        RectTransform header = column.CreateChild("Header");
        header.Entity.AddComponent<LayoutElement>().PreferredHeight = 80;
        Label title = MakeLabel(header, "Title", "Widget gallery", 44, s_text, TextAnchor.UpperLeft);
        title.Bold = true;
        title.RectTransform.Stretch(4, 30, 4, 0);
        Label subtitle = MakeLabel(header, "Subtitle", "Ondravel interface · 720 × 1280 reference canvas", 22, s_muted, TextAnchor.LowerLeft);
        subtitle.RectTransform.Stretch(4, 0, 4, 50);
    }

    /// <summary>
    /// Adds a titled panel to the column and returns the rectangle inside it, not the panel. The
    /// content height is the card's height less 54 (12 below, 42 above for the heading), so a card
    /// of 112 leaves 58 for a row of widgets.
    /// </summary>
    private static RectTransform Card(RectTransform column, string title, float height)
    {
        RectTransform card = column.CreateChild(title);
        // The column reads this height when it lays out the cards; a section that grows needs a
        // larger number in its Card call, as nothing here measures the content.
        card.Entity.AddComponent<LayoutElement>().PreferredHeight = height;
        Image background = card.Entity.AddComponent<Image>();
        background.Sprite = s_rounded;
        background.Type = ImageType.Sliced;
        background.Color = s_cardColor;
        Label heading = MakeLabel(card, "Heading", title, 21, s_accent, TextAnchor.UpperLeft);
        heading.RectTransform.Stretch(16, 0, 16, 10);
        heading.WordWrap = false;
        RectTransform content = card.CreateChild("Content", stretch: true);
        content.Stretch(16, 12, 16, 42);
        return content;
    }

    /// <summary>
    /// Three buttons of 200 with two gaps of 16 take 632 of the 648 units, so a fourth would not
    /// fit at this size. The last one shows the look of a button that cannot be pressed.
    /// </summary>
    private static void Buttons(RectTransform content)
    {
        var row = content.Entity.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        MakeButton(content, "Play", s_blue, interactable: true);
        MakeButton(content, "Upgrade", s_green, interactable: true);
        MakeButton(content, "Locked", s_blue, interactable: false);
    }

    /// <summary>
    /// The background image takes the pointer for the button, while the label lets it through
    /// because MakeLabel turns its raycasts off.
    /// </summary>
    private static Button MakeButton(RectTransform parent, string text, Color color, bool interactable)
    {
        RectTransform rect = parent.CreateChild(text + " Button");
        rect.SizeDelta = new Vector2(200, 56);
        Image image = rect.Entity.AddComponent<Image>();
        image.Sprite = s_rounded;
        image.Type = ImageType.Sliced;
        image.Color = color;
        var button = rect.Entity.AddComponent<Button>();
        button.Interactable = interactable;
        Label label = MakeLabel(rect, "Text", text, 26, s_text, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        label.Bold = true;
        // A click swells the button to 1.06 of its size in 0.08 seconds; the way back starts only
        // when that tween completes, so the two do not pull at the scale together.
        button.OnClick.AddListener(() => rect.ScaleTo(new Vector3(1.06f), 0.08f).OnComplete(() => rect.ScaleTo(Vector3.One, 0.08f)));
        return button;
    }

    /// <summary>
    /// A group of three tabs, of which one is selected, beside a single check box. Together they
    /// take 456 + 10 + 170 = 636 of the 648 units.
    /// </summary>
    private static void Toggles(RectTransform content)
    {
        var row = content.Entity.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        RectTransform tabs = content.CreateChild("Tabs");
        tabs.SizeDelta = new Vector2(456, 52);
        var group = tabs.Entity.AddComponent<ToggleGroup>();
        var tabRow = tabs.Entity.AddComponent<HorizontalLayoutGroup>();
        tabRow.Spacing = 6;
        // The tab row sizes its children, so MakeToggle gives them no size: each tab gets (456 - 2
        // * 6) / 3 = 148 units, and another name in the list makes them all narrower.
        tabRow.ChildControlWidth = tabRow.ChildForceExpandWidth = true;
        tabRow.ChildControlHeight = tabRow.ChildForceExpandHeight = true;
        string[] names = ["Characters", "Mastery", "Shop"];
        for (int i = 0; i < names.Length; i++)
        {
            // Only the first tab starts on, and its state is set before it joins the group, so the
            // group starts with one selected tab.
            Toggle tab = MakeToggle(tabs, names[i], i == 0);
            tab.Group = group;
        }

        RectTransform check = content.CreateChild("Music");
        check.SizeDelta = new Vector2(170, 52);
        RectTransform box = check.CreateChild("Box");
        // Pinned to the middle of the left edge; with the pivot on the box's own left edge, the 40
        // unit box starts at 0 and the text, inset by 52, begins 12 units after it.
        box.Pin(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(40, 40));
        box.Pivot = new Vector2(0, 0.5f);
        Image boxImage = box.Entity.AddComponent<Image>();
        boxImage.Sprite = s_rounded;
        boxImage.Type = ImageType.Sliced;
        boxImage.Color = s_well;
        var toggle = check.Entity.AddComponent<Toggle>();
        // The toggle sits on the wider parent, which has no image of its own, so the box is named
        // as the graphic that shows its state of interaction.
        toggle.TargetGraphic = boxImage;
        RectTransform markRect = box.CreateChild("Mark", stretch: true);
        markRect.Stretch(8, 8, 8, 8);
        Image mark = markRect.Entity.AddComponent<Image>();
        mark.Sprite = s_rounded;
        mark.Type = ImageType.Sliced;
        mark.Color = s_accent;
        mark.RaycastTarget = false;
        // The mark is the graphic tied to the on state, so it is handed over before IsOn is set.
        // It lies inside the box with 8 units of the well showing round it.
        toggle.Graphic = mark;
        toggle.IsOn = true;
        Label label = MakeLabel(check, "Text", "Music", 26, s_text, TextAnchor.MiddleLeft);
        label.RectTransform.Stretch(52, 0, 0, 0);
    }

    /// <summary>
    /// Makes a tab whose blue mark covers the whole background when it is on. The label is created
    /// after the mark, so it draws over it and stays readable in both states.
    /// </summary>
    private static Toggle MakeToggle(RectTransform parent, string text, bool on)
    {
        RectTransform rect = parent.CreateChild(text);
        Image background = rect.Entity.AddComponent<Image>();
        background.Sprite = s_rounded;
        background.Type = ImageType.Sliced;
        background.Color = s_well;
        var toggle = rect.Entity.AddComponent<Toggle>();
        RectTransform markRect = rect.CreateChild("Selected", stretch: true);
        Image mark = markRect.Entity.AddComponent<Image>();
        mark.Sprite = s_rounded;
        mark.Type = ImageType.Sliced;
        mark.Color = s_blue;
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        // Sets the starting state without raising the change event, as this is set-up and not a
        // choice by the user.
        toggle.SetIsOnWithoutNotify(on);
        Label label = MakeLabel(rect, "Text", text, 23, s_text, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        return toggle;
    }

    /// <summary>
    /// Two rows of 36 units in a content height of 136 - 54 = 82: one hangs from the top edge, the
    /// other stands on the bottom edge and so starts 46 units down. The sliders are placed from the
    /// top left, so their offsets have to follow if the card's height changes.
    /// </summary>
    private static void Sliders(RectTransform content, GalleryPulse pulse)
    {
        Label volumeName = MakeLabel(content, "Volume", "Volume", 24, s_text, TextAnchor.MiddleLeft);
        volumeName.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(110, 36));
        // The slider is 24 high in a row of 36, so 6 units down centres it. The mana bar below
        // uses the same step from its own row: 46 + 6 = 52.
        Slider volume = MakeSlider(content, "Volume Slider", new Vector2(120, -6), 400, interactive: true);
        volume.Configure(0, 100, 70, wholeNumbers: true);
        Label volumeValue = MakeLabel(content, "Volume Value", "70", 24, s_accent, TextAnchor.MiddleRight);
        volumeValue.RectTransform.SetPlacement(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100, 36));
        // Added after Configure, so the starting value does not pass through here; the label's
        // literal "70" has to match the value given above. The invariant culture keeps the digits
        // the same on every system.
        volume.OnValueChanged.AddListener(v => volumeValue.Text = ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture));

        Label manaName = MakeLabel(content, "Mana", "Mana", 24, s_text, TextAnchor.MiddleLeft);
        manaName.RectTransform.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(110, 36));
        Slider mana = MakeSlider(content, "Mana Bar", new Vector2(120, -52), 400, interactive: false);
        // Starting values only: GalleryPulse overwrites the bar and its text on its updates,
        // moving between 20 and 80 of 100. The bar takes values from 0 to 1, unlike the volume
        // slider.
        mana.Value = 0.45f;
        Label manaValue = MakeLabel(content, "Mana Value", "45 / 100", 24, s_muted, TextAnchor.MiddleRight);
        manaValue.RectTransform.SetPlacement(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(140, 36));
        pulse.Mana = mana;
        pulse.ManaText = manaValue;
    }

    /// <summary>
    /// One factory for both a slider to drag and a plain bar. Without interaction it gets no handle
    /// and no colour transition, so the bar is not tinted as a disabled control.
    /// </summary>
    private static Slider MakeSlider(RectTransform parent, string name, Vector2 topLeft, float width, bool interactive)
    {
        RectTransform rect = parent.CreateChild(name);
        rect.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), topLeft, new Vector2(width, 24));
        Image track = rect.Entity.AddComponent<Image>();
        track.Sprite = s_rounded;
        track.Type = ImageType.Sliced;
        track.Color = s_well;
        var slider = rect.Entity.AddComponent<Slider>();
        slider.Interactable = interactive;
        slider.Transition = interactive ? SelectionTransition.ColorTint : SelectionTransition.None;
        RectTransform fill = rect.CreateChild("Fill");
        // Anchored to both corners with no extra size, the fill covers the track until the slider,
        // which gets it as FillRect, sets its extent from the value.
        fill.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Image fillImage = fill.Entity.AddComponent<Image>();
        fillImage.Sprite = s_rounded;
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = interactive ? s_blue : Color.FromBytes(110, 90, 230);
        fillImage.RaycastTarget = false;
        slider.FillRect = fill;
        if (interactive)
        {
            // The area spans the track, so the handle's anchors are measured along the track's
            // width. The knob is 36 units, taller than the 24 unit track, and it is also the
            // graphic that takes the colour tint.
            RectTransform area = rect.CreateChild("Handle Area", stretch: true);
            RectTransform handle = area.CreateChild("Handle");
            handle.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(36, 36));
            Image knob = handle.Entity.AddComponent<Image>();
            knob.Sprite = s_circle;
            knob.Color = s_text;
            slider.HandleRect = handle;
            slider.TargetGraphic = knob;
        }
        return slider;
    }

    /// <summary>
    /// Five tiles in a row, each with a picture area 84 high at the top and a caption below. Widths
    /// of 120, 84, 84, 104 and 120 with four gaps of 12 add up to 560 of the 648 units.
    /// </summary>
    private static void Images(RectTransform content, GalleryPulse pulse)
    {
        var row = content.Entity.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildAlignment = TextAnchor.UpperLeft;

        RectTransform sliced = Tile(content, "Sliced", 120);
        Image panel = Picture(sliced, "Panel", new Vector2(120, 84));
        panel.Sprite = s_rounded;
        panel.Type = ImageType.Sliced;
        panel.Color = s_green;

        // The two fills are handed to the pulse, which gives one the phase and the other 1 minus
        // the phase, so one grows while the other shrinks.
        pulse.Clockwise = Radial(Tile(content, "Radial ↻", 84), true, FillOrigin.Top);
        pulse.CounterClockwise = Radial(Tile(content, "Radial ↺", 84), false, FillOrigin.Bottom);

        RectTransform bars = Tile(content, "Bars", 104);
        // Both tracks are made before the fills that lie on them, since later children draw on
        // top; each fill repeats the size and position of its track.
        Picture(bars, "Horizontal Track", new Vector2(104, 26)).Color = s_well;
        Image verticalTrack = Picture(bars, "Vertical Track", new Vector2(26, 50));
        // Centres the 26 unit bar under the 104 unit one, (104 - 26) / 2 = 39, and leaves 8 units
        // below its 26 of height. The bar ends at 34 + 50 = 84, level with the other tiles'
        // pictures.
        verticalTrack.RectTransform.AnchoredPosition = new Vector2(39, -34);
        verticalTrack.Color = s_well;
        Image horizontal = Picture(bars, "Horizontal", new Vector2(104, 26));
        horizontal.Type = ImageType.Filled;
        horizontal.FillMethod = FillMethod.Horizontal;
        horizontal.FillAmount = 0.7f;
        horizontal.Color = s_accent;
        Image vertical = Picture(bars, "Vertical", new Vector2(26, 50));
        vertical.RectTransform.AnchoredPosition = new Vector2(39, -34);
        vertical.Type = ImageType.Filled;
        vertical.FillMethod = FillMethod.Vertical;
        vertical.FillOrigin = FillOrigin.Bottom;
        vertical.FillAmount = 0.5f;
        vertical.Color = s_blue;

        RectTransform aspect = Tile(content, "Aspect", 120);
        Image frame = Picture(aspect, "Frame", new Vector2(120, 84));
        frame.Color = s_well;
        Image disc = Picture(frame.RectTransform, "Disc", Vector2.Zero);
        disc.RectTransform.Stretch();
        disc.Sprite = s_circle;
        // The rectangle is stretched to 120 by 84, but the disc keeps its shape and so is drawn 84
        // across, with the frame showing at both sides.
        disc.PreserveAspect = true;
        disc.Color = s_accent;
    }

    /// <summary>
    /// The height of 124 is the whole content height of the 178 unit card. Pictures hang from the
    /// top and the caption sits at the bottom, which leaves it the 40 units under a picture of 84.
    /// </summary>
    private static RectTransform Tile(RectTransform row, string caption, float width)
    {
        RectTransform tile = row.CreateChild(caption);
        tile.SizeDelta = new Vector2(width, 124);
        Label label = MakeLabel(tile, "Caption", caption, 20, s_muted, TextAnchor.LowerCenter);
        label.RectTransform.Stretch();
        label.WordWrap = false;
        return tile;
    }

    /// <summary>
    /// Places an image at the parent's top left corner. Callers move it or stretch it afterwards,
    /// and those that stretch it pass a zero size because the stretch replaces it.
    /// </summary>
    private static Image Picture(RectTransform parent, string name, Vector2 size)
    {
        RectTransform rect = parent.CreateChild(name);
        rect.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, size);
        Image image = rect.Entity.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Draws a dark disc with a filled disc of the same size over it, and returns only the upper
    /// one, which is the part that moves.
    /// </summary>
    private static Image Radial(RectTransform tile, bool clockwise, FillOrigin origin)
    {
        Image well = Picture(tile, "Well", new Vector2(84, 84));
        well.Sprite = s_circle;
        well.Color = s_well;
        Image fill = Picture(well.RectTransform, "Fill", Vector2.Zero);
        fill.RectTransform.Stretch();
        fill.Sprite = s_circle;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = origin;
        fill.FillClockwise = clockwise;
        // The two starting amounts add up to 1, as the pulse keeps them; they last until its first
        // update.
        fill.FillAmount = clockwise ? 0.65f : 0.35f;
        fill.Color = clockwise ? s_accent : s_blue;
        return fill;
    }

    /// <summary>
    /// The column sets both width and height of the labels, so each takes the height its text needs
    /// at the full content width, and wrapped text pushes the next label down.
    /// </summary>
    private static void Texts(RectTransform content)
    {
        var column = content.Entity.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 6;
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;

        // Tags are nested on purpose of the sample: inside the blue "Gems" the "+5" has a colour
        // of its own, and the closing tag returns to the blue around it.
        Label rich = MakeLabel(content, "Rich", "Reward: <color=#FFC857>Gold</color> x <size=34><b>1,250</b></size> and " +
            "<color=#6FA8FF>Gems <color=#FF7A7A>+5</color></color>", 26, s_text, TextAnchor.UpperLeft);
        Label scripts = MakeLabel(content, "Scripts", "한국어 마법사 · 日本語の魔法 · 中文魔法师 · Ελληνικά · Кириллица", 24, s_text, TextAnchor.UpperLeft);
        scripts.WordWrap = false;
        Label wrapped = MakeLabel(content, "Wrapped", "Wrapped text breaks at spaces to fit its rectangle, and layout groups " +
            "give it the height of its lines.", 22, s_muted, TextAnchor.UpperLeft);
        Label ellipsis = MakeLabel(content, "Ellipsis", "An over-long single line ends with an ellipsis when it cannot fit in its box", 22, s_muted,
            TextAnchor.UpperLeft);
        ellipsis.WordWrap = false;
        ellipsis.Overflow = TextOverflow.Ellipsis;
        // A preferred width of 0 keeps the long line from asking for its full length; the column's
        // forced expansion then gives it the content width, and the text is cut there with an
        // ellipsis.
        ellipsis.Entity.AddComponent<LayoutElement>().PreferredWidth = 0;
        _ = rich;
        _ = wrapped;
    }

    /// <summary>
    /// The field and the dropdown take 360 + 16 + 268 = 644 of the 648 units, so widening one means
    /// narrowing the other.
    /// </summary>
    private static void Inputs(RectTransform content)
    {
        var row = content.Entity.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        row.ChildAlignment = TextAnchor.MiddleLeft;

        RectTransform fieldRect = content.CreateChild("Nickname");
        fieldRect.SizeDelta = new Vector2(360, 56);
        Image fieldImage = fieldRect.Entity.AddComponent<Image>();
        fieldImage.Sprite = s_rounded;
        fieldImage.Type = ImageType.Sliced;
        fieldImage.Color = s_well;
        var field = fieldRect.Entity.AddComponent<InputField>();
        Label text = MakeLabel(fieldRect, "Text", "", 26, s_text, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(16, 0, 16, 0);
        // The hint has the same insets, size and alignment as the typed text, so the first letter
        // appears where the hint began. The number in it repeats CharacterLimit below and has to
        // change with it.
        Label placeholder = MakeLabel(fieldRect, "Placeholder", "Nickname (up to 15)", 26, s_muted, TextAnchor.MiddleLeft);
        placeholder.RectTransform.Stretch(16, 0, 16, 0);
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 15;

        RectTransform dropRect = content.CreateChild("Language");
        dropRect.SizeDelta = new Vector2(268, 56);
        Image dropImage = dropRect.Entity.AddComponent<Image>();
        dropImage.Sprite = s_rounded;
        dropImage.Type = ImageType.Sliced;
        dropImage.Color = s_blue;
        var dropdown = dropRect.Entity.AddComponent<Dropdown>();
        dropdown.ListSprite = s_rounded;
        Label caption = MakeLabel(dropRect, "Caption", "", 26, s_text, TextAnchor.MiddleLeft);
        // The right inset of 40 keeps a long language name clear of the arrow, which stands 14
        // units from the right edge. The caption is left empty here because it belongs to the
        // dropdown once it is set as CaptionText.
        caption.RectTransform.Stretch(16, 0, 40, 0);
        Label arrow = MakeLabel(dropRect, "Arrow", "▼", 20, s_text, TextAnchor.MiddleRight);
        arrow.RectTransform.Stretch(0, 0, 14, 0);
        dropdown.CaptionText = caption;
        dropdown.AddOptions(["English", "한국어", "日本語", "Español", "Deutsch", "Français"]);
    }

    /// <summary>
    /// Splits the content into two halves: a scrolling list of stages on the left, a grid with a
    /// fading panel under it on the right.
    /// </summary>
    private static void Lists(RectTransform content)
    {
        RectTransform view = content.CreateChild("Stages");
        // Anchored to the left half, then made 12 narrower and moved 6 to the left: of 324 units
        // it covers 0 to 312. The right side mirrors this from 336 to 648, which leaves a gap of
        // 24.
        view.SetPlacement(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(-6, 0), new Vector2(-12, 0));
        Image viewImage = view.Entity.AddComponent<Image>();
        viewImage.Color = s_well;
        // Clips the rows to the view; the list is far taller than the card and would otherwise
        // draw over its neighbours.
        view.Entity.AddComponent<RectMask>();
        var scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        RectTransform list = view.CreateChild("Content");
        // Hangs from the top edge at the view's full width, with the pivot at the top so that the
        // list grows downwards as rows are added.
        list.SetPlacement(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var group = list.Entity.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(8, 8, 8, 8);
        group.Spacing = 6;
        group.ChildControlWidth = group.ChildForceExpandWidth = true;
        // Gives the list the height of its rows, which the scroll view needs to know how far it
        // can move: 20 rows of 44, 19 gaps of 6 and 16 of padding make 1010 units, against a view
        // of 178.
        list.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 1; i <= 20; i++)
        {
            RectTransform rowRect = list.CreateChild("Stage " + i);
            // The width is left at 0 because the group stretches the rows to the list; only the
            // height of 44 comes from here.
            rowRect.SizeDelta = new Vector2(0, 44);
            Image rowImage = rowRect.Entity.AddComponent<Image>();
            rowImage.Sprite = s_rounded;
            rowImage.Type = ImageType.Sliced;
            // Alternates two shades so that neighbouring rows can be told apart. The first three
            // rows also get stars and the accent colour.
            rowImage.Color = i % 2 == 0 ? s_cardColor : Color.FromBytes(52, 47, 78);
            rowRect.Entity.AddComponent<Button>();
            Label label = MakeLabel(rowRect, "Text", "Stage " + i + (i <= 3 ? "  ★★★" : ""), 22, i <= 3 ? s_accent : s_text, TextAnchor.MiddleLeft);
            label.RectTransform.Stretch(12, 0, 12, 0);
            label.RaycastTarget = false;
        }
        scroll.Content = list;

        RectTransform side = content.CreateChild("Side");
        side.SetPlacement(new Vector2(0.5f, 0f), Vector2.One, new Vector2(0.5f), new Vector2(6, 0), new Vector2(-12, 0));
        RectTransform grid = side.CreateChild("Grid");
        // Two rows of cells need 48 + 8 + 48 = 104 of these 112 units, and five columns need 272
        // of the 312 wide side.
        grid.SetPlacement(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 112));
        var cells = grid.Entity.AddComponent<GridLayoutGroup>();
        cells.CellSize = new Vector2(48, 48);
        cells.Spacing = new Vector2(8, 8);
        cells.Constraint = GridConstraint.FixedColumnCount;
        cells.ConstraintCount = 5;
        Color[] palette = [s_accent, s_blue, s_green, Color.FromBytes(220, 90, 110), Color.FromBytes(150, 110, 230)];
        for (int i = 0; i < 10; i++)
        {
            Image cell = grid.CreateChild("Cell " + i).Entity.AddComponent<Image>();
            cell.Sprite = s_rounded;
            cell.Type = ImageType.Sliced;
            // The palette has as many colours as the grid has columns, so the second row repeats
            // the first: cells 0 and 5 share a colour. The modulo keeps the index in range for
            // more cells.
            cell.Color = palette[i % palette.Length];
        }

        RectTransform faded = side.CreateChild("Faded");
        // Stands on the bottom edge; with 56 units here and 112 for the grid, 10 of the 178 units
        // stay free between them.
        faded.SetPlacement(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 56));
        var canvasGroup = faded.Entity.AddComponent<CanvasGroup>();
        canvasGroup.Alpha = 1f;
        canvasGroup.Interactable = false;
        Image fadedImage = faded.Entity.AddComponent<Image>();
        fadedImage.Sprite = s_rounded;
        fadedImage.Type = ImageType.Sliced;
        fadedImage.Color = s_blue;
        Label fadedText = MakeLabel(faded, "Text", "Group at half alpha", 22, s_text, TextAnchor.MiddleCenter);
        fadedText.RectTransform.Stretch();
        // The group starts opaque and fades to half over one second. The fade acts on the group
        // and so on the panel and its text together, and it runs on unscaled time, so a changed
        // game speed does not affect it.
        canvasGroup.Fade(0.5f, 1f).SetUnscaled();
    }

    /// <summary>
    /// Makes a label with no placement, so the caller either stretches or places it, or leaves that
    /// to a layout group. Raycasts are off, which lets a tap on the text reach the button, toggle
    /// or field under it.
    /// </summary>
    private static Label MakeLabel(RectTransform parent, string name, string text, float size, Color color, TextAnchor alignment)
    {
        RectTransform rect = parent.CreateChild(name);
        var label = rect.Entity.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }
}
