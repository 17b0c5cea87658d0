/*
 * Shows one world of the story at a time and starts the battle on its playable stage. Enabling the
 * page runs Reset, which picks the account's world and the stored filter, then RefreshUI redraws
 * everything from the world index, as the arrow and filter handlers also do. Stage plates move
 * between a pool and the list of shown plates instead of being rebuilt. A start click stores the
 * selection, sends the request, and on success OnEntered logs the start and loads the battle
 * scene.
 */
using System.Collections;
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Core.RunState;
using Ondravel.Services.Analytics;
using Ondravel.Services.Functions;
using Tarnwick.Analytics;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// The story page: the worlds one at a time, the shown world's stages as a list of pooled plates, and the start of
/// the one playable stage ("enterPlay", then the battle). Stage numbers are positions in the world's full id
/// order, so a filter that hides stages never renumbers the rest.
/// </summary>
public sealed class UIPPageStory : Component
{
    public const string ViewOptionKey = "_story_view_option_";
    public const string BattleScene = "C_BattleField";

    /// <summary>The plate template; the first pooled plate.</summary>
    public UIPPlateChapter? FirstChapter { get; set; }

    /// <summary>Builds another plate under the given parent when the pool is empty (the scene's copy of the template).</summary>
    public Func<RectTransform, UIPPlateChapter>? CopyChapter { get; set; }

    public Label? WorldName { get; set; }
    public Image? Thumbnail { get; set; }
    public Button? ButtonPrevWorld { get; set; }
    public Button? ButtonNextWorld { get; set; }
    public Entity? ButtonWaitUpdate { get; set; }
    public ScrollRect? ChapterScrollRect { get; set; }
    public RectTransform? ChapterScrollContentsRect { get; set; }
    public Dropdown? ChapterListViewOption { get; set; }
    public Entity? ObjLocked { get; set; }
    public Label? UnlockDesc { get; set; }
    public Entity? FxUnlockSlot { get; set; }

    /// <summary>
    /// Looked up again from _currentWorldIndex on each refresh, so changing the world means
    /// changing the index and calling RefreshUI.
    /// </summary>
    private WorldData? _currentWorldData;
    private int _currentWorldIndex;
    private ChapterListOption _chapterListOption;
    /// <summary>
    /// Hidden plates ready for reuse. A plate is either here or in _chapters, never in both.
    /// </summary>
    private readonly Stack<UIPPlateChapter> _chapterPool = new();
    private readonly List<UIPPlateChapter> _chapters = new();
    private bool _initialized;
    /// <summary>
    /// Set by the first accepted start click and not reset in this class, so further clicks cannot
    /// send a second request.
    /// </summary>
    private bool _loadStarted;

    public int CurrentWorldIndex => _currentWorldIndex;
    public IReadOnlyList<UIPPlateChapter> Chapters => _chapters;

    /// <summary>How many plates were made beyond the template; the pool makes one only when it is empty.</summary>
    public int PlatesMade { get; private set; }

    protected override void OnEnable() => Reset();

    /// <summary>Positions the page on the account's current world and refreshes it.</summary>
    public void Reset()
    {
        // Must run before RefreshUI, which takes its first plate from the pool filled here.
        Initialize();
        User? user = AccountManager.CurrentUser?.Data;
        if (user is null)
            return;
        _currentWorldData = StageManager.Instance.GetCurrentWorldForUser(user);
        // A negative index, meaning the world was not found, becomes 0 and shows the first world.
        _currentWorldIndex = Math.Max(0, StageManager.Instance.GetIndexOfWorld(_currentWorldData));
        int option = UserPrefs.GetInt(ViewOptionKey, 0);
        // A stored number that is no member of the enum falls back to AllView.
        _chapterListOption = Enum.IsDefined((ChapterListOption)option) ? (ChapterListOption)option : ChapterListOption.AllView;
        // Set without notifying, so showing the stored choice is not handled as a change made by
        // the player.
        ChapterListViewOption?.SetValueWithoutNotify((int)_chapterListOption);
        RefreshUI();
    }

