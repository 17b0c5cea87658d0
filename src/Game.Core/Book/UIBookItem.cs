/*
 * Draws one UIBookItemSource at a time into its frames, labels and marks. SetSource stores the
 * entry and redraws at once, and Click passes a tap to the callback held by that entry. OnReturn
 * drops the source and hides the entity, so after OnRent a new SetSource is needed.
 */
using System.Globalization;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Book;

/// <summary>One entry of a book list: its framed picture, name, description and its rarity and grade marks.</summary>
public sealed class UIBookItem : Component
{
    public List<UIBookItemSlot> Slots = new();
    public new Label? Name;
    public Label? Desc;
    public Label? Grade;
    public List<Entity> Rarities = new();
    public List<Entity> Stars = new();

    private UIBookItemSource? _source;

    public UIBookItemSource? Source => _source;

    public UIBookItem SetSource(UIBookItemSource? value)
    {
        _source = value;
        Redraw();
        return this;
    }

    public void Click() => _source?.Click();

    public void OnRent() => Entity.SetActive(true);

    public void OnReturn()
    {
        _source = null;
        Entity.SetActive(false);
    }

    private void Redraw()
    {
        // A null source leaves the old texts and marks drawn; Click then does nothing.
        if (_source is null)
            return;
        foreach (UIBookItemSlot slot in Slots)
            slot.Set(_source.AbilityType, _source.Thumb);
        if (Name.IsAlive())
            Name.Text = _source.Name;
        if (Desc.IsAlive())
            Desc.Text = _source.Desc;
        if (Grade.IsAlive())
            Grade.Text = _source.Grade > 0 ? "★" + _source.Grade.ToString(CultureInfo.InvariantCulture) : "";
        // Grade 3 lights the stars at index 0, 1 and 2; a grade above the number of stars lights
        // them all.
        for (int i = 0; i < Stars.Count; i++)
            Stars[i].SetActive(i < _source.Grade);
        if (Rarities.Count > 0)
        {
            foreach (Entity rarity in Rarities)
                rarity.SetActive(false);
            // Rarity counts from 1, so 4 lights index 3. With 0 or a value beyond the list, the
            // marks all stay off.
            if (_source.Rarity >= 1 && _source.Rarity <= Rarities.Count)
                Rarities[_source.Rarity - 1].SetActive(true);
        }
    }
}
