using GameData;

namespace Ondravel.Backend.Rules;

/// <summary>The most each run variable can be raised by every effect of the tables together, and the hit's invincibility.</summary>
public sealed class RunEffectMaxima
{
    private readonly Dictionary<string, double> _most = new(StringComparer.Ordinal);

    public RunEffectMaxima(IEnumerable<Reward> effects, double hitInvincibleSeconds)
    {
        ArgumentNullException.ThrowIfNull(effects);
        foreach (Reward effect in effects)
        {
            if (effect.RewardType != RewardType.Enumeration.Abilityeffect || effect.RewardParameter2 <= 0)
                continue;
            _most[effect.RewardParameter1] = _most.GetValueOrDefault(effect.RewardParameter1) + effect.RewardParameter2;
        }
        HitInvincibleSeconds = hitInvincibleSeconds;
    }

    public double HitInvincibleSeconds { get; }

    /// <summary>Every positive effect on the variable added up: more than any one run can gather.</summary>
    public double Most(string variable) => _most.GetValueOrDefault(variable);
}
