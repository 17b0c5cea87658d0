using Ondravel.Autoplay.Tests;
using Ondravel.Game.Testing;

namespace Ondravel.Autoplay.Quests.Tests;

/// <summary>The second part of <see cref="DailyQuestPlays"/>, played in this process beside the autoplay tests.</summary>
[Collection(GameStatics.Name)]
public sealed class DailyQuestPlayTests
{
    public static TheoryData<string> SecondPart => DailyQuestPlays.Part(2);

    [Theory]
    [MemberData(nameof(SecondPart))]
    public void TheQuestIsDoneByPlayingForIt(string quest) => DailyQuestPlays.Play(quest);
}
