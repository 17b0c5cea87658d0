using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>The benefits that merely owning an artifact grants, stepped grade by grade; it opens on the current grade.</summary>
public sealed class UIPPopupArtifactOwnBenefit : Component
{
    public Button? StatSelectorPrev;
    public Button? StatSelectorNext;
    public Label? NextStatTitle;
    public Label? NextStatBenefit;
    public UIPListAbilityInfo? ListOwnProgress;

    private UIArtifactContext? context;
    private ArtifactGeneral? artifact;
    private int adjustShownStatLevel;

    public void Show(UIArtifactContext data)
    {
        ArgumentNullException.ThrowIfNull(data);
        context = data;
        artifact = ArtifactDataManager.Instance.GetArtifactGeneral(data.Id);
        adjustShownStatLevel = -1;
        Refresh();
        Entity.SetActive(true);
    }

    public void OnClickPrevStat()
    {
        adjustShownStatLevel--;
        Refresh();
    }

    public void OnClickNextStat()
    {
        adjustShownStatLevel++;
        Refresh();
    }

    private void Refresh()
    {
        if (context is null)
            return;
        int shown = context.Grade + adjustShownStatLevel;
        int maxGrade = ArtifactGradeTexts.MaxGrade(artifact);
        bool current = adjustShownStatLevel == -1 && context.Grade >= 0;
        if (NextStatTitle.IsAlive())
            NextStatTitle.Text = ArtifactGradeTexts.Title(current, shown, maxGrade);
        if (NextStatBenefit.IsAlive())
            NextStatBenefit.Text = ArtifactGradeTexts.Benefits(ArtifactDataManager.Instance.GetOwnBenefitAsReward(context.Id, shown + 1));
        if (ListOwnProgress.IsAlive() && artifact is not null)
            ListOwnProgress.RefreshOwn(artifact, shown, maxGrade, true, current);
        if (StatSelectorPrev.IsAlive())
            StatSelectorPrev.Interactable = context.Grade > 0 ? shown > 0 : shown >= 0;
        if (StatSelectorNext.IsAlive())
            StatSelectorNext.Interactable = shown < Math.Max(context.Grade, maxGrade);
    }
}
