using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.CutScenes;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Progression.Journal;

/// <summary>
/// A journal entry opened: its title and picture, its story once cleared (how to clear it before), and a button
/// that plays its cut-scene again once cleared.
/// </summary>
public sealed class UIJournalInfoPopup : Component
{
    public Label? PopupTitle;
    public Label? JournalPageTitle;
    public Label? Description;
    public Image? Thumbnail;
    public ISpriteSource? ThumbnailOnLocked;
    public Entity? objLocked;
    public Button? PlayCutSceneButton;

    private GameData.Journal? _current;

    public GameData.Journal? Current => _current;

    protected override void Awake() => RefreshTitle();

    /// <summary>Fills the popup's title; the builder calls it again once the title label is wired.</summary>
    public void RefreshTitle()
    {
        if (PopupTitle.IsAlive())
            PopupTitle.Text = TextTranslation.TryTranslation("${journal.popup.title}");
    }

    public void Set(A_Button_JournalShow? entry)
    {
        if (entry is null || JournalDataManager.Instance.Get(entry.JournalId) is not { } row)
            return;
        Set(row);
    }

    public void Set(GameData.Journal data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _current = data;
        Entity.SetActive(true);
        bool cleared = JournalDataManager.Instance.IsCleared(data.JournalId);
        if (JournalPageTitle.IsAlive())
            JournalPageTitle.Text = TextTranslation.TryTranslation(data.Name);
        if (Thumbnail.IsAlive())
        {
            if (objLocked.IsAlive())
                Thumbnail.Sprite = GameSprite.Load(data.Thumbnail);
            else
                Thumbnail.Sprite = cleared ? GameSprite.Load(data.Thumbnail) : ThumbnailOnLocked;
        }
        if (objLocked.IsAlive())
            objLocked.SetActive(!cleared);
        if (Description.IsAlive())
            Description.Text = TextTranslation.TryTranslation(cleared ? data.Description : data.ConditionDescription);
        if (PlayCutSceneButton.IsAlive())
        {
            PlayCutSceneButton.Entity.SetActive(data.CutSceneId >= 0);
            PlayCutSceneButton.Interactable = cleared;
        }
    }

    /// <summary>Plays the entry's cut-scene again, seen or not; the popup closes when it ends.</summary>
    public void PlayCutScene()
    {
        if (_current is null)
            return;
        UIDialogManager.Instance.StartDialog(_current.CutSceneId, false, () =>
        {
            if (this.IsAlive())
                Entity.SetActive(false);
        });
    }
}
