using System.Collections;
using System.Globalization;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Resources;
using Ondravel.Engine.Tweens;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Upgradable;
using Ondravel.Services.Analytics;
using Ondravel.Services.Functions;
using Tarnwick.Analytics;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// The lobby's character page: every character of the table in a carousel that snaps to one, and for the centred
/// one its picture, level, experience and the benefits of a chosen level. Potions are fed locally, a tap or a
/// held button at a quickening rhythm, and sent to the server as one batch (when the next level is reached, when
/// another character or level is shown, before a grade-up, when the page closes); a grade-up costs gems, a
/// character sold in the shop can be bought, and the centred character can be chosen for play.
/// </summary>
public sealed class UI_CharacterUpgradePanel : UIUpgradePanel
{
    static UI_CharacterUpgradePanel() => EngineState.Resetting += static () => OneTimeFixCharacterId = -1;

    public const float ScrollVelocityThreshold = 80f;
    public const float SnapSeconds = 0.1f;
    public const int maxFxCount = 5;
    public const float PotionFxSeconds = 3f;

    /// <summary>A character the next filling of the carousel centres on; -1 for none. Cleared when the page closes.</summary>
    public static int OneTimeFixCharacterId = -1;

    /// <summary>Repeat interval of a held potion button by step.</summary>
    public static readonly IReadOnlyDictionary<int, float> usePotionRepeatInterval = new Dictionary<int, float>
    {
        [0] = 0.5f, [1] = 0.3f, [2] = 0.2f, [3] = 0.1f, [4] = 0.05f,
    };

    /// <summary>The step a hold moves to once it has used that many potions.</summary>
    public static readonly IReadOnlyDictionary<int, int> usePotionStep = new Dictionary<int, int>
    {
        [0] = 0, [3] = 1, [7] = 2, [15] = 3, [31] = 4,
    };

    public ImageSpriteAnimator? CharacterPreview;
    public Label? LevelText;
    public Label? LevelLabel;
    public Image? GradeStar;
    public Image? GradeMaxStar;
    public Image? Portrait;
    public Entity? PlatformNormal;
    public Entity? PlatformMaxGrade;
    public Entity?[] LockedDim = [];
    public Image? LockedDimCharacter;
    public Button? ButtonSetToPlayer;
    public Entity? ButtonTapToPlay;
    public Button? ToggleButtonPlay;
    public Action? SetToPlayerCallback;
    public UI_CharacterInfoPopup? infoPopup;
    public Entity? LockedInfo;
    public Label? LockedInfoText;
    public Label? RemainExpPotion;
    public Entity? BottomButtonsParent;
    public Button? ButtonUseExpPotion;
    public Button? ButtonAskToJoin;
    public Label? TextCostAskToJoin;
    public Entity? fxExpPotion;
    public Entity? fxUpgrade;
    public UIPListAbilityInfo? ListStatProgress;
    public ScrollRect? scrollRect;
    public HorizontalLayoutGroup? scrollViewHorizontalLayoutGroup;

    /// <summary>Builds a carousel item as the last child of the given parent (the item template's copy).</summary>
    public Func<RectTransform, UICharacterUpgradeItem>? MakeItem;

    /// <summary>The width of one carousel item, for the padding that lets the end items reach the middle.</summary>
    public float ItemWidth = 200f;

    /// <summary>Builds a copy of an effect source beside it.</summary>
    public Func<Entity, Entity>? MakeFxCopy;

    public readonly List<UICharacterUpgradeItem> uiItemList = new();
    public UICharacterUpgradeItem? selected;
    private Entity? _lastSelectedItem;
    public int adjustShownStatLevel;
    public int availableExpPotion;
    public int potionExpRatio;
    public int localExp = -1;
    public int localPotionUsed;
    public int localPotionCharId;
    public bool isScrollRectDragging;
    private bool _centerPending;

    public bool isPointerDown;
    public float accTimePointerDown;
    public int currentUsePotionStep;
    public int currentRepeatedUsePotion;

    private readonly Dictionary<Entity, Entity[]> _fxPool = new();
    private readonly Dictionary<Entity, int> _fxPoolCursor = new();
    private readonly Dictionary<Entity, TaskHandle?[]> _fxPoolTimer = new();
    private readonly List<UICharacterUpgradeItem> _children = new();

