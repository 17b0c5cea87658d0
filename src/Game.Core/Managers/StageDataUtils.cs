using System.Globalization;
using GameData;

namespace Ondravel.Game.Core.Managers;

/// <summary>Questions about one stage record: is it its world's endless stage, does a score reach its goal, what is its goal text.</summary>
public static class StageDataUtils
{
    /// <summary>Whether the stage is its world's endless stage; false for none and for a stage whose world is gone.</summary>
    public static bool IsInfiniteStage(StageData? stage) =>
        stage is not null && StageManager.Instance.GetWorldById(stage.WorldId) is { } world && world.InfiniteStageId == stage.Id;

    /// <summary>1 when the score reaches the stage's goal, else 0.</summary>
    public static int GetRankByScore(StageData? stage, int score) => stage is not null && score >= stage.GoalValue ? 1 : 0;

    /// <summary>
    /// The stage's goal, translated: "${stages.goal.Kill}" and its kin (the goal type's member name) with the goal
    /// value as argument, a survival goal's value as a readable duration; coloured with "${color.stage.goal}" on
    /// request. A goal of 0 or less is an endless stage's "${stages.goal.Survive.infinite}", whatever its type.
    /// </summary>
    public static string GetGoalText(StageData? stage, bool colorize)
    {
        if (stage is null)
            return "";
        if (stage.GoalValue < 1)
            return TextTranslation.TryTranslation("${stages.goal.Survive.infinite}");
        string format = colorize ? "${{color.stage.goal}}${{stages.goal.{0}}}</color>" : "${{stages.goal.{0}}}";
        string text = string.Format(CultureInfo.InvariantCulture, format, stage.GoalType);
        object argument = stage.GoalType == StageData.Types.GoalType.Survive
            ? TimeString.FormatTimeReadable(TimeSpan.FromSeconds(stage.GoalValue), 4)
            : stage.GoalValue;
        return TextTranslation.TryTranslation(text, argument);
    }
}
