using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Lobby.Economy.Rewards;

namespace Ondravel.Game.Testing;

/// <summary>
/// Base of the overlay tests: the overlay made from its real template, with the texts of its default button labels,
/// and taps that go through the buttons' own click lists only when the player could reach them.
/// </summary>
public abstract class OverlayTest : GameTest
{
    protected OverlayTest()
    {
        UseEnglishTexts(
            ("${common.yes}", "Yes"),
            ("${common.no}", "No"),
            ("${system.common.button.confirm}", "OK"));
        StaticCanvasTemplate.Register(UIRewardHandlerTemplates.Build);
    }

    protected static StaticCanvas Overlay => StaticCanvas.Instance;

    protected static CommonPopup Popup => Overlay.popup!;

    /// <summary>A tap on <paramref name="button"/>, which must be on screen and usable.</summary>
    protected static void Tap(Button? button, string what)
    {
        Assert.True(button.IsAlive() && button.Entity.ActiveInHierarchy, what + " is not on screen");
        Assert.True(button.IsInteractable(), what + " is on screen but cannot be pressed");
        button.OnClick.Invoke();
    }

    protected static bool Shown(Component? part) => part.IsAlive() && part.Entity.ActiveInHierarchy;

    protected static bool Shown(Entity? part) => part.IsAlive() && part.ActiveInHierarchy;
}
