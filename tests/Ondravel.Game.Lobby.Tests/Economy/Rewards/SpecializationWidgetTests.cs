/*
 * Checks the specialisation slot and its panel on widgets built in code, each under a canvas of
 * its own. Slot tests fill a cell through Set and read back its icon colour, lock and badge; panel
 * tests call Set and then read the text or close it. Lock and new-mark state lives in
 * ContentUnlockManager, so those tests prepare the manager before they set the cell.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Lobby.Progression;

namespace Ondravel.Game.Lobby.Tests.Economy.Rewards;

/// <summary>The specialisation slot and panel: tints, the lock rule, and the close callbacks a reward display waits on.</summary>
public sealed class SpecializationWidgetTests : RewardTest
{
    /// <summary>
    /// Differs from every tint in the table below, so an icon left alone can be told from a tinted
    /// one.
    /// </summary>
    private static readonly Color s_untouched = Color.FromBytes(1, 2, 3);

    // Columns: kind, the tint as bytes (none: the colour stays as it was).
    public static TheoryData<int, int[]?> Tints => new()
    {
        { 1, [255, 121, 108] },
        { 2, [255, 147, 255] },
        { 3, [129, 255, 101] },
        { 4, [109, 248, 252] },
        { 5, [255, 211, 50] },
        { 6, [151, 138, 255] },
        { 0, null },
        { 7, null },
    };

    [Theory]
    [MemberData(nameof(Tints))]
    public void IconsAreTintedByTheirKind(int kind, int[]? bytes)
    {
        UISpecializationInfoCell cell = Cell();
        // Must come before Set, or it would paint over the tint under test.
        cell.Thumbnail!.Color = s_untouched;
        cell.Set(Specialization(402, kind), null);
        Color expected = bytes is null ? s_untouched : Color.FromBytes((byte)bytes[0], (byte)bytes[1], (byte)bytes[2]);
        Assert.True(expected == cell.Thumbnail.Color, $"kind {kind} tinted the icon {cell.Thumbnail.Color}, not {expected}");
    }

    /// <summary>
    /// Columns: unlocked for everyone, unlocked by the account, lock shown. Either unlock alone is
    /// enough to remove the lock.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void ALockShowsOnlyWhileTheAccountHasNotUnlockedIt(bool unlockedForEveryone, bool accountUnlocked, bool locked)
    {
        // Ties ability 402 to unlock id 4402, the id the account must hold for the slot to count
        // as unlocked.
        ContentsUnlock row = new() { Key = ContentUnlocks.AsKeyMagicSpecialization(402), UnlockId = 4402, Type = ContentsUnlock.Types.ContentType.MagicSpecialization, ContentParam = "402" };
        Table(ContentUnlockManager.TableName, row);
        SignIn(u =>
        {
            if (accountUnlocked)
                u.UnlockIds.Add(4402);
        });
        // Comes after the table and the account are in place and before the cell is set, so the
        // lock is worked out from both.
        ContentUnlockManager.Instance.ReloadAccountUnlocks();
        UISpecializationInfoCell cell = Cell();
        MagicSpecializationGeneral data = Specialization(402, 2);
        data.IsUnlocked = unlockedForEveryone;
        cell.Set(data, null);
        Assert.True(locked == cell.Locked!.ActiveSelf, $"unlocked for everyone {unlockedForEveryone}, by the account {accountUnlocked}: lock shown {cell.Locked.ActiveSelf}");
    }

    [Fact]
    public void OpeningASlotClearsItsNewMarkTellsTheMagicAndCallsTheClick()
    {
        SignIn();
        // Marked before the cell is set, since the badge is expected as soon as Set returns.
        ContentUnlockManager.Instance.SetNewContent(ContentUnlocks.AsKeyMagicSpecialization(402));
        var told = new List<string>();
        UIMessageManager.Instance.AddListener(UIMessageKey.NewContentClearAbility, m => told.Add((string)m!));
        int clicks = 0;
        UISpecializationInfoCell cell = Cell();
        cell.Set(Specialization(402, 2), () => clicks++);
        Assert.True(cell.BadgeNew!.ActiveSelf, "a new specialisation shows no badge");

        cell.OnClickCell();
        Assert.False(cell.BadgeNew.ActiveSelf, "the badge stayed after opening the slot");
        Assert.False(ContentUnlockManager.Instance.IsNewMagicSpecialization(402), "the new mark stayed after opening the slot");
        // The message carries the id of the parent ability as text, which Specialization fixes at
        // 1, and not the 402 of the slot itself.
        Assert.Equal(["1"], told);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void EveryCloseCallbackIsCalledOnceAlsoWhenASecondSetCameBetween()
    {
        UISpecializationInfo panel = UISpecializationTemplate.Panel(Canvas.Create("Popup").RectTransform);
        int first = 0;
        int second = 0;
        panel.Set(Specialization(402, 2), () => first++);
        // Set again before any close: the second callback must join the first, not replace it.
        panel.Set(Specialization(401, 1), () => second++);
        panel.Entity.SetActive(true);
        panel.Close();
        // A repeated close must not call the callbacks again, so both counts stay at 1.
        panel.Close();
        Assert.True(first == 1, $"the callback of the first Set was called {first} times: a reward display waiting on it would hang");
        Assert.True(second == 1, $"the callback of the second Set was called {second} times");
        Assert.False(panel.Entity.ActiveSelf, "the panel stayed up after closing");
    }

    [Fact]
    public void ThePanelListsTheFirstLevelsEffectsInGreenWithoutSwitches()
    {
        UISpecializationInfo panel = UISpecializationTemplate.Panel(Canvas.Create("Popup").RectTransform);
        panel.Set(Specialization(402, 2), null);
        string text = panel.Description!.Text;
        Assert.Contains("\n\n<color=#00FF00>", text, StringComparison.Ordinal);
        Assert.EndsWith("</color>", text, StringComparison.Ordinal);
        // Switch stats have keys ending in _P, such as AllyUnitVar_BombOn_P, so a trace of that
        // ending would mean a switch was listed.
        Assert.DoesNotContain("_P", text, StringComparison.Ordinal);
        Assert.Contains("30", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The kind that picks the tint goes into SpecializationId, while the id names the ability and
    /// its texts and picture. IsUnlocked stays false unless a test sets it.
    /// </summary>
    private static MagicSpecializationGeneral Specialization(int id, int kind) => new()
    {
        AbilityId = id, SpecializationId = kind, AbilityParentId = 1, AbilityName = "${ability." + id + ".name}",
        AbilityDescription = "${ability." + id + ".desc}", ResourcePath = "SpriteData/Sprite_Ability/Ability" + id + "Portrait",
    };

    private static UISpecializationInfoCell Cell() => UISpecializationTemplate.Cell(Canvas.Create("Popup").RectTransform, "Cell");
}
