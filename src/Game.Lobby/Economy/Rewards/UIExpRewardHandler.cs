using System.Collections;
using System.Globalization;
using Ondravel.Engine;
using Ondravel.Engine.Tweens;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// The overlay's display of experience gains, the account's and the characters': each gain shows its level and a
/// bar that fills from the old to the new experience through every level gained (about a second in all, however
/// many), with the level-up effect for a character, until the player confirms. Gains queue as the account changes,
/// also while one is showing; <see cref="IsAllConfirmed"/> tells the overlay's reward queue when none is left.
/// </summary>
public class UIExpRewardHandler : Component, IExpRewardHandler
{
    public Slider? ExpGauge;
    public Label? LevelText;
    public Entity? AccountLevel;
    public Label? AccountLevelText;
    public Entity? CharacterLevel;
    public Label? CharacterLevelText;
    public Image? CharacterImage;
    public Entity? CharacterPlatformMaxGrade;
    public Entity? fxCharacterLevelUp;
    public Label? Description;

    private readonly Queue<FakeRewardExp> _rewards = new();
    private bool _confirmed;
    private TaskHandle _sliderAnimationTask;
    private Tween _sliderTween;
    private Tween _sliderTextTween;

    // The bar animation's working values, shared with its number tween.
    private int _shownExp;
    private int _curLevelMaxExp;
    private readonly Action<float> _setGauge;
    private readonly Action<int> _setShownExp;

    public UIExpRewardHandler()
    {
        _setGauge = value =>
        {
            if (ExpGauge.IsAlive())
                ExpGauge.Value = value;
        };
        _setShownExp = value =>
        {
            _shownExp = value;
            WriteLevelText();
        };
    }

    /// <summary>True when every queued gain has been confirmed; false from a <see cref="Show"/> until then.</summary>
    public bool IsAllConfirmed { get; set; }

    /// <summary>The gains still to show, in arrival order.</summary>
    public IReadOnlyCollection<FakeRewardExp> PendingRewards => _rewards;

    /// <summary>The gain on screen, until the next one replaces it.</summary>
    public FakeRewardExp? Current { get; private set; }

    /// <summary>Whether the bar of the gain on screen is still moving.</summary>
    public bool IsAnimating => _sliderAnimationTask.IsRunning;

    public void AddReward(FakeRewardExp data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _rewards.Enqueue(data);
    }

    public void AddRewards(IEnumerable<FakeRewardExp>? data, bool showImmediate)
    {
        if (data is not null)
        {
            foreach (FakeRewardExp gain in data)
                AddReward(gain);
        }
        if (showImmediate)
            Show();
    }

    /// <summary>
    /// Starts showing the queued gains, unless it is already showing (the running display also shows what arrives
    /// meanwhile); with none queued it reports all confirmed at once.
    /// </summary>
    public void Show()
    {
        IsAllConfirmed = false;
        if (_rewards.Count > 0 && !Entity.ActiveSelf)
        {
            Entity.SetActive(true);
            StartTask(DisplayItems());
        }
        else
        {
            IsAllConfirmed = true;
        }
    }

    /// <summary>The confirm control: ends the gain on screen, its bar jumping to where it was going.</summary>
    public void OnClickConfirm()
    {
        _confirmed = true;
        if (_sliderAnimationTask.IsRunning)
            StopTask(_sliderAnimationTask);
        _sliderAnimationTask = default;
        _sliderTween.Complete();
        _sliderTween = default;
        _sliderTextTween.Complete();
        _sliderTextTween = default;
        if (fxCharacterLevelUp.IsAlive())
            fxCharacterLevelUp.SetActive(false);
    }

    public void Hide()
    {
        Entity.SetActive(false);
        IsAllConfirmed = true;
    }

