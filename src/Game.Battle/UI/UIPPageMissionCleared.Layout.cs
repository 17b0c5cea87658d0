/*
 * Builds the results page as a tree of rectangles and stores its labels, counters, buttons and
 * marks in the page component, whose other methods can then fill and show them. Create makes the
 * page and returns it inactive; BuildRunLists comes after it, because it adds the ability and
 * artifact lists to the panel Create stored. Row, StatRow and Bubble make the repeated pieces.
 * Heights are fixed numbers measured from the panel's top or bottom edge, so moving or resizing
 * one block means checking its neighbours.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Battle.UI;

/// <summary>The results page's look: built in code over the run's canvas, hidden until the run ends.</summary>
public sealed partial class UIPPageMissionCleared
{
    /// <summary>
    /// The middle of the panel's top edge. Placements from it use a negative y, so constants such
    /// as StatTop, kept positive, are negated where they are used.
    /// </summary>
    private static readonly Vector2 s_panelTop = new(0.5f, 1f);
    private static readonly Color s_gold = Color.FromBytes(255, 220, 120);

    // The run's two lists sit between the figures and the reward offer: the abilities show one entry and the top of
    // the next, so the list reads as scrollable, and the artifacts one row.
    private const float PanelHeight = 1250f, ListsTop = 708f, AbilitiesHeight = 176f, ArtifactsHeight = 128f, ListsWidth = 600f;
    /// <summary>
    /// Distance of the first figure row from the panel's top, and the step to the next. Rows are 48
    /// high, so 6 stay free between them; the sixth starts at 378 + 5 × 54 = 648 and ends at 696,
    /// 12 above ListsTop. A seventh row would run into the lists.
    /// </summary>
    private const float StatTop = 378f, StatStep = 54f;

    /// <summary>
    /// Creates the page under the root, wires its two buttons to the component's own methods and
    /// returns the component with the page switched off. Figures, most header texts and the bonus
    /// texts are left unset.
    /// </summary>
    public static UIPPageMissionCleared Create(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        RectTransform page = UILook.Fill(root, "GameOverPanel");
        UILook.Area(page, new Color(0f, 0f, 0f, 0.8f));
        UIPPageMissionCleared results = page.Entity.AddComponent<UIPPageMissionCleared>();
        results.Root = page.Entity.AddComponent<CanvasGroup>();

        RectTransform panel = UILook.Centered(page, "Panel", Vector2.Zero, new Vector2(660f, PanelHeight));
        // Kept because BuildRunLists later hangs the lists on this same panel.
        results._panel = panel;
        UILook.Area(panel, UILook.PanelColor, roundedCorners: true);
        results.StageNumber = Row(panel, "StageNumber", -20f, 52f, UILook.TitleSize, s_gold);
        results.MissionText = Row(panel, "MissionText", -72f, 56f, 46f, UILook.TextColor);
        results.MissionClearedDescText = Row(panel, "MissionClearedDescText", -128f, 36f, UILook.SmallSize, Color.FromBytes(150, 236, 150));
        // The wording of this row does not depend on the run, so it is set once here; the other
        // four header rows get no text in Create.
        results.MissionClearedDescText.Text = TextTranslation.TryTranslation("${stages.result.mission.cleared.desc}");
        results.MissionGoal = Row(panel, "MissionGoal", -166f, 36f, UILook.SmallSize, UILook.TextColor);
        results.ResultScore = Row(panel, "ResultScore", -204f, 42f, UILook.BodySize, s_gold);

        // The character strip covers 256 to 366 below the top, between the score row, which ends
        // at 246, and the first figure at 378.
        RectTransform character = panel.CreateChild("PlayInfoCharacter");
        character.SetPlacement(s_panelTop, s_panelTop, s_panelTop, new Vector2(0f, -256f), new Vector2(580f, 110f));
        results.PlayInfoCharacter = UIPPlayInfoCharacter.Create(character);

        results.ResultSurvivedTime = StatRow(panel, "ResultSurvivedTime", -StatTop, "${stages.result.time}", null);
        results.ResultKillCount = StatRow(panel, "ResultKillCount", -(StatTop + StatStep), "${stages.result.kills}", null);
        results.ResultPointCount = StatRow(panel, "ResultPointCount", -(StatTop + 2 * StatStep), "${stages.result.coins}", RerollMarks.Coin);
        results.ResultGem = StatRow(panel, "ResultGem", -(StatTop + 3 * StatStep), "${stages.result.gems}", Cash);
        results.ResultExpPoint = StatRow(panel, "ResultExpPoint", -(StatTop + 4 * StatStep), "${stages.result.exp}", null);
        results.ResultPotion = StatRow(panel, "ResultPotion", -(StatTop + 5 * StatStep), "${stages.result.potions}", Potion);

        // Bubbles are attached through the counter, so the figure rows have to exist before this
        // point.
        results.PointBonusBubble = Bubble(results.ResultPointCount.Transform, "PointBonusBubble", out Label pointBonus);
        results.PointBonusBubbleText = pointBonus;
        results.ExpBonusBubble = Bubble(results.ResultExpPoint.Transform, "ExpBonusBubble", out Label expBonus);
        results.ExpBonusBubbleText = expBonus;
        // The multiplier's marks sit on the row they multiply; the coins' one takes the place of the bonus mark,
        // whose scale its text includes.
        results.BubbleGold = Bubble(results.ResultPointCount.Transform, "BubbleGold", out Label gold, Color.FromBytes(236, 120, 60));
        results.BubbleTextGold = gold;
        results.BubblePotion = Bubble(results.ResultPotion.Transform, "BubblePotion", out Label potion, Color.FromBytes(236, 120, 60));
        results.BubbleTextPotion = potion;

        // The last two blocks are measured from the panel's bottom: the next button covers 20 to
        // 108 and the offer 120 to 220. The offer's top is thus 1250 - 220 = 1030 below the
        // panel's top, which leaves the lists the space from 708 to 1030.
        var bottom = new Vector2(0.5f, 0f);
        RectTransform offer = panel.CreateChild("DoubleReward");
        offer.SetPlacement(bottom, bottom, bottom, new Vector2(0f, 120f), new Vector2(560f, 100f));
        results.DoubleRewardBackground = UILook.Area(offer, Color.FromBytes(255, 200, 80).WithAlpha(0.25f), roundedCorners: true, raycast: false);
        RectTransform offerButton = UILook.Fill(offer, "DoubleRewardButton");
        // An inset of 8 on each side leaves the button 544 by 84 and lets the offer's pale
        // background show as a border.
        offerButton.Stretch(8f, 8f, 8f, 8f);
        results.DoubleRewardButton = UILook.Button(offerButton, UILook.PurchaseColor, out Label offerLabel);
        // The button's built-in label is hidden, because the offer shows its own multiplier text,
        // prompt and mark instead.
        offerLabel.Entity.SetActive(false);
        results.DoubleRewardButton.OnClick.AddListener(results.OnDoubleReward);
        // The button's content is laid out from left to right: mark 20 to 92, this backing 104 to
        // 214, prompt 226 to 526. It takes no raycasts, so it does not catch clicks meant for the
        // button.
        RectTransform offerBack = offerButton.CreateChild("DoubleRewardTextBack");
        offerBack.SetPlacement(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(104f, 0f), new Vector2(110f, 70f));
        UILook.Area(offerBack, new Color(0.1f, 0.08f, 0.14f, 0.85f), roundedCorners: true, raycast: false);
        RectTransform offerText = UILook.Fill(offerBack, "DoubleRewardText");
        results.DoubleRewardText = UILook.Text(offerText, 30f, TextAnchor.MiddleCenter, Color.White);
        results.DoubleRewardText.WordWrap = false;
        results.UIFxGradient = offerText.Entity.AddComponent<LabelGradient>();
        // The gradient is added to the multiplier's label now but stays off, so the text is plain
        // white until it is enabled.
        results.UIFxGradient.Enabled = false;
        RectTransform prompt = offerButton.CreateChild("Prompt");
        prompt.SetPlacement(Vector2.One, Vector2.One, Vector2.One, new Vector2(-18f, -8f), new Vector2(300f, 78f));
        Label promptText = UILook.Text(prompt, UILook.SmallSize, TextAnchor.MiddleRight, Color.White);
        promptText.Text = TextTranslation.TryTranslation("${stages.result.multiply}");
        promptText.Overflow = TextOverflow.Shrink;
        var left = new Vector2(0f, 0.5f);
        // The video mark and the ad-free mark below take exactly the same place. Both are left
        // active here, under a button that is still hidden, so whoever shows the offer chooses
        // between them through the two stored entities.
        RectTransform ad = offerButton.CreateChild("DoubleRewardAd");
        ad.SetPlacement(left, left, left, new Vector2(20f, 0f), new Vector2(72f, 60f));
        RerollMarks.Video(ad);
        results.DoubleRewardAd = ad.Entity;
        RectTransform adFree = offerButton.CreateChild("DoubleRewardAdFree");
        adFree.SetPlacement(left, left, left, new Vector2(20f, 0f), new Vector2(72f, 60f));
        RerollMarks.AdFree(adFree);
        results.DoubleRewardAdFree = adFree.Entity;
        // Only the button is hidden; the offer's background remains active and is reached through
        // DoubleRewardBackground.
        offerButton.Entity.SetActive(false);

        RectTransform next = panel.CreateChild("ToNextScene");
        next.SetPlacement(bottom, bottom, bottom, new Vector2(0f, 20f), new Vector2(360f, 88f));
        results.ToNextScene = UILook.Button(next, UILook.ConfirmColor, out Label nextLabel);
        nextLabel.Text = TextTranslation.TryTranslation("${stages.result.next}");
        results.ToNextScene.OnClick.AddListener(results.OnClickNextScene);
        // The listener is already attached, but the button starts locked, so the page cannot be
        // left by it until Interactable is set.
        results.ToNextScene.Interactable = false;
        page.Entity.SetActive(false);
        return results;
    }

    /// <summary>Adds the run's lists to the page; they fill whenever the page opens.</summary>
    public void BuildRunLists(C_Battle_Manager manager)
    {
        // Without the panel that Create stores, nothing is built and both list properties keep
        // their values.
        if (_panel is not null)
            (CurrentAbilities, CurrentArtifacts) = RunBookLists.Build(_panel, manager, ListsTop, AbilitiesHeight, ArtifactsHeight, ListsWidth);
    }

    /// <summary>
    /// Makes one centred header line, 600 wide, with its top edge -y below the panel's top.
    /// Wrapping is off and overflow shrinks, so a long translation gets smaller rather than running
    /// into the next row.
    /// </summary>
    private static Label Row(RectTransform panel, string name, float y, float height, float size, Color color)
    {
        RectTransform rect = panel.CreateChild(name);
        rect.SetPlacement(s_panelTop, s_panelTop, s_panelTop, new Vector2(0f, y), new Vector2(600f, height));
        Label label = UILook.Text(rect, size, TextAnchor.MiddleCenter, color);
        label.Overflow = TextOverflow.Shrink;
        label.WordWrap = false;
        return label;
    }

    // One line of the results: the mark and name on the left, the counting number on the right.
    private static UINumberCounter StatRow(RectTransform panel, string name, float y, string key, Action<RectTransform>? mark)
    {
        // The row's name gets the suffix because the plain name goes to the child that carries the
        // counter.
        RectTransform rect = panel.CreateChild(name + "Row");
        rect.SetPlacement(s_panelTop, s_panelTop, s_panelTop, new Vector2(0f, y), new Vector2(580f, 48f));
        UILook.Area(rect, UILook.FieldColor, roundedCorners: true, raycast: false);
        var left = new Vector2(0f, 0.5f);
        if (mark is not null)
        {
            // The mark callback draws into this 40 by 40 square. The name starts at 70 whether
            // there is a mark or not, so the names of all rows line up.
            RectTransform icon = rect.CreateChild("Mark");
            icon.SetPlacement(left, left, left, new Vector2(12f, 0f), new Vector2(40f, 40f));
            mark(icon);
        }
        RectTransform title = rect.CreateChild("Name");
        title.SetPlacement(left, left, left, new Vector2(70f, 0f), new Vector2(226f, 44f));
        Label titleText = UILook.Text(title, UILook.SmallSize, TextAnchor.MiddleLeft, UILook.TextColor);
        titleText.Text = TextTranslation.TryTranslation(key);
        titleText.Overflow = TextOverflow.Shrink;
        var right = new Vector2(1f, 0.5f);
        // The number ends 16 from the row's right edge and is 190 wide, so its area starts 206 in
        // from that edge; Bubble places its marks by this.
        RectTransform value = rect.CreateChild(name);
        value.SetPlacement(right, right, right, new Vector2(-16f, 0f), new Vector2(190f, 44f));
        Label valueText = UILook.Text(value, UILook.BodySize, TextAnchor.MiddleRight, UILook.TextColor);
        valueText.WordWrap = false;
        valueText.Overflow = TextOverflow.Shrink;
        UINumberCounter counter = value.Entity.AddComponent<UINumberCounter>();
        counter.text = valueText;
        // The run is over: nothing that freezes or slows its time may stop a figure half way.
        counter.UnscaledTime = true;
        return counter;
    }

    /// <summary>
    /// Adds a small hidden mark to the row of a figure and hands back its label for the text.
    /// Without a colour it is green; the multiplier's marks pass orange.
    /// </summary>
    private static Entity Bubble(Transform counter, string name, out Label text, Color? color = null)
    {
        // The counter sits on the number's own entity, so its parent is the row. A counter without
        // a parent would fail here.
        RectTransform row = RectTransform.Of(counter.Parent!.Entity);
        var right = new Vector2(1f, 0.5f);
        RectTransform bubble = row.CreateChild(name);
        // The right edge lies 214 in, 8 to the left of the number's area. Marks on one row share
        // this place, so the two on the coin row would overlap if both were shown.
        bubble.SetPlacement(right, right, right, new Vector2(-214f, 0f), new Vector2(92f, 38f));
        UILook.Area(bubble, color ?? Color.FromBytes(70, 150, 98), roundedCorners: true, raycast: false);
        text = UILook.Text(UILook.Fill(bubble, "Text"), 26f, TextAnchor.MiddleCenter, Color.White);
        text.WordWrap = false;
        bubble.Entity.SetActive(false);
        return bubble.Entity;
    }

    private static void Cash(RectTransform rect) => Picture(rect, "ui_icon_cash");

    private static void Potion(RectTransform rect) => Picture(rect, "ui_icon_exp_potion");

    /// <summary>
    /// Fills the rectangle with a picture from the shared UI folder. White leaves the sprite's
    /// colours untinted, and the kept aspect stops a picture that is not square from being
    /// stretched.
    /// </summary>
    private static void Picture(RectTransform rect, string name)
    {
        Image image = UILook.Area(rect, Color.White, raycast: false);
        image.Sprite = GameSprite.Load(RerollMarks.UiFolder + name);
        image.PreserveAspect = true;
    }
}
