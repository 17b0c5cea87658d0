using Ondravel.Engine;
using Ondravel.Engine.Animation;

/// <summary>The character's hand and weapon: its animator runs the hand while the character walks.</summary>
public sealed class BattleAllyUnitWeaponController : Component
{
    /// <summary>The hand animator's bool parameter: the hand swings while it is set.</summary>
    public const string RunParameter = "IsRun";

    public Animator? HandAnimator { get; set; }

    /// <summary>Follows the body's direction code: the hand runs exactly while the character is not standing (5).</summary>
    public void OnSetDir(int dir) => HandAnimator?.SetBool(RunParameter, dir != 5);
}
