/*
 * Builds the item entries afresh on each call, one for each row the ability manager returns;
 * UIBookPanel asks whenever it is enabled and fills its items in this order.
 */
using GameData;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Book;

/// <summary>Every pickup item that has a picture, by id.</summary>
public sealed class UIItemBookItemSourceProvider : UIBookItemSourceProvider
{
    public override List<UIBookItemSource> GetSources()
    {
        List<ItemInGame> rows = AbilityManager.Instance.GetInGameItems();
        rows.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        var sources = new List<UIBookItemSource>(rows.Count);
        foreach (ItemInGame row in rows)
        {
            // The type is the constant Item, where the ability books pass the row's own.
            sources.Add(new UIBookItemSource(row, LoadPicture(row.IconPath), TextTranslation.TryTranslation(row.ItemName),
                TextTranslation.TryTranslation(row.ItemDescription), 0, 0, AbilityType.Enumeration.Item));
        }
        return sources;
    }
}
