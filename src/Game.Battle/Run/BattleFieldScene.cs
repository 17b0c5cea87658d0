/*
 * Assembles the battle scene in code and joins its parts by reference. Register has to run first:
 * it puts the templates and the Build callback in their registries, and Build later looks several
 * of those templates up by name. Build then makes the camera entity with its managers, the field
 * and the character, and ends with BuildCanvas, which adds the screens one after another. The
 * C_Battle_Manager is the hub: the builders store the entities, images and labels they make on it,
 * and hook its methods to the buttons. The class keeps no changing state of its own, so what
 * matters to a maintainer is the order of the steps.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Audio;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Book;
using Ondravel.Game.Core.Foundation.Effects;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Run;

/// <summary>
/// Builds the battle scene "C_BattleField": the main camera with the run controller and its managers and pools,
/// the field with the character (its template builds it, its bars and its sticks), the pooled effect templates, and the run's canvas (heads-up strip, mana bar,
/// stage banner, black fade, pause page with its hold shade and quit overlay, results page, and the older
/// end-of-run, journal, ending, research and reward screens, hidden until their controls start them).
/// Panels sit on dark backing so their text stays legible over a busy field.
/// </summary>
public static class BattleFieldScene
{
    public const string Name = "C_BattleField";
    public const int CanvasOrder = 100;

    /// <summary>The character's entity name: the enemies and pickups read it as the number 1000.</summary>
    public const string AllyUnitName = "1000";

    /// <summary>
    /// Each of these names is used twice, once to register the template and once by Build to find
    /// it, so both places have to go through the constant.
    /// </summary>
    public const string BulletHitTemplate = "Templates/Battle/Obj_BulletHit";
    public const string BulletSmokeTemplate = "Templates/Battle/Obj_BulletSmoke";
    public const string ExplosionEnemyTemplate = "Templates/Battle/Obj_ExplosionEnemy";
    public const string FxLevelUpTemplate = "Templates/Battle/FxLevelUp";

    /// <summary>
    /// Slightly see-through, so the field still shows behind the strip and the banner; the mana
    /// bar's track takes the same colour at full alpha because it has to hide the middle of the
    /// flash frame behind it.
    /// </summary>
    private static readonly Color s_backing = new(0.04f, 0.05f, 0.09f, 0.78f);
    private static readonly Color s_fieldGround = Color.FromBytes(46, 74, 52);
    private static readonly Vector2 s_middle = new(0.5f, 0.5f);
    /// <summary>
    /// Used as both anchor and pivot for things that hang from the top middle of their parent. Y
    /// points up, so a row lower down has a more negative offset.
    /// </summary>
    private static readonly Vector2 s_top = new(0.5f, 1f);

    /// <summary>
    /// To be called before the scene is loaded, since Build reads the template registry and the
    /// enemy template list while it runs.
    /// </summary>
    public static void Register()
    {
        RegisterTemplates();
        EnemyTemplates.Register();
        SceneManager.Register(Name, Build);
    }

    /// <summary>
    /// Registers the templates of the effects and calls the other template classes to register
    /// theirs. The IsRegistered checks let this method run again without registering the four names
    /// of this class a second time.
    /// </summary>
    private static void RegisterTemplates()
    {
        // Loaded once and captured by the actions below. A missing list or a missing entry gives
        // null, which EffectRenderer accepts by using scale 1.
        BattleAssetList? art = BattleAssetLists.Load(BattleAssetLists.Magic);
        if (!Templates.IsRegistered(BulletHitTemplate))
        {
            Templates.Register(BulletHitTemplate, root =>
            {
                // The script sits on the root and the picture on a child, so the art's scale is
                // set on the child and the root's own scale stays untouched.
                C_Battle_BulletHit hit = root.AddComponent<C_Battle_BulletHit>();
                Entity turned = root.CreateChild("Obj_BulletHit");
                hit.Obj_BulletHit = turned;
                hit.Transform_BulletHit = turned.Transform;
                hit.SpriteRenderer_BulletHit = EffectRenderer(turned, art?.Find("BulletHit1"));
                // The same renderer under a second reference, not another picture: a change
                // through one shows through the other.
                hit.MyRenderer = hit.SpriteRenderer_BulletHit;
            });
        }
        if (!Templates.IsRegistered(BulletSmokeTemplate))
        {
            Templates.Register(BulletSmokeTemplate, root =>
            {
                C_Battle_BulletSmoke smoke = root.AddComponent<C_Battle_BulletSmoke>();
                // Here the object reference is the root itself, with the picture on a child named
                // Sprite; on the bullet hit the matching reference is the child.
                smoke.Obj_BulletSmoke = root;
                smoke.SpriteRenderer_BulletSmoke = EffectRenderer(root.CreateChild("Sprite"), art?.Find("BulletSmoke1"));
            });
        }
        if (!Templates.IsRegistered(ExplosionEnemyTemplate))
            Templates.Register(ExplosionEnemyTemplate, root => BuildEnemyBlast(root, art?.Find("Explosion20")));
        // The projectile templates registered through here are what Build later relies on when it
        // finds the meteor landing and fills the bullet pool.
        BattleProjectileTemplates.Register();
        ProjectileKindTemplates.Register();
        BattleAllyUnitTemplate.RegisterTemplates();
        BattleFieldTemplates.RegisterTemplates();
        if (!Templates.IsRegistered(FxLevelUpTemplate))
            Templates.Register(FxLevelUpTemplate, static root => root.AddComponent<FxDefault>());
    }

    /// <summary>
    /// The enemy blast: a kinematic body on the root, the box on a part whose scale is the blast's area (on a layer
    /// that meets only the character's), and the frames on a picture under it at the art's scale.
    /// </summary>
    private static void BuildEnemyBlast(Entity root, BattleAssetEntry? art)
    {
        root.AddComponent<RigidBody>().IsKinematic = true;
        Entity part = root.CreateChild("Obj_ExplosionSprite");
        part.Layer = BattleProjectileTemplates.EnemyBlastLayer;
        BoxCollider box = part.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // A new blast starts with its box off, so it touches nothing until the box is enabled.
        box.Enabled = false;
        C_Battle_EnemyExplosion blast = root.AddComponent<C_Battle_EnemyExplosion>();
        blast.Obj_Explosion = root;
        blast.Obj_ExplosionSprite = part;
        blast.Transform_ObjExplosionSprite = part.Transform;
        blast.BoxCollider_ObjExplosionSprite = box;
        // Despite the field's name this is the body on the root, as the sprite part has none of
        // its own.
        blast.Rigidbody_ObjExplosionSprite = root.GetComponent<RigidBody>();
        // The picture is a child of the scaled part, so the two scales multiply: a part at 3 with
        // art at 0.5 shows the frames at 1.5 times their size, while the box follows the part's 3
        // alone.
        blast.SpriteRenderer_Explosion = EffectRenderer(part.CreateChild("Sprite"), art);
        blast.MyRenderer = blast.SpriteRenderer_Explosion;
    }

    /// <summary>
    /// Adds a renderer to the entity and sizes the entity by the art's scale, overwriting any local
    /// scale it had. Only the scale is taken from the art entry; the sprite starts as
    /// Z_Database.Sprite_Trans. The entity should therefore be one that holds nothing but the
    /// picture.
    /// </summary>
    private static SpriteRenderer EffectRenderer(Entity entity, BattleAssetEntry? art)
    {
        float scale = art?.Scale ?? 1f;
        entity.Transform.LocalScale = new Vector3(scale, scale, 1f);
        SpriteRenderer renderer = entity.AddComponent<SpriteRenderer>();
        renderer.Sprite = Z_Database.Sprite_Trans;
        renderer.SortingLayerName = "Effects";
        return renderer;
    }

    /// <summary>
    /// Runs as the scene's build callback. The steps go from what others refer to towards what does
    /// the referring: layers, camera, managers, character, field, and the canvas last.
    /// </summary>
    private static void Build(Scene scene)
    {
        // The layers are defined before anything is built, because the renderers made further down
        // refer to them by name.
        SortingLayers.Define("Units");
        SortingLayers.Define("Effects");
        SortingLayers.Define(BattleFieldTemplates.WeatherSortingLayer);
        BattleFieldTemplates.DefineLayers();
        BattleProjectileTemplates.DefineLayers();

        var cameraEntity = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        cameraEntity.Transform.Position = new Vector3(0f, -5f, -10f);
        Camera camera = cameraEntity.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.BackgroundColor = s_fieldGround;

        var battleField = new Entity("Obj_FieldBattle");
        // The root of everything on the battlefield starts inactive, so the children added to it
        // below are not active in the scene until it is switched on.
        battleField.SetActive(false);
        var allyField = new Entity("Obj_FieldAllyUnit", battleField.Transform);
        var enemyField = new Entity("Obj_FieldEnemyUnit", battleField.Transform);

        // The managers come before the controller, so the lazy references find them and the pool awakes with its templates.
        V_Ability_Manager abilities = cameraEntity.AddComponent<V_Ability_Manager>();
        V_Artifact_Manager artifacts = cameraEntity.AddComponent<V_Artifact_Manager>();
        artifacts.Obj_MainCamera = cameraEntity;
        C_EnemyObjectPool enemyPool = cameraEntity.AddComponent<C_EnemyObjectPool>();
        enemyPool.templateBlueprintList.AddRange(EnemyTemplates.All());
        AudioSource music = cameraEntity.AddComponent<AudioSource>();
        music.Loop = true;
        C_Battle_Manager manager = cameraEntity.AddComponent<C_Battle_Manager>();
        C_ObjectPoolBullet bulletPool = cameraEntity.AddComponent<C_ObjectPoolBullet>();
        bulletPool.templateBlueprintList.AddRange(BattleProjectileTemplates.All);
        // The ability manager was added before the battle manager existed, so it gets this
        // reference afterwards.
        abilities.BattleManager = manager;
        // Needs the battle manager as an argument, so it comes after it; the returned unit is also
        // what the field, pickup and canvas builders are given.
        C_Battle_AllyUnit unit = BattleAllyUnitTemplate.BuildCharacter(allyField, cameraEntity, manager);
        Entity ally = unit.Entity;

        manager.Obj_MainCamera = cameraEntity;
        manager.Transform_MainCamera = cameraEntity.Transform;
        manager.Obj_UnitAlly = ally;
        // The artifact manager is older than the character too, and is told of it only now.
        artifacts.Obj_AllyUnit = ally;
        manager.Transform_UnitAlly = ally.Transform;
        manager.Obj_FieldBattle = battleField;
        manager.Obj_FieldAllyUnit = allyField;
        manager.Obj_FieldEnemyUnit = enemyField;
        manager.EnemyPool = enemyPool;
        manager.ObjectPoolBullet = bulletPool;
        manager.Audio_BGM = music;
        // These lookups go by name to the registry that RegisterTemplates filled; a template added
        // here needs its registration there as well.
        manager.Obj_BulletHit = Templates.Find(BulletHitTemplate);
        manager.Obj_MeteorLand = Templates.Find(BattleProjectileTemplates.MeteorLandTemplate);
        manager.Obj_BulletSmoke = Templates.Find(BulletSmokeTemplate);
        manager.Obj_ExplosionEnemy = Templates.Find(ExplosionEnemyTemplate);
        manager.FxLevelUp = Templates.Find(FxLevelUpTemplate);
        // The ground-destroy collider of the armageddon strike, shown by the end-of-run screens.
        var groundDestroy = new Entity("Obj_ArmageddonGround_Destroy", battleField.Transform);
        groundDestroy.AddComponent<BoxCollider>().IsTrigger = true;
        // Switched off on its own, so it stays off when the field above it is activated.
        groundDestroy.SetActive(false);
        manager.Obj_ArmageddonGround_Destroy = groundDestroy;
        // The field and pickup builders are given the manager only after its camera, character,
        // field and pool references are set.
        BattleFieldTemplates.Build(manager, cameraEntity, battleField, unit);
        BattleFieldPickups.BuildField(manager, cameraEntity, battleField, unit);

        // Last, because the screens hook up the manager's methods and read the references stored
        // on it, such as the ability manager in BuildChoicePages.
        BuildCanvas(manager, unit);
    }

    /// <summary>
    /// Builds all screens under one root. Later children draw over earlier ones, so the order of
    /// the calls is the stacking order: moving a call changes which screen covers which.
    /// </summary>
    private static void BuildCanvas(C_Battle_Manager manager, C_Battle_AllyUnit unit)
    {
        Canvas canvas = Canvas.Create("BattleCanvas", CanvasOrder);
        RectTransform root = canvas.RectTransform;
        // The character's bars, sticks and pages lie under the heads-up strip and the run's own pages.
        BattleAllyUnitTemplate.BuildCanvas(root, unit, manager);
        LunaRageTemplate.Build(root, manager, unit);
        BuildHud(root, manager);
        BattleFieldPickups.BuildCanvas(root, manager);
        BuildStageBanner(root, manager);
        BuildOlderScreens(root, manager);
        BuildResults(root, manager);
        BuildChoicePages(root, manager);
        BuildPause(root, manager);
        BattleAllyUnitTemplate.BuildPages(root, unit);
        // The run's last page lies above the death flash, which the die motion leaves shown, and the other overlays.
        manager.GameOverPanel!.Transform.SetAsLastSibling();

        // Made after the results page was moved to the end, so the fade covers that page as well.
        // It is left active and black, so the screen is covered from the start until the fade is
        // cleared.
        RectTransform fade = UILook.Fill(root, "Obj_Fade");
        manager.Img_Fade = UILook.Area(fade, Color.Black);
        manager.Obj_Fade = fade.Entity;
    }

    /// <summary>
    /// Builds the strip across the top and hands its parts to the UIPIngameHUDTop component or to
    /// the manager, depending on which of them refers to the part.
    /// </summary>
    private static void BuildHud(RectTransform root, C_Battle_Manager manager)
    {
        RectTransform strip = root.CreateChild("UIPIngameHUDTop");
        // The anchors span the parent's full width, so the width of 0 means no difference from the
        // parent, while 190 is the real height.
        strip.SetPlacement(new Vector2(0f, 1f), Vector2.One, s_top, Vector2.Zero, new Vector2(0f, 190f));
        UILook.Area(strip, s_backing, raycast: false);
        UIPIngameHUDTop hud = strip.Entity.AddComponent<UIPIngameHUDTop>();
        hud.BattleManager = manager;
        manager.IngameHUDTop = hud;

        RectTransform time = strip.CreateChild("PlayTime");
        // The strip's rows are placed by hand from the top: the time takes 14 to 78, the goal text
        // 84 to 132 and the progress bar 142 to 160, all inside the strip's 190. A taller row
        // needs the ones under it moved.
        time.SetPlacement(s_top, s_top, s_top, new Vector2(0f, -14f), new Vector2(360f, 64f));
        hud.PlayTime = UILook.Text(time, 52f, TextAnchor.MiddleCenter, UILook.TextColor);
        // The opening text comes from the same formatter the component offers for play times, so
        // no separate text for zero has to be kept in step.
        hud.PlayTime.Text = hud.FormatPlayTime(0f);

        RectTransform goalBox = strip.CreateChild("GoalBox");
        goalBox.SetPlacement(s_top, s_top, s_top, new Vector2(0f, -84f), new Vector2(620f, 48f));
        manager.Text_Score = UILook.Text(UILook.Fill(goalBox, "Text_Score"), 32f, TextAnchor.MiddleCenter, UILook.TextColor);
        // With wrapping off, a long goal text gets smaller to fit its one line instead of running
        // into the progress bar below.
        manager.Text_Score.Overflow = TextOverflow.Shrink;
        manager.Text_Score.WordWrap = false;

        RectTransform barBack = strip.CreateChild("StageProgress");
        barBack.SetPlacement(s_top, s_top, s_top, new Vector2(0f, -142f), new Vector2(560f, 18f));
        hud.StageProgressBackground = UILook.Area(barBack, hud.ProgressColorNormal, roundedCorners: true, raycast: false);
        RectTransform goalFill = UILook.Fill(barBack, "Fill");
        UILook.Area(goalFill, UIPIngameHUDTop.GoalBarColor, roundedCorners: true, raycast: false);
        hud.StageProgress = barBack.Entity.AddComponent<Slider>();
        // The slider is only a display: the player cannot drag it.
        hud.StageProgress.Interactable = false;
        hud.StageProgress.FillRect = goalFill;
        // The range is 0 to 1 and the bar starts empty, so whatever drives it has to give a share
        // and not a count.
        hud.StageProgress.Configure(0f, 1f, 0f);

        RectTransform pause = strip.CreateChild("PauseButton");
        // Anchor and pivot are both the top right corner, so the button keeps 18 units from both
        // edges on any screen width.
        pause.SetPlacement(Vector2.One, Vector2.One, Vector2.One, new Vector2(-18f, -18f), new Vector2(88f, 88f));
        hud.PauseButton = UILook.Button(pause, UILook.DeclineColor, out Label pauseLabel);
        pauseLabel.Text = "II";
        hud.PauseButton.OnClick.AddListener(manager.Button_StopGamePlay);

        // The mana bar is a child of the canvas root and not of the strip, so hiding the strip
        // does not hide it.
        manager.ManaBar = BuildManaBar(root);
    }

    /// <summary>
    /// The mana bar under the strip: the fill on a dark track, a white frame that flashes while it moves, a handle
    /// at the fill's end (a bright charging one while moving), and the sparks the charging handle throws.
    /// </summary>
    public static UIIngameManaBar BuildManaBar(RectTransform root)
    {
        // Works with nothing but the given root and leaves storing the result to the caller, so it
        // needs no battle manager.
        RectTransform mana = root.CreateChild("UIIngameManaBar");
        // Against anchors that span the full width, -24 makes the bar 24 units narrower than the
        // parent, 12 on each side. Its top at 192 leaves 2 units below the strip's 190.
        mana.SetPlacement(new Vector2(0f, 1f), Vector2.One, s_top, new Vector2(0f, -192f), new Vector2(-24f, 24f));
        UIIngameManaBar manaBar = mana.Entity.AddComponent<UIIngameManaBar>();
        // The flash is a rim: the track drawn over it leaves only its edge showing.
        RectTransform frame = UILook.Fill(mana, "EffectFrame");
        // Negative insets make the frame stand out 3 units beyond the bar on every side, which is
        // the width of the visible rim.
        frame.Stretch(-3f, -3f, -3f, -3f);
        // Alpha 0 keeps the frame unseen until the bar's component flashes it.
        manaBar.EffectFrame = UILook.Area(frame, Color.White.WithAlpha(0f), roundedCorners: true, raycast: false);
        UILook.Area(UILook.Fill(mana, "Track"), s_backing.WithAlpha(1f), roundedCorners: true, raycast: false);
        RectTransform area = UILook.Fill(mana, "FillArea");
        // The fill runs 3 units inside the track, so of the bar's 24 units of height it takes 18.
        // The handle is a child of this area as well, so it moves along the fill and not along the
        // track.
        area.Stretch(3f, 3f, 3f, 3f);
        RectTransform fill = UILook.Fill(area, "FrontImage");
        manaBar.FrontImage = UILook.Area(fill, Color.FromBytes(84, 160, 255), roundedCorners: true, raycast: false);
        RectTransform handle = area.CreateChild("Handle");
        handle.SetPlacement(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), s_middle, Vector2.Zero, new Vector2(30f, 30f));
        RectTransform idle = UILook.Fill(handle, "HandleIdle");
        UILook.Area(idle, Color.FromBytes(170, 210, 255), roundedCorners: true, raycast: false);
        manaBar.HandleIdle = idle.Entity;
        RectTransform charge = UILook.Fill(handle, "HandleCharge");
        // The charging handle stands out 6 units on each side of the idle one, 42 across against
        // 30, so it covers the idle picture even when both are active.
        charge.Stretch(-6f, -6f, -6f, -6f);
        UILook.Area(charge, Color.White, roundedCorners: true, raycast: false);
        manaBar.HandleCharge = charge.Entity;
        // The bar starts at rest, with the idle handle shown and the charging one off.
        charge.Entity.SetActive(false);
        RectTransform sparks = UILook.Centered(handle, "ChargeParticle", Vector2.Zero, new Vector2(30f, 30f));
        UIParticleEmitter emitter = sparks.Entity.AddComponent<UIParticleEmitter>();
        emitter.RaycastTarget = false;
        emitter.StartColor = Color.FromBytes(200, 232, 255);
        emitter.EndColor = Color.FromBytes(84, 160, 255).WithAlpha(0f);
        emitter.Gravity = new Vector2(0f, -600f);
        emitter.Seed = 0x51ED27u;
        manaBar.ChargeParticle = emitter;
        manaBar.ChargeParticleCount = 2;
        // Set up last, since it needs the fill and the handle made above; one value then moves
        // both of them together.
        Slider slider = mana.Entity.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Configure(0f, 1f, 0f);
        manaBar.BarSlider = slider;
        return manaBar;
    }

    private static void BuildStageBanner(RectTransform root, C_Battle_Manager manager)
    {
        // Under the gain texts' column, so a pickup collected while the banner shows stays readable.
        RectTransform banner = root.CreateChild("Obj_StageNumber");
        var top = new Vector2(0.5f, 1f);
        // The distance is computed from the gain column's own constants plus a gap of 16, so the
        // banner moves along when the column is moved or made taller. It is negated because
        // offsets below the top are negative.
        banner.SetPlacement(top, top, top, new Vector2(0f, -(BattleFieldPickups.GainColumnTop + BattleFieldPickups.GainColumnHeight + 16f)),
            new Vector2(460f, 90f));
        UILook.Area(banner, s_backing, roundedCorners: true, raycast: false);
        manager.Text_StageNumber = UILook.Text(UILook.Fill(banner, "Text_StageNumber"), UILook.TitleSize, TextAnchor.MiddleCenter, UILook.TextColor);
        manager.Obj_StageNumber = banner.Entity;
        // The banner component is added first and the canvas group second, as C# evaluates the
        // left side's target before the right side; the component therefore gets its group only
        // after it was added.
        banner.Entity.AddComponent<UIStageBanner>().Group = banner.Entity.AddComponent<CanvasGroup>();
        banner.Entity.SetActive(false);
    }

    /// <summary>The ability choice page, the obelisk offer and the artifact choice page.</summary>
    private static void BuildChoicePages(RectTransform root, C_Battle_Manager manager)
    {
        // Without an ability manager the method ends here, so the artifact page is not built
        // either, even when there is an artifact manager.
        if (manager.VAbilityManager is not { } abilities)
            return;
        abilities.Obj_CanvasAbility = UIPPageSelectAbility.Create(root, abilities);
        BuildAbilityFunctionPage(root, abilities);
        // The artifact page is made after both ability pages and so lies above them if they are
        // shown together.
        if (manager.VArtifactManager is { } artifacts)
            artifacts.Obj_CanvasArtifact = UIPPageSelectArtifact.Create(root, manager, artifacts);
    }

    /// <summary>
    /// Builds three separate children of the root: the pause page, the shade and the quit overlay.
    /// They are made in that order, so each lies over the one before it, and all start inactive.
    /// </summary>
    private static void BuildPause(RectTransform root, C_Battle_Manager manager)
    {
        RectTransform page = UILook.Fill(root, "Obj_CanvasStop");
        UILook.Area(page, UILook.Dim);
        UIPPagePaused paused = page.Entity.AddComponent<UIPPagePaused>();
        paused.BattleManager = manager;
        manager.Obj_CanvasStop = paused;
        // The back key on the pause page resumes, as its resume button does.
        page.Entity.AddComponent<BackButton>().OnClick.AddListener(manager.Button_StopExit);

        RectTransform panel = UILook.Centered(page, "Panel", Vector2.Zero, new Vector2(640f, 1180f));
        UILook.Area(panel, UILook.PanelColor, roundedCorners: true);
        // What the character has gathered in this run, under the run's figures.
        (paused.CurrentAbilities, paused.CurrentArtifacts) = RunBookLists.Build(panel, manager, 512f, 390f, 128f, 600f);
        // Makes one line of text hanging from the panel's top; y is the distance down as a
        // negative number and x moves the line's centre. A name and its figure share a row through
        // x and alignment: centres at -140 and 140 with width 300 cover -290 to 10 and -10 to 290.
        // The boxes overlap by 20, but the texts start from opposite edges.
        Label Line(string name, float y, float height, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, float x = 0f, float width = 580f)
        {
            RectTransform rect = panel.CreateChild(name);
            rect.SetPlacement(s_top, s_top, s_top, new Vector2(x, y), new Vector2(width, height));
            Label label = UILook.Text(rect, size, anchor, color);
            label.Overflow = TextOverflow.Shrink;
            label.WordWrap = false;
            return label;
        }
        Color gold = Color.FromBytes(255, 220, 120);
        Line("Title", -28f, 60f, UILook.TitleSize, UILook.TextColor).Text = TextTranslation.TryTranslation("${paused.title}");
        paused.StageNumber = Line("StageNumber", -92f, 48f, UILook.BodySize, gold);
        RectTransform character = panel.CreateChild("PlayInfoCharacter");
        character.SetPlacement(s_top, s_top, s_top, new Vector2(0f, -156f), new Vector2(560f, 110f));
        paused.PlayInfoCharacter = UIPPlayInfoCharacter.Create(character);
        paused.MissionGoalText = Line("MissionGoalText", -286f, 44f, UILook.SmallSize, UILook.TextColor);
        paused.ScoreText = Line("ScoreText", -338f, 48f, UILook.BodySize, gold);
        Line("KillCountName", -404f, 48f, UILook.SmallSize, UILook.TextColor, TextAnchor.MiddleLeft, -140f, 300f).Text = TextTranslation.TryTranslation("${stages.result.kills}");
        paused.KillCountText = Line("KillCountText", -404f, 48f, UILook.BodySize, UILook.TextColor, TextAnchor.MiddleRight, 140f, 300f);
        Line("SurvivedTimeName", -460f, 48f, UILook.SmallSize, UILook.TextColor, TextAnchor.MiddleLeft, -140f, 300f).Text = TextTranslation.TryTranslation("${stages.result.time}");
        paused.SurvivedTimeText = Line("SurvivedTimeText", -460f, 48f, UILook.BodySize, UILook.TextColor, TextAnchor.MiddleRight, 140f, 300f);

        // The texts the back key fills: the page's own rows above show the same values, so these stay hidden.
        manager.Text_Stop_CharacterLevel = HiddenLabel(panel, "Text_Stop_CharacterLevel");
        manager.Text_Stop_DeathCount = HiddenLabel(panel, "Text_Stop_DeathCount");
        manager.Text_Stop_Time = HiddenLabel(panel, "Text_Stop_Time");
        manager.Text_Stop_ShowAbility = HiddenLabel(panel, "Text_Stop_ShowAbility");
        manager.Text_Stop_ShowArifact = HiddenLabel(panel, "Text_Stop_ShowArifact");

        RectTransform resume = panel.CreateChild("ResumeButton");
        // The two buttons stand side by side at the panel's bottom: with centres at -150 and 150
        // and a width of 270 they cover -285 to -15 and 15 to 285, which leaves a gap of 30.
        resume.SetPlacement(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-150f, 36f), new Vector2(270f, 88f));
        paused.ResumeButton = UILook.Button(resume, UILook.ConfirmColor, out Label resumeLabel);
        resumeLabel.Text = TextTranslation.TryTranslation("${paused.resume}");
        // The manager gets the button's own label, so a text it writes there changes what the
        // button says.
        manager.Text_Stop_Resume = resumeLabel;
        paused.ResumeButton.OnClick.AddListener(manager.Button_StopExit);

        RectTransform giveUp = panel.CreateChild("GiveUpButton");
        giveUp.SetPlacement(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(150f, 36f), new Vector2(270f, 88f));
        paused.GiveUpButton = UILook.Button(giveUp, UILook.DeclineColor, out Label giveUpLabel);
        giveUpLabel.Text = TextTranslation.TryTranslation("${paused.exit}");
        manager.Text_Stop_Exit = giveUpLabel;
        paused.GiveUpButton.OnClick.AddListener(manager.Button_StopGiveUp);
        // Closed until it is opened through the manager's Obj_CanvasStop, which refers to the
        // page's component and not to its entity.
        page.Entity.SetActive(false);

        RectTransform shade = UILook.Fill(root, "Obj_FadeStop");
        manager.Img_FadeStop = UILook.Area(shade, Color.Black.WithAlpha(0.5f));
        manager.Obj_FadeStop = shade.Entity;
        shade.Entity.SetActive(false);

        RectTransform exit = UILook.Fill(root, "Obj_CanvasGameExit");
        UILook.Area(exit, UILook.Dim);
        manager.Obj_CanvasGameExit = exit.Entity;
        // The manager keeps the entities of these two buttons, not their Button components,
        // because SceneButton returns the entity.
        manager.Obj_ButtonGameExit_OUT = SceneButton(exit, "Obj_ButtonGameExit_OUT", new Vector2(-150f, 0f), manager.Button_GameExit_OUT, "${common.no}");
        manager.Obj_ButtonGameExit_ON = SceneButton(exit, "Obj_ButtonGameExit_ON", new Vector2(150f, 0f), manager.Button_GameExit_ON, "${common.yes}");
        exit.Entity.SetActive(false);
        // Only an inactive label stands behind this reference. It is a child of the root, so
        // opening the quit overlay does not show it.
        manager.Obj_ButtonGameExit_IN = HiddenLabel(root, "Obj_ButtonGameExit_IN").Entity;
    }

    private static void BuildResults(RectTransform root, C_Battle_Manager manager)
    {
        // BuildCanvas counts on this step having set the manager's GameOverPanel when it moves the
        // page to the end of the root, so this call has to stay ahead of that one.
        UIPPageMissionCleared results = UIPPageMissionCleared.Create(root);
        // The artifact list reads the page through the manager, so the page is registered first.
        manager.GameOverPanel = results;
        results.BuildRunLists(manager);
    }

    /// <summary>The older end-of-run, journal, ending, research and reward screens; nothing opens them in the current run's end.</summary>
    private static void BuildOlderScreens(RectTransform root, C_Battle_Manager manager)
    {
        RectTransform death = Hidden(root, "Obj_FieldDeath");
        manager.Obj_FieldDeath = death.Entity;
        RectTransform portrait = UILook.Centered(death, "Obj_EndingPortrait", new Vector2(0f, 120f), new Vector2(420f, 420f));
        // A clear colour leaves the portrait's place empty until a colour is set, and without
        // raycasts it does not catch presses.
        manager.Img_EndingPortrait = UILook.Area(portrait, Color.Clear, raycast: false);
        manager.Obj_EndingPortrait = portrait.Entity;
        manager.Obj_ButtonEnd = SceneButton(death, "Obj_ButtonEnd", new Vector2(0f, -260f), manager.Button_SceneMove, "${paused.exit}").GetComponent<Button>();
        // Passing null as the action makes a button without a listener; only its look and its
        // label are set up here.
        manager.Obj_ButtonShowAbilityInf = SceneButton(death, "Obj_ButtonShowAbilityInf", new Vector2(-160f, -380f), null, "${character.ability}").GetComponent<Button>();
        manager.Obj_ButtonShowArtifactInf = SceneButton(death, "Obj_ButtonShowArtifactInf", new Vector2(160f, -380f), null, "${character.artifact}").GetComponent<Button>();
        // The exit button can be seen with its screen but not pressed until it is made
        // interactable.
        if (manager.Obj_ButtonEnd is not null)
            manager.Obj_ButtonEnd.Interactable = false;

        RectTransform journal = Hidden(root, "Obj_FieldJournal");
        manager.Obj_FieldJournal = journal.Entity;
        RectTransform journalFront = Hidden(root, "Obj_FadeJournal_Front");
        manager.Img_FadeJournal_Front = UILook.Area(journalFront, Color.Clear);
        manager.Obj_FadeJournal_Front = journalFront.Entity;

        // The white back, the black back and the ending sheet are made in this order, so the sheet
        // lies over both. White and sheet start at alpha 0 and have to be faded in, while black is
        // opaque and appears as soon as it is activated.
        RectTransform white = Hidden(root, "Obj_FadeEnding_Back_White");
        manager.Img_FadeEnding_Back_White = UILook.Area(white, Color.White.WithAlpha(0f));
        manager.Obj_FadeEnding_Back_White = white.Entity;
        RectTransform black = Hidden(root, "Obj_FadeEnding_Back_Black");
        UILook.Area(black, Color.Black);
        manager.Obj_FadeEnding_Back_Black = black.Entity;
        RectTransform sheet = Hidden(root, "Obj_EndingSheet");
        manager.Img_EndingSheet = UILook.Area(sheet, Color.White.WithAlpha(0f));
        // The sheet fills the whole canvas; keeping the aspect stops the picture from being
        // stretched to the screen's shape.
        manager.Img_EndingSheet.PreserveAspect = true;
        Button sheetButton = sheet.Entity.AddComponent<Button>();
        // The whole picture is the button, so a press must not tint it as it would a normal
        // button. It takes presses only once it is made interactable.
        sheetButton.Transition = SelectionTransition.None;
        sheetButton.Interactable = false;
        sheetButton.OnClick.AddListener(manager.Button_EndingExit);
        manager.Button_EndingSheet = sheetButton;
        manager.Obj_EndingSheet = sheet.Entity;
        // All four ending pictures are loaded while the scene is built, so choosing one later
        // needs no loading.
        manager.Sprite_EndingA = UISprite.Load(BattleArt.EndingA);
        manager.Sprite_EndingB = UISprite.Load(BattleArt.EndingB);
        manager.Sprite_EndingC = UISprite.Load(BattleArt.EndingC);
        manager.Sprite_EndingD = UISprite.Load(BattleArt.EndingD);

        RectTransform science = Hidden(root, "Obj_FieldScienceClass");
        UILook.Area(science, s_backing);
        manager.Obj_FieldScienceClass = science.Entity;
        manager.Img_ScienceBar_Front = Bar(science, "Img_ScienceBar_Front", new Vector2(0f, 0f));
        manager.Text_SciencePoint = CentredText(science, "Text_SciencePoint", new Vector2(0f, 60f));
        manager.Text_RewardPoint_Science = CentredText(science, "Text_RewardPoint_Science", new Vector2(0f, 160f));
        manager.Text_ScienceLevelNum = CentredText(science, "Text_ScienceLevelNum", new Vector2(0f, -80f));
        RectTransform scienceShade = Hidden(root, "Obj_Fade_ScienceClass");
        // Active only while its image is added and hidden again right after, so it ends up
        // inactive like the other screens here.
        scienceShade.Entity.SetActive(true);
        manager.Img_Fade_ScienceClass = UILook.Area(scienceShade, Color.Clear, raycast: false);
        manager.Obj_Fade_ScienceClass = scienceShade.Entity;
        scienceShade.Entity.SetActive(false);

        RectTransform rewardField = Hidden(root, "Obj_FieldRewardClass");
        manager.Obj_FieldRewardClass = rewardField.Entity;
        manager.Img_RewardClassPortrait = UILook.Area(UILook.Centered(rewardField, "Img_RewardClassPortrait", Vector2.Zero, new Vector2(420f, 420f)), Color.White, raycast: false);
        RectTransform practice = Hidden(root, "Obj_FieldPracticeClass");
        manager.Obj_FieldPracticeClass = practice.Entity;
        manager.Img_PracticeClassPortrait = UILook.Area(UILook.Centered(practice, "Img_PracticeClassPortrait", new Vector2(0f, 160f), new Vector2(360f, 360f)), Color.White, raycast: false);
        manager.Img_PracticeBar_Front = Bar(practice, "Img_PracticeBar_Front", new Vector2(0f, -80f));
        manager.Text_PracticePoint = CentredText(practice, "Text_PracticePoint", new Vector2(0f, -140f));
        RectTransform rewardShade = Hidden(root, "Obj_Fade_RewardClass");
        manager.Img_Fade_RewardClass = UILook.Area(rewardShade, Color.Clear);
        manager.Obj_Fade_RewardClass = rewardShade.Entity;
        // A child of the root and not of the reward screen, so it does not appear or vanish with
        // that screen and has to be switched separately. Made after the reward and practice
        // screens and the shade, it lies above them.
        manager.Obj_Button_RewardClass = SceneButton(root, "Obj_Button_RewardClass", new Vector2(0f, -420f), manager.Button_RewardClass, "${system.common.button.confirm}");
        manager.Obj_Button_RewardClass.SetActive(false);
    }

    /// <summary>
    /// Makes a full-size child that is already inactive when it is returned, so whatever the caller
    /// adds to it stays unseen until this entity is activated.
    /// </summary>
    private static RectTransform Hidden(RectTransform parent, string name)
    {
        RectTransform rect = UILook.Fill(parent, name);
        rect.Entity.SetActive(false);
        return rect;
    }

    /// <summary>
    /// Gives the manager a real label to write to without anything on screen. It gets no placement,
    /// so a label that is to be shown needs one first.
    /// </summary>
    private static Label HiddenLabel(RectTransform parent, string name)
    {
        RectTransform rect = parent.CreateChild(name);
        Label label = UILook.Text(rect, UILook.SmallSize, TextAnchor.MiddleCenter, UILook.TextColor);
        rect.Entity.SetActive(false);
        return label;
    }

    /// <summary>
    /// The box is 600 by 60 with its centre at the offset from the parent's middle. An offset of 60
    /// covers heights 30 to 90 and so clears a bar at 0, which covers -14 to 14.
    /// </summary>
    private static Label CentredText(RectTransform parent, string name, Vector2 offset) =>
        UILook.Text(UILook.Centered(parent, name, offset, new Vector2(600f, 60f)), UILook.BodySize, TextAnchor.MiddleCenter, UILook.TextColor);

    /// <summary>
    /// Makes a faint track with the filling image on it and returns only the fill. There is no
    /// slider: the caller sets FillAmount from 0 to 1, and 0.25 shows 140 of the 560 units.
    /// </summary>
    private static Image Bar(RectTransform parent, string name, Vector2 offset)
    {
        RectTransform back = UILook.Centered(parent, name + "_Back", offset, new Vector2(560f, 28f));
        UILook.Area(back, new Color(1f, 1f, 1f, 0.18f), raycast: false);
        Image fill = UILook.Area(UILook.Fill(back, name), UIPIngameHUDTop.GoalBarColor, raycast: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    /// <summary>
    /// Makes a button at an offset from the parent's middle and returns its entity, so the caller
    /// can show and hide it; whoever needs the Button component asks the entity for it. The label
    /// is looked up by its key once, while the scene is built.
    /// </summary>
    private static Entity SceneButton(RectTransform parent, string name, Vector2 offset, Action? onClick, string labelKey)
    {
        RectTransform rect = UILook.Centered(parent, name, offset, new Vector2(270f, 88f));
        Button button = UILook.Button(rect, UILook.DeclineColor, out Label label);
        label.Text = TextTranslation.TryTranslation(labelKey);
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        return rect.Entity;
    }

    /// <summary>Builds the run's fusion offer page with its panel, hidden; returns the panel.</summary>
    private static UIAbilityFunctionPanel BuildAbilityFunctionPage(RectTransform root, V_Ability_Manager abilities)
    {
        // Both arguments are checked before anything is made, so a bad call leaves no half-built
        // page on the canvas.
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(abilities);
        RectTransform page = UILook.Fill(root, "Obj_CanvasAbilityFunction");
        UILook.Area(page, UILook.Dim);
        UIAbilityFunctionPanel panel = UIAbilityFunctionPanel.Build(page, withButtons: true);
        // The buttons are found by position: child 0 of the group confirms and child 1 cancels.
        // The panel has to be built with its buttons for the group to be there, and swapping the
        // two in UIAbilityFunctionPanel would swap their actions here.
        Button confirm = panel.ButtonGroup!.Transform.GetChild(0).Entity.GetComponent<Button>()!;
        confirm.OnClick.AddListener(abilities.Button_AbilityFunction_Select);
        Button cancel = panel.ButtonGroup.Transform.GetChild(1).Entity.GetComponent<Button>()!;
        cancel.OnClick.AddListener(abilities.Button_AbilityFunction_Exit);
        // The ability manager keeps the page's entity for showing and hiding and the panel for its
        // contents, so a caller can ignore the returned panel.
        abilities.Obj_CanvasAbilityFunction = page.Entity;
        abilities.AbilityFunctionPanel = panel;
        page.Entity.SetActive(false);
        return panel;
    }
}
