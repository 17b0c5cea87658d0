using System.Collections;
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Tweens;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Core.RunState;
using CurrencyType = GameData.Wallet.Types.CurrencyType;

namespace Ondravel.Game.Battle.UI;

/// <summary>The results page once the server has answered: the counts, the multiplier offer, and the way back to the lobby.</summary>
public sealed partial class UIPPageMissionCleared
{
    public const string DoubleRewardPlacement = "DoubleReward";

    /// <summary>Seconds the page takes to fade in.</summary>
    public const float FadeSeconds = 1f;

    private TaskHandle? _leaving;

    /// <summary>The run's rewards as credited: the report's answer, replaced by the multiplied ones once granted.</summary>
    private IReadOnlyList<Reward> _runRewards = [];

    /// <summary>The run's rewards the popups show when the page is left.</summary>
    public IReadOnlyList<Reward> RunRewards => _runRewards;

    /// <summary>Whether leaving has started its task (it starts once, however often the button is pressed).</summary>
    public bool IsLeaving => _leaving is not null;

    public void Show(SaveAfterPlayResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        IsShown = true;
        foreach (UINumberCounter? counter in Counters())
        {
            if (counter is not null)
                counter.Enabled = true;
        }
        Wallet? wallet = response.Wallet;
        ResultGem?.To(Amount(wallet, CurrencyType.Cash) - beforeGem, null, _plusFormat);
        ResultPointCount?.To(Amount(wallet, CurrencyType.Coin) - beforePoint, null, _plusFormat);
        ResultPotion?.To(Amount(wallet, CurrencyType.ExpPotion) - beforePotion, null, _plusFormat);

        StageData? stage = StageManager.Instance.GetStageById(currentGameAreadId);
        if (StageDataUtils.IsInfiniteStage(stage))
        {
            SetText(ResultScore, TextTranslation.TryTranslation("${stages.result.score.infinite}", response.Score.ToString(CultureInfo.InvariantCulture)));
            SetText(MissionText, TextTranslation.TryTranslation("${stages.result.mission.cleared}"));
            MissionClearedDescText?.Entity.SetActive(false);
        }
        else
        {
            bool cleared = StageManager.Instance.IsStageCleared(currentGameAreadId);
            SetText(MissionText, TextTranslation.TryTranslation(cleared ? "${stages.result.mission.cleared}" : "${stages.result.mission.failed}"));
            MissionClearedDescText?.Entity.SetActive(cleared);
        }
        int exp = response.NewCharacter is { } character ? character.Exp - (beforeCharacter?.Exp ?? 0) : 0;
        ResultExpPoint?.To(exp, null, _plusFormat);

        if (Root is not null)
        {
            Root.BlocksRaycasts = true;
            Root.Fade(1f, FadeSeconds).SetUnscaled().OnComplete(() =>
            {
                if (ToNextScene.IsAlive())
                    ToNextScene!.Interactable = true;
            });
        }

        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        playBonusCoinMultiplier = unlocks.GetPlayBonusCoinScale();
        PointBonusBubble?.SetActive(playBonusCoinMultiplier > 1f);
        SetText(PointBonusBubbleText, string.Format(CultureInfo.InvariantCulture, "x{0:0.#}", playBonusCoinMultiplier));
        playBonusExpMultiplier = unlocks.GetPlayBonusExpScale();
        ExpBonusBubble?.SetActive(playBonusExpMultiplier > 1f);
        SetText(ExpBonusBubbleText, string.Format(CultureInfo.InvariantCulture, "x{0:0.#}", playBonusExpMultiplier));
        SetRewardMultiplier(response.PlayCount);
    }

    /// <summary>
    /// The multiplier offer: none below the minimum coins gained or play time; the special factor, drawn larger and
    /// with the gradient, when the play count is a multiple of the special count (a special count of 0 or less is
    /// never special, as the server reads it too).
    /// </summary>
    public void SetRewardMultiplier(int playCount)
    {
        ConstantValueManager constants = ConstantValueManager.Instance;
        int minPlayTime = constants.GetAsInt("multiplyRewardMinPlayTime");
        int minGold = constants.GetAsInt("multiplyRewardMinGold");
        int specialCount = constants.GetAsInt("multiplyRewardSpecialCount");
        rewardMultiplier = 0;
        int gained = (AccountManager.CurrentUser?.GetCurrency(CurrencyType.Coin) ?? 0) - beforePoint;
        if (gained < minGold || Z_Database.Game_DeathTime < minPlayTime)
            return;
        bool special = IsSpecial(playCount, specialCount);
        rewardMultiplier = constants.GetAsInt(special ? "multiplyRewardFactor2" : "multiplyRewardFactor1");
        DoubleRewardButton?.Entity.SetActive(true);
        if (DoubleRewardBackground is not null)
            DoubleRewardBackground.Enabled = true;
        SetText(DoubleRewardText, special
            ? string.Format(CultureInfo.InvariantCulture, "{0}{1}x{2}", "<size=36>", rewardMultiplier, "</size>")
            : string.Format(CultureInfo.InvariantCulture, "{0}{1}x{2}", "", rewardMultiplier, ""));
        if (UIFxGradient is not null)
            UIFxGradient.Enabled = special;
        bool adFree = ContentUnlockManager.Instance.HasAdFree();
        DoubleRewardAd?.SetActive(!adFree);
        DoubleRewardAdFree?.SetActive(adFree);
    }

