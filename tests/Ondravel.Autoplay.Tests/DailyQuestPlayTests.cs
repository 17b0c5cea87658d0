using Ondravel.Game.Testing;

namespace Ondravel.Autoplay.Tests;

/// <summary>The first part of <see cref="DailyQuestPlays"/>, and the check that the table holds every shipped quest once.</summary>
[Collection(GameStatics.Name)]
public sealed class DailyQuestPlayTests
{
    public static TheoryData<string> FirstPart => DailyQuestPlays.Part(1);

    [Fact]
    public void EveryShippedQuestIsPlayedByOneOfTheTwoProjects()
    {
        var rules = new Backend.Rules.GameRules(Backend.Rules.GameTables.Load(Backend.Storage.BackendStorage.DefaultFolder));
        Assert.Equal(rules.Quests.Keys.Order(StringComparer.Ordinal), DailyQuestPlays.All.Select(p => p.Quest).Order(StringComparer.Ordinal));
        Assert.All(DailyQuestPlays.All, p => Assert.InRange(p.Part, 1, 2));
    }

    [Theory]
    [MemberData(nameof(FirstPart))]
    public void TheQuestIsDoneByPlayingForIt(string quest) => DailyQuestPlays.Play(quest);
}