    private Account? _walletAccount;
    private Action<Wallet>? _walletChanged;
    private Action<Vector2>? _scrolled;
    private Action<PointerEventData>? _dragStarted;
    private Action<PointerEventData>? _dragEnded;

    /// <summary>The carousel position of item <paramref name="index"/> of <paramref name="count"/>; 0 below two items.</summary>
    public static float GetNormalizedHorzByIdx(int index, int count) => count < 2 ? 0f : (float)index / (count - 1);

    /// <summary>
    /// The item nearest to a carousel position: the whole steps of 1 / (n - 1) in it, one more past half a step;
    /// 0 below two items, where there is only one position.
    /// </summary>
    public static int GetIdxByNormalizedHorz(float position, int count)
    {
        if (count < 2)
            return 0;
        float p = Math.Clamp(position, 0f, 1f);
        float steps = p * (count - 1);
        int index = (int)steps;
        if (steps - index > 0.5f)
            index++;
        return Math.Min(index, count - 1);
    }

    protected override void Awake()
    {
        base.Awake();
        _walletChanged = _ => RefreshAvailablePotion();
        _walletAccount = AccountManager.CurrentUser;
        if (_walletAccount is not null)
            _walletAccount.OnWalletChanged += _walletChanged;
    }

    protected override void Start()
    {
        potionExpRatio = ConstantValueManager.Instance.GetAsInt("potionExpRatio");
        StartTask(SetUp());
    }

    private IEnumerator SetUp()
    {
        yield return null;
        SetScrollRectPadding();
        yield return null;
        if (scrollRect.IsAlive())
        {
            _scrolled = OnScroll;
            scrollRect.OnValueChanged.AddListener(_scrolled);
            AddScrollEventTrigger();
        }
        RefreshItems(true);
    }

    protected override void OnEnable()
    {
        RefreshItems(true);
        if (AccountManager.CurrentUser is { } account)
            account.SetIgnoreJustExpRewardNotGradeUp = true;
    }

    protected override void OnDisable()
    {
        if (localPotionUsed > 0)
            ApplyLocalPotion(true, true, null);
        else if (AccountManager.CurrentUser is { } account)
            account.SetIgnoreJustExpRewardNotGradeUp = false;
        selected = null;
        adjustShownStatLevel = 0;
        OneTimeFixCharacterId = -1;
        isPointerDown = false;
        StopAllFx();
    }

    protected override void OnDestroy()
    {
        if (_walletAccount is not null && _walletChanged is not null)
            _walletAccount.OnWalletChanged -= _walletChanged;
        if (scrollRect.IsAlive())
        {
            if (_scrolled is not null)
                scrollRect.OnValueChanged.RemoveListener(_scrolled);
            if (_dragStarted is not null)
                scrollRect.OnDragStarted.RemoveListener(_dragStarted);
            if (_dragEnded is not null)
                scrollRect.OnDragEnded.RemoveListener(_dragEnded);
        }
    }

    protected override void Update()
    {
        if (LockedDimCharacter.IsAlive() && Thumbnail.IsAlive())
            LockedDimCharacter.Sprite = Thumbnail.Sprite;
        if (_centerPending && scrollRect.IsAlive() && scrollRect.IsActiveAndEnabled)
        {
            _centerPending = false;
            if (selected.IsAlive() && uiItemList.Contains(selected))
                CenterOn(selected);
            OnScroll(default);
        }
        UpdateHold(Time.DeltaTime);
    }

    // ---- the carousel ----