    private void Initialize()
    {
        if (_initialized)
            return;
        // Reset runs on every enable, but the template may enter the pool only once; pushed twice,
        // the same plate would be handed out for two stages.
        _initialized = true;
        if (FirstChapter is not null)
        {
            FirstChapter.SetActive(false);
            _chapterPool.Push(FirstChapter);
        }
    }

    /// <summary>The stages of a world in id order (ordinal text order, as the ids are compared).</summary>
    public static List<StageData> StagesInOrder(WorldData world)
    {
        List<StageData> list = StageManager.Instance.GetStagesByWorldId(world.Id) ?? new List<StageData>();
        // Ordinal order compares character by character, so "10" sorts before "9"; the plates'
        // stage numbers follow from this order.
        list.Sort(static (a, b) => string.CompareOrdinal(a.Id, b.Id));
        return list;
    }

    /// <summary>
    /// Rebuilds the whole page for _currentWorldIndex. Without a user, or when the index has no
    /// world, it returns early and leaves the page as last drawn.
    /// </summary>
    public void RefreshUI()
    {
        User? user = AccountManager.CurrentUser?.Data;
        StageManager stages = StageManager.Instance;
        _currentWorldData = stages.GetWorldByIndex(_currentWorldIndex);
        if (user is null || _currentWorldData is null)
            return;
        string worldId = _currentWorldData.Id;
        bool isWorldLocked = ContentUnlockManager.Instance.IsLocked(ContentUnlocks.AsKeyWorld(worldId));
        StageData? targetStage = stages.GetCurrentStageForUser(user, _currentWorldData);
        if (Thumbnail is not null && targetStage is not null)
            Thumbnail.Sprite = Sprites.Load(targetStage.Thumbnail);
        // Read before ClearNewWorld runs at the end of this method; clearing first would keep the
        // unlock effect from showing.
        bool isNew = ContentUnlockManager.Instance.IsNewWorld(worldId);
        FxUnlockSlot?.SetActive(isNew);
        if (isNew && targetStage is not null)
            stages.SetLastPlayedStage(targetStage.Id);
        if (WorldName is not null)
        {
            WorldName.Text = string.Format(CultureInfo.InvariantCulture, "{0}. {1}", _currentWorldIndex + 1,
                TextTranslation.TryTranslation(_currentWorldData.Name));
        }
        // OnClickPrev does no range check of its own and relies on this: at index 0 the button is
        // disabled.
        if (ButtonPrevWorld is not null)
            ButtonPrevWorld.Interactable = _currentWorldIndex > 0;
        // Shown from the last world on: with 3 worlds, at index 2.
        ButtonWaitUpdate?.SetActive(_currentWorldIndex >= stages.GetWorldCount() - 1);
        ObjLocked?.SetActive(isWorldLocked);
        if (isWorldLocked && UnlockDesc is not null)
        {
            string? condition = JournalDataManager.Instance.GetByReward(RewardType.Enumeration.Unlock, ContentUnlocks.AsKeyWorld(worldId), 0);
            UnlockDesc.Text = condition is null ? "" : TextTranslation.TryTranslation(condition);
        }

        // Returns the shown plates to the pool first, so the loop below reuses them before any new
        // copy is made.
        ClearChapters();
        UIPPlateChapter? scrollTarget = null;
        List<StageData> worldStages = StagesInOrder(_currentWorldData);
        for (int i = 0; i < worldStages.Count; i++)
        {
            UIPPlateChapter? plate = AddChapter(i, worldStages[i], targetStage, isWorldLocked);
            // Stays null in a locked world or when the filter hides the target stage; the list
            // then scrolls to its first child.
            if (!isWorldLocked && targetStage is not null && worldStages[i].Id == targetStage.Id)
                scrollTarget = plate;
        }
        StartTask(SetScrollPosition(scrollTarget));
        ContentUnlockManager.Instance.ClearNewWorld(worldId);
        // Sent after the flag is cleared, so a receiver that checks the world again finds the
        // updated state.
        UIMessageManager.Instance.Send(UIMessageKey.NewContentClearWorld, worldId);
    }

