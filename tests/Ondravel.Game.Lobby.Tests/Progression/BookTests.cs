/*
 * Checks the lobby's book, whose four tabs list artifacts, items, magic with obelisks, and skills
 * with uniques. OpenBook opens the panel on the artifact tab, and the other lists are read only
 * after their tab is turned on and a frame has run. Shown returns the table rows behind the items,
 * so order and content are compared with the tables and not with labels. Opening and closing go
 * through the same bottom button, which is how the reuse of pooled items is tested.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Book;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression;
using Ondravel.Game.Lobby.Tests.Hub;

namespace Ondravel.Game.Lobby.Tests.Progression;

/// <summary>The lobby's book on the shipped tables: each provider's order, the pooled items, the marks and the obelisk tap.</summary>
public sealed class BookTests : LobbyTest
{
    /// <summary>
    /// The artifact list can be read as soon as this returns; tests of another list must turn on
    /// its tab first.
    /// </summary>
    private BookParts OpenBook()
    {
        SignIn();
        LobbyParts lobby = OpenLobby();
        lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Book);
        Frames(1);
        return lobby.Progression.Book;
    }

    /// <summary>
    /// Gives the raw table rows in display order. Each listed item must have its source set;
    /// callers cast the rows to the type they expect.
    /// </summary>
    private static List<object> Shown(UIBookPanel panel) => panel.Items.Select(i => i.Source!.Raw).ToList();

    /// <summary>
    /// Every entry of the four books (each magic and obelisk, skill and unique, artifact and item) has a picture of its
    /// own, compared by the pictures' contents; and an artifact's slot shows the same picture as its book entry, not
    /// the ability portrait of the same number.
    /// </summary>
    [Fact]
    public void NoTwoBookEntriesShareAPicture()
    {
        BookParts book = OpenBook();
        var shown = new List<(string Entry, string? Path)>();
        // The order must match the tabs, as one index picks both: 0 artifacts, 1 items, 2 magic, 3
        // skills.
        UIBookPanel[] panels = [book.Artifacts, book.Items, book.Magic, book.Skills];
        for (int tab = 0; tab < panels.Length; tab++)
        {
            book.Tabs[tab].IsOn = true;
            Frames(1);
            foreach (UIBookItem item in panels[tab].Items)
                shown.Add((item.Source!.Name, (item.Source.Thumb as Ondravel.Engine.Rendering.Sprite)?.ResourcePath));
        }
        // Guards against an empty pass: with few or no entries the checks below would find nothing
        // wrong.
        Assert.True(shown.Count > 60, "the books list only " + shown.Count + " entries");
        // A thumbnail that is missing or is not a sprite has a null path and is caught here. This
        // must come before the hashing, which reads each file and would throw on a missing one.
        string[] pictureless = shown.Where(e => e.Path is null || !File.Exists(PictureFile(e.Path))).Select(e => e.Entry).ToArray();
        Assert.True(pictureless.Length == 0, "entries without a picture: " + string.Join(", ", pictureless));

        // Groups by a hash of the file's bytes, so two differently named copies of one picture are
        // reported too.
        string[] shared = shown
            .GroupBy(e => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(PictureFile(e.Path!)))))
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g.Select(e => e.Entry + " (" + e.Path + ")")))
            .ToArray();
        Assert.True(shared.Length == 0, "entries that share a picture:\n" + string.Join("\n", shared));

        foreach (ArtifactGeneral artifact in ArtifactDataManager.Instance.GetArtifacts())
            Assert.Equal(artifact.IconPath, UIPSlotArtifactSimple.PortraitPath(artifact.ArtifactId));
    }

    /// <summary>
    /// Resource paths are relative to the asset root and carry no extension, so both are added
    /// here.
    /// </summary>
    private static string PictureFile(string path) => Path.Combine(Ondravel.Engine.Resources.Assets.Root, path + ".png");

    [Fact]
    public void ArtifactsAreListedByRarityThenIdAndReopeningMakesNoNewItems()
    {
        BookParts book = OpenBook();
        List<ArtifactGeneral> shown = Shown(book.Artifacts).Cast<ArtifactGeneral>().ToList();
        Assert.Equal(ArtifactDataManager.Instance.GetArtifacts().Count, shown.Count);
        // Sorts the shown rows again and expects the same sequence; the row count checked above
        // makes sure none is missing.
        Assert.Equal(shown.OrderBy(a => a.Rarity).ThenBy(a => a.ArtifactId).Select(a => a.ArtifactId), shown.Select(a => a.ArtifactId));
        // With a single rarity, sorting by id alone would also pass the check above.
        Assert.True(shown.Select(a => a.Rarity).Distinct().Count() > 1, "the shipped artifacts have one rarity: the order is not tested");
        List<UIBookItem> first = book.Artifacts.Items.ToList();
        int made = book.Artifacts.Made;

        // The button toggles: this press closes the book and must empty the list, and the next one
        // opens it again.
        LobbyScene.Last!.BottomButtons.OpenOrTogglePanel(LobbyPanel.Book);
        Assert.Empty(book.Artifacts.Items);
        LobbyScene.Last.BottomButtons.OpenOrTogglePanel(LobbyPanel.Book);
        Assert.Equal(made, book.Artifacts.Made);
        Assert.Equal(shown.Select(a => a.ArtifactId), Shown(book.Artifacts).Cast<ArtifactGeneral>().Select(a => a.ArtifactId));
        // Compared as sets because the pool may hand its items out in another order; the order of
        // the entries themselves is checked just above.
        Assert.True(first.ToHashSet().SetEquals(book.Artifacts.Items), "reopening the book used other items than the pooled ones");
    }

    [Fact]
    public void AnArtifactShowsItsOneRarityMarkAndOnlyItsKindsFrame()
    {
        BookParts book = OpenBook();
        UIBookItem item = book.Artifacts.Items.First(i => ((ArtifactGeneral)i.Source!.Raw).Rarity == 2);
        // There is one mark for each rarity and only the matching one is lit, so rarity 2 lights
        // the second mark alone, unlike stars, which fill up from the first.
        Assert.Equal([false, true, false, false], item.Rarities.Select(r => r.ActiveSelf).ToArray());
        // Collects the types of the visible frames only; a second visible frame would add to the
        // list and fail.
        Assert.Equal([AbilityType.Enumeration.Artifact], item.Slots.Where(s => s.Entity.ActiveSelf).SelectMany(s => s.AbilityTypes!).ToArray());
        Assert.Equal("", item.Grade!.Text);
    }

    /// <summary>
    /// The number of magics is the dividing line: entries below that index are magic and the entry
    /// at it is the first obelisk.
    /// </summary>
    [Fact]
    public void TheMagicBookListsEveryMagicBeforeEveryObeliskAndOnlyAnObeliskTapOpensItsPanel()
    {
        BookParts book = OpenBook();
        book.Tabs[2].IsOn = true;
        Frames(1);
        List<object> shown = Shown(book.Magic);
        int magic = AbilityManager.Instance.GetAbilities(AbilityType.Enumeration.Magic).Count;
        Assert.True(shown.Take(magic).All(r => r is AbilityGeneral) && shown.Skip(magic).All(r => r is ObeliskInGameGeneral),
            "a magic ability and an obelisk are mixed");
        Assert.Equal(AbilityManager.Instance.GetObelisks().Count, shown.Count - magic);
        Assert.Equal(shown.Take(magic).Cast<AbilityGeneral>().Select(a => a.AbilityId).Order(), shown.Take(magic).Cast<AbilityGeneral>().Select(a => a.AbilityId));

        // The magic tap comes first, while the panel is still closed; after an obelisk tap an open
        // panel would prove nothing.
        book.Magic.Items[0].Click();
        Assert.False(Shown(book.Obelisk), "tapping a magic ability opened the obelisk panel");
        UIBookItem obeliskItem = book.Magic.Items[magic];
        obeliskItem.Click();
        Assert.True(Shown(book.Obelisk), "tapping an obelisk did not open its panel");
        // The panel must open on the tapped obelisk's ability and not merely open.
        Assert.Equal(((ObeliskInGameGeneral)obeliskItem.Source!.Raw).AbilityId, book.Obelisk.AbilityFunctionId);
    }

    [Fact]
    public void TheSkillBookMixesSkillsAndUniquesByIdAndTheItemBookListsItemsWithPictures()
    {
        BookParts book = OpenBook();
        book.Tabs[3].IsOn = true;
        Frames(1);
        List<AbilityGeneral> skills = Shown(book.Skills).Cast<AbilityGeneral>().ToList();
        // Without at least one unique in the list, the mixing by id would go untested.
        Assert.Contains(skills, s => s.AbilityType == AbilityType.Enumeration.Unique);
        Assert.All(skills, s => Assert.True(s.AbilityType is AbilityType.Enumeration.Skill or AbilityType.Enumeration.Unique, "the skill book lists " + s.AbilityType));
        Assert.Equal(skills.Select(s => s.AbilityId).Order(), skills.Select(s => s.AbilityId));

        book.Tabs[1].IsOn = true;
        Frames(1);
        List<ItemInGame> items = Shown(book.Items).Cast<ItemInGame>().ToList();
        // The checks that follow would also pass on an empty list.
        Assert.NotEmpty(items);
        Assert.All(items, i => Assert.False(string.IsNullOrEmpty(i.IconPath), "an item without a picture is listed"));
        Assert.Equal(items.Select(i => i.Id).Order(), items.Select(i => i.Id));
    }

    /// <summary>
    /// Builds an item by hand with five stars and one frame, so grade and frame are tested without
    /// depending on what the tables hold.
    /// </summary>
    [Fact]
    public void AGradeOfThreeShowsThreeStarsAndItsMark()
    {
        OpenBook();
        var item = new Entity("Item").AddComponent<UIBookItem>();
        item.Grade = new Entity("Grade").AddComponent<Ondravel.Engine.UI.Label>();
        for (int i = 0; i < 5; i++)
            item.Stars.Add(new Entity("Star" + i));
        var obeliskOnly = new Entity("Frame").AddComponent<UIBookItemSlot>();
        obeliskOnly.AbilityTypes = [AbilityType.Enumeration.Obelisk];
        item.Slots.Add(obeliskOnly);
        // The 3 is the grade: it lights the first three stars and gives the label. The entry is
        // magic, so a frame meant only for obelisks must hide.
        item.SetSource(new UIBookItemSource(new object(), null, "n", "d", 0, 3, AbilityType.Enumeration.Magic));
        Assert.Equal([true, true, true, false, false], item.Stars.Select(s => s.ActiveSelf).ToArray());
        Assert.Equal("★3", item.Grade.Text);
        Assert.False(obeliskOnly.Entity.ActiveSelf, "an obelisk frame shows for a magic entry");
        // The same item gets a second source, as a pooled item would, so the frame hidden a moment
        // ago must come back.
        item.SetSource(new UIBookItemSource(new object(), null, "n", "d", 0, 0, AbilityType.Enumeration.Obelisk));
        Assert.True(obeliskOnly.Entity.ActiveSelf, "an obelisk frame hides for an obelisk entry");
    }
}