    /// <summary>Fills the carousel from the character table, keeping the selection, and shows the selected one.</summary>
    public void RefreshItems(bool scrollToCenter)
    {
        RefreshAvailablePotion();
        uiItemList.Clear();
        if (!ItemsRoot.IsAlive())
            return;
        _children.Clear();
        ItemsRoot.Entity.GetComponentsInChildren(_children, includeInactive: true);
        UICharacterUpgradeItem? fixItem = null, played = null;
        int selectedId = CharacterDataManager.Instance.SelectedMagicClassId;
        List<CharacterGeneral> rows = CharacterDataManager.Instance.GetInfo();
        for (int i = 0; i < rows.Count; i++)
        {
            UICharacterUpgradeItem item;
            if (i < _children.Count)
                item = _children[i];
            else if (MakeItem is not null)
                _children.Add(item = MakeItem(ItemsRoot));
            else
                break;
            item.Entity.SetActive(true);
            item.Reset(new UpgradableCharacter(rows[i]));
            item.SetToPlayer(false);
            item.SetPlatformNormalizedY(0f);
            item.OnClickInformation += OnClicked;
            uiItemList.Add(item);
            if (rows[i].CharacterId == OneTimeFixCharacterId)
                fixItem = item;
            if (rows[i].CharacterId == selectedId)
                played = item;
        }
        for (int i = rows.Count; i < _children.Count; i++)
            _children[i].Entity.SetActive(false);

        selected = fixItem ?? (selected.IsAlive() && uiItemList.Contains(selected) ? selected : null) ?? played
            ?? (uiItemList.Count > 0 ? uiItemList[0] : null);
        if (scrollToCenter && selected is not null && scrollRect.IsAlive())
        {
            // While the page is being switched on, the carousel below it is not yet laid out: it is centred on
            // the first frame instead, so the selection made here is kept.
            if (scrollRect.IsActiveAndEnabled)
                CenterOn(selected);
            else
                _centerPending = true;
        }
        if (!_centerPending)
            OnScroll(default);
        played?.SetToPlayer(true);
        RefreshSelected(selected?.Entity);
    }

    /// <summary>Puts the carousel at an item's position; positions are shares of the content's laid-out width.</summary>
    private void CenterOn(UICharacterUpgradeItem item)
    {
        SetScrollRectPadding();
        if (scrollRect!.Content is { } content)
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        scrollRect.HorizontalNormalizedPosition = GetNormalizedHorzByIdx(uiItemList.IndexOf(item), uiItemList.Count);
    }

    /// <summary>Centres the nearest item, snapping to it once the carousel is let go and slow.</summary>
    public void OnScroll(Vector2 _)
    {
        int count = uiItemList.Count;
        if (count == 0 || !scrollRect.IsAlive())
            return;
        int index = GetIdxByNormalizedHorz(scrollRect.HorizontalNormalizedPosition, count);
        if (!isScrollRectDragging && MathF.Abs(scrollRect.Velocity.X) < ScrollVelocityThreshold)
        {
            scrollRect.StopMovement();
            TweenRunner.Shared.KillTarget(scrollRect);
            scrollRect.TweenHorizontalNormalizedPosition(GetNormalizedHorzByIdx(index, count), SnapSeconds);
        }
        selected?.SetPlatformNormalizedY(0f);
        selected = uiItemList[index];
        RefreshSelected(selected.Entity);
        selected.SetPlatformNormalizedY(1f);
    }

    /// <summary>An item's information button: that character is brought to the middle.</summary>
    public void OnClicked(UpgradableCharacter data)
    {
        int index = uiItemList.FindIndex(item => item.Data?.Id == data.Id);
        if (index < 0)
            return;
        if (scrollRect.IsAlive())
            scrollRect.HorizontalNormalizedPosition = GetNormalizedHorzByIdx(index, uiItemList.Count);
        adjustShownStatLevel = 0;
        OnScroll(default);
    }

    public void SetScrollRectPadding()
    {
        if (!scrollRect.IsAlive() || !scrollViewHorizontalLayoutGroup.IsAlive())
            return;
        float side = MathF.Max(0f, (scrollRect.RectTransform.Width - ItemWidth) * 0.5f);
        RectOffset padding = scrollViewHorizontalLayoutGroup.Padding;
        scrollViewHorizontalLayoutGroup.Padding = new RectOffset(side, side, padding.Top, padding.Bottom);
    }

    public void AddScrollEventTrigger()
    {
        if (!scrollRect.IsAlive())
            return;
        _dragStarted = _ => isScrollRectDragging = true;
        _dragEnded = _ =>
        {
            isScrollRectDragging = false;
            OnScroll(default);
        };
        scrollRect.OnDragStarted.AddListener(_dragStarted);
        scrollRect.OnDragEnded.AddListener(_dragEnded);
    }

    // ---- the selected character ----

