/*
 * Opens the lobby with an attendance reward due and checks the calendar page: its seven cells, the
 * cover that blocks touches, and the claim up to the moment the lobby goes on. OpenDue writes the
 * account's attendance data before the lobby opens, as the page takes its calendar and day from
 * there. The claim runs in steps, check mark, server call, popup if refused, then closing, and the
 * tests advance frames between them. The fake server holds its reply until a test sets it, so the
 * state in between can be inspected.
 */
using GameData;
using Google.Protobuf;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Lobby.Tests.Hub;

/// <summary>The attendance page on the shipped seven-day calendar: its cells and the claim.</summary>
public sealed class AttendancePageTests : LobbyTest
{
    /// <summary>
    /// Sets AvailableTime to the present second, which already counts as due, so the page comes up
    /// with the lobby. A key that no calendar has takes the failure path.
    /// </summary>
    private LobbyParts OpenDue(int day, string key = "ATTENDANCE_01")
    {
        SignIn(user => user.Attendance = new AttendanceData { Key = key, AvailableDay = day, AvailableTime = (int)Now });
        return OpenLobby(frames: 3);
    }

    [Fact]
    public void DayThreeChecksTheFirstTwoDaysAndBordersTheThird()
    {
        UIPPageAttendance page = OpenDue(3).Attendance;
        Assert.Equal(7, page.Slots.Count);
        // Slots count from 0 and days from 1: with day 3 due, slots 0 and 1 are checked and slot 2
        // has the border.
        for (int i = 0; i < 7; i++)
        {
            UIPPageAttendanceSlot slot = page.Slots[i]!;
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), slot.Day!.Text);
            Assert.True(Shown(slot.CheckMark) == i < 2, "day " + (i + 1) + " has the wrong check mark");
            Assert.True(Shown(slot.TodayBorder) == (i == 2), "day " + (i + 1) + " has the wrong today border");
        }
        Assert.Equal("x 1,000", page.Slots[3]!.Amount!.Text);
        Assert.Equal("x 1", page.Slots[6]!.Amount!.Text);
        Assert.Same(UIResource.Instance.ArtifactBox[1], page.Slots[6]!.Image!.Sprite);
        // Three frames after opening, the cover is still fading and must catch touches; 40 frames
        // later it must let them through.
        Assert.True(page.Fade!.RaycastTarget, "the page took touches before its cover had faded");
        Frames(40);
        Assert.False(page.Fade.RaycastTarget, "the cover still blocks touches after fading in");
    }

    public static TheoryData<bool> Answers => new() { true, false };

    [Theory]
    [MemberData(nameof(Answers))]
    public void AClaimPlaysTheCheckMarkThenAsksAndClosesOnceThePopupsAreGone(bool success)
    {
        FakeFunctions server = UseFakeServer();
        LobbyParts parts = OpenDue(2);
        UIPPageAttendance page = parts.Attendance;
        // Lets the cover fade first, since the page takes no touches before that.
        Frames(40);
        page.OnConfirm();
        Frames(2);
        Assert.True(Shown(page.Slots[1]!.CheckMarkAnim), "today's check mark did not play");
        Assert.True(page.Fade!.RaycastTarget, "the page took touches while claiming");
        Assert.True(server.Calls.Count == 0, "the claim was sent before the check mark had played");
        Frames(40);
        Assert.True(server.Calls.Count(c => c.Name == "getAttendanceReward") == 1, "the claim was not sent once after the check mark");

        var answer = new GetAttendanceRewardResponse { Success = success, Message = success ? "" : "already collected" };
        if (success)
            answer.Wallet = new Wallet();
        if (success)
            answer.NewAttendance = new AttendanceData { Key = "ATTENDANCE_01", AvailableDay = 3, AvailableTime = (int)(Now + 86400) };
        // The client expects a protobuf message as Base64 text, so the fake reply is encoded the
        // same way.
        server.Last.Reply.SetResult(Convert.ToBase64String(answer.ToByteArray()));
        Frames(3);
        if (!success)
        {
            Assert.True(Shown(Overlay.popup), "a refused claim showed no popup");
            Assert.Equal(TextTranslation.TryTranslation("${error.networking}") + "\nalready collected", Overlay.popup!.description!.Text);
            Frames(60);
            // Even 60 frames are not enough to close the page while the refusal is up; confirming
            // the popup is what lets it go on.
            Assert.True(Shown(page), "the page closed while the popup was still up");
            Overlay.popup.OnClickConfirm();
        }
        Frames(60);
        Assert.False(parts.Hub.Attendance!.IsOn, "the page did not close after the claim");
        Assert.True(parts.Hub.IsOpened, "the lobby did not go on after the attendance page closed");
        Assert.DoesNotContain(Logo.TitleScene, ScenesLoaded);
    }

    [Fact]
    public void ACalendarTheTablesLackClosesThePageAtOnce()
    {
        ExpectErrors();
        // With no calendar to show, the page has to switch itself off and log the missing key. The
        // lobby waits for this page, so it would otherwise not open.
        LobbyParts parts = OpenDue(1, key: "NO_SUCH_CALENDAR");
        Frames(3);
        Assert.False(parts.Hub.Attendance!.IsOn, "the page of a missing calendar stayed open over the lobby");
        Assert.True(parts.Hub.IsOpened, "the lobby waited for ever on a page that could not start");
        Assert.Contains(Errors, e => e.Contains("NO_SUCH_CALENDAR", StringComparison.Ordinal));
    }

    [Fact]
    public void ARewardIsDueFromItsSecondOn()
    {
        // The limit is inclusive: a time equal to now is due, one second later is not.
        SignIn(user => user.Attendance.AvailableTime = (int)Now);
        Assert.True(UIPPageAttendance.IsRewardAvailable, "the reward was not due at its own second");
        SignIn(user => user.Attendance.AvailableTime = (int)Now + 1);
        Assert.False(UIPPageAttendance.IsRewardAvailable, "the reward was due a second early");
    }
}
