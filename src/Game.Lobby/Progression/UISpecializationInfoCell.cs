using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Managers.Unlocks;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// One specialisation slot of the ability popups: the tinted icon, the lock mark while the account has not unlocked
/// it, and the "new" badge. Opening it clears its new mark and tells the magic's ability cells to look again.
/// </summary>
public sealed class UISpecializationInfoCell : Component
{
    public Image? Thumbnail;
    public Entity? Locked;
    public Entity? BadgeNew;

    public event Action? OnClick;

    public MagicSpecializationGeneral? Data { get; set; }

    public void Set(MagicSpecializationGeneral data, Action? onClick)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        if (Thumbnail.IsAlive())
        {
            Thumbnail.Sprite = GameSprite.Load(data.ResourcePath);
            if (SpecializationTint.Of(data.SpecializationId) is { } tint)
                Thumbnail.Color = tint;
        }
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        if (Locked.IsAlive())
            Locked.SetActive(!data.IsUnlocked && unlocks.IsMagicSpecializationLocked(data.AbilityId));
        OnClick = null;
        OnClick += onClick;
        if (BadgeNew.IsAlive())
            BadgeNew.SetActive(unlocks.IsNewMagicSpecialization(data.AbilityId));
    }

    /// <summary>The slot's button.</summary>
    public void OnClickCell()
    {
        if (BadgeNew.IsAlive())
            BadgeNew.SetActive(false);
        if (Data is not null)
        {
            ContentUnlockManager.Instance.ClearNewMagicSpecialization(Data.AbilityId);
            UIMessageManager.Instance.Send(UIMessageKey.NewContentClearAbility, Data.AbilityParentId.ToString(CultureInfo.InvariantCulture));
        }
        OnClick?.Invoke();
    }
}
