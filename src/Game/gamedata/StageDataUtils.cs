using GameData;

/// <summary>Questions about one stage record: is it its world's endless stage, does a score reach its goal.</summary>
public static class StageDataUtils
{
    /// <summary>Whether the stage is its world's endless stage; false for none and for a stage whose world is gone.</summary>
    public static bool IsInfiniteStage(StageData? stage) =>
        stage is not null && StageManager.Instance.GetWorldById(stage.WorldId) is { } world && world.InfiniteStageId == stage.Id;

    /// <summary>1 when the score reaches the stage's goal, else 0.</summary>
    public static int GetRankByScore(StageData? stage, int score) => stage is not null && score >= stage.GoalValue ? 1 : 0;
}
