using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Book;

/// <summary>One picture frame of a book entry, shown only for the kinds of entry it is made for.</summary>
public sealed class UIBookItemSlot : Component
{
    public List<AbilityType.Enumeration>? AbilityTypes;
    public Image? Icon;

    public void Set(AbilityType.Enumeration abilityType, ISpriteSource? icon)
    {
        bool shown = AbilityTypes is not null && AbilityTypes.Contains(abilityType);
        Entity.SetActive(shown);
        if (shown && Icon.IsAlive())
            Icon.Sprite = icon;
    }
}
