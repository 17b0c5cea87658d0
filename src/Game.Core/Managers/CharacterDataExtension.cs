using GameData;

namespace Ondravel.Game.Core.Managers;

/// <summary>Level questions about one owned character, answered from the shared level ladder.</summary>
public static class CharacterDataExtension
{
    /// <summary>True for no record; otherwise whether the character stands at the ladder's last level.</summary>
    public static bool IsMaxLevel(this CharacterData? target) =>
        target is null || CharacterDataManager.Instance.IsMaxLevel(target.Level);

    /// <summary>The total experience at which the next level is reached; 0 for no record and at the last level.</summary>
    public static int GetRequiredExp(this CharacterData? target) =>
        target is null ? 0 : CharacterDataManager.Instance.GetMaxExpOnCurrentLevel(target.Level + 1);

    /// <summary>
    /// The experience gained within the current level, for an experience bar; equal to
    /// <see cref="GetLevelMaxExp"/> at the last level (a full bar) and 0 for no record.
    /// </summary>
    public static int GetLevelExp(this CharacterData? target) =>
        target is null ? 0 : CharacterDataManager.Instance.GetLevelExpProgress(target.Level, target.Exp).Exp;

    /// <summary>The experience the current level spans, never below 1 so a bar can divide by it.</summary>
    public static int GetLevelMaxExp(this CharacterData? target) =>
        target is null ? 1 : CharacterDataManager.Instance.GetLevelExpProgress(target.Level, target.Exp).MaxExp;
}
