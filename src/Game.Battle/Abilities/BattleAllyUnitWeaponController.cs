using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Rendering;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The character's hand and weapon, animated apart from the body: the hand runs while the body moves, the weapon
/// swings at each basic shot, and both face the way the body sprite faces. The weapon's trigger names are gathered
/// from its controller (again when the character is dressed with another one), so clearing them allocates nothing.
/// </summary>
public sealed class BattleAllyUnitWeaponController : Component
{
    /// <summary>The hand machine's bool parameter: the hand runs while it is set.</summary>
    public static readonly string keyHandIsRun = "IsRun";

    /// <summary>Prefix of the weapon machine's swing triggers ("Attack1" to "Attack3").</summary>
    public static readonly string keyWeaponTransformAttackPrefix = "Attack";

    private string[] _swingTriggers = [];
    private AnimatorController? _gatheredFrom;

    /// <summary>The body's sprite; its horizontal mirroring decides the facing. May be empty.</summary>
    public SpriteRenderer? UnitSpriteRenderer { get; set; }

    public Animator? HandAnimator { get; set; }

    public Animator? WeaponTransformAnimator { get; set; }

    /// <summary>Number of swing animations.</summary>
    public int MaxAttackType { get; set; } = 3;

    /// <summary>Names of every trigger parameter of the weapon machine, in its order.</summary>
    public string[] weaponTransformAnimatorTriggers { get; private set; } = [];

    /// <summary>The random source of the swings; the run's random when the character has a run controller.</summary>
    public GameRandom? Random { get; set; }

    protected override void Awake() => GatherTriggers();

    /// <summary>The body's direction code: the hand runs exactly while the character is not standing (5).</summary>
    public void OnSetDir(int dir) => HandAnimator?.SetBool(keyHandIsRun, dir != 5);

    /// <summary>One of the swing animations at random, "Attack1" to "Attack" + <see cref="MaxAttackType"/>.</summary>
    public void PlayRandomWeaponAttack()
    {
        int max = Math.Max(1, MaxAttackType);
        int n = Random?.Range(1, max + 1) ?? 1;
        SetWeaponTransformTrigger(SwingTrigger(n));
    }

    /// <summary>Fires one trigger of the weapon machine after clearing all of them, so a swing not yet taken up gives way.</summary>
    public void SetWeaponTransformTrigger(string trigger)
    {
        ResetWeaponTransformTrigger();
        WeaponTransformAnimator?.SetTrigger(trigger);
    }

    /// <summary>Clears every gathered trigger of the weapon machine.</summary>
    public void ResetWeaponTransformTrigger()
    {
        if (WeaponTransformAnimator is not { } weapon)
            return;
        if (weapon.Controller != _gatheredFrom)
            GatherTriggers();
        foreach (string name in weaponTransformAnimatorTriggers)
            weapon.ResetTrigger(name);
    }

    /// <summary>Reads the trigger names of the weapon machine's current controller.</summary>
    public void GatherTriggers()
    {
        _gatheredFrom = WeaponTransformAnimator?.Controller;
        var names = new List<string>();
        if (_gatheredFrom is not null)
        {
            foreach (AnimatorParameter parameter in _gatheredFrom.Parameters)
            {
                if (parameter.Type == AnimatorParameterType.Trigger)
                    names.Add(parameter.Name);
            }
        }
        weaponTransformAnimatorTriggers = names.ToArray();
    }

    protected override void LateUpdate()
    {
        if (UnitSpriteRenderer is not null)
            Transform.LocalScale = new Vector3(UnitSpriteRenderer.FlipX ? -1f : 1f, 1f, 1f);
    }

    // The swing trigger names are made once, when a swing count first needs them, so a swing builds no text.
    private string SwingTrigger(int n)
    {
        if (_swingTriggers.Length < n)
        {
            string[] grown = new string[Math.Max(n, 3)];
            for (int i = 0; i < grown.Length; i++)
                grown[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", keyWeaponTransformAttackPrefix, i + 1);
            _swingTriggers = grown;
        }
        return _swingTriggers[n - 1];
    }
}
