/*
 * Shows one ability on a page and keeps its new badge current. Reset stores the source under two
 * views, one for type and newness and one for name, icon, grade and id, and then redraws the cell
 * from them. While enabled, the cell listens for the message that an ability's new content was
 * seen and asks its source again when the id is its own.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Upgradable;

namespace Ondravel.Game.Lobby.Progression.Abilities;

/// <summary>One ability of an ability page: icon, name, owned grade as stars, the type's colours and the new badge.</summary>
public class UIPSlotAbilityCell : Component
{
    public new Label? Name;
    public Image? Thumb;
    public Entity?[] Stars = [];
    public Entity? Selected;
    public Entity? Locked;
    public Image? ColorTheme1;
    public Image? ColorTheme2;
    public Entity? BadgeNew;

    private IUpgradableUiItemAbility? _data;
    private IUpgradableUiItem? _item;
    private readonly Action<object?> _onNewContentChanged;

    public UIPSlotAbilityCell() => _onNewContentChanged = OnNewContentChanged;

    public IUpgradableUiItem? Item => _item;

    /// <summary>
    /// The two fields are set first because SetColorTheme and UpdateBadgeNew read them rather than
    /// the parameter.
    /// </summary>
    public virtual void Reset(IUpgradableUiItemAbility source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _data = source;
        // Null when the source does not also implement IUpgradableUiItem. The name and colours
        // then stay as they were, the image is cleared, no star is lit and OnClickInfo does
        // nothing.
        _item = source as IUpgradableUiItem;
        if (Name.IsAlive() && _item is not null)
            Name.Text = TextTranslation.TryTranslation(_item.Name);
        if (Thumb.IsAlive())
            Thumb.Sprite = _item?.GetThumbnail();
        SetGrade(_item?.Grade ?? 0);
        SetColorTheme();
        Locked?.SetActive(false);
        UpdateBadgeNew();
    }

    public void SetGrade(int grade)
    {
        for (int i = 0; i < Stars.Length; i++)
            Stars[i]?.SetActive(i < grade);
    }

    public void SetSelected(bool value) => Selected?.SetActive(value);

    public void OnClickInfo() => _item?.ShowDescriptionPopup();

    public void UpdateBadgeNew()
    {
        if (BadgeNew.IsAlive())
            BadgeNew.SetActive(_data?.IsNew ?? false);
    }

    /// <summary>
    /// Types other than Obelisk and Unique leave both images as they are, and a Unique ability sets
    /// only the first.
    /// </summary>
    private void SetColorTheme()
    {
        if (_data is null || _item is null)
            return;
        AbilityManager tables = AbilityManager.Instance;
        if (_data.Type == AbilityType.Enumeration.Obelisk)
        {
            (Color first, Color second) = tables.GetObeliskIconColor(_item.Id);
            if (ColorTheme1.IsAlive())
                ColorTheme1.Color = first;
            if (ColorTheme2.IsAlive())
                ColorTheme2.Color = second;
        }
        else if (_data.Type == AbilityType.Enumeration.Unique && ColorTheme1.IsAlive())
            ColorTheme1.Color = tables.GetAbilityUniqueIconColor(_item.Id);
    }

    /// <summary>A specialisation of this cell's magic was looked at: the badge is asked again.</summary>
    public void OnNewContentChanged(object? msg)
    {
        // The message carries the ability's id as invariant text, so a cell for id 12 reacts only
        // to "12". An empty text, or one for another id, changes nothing.
        if (msg is string text && text.Length > 0 && _item is not null
            && text == _item.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))
            UpdateBadgeNew();
    }

    protected override void OnEnable() => UIMessageManager.Instance.AddListener(UIMessageKey.NewContentClearAbility, _onNewContentChanged);

    protected override void OnDisable()
    {
        // The listener is removed only while TryInstance reports a manager, which may already be
        // gone when the scene is torn down.
        if (UIMessageManager.TryInstance)
            UIMessageManager.Instance.RemoveListener(UIMessageKey.NewContentClearAbility, _onNewContentChanged);
    }
}