    public override void RefreshSelected(Entity? item)
    {
        if (!ReferenceEquals(item, _lastSelectedItem))
        {
            _lastSelectedItem = item;
            adjustShownStatLevel = 0;
        }
        UICharacterUpgradeItem? cell = item.IsAlive() ? item.GetComponent<UICharacterUpgradeItem>() : null;
        if (cell?.Data is not { } data)
            return;
        ApplyLocalPotion(true, false, null);

        CharacterDataManager characters = CharacterDataManager.Instance;
        CharacterGeneral? row = characters.GetInfo(data.Id);
        CharacterData? owned = AccountManager.CurrentUser?.GetCharacterData(data.Id);
        int shown = data.Grade + adjustShownStatLevel;
        bool current = adjustShownStatLevel == -1 && shown >= 0;
        if (NextStatTitle.IsAlive())
        {
            string title = TextTranslation.TryTranslation(current ? "${benefitsperlevel.current}" : "${benefitsperlevel}");
            NextStatTitle.Text = title + (shown < data.MaxGrade
                ? TextTranslation.TryTranslation("${character.gradeN}", shown + 1)
                : TextTranslation.TryTranslation("${maxgrade}"));
        }
        if (row is not null)
            ListStatProgress?.Refresh(row, shown, data.MaxGrade, true, current);

        SetActive(BottomButtonsParent, true);
        SetActive(UpgradeButton, true);
        SetActive(ButtonUseExpPotion, true);
        SetActive(LockedInfo, false);
        SetActive(ButtonAskToJoin, false);

        bool capped = IsCapped(data, out _);
        if (UpgradeButton.IsAlive())
            UpgradeButton.Interactable = owned is not null && adjustShownStatLevel == 0 && characters.GetUpgradeInfo(data.Id, data.Grade + 1) is not null;
        if (ButtonUseExpPotion.IsAlive())
            ButtonUseExpPotion.Interactable = availableExpPotion >= 1 && UpgradeButton.IsAlive() && UpgradeButton.Interactable;

        if (owned is null)
        {
            SetActive(UpgradeButton, false);
            SetActive(ButtonUseExpPotion, false);
            if (GetCharProduct(data.Id) is { } product)
            {
                SetActive(ButtonAskToJoin, true);
                if (TextCostAskToJoin.IsAlive())
                    TextCostAskToJoin.Text = product.Cost.ToString(CultureInfo.InvariantCulture);
                if (ButtonAskToJoin.IsAlive())
                    ButtonAskToJoin.Interactable = Cash() >= product.Cost;
            }
            else if (StageManager.Instance.GetStageNumberWithCharacterReward(data.Id) is { Length: > 0 } stage)
            {
                SetActive(BottomButtonsParent, false);
                SetActive(LockedInfo, true);
                if (LockedInfoText.IsAlive())
                    LockedInfoText.Text = TextTranslation.TryTranslation("${character.upgrade.nothave}", stage);
            }
        }
        else if (capped)
        {
            SetActive(UpgradeButton, false);
            SetActive(ButtonUseExpPotion, false);
        }

        if (SelectedItemTitle.IsAlive())
            SelectedItemTitle.Text = TextTranslation.TryTranslation(data.Name);
        if (Portrait.IsAlive())
            Portrait.Sprite = UpgradableAbility.LoadSprite(row?.PortraitResourcePath);
        if (CharacterPreview.IsAlive())
            CharacterPreview.SetController(string.IsNullOrEmpty(row?.AnimationResourcePath) ? null : Assets.Load<AnimatorController>(row.AnimationResourcePath));

        bool max = data.Grade == data.MaxGrade;
        UpdateExpSlider(max);
        SetActive(PlatformNormal, !max);
        SetActive(PlatformMaxGrade, max);
        if (GradeStar.IsAlive())
            GradeStar.Enabled = !max;
        if (GradeMaxStar.IsAlive())
            GradeMaxStar.Enabled = max;
        if (LevelLabel.IsAlive())
            LevelLabel.Text = TextTranslation.TryTranslation(max ? "${character.levelMax.label}" : "${character.level.label}");
        if (LevelText.IsAlive())
            LevelText.Text = TextTranslation.TryTranslation(max ? "${character.gradeMax}" : "${character.grade}", data.Grade);

        string colorKey;
        if (owned is not null)
        {
            SetActive(LevelText, true);
            SetActive(LevelLabel, true);
            colorKey = adjustShownStatLevel != 0 ? "${character.exp.color.disable}"
                : capped ? "${character.exp.color.max}" : "${character.exp.color.normal}";
        }
        else
        {
            if (GradeStar.IsAlive())
                GradeStar.Enabled = false;
            if (GradeMaxStar.IsAlive())
                GradeMaxStar.Enabled = false;
            SetActive(LevelText, false);
            // A wizard not owned has no level: its "Lv." label goes with the number.
            SetActive(LevelLabel, false);
            colorKey = "${character.exp.color.disable}";
        }
        if (SelectedItemProgressFill.IsAlive() && Color.TryParseHtml(TextTranslation.TryTranslation(colorKey), out Color fill))
            SelectedItemProgressFill.Color = fill;
        SetActive(SelectedItemProgressText, owned is not null);
        foreach (Entity? dim in LockedDim)
            SetActive(dim, owned is null);
        RefreshButtonContext();
    }

