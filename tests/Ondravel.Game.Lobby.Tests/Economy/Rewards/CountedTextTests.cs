/*
 * Compares whole sentences for chosen counts, so a wrong noun, verb or number form fails. The
 * popup tests take a popup from the overlay's new-reward display and call Set on it directly,
 * without queuing or presenting a reward. The last test passes a text key and its count to
 * TextTranslation.TryTranslation, which has to resolve the key and pick the form.
 */
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Lobby.Economy.Rewards;

namespace Ondravel.Game.Lobby.Tests.Economy.Rewards;

/// <summary>
/// The game's own English texts that count things: one of a thing reads in the singular, none and more than one in
/// the plural, whether the popup builds the text or the run's goal and gain texts do.
/// </summary>
public sealed class CountedTextTests : RewardTest
{
    /// <summary>
    /// xUnit creates the class anew for each row, so each one starts with its own sign-in.
    /// </summary>
    public CountedTextTests() => SignIn();

    /// <summary>
    /// Looked up on each use and cast to the concrete display, since the tests need its popup
    /// roots.
    /// </summary>
    private static UIRewardHandlerNew Display => ((UIRewardHandlerNew?)Overlay.rewardHandler)!;

    // Columns: currency, amount, the popup's caption.
    [Theory]
    [InlineData("MASTERY_POINT", 1, "You received 1 mastery point.")]
    [InlineData("MASTERY_POINT", 3, "You received 3 mastery points.")]
    [InlineData("CASH", 1, "You received 1 gem.")]
    [InlineData("CASH", 0, "You received 0 gems.")]
    [InlineData("QUEST_TICKET", 1, "You received 1 quest ticket.")]
    [InlineData("REROLL_TICKET", 2, "You received 2 reroll tickets.")]
    [InlineData("EXP_POTION", 1, "You received 1 experience potion.")]
    [InlineData("COIN", 1, "You received 1 gold.")]
    public void ACurrencyPopupCountsInTheRightNumber(string currency, double amount, string caption)
    {
        // CASH reads as gems in the caption, and COIN as gold, which has no separate plural. The
        // CASH row with 0 guards against a rule that treats everything below two as singular.
        UIPRewardPopupCurrency popup = Display.CurrencyRoot!;
        popup.Set(Currency(currency, amount));
        Assert.Equal(caption, popup.Description!.Text);
    }

    /// <summary>
    /// The verb changes along with the noun: one shard joins, three shards join. Adding an s to the
    /// noun alone would therefore not do.
    /// </summary>
    [Theory]
    [InlineData(1, "1 artifact shard joins your collection.")]
    [InlineData(3, "3 artifact shards join your collection.")]
    public void AnArtifactPopupCountsItsShards(int count, string caption)
    {
        UIPRewardPopupArtifact popup = Display.ArtifactRoot!;
        popup.Set(Artifact(5, count));
        Assert.Equal(caption, popup.Description!.Text);
    }

    // Columns: text, count, the text shown.
    [Theory]
    [InlineData("${stages.goal.Kill}", 1, "Defeat 1 enemy")]
    [InlineData("${stages.goal.EarnArtifact}", 1, "Find 1 artifact")]
    [InlineData("${stages.goal.EarnItem}", 2, "Collect 2 items")]
    [InlineData("${stages.goal.Level}", 1, "Gain 1 level")]
    [InlineData("${stages.progress.Kill}", 1, "Defeat 1 more enemy")]
    [InlineData("${stages.progress.Kill}", 0, "Defeat 0 more enemies")]
    [InlineData("${stages.progress.EarnArtifact}", 1, "Find 1 more artifact")]
    [InlineData("${stages.progress.EarnItem}", 1, "Collect 1 more item")]
    [InlineData("${stages.progress.Level}", 1, "Gain 1 more level")]
    [InlineData("${stages.progress.Level}", 9, "Gain 9 more levels")]
    [InlineData("${itemIngame.gem.acquired}", 1, "+1 gem")]
    [InlineData("${itemIngame.gem.acquired}", 4, "+4 gems")]
    [InlineData("${itemIngame.expPotion.acquired}", 1, "+1 wisdom potion")]
    [InlineData("${dailyquest.popup.refresh.questticket.confirm}", 1, "Use 1 quest ticket?")]
    [InlineData("${dailyquest.popup.refresh.questticket.confirm}", 2, "Use 2 quest tickets?")]
    public void CountedTextsTakeTheFormOfTheirCount(string key, int count, string shown) =>
        Assert.Equal(shown, TextTranslation.TryTranslation(key, count));
}
