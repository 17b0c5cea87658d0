/*
 * Assembles in code the ability components, child entities and effect templates of the character's
 * strikes, and stores the references to them on the unit and on the abilities. Build loads one art
 * list and passes it to a private builder for each part, then adds the remaining abilities and
 * lists them on the unit. BuildBars is a separate entry for the HP bar's group and needs nothing
 * from Build. Missing art does not stop a build: the visuals are still made, with fallback sizes
 * and no picture. What is made to be seen starts inactive, and the abilities show it later.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Battle.Abilities.AbilityTemplates;

/// <summary>
/// What the character carries for its strike, cooldown, zone, shield and satellite abilities: the ability components
/// themselves, the shield's per-charge visuals and used-charge effect, the ring of six satellites, the ghost's ground
/// effect, the blizzard's start effect, and the small round cooldown bars of the ghost form and armageddon beside
/// its HP bar. Pictures and sizes come from the magic art list.
/// </summary>
public static class StrikeAbilityTemplates
{
    /// <summary>
    /// These names are the keys the builders below register their effects under, so each must stay
    /// distinct.
    /// </summary>
    public const string FxShieldOffTemplate = "Templates/Battle/FxShieldOff";
    public const string FxSatelliteReactTemplate = "Templates/Battle/FxSatelliteReact";
    public const string FxBlizzardStartTemplate = "Templates/Battle/FxBlizzardStart";
    public const string FxElectricFieldTemplate = "Templates/Battle/FxElectricField";
    public const string FxFireRingTemplate = "Templates/Battle/FxFireRing";
    public const string FxZoneHitTemplate = "Templates/Battle/FxZoneHit";
    public const string FxFlameHitTemplate = "Templates/Battle/FxFlameHit";

    /// <summary>The satellites' ring and shield visuals draw over the character, under the effects.</summary>
    public const int WardSortingOrder = 2;

    /// <summary>The flame zone and its field effects draw under everything on the units' layer, shadows included.</summary>
    public const int ZoneSortingOrder = -20;

    /// <summary>Adds the abilities and their parts to the character's entity tree (before the character awakes).</summary>
    public static void Build(Entity ally, C_Battle_AllyUnit unit)
    {
        ArgumentNullException.ThrowIfNull(ally);
        ArgumentNullException.ThrowIfNull(unit);
        // Null when the list can't be loaded; hence each lookup below goes through "art?." and has
        // a fallback.
        BattleAssetList? art = BattleAssetLists.Load(BattleAssetLists.Magic);
        // One entity holds the ability components made here, which lets the collecting step at the
        // end of this method find them with a single query.
        Entity abilities = ally.CreateChild("Obj_StrikeAbilities");
        BuildShield(unit, art);
        // This builder and the flame zone's add their own ability component to the shared entity,
        // so both have to run before the abilities are collected below.
        BuildSatellites(ally, abilities, unit, art);
        BuildGhostGround(ally, unit, art);
        BuildFlameZone(ally, abilities, unit, art);
        unit.FxOnBlizzardStart = FrameFxTemplates.Register(FxBlizzardStartTemplate, art?.Find("FxBlizzardStart"));

        abilities.AddComponent<AllyAbilityThunder>();
        abilities.AddComponent<AllyAbilityThunderstorm>();
        AllyAbilityMeteor meteor = abilities.AddComponent<AllyAbilityMeteor>();
        abilities.AddComponent<AllyAbilityBlizzard>();
        abilities.AddComponent<AllyAbilityIceNova>();
        abilities.AddComponent<AllyAbilityShield>();
        abilities.AddComponent<AllyAbilityGhost>();
        abilities.AddComponent<AllyAbilityArmageddon>();
        abilities.AddComponent<AllyAbilityClockwork>();
        AllyAbilityPandora caster = abilities.AddComponent<AllyAbilityPandora>();
        // The caster borrows the character's own tornado, meteor and tsunami.
        caster.AbilityTornado = ally.GetComponentInChildren<AllyAbilityTornado>(includeInactive: true);
        // The meteor is the instance added above. The other two are not made here, so they are
        // searched for in the character's tree, inactive entities included, and must already be
        // there.
        caster.AbilityMeteor = meteor;
        caster.AbilityTsunami = ally.GetComponentInChildren<AllyAbilityTsunami>(includeInactive: true);
        if (caster.AbilityTornado is null || caster.AbilityTsunami is null)
            Ondravel.Engine.Logging.Log.Warning("The random caster found no tornado or no tsunami on the character; it casts only what it has.");
        // A character that already awoke collected its abilities before these came.
        var added = new List<AllyAbilityBase>();
        // Querying by the base type also picks up the abilities that the builders above added.
        abilities.GetComponents(added);
        foreach (AllyAbilityBase ability in added)
        {
            if (!unit.bulletAbilities.Contains(ability))
                unit.bulletAbilities.Add(ability);
        }
    }

    /// <summary>The ghost's and armageddon's round cooldown bars, left and right of the HP bar.</summary>
    public static void BuildBars(RectTransform group, C_Battle_AllyUnit unit)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(unit);
        // The ability needs two handles: the fill image, whose amount it rewrites as time passes,
        // and the bar's entity, which it switches on.
        unit.Img_CooltimeBarF_Ghost = RoundBar(group, "Obj_CooltimeBar_Ghost", new Vector2(-66f, -4f), Color.FromBytes(170, 230, 255), out Entity ghost);
        unit.Obj_CooltimeBar_Ghost = ghost;
        unit.Img_CooltimeBarF_Armageddon = RoundBar(group, "Obj_CooltimeBar_Armageddon", new Vector2(66f, -4f), Color.FromBytes(255, 150, 60), out Entity armageddon);
        unit.Obj_CooltimeBar_Armageddon = armageddon;
    }

    private static void BuildShield(C_Battle_AllyUnit unit, BattleAssetList? art)
    {
        // The unit must have its shield and shield object before Build runs; without either, no
        // visuals are made and the shield-off effect is not registered.
        if (unit.Shield is not { } shield || unit.Obj_Shield is not { } shieldObject)
            return;
        var visuals = new Entity[6];
        for (int i = 0; i < visuals.Length; i++)
        {
            // Art names count from 1, so index 0 looks up "Shield1" and index 5 "Shield6". A
            // missing entry still yields a visual, which keeps the array free of gaps.
            BattleAssetEntry? look = art?.Find("Shield" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Entity visual = shieldObject.CreateChild("FxShield" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            float scale = look?.Scale ?? 1f;
            visual.Transform.LocalScale = new Vector3(scale, scale, 1f);
            SpriteRenderer sprite = visual.AddComponent<SpriteRenderer>();
            sprite.Sprite = Picture(look);
            sprite.SortingLayerName = "Units";
            sprite.SortingOrder = WardSortingOrder;
            visual.SetActive(false);
            visuals[i] = visual;
        }
        shield.FxShields = visuals;
        shield.FxShieldOff = FrameFxTemplates.Register(FxShieldOffTemplate, art?.Find("FxShieldOff"));
    }

    private static void BuildSatellites(Entity ally, Entity abilities, C_Battle_AllyUnit unit, BattleAssetList? art)
    {
        Entity mid = ally.CreateChild("UnitSatelliteMid");
        AllyAbilitySatellite ability = abilities.AddComponent<AllyAbilitySatellite>();
        ability.UnitSatelliteMid = mid;
        Template? react = FrameFxTemplates.Register(FxSatelliteReactTemplate, art?.Find("FxSatelliteReact"));
        // Sized by the ability's own constant, so the array and the ability agree on the number.
        var satellites = new C_Battle_AllyUnit_Satellite[AllyAbilitySatellite.SatelliteCount];
        for (int i = 0; i < satellites.Length; i++)
        {
            string n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            BattleAssetEntry? look = art?.Find("Satellite" + n);
            Entity satellite = mid.CreateChild("Satellite" + n);
            CircleCollider area = satellite.AddComponent<CircleCollider>();
            // As a trigger the satellite detects overlaps without pushing anything.
            area.IsTrigger = true;
            area.Radius = look?.ColliderRadius ?? 0.17f;
            // The picture gets its own child so that the art's scale is not applied to the entity
            // that carries the collider.
            Entity picture = satellite.CreateChild("Sprite");
            float scale = look?.Scale ?? 1f;
            picture.Transform.LocalScale = new Vector3(scale, scale, 1f);
            SpriteRenderer sprite = picture.AddComponent<SpriteRenderer>();
            sprite.Sprite = Picture(look);
            sprite.SortingLayerName = "Units";
            sprite.SortingOrder = WardSortingOrder;
            C_Battle_AllyUnit_Satellite component = satellite.AddComponent<C_Battle_AllyUnit_Satellite>();
            component.BattleAllyUnit = unit;
            component.FxOnHitSource = react;
            // Each satellite is off by itself as well as through the ring, so activating the ring
            // alone shows none.
            satellite.SetActive(false);
            satellites[i] = component;
        }
        ability.AllyUnitSatellites = satellites;
        // Hidden until the ability's first count shows it.
        mid.SetActive(false);
    }

    private static void BuildFlameZone(Entity ally, Entity abilities, C_Battle_AllyUnit unit, BattleAssetList? art)
    {
        // Added before the template check: without a zone the ability still exists, and its code
        // skips the null zone.
        AllyAbilityFlameZone ability = abilities.AddComponent<AllyAbilityFlameZone>();
        // The projectile template has to be registered before Build, and its instance must carry
        // the zone component.
        if (Templates.Find(BattleProjectileTemplates.FlameZoneTemplate) is not { } template
            || template.Instantiate<C_Battle_AllyFlameZone>(ally.Transform) is not { } zone)
            return;
        zone.Entity.Name = "Obj_FlameZone";
        zone.Entity.Transform.LocalPosition = Vector3.Zero;
        // The zone lies on the ground: under the wizard and the enemies, not over them.
        var pictures = new List<SpriteRenderer>();
        zone.Entity.GetComponentsInChildren(pictures, includeInactive: true);
        foreach (SpriteRenderer picture in pictures)
        {
            picture.SortingLayerName = "Units";
            picture.SortingOrder = ZoneSortingOrder;
        }
        // One above the zone gives -19: over the zone's own pictures at -20, still under the
        // ghost's ground effect at -1.
        zone.FxElectricFieldSource = FrameFxTemplates.Register(FxElectricFieldTemplate, art?.Find("ElectricField"), loop: true, "Units", ZoneSortingOrder + 1);
        zone.FxFlameZoneSource = FrameFxTemplates.Register(FxFireRingTemplate, art?.Find("FireRing"), loop: true, "Units", ZoneSortingOrder + 1);
        zone.FxOnHitSource = FrameFxTemplates.Register(FxZoneHitTemplate, art?.Find("FxZoneHit"));
        zone.FxFlameOnHitSource = FrameFxTemplates.Register(FxFlameHitTemplate, art?.Find("FxFlameHit"));
        // Keeps a renderer the template already set and otherwise takes the first one found.
        zone.SpriteRenderer_FlameZone ??= zone.Entity.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        // The ability resizes and fades the zone through these two unit members, not through the
        // zone itself.
        unit.Transform_ObjFlameZone = zone.Transform;
        unit.SpriteRenderer_FlameZone = zone.SpriteRenderer_FlameZone;
        // Must be set before the ability's first update, because its one-time set-up reads this
        // field only then.
        ability.ObjFlameZone = zone.Entity;
        zone.Entity.SetActive(false);
    }

    private static void BuildGhostGround(Entity ally, C_Battle_AllyUnit unit, BattleAssetList? art)
    {
        BattleAssetEntry? look = art?.Find("FxGhostGround");
        Entity ground = ally.CreateChild("Obj_GhostEffectGround");
        float scale = look?.Scale ?? 1f;
        ground.Transform.LocalScale = new Vector3(scale, scale, 1f);
        ground.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        SpriteRenderer sprite = ground.AddComponent<SpriteRenderer>();
        sprite.Sprite = Picture(look);
        sprite.SortingLayerName = "Units";
        sprite.SortingOrder = -1;
        // A single-frame entry keeps the still picture; only two or more frames get an animator.
        if (look is { Frames.Count: > 1 } entry)
        {
            var controller = new AnimatorController("GhostGround");
            var frames = new List<Sprite>();
            foreach (string frame in entry.Frames)
                frames.Add(Sprites.Load(frame));
            // At the fallback of 8 frames a second, a four-frame entry loops every half second.
            controller.AddState("default", frames, entry.Fps ?? 8f, loop: true);
            ground.AddComponent<Animator>().Controller = controller;
        }
        unit.Obj_GhostEffectGround = ground;
        ground.SetActive(false);
    }

    /// <summary>An entry's picture; none without the entry (its art list, missing, was reported once already).</summary>
    private static Sprite? Picture(BattleAssetEntry? look) => look?.FirstPicture is { } path ? Sprites.Load(path) : null;

    private static Image RoundBar(RectTransform group, string name, Vector2 offset, Color color, out Entity bar)
    {
        RectTransform back = UILook.Centered(group, name, offset, new Vector2(26f, 26f));
        Image backing = UILook.Area(back, new Color(0f, 0f, 0f, 0.7f), raycast: false);
        backing.Sprite = UISprite.Circle(64);
        RectTransform inner = UILook.Fill(back, "Fill");
        // An inset of 3 on each side leaves a 20-unit fill in the 26-unit disc, with the dark
        // backing as a rim.
        inner.Stretch(3f, 3f, 3f, 3f);
        Image fill = UILook.Area(inner, color, raycast: false);
        fill.Sprite = UISprite.Circle(64);
        fill.Type = ImageType.Filled;
        // The fill amount is the share of the full circle drawn: 9 s left of a 12 s cooldown gives
        // 0.75.
        fill.FillMethod = FillMethod.Radial360;
        // Armageddon first writes the amount a second after showing its bar, so until then this
        // full value is what the player sees.
        fill.FillAmount = 1f;
        bar = back.Entity;
        bar.SetActive(false);
        return fill;
    }
}
