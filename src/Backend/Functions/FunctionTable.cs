/*
 * Gathers the request handlers into one list, so a new handler class is returned by All only once
 * it is added there.
 */
namespace Ondravel.Backend.Functions;

/// <summary>The sixteen remote functions the server answers.</summary>
internal static class FunctionTable
{
    /// <summary>
    /// Each call constructs new handler instances, so a caller that needs the same objects again
    /// must keep the result.
    /// </summary>
    public static IEnumerable<IFunctionHandler> All() =>
    [
        new LoginFunction(),
        new EnterPlayFunction(),
        new SaveAfterPlayFunction(),
        new MultiplyRewardFunction(),
        new RerollFunction(),
        new UpgradeAbilityFunction(),
        new UpgradeArtifactFunction(),
        new UpgradeCharacterFunction(),
        new SetMasteryFunction(),
        new SetNicknameFunction(),
        new GetDailyQuestFunction(),
        new GetAttendanceRewardFunction(),
        new GetFixedTermDailyRewardFunction(),
        new BuyProductFunction(),
        new GetRankingAttendanceFunction(),
        new GetRankingRewardFunction(),
    ];
}
