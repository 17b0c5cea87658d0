using System.Collections;
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Resources;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Progression.Journal;

/// <summary>
/// One journal entry: its name, its picture (loaded on a later frame, under the lock overlay while the entry is
/// not cleared) and its new badge. A tap clears the badge here and on every badge that listens to the bus.
/// </summary>
public sealed class A_Button_JournalShow : Component
{
    public new Label? Name;
    public Image? Thumbnail;
    public ISpriteSource? ThumbnailOnLocked;
    public Entity? objLocked;
    public Entity? badgeNew;

    /// <summary>Preset above 0 in the scene, the entry shows itself when it is created.</summary>
    public int journalId;

    private readonly List<Action<A_Button_JournalShow>> _onButtonClick = new();
    private TaskHandle? _thumbnailLoad;

    public int JournalId => journalId;

    /// <summary>Whether a picture load is still running.</summary>
    public bool IsLoadingThumbnail => _thumbnailLoad is { IsRunning: true };

    protected override void Start()
    {
        if (journalId > 0)
            Set(journalId);
    }

    public void Set(int id)
    {
        StopThumbnailLoad();
        JournalDataManager journals = JournalDataManager.Instance;
        GameData.Journal? row = journals.Get(id);
        if (row is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "일지를 찾지 못했습니다: {0}", id));
            return;
        }
        journalId = id;
        if (Name.IsAlive())
            Name.Text = TextTranslation.TryTranslation(row.Name);
        bool cleared = journals.IsCleared(id);
        if (objLocked.IsAlive())
        {
            StartThumbnailLoad(row.Thumbnail);
            objLocked.SetActive(!cleared);
        }
        else if (cleared)
            StartThumbnailLoad(row.Thumbnail);
        else if (Thumbnail.IsAlive())
            Thumbnail.Sprite = ThumbnailOnLocked;
        if (badgeNew.IsAlive())
            badgeNew.SetActive(journals.IsNewJournal(id));
    }

    /// <summary>Makes <paramref name="listener"/> the only listener of the entry's tap; none leaves it with none.</summary>
    public void ResetOnClick(Action<A_Button_JournalShow>? listener)
    {
        _onButtonClick.Clear();
        if (listener is not null)
            _onButtonClick.Add(listener);
    }

    public void OnClick()
    {
        JournalDataManager.Instance.ClearNewJournal(journalId);
        UIMessageManager.Instance.Send(UIMessageKey.NewContentClearJournal, journalId.ToString(CultureInfo.InvariantCulture));
        if (badgeNew.IsAlive())
            badgeNew.SetActive(false);
        foreach (Action<A_Button_JournalShow> listener in _onButtonClick.ToArray())
            listener(this);
    }

    protected override void OnDisable() => StopThumbnailLoad();

    private void StartThumbnailLoad(string? path)
    {
        if (!Thumbnail.IsAlive() || !IsActiveAndEnabled)
            return;
        _thumbnailLoad = StartTask(LoadThumbnail(Thumbnail, path));
    }

    // Stopped whenever the entry is set again or hidden, so a late picture never lands on a newer entry.
    private void StopThumbnailLoad()
    {
        if (_thumbnailLoad is { IsRunning: true } running)
            running.Stop();
        _thumbnailLoad = null;
    }

    private static IEnumerator LoadThumbnail(Image thumbnail, string? path)
    {
        thumbnail.Enabled = false;
        AssetRequest<UISprite> request = Assets.LoadAsync<UISprite>(string.IsNullOrEmpty(path) ? null : path);
        yield return request;
        thumbnail.Sprite = request.Asset;
        thumbnail.Enabled = true;
    }
}
