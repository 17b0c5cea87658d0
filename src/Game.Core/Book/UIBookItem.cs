using System.Globalization;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>One entry of a book list: its framed picture, name, description and its rarity and grade marks.</summary>
public sealed class UIBookItem : Component
{
    public List<UIBookItemSlot> Slots = new();
    public new Label? Name;
    public Label? Desc;
    public Label? Grade;
    public List<Entity> Rarities = new();
    public List<Entity> Stars = new();

    private UIBookItemSource? source;

    public UIBookItemSource? Source => source;

    public UIBookItem SetSource(UIBookItemSource? value)
    {
        source = value;
        Redraw();
        return this;
    }

    public void Click() => source?.Click();

    public void OnRent() => Entity.SetActive(true);

    public void OnReturn()
    {
        source = null;
        Entity.SetActive(false);
    }

    private void Redraw()
    {
        if (source is null)
            return;
        foreach (UIBookItemSlot slot in Slots)
            slot.Set(source.AbilityType, source.Thumb);
        if (Name.IsAlive())
            Name.Text = source.Name;
        if (Desc.IsAlive())
            Desc.Text = source.Desc;
        if (Grade.IsAlive())
            Grade.Text = source.Grade > 0 ? "★" + source.Grade.ToString(CultureInfo.InvariantCulture) : "";
        for (int i = 0; i < Stars.Count; i++)
            Stars[i].SetActive(i < source.Grade);
        if (Rarities.Count > 0)
        {
            foreach (Entity rarity in Rarities)
                rarity.SetActive(false);
            if (source.Rarity >= 1 && source.Rarity <= Rarities.Count)
                Rarities[source.Rarity - 1].SetActive(true);
        }
    }
}
