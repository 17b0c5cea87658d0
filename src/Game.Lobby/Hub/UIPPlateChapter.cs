using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// One stage plate of the story page: its title with world and stage numbers, the description (in full with the
/// goal on the playable stage), the start button with its three faces and the stage's currency clear rewards.
/// </summary>
public sealed class UIPPlateChapter : Component
{
    /// <summary>One reward slot of the plate.</summary>
    public sealed class RewardInfo
    {
        public Entity? Root { get; set; }
        public CanvasGroup? Group { get; set; }
        public Image? Icon { get; set; }
        public Label? Amount { get; set; }
    }

    public Label? Title { get; set; }
    public Label? Description { get; set; }
    public RewardInfo[] RewardInfos { get; set; } = [];
    public Button? Button { get; set; }
    public Entity? NormalBtn { get; set; }
    public Entity? ClearedBtn { get; set; }
    public Entity? LockedBtn { get; set; }

    public StageData? TargetStage { get; private set; }

    public void Set(int worldIndex, int stageIndex, StageData stage, bool isCleared, bool isPlaying)
    {
        TargetStage = stage;
        if (Title is not null)
        {
            Title.Text = string.Format(CultureInfo.InvariantCulture, "{0}-{1}. {2}", worldIndex + 1, stageIndex + 1,
                TextTranslation.TryTranslation(stage.Name));
        }
        if (Description is not null)
        {
            Description.Entity.SetActive(true);
            Description.Text = isPlaying ? GetFullDescription(stage) : GetDescription(stage);
        }
        SetStartButtons(isCleared, isPlaying);
        SetClearRewards(stage, isCleared);
    }

    public void SetActive(bool value) => Entity.SetActive(value);

    /// <summary>The dimmed description of a stage that is not the playable one.</summary>
    public static string GetDescription(StageData stage) =>
        TextTranslation.TryTranslation("${color.ui.main04}") + TextTranslation.TryTranslation(stage.Description) + "</color>";

    public static string GetFullDescription(StageData stage) =>
        TextTranslation.TryTranslation(stage.Description) + "\n" + StageDataUtils.GetGoalText(stage, colorize: true);

    /// <summary>Only the playable stage can be started; a cleared one that is not current shows its cleared face.</summary>
    public void SetStartButtons(bool isCleared, bool isPlaying)
    {
        if (Button is not null)
            Button.Interactable = isPlaying;
        NormalBtn?.SetActive(isPlaying);
        ClearedBtn?.SetActive(!isPlaying && isCleared);
        LockedBtn?.SetActive(!isPlaying && !isCleared);
    }

    public void SetClearRewards(StageData stage, bool isCleared)
    {
        int slot = 0;
        foreach (Reward reward in stage.StageClearRewards)
        {
            if (reward.RewardType != RewardType.Enumeration.Currency || slot >= RewardInfos.Length)
                continue;
            RewardInfo info = RewardInfos[slot++];
            info.Root?.SetActive(true);
            if (info.Icon is not null)
                info.Icon.Sprite = UIResource.Instance.GetCurrencyIcon(reward.RewardParameter1);
            if (info.Amount is not null)
                info.Amount.Text = reward.RewardParameter2.ToString("N0", CultureInfo.InvariantCulture);
            if (info.Group is not null)
                info.Group.Alpha = isCleared ? 0.4f : 1f;
        }
        for (; slot < RewardInfos.Length; slot++)
            RewardInfos[slot].Root?.SetActive(false);
    }
}
