using System.Collections;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Services.Functions;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// The daily attendance page: the calendar's day cells with the collected days checked, a greeting of the
/// presenter, and the claim (check mark on today's cell, "getAttendanceReward", the overlay's rewards, then the
/// page closes itself through its toggle).
/// </summary>
public sealed class UIPPageAttendance : Component
{
    public const float FadeSeconds = 0.5f;

    public Toggle? RootToggle { get; set; }

    /// <summary>The full-page cover: opaque and blocking while the page builds, claims or closes.</summary>
    public Image? Fade
    {
        get => _fade;
        set
        {
            _fade = value;
            if (!_started)
                Cover(opaque: true);
        }
    }

    public Label? DialogText { get; set; }
    public UIPPageAttendanceSlot? SlotSource { get; set; }

    /// <summary>Makes a day cell under the given parent (the scene's copy of <see cref="SlotSource"/>).</summary>
    public Func<RectTransform, UIPPageAttendanceSlot>? CopySlot { get; set; }

    public RectTransform? SlotRoot { get; set; }
    public RectTransform? ScrollContentsRect { get; set; }

    /// <summary>The presenter's face; "smile" is set on it when the page starts.</summary>
    public Ondravel.Engine.Animation.Animator? AnimAliceFace { get; set; }

    /// <summary>Picks the greeting; a seeded generator in tests.</summary>
    public Random DialogRandom { get; set; } = new();

    private Image? _fade;
    private bool _started;
    private readonly List<string> _dialogs = new();
    private UIPPageAttendanceSlot?[] _slots = [];
    private int _todayIdx;

    public IReadOnlyList<UIPPageAttendanceSlot?> Slots => _slots;

    /// <summary>Whether the account's next attendance reward can be collected now.</summary>
    public static bool IsRewardAvailable =>
        AccountManager.CurrentUser?.Data?.Attendance is { } attendance && TimeExtension.NowInUnixTimeStamp() >= attendance.AvailableTime;

    protected override void Awake()
    {
        for (int i = 1; i <= 7; i++)
            _dialogs.Add(TextTranslation.TryTranslation("${attendance.alice.0" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}"));
    }

    protected override void Start()
    {
        _started = true;
        AttendanceData? attendance = AccountManager.CurrentUser?.Data?.Attendance;
        string key = attendance?.Key ?? "";
        int n = DailyAttendanceDataManager.Instance.GetDailyAttendanceListCount(key);
        IReadOnlyList<IReadOnlyList<Reward>> days;
        try
        {
            days = DailyAttendanceDataManager.Instance.GetDailyAttendanceRewards(key);
        }
        catch (KeyNotFoundException e)
        {
            // A calendar the tables lack would leave the cover blocking every touch and the lobby waiting for ever.
            Log.Error("The attendance page closes: " + e.Message);
            Close();
            return;
        }
        AnimAliceFace?.SetTrigger("smile");
        if (DialogText is not null)
            DialogText.Text = GetRandomDialog();
        _todayIdx = (attendance?.AvailableDay ?? 1) - 1;
        _slots = new UIPPageAttendanceSlot?[Math.Max(n, days.Count)];
        for (int i = 0; i < days.Count && i < _slots.Length; i++)
        {
            UIPPageAttendanceSlot? slot = SlotRoot is not null && CopySlot is not null ? CopySlot(SlotRoot) : null;
            if (slot is null)
                continue;
            slot.Entity.SetActive(true);
            _slots[i] = slot;
            slot.Set(i + 1, days[i], i < _todayIdx, i == _todayIdx);
        }
        Fade?.Fade(0f, FadeSeconds).SetUnscaled().OnComplete(() => Cover(opaque: false));
        if (Fade is null)
            Cover(opaque: false);
        StartTask(ScrollToToday(_todayIdx));
    }

    public string GetRandomDialog() => _dialogs.Count == 0 ? "" : _dialogs[DialogRandom.Next(0, _dialogs.Count)];

    public void OnConfirm()
    {
        if (_todayIdx < 0 || _todayIdx >= _slots.Length || _slots[_todayIdx] is not { } today)
            return;
        Block(true);
        today.SetCheckMarkAnim(SendRequest);
    }

    public void SendRequest()
    {
        User? user = AccountManager.CurrentUser?.Data;
        var request = new GetAttendanceRewardRequest { Uid = user?.Uid ?? "", Uxt = user?.Uxt ?? 0 };
        StartTask(global::Ondravel.Game.Core.Client.Server.Call<GetAttendanceRewardResponse>(request, OnAnswer, OnFailed, offUiDim: true));
    }

    private void OnAnswer(GetAttendanceRewardResponse response)
    {
        if (!response.Success)
        {
            // Refused: the player is told why, and the page still closes; the title is not reloaded.
            StaticCanvas.Instance.ShowOneButtonPopup(TextTranslation.TryTranslation("${error.networking}") + "\n" + response.Message,
                setBackgroundButtonAsConfirm: true);
        }
        StartTask(WaitRewardHandling());
    }

    private static void OnFailed(List<FunctionsException> errors)
    {
        foreach (FunctionsException error in errors)
            Log.Error(error.Message);
        StaticCanvas.Instance.ShowOneButtonPopup(TextTranslation.TryTranslation("${error.networking}"),
            onConfirm: static () => SceneManager.Load(Logo.TitleScene), setBackgroundButtonAsConfirm: true);
    }

    /// <summary>A frame later, once the cells are laid out, brings today's cell into view.</summary>
    public IEnumerator ScrollToToday(int todayIndex)
    {
        yield return null;
        if (ScrollContentsRect is null || todayIndex < 0 || todayIndex >= _slots.Length || _slots[todayIndex] is not { } today)
            yield break;
        RectTransform cell = RectTransform.Of(today.Entity);
        System.Numerics.Vector3 position = ScrollContentsRect.LocalPosition;
        ScrollContentsRect.LocalPosition = new System.Numerics.Vector3(position.X, -cell.LocalPosition.Y - cell.Rect.Height, position.Z);
    }

    /// <summary>Waits until the overlay has shown the rewards and every popup is closed, then fades out and closes.</summary>
    public IEnumerator WaitRewardHandling()
    {
        while (StaticCanvas.Instance.IsPopupOpened())
            yield return null;
        if (Fade is null)
        {
            Close();
            yield break;
        }
        bool faded = false;
        Fade.Fade(1f, FadeSeconds).SetUnscaled().OnComplete(() => faded = true);
        while (!faded)
            yield return null;
        Close();
    }

    private void Close()
    {
        if (RootToggle is not null)
            RootToggle.IsOn = false;
    }

    private void Cover(bool opaque)
    {
        if (Fade is null)
            return;
        Fade.Color = Fade.Color.WithAlpha(opaque ? 1f : 0f);
        Block(opaque);
    }

    private void Block(bool block)
    {
        if (Fade is not null)
            Fade.RaycastTarget = block;
    }
}