    public void OnClickPrev()
    {
        _currentWorldIndex--;
        RefreshUI();
    }

    public void OnClickNext()
    {
        _currentWorldIndex++;
        RefreshUI();
    }

    public void OnWaitUpdate() => StaticCanvas.Instance.ShowToast(TextTranslation.TryTranslation("${story.wait.update}"), 0.5f);

    /// <summary>
    /// The dropdown's index is cast straight to the enum and stored, so the entries must stand in
    /// the order of ChapterListOption's values.
    /// </summary>
    public void OnOptionChanged(int optionIndex)
    {
        _chapterListOption = (ChapterListOption)optionIndex;
        UserPrefs.SetInt(ViewOptionKey, optionIndex);
        RefreshUI();
    }

    private void ClearChapters()
    {
        foreach (UIPPlateChapter plate in _chapters)
        {
            plate.SetActive(false);
            _chapterPool.Push(plate);
        }
        _chapters.Clear();
    }

    /// <summary>
    /// Returns null when the filter hides the stage or no plate can be had. In a locked world both
    /// flags stay false, so each plate shows its locked face and the Playing filter leaves the list
    /// empty.
    /// </summary>
    private UIPPlateChapter? AddChapter(int stageIndex, StageData stage, StageData? targetStage, bool isWorldLocked)
    {
        bool isCleared = false;
        bool isPlaying = false;
        if (isWorldLocked)
        {
            if (_chapterListOption == ChapterListOption.Playing)
                return null;
        }
        else
        {
            isCleared = IsCleared(stage.Id);
            isPlaying = targetStage is not null && stage.Id == targetStage.Id;
            if (_chapterListOption == ChapterListOption.Playing && !isPlaying)
                return null;
        }
        if (_chapterListOption == ChapterListOption.Infinite && !StageDataUtils.IsInfiniteStage(stage))
            return null;
        UIPPlateChapter? plate = GetOrCreateChapterObject();
        plate?.Set(_currentWorldIndex, stageIndex, stage, isCleared, isPlaying);
        return plate;
    }

    /// <summary>Cleared for a plate: the account's stage record under the stage's id as a number says so.</summary>
    private static bool IsCleared(string stageId)
    {
        User? user = AccountManager.CurrentUser?.Data;
        if (user is null)
            return false;
        foreach (KeyValuePair<int, UserStageData> entry in user.Stages)
        {
            // Compared as text: key 101 matches "101" but not "0101". A stage without a record
            // counts as not cleared.
            if (entry.Key.ToString(CultureInfo.InvariantCulture) == stageId)
                return entry.Value.Cleared;
        }
        return false;
    }

    private UIPPlateChapter? GetOrCreateChapterObject()
    {
        UIPPlateChapter? plate = null;
        if (_chapterPool.Count > 0)
            plate = _chapterPool.Pop();
        else if (CopyChapter is not null && FirstChapter is not null && RectTransform.Of(FirstChapter.Entity).ParentRect is { } parent)
        {
            plate = CopyChapter(parent);
            PlatesMade++;
        }
        if (plate is null)
            return null;
        // The pool hands plates back in a different order than they were shown, so each one moves
        // to the end to make the list follow the stage order.
        RectTransform.Of(plate.Entity).SetAsLastSibling();
        plate.SetActive(true);
        _chapters.Add(plate);
        return plate;
    }

    /// <summary>A frame later, once the list is laid out, brings the plate (or the first one) to the top of the view.</summary>
    private IEnumerator SetScrollPosition(UIPPlateChapter? plate)
    {
        yield return null;
        RectTransform? content = ChapterScrollContentsRect;
        if (content is null || content.Transform.ChildCount == 0)
            yield break;
        // The position among all children, hidden pooled plates included, so it can differ from
        // the stage's index.
        int index = plate is null ? 0 : RectTransform.Of(plate.Entity).GetSiblingIndex();
        RectTransform child = RectTransform.Of(content.Transform.GetChild(Math.Min(index, content.Transform.ChildCount - 1)).Entity);
        System.Numerics.Vector3 position = content.LocalPosition;
        // Moves the content by the child's offset less half its height: a child at Y -300 with
        // height 200 gives 300 - 100 = 200. X and Z are kept.
        content.LocalPosition = new System.Numerics.Vector3(position.X, -child.LocalPosition.Y - child.Rect.Height * 0.5f, position.Z);
    }

