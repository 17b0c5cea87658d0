namespace Ondravel.Game.Battle.Abilities.Casters;

/// <summary>
/// The count of one salvo of the energy orbs, tornadoes or lightning bolts. A salvo ends when at most one projectile is left to fire,
/// so a fractional count ends too (2.5 fires three); a count below one makes no salvo at all and the ability waits
/// its full cooldown, instead of firing without it for ever.
/// </summary>
public struct AbilitySalvo
{
    private float _remaining;
    private bool _started;

    /// <summary>Whether a salvo about to start with this count fires nothing.</summary>
    public readonly bool IsEmpty(float count) => !_started && count < 1f;

    /// <summary>Counts one projectile fired; true when it was the salvo's last (the cooldown follows, then a new salvo).</summary>
    public bool Fired(float count)
    {
        if (!_started)
        {
            _remaining = count;
            _started = true;
        }
        if (_remaining > 1f)
        {
            _remaining -= 1f;
            return false;
        }
        _started = false;
        return true;
    }
}
