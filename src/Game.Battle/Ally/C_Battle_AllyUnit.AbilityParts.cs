using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Battle.Ally;

/// <summary>
/// The parts of the character that the strike, cooldown, zone, shield and satellite abilities drive: the ghost and
/// armageddon cooldown bars, the ghost's ground effect and its shift out of the plane of play, the flame zone's
/// size and look, the blizzard's start effect and the satellites' instant-kill chance.
/// </summary>
public sealed partial class C_Battle_AllyUnit
{
    /// <summary>The satellites' instant-kill chance in percent, copied from the applied stats by the satellite ability.</summary>
    public static float Satellite_DeathAttackRan;

    public Entity? Obj_CooltimeBar_Ghost;
    public Image? Img_CooltimeBarF_Ghost;
    public Entity? Obj_GhostEffectGround;
    public Image? Img_CooltimeBarF_Armageddon;

    /// <summary>The shield's contact area.</summary>
    public Collider? BoxCollider_ObjShield;

    /// <summary>The transform that gives the flame zone its size, and the zone's picture whose colour the fire ring fades.</summary>
    public Transform? Transform_ObjFlameZone;
    public SpriteRenderer? SpriteRenderer_FlameZone;

    /// <summary>Shown when a blizzard shower starts; may be empty.</summary>
    public Template? FxOnBlizzardStart;

    /// <summary>
    /// The ghost form has moved the body and the shield out of the plane of play: the shield touches nothing and the
    /// body, a trigger, meets enemies with no solid contact while it still touches the field's tiles.
    /// </summary>
    public bool IsGhostShifted { get; private set; }

    /// <summary>Moves the body's and the shield's contact areas out of the plane of play (true) or back.</summary>
    public void SetGhostShift(bool shifted) => IsGhostShifted = shifted;
}
