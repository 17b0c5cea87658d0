/*
 * Draws one day of the attendance calendar and plays the check mark when that day is claimed. Set
 * fills the cell from a reward list, of which it draws just the first entry. On a claim,
 * SetCheckMarkAnim stores a callback and switches the animated mark on, and OnAnimEnd later runs
 * that callback, so the claim goes on only after the animation has ended.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>One day cell of the attendance calendar: the day, its first reward, and the check marks.</summary>
public sealed class UIPPageAttendanceSlot : Component
{
    public Label? Day { get; set; }
    public Image? Image { get; set; }
    public Label? Amount { get; set; }
    public Entity? CheckMark { get; set; }

    /// <summary>The check mark that plays on today's cell; its end calls <see cref="OnAnimEnd"/>.</summary>
    public Entity? CheckMarkAnim { get; set; }

    public Entity? TodayBorder { get; set; }

    private Action? _callback;

    /// <summary>
    /// The day is written as given, so callers pass it counted from 1. With an empty reward list
    /// the day and marks are still updated, while the image and amount keep what they showed
    /// before.
    /// </summary>
    public void Set(int day, IReadOnlyList<Reward> rewards, bool isChecked, bool isToday)
    {
        if (Day is not null)
            Day.Text = day.ToString(CultureInfo.InvariantCulture);
        CheckMark?.SetActive(isChecked);
        TodayBorder?.SetActive(isToday);
        if (rewards.Count == 0)
            return;
        Reward reward = rewards[0];
        switch (reward.RewardType)
        {
            case RewardType.Enumeration.Currency:
                if (Image is not null)
                    Image.Sprite = UIResource.Instance.GetCurrencyIcon(reward.RewardParameter1);
                if (Amount is not null)
                    Amount.Text = "x " + reward.RewardParameter2.ToString("N0", CultureInfo.InvariantCulture);
                break;
            case RewardType.Enumeration.Artifactbox:
                SetBoxImage(reward.RewardParameter1);
                if (Amount is not null)
                    Amount.Text = "x 1";
                break;
            default:
                Log.Error("Unhandled reward type");
                break;
        }
    }

    private void SetBoxImage(string boxId)
    {
        if (Image is null)
            return;
        ISpriteSource?[] boxes = UIResource.Instance.ArtifactBox;
        ArtifactBoxInfo? box = ArtifactDataManager.Instance.GetArtifactBoxInfo(boxId);
        if (box is null)
        {
            // A box id without an entry falls back to the first box picture.
            if (boxes.Length > 0)
                Image.Sprite = boxes[0];
        }
        else if (int.TryParse(box.ResourcePath, NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) && k >= 1 && k <= boxes.Length)
        {
            // The path holds a number counted from 1, so "3" picks boxes[2]. Text that is not a
            // number, or one outside 1 to the array length, leaves the picture unchanged.
            Image.Sprite = boxes[k - 1];
        }
    }

    public void SetCheckMarkAnim(Action callbackOnAnimEnd)
    {
        _callback = callbackOnAnimEnd;
        CheckMarkAnim?.SetActive(true);
    }

    /// <summary>The end of the check-mark animation.</summary>
    public void OnAnimEnd(string param)
    {
        _ = param;
        Action? run = _callback;
        // Cleared before the call, so a repeated end event does nothing and a callback stored
        // during the call is not wiped.
        _callback = null;
        run?.Invoke();
    }
}