    public void OnClickStartGame(UIPPlateChapter chapter)
    {
        if (_loadStarted || chapter.TargetStage is not { } targetStage)
            return;
        // Set before the request goes out, so clicks made while the answer is pending are ignored.
        _loadStarted = true;
        int id = CharacterDataManager.Instance.SelectedMagicClassId;
        CharacterDataManager.Instance.SetLastSelectedClassId(id);
        // The stage and class are put into shared state before the request is sent, so they stay
        // selected even when the server refuses.
        StageManager.Instance.SelectedGameAreaID = targetStage.Id;
        Z_Database.Game_BattleClassID = id;
        User? user = AccountManager.CurrentUser?.Data;
        var request = new EnterPlayRequest { Uid = user?.Uid ?? "", Uxt = user?.Uxt ?? 0, CharacterId = id, StageId = targetStage.Id };
        request.EquipArtifacts.AddRange(ArtifactController.Instance.GetEquippedArtifacts());
        StartTask(global::Ondravel.Game.Core.Client.Server.Call<EnterPlayResponse>(request, response => OnEntered(response, targetStage), OnFailed, offUiDim: false));
    }

    private void OnEntered(EnterPlayResponse response, StageData targetStage)
    {
        // A refusal counts no try and loads no battle; confirming the popup goes to the title
        // scene.
        if (!response.Success)
        {
            ShowNetworkingError(TextTranslation.TryTranslation("${error.networking}") + "\n" + response.Message);
            return;
        }
        StageManager stages = StageManager.Instance;
        // Counted before the event below reads it, so PlayIdStart includes this try.
        stages.AddTriedCount(targetStage.Id);
        // An id that is not a number leaves stageNumber at 0, and the start is still logged.
        int.TryParse(targetStage.Id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int stageNumber);
        TWAnalytics.LogEvent("e_game_start_stage",
            AnalyticsParameter.Integer("PlayIdStart", stages.GetTriedCount(targetStage.Id)),
            AnalyticsParameter.Integer("StageIdStart", stageNumber));
        bool endless = StageDataUtils.IsInfiniteStage(targetStage);
        if (endless)
            TWAnalytics.LogEvent("e_game_start_endless", "AccountLevelEndless", AccountManager.CurrentUser?.Level ?? 0);
        StartTask(StartGameInternal(targetStage, BattleScene, ""));
    }

    /// <summary>
    /// Logs each error but shows a single popup, however many there are.
    /// </summary>
    private static void OnFailed(List<FunctionsException> errors)
    {
        foreach (FunctionsException error in errors)
            Log.Error(error.Message);
        ShowNetworkingError(TextTranslation.TryTranslation("${error.networking}"));
    }

    private static void ShowNetworkingError(string text) =>
        StaticCanvas.Instance.ShowOneButtonPopup(text, onConfirm: static () => SceneManager.Load(Logo.TitleScene), setBackgroundButtonAsConfirm: true);

    private IEnumerator StartGameInternal(StageData targetStage, string scenePresentName, string scenePresentAddName)
    {
        TWAnalytics.LogFunnelEvent("f_tutorial_play");
        TWAnalytics.LogFunnelEvent("f_stage" + targetStage.Id);
        if (StageDataUtils.IsInfiniteStage(targetStage) && _currentWorldData is not null)
            TWAnalytics.LogFunnelEvent("f_endless" + _currentWorldData.Id);
        StageManager.Instance.SetLastPlayedStage(targetStage.Id);
        // Must come before the load, which takes its scene from Z_Database.Scene_Present.
        Z_Database.Scene_Record(scenePresentName, scenePresentAddName);
        SceneOperation load = StaticCanvas.Instance.LoadSceneBehindPanel(Z_Database.Scene_Present);
        while (!load.IsDone)
            yield return null;
    }
}
