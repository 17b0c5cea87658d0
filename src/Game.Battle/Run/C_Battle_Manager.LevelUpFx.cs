using Ondravel.Game.Core.Foundation.Effects;

namespace Ondravel.Game.Battle.Run;

/// <summary>The level-up effect the ability loop asks the run controller for.</summary>
public sealed partial class C_Battle_Manager
{
    /// <summary>The level-up effect: one effect of the template on the character, told to stop at once so it shows its ending once.</summary>
    public void PlayFxLevelUp()
    {
        if (FxLevelUp is null || Obj_UnitAlly is null)
        {
            Ondravel.Engine.Logging.Log.Warning("The level-up effect has no template or no character to play on.");
            return;
        }
        Ondravel.Engine.Transform body = Obj_UnitAlly.Transform;
        GlobalFxFactory.Instance.Get(FxLevelUp, body, body.Position)?.ForceStopEffect(0f);
    }
}