    /// <summary>
    /// Whether a grade-up has nothing to buy: no next level, or a price under one gem (no experience missing). The
    /// price is the next level's gem ratio times the missing experience, rounded down.
    /// </summary>
    public static bool IsCapped(IUpgradableUiItem data, out int price)
    {
        price = 0;
        if (CharacterDataManager.Instance.GetUpgradeInfo(data.Id, data.Grade + 1) is not { } next)
            return true;
        price = (int)MathF.Floor(next.ExpCrystalRatio * (float)(data.MaxExp - data.Exp));
        return price < 1;
    }

    public void UpdateExpSlider(bool isMax)
    {
        if (selected?.Data is not { } data)
            return;
        int exp = localExp >= 0 ? localExp : data.Exp;
        float value = isMax ? 1f : data.MaxExp < 1 ? 0f : Math.Clamp((float)exp / data.MaxExp, 0f, 1f);
        if (SelectedItemProgress.IsAlive())
            SelectedItemProgress.SetValueWithoutNotify(value);
        if (!SelectedItemProgressText.IsAlive())
            return;
        if (isMax)
        {
            SelectedItemProgressText.Text = TextTranslation.TryTranslation("${maxgrade}");
            return;
        }
        float percent = value * 100f;
        string number = percent == MathF.Floor(percent)
            ? ((int)percent).ToString(CultureInfo.InvariantCulture)
            : percent.ToString("0.0", CultureInfo.InvariantCulture);
        SelectedItemProgressText.Text = TextTranslation.TryTranslation("${character.exp.percent}", number);
    }

    public void RefreshButtonContext()
    {
        bool owned = selected?.Data is { } data && AccountManager.CurrentUser?.GetCharacterData(data.Id) is not null;
        if (!owned)
        {
            SetActive(ButtonSetToPlayer, true);
            if (ButtonSetToPlayer.IsAlive())
                ButtonSetToPlayer.Interactable = false;
            SetActive(ButtonTapToPlay, false);
            return;
        }
        bool played = selected!.Data!.Id == CharacterDataManager.Instance.SelectedMagicClassId;
        if (ButtonSetToPlayer.IsAlive())
            ButtonSetToPlayer.Interactable = true;
        SetActive(ButtonSetToPlayer, !played);
        SetActive(ButtonTapToPlay, played);
    }

    public override void OnClickPrevStat()
    {
        if (selected?.Data is { } data && data.Grade + adjustShownStatLevel - 1 >= 0)
        {
            adjustShownStatLevel--;
            RefreshSelected(selected.Entity);
        }
    }

    public override void OnClickNextStat()
    {
        if (selected?.Data is { } data && data.Grade + adjustShownStatLevel + 1 <= data.MaxGrade)
        {
            adjustShownStatLevel++;
            RefreshSelected(selected.Entity);
        }
    }

    // ---- potions ----

    /// <summary>Only while the potion button can be used: a press on it while another level is viewed does nothing.</summary>
    public void OnPointerDownUsePotion(PointerEventData? _)
    {
        if (CanUsePotion())
            isPointerDown = true;
    }

    public void OnPointerUpUsePotion(PointerEventData? _)
    {
        isPointerDown = false;
        accTimePointerDown = 0f;
        currentUsePotionStep = 0;
        currentRepeatedUsePotion = 0;
    }

