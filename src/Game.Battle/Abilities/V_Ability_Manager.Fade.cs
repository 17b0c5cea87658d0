using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The ability loop's own full-screen fade, bound to scene buttons: in from black, or out to black and into
/// another scene (the battle again, for a restart).
/// </summary>
public sealed partial class V_Ability_Manager
{
    public const string BattleSceneName = "C_BattleField";

    private readonly WaitForSeconds _waitFadeStep = new(0.02f);

    /// <summary>The fade layer and its image; set by the scene.</summary>
    public Entity? Obj_Fade { get; set; }

    public Image? Img_Fade { get; set; }

    /// <summary>Fades out and loads the battle scene again.</summary>
    public void SceneMove_BattleField() => StartTask(Fade_OUT(BattleSceneName, ""));

    /// <summary>Black to clear in 21 steps of 0.02 s of game time, then the layer hides.</summary>
    public IEnumerator Fade_IN()
    {
        for (int i = 0; i <= 20; i++)
        {
            SetFadeAlpha(1f - i / 20f);
            yield return _waitFadeStep;
        }
        Obj_Fade?.SetActive(false);
    }

    /// <summary>Clear to black in 21 steps, then the current scene and page tags become the previous ones and the scene loads.</summary>
    public IEnumerator Fade_OUT(string Scene_PresentName, string Scene_PresentAddName)
    {
        Obj_Fade?.SetActive(true);
        for (int i = 0; i <= 20; i++)
        {
            SetFadeAlpha(i / 20f);
            yield return _waitFadeStep;
        }
        Z_Database.Scene_Moving(Scene_PresentName, Scene_PresentAddName);
    }

    private void SetFadeAlpha(float alpha)
    {
        if (Img_Fade is not null)
            Img_Fade.Color = Color.Black.WithAlpha(alpha);
    }
}
