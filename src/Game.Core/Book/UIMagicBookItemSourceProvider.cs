/*
 * Builds the magic book's entries afresh on each call: abilities through the skill book's shared
 * FromAbility, then obelisks, which alone are given a click callback here.
 */
using GameData;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Book;

/// <summary>The magic abilities by id, then every obelisk by id; a tap on an obelisk goes to the click handler.</summary>
public sealed class UIMagicBookItemSourceProvider : UIBookItemSourceProvider
{
    public UIBookItemClickHandler? ClickHandler;

    public override List<UIBookItemSource> GetSources()
    {
        AbilityManager tables = AbilityManager.Instance;
        List<AbilityGeneral> magic = tables.GetAbilities(AbilityType.Enumeration.Magic);
        magic.Sort(static (a, b) => a.AbilityId.CompareTo(b.AbilityId));
        List<ObeliskInGameGeneral> obelisks = tables.GetObelisks();
        // Each kind is sorted by itself, so ids do not mix across kinds: magic 3 and 9 with
        // obelisk 5 come out as 3, 9, 5.
        obelisks.Sort(static (a, b) => a.AbilityId.CompareTo(b.AbilityId));
        var sources = new List<UIBookItemSource>(magic.Count + obelisks.Count);
        foreach (AbilityGeneral row in magic)
            sources.Add(UISkillBookItemSourceProvider.FromAbility(row));
        foreach (ObeliskInGameGeneral row in obelisks)
        {
            var source = new UIBookItemSource(row, LoadPicture(row.AbilityResourcePath), TextTranslation.TryTranslation(row.AbilityName),
                TextTranslation.TryTranslation(row.AbilityDescription), 0, 0, row.AbilityType);
            // Without a live handler the obelisk is still listed, just with no callback set here.
            if (ClickHandler.IsAlive())
                source.ClickCallback = ClickHandler.HandleClick;
            sources.Add(source);
        }
        return sources;
    }
}
