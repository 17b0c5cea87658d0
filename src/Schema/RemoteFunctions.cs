namespace Ondravel.Schema;

/// <summary>
/// The game server's remote functions by the response each answers with. The client picks the function of a call
/// from the response type it expects, and the server's handlers take their names from here, so the two cannot
/// drift apart; the server's function table holds a handler for every entry.
/// </summary>
public static class RemoteFunctions
{
    private static readonly Dictionary<Type, string> s_byResponse = new()
    {
        [typeof(BuyProductResponse)] = "buyProduct",
        [typeof(EnterPlayResponse)] = "enterPlay",
        [typeof(GetDailyQuestResponse)] = "getDailyQuest",
        [typeof(GetFixedTermDailyRewardResponse)] = "getFixedTermDailyReward",
        [typeof(GetRankingAttendanceResponse)] = "getRankingAttendance",
        [typeof(GetRankingRewardResponse)] = "getRankingReward",
        [typeof(LoginResponse)] = "login",
        [typeof(SaveAfterPlayResponse)] = "saveAfterPlay",
        [typeof(SetMasteryResponse)] = "setMastery",
        [typeof(SetNicknameResponse)] = "setNickname",
        [typeof(UpgradeAbilityResponse)] = "upgradeAbility",
        [typeof(UpgradeArtifactResponse)] = "upgradeArtifact",
        [typeof(UpgradeCharacterResponse)] = "upgradeCharacter",
        [typeof(RerollResponse)] = "reroll",
        [typeof(MultiplyRewardResponse)] = "multiplyReward",
        [typeof(GetAttendanceRewardResponse)] = "getAttendanceReward",
    };

    /// <summary>Every remote function's name by its response type.</summary>
    public static IReadOnlyDictionary<Type, string> ByResponse => s_byResponse;

    /// <summary>The remote function that answers with <paramref name="responseType"/>, or none.</summary>
    public static string? Find(Type responseType) => s_byResponse.GetValueOrDefault(responseType);

    /// <summary>The remote function that answers with <paramref name="responseType"/>; a type without one is a fault of the caller.</summary>
    public static string NameOf(Type responseType) =>
        Find(responseType) ?? throw new ArgumentException(responseType + " is the response of no remote function.", nameof(responseType));
}
