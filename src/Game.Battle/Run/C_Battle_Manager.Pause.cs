using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Run;

/// <summary>The pause: freezing and unfreezing the run, the shaded hold after resuming, giving up, and the quit overlay.</summary>
public sealed partial class C_Battle_Manager
{
    /// <summary>Page tags of the choice pages that hold the run frozen themselves.</summary>
    private static readonly string[] s_choicePageTags = ["Ability", "AbilityCh", "Artifact", "AbilityFunction"];

    public bool IsGiveUp;

    /// <summary>Set by the battle scene; it never changes during a run.</summary>
    public bool IsInvincible;

    public UIPPagePaused? Obj_CanvasStop { get; set; }

    public Entity? Obj_FadeStop { get; set; }

    public Image? Img_FadeStop { get; set; }

    public Entity? Obj_CanvasGameExit { get; set; }

    public Entity? Obj_ButtonGameExit_IN { get; set; }

    public Entity? Obj_ButtonGameExit_OUT { get; set; }

    public Entity? Obj_ButtonGameExit_ON { get; set; }

    public Label? Text_Stop_CharacterLevel { get; set; }

    public Label? Text_Stop_DeathCount { get; set; }

    public Label? Text_Stop_Time { get; set; }

    public Label? Text_Stop_Resume { get; set; }

    public Label? Text_Stop_Exit { get; set; }

    public Label? Text_Stop_ShowAbility { get; set; }

    public Label? Text_Stop_ShowArifact { get; set; }

    private readonly WaitForRealSeconds _waitHoldStep = new(0.055f);

    /// <summary>Whether a pause may start now: the run plays, no pause or hold is on, and the first fade-in has ended.</summary>
    private bool CanPause => Battle_IsPlay && !IsStopGame && StartStopGame;

    /// <summary>The heads-up pause button: freezes the run under the pause page and saves it as it stands.</summary>
    public void Button_StopGamePlay()
    {
        if (!CanPause)
            return;
        IsStopGame = true;
        Obj_CanvasStop?.SetActive(true);
        Time.TimeScale = 0f;
        // A program ended while the page is up resumes at the pause, not at the last periodic save.
        StartAutoSave();
    }

    /// <summary>True freezes the run without a page and without conditions; false resumes as the pause page's resume does.</summary>
    public void PauseGameplay(bool paused)
    {
        if (!paused)
        {
            Button_StopExit();
            return;
        }
        IsStopGame = true;
        Time.TimeScale = 0f;
    }

    /// <summary>The pause page's resume: the page hides; the run resumes through the shaded hold unless a choice page holds it.</summary>
    public void Button_StopExit()
    {
        Obj_CanvasStop?.SetActive(false);
        if (Array.IndexOf(s_choicePageTags, Z_Database.Scene_PresentAdd) >= 0)
        {
            // The choice page in front resumes the run when it closes.
            IsStopGame = false;
            return;
        }
        StartTask(nameof(Fade_StopExit));
    }

    /// <summary>The shaded hold, in real time so it runs while the run is frozen; then the run goes on.</summary>
    private IEnumerator Fade_StopExit()
    {
        Obj_FadeStop?.SetActive(true);
        for (int i = 0; i <= 20; i++)
        {
            SetColor(Img_FadeStop, 0f, 0f, 0f, 0.5f - 0.025f * i);
            yield return _waitHoldStep;
        }
        Obj_FadeStop?.SetActive(false);
        Time.TimeScale = RunningTimeScale;
        IsStopGame = false;
    }

    /// <summary>The pause page's give-up: asks first; declining leaves the run paused with the page open.</summary>
    public void Button_StopGiveUp() =>
        StaticCanvas.Instance.ShowTwoButtonPopup(TextTranslation.TryTranslation("${ingame.giveup}"), StopGiveUp,
            onDecline: null, confirmText: null, declineText: null, onClose: null, setBackgroundButtonAsDecline: true);

    /// <summary>Gives the run up: no second life, HP to 0, and the character's final death ends the run.</summary>
    public void StopGiveUp()
    {
        Obj_CanvasStop?.SetActive(false);
        Time.TimeScale = RunningTimeScale;
        C_Battle_AllyUnit? unit = AllyUnit;
        if (unit is null || !C_Battle_AllyUnit.Unit_IsLive)
            return;
        IsGiveUp = true;
        Z_Database.AllyUnitVar_AriseRatio = 0f;
        C_Battle_AllyUnit.Unit_Hp = 0f;
        unit.Unit_StatBar();
    }

    public void Button_GameExit_IN()
    {
        PressEffect(Obj_ButtonGameExit_IN);
        Obj_CanvasGameExit?.SetActive(true);
    }

    public void Button_GameExit_OUT()
    {
        PressEffect(Obj_ButtonGameExit_OUT);
        Obj_CanvasGameExit?.SetActive(false);
    }

    public void Button_GameExit_ON()
    {
        PressEffect(Obj_ButtonGameExit_ON);
        FrameLoop.Current?.Quit();
    }

    private void PressEffect(Entity? button)
    {
        if (button is not null)
            StartTask(nameof(ButtonClickEffect), button.Transform);
    }
}