    /// <summary>Whether a play count earns the special multiplier.</summary>
    public static bool IsSpecial(int playCount, int specialCount) => specialCount > 0 && playCount % specialCount == 0;

    /// <summary>With the ad removal the multiplier is asked for at once; otherwise after a rewarded video that closed rewarded.</summary>
    public void OnDoubleReward()
    {
        if (rewardMultiplier <= 0 || IsMultiplierGranted)
            return;
        if (ContentUnlockManager.Instance.HasAdFree())
        {
            SendMultiplyReward();
            return;
        }
        AdNetworkImpl.Instance.ShowAd(name =>
        {
            if (string.Equals(name, DoubleRewardPlacement, StringComparison.Ordinal))
                SendMultiplyReward();
        }, AdNetworkImpl.PlacementId.DoubleReward);
    }

    /// <summary>Asks for the multiplier on the application controller; nothing is sent without one.</summary>
    public void SendMultiplyReward()
    {
        if (ApplicationController.PickInstance is not { } controller)
            return;
        User? user = AccountManager.CurrentUser?.Data;
        var request = new MultiplyRewardRequest { Uid = user?.Uid ?? "", Uxt = user?.Uxt ?? 0, Multiplier = rewardMultiplier };
        controller.StartTask(Server.Call<MultiplyRewardResponse>(request,
            response =>
            {
                if (!response.Success)
                {
                    ClientOverlay.ShowOneButtonPopup(TextTranslation.TryTranslation("${error.networking}") + "\n" + response.Message, "", null, true);
                    return;
                }
                if (this.IsAlive())
                    OnMultiplied(response);
            },
            errors =>
            {
                foreach (Ondravel.Services.Functions.FunctionsException error in errors)
                    Log.Error(error.ToString());
                ClientOverlay.ShowOneButtonPopup(TextTranslation.TryTranslation("${error.networking}"), "", null, true);
            },
            offUiDim: false));
    }

    private void OnMultiplied(MultiplyRewardResponse response)
    {
        IsMultiplierGranted = true;
        if (DoubleRewardButton is not null)
            DoubleRewardButton.Interactable = false;
        if (UIFxGradient is not null)
            UIFxGradient.Enabled = false;
        // The popups shown on leaving are the run's rewards as now credited, multiplied.
        if (response.Rewards.Count > 0)
            _runRewards = response.Rewards;
        Account? account = AccountManager.CurrentUser;
        int coins = (account?.GetCurrency(CurrencyType.Coin) ?? 0) - beforePoint;
        int potions = (account?.GetCurrency(CurrencyType.ExpPotion) ?? 0) - beforePotion;
        // A mark only on a figure the multiplier changed; the coins' mark stands in for the bonus mark.
        bool coinsChanged = coins != ResultPointCount?.Target;
        bool potionsChanged = potions != ResultPotion?.Target;
        BubbleGold?.SetActive(coinsChanged);
        if (coinsChanged)
            PointBonusBubble?.SetActive(false);
        BubblePotion?.SetActive(potionsChanged);
        SetText(BubbleTextGold, string.Format(CultureInfo.InvariantCulture, "x{0:0.#}", playBonusCoinMultiplier * rewardMultiplier));
        SetText(BubbleTextPotion, string.Format(CultureInfo.InvariantCulture, "x{0}", rewardMultiplier));
        if (coinsChanged)
            ResultPointCount?.To(coins, null, _plusFormat);
        if (potionsChanged)
            ResultPotion?.To(potions, null, _plusFormat);
    }

    /// <summary>The page hides at every press; the first press plays the pending rewards and loads the lobby.</summary>
    public void OnClickNextScene()
    {
        if (Root is not null)
            Root.Alpha = 0f;
        if (isClosed)
            return;
        isClosed = true;
        _leaving = StartTask(LeaveToLobby());
    }

    private IEnumerator LeaveToLobby()
    {
        ClientOverlay.AppendRewards(_runRewards);
        if (StaticCanvas.PickInstance is { } overlay)
            yield return overlay.ShowPendingRewards();
        Z_Database.Scene_Record(LobbyScene, "");
        SceneOperation load = StaticCanvas.Instance.LoadSceneBehindPanel(LobbyScene);
        while (!load.IsDone)
            yield return null;
    }

    protected override void Update()
    {
        if (PlayInfoCharacter is null)
            return;
        bool counting = ResultKillCount is { IsCompleted: false } || ResultSurvivedTime is { IsCompleted: false };
        PlayInfoCharacter.SetDir(counting ? 6 : 5);
    }

    private static int Amount(Wallet? wallet, CurrencyType type)
    {
        if (wallet is null)
            return 0;
        foreach (Wallet.Types.CurrencyPair pair in wallet.Currencies)
        {
            if (pair.Type == type)
                return pair.Amount;
        }
        return 0;
    }
}
