/*
 * Assembles the player character's entity tree and its interface in code, then writes each
 * finished piece into fields of the character, its helper components or the battle manager.
 * RegisterTemplates has to come before BuildCharacter, which looks both effects up by path and
 * stores the results. BuildCharacter returns the character switched off, and BuildCanvas and
 * BuildPages take that same component and fill in its bar, overlay and page references. The class
 * keeps no state between calls: the character is the link, and its own update code later shows,
 * hides and fills what is built here.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Effects;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Ally;

/// <summary>
/// Builds the character (entity 1000 with its body sprite and animator, hand, shield, pickup collector 1001, body
/// box and dynamic body), the bars and pages around it on the run's canvas, and both sticks: the floating touch
/// area and the fixed base and knob at three anchors. Bars and overlays are drawn from plain pieces so they stay
/// legible at the 720 x 1280 canvas.
/// </summary>
public static class BattleAllyUnitTemplate
{
    /// <summary>The hand's controller sits beside the body's, under the same path with this suffix.</summary>
    public const string HandSuffix = "_Hand";

    /// <summary>The weapon's swing controller sits beside the body's with this suffix.</summary>
    public const string WeaponSuffix = "_Weapon";

    public const string CollectorName = "1001";
    /// <summary>
    /// RegisterTemplates registers under this path and BuildCharacter finds by it, so both must go
    /// on using the same constant.
    /// </summary>
    public const string FxRevivalTemplate = "Templates/Battle/FxRevival";
    public const string FxStandStillTemplate = "Templates/Battle/FxStandStill";

    /// <summary>The stick base's unscaled side: at the default size (0.7) it is about a fifth of the canvas wide.</summary>
    public const float StickBaseSize = 200f;
    /// <summary>
    /// Half the base's side, so the centred knob leaves 50 units to the base's edge on each side
    /// when at rest.
    /// </summary>
    public const float StickKnobSize = 100f;

    private static readonly Color s_half = Color.White.WithAlpha(0.5f);
    /// <summary>
    /// Passed as both anchors and as the pivot, which puts the knob's centre on the base's centre.
    /// </summary>
    private static readonly Vector2 s_middle = new(0.5f, 0.5f);

    /// <summary>
    /// Can be called again without harm, since RegisterFx skips a path that is already known.
    /// BuildCharacter reads the templates once, so a registration made after it does not reach that
    /// character.
    /// </summary>
    public static void RegisterTemplates()
    {
        RegisterFx(FxRevivalTemplate, BattleArt.FxRevivalFrame);
        RegisterFx(FxStandStillTemplate, BattleArt.FxStandStillFrame);
    }

    /// <summary>The character's entity tree under the field; returns the character component.</summary>
    public static C_Battle_AllyUnit BuildCharacter(Entity allyField, Entity camera, C_Battle_Manager manager)
    {
        Entity ally = allyField.CreateChild(BattleFieldScene.AllyUnitName);
        ally.Tag = "Player";
        RigidBody body = ally.AddComponent<RigidBody>();
        BoxCollider box = ally.AddComponent<BoxCollider>();

        Entity shadow = ally.CreateChild("Obj_Shadow");
        SpriteRenderer shadowSprite = shadow.AddComponent<SpriteRenderer>();
        shadowSprite.Sprite = Sprites.Load(BattleArt.Shadow);
        shadowSprite.SortingLayerName = "Units";
        // Sorting order within the Units layer decides the overlap: the shadow takes -1, the body
        // keeps the renderer's default, the hand takes 1 and the weapon 2.
        shadowSprite.SortingOrder = -1;
        shadow.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);

        // Two levels on purpose: the character gets this outer transform, while the child below
        // carries the picture, the animator and the art's scale. The hand and the weapon hang
        // under that child and share its scale; the shadow, shield and collector are direct
        // children of the character and do not.
        Entity unitSprite = ally.CreateChild("Obj_UnitSprite");
        Entity motion = unitSprite.CreateChild("Motion_Unit");
        SpriteRenderer bodySprite = motion.AddComponent<SpriteRenderer>();
        bodySprite.Sprite = Sprites.Load(BattleArt.CharacterPlaceholder);
        bodySprite.SortingLayerName = "Units";
        Animator animator = motion.AddComponent<Animator>();
        motion.Transform.LocalScale = new Vector3(BattleArt.CharacterScale, BattleArt.CharacterScale, 1f);

        Entity hand = motion.CreateChild("Obj_Weapon");
        SpriteRenderer handSprite = hand.AddComponent<SpriteRenderer>();
        handSprite.SortingLayerName = "Units";
        handSprite.SortingOrder = 1;
        // The hand and the weapon under it each have their own animator, so the weapon's swing can
        // play apart from the hand's motion. Neither gets a sprite or a controller here.
        BattleAllyUnitWeaponController weapon = hand.AddComponent<BattleAllyUnitWeaponController>();
        weapon.HandAnimator = hand.AddComponent<Animator>();
        Entity swing = hand.CreateChild("Obj_WeaponTransform");
        SpriteRenderer swingSprite = swing.AddComponent<SpriteRenderer>();
        swingSprite.SortingLayerName = "Units";
        swingSprite.SortingOrder = 2;
        weapon.WeaponTransformAnimator = swing.AddComponent<Animator>();
        weapon.UnitSpriteRenderer = bodySprite;
        // Read from the manager now, whereas the character goes through BattleManager at each
        // roll. The manager's generator must therefore be ready before this method is called.
        weapon.Random = manager.Random;

        // The component, the trigger area and the entity are shared between the character and the
        // shield. Because the area sits on this entity, switching the entity off at the final
        // death takes the area with it.
        Entity shieldObject = ally.CreateChild("Obj_Shield");
        CircleCollider shieldArea = shieldObject.AddComponent<CircleCollider>();
        shieldArea.IsTrigger = true;
        shieldArea.Radius = 0.45f;
        C_Battle_AllyUnit_Shield shield = shieldObject.AddComponent<C_Battle_AllyUnit_Shield>();

        Entity collector = ally.CreateChild(CollectorName);
        CircleCollider collectArea = collector.AddComponent<CircleCollider>();
        collectArea.IsTrigger = true;
        collectArea.Radius = 1f;

        // Made before the abilities because the tornado ability takes the entity itself; the
        // character gets only its transform.
        Entity fieldVoid = ally.CreateChild("Obj_FieldVoid");
        // The abilities come before the character, which gathers them when it awakes.
        AddProjectileAbilities(ally, fieldVoid);

        C_Battle_AllyUnit unit = ally.AddComponent<C_Battle_AllyUnit>();
        // These fields are set after AddComponent returns, so nothing the component does while it
        // is being added can count on them.
        unit.BattleManager = manager;
        unit.Transform_ObjUnit = ally.Transform;
        unit.Transform_FieldVoid = fieldVoid.Transform;
        unit.Obj_MainCamera = camera;
        unit.Transform_ObjUnitSprite = unitSprite.Transform;
        unit.Transform_ObjItemObtainArea = collector.Transform;
        unit.animator = animator;
        unit.WeaponController = weapon;
        unit.Motion_Unit = bodySprite;
        // The hit flash compares the renderer's shared material with this one and with the ghost
        // material to choose which copy to draw with. The two must stay separate instances, and a
        // body showing some third material falls back to the renderer's own copy.
        unit.matDefault = bodySprite.SharedMaterial;
        unit.MatGhost = new Material(Shader.SpriteDefault, "Ghost") { Color = Color.White.WithAlpha(0.45f) };
        unit.Obj_Shield = shieldObject;
        unit.Obj_Shadow = shadow;
        unit.Rigidbody_ObjUnit = body;
        unit.BoxCollider_ObjUnit = box;
        unit.FxRevival = Templates.Find(FxRevivalTemplate);
        unit.FxStandStill = Templates.Find(FxStandStillTemplate);
        // The character and the shield refer to each other, so this link has to wait until both
        // components exist.
        shield.Obj_Unit = unit;
        shield.Obj_Shield = shieldObject;
        // Holds a circle despite the field's name; the field is typed as the general Collider.
        unit.BoxCollider_ObjShield = shieldArea;

        // Must sit on the character's own entity, because BuildSticks finds it there to hand over
        // the finished stick.
        V_JoyStickController controller = ally.AddComponent<V_JoyStickController>();
        controller.AllyUnit = unit;
        StrikeAbilityTemplates.Build(ally, unit);
        // The tree is handed back switched off and nothing in this class switches it on; that is
        // left to the caller, which can first build the interface.
        ally.SetActive(false);
        return unit;
    }

    /// <summary>Where the six spirits float around the character (the fifth moves once five or more show).</summary>
    public static readonly Vector3[] SpiritPlaces =
    [
        new(-0.55f, 0.35f, -1f), new(0.55f, 0.35f, -1f), new(-0.62f, -0.12f, -1f),
        new(0.62f, -0.12f, -1f), new(0f, 0.525f, -1f), new(0.265f, -0.2f, -1f),
    ];

    /// <summary>
    /// The projectile abilities on the character's own object (their enemy search starts from it), the spirits
    /// with their three looks, and the void field that the void tornadoes stand in.
    /// </summary>
    private static void AddProjectileAbilities(Entity ally, Entity fieldVoid)
    {
        // Three abilities are kept in locals because the magic bullet holds references to its
        // siblings. They are linked only after all of them have been added.
        AllyAbilityMagicBullet magicBullet = ally.AddComponent<AllyAbilityMagicBullet>();
        AllyAbilityBomb bomb = ally.AddComponent<AllyAbilityBomb>();
        AllyAbilityEnergy energy = ally.AddComponent<AllyAbilityEnergy>();
        ally.AddComponent<AllyAbilityTornado>().ObjFieldVoid = fieldVoid;
        ally.AddComponent<AllyAbilityIncinerate>();
        ally.AddComponent<AllyAbilityElectric>();
        ally.AddComponent<AllyAbilityTsunami>();
        AllyAbilitySpirit spirit = ally.AddComponent<AllyAbilitySpirit>();
        magicBullet.AbilityBomb = bomb;
        magicBullet.AbilityEnergy = energy;
        magicBullet.AbilitySpirit = spirit;

        // Loaded once for all eighteen looks (six places with three looks each). When the list is
        // missing, each look is still created and receives a null picture, so the references below
        // are filled either way.
        BattleAssetList? art = BattleAssetLists.Load(BattleAssetLists.Magic);
        // The length follows SpiritPlaces, and one index ties name, place and slot together: index
        // 0 is Obj_Spirit1 at (-0.55, 0.35, -1) and goes into slot 0.
        var spirits = new ObjSpirit[SpiritPlaces.Length];
        for (int i = 0; i < spirits.Length; i++)
        {
            Entity place = ally.CreateChild("Obj_Spirit" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            place.Transform.LocalPosition = SpiritPlaces[i];
            ObjSpirit objSpirit = place.AddComponent<ObjSpirit>();
            // Each look comes back switched off and the place is switched off too, so a spirit
            // shows only when both its place and one of its looks are on.
            objSpirit.Spirit = SpiritLook(place, art, "Spirit1");
            objSpirit.VisionTorrent = SpiritLook(place, art, "Spirit2");
            objSpirit.HighSpirit = SpiritLook(place, art, "Spirit3");
            place.SetActive(false);
            spirits[i] = objSpirit;
        }
        spirit.ObjSpirits = spirits;
    }

    // The spirits are drawn larger than the art's own scale, so they read beside the wizard.
    private const float SpiritLookScale = 1.6f;

    /// <summary>
    /// The key serves both as the child's name and as the name its picture is looked up by in the
    /// art list.
    /// </summary>
    private static Entity SpiritLook(Entity place, BattleAssetList? art, string key)
    {
        Entity look = place.CreateChild(key);
        BattleProjectileTemplates.Picture(look, art?.Find(key), "Float", loop: true);
        // Multiplies the scale that Picture left, so it has to come after that call: a scale of 2
        // becomes 3.2. A plain assignment would lose the art's own scale.
        look.Transform.LocalScale *= SpiritLookScale;
        look.SetActive(false);
        return look;
    }

    /// <summary>The HP bar and the small bars around the character, the revival page, the overlays, and both sticks.</summary>
    public static void BuildCanvas(RectTransform root, C_Battle_AllyUnit unit, C_Battle_Manager manager)
    {
        // Later siblings are drawn over earlier ones, so the sticks lie lowest, then the screen
        // edges, then the bars. The character must already carry its stick controller at this
        // point.
        BuildSticks(root, unit, manager);
        BuildEdges(root, unit);
        BuildBars(root, unit);
    }

    /// <summary>The death flash, the overlays and the revival page, above the run's banner and heads-up strip.</summary>
    public static void BuildPages(RectTransform root, C_Battle_AllyUnit unit)
    {
        // The death flash stays on while the revival is offered, so the page is built last and
        // lies above it. The white fade starts transparent and hidden; its routine switches it on,
        // runs the alpha from 0.5 down to 0.025 in 20 steps and hides it again.
        unit.Obj_DeathFlash = Overlay(root, "Obj_DeathFlash", BattleArt.White, new Color(0.8f, 0.1f, 0.1f, 0.35f), false).Entity;
        unit.Obj_ReconfigurationOverlay = Overlay(root, "Obj_ReconfigurationOverlay", BattleArt.White, new Color(0.55f, 0.8f, 1f, 0.35f), false).Entity;
        unit.Img_WhiteFade = Overlay(root, "Img_WhiteFade", BattleArt.White, Color.White.WithAlpha(0f), false);
        BuildRevivalPage(root, unit);
    }

    /// <summary>
    /// Builds one stick and gives it to everything that drives it: the touch area, the character's
    /// controller and the manager.
    /// </summary>
    private static void BuildSticks(RectTransform root, C_Battle_AllyUnit unit, C_Battle_Manager manager)
    {
        RectTransform area = UILook.Fill(root, "JoystickArea");
        // Puts the area's pivot on the lower-left corner, the same corner the stick and its three
        // places are anchored to.
        area.Pivot = Vector2.Zero;

        RectTransform touch = UILook.Fill(area, "Obj_JoyStickClickGround");
        // Invisible, yet it has to catch the finger, so unlike the overlays it is not created with
        // raycast: false.
        UILook.Area(touch, Color.Clear);
        V_JoyStickLocation location = touch.Entity.AddComponent<V_JoyStickLocation>();

        RectTransform stick = area.CreateChild("Obj_JoyStickBackGround");
        // With its pivot in the lower-left corner the base covers x 260 to 460, which is the
        // middle of a 720-wide canvas and matches the centre place below.
        stick.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(260f, 60f), new Vector2(StickBaseSize, StickBaseSize));
        Image baseImage = StickImage(stick, BattleArt.JoystickBase);
        RectTransform knob = stick.CreateChild("Obj_JoyStickFront");
        knob.SetPlacement(s_middle, s_middle, s_middle, Vector2.Zero, new Vector2(StickKnobSize, StickKnobSize));
        Image knobImage = StickImage(knob, BattleArt.JoystickKnob);
        // A press on the knob passes through to the base under it, which still takes raycasts.
        knobImage.RaycastTarget = false;
        V_JoyStickBackGround background = stick.Entity.AddComponent<V_JoyStickBackGround>();
        background.Obj_Joystick = stick.Entity;
        background.bgImg = baseImage;
        background.joystickImg = knobImage;

        // One base serves both forms: the touch area shows it under the finger, the fixed form keeps it at its anchor.
        location.Obj_JoyStick = stick.Entity;
        location.CacheStick();
        stick.Entity.SetActive(false);
        // A character without a controller is accepted: the stick is still built and given to the
        // manager, only this link is left out.
        if (unit.GetComponent<V_JoyStickController>() is { } controller)
            controller.joystick = background;

        manager.Obj_JoyStickClickGround = touch.Entity;
        manager.Obj_JoyStickBackGround = stick;
        manager.Obj_JoyStickFront = knob;
        // Each place uses a different pivot, so the 200-unit base covers x 40 to 240, 260 to 460
        // and 480 to 680. All three are measured from the left edge, so the right one fits a
        // canvas 720 wide.
        manager.Obj_JoystickPosition_Left = Anchor(area, "Obj_JoystickPosition_Left", new Vector2(0f, 0f), new Vector2(40f, 60f));
        manager.Obj_JoystickPosition_Center = Anchor(area, "Obj_JoystickPosition_Center", new Vector2(0.5f, 0f), new Vector2(360f, 60f));
        manager.Obj_JoystickPosition_Right = Anchor(area, "Obj_JoystickPosition_Right", new Vector2(1f, 0f), new Vector2(680f, 60f));
    }

    private static Image StickImage(RectTransform rect, string path)
    {
        Image image = UILook.Area(rect, s_half);
        // A missing picture is replaced by a drawn circle, so the stick stays visible and usable
        // without its art.
        image.Sprite = UISprite.Load(path) ?? UISprite.Circle(64);
        return image;
    }

    /// <summary>
    /// An empty rectangle of the base's size with no image; it only marks a position.
    /// </summary>
    private static RectTransform Anchor(RectTransform area, string name, Vector2 pivot, Vector2 position)
    {
        RectTransform anchor = area.CreateChild(name);
        anchor.SetPlacement(Vector2.Zero, Vector2.Zero, pivot, position, new Vector2(StickBaseSize, StickBaseSize));
        return anchor;
    }

    /// <summary>
    /// Both edges are switched on from the start but fully transparent. The hit and low-HP routines
    /// write only their colour, so an edge that started switched off would not appear.
    /// </summary>
    private static void BuildEdges(RectTransform root, C_Battle_AllyUnit unit)
    {
        unit.Img_HitGround = Overlay(root, "Img_HitGround", BattleArt.HitEdge, Color.White.WithAlpha(0f), true);
        unit.Img_HurtGround = Overlay(root, "Img_HurtGround", BattleArt.LowHpEdge, Color.White.WithAlpha(0f), true);
    }

    /// <summary>
    /// Takes no raycasts, so a full-screen picture does not block the sticks or buttons under it.
    /// The shown flag separates overlays driven by their alpha from those that are switched on and
    /// off.
    /// </summary>
    private static Image Overlay(RectTransform root, string name, string path, Color color, bool shown)
    {
        Image image = UILook.Area(UILook.Fill(root, name), color, raycast: false);
        image.Sprite = UISprite.Load(path);
        image.Entity.SetActive(shown);
        return image;
    }

    // The character keeps the group just under itself on the screen.
    private static void BuildBars(RectTransform root, C_Battle_AllyUnit unit)
    {
        // Only a starting position: the character's LateUpdate moves the group every frame with
        // the same offset. Everything parented to it follows along.
        RectTransform group = UILook.Centered(root, "Obj_UnitBars", new Vector2(0f, -C_Battle_AllyUnit.BarsBelowCharacter), new Vector2(120f, 80f));
        unit.Obj_UnitBars = group;
        // The rows are spaced so that they do not overlap. Counted from the group's centre, the
        // divine bar covers y 32 to 40, the HP bar 15 to 29, the revival and Luna-rage bars -3 to
        // 7, and the Pandora bar -17 to -7.
        RectTransform hp = UILook.Centered(group, "Obj_HpBar", new Vector2(0f, 22f), new Vector2(104f, 14f));
        // Starts green, the colour Unit_StatBar computes for a full ratio: (1 - r, r, 0) with r =
        // 1.
        unit.Img_HpBar = Bar(hp, new Color(0f, 1f, 0f));
        unit.Obj_HpBar = hp.Entity;

        RectTransform revival = UILook.Centered(group, "Obj_RevivalBar", new Vector2(-34f, 2f), new Vector2(36f, 10f));
        unit.Img_RevivalBar = Bar(revival, Color.FromBytes(250, 210, 90));
        // A child of the revival bar, so the number is hidden with it. Its centre lies 32 units
        // left of the bar's, which puts the text just outside the bar's left end.
        RectTransform count = UILook.Centered(revival, "Text_RevivalBar", new Vector2(-32f, 0f), new Vector2(28f, 24f));
        unit.Text_RevivalBar = UILook.Text(count, 20f, TextAnchor.MiddleCenter, UILook.TextColor);
        unit.Obj_RevivalBar = revival.Entity;
        revival.Entity.SetActive(false);

        // Shares a row with the revival bar: that one covers x -52 to -16 and this one -12 to 48.
        // It starts hidden, and UpdateCooltimeLunaRage shows it once the next strike is near
        // enough.
        RectTransform rage = UILook.Centered(group, "Obj_LunaRageBar", new Vector2(18f, 2f), new Vector2(60f, 10f));
        unit.Img_LunaRageBar = Bar(rage, Color.FromBytes(230, 80, 200));
        unit.Obj_LunaRageBar = rage.Entity;
        rage.Entity.SetActive(false);

        RectTransform pandora = UILook.Centered(group, "Obj_PandoraBar", new Vector2(0f, -12f), new Vector2(104f, 10f));
        unit.Img_PandoraBar = Bar(pandora, Color.FromBytes(120, 200, 255));
        unit.Obj_PandoraBar = pandora.Entity;
        pandora.Entity.SetActive(false);

        RectTransform divine = UILook.Centered(group, "Obj_DivineBar", new Vector2(0f, 36f), new Vector2(104f, 8f));
        unit.Img_DivineBar = Bar(divine, Color.White);
        unit.Obj_DivineBar = divine.Entity;
        divine.Entity.SetActive(false);

        // An on/off mark with no fill. It and the death-door mark stand 2 units outside the two
        // ends of the HP bar, and UpdateStateReconfiguration keeps this one in step with
        // CanReconfiguration.
        RectTransform marker = UILook.Centered(group, "Obj_Reconfiguration", new Vector2(62f, 22f), new Vector2(16f, 16f));
        UILook.Area(marker, Color.FromBytes(140, 210, 255), roundedCorners: true, raycast: false);
        unit.Obj_Reconfiguration = marker.Entity;
        marker.Entity.SetActive(false);

        RectTransform deathDoor = UILook.Centered(group, "Obj_DeathDoor", new Vector2(-62f, 22f), new Vector2(16f, 16f));
        UILook.Area(deathDoor, Color.FromBytes(230, 60, 60), roundedCorners: true, raycast: false);
        unit.Obj_DeathDoor = deathDoor.Entity;
        deathDoor.Entity.SetActive(false);
        // Receives the same group, so bars placed in it move with the character too.
        StrikeAbilityTemplates.BuildBars(group, unit);
    }

    /// <summary>
    /// Returns the fill and not the backing, because callers change its FillAmount later; they keep
    /// the backing's entity themselves to show or hide the whole bar.
    /// </summary>
    private static Image Bar(RectTransform back, Color fillColor)
    {
        Image backing = UILook.Area(back, new Color(0f, 0f, 0f, 0.7f), raycast: false);
        // Without the bar art, the sprite that UILook.Area gave the image is kept; the fill does
        // the same.
        backing.Sprite = UISprite.Load(BattleArt.BarBack) ?? backing.Sprite;
        RectTransform inner = UILook.Fill(back, "Fill");
        // Leaves a 2-unit border of backing on each side, so the 104 x 14 HP bar has a fill of 100
        // x 10.
        inner.Stretch(2f, 2f, 2f, 2f);
        Image fill = UILook.Area(inner, fillColor, raycast: false);
        fill.Sprite = UISprite.Load(BattleArt.BarFill) ?? fill.Sprite;
        // FillAmount cuts the picture only in this mode: 0.25 then shows a quarter of the width.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        return fill;
    }

    private static void BuildRevivalPage(RectTransform root, C_Battle_AllyUnit unit)
    {
        RectTransform page = UILook.Fill(root, "Obj_FieldRevival");
        // Covers the whole canvas and is not created with raycast: false, so presses beside the
        // panel stop here and do not reach the sticks below.
        UILook.Area(page, UILook.Dim);
        RectTransform panel = UILook.Centered(page, "Panel", Vector2.Zero, new Vector2(620f, 620f));
        UILook.Area(panel, UILook.PanelColor, roundedCorners: true);

        RectTransform face = UILook.Centered(panel, "Face", new Vector2(0f, 170f), new Vector2(180f, 180f));
        Image faceImage = UILook.Area(face, Color.White, raycast: false);
        faceImage.PreserveAspect = true;
        Animator faceAnimator = face.Entity.AddComponent<Animator>();
        faceAnimator.Controller = Ondravel.Engine.Resources.Assets.Load<AnimatorController>(BattleArt.RevivalFaceController);
        // The offer comes after Unit_Death has set the time scale to 0, and on scaled time the
        // face would stand still.
        faceAnimator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        unit.Animator_RevivalFace = faceAnimator;
        unit.Img_RevivalFace = faceImage;

        RectTransform dialog = UILook.Centered(panel, "Text_RevivalDialog", new Vector2(0f, -10f), new Vector2(560f, 150f));
        unit.Text_RevivalDialog = UILook.Text(dialog, UILook.BodySize, TextAnchor.MiddleCenter, UILook.TextColor);
        // The dialogue is picked at random and translated, so its length varies; shrinking keeps
        // it inside the 560 x 150 box.
        unit.Text_RevivalDialog.Overflow = TextOverflow.Shrink;

        RectTransform revive = panel.CreateChild("Button_Revival");
        // Both buttons hang from the panel's lower edge, 140 units to either side of its middle.
        // At 260 wide they leave 20 units between them and 40 to the panel's sides.
        revive.SetPlacement(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(140f, 40f), new Vector2(260f, 96f));
        Button reviveButton = UILook.Button(revive, UILook.ConfirmColor, out Label reviveLabel);
        reviveLabel.Text = TextTranslation.TryTranslation("${revival.button.revive}");
        reviveButton.OnClick.AddListener(unit.Button_RevivalSelect);
        // The handler hides this button at a press and shows it again afterwards, so the reference
        // is needed for more than building.
        unit.Button_Revival = reviveButton;
        // Without the ad removal the revival plays a video first, and the button says so on a second line.
        RectTransform video = UILook.Fill(revive, "Text_RevivalVideo");
        video.Stretch(12f, 6f, 12f, 54f);
        unit.Text_RevivalVideo = UILook.Text(video, UILook.SmallSize, TextAnchor.MiddleCenter, UILook.TextColor.WithAlpha(0.85f));
        unit.Text_RevivalVideo.Text = TextTranslation.TryTranslation("${reroll.watchad}");
        unit.Text_RevivalVideo.Overflow = TextOverflow.Shrink;
        // The second line lies on the button, so it must let presses through to it.
        unit.Text_RevivalVideo.RaycastTarget = false;
        // Moves the main label up to make room for the second line: of the button's 96 units the
        // label's box gets 56 and the video line's 36. The label keeps this place when the video
        // line is hidden.
        RectTransform.Of(reviveLabel.Entity).Stretch(12f, 34f, 12f, 6f);
        RectTransform icon = UILook.Centered(revive, "Img_AdFree", new Vector2(-100f, 0f), new Vector2(44f, 44f));
        unit.Img_RevivalAdFree = UILook.Area(icon, Color.White, raycast: false);
        // A first picture only: when the ad removal is owned, the offer switches the icon on and
        // swaps in the shared resource's icon if there is one.
        unit.Img_RevivalAdFree.Sprite = UISprite.Load(BattleArt.AdFree);
        icon.Entity.SetActive(false);

        RectTransform cancel = panel.CreateChild("Button_RevivalCancel");
        cancel.SetPlacement(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-140f, 40f), new Vector2(260f, 96f));
        Button cancelButton = UILook.Button(cancel, UILook.DeclineColor, out Label cancelLabel);
        cancelLabel.Text = TextTranslation.TryTranslation("${revival.button.cancel}");
        cancelButton.OnClick.AddListener(unit.Button_RevivalCancel);

        unit.Obj_FieldRevival = page.Entity;
        // Hidden until Play_RevivalOffer shows it, after the die motion has played.
        page.Entity.SetActive(false);
    }

    private static void RegisterFx(string path, string frame)
    {
        // The first registration of a path wins; a later call with another frame changes nothing.
        if (Templates.IsRegistered(path))
            return;
        // The callback captures the frame, so one recipe serves both effects and they differ only
        // in picture.
        Templates.Register(path, root =>
        {
            SpriteRenderer renderer = root.AddComponent<SpriteRenderer>();
            renderer.Sprite = Sprites.Load(frame);
            renderer.SortingLayerName = "Effects";
            // The effect factory hands effects out as this component, and the character stops them
            // through its ForceStopEffect.
            root.AddComponent<FxDefault>();
        });
    }
}
