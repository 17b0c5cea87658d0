/*
 * Draws one character's cell and reports presses of its information button. Reset binds the cell
 * to an item and must come first, since the other updates read the stored item or do nothing
 * without one. It sets the grade visuals through UpdatePlatform, overrides them for a character
 * the account does not own, and ends with the new badge. Selection, the chosen-for-play mark and
 * the platform height are separate calls that Reset leaves untouched. Widgets are optional and are
 * checked before use.
 */
using System.Globalization;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Core.Managers.Upgradable;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// One character of the character page's carousel: its picture on a platform (raised while centred), its level,
/// experience bar and stars, the lock and dimming of a character not owned, the new badge, and the mark of the
/// character chosen for play.
/// </summary>
public sealed class UICharacterUpgradeItem : UIUpgradableItem
{
    /// <summary>
    /// Local height of the picture at rest; SetPlatformNormalizedY adds up to heightMaxAmplitude,
    /// so it moves between 87.5 and 117.5.
    /// </summary>
    public const float originalY = 87.5f;
    public const float heightMaxAmplitude = 30f;

    public CanvasGroup? ItemCanvasGroup;
    public Image? Portrait;
    public Image? PlayerMark;
    public ImageSpriteAnimator? PlayerMarkAnim;
    public RectTransform? ItemRootTransform;
    public Entity? PlatformNormal;
    public Entity? PlatformMaxGrade;
    public Label? LevelLabel;
    public Entity?[] LockedDim = [];
    public Image? LockedDimCharacter;
    public Entity? BadgeNew;
    public Image? GradeStar;
    public Image? GradeMaxStar;

    /// <summary>The information button was pressed; <see cref="Reset"/> drops every handler.</summary>
    public event Action<UpgradableCharacter>? OnClickInformation;

    /// <summary>
    /// None when the cell holds nothing or an item of another kind.
    /// </summary>
    public UpgradableCharacter? Data => data as UpgradableCharacter;

    /// <summary>
    /// The mark's image holds this state itself, so a cell without a live PlayerMark reports false
    /// even after SetToPlayer(true).
    /// </summary>
    public bool IsSetToPlayer => PlayerMark.IsAlive() && PlayerMark.Enabled;

    public override void Reset(IUpgradableUiItem source)
    {
        // A cell can be bound again to another character, so handlers of the earlier binding are
        // dropped. Subscribe after calling Reset, not before.
        OnClickInformation = null;
        data = source;
        if (Thumbnail.IsAlive())
            Thumbnail.Sprite = source.GetThumbnail();
        if (Portrait.IsAlive() && source is UpgradableCharacter character)
            Portrait.Sprite = character.GetPortrait();
        // Runs before the ownership check because it turns a star on by grade, and the branch for
        // a character not owned must then turn both off.
        UpdatePlatform();
        // The cast keeps the fraction: 30 of 120 gives 0.25. A MaxExp of 0 counts as a full bar
        // and avoids the division.
        if (ExpSlider.IsAlive())
            ExpSlider.SetValueWithoutNotify(source.MaxExp > 0 ? (float)source.Exp / source.MaxExp : 1f);

        // With no signed-in user the lookup gives null, so the character counts as not owned.
        bool owned = AccountManager.CurrentUser?.GetCharacterData(source.Id) is not null;
        if (!owned)
        {
            if (ExpSlider.IsAlive())
                ExpSlider.Entity.SetActive(false);
            if (Locked.IsAlive())
                Locked.SetActive(true);
            if (GradeStar.IsAlive())
                GradeStar.Enabled = false;
            if (GradeMaxStar.IsAlive())
                GradeMaxStar.Enabled = false;
        }
        else
        {
            // At the top grade there is no next grade to fill towards, so the bar is hidden.
            if (ExpSlider.IsAlive())
                ExpSlider.Entity.SetActive(source.Grade != source.MaxGrade);
            if (Locked.IsAlive())
                Locked.SetActive(false);
        }
        foreach (Entity? dim in LockedDim)
        {
            if (dim.IsAlive())
                dim.SetActive(!owned);
        }
        // Copies the sprite already assigned to Thumbnail above, so the dimmed overlay has the
        // same outline as the picture.
        if (LockedDimCharacter.IsAlive() && Thumbnail.IsAlive())
            LockedDimCharacter.Sprite = Thumbnail.Sprite;
        UpdateBadgeNew();
    }

