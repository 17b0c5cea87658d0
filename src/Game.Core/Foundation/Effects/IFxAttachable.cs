using Ondravel.Engine;

namespace Ondravel.Game.Core.Foundation.Effects;

/// <summary>
/// A component an effect can follow with <see cref="FxDefault.Attach"/>: the run's projectiles, which also name the
/// character an effect of <see cref="FxAttachType.Body"/> follows instead.
/// </summary>
public interface IFxAttachable
{
    /// <summary>The player's character while the run has one, else null.</summary>
    Entity? GetObj_AllyUnit();
}
