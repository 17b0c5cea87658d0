using Ondravel.Engine;

namespace Ondravel.Game.Core.Book;

/// <summary>One entry of a book list: made from a table row, with its picture and texts already resolved.</summary>
public sealed class UIBookItemSource
{
    public UIBookItemSource(object raw, ISpriteSource? thumb, string name, string desc, int rarity, int grade, AbilityType.Enumeration abilityType)
    {
        Raw = raw;
        Thumb = thumb;
        Name = name;
        Desc = desc;
        Rarity = rarity;
        Grade = grade;
        AbilityType = abilityType;
    }

    public object Raw { get; }

    public ISpriteSource? Thumb { get; }

    public string Name { get; }

    public string Desc { get; }

    /// <summary>1 to 4 for artifacts (C, B, A, S); 0 for entries without rarity.</summary>
    public int Rarity { get; }

    /// <summary>The grade or level mark; 0 for none.</summary>
    public int Grade { get; }

    public AbilityType.Enumeration AbilityType { get; }

    public Action<UIBookItemSource>? ClickCallback { get; set; }

    public void Click() => ClickCallback?.Invoke(this);
}