    public void UpdatePlatform()
    {
        if (data is null)
            return;
        // The top grade is tested before grade 0, so the blank texts below apply to a grade 0 that
        // is not also the maximum.
        bool max = data.Grade == data.MaxGrade;
        if (GradeStar.IsAlive())
            GradeStar.Enabled = !max;
        if (GradeMaxStar.IsAlive())
            GradeMaxStar.Enabled = max;
        if (max)
        {
            SetText(LevelLabel, TextTranslation.TryTranslation("${character.levelMax.label}"));
            SetText(LevelText, TextTranslation.TryTranslation("${character.gradeMax}", data.Grade));
        }
        else if (data.Grade != 0)
        {
            SetText(LevelLabel, TextTranslation.TryTranslation("${character.level.label}"));
            SetText(LevelText, TextTranslation.TryTranslation("${character.grade}", data.Grade));
        }
        else
        {
            SetText(LevelLabel, "");
            SetText(LevelText, "");
        }
        if (PlatformNormal.IsAlive())
        {
            PlatformNormal.SetActive(!max);
            if (PlatformMaxGrade.IsAlive())
                PlatformMaxGrade.SetActive(max);
        }
    }

    public void UpdateBadgeNew()
    {
        // The unlock manager keys characters by text, so the id goes through IdText here just as
        // it does when OnClickInfo clears the mark.
        if (BadgeNew.IsAlive() && data is not null)
            BadgeNew.SetActive(ContentUnlockManager.Instance.IsNewCharacter(IdText(data.Id)));
    }

    /// <summary>Marks (or unmarks) the character chosen for play; its cell is drawn a little transparent.</summary>
    public void SetToPlayer(bool flag)
    {
        if (PlayerMark.IsAlive())
            PlayerMark.Enabled = flag;
        if (PlayerMarkAnim.IsAlive())
        {
            if (flag)
            {
                // The opposite trigger is reset first, so one still waiting from an earlier call
                // can't play after this one and undo it.
                PlayerMarkAnim.ResetTrigger("Init");
                PlayerMarkAnim.SetTrigger("Selected");
            }
            else
            {
                PlayerMarkAnim.ResetTrigger("Selected");
                PlayerMarkAnim.SetTrigger("Init");
            }
        }
        if (ItemCanvasGroup.IsAlive())
            ItemCanvasGroup.Alpha = flag ? 0.7f : 1f;
    }

    /// <summary>0 lowers the picture onto its platform, 1 raises it by <see cref="heightMaxAmplitude"/>.</summary>
    public void SetPlatformNormalizedY(float value)
    {
        if (!ItemRootTransform.IsAlive())
            return;
        // Values outside 0 to 1 are held at the ends. For 0.5 the height is 87.5 + 30 * 0.5 =
        // 102.5; X is kept and Z is set to 0.
        float v = Math.Clamp(value, 0f, 1f);
        Vector3 position = ItemRootTransform.LocalPosition;
        ItemRootTransform.LocalPosition = new Vector3(position.X, originalY + heightMaxAmplitude * v, 0f);
    }

    public void SetSelected(bool value)
    {
        if (SelectedMarker.IsAlive())
            SelectedMarker.Entity.SetActive(value);
    }

    /// <summary>Opening a character's information clears its new mark, and tells the other badges so.</summary>
    public void OnClickInfo()
    {
        if (BadgeNew.IsAlive())
            BadgeNew.SetActive(false);
        if (data is null)
            return;
        string id = IdText(data.Id);
        // The mark is cleared in the manager before the message goes out, so a badge that asks the
        // manager again on receiving it finds the new state.
        ContentUnlockManager.Instance.ClearNewCharacter(id);
        UIMessageManager.Instance.Send(UIMessageKey.NewContentClearCharacter, id);
        // The event carries an UpgradableCharacter, so an item of another kind still clears its
        // mark but raises nothing.
        if (Data is { } character)
            OnClickInformation?.Invoke(character);
    }

    /// <summary>
    /// The invariant culture gives the same text under any device language, which a lookup key
    /// needs.
    /// </summary>
    private static string IdText(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label.IsAlive())
            label.Text = text;
    }
}
