/*
 * Gives table records to the obelisk panel, the ability popup and the ability cell, then reads
 * their labels. Most expected names and counts are looked up in AbilityManager and the
 * translations, so the tests depend on the chosen ids more than on the tables' wording. The popup
 * and cell tests first sign in an account that owns ability 1, because the stars shown come from
 * the owned grade.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Book;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Upgradable;
using Ondravel.Game.Lobby.Progression;

namespace Ondravel.Game.Lobby.Tests.Economy.Rewards;

/// <summary>The obelisk panel, the older ability popup and the ability cell, on the game's own tables.</summary>
public sealed class AbilityInfoTests : RewardTest
{
    [Fact]
    public void TheObeliskPanelNamesBothIngredientsAndWarnsOfTheSecond()
    {
        UIAbilityFunctionPanel panel = UIAbilityFunctionPanel.Build(Canvas.Create("Book").RectTransform, withButtons: false);
        Assert.False(panel.ButtonGroup!.ActiveSelf, "the book's obelisk panel shows the offer's buttons");
        // Function 46 combines ability 5 as the first ingredient and ability 12 as the second. The
        // second one's name also goes into the warning that opens the description.
        panel.SetAbilityFunction(46);
        AbilityManager tables = AbilityManager.Instance;
        string secondary = TextTranslation.TryTranslation(tables.GetAbility(12)!.AbilityName);
        Assert.Equal(TextTranslation.TryTranslation(tables.GetAbility(5)!.AbilityName), panel.Text_AbilityFunctionNameA!.Text);
        Assert.Equal(secondary, panel.Text_AbilityFunctionNameB!.Text);
        Assert.StartsWith(TextTranslation.TryTranslation("${obelisk.desc.willberemoved}", secondary) + "\n", panel.Text_ObeliskDescription!.Text, StringComparison.Ordinal);
        Assert.Equal(tables.GetObeliskIconColor(46).First, panel.ColorTheme1!.Color);

        string name = panel.Text_AbilityFunctionName!.Text;
        // Id 0 leaves the panel as it was, so the earlier name must still be there.
        panel.SetAbilityFunction(0);
        Assert.Equal(name, panel.Text_AbilityFunctionName.Text);
        Assert.Equal("Obelisk", panel.Text_ObeliskTitle!.Text);
    }

    [Fact]
    public void TheOlderPopupListsEveryStatAndTheMagicsSpecializations()
    {
        SignIn(u => u.Abilities.Add(new AbilityData { Id = 1, Grade = 2 }));
        // The template is registered and a canvas created before the item asks for its popup.
        UIAbilityInfoPopupTemplate.Register();
        Canvas.Create("Lobby");
        var item = new UpgradableAbility(AbilityManager.Instance.GetAbility(1)!);
        item.ShowDescriptionPopup();
        UIAbilityInfoPopup popup = UIAbilityInfoPopup.Instance;
        Assert.True(popup.Entity.ActiveSelf, "the ability's description did not open the popup");
        Assert.Equal("\u2605\u2605", popup.Grade!.Text);
        Assert.False(popup.StatSource!.Entity.ActiveSelf, "the template slider stayed up");
        int specializations = AbilityManager.Instance.GetSpecializationInfo(1, false).Count;
        // Without this check, an ability with no specialisations would let the comparison below
        // pass as 0 equals 0.
        Assert.True(specializations > 0, "ability 1 has no specialisations in the tables");
        int shown = 0;
        for (int i = 0; i < popup.SpecializationParent!.ChildCount; i++)
            shown += popup.SpecializationParent.Transform.GetChild(i).Entity.ActiveSelf ? 1 : 0;
        Assert.Equal(specializations, shown);
    }

    [Fact]
    public void TheAbilityCellShowsStarsAndNoLock()
    {
        var rect = RectTransform.Create("Cell");
        UIAbilityUpgradeItem cell = rect.Entity.AddComponent<UIAbilityUpgradeItem>();
        // The cell is assembled by hand with the label and lock that this test reads. Grade 3 must
        // give three stars.
        cell.LevelText = RectTransform.Create("Level").Entity.AddComponent<Label>();
        cell.Locked = new Entity("Locked");
        SignIn(u => u.Abilities.Add(new AbilityData { Id = 1, Grade = 3 }));
        cell.Reset(new UpgradableAbility(AbilityManager.Instance.GetAbility(1)!));
        Assert.Equal("\u2605\u2605\u2605", cell.LevelText.Text);
        Assert.False(cell.Locked.ActiveSelf, "an ability cell showed a lock");
        Assert.Equal(1, cell.Data!.Id);
    }
}
