/*
 * Opens the lobby's collection page for accounts with chosen characters and reads back the plates
 * it draws, one plate for a bonus. The tests share OpenCollection, which signs in, loads the
 * lobby, opens the Character panel and switches to its collection tab before returning the parts
 * to inspect. The expected tier level is the lowest level among a bonus's owned members, or 0
 * while too few are owned, and it decides which lines are lit. Table rows must be replaced before
 * the page opens, as the missing-member test does. The last test skips the lobby and refreshes a
 * single line on a bare canvas.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression;

namespace Ondravel.Game.Lobby.Tests.Hub;

/// <summary>
/// The collection page on the shipped bonuses: "Kindred Sparks" (93 and 91, both needed; tiers at levels 1, 5
/// and 10) and "Circle of Three" (93, 91 and 95).
/// </summary>
public sealed class CollectionPageTests : LobbyTest
{
    /// <summary>
    /// Takes the whole roster as (id, level) pairs, so a test states exactly who is owned. The two
    /// frames after the tab switch give the page time to fill its plates before anything is read.
    /// </summary>
    private CharacterPanelParts OpenCollection(params (int Id, int Level)[] owned)
    {
        SignIn(user =>
        {
            // SignIn has already added the first character at level 1; left in, it would join the
            // roster and could pull a tier down.
            user.Characters.Clear();
            foreach ((int id, int level) in owned)
                user.Characters.Add(new CharacterData { Id = id, Level = level });
        });
        LobbyParts lobby = OpenLobby();
        lobby.BottomButtons.OpenOrTogglePanel(LobbyPanel.Character);
        lobby.Characters.CollectionTab.IsOn = true;
        Frames(2);
        return lobby.Characters;
    }

    // The owned characters, then the first bonus's tier level and each of its lines' condition text ("" when reached).
    public static TheoryData<(int, int)[], int, string[]> Tiers => new()
    {
        { [(93, 4)], 0, ["From Lv. 1", "From Lv. 5", "From Lv. 10"] },
        { [(93, 3), (91, 7)], 3, ["", "From Lv. 5", "From Lv. 10"] },
        { [(93, 10), (91, 10), (95, 1)], 10, ["", "", ""] },
    };

    /// <summary>
    /// Levels 3 and 7 give tier 3, which reaches the line for level 1 but not those for 5 and 10.
    /// Character 93 alone gives 0 whatever its level, because the bonus needs two. In the last row
    /// 95 at level 1 does not lower the result, since it is no member of the first bonus.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tiers))]
    public void ATierIsReachedByTheLowestLevelOnceEnoughOfTheSetAreOwned((int, int)[] owned, int tierLevel, string[] conditions)
    {
        CharacterPanelParts parts = OpenCollection(owned);
        UIPPlateCharacterBuff plate = parts.Collection.Plates[0];
        Assert.Equal("Kindred Sparks", plate.BuffName!.Text);
        Assert.Equal(tierLevel, plate.TierLevel);
        Assert.Equal(conditions, plate.Lines.Select(line => line.Condition!.Text).ToArray());
        // A line's enabled flag and its condition text must agree: an empty text goes with an
        // enabled line, a "From Lv." text with a disabled one.
        Assert.Equal(conditions.Select(c => c.Length == 0).ToArray(), plate.Lines.Select(line => line.IsEnabled).ToArray());
        foreach (UIPPieceBuffStat line in plate.Lines)
        {
            Color expected = line.IsEnabled ? LobbyCollectionPage.ReachedColor : LobbyCollectionPage.UnreachedColor;
            Assert.True(line.Stat!.Color == expected, "the line \"" + line.Stat.Text + "\" is not in its tier's colour");
        }
        // Checked for every row, including the one at tier 0, so the reward text has to be present
        // even on a line not yet reached.
        Assert.Equal("Attack +2%", plate.Lines[0].Stat!.Text);
    }

    /// <summary>
    /// The portrait array has fixed places, so a bonus of two must hide the third and fourth. A
    /// member not owned still takes a place, dimmed and without a level badge.
    /// </summary>
    [Fact]
    public void ASetOfTwoShowsTwoPortraitsTheOwnedOneWithItsLevelAndTheOtherDimmed()
    {
        CharacterPanelParts parts = OpenCollection((93, 4));
        UIPCharacterPortraitBuff?[] portraits = parts.Collection.Plates[0].Portraits;
        Assert.True(Shown(portraits[0]) && Shown(portraits[1]) && !Shown(portraits[2]) && !Shown(portraits[3]),
            "a bonus of two characters does not show exactly two portraits");
        Assert.True(Shown(portraits[0]!.Badge) && !Shown(portraits[0]!.Dim), "the owned member is dimmed or has no level badge");
        Assert.Equal("4", portraits[0]!.Grade!.Text);
        Assert.True(Shown(portraits[1]!.Dim) && !Shown(portraits[1]!.Badge), "the member not owned is not dimmed");
        // The second bonus has three members and the account owns one of them; all three portraits
        // are still expected.
        Assert.Equal(3, parts.Collection.Plates[1].Portraits.Count(p => Shown(p)));
    }

    [Fact]
    public void ReopeningAfterALevelUpShowsTheNewTierWithoutNewPlates()
    {
        CharacterPanelParts parts = OpenCollection((93, 3), (91, 3));
        Assert.Equal(3, parts.Collection.Plates[0].TierLevel);
        int made = parts.Collection.PlatesMade;
        // The levels change in the signed-in account after the page has been drawn. Leaving the
        // tab and coming back is what must make the page read them again.
        foreach (CharacterData character in AccountManager.CurrentUser!.Data!.Characters)
            character.Level = 5;
        parts.CharacterTab.IsOn = true;
        parts.CollectionTab.IsOn = true;
        Frames(1);
        Assert.Equal(5, parts.Collection.Plates[0].TierLevel);
        Assert.Equal("", parts.Collection.Plates[0].Lines[1].Condition!.Text);
        // PlatesMade was noted before the levels changed, so an equal count proves the existing
        // plates were refilled rather than built again.
        Assert.True(parts.Collection.PlatesMade == made, "reopening the page made new plates");
    }

    [Fact]
    public void AMemberWithoutADefinitionIsSkippedAndTheOthersStillShow()
    {
        ExpectErrors();
        // Member A is 777, which has no definition, so B and C must move up into portraits 0 and 1
        // and leave portrait 2 hidden. The tier is then the lower of 2 and 6. Assert.Single below
        // also relies on this row being the only bonus in the table.
        Table("CharacterPossessedEffect_CharacterPossessedEffect", new CharacterPossesedEffect
        {
            Id = 1, CharacterCount = 2, Name = "${possessed.1.name}", Description = "${possessed.1.desc}", EffectMaxLevel = 3,
            CharacterIdA = 777, CharacterIdB = 91, CharacterIdC = 93,
        });
        CharacterPanelParts parts = OpenCollection((93, 2), (91, 6));
        UIPPlateCharacterBuff plate = Assert.Single(parts.Collection.Plates);
        Assert.Equal(91, plate.Portraits[0]!.characterId);
        Assert.Equal(93, plate.Portraits[1]!.characterId);
        Assert.False(Shown(plate.Portraits[2]), "the member without a definition took a portrait");
        Assert.Equal(2, plate.TierLevel);
    }

    /// <summary>
    /// The description carries its own colour tag and a {0} that RewardParameter2 fills with 2. The
    /// tag has to be dropped from the text so that the line's reached or unreached colour is the
    /// one seen.
    /// </summary>
    [Fact]
    public void ADescriptionInAColourTagIsShownWithoutItInTheLinesOwnColour()
    {
        Table("AbilityEffect_AbilityEffectDescription", new AbilityEffectDescription
        {
            EffectId = "AllyUnitVar_AttackRatioU", EffectDescription = "<color=#FFCC00>Sharper +{0}%</color>", EffectIconPath = "",
        });
        Canvas canvas = Canvas.Create("LineCanvas");
        UIPPieceBuffStat line = LobbyCollectionPage.BuildLine(canvas.RectTransform);
        var reward = new Reward { RewardType = RewardType.Enumeration.Abilityeffect, RewardParameter1 = "AllyUnitVar_AttackRatioU", RewardParameter2 = 2 };
        line.Refresh(reward, 5, enabled: false);
        Assert.Equal("Sharper +2%", line.Stat!.Text);
        Assert.Equal(LobbyCollectionPage.UnreachedColor, line.Stat.Color);
        Assert.Equal("From Lv. 5", line.Condition!.Text);
        // The same line is refreshed a second time to show that colour and condition follow the
        // new state and nothing stays from the disabled one.
        line.Refresh(reward, 5, enabled: true);
        Assert.Equal(LobbyCollectionPage.ReachedColor, line.Stat.Color);
        Assert.Equal("", line.Condition.Text);
    }
}
