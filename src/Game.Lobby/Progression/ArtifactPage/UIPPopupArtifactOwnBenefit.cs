/*
 * Steps through an artifact's own benefits by means of one offset, _adjustShownStatLevel, added to
 * the artifact's grade. Show resets the offset, the two arrow handlers move it by one, and Refresh
 * redraws the texts, the list and the arrows from it.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Progression.ArtifactPage;

/// <summary>The benefits that merely owning an artifact grants, stepped grade by grade; it opens on the current grade.</summary>
public sealed class UIPPopupArtifactOwnBenefit : Component
{
    public Button? StatSelectorPrev;
    public Button? StatSelectorNext;
    public Label? NextStatTitle;
    public Label? NextStatBenefit;
    public UIPListAbilityInfo? ListOwnProgress;

    private UIArtifactContext? _context;
    private ArtifactGeneral? _artifact;
    private int _adjustShownStatLevel;

    public void Show(UIArtifactContext data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _context = data;
        _artifact = ArtifactDataManager.Instance.GetArtifactGeneral(data.Id);
        _adjustShownStatLevel = -1;
        Refresh();
        Entity.SetActive(true);
    }

    public void OnClickPrevStat()
    {
        _adjustShownStatLevel--;
        Refresh();
    }

    public void OnClickNextStat()
    {
        _adjustShownStatLevel++;
        Refresh();
    }

    private void Refresh()
    {
        if (_context is null)
            return;
        // The benefits shown are those of grade shown + 1, which is why the offset starts at -1:
        // at grade 3, shown is 2 and the text is for grade 3; one step on, it is for grade 4.
        int shown = _context.Grade + _adjustShownStatLevel;
        int maxGrade = ArtifactGradeTexts.MaxGrade(_artifact);
        bool current = _adjustShownStatLevel == -1 && _context.Grade >= 0;
        if (NextStatTitle.IsAlive())
            NextStatTitle.Text = ArtifactGradeTexts.Title(current, shown, maxGrade);
        if (NextStatBenefit.IsAlive())
            NextStatBenefit.Text = ArtifactGradeTexts.Benefits(ArtifactDataManager.Instance.GetOwnBenefitAsReward(_context.Id, shown + 1));
        if (ListOwnProgress.IsAlive() && _artifact is not null)
            ListOwnProgress.RefreshOwn(_artifact, shown, maxGrade, true, current);
        // From grade 3, stepping back ends at shown 0, the benefits of grade 1. At grade 0 the
        // popup opens at shown -1, so Prev is enabled only after a step forward.
        if (StatSelectorPrev.IsAlive())
            StatSelectorPrev.Interactable = _context.Grade > 0 ? shown > 0 : shown >= 0;
        if (StatSelectorNext.IsAlive())
            StatSelectorNext.Interactable = shown < Math.Max(_context.Grade, maxGrade);
    }
}
