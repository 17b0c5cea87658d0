/*
 * Tests three small hub components on entities made by hand, without loading the lobby. Each test
 * prepares the component's input, sets it going by a direct call, by activating its entity or by
 * running a frame, and then reads the entities it changed.
 */
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Lobby.Hub;

namespace Ondravel.Game.Lobby.Tests.Hub;

/// <summary>The hub's small parts: the daily-quest button's alarm, the package menu, and the popup area's height.</summary>
public sealed class HubPiecesTests : LobbyTest
{
    /// <summary>
    /// One cleared quest is enough to light the alarm; no quests at all, or only uncleared ones,
    /// leave it dark.
    /// </summary>
    public static TheoryData<bool[], bool> Quests => new()
    {
        { [], false },
        { [false, false], false },
        { [false, true], true },
    };

    [Theory]
    [MemberData(nameof(Quests))]
    public void TheDailyQuestAlarmIsLitWhileAQuestWaitsToBeCollected(bool[] cleared, bool lit)
    {
        SignIn(user =>
        {
            for (int slot = 0; slot < cleared.Length; slot++)
                user.DailyQuests[slot] = new DailyQuestData { QuestId = "Q" + slot, Cleared = cleared[slot] };
        });
        var button = new Entity("DailyQuestButton");
        var alarm = button.CreateChild("Alarm");
        UIMainLobbyDailyQuestButton quests = button.AddComponent<UIMainLobbyDailyQuestButton>();
        quests.Alarm = alarm;
        (Entity Entity, bool Shown)? told = null;
        // The value stays null until the event fires, so the final comparison checks that
        // listeners were told, and with the right entity and state.
        quests.OnRefreshed += (entity, shown) => told = (entity, shown);
        quests.RefreshAlarm();
        Assert.True(alarm.ActiveSelf == lit, "the alarm is " + (alarm.ActiveSelf ? "lit" : "dark"));
        Assert.Equal((button, lit), told);
    }

    [Fact]
    public void OpeningThePackageMenuClosesEveryPackage()
    {
        var menu = new Entity("Menu");
        // The menu is switched off before the component is added, so that the later
        // SetActive(true) is a real opening, made once Packages is filled.
        menu.SetActive(false);
        var packages = new[] { new Entity("A"), new Entity("B") };
        // The empty entry in the middle checks that a gap does not stop the packages after it from
        // being closed.
        menu.AddComponent<UIPPackageMenu>().Packages = [packages[0], null, packages[1]];
        menu.SetActive(true);
        Assert.True(packages.All(p => !p.ActiveSelf), "a package stayed open when its menu opened");
    }

    [Fact]
    public void ThePopupAreaKeepsTheSafeAreasHeightInCanvasUnits()
    {
        UIScreen.SetSize(540f, 960f);
        Canvas canvas = Canvas.Create("PopupCanvas");
        RectTransform area = UILook.Centered(canvas.RectTransform, "Popups", Vector2.Zero, new Vector2(720f, 1000f));
        area.Entity.AddComponent<UI_MainLobbyPopupHeight>().thisTransform = area;
        Frames(1);
        // The width stays at 720 while the height goes from 1000 to the reference height, although
        // the window itself is 960 pixels high.
        Assert.Equal(new Vector2(720f, UIScreen.ReferenceHeight), area.SizeDelta);
    }
}