    /// <summary>Shows <paramref name="data"/>'s badge and caption and starts its bar.</summary>
    public virtual void RefreshUI(FakeRewardExp data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Current = data;
        if (AccountLevel.IsAlive())
            AccountLevel.SetActive(data.rewardType == FakeRewardExp.RewardType.AccountExp);
        if (CharacterLevel.IsAlive())
            CharacterLevel.SetActive(data.rewardType == FakeRewardExp.RewardType.CharacterExp);
        switch (data.rewardType)
        {
            case FakeRewardExp.RewardType.AccountExp:
                SetText(AccountLevelText, data.FromLevel);
                _setGauge(AccountManager.GetCurrentExpRatio(data.FromLevel, data.FromExp));
                break;
            case FakeRewardExp.RewardType.CharacterExp:
                CharacterDataManager characters = CharacterDataManager.Instance;
                if (CharacterImage.IsAlive())
                    CharacterImage.Sprite = GameSprite.Load(characters.GetInfo(data.targetId)?.CharacterResourcePath);
                if (CharacterPlatformMaxGrade.IsAlive())
                    CharacterPlatformMaxGrade.SetActive(false);
                SetText(CharacterLevelText, data.FromLevel);
                _setGauge(characters.GetCurrentExpRatio(data.FromLevel, data.FromExp));
                break;
            default:
                _confirmed = true;
                break;
        }
        // The levels gained are the caption's argument: a gain within one level must not read as growing stronger.
        if (Description.IsAlive())
            Description.Text = TextTranslation.TryTranslation("${rewards.popup.description." + data.rewardType + "}", Math.Max(0, data.ToLevel - data.FromLevel));
        _sliderAnimationTask = StartTask(PlaySliderAnimation(data));
    }

    /// <summary>One step of 1 / (levels gained + 1) seconds per level passed, each filling the bar.</summary>
    public IEnumerator PlaySliderAnimation(FakeRewardExp data)
    {
        yield return null;
        _shownExp = data.FromExp;
        _curLevelMaxExp = 0;
        int gained = data.ToLevel - data.FromLevel;
        float step = 1f / (Math.Max(0, gained) + 1);
        CharacterDataManager characters = CharacterDataManager.Instance;
        for (int i = 0; i <= gained; i++)
        {
            int level = data.FromLevel + i;
            _sliderTween.Complete();
            _sliderTextTween.Complete();
            float target = 0f;
            switch (data.rewardType)
            {
                case FakeRewardExp.RewardType.CharacterExp:
                    if (i > 0 && fxCharacterLevelUp.IsAlive())
                    {
                        fxCharacterLevelUp.SetActive(false);
                        fxCharacterLevelUp.SetActive(true);
                    }
                    if (characters.IsMaxLevel(level))
                    {
                        target = 1f;
                        if (CharacterPlatformMaxGrade.IsAlive())
                            CharacterPlatformMaxGrade.SetActive(true);
                        _setGauge(1f);
                    }
                    else
                    {
                        target = Math.Min(1f, characters.GetCurrentExpRatio(level, data.ToExp));
                        _curLevelMaxExp = characters.GetMaxExpOnCurrentLevel(level + 1);
                    }
                    SetText(CharacterLevelText, level);
                    break;
                case FakeRewardExp.RewardType.AccountExp:
                    if (AccountManager.GetAccountLevelInfo(level + 1) is not null)
                    {
                        target = Math.Min(1f, AccountManager.GetCurrentExpRatio(level, data.ToExp));
                        _curLevelMaxExp = AccountManager.GetMaxExp(level + 1);
                    }
                    else
                    {
                        target = 1f;
                        _setGauge(1f);
                    }
                    SetText(AccountLevelText, level);
                    break;
            }
            WriteLevelText();
            TweenRunner tweens = TweenRunner.Shared;
            float from = ExpGauge.IsAlive() ? ExpGauge.Value : 0f;
            _sliderTween = tweens.To(_setGauge, from, target, step).SetTarget(this);
            _sliderTextTween = tweens.To(_setShownExp, _shownExp, Math.Min(_curLevelMaxExp, data.ToExp), step).SetTarget(this);
            yield return new WaitForSeconds(step);
            if (i < gained)
                _setGauge(0f);
        }
        _sliderTween = default;
        _sliderTextTween = default;
        _sliderAnimationTask = default;
    }

    private IEnumerator DisplayItems()
    {
        while (_rewards.Count > 0)
        {
            RefreshUI(_rewards.Dequeue());
            while (!_confirmed)
                yield return null;
            _confirmed = false;
        }
        Hide();
    }

    private void WriteLevelText()
    {
        if (LevelText.IsAlive())
            LevelText.Text = _shownExp.ToString(CultureInfo.InvariantCulture) + " / " + _curLevelMaxExp.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetText(Label? label, int value)
    {
        if (label.IsAlive())
            label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