    /// <summary>One step of the held potion button: the first potion at once, then at the step's interval.</summary>
    public void UpdateHold(float deltaTime)
    {
        if (StaticCanvas.Instance.IsPopupOpened() || !isPointerDown || availableExpPotion <= 0)
            return;
        // A level reached mid-hold can end the potion button (the last level): the hold ends with it.
        if (!CanUsePotion())
            return;
        accTimePointerDown += deltaTime;
        float interval = currentRepeatedUsePotion == 0 ? 0f : usePotionRepeatInterval[currentUsePotionStep];
        if (accTimePointerDown >= interval)
        {
            UsePotion();
            currentRepeatedUsePotion++;
            accTimePointerDown -= interval;
        }
        if (usePotionStep.TryGetValue(currentRepeatedUsePotion, out int step) && step != currentUsePotionStep)
        {
            currentUsePotionStep = step;
            accTimePointerDown = 0f;
        }
    }

    private bool CanUsePotion() =>
        ButtonUseExpPotion.IsAlive() && ButtonUseExpPotion.Entity.ActiveInHierarchy && ButtonUseExpPotion.Interactable;

    public void UsePotion()
    {
        if (selected?.Data is not { } data)
            return;
        if (localExp < 0)
            localExp = data.Exp;
        localExp += potionExpRatio;
        localPotionUsed++;
        localPotionCharId = data.Id;
        if (fxExpPotion.IsAlive())
            PlayFx(fxExpPotion, PotionFxSeconds);
        UpdateExpSlider(data.Grade == data.MaxGrade);
        RefreshAvailablePotion();
        if (localExp < data.MaxExp)
            return;
        int used = localPotionUsed, level = data.Grade + 1, id = data.Id;
        ApplyLocalPotion(false, false, success =>
        {
            if (success)
                TWAnalytics.LogEvent("e_upgrade_character", AnalyticsParameter.Integer("IdUgdCharacter", id),
                    AnalyticsParameter.Integer("LevelUgdCharacter", level), AnalyticsParameter.Integer("ExpPotion", used));
        });
    }

