/*
 * Opens one overlay in a signed-in run, presses the back key once and checks that the overlay
 * closes while what lies under it stays. The theory row picks how the overlay is opened and two
 * delegates, isOpen and pageUnder, which are evaluated again after the press, so both rows share
 * the same assertions. The key is a delegate reading _pressed, so the flag has to be up for one
 * Host.Step and down for the next.
 */
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Battle.Tests.UI;

/// <summary>In a run the back key goes to what is in front: a popup before its page, a page before the run's pause.</summary>
public sealed class RunBackKeyTests : InRunPageTest
{
    private bool _pressed;

    public static TheoryData<string> Overlays => new() { "reroll popup", "pause page" };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void TheBackKeyClosesOnlyTheOverlayInFront(string overlay)
    {
        SignIn(NewUser(5000, 0, unlocks: [100]));
        StartRun();
        Host.RunSeconds(0.2);
        BackButtonListener.IsBackKeyDown = () => _pressed;
        Func<bool> isOpen;
        Func<bool> pageUnder;
        switch (overlay)
        {
            case "reroll popup":
                Loop.ManaGain((int)MathF.Ceiling(Manager.AllyUnitGlobal_ManaCost));
                AbilityPage.OnClickReroll();
                isOpen = () => AbilityPage.rerollPopup!.IsOpen;
                pageUnder = () => AbilityPage.IsOpen;
                break;
            default:
                Manager.Button_StopGamePlay();
                isOpen = () => Manager.Obj_CanvasStop!.IsShown;
                // Under the pause page is the run itself, which resumes.
                pageUnder = () => !Manager.IsStopGame || Time.TimeScale == 0f;
                break;
        }
        Host.Step();
        Assert.True(isOpen(), "the " + overlay + " did not open");

        _pressed = true;
        Host.Step();
        _pressed = false;
        Host.Step();

        Assert.False(isOpen(), "the back key left the " + overlay + " open");
        Assert.True(pageUnder(), "the back key closed the page under the " + overlay);
        // The pause row passes by the first operand, because its own overlay is the pause page,
        // already found closed above.
        Assert.True(overlay == "pause page" || !Manager.Obj_CanvasStop!.IsShown, "the back key paused the run behind the " + overlay);
    }
}
