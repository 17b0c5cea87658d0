using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.Foundation.Effects;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Field;

/// <summary>
/// The field's pieces of the battle scene, built in code from the field's art list: the ground tile ("8000", a
/// trigger the size of a tile on a layer that meets only the character's body, so a crowd adds no tile contacts),
/// its decoration piece, the rain drop, the weather overlay over the field and under the interface, the armageddon
/// animation with its hit, and the two kill grounds, each as large as the camera's view.
/// </summary>
public static class BattleFieldTemplates
{
    public const string LandTileName = "8000";
    public const string LandTileTemplate = "Templates/Battle/Obj_LandDecoGroup";
    public const string LandDecoTemplate = "Templates/Battle/Obj_LandDeco";
    public const string WeatherObjTemplate = "Templates/Battle/Obj_WeatherObj";
    public const string ArmageddonHitTemplate = "Templates/Battle/FxArmageddonHit";

    /// <summary>The character's body layer and the tiles' layer; tiles meet nothing else.</summary>
    public const int AllyUnitLayer = 8;
    public const int LandLayer = 9;

    /// <summary>The destroy ring's layer: it meets only the enemies.</summary>
    public const int DestroyAreaLayer = 12;

    /// <summary>
    /// Units from the character to each side of the destroy ring: two screens' widths (the screen is 9 by 16
    /// units), beyond every corner of the view and beyond the spawn edges (5 and 7.65 units out).
    /// </summary>
    public const float DestroyAreaDistance = 18f;

    /// <summary>Width of each side of the ring: an enemy walks through it in many physics steps.</summary>
    public const float DestroyAreaThickness = 1f;

    /// <summary>Sorting layer of the overlay, the rain and the armageddon: over every unit and effect.</summary>
    public const string WeatherSortingLayer = "Weather";

    /// <summary>Sorting order of the ground pieces, behind every unit's shadow.</summary>
    public const int GroundOrder = -100;

    /// <summary>A kill ground's box: wider and taller than the camera's view of 9 × 16 units around the character.</summary>
    public static readonly Vector2 KillGroundSize = new(14f, 22f);

    private const float OverlayCover = 40f;

    public static void RegisterTemplates()
    {
        HazardTemplates.Register();
        BattleAssetList? art = BattleAssetLists.Load(BattleAssetLists.Field);
        BattleAssetEntry? land = art?.Find("Land01");
        BattleAssetEntry? rainA = art?.Find("RainA");
        BattleAssetEntry? rainB = art?.Find("RainB");
        BattleAssetEntry? armageddon = art?.Find("Armageddon");
        float decoScale = land?.Scale ?? 8f;
        float rainScale = rainA?.Scale ?? 1f;
        IReadOnlyList<string> framesA = rainA?.Frames ?? [];
        IReadOnlyList<string> framesB = rainB?.Frames ?? [];
        IReadOnlyList<string> hit = armageddon?.Paths("hit") ?? [];
        float hitScale = armageddon?.Number("hitScale") ?? 1f;

        Templates.Register(LandTileTemplate, root =>
        {
            root.Name = LandTileName;
            root.Layer = LandLayer;
            BoxCollider box = root.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector2(C_Battle_Manager.LandBorder, C_Battle_Manager.LandBorder);
            root.AddComponent<C_LandChange>().BoxCollider_LandDecoGroup = box;
            root.SetActive(false);
        });
        Templates.Register(LandDecoTemplate, root =>
        {
            root.Transform.LocalScale = new Vector3(decoScale, decoScale, 1f);
            SpriteRenderer renderer = root.AddComponent<SpriteRenderer>();
            renderer.SortingOrder = GroundOrder;
            root.SetActive(false);
        });
        Templates.Register(WeatherObjTemplate, root =>
        {
            Entity look = root.CreateChild("Sprite");
            look.Transform.LocalScale = new Vector3(rainScale, rainScale, 1f);
            SpriteRenderer renderer = look.AddComponent<SpriteRenderer>();
            renderer.SortingLayerName = WeatherSortingLayer;
            renderer.Sprite = Z_Database.Sprite_Trans;
            C_Battle_WeatherObj drop = root.AddComponent<C_Battle_WeatherObj>();
            drop.Obj_WeatherObj = root;
            drop.Transform_ObjWeatherObj = root.Transform;
            drop.SpriteRenderer_WeatherObj = renderer;
            Fill(drop.SpriteList_RainA, framesA);
            Fill(drop.SpriteList_RainB, framesB);
            root.SetActive(false);
        });
        Templates.Register(ArmageddonHitTemplate, root =>
        {
            root.Transform.LocalScale = new Vector3(hitScale, hitScale, 1f);
            SpriteRenderer renderer = root.AddComponent<SpriteRenderer>();
            renderer.SortingLayerName = "Effects";
            renderer.Sprite = hit.Count > 0 ? Sprites.Load(hit[0]) : null;
            root.AddComponent<FxDefault>().StopDelay = 0.2f;
        });
    }