    public void RefreshAvailablePotion()
    {
        availableExpPotion = (AccountManager.CurrentUser?.GetCurrency(Wallet.Types.CurrencyType.ExpPotion) ?? 0) - localPotionUsed;
        if (RemainExpPotion.IsAlive())
            RemainExpPotion.Text = availableExpPotion.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sends the potions used and not yet sent, for the character they were used on, on the application
    /// controller so the send finishes when the page has closed; the local count starts again at once.
    /// </summary>
    public void ApplyLocalPotion(bool offNetworkUi, bool resetRewardPopupAfterServerCall, Action<bool>? onComplete)
    {
        if (localPotionUsed == 0)
            return;
        User? user = AccountManager.CurrentUser?.Data;
        var request = new UpgradeCharacterRequest
        {
            Uid = user?.Uid ?? "", Uxt = user?.Uxt ?? 0, CharacterId = localPotionCharId, PotionUsed = localPotionUsed,
        };
        // Reset before the call starts: an answer that arrives at once refreshes the page, and must find nothing
        // left to send.
        localExp = -1;
        localPotionUsed = 0;
        localPotionCharId = 0;
        ApplicationController.Instance.StartTask(global::Ondravel.Game.Core.Client.Server.Call<UpgradeCharacterResponse>(request, response =>
        {
            if (this.IsAlive() && IsActiveAndEnabled)
                RefreshItems(false);
            if (!response.Success)
                ShowFailure(response.Message);
            if (resetRewardPopupAfterServerCall)
                ClearIgnoreFlag();
            onComplete?.Invoke(response.Success);
        }, errors =>
        {
            LogErrors(errors);
            ShowFailure(null);
            if (resetRewardPopupAfterServerCall)
                ClearIgnoreFlag();
        }, offNetworkUi));
    }

    private static void ClearIgnoreFlag()
    {
        if (AccountManager.CurrentUser is { } account)
            account.SetIgnoreJustExpRewardNotGradeUp = false;
    }

    // ---- the potion effect's copies ----

    /// <summary>Plays one of five copies of <paramref name="fxObjSource"/> for <paramref name="duration"/>; a sixth restarts the oldest.</summary>
    public void PlayFx(Entity fxObjSource, float duration)
    {
        if (!_fxPool.TryGetValue(fxObjSource, out Entity[]? copies))
        {
            copies = new Entity[maxFxCount];
            for (int i = 0; i < maxFxCount; i++)
            {
                copies[i] = MakeFxCopy is not null ? MakeFxCopy(fxObjSource) : fxObjSource;
                copies[i].SetActive(false);
            }
            _fxPool[fxObjSource] = copies;
            _fxPoolCursor[fxObjSource] = 0;
            _fxPoolTimer[fxObjSource] = new TaskHandle?[maxFxCount];
        }
        int cursor = _fxPoolCursor[fxObjSource];
        TaskHandle?[] timers = _fxPoolTimer[fxObjSource];
        Entity copy = copies[cursor];
        if (copy.ActiveSelf)
        {
            StopTask(timers[cursor]);
            copy.SetActive(false);
        }
        timers[cursor] = StartTask(FxTimer(copy, duration));
        _fxPoolCursor[fxObjSource] = (cursor + 1) % maxFxCount;
    }

    /// <summary>How many copies of the effect are playing.</summary>
    public int PlayingFx(Entity fxObjSource)
    {
        int playing = 0;
        if (_fxPool.TryGetValue(fxObjSource, out Entity[]? copies))
        {
            foreach (Entity copy in copies)
            {
                if (copy.IsAlive() && copy.ActiveSelf)
                    playing++;
            }
        }
        return playing;
    }

    private static IEnumerator FxTimer(Entity copy, float duration)
    {
        copy.SetActive(true);
        // The drop rises and fades while it plays.
        if (copy.GetComponent<RectTransform>() is { } rect)
        {
            Vector2 start = rect.AnchoredPosition;
            rect.MoveAnchored(start + new Vector2(0f, 140f), duration).SetEase(Ease.OutQuad)
                .OnComplete(() => rect.AnchoredPosition = start);
        }
        if (copy.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 1f;
            group.Fade(0f, duration);
        }
        yield return new WaitForSeconds(duration);
        copy.SetActive(false);
    }

    public void StopAllFx()
    {
        foreach (KeyValuePair<Entity, Entity[]> entry in _fxPool)
        {
            TaskHandle?[] timers = _fxPoolTimer[entry.Key];
            for (int i = 0; i < entry.Value.Length; i++)
            {
                StopTask(timers[i]);
                timers[i] = null;
                if (entry.Value[i].IsAlive())
                    entry.Value[i].SetActive(false);
            }
        }
    }

    // ---- grade-up with gems ----

    public override void OnClickBuy()
    {
        if (selected?.Data is not { } data || data.Grade == data.MaxGrade)
            return;
        if (localPotionUsed > 0)
            ApplyLocalPotion(true, false, success =>
            {
                if (success && this.IsAlive())
                    OnClickedTraining();
            });
        else
            OnClickedTraining();
    }

    public void OnClickedTraining()
    {
        if (selected?.Data is not { } data)
            return;
        int level = data.Grade;
        int id = data.Id;
        if (CharacterDataManager.Instance.GetUpgradeInfo(id, level + 1) is null)
        {
            StaticCanvas.Instance.ShowToast(TextTranslation.TryTranslation("${character.upgrade.notenough.cash}"), 0.5f);
            return;
        }
        IsCapped(data, out int price);
        if (Cash() < price)
        {
            StaticCanvas.Instance.ShowToast(TextTranslation.TryTranslation("${character.upgrade.notenough.cash}"), 0.5f);
            return;
        }
        StaticCanvas.Instance.ShowTwoButtonPopup(TextTranslation.TryTranslation("${character.upgrade.confirm}"),
            () => SendGradeUp(id, level, price), confirmText: price.ToString(CultureInfo.InvariantCulture), isPurchaseLayout: true);
    }

    private void SendGradeUp(int id, int level, int price)
    {
        User? user = AccountManager.CurrentUser?.Data;
        var request = new UpgradeCharacterRequest { Uid = user?.Uid ?? "", Uxt = user?.Uxt ?? 0, CharacterId = id };
        StartTask(global::Ondravel.Game.Core.Client.Server.Call<UpgradeCharacterResponse>(request, response =>
        {
            RefreshItems(true);
            if (!response.Success)
            {
                ShowFailure(response.Message);
                return;
            }
            TWAnalytics.LogEvent("e_upgrade_character", AnalyticsParameter.Integer("IdUgdCharacter", id),
                AnalyticsParameter.Integer("LevelUgdCharacter", level + 1));
            TWAnalytics.LogEvent("e_use_resource_crystal", AnalyticsParameter.Text("LocateCrystal", "Upgrade.Character"),
                AnalyticsParameter.Integer("ValueCrystal", price));
        }, OnTransportFailure, offUiDim: false));
    }

    // ---- unlock by shop product ----

    /// <summary>The first character product of the shop whose first reward is this character.</summary>
    public static ProductList? GetCharProduct(int charId)
    {
        ShopProductDataManager shop = ShopProductDataManager.Instance;
        foreach (ProductList product in shop.GetProductList().Values)
        {
            if (product.ShopType != ProductList.Types.ShopType.Character)
                continue;
            if (shop.GetReward(product.ProductRewardId) is not { } reward || reward.ProductReward_.Count == 0)
                continue;
            Reward first = reward.ProductReward_[0];
            if (first.RewardType == RewardType.Enumeration.Character && (int)first.RewardParameter2 == charId)
                return product;
        }
        return null;
    }

    public void OnClickAskToJoin()
    {
        if (selected?.Data is not { } data || GetCharProduct(data.Id) is not { } product)
            return;
        string price = TextCostAskToJoin.IsAlive() ? TextCostAskToJoin.Text : product.Cost.ToString(CultureInfo.InvariantCulture);
        StaticCanvas.Instance.ShowTwoButtonPopup(TextTranslation.TryTranslation("${character.askToJoin.confirm}"),
            () => SendBuy(product), confirmText: price, isPurchaseLayout: true);
    }

    private void SendBuy(ProductList product)
    {
        User? user = AccountManager.CurrentUser?.Data;
        var request = new BuyProductRequest { Uid = user?.Uid ?? "", Uxt = user?.Uxt ?? 0, ProductId = product.ProductId };
        StartTask(global::Ondravel.Game.Core.Client.Server.Call<BuyProductResponse>(request, response =>
        {
            RefreshItems(true);
            if (!response.Success)
            {
                ShowFailure(response.Message);
                return;
            }
            TWAnalytics.LogEvent("e_get_product", "GetProductId", product.ProductId);
            TWAnalytics.LogEvent("e_use_resource_crystal", AnalyticsParameter.Text("LocateCrystal", "Buy.Character"),
                AnalyticsParameter.Integer("ValueCrystal", product.Cost));
        }, OnTransportFailure, offUiDim: false));
    }

    // ---- playing a character ----

    public void OnSetToPlayer()
    {
        if (selected?.Data is not { } data)
            return;
        CharacterDataManager.Instance.SelectedMagicClassId = data.Id;
        CharacterDataManager.Instance.SetLastSelectedClassId(data.Id);
        foreach (UICharacterUpgradeItem item in uiItemList)
            item.SetToPlayer(false);
        selected.SetToPlayer(true);
        RefreshButtonContext();
        SetToPlayerCallback?.Invoke();
    }

    /// <summary>The chosen character's own button leads on to the stage start.</summary>
    public void OnTapToPlay()
    {
        if (ToggleButtonPlay.IsAlive())
            ToggleButtonPlay.OnClick.Invoke();
    }

    public void OnClickMoreInfo()
    {
        if (selected?.Data is { } data && infoPopup.IsAlive())
            infoPopup.Set(data);
    }

    // ---- failures ----

    private static int Cash() => AccountManager.CurrentUser?.GetCurrency(Wallet.Types.CurrencyType.Cash) ?? 0;

    private static void OnTransportFailure(List<FunctionsException> errors)
    {
        LogErrors(errors);
        ShowFailure(null);
    }

    private static void LogErrors(List<FunctionsException> errors)
    {
        foreach (FunctionsException error in errors)
            Log.Error(error.Message);
    }

    /// <summary>The networking popup, with the server's message when it answered no; confirming goes back to the title.</summary>
    private static void ShowFailure(string? message)
    {
        string text = TextTranslation.TryTranslation("${error.networking}");
        if (message is not null)
            text += "\n" + message;
        StaticCanvas.Instance.ShowOneButtonPopup(text, onConfirm: static () => SceneManager.Load(Logo.TitleScene), setBackgroundButtonAsConfirm: true);
    }

    private static void SetActive(Component? part, bool value)
    {
        if (part.IsAlive())
            part.Entity.SetActive(value);
    }

    private static void SetActive(Entity? part, bool value)
    {
        if (part.IsAlive())
            part.SetActive(value);
    }
}