    /// <summary>
    /// The destroy ring round the character: four trigger sides of a square <see cref="DestroyAreaDistance"/> out,
    /// under the camera, which stays centred on the character. An ordinary enemy left that far behind fades out
    /// uncredited, so the alive cap frees and the spawner places new ones at its edges round the character, ahead
    /// of it too; the voids and void zones stay.
    /// </summary>
    public static Entity BuildDestroyArea(Entity camera)
    {
        Entity ring = camera.CreateChild("Obj_DestroyArea");
        ring.Layer = DestroyAreaLayer;
        float d = DestroyAreaDistance, t = DestroyAreaThickness, length = 2f * d + t;
        (Vector2 Centre, Vector2 Size)[] sides =
        [
            (new Vector2(0f, d), new Vector2(length, t)),
            (new Vector2(0f, -d), new Vector2(length, t)),
            (new Vector2(d, 0f), new Vector2(t, length)),
            (new Vector2(-d, 0f), new Vector2(t, length)),
        ];
        foreach ((Vector2 centre, Vector2 size) in sides)
        {
            BoxCollider side = ring.AddComponent<BoxCollider>();
            side.IsTrigger = true;
            side.Offset = centre;
            side.Size = size;
        }
        ring.AddComponent<C_DestroyArea>();
        return ring;
    }

    /// <summary>The layers: tiles meet only the character's body, whatever else the field holds.</summary>
    public static void DefineLayers()
    {
        Layers.Define(AllyUnitLayer, "AllyUnit");
        Layers.Define(LandLayer, "Land");
        Layers.Define(DestroyAreaLayer, "DestroyArea");
        for (int layer = 0; layer < Layers.Count; layer++)
        {
            PhysicsWorld.IgnoreLayerCollision(LandLayer, layer, layer != AllyUnitLayer);
            PhysicsWorld.IgnoreLayerCollision(DestroyAreaLayer, layer, layer != BattleProjectileTemplates.EnemyLayer);
        }
    }

    /// <summary>The field's objects in the scene, handed to the run controller.</summary>
    public static void Build(C_Battle_Manager manager, Entity camera, Entity battleField, C_Battle_AllyUnit unit)
    {
        BattleAssetList? art = BattleAssetLists.Load(BattleAssetLists.Field);
        BattleAssetEntry? armageddon = art?.Find("Armageddon");
        unit.Entity.Layer = AllyUnitLayer;
        if (camera.GetComponent<C_EnemyObjectPool>() is { } pool)
            HazardTemplates.FileIn(pool);
        manager.BoxCollider_ObjUnit = unit.BoxCollider_ObjUnit;
        manager.BoxCollider_ObjShield = unit.Obj_Shield?.GetComponent<Collider>();

        var tiles = new Entity("Obj_FieldLandDeco", battleField.Transform);
        // The tiles come first under the field, so the character and its enemies draw over them.
        tiles.Transform.SetAsFirstSibling();
        manager.Obj_FieldLandDeco = tiles;
        manager.Obj_LandDecoGroup = Templates.Find(LandTileTemplate);
        manager.Obj_LandDeco = Templates.Find(LandDecoTemplate);
        manager.Obj_WeatherObj = Templates.Find(WeatherObjTemplate);

        manager.Obj_DestroyArea = BuildDestroyArea(camera);

        Entity overlay = camera.CreateChild("SpriteRenderer_Weather");
        overlay.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        SpriteRenderer tint = overlay.AddComponent<SpriteRenderer>();
        tint.Sprite = Sprites.Load(art?.Find("Overlay")?.Sprite);
        float cover = OverlayCover / MathF.Max(tint.Sprite.Size.X, 0.0001f);
        overlay.Transform.LocalScale = new Vector3(cover, cover, 1f);
        tint.SortingLayerName = WeatherSortingLayer;
        tint.SortingOrder = -10;
        tint.Color = Color.Clear;
        manager.SpriteRenderer_Weather = tint;

        Entity strike = camera.CreateChild("Anim_ArmageddonEffect");
        strike.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        float strikeScale = armageddon?.Scale ?? 1f;
        strike.Transform.LocalScale = new Vector3(strikeScale, strikeScale, 1f);
        SpriteRenderer strikeSprite = strike.AddComponent<SpriteRenderer>();
        strikeSprite.SortingLayerName = WeatherSortingLayer;
        strikeSprite.SortingOrder = 10;
        strikeSprite.Sprite = Z_Database.Sprite_Trans;
        Animator strikeAnimator = strike.AddComponent<Animator>();
        if (armageddon?.Controller is { } controller)
            strikeAnimator.Controller = Ondravel.Engine.Resources.Assets.Load<AnimatorController>(controller);
        manager.Anim_ArmageddonEffect = strikeAnimator;

        var deathTime = new Entity("Obj_EnemyDeathTimeGround_Destroy", battleField.Transform);
        KillGround(deathTime);
        deathTime.AddComponent<C_DestroyEnemyDeathTime>();
        deathTime.SetActive(false);
        manager.Obj_EnemyDeathTimeGround_Destroy = deathTime;

        if (manager.Obj_ArmageddonGround_Destroy is { } wipe)
        {
            KillGround(wipe);
            wipe.AddComponent<C_AllDestroy_Armageddon>().FxOnHitSource = Templates.Find(ArmageddonHitTemplate);
        }
    }

    private static void KillGround(Entity ground)
    {
        BoxCollider box = ground.GetComponent<BoxCollider>() ?? ground.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = KillGroundSize;
    }

    private static void Fill(Sprite?[] frames, IReadOnlyList<string> paths)
    {
        for (int i = 0; i < frames.Length && i < paths.Count; i++)
            frames[i] = Sprites.Load(paths[i]);
    }
}
