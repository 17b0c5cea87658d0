/*
 * Checks what the in-run ability and artifact lists show, by adding the two page providers to bare
 * entities instead of opening a page. Tests that need an account sign in first, then set the state
 * of the run (the learned ids, or the equipped slots in Z_Database) and read the entries
 * GetSources returns. Effect sums and portrait numbers are checked through static methods of the
 * ability provider, which need no entity.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Battle.UI.Book;
using Ondravel.Game.Core.Book;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby.Tests.Hub;

namespace Ondravel.Game.Lobby.Tests.Progression;

/// <summary>
/// The in-run lists on the shipped tables: magic 1 (fireball, with specialisation 401 unlocked in the table), 5 and
/// 12, skill 9 (its description alone) and unique 301.
/// </summary>
public sealed class RunBookProviderTests : LobbyTest
{
    private static List<UIBookItemSource> Abilities(params int[] learned)
    {
        var provider = new Entity("Provider").AddComponent<UIPPageCurrentAbilityProvider>();
        // Learned is a delegate, so the run's list is replaced here, and each call gets a fresh
        // copy of the ids.
        provider.Learned = () => learned.ToList();
        return provider.GetSources();
    }

    [Fact]
    public void EachLearnedAbilityIsOneEntryInOrderOfFirstLearningWithItsLevel()
    {
        SignIn();
        // 5 appears three times and 12 once, hence Lv.3 and Lv.1 in that order. 211 yields no
        // entry.
        List<UIBookItemSource> entries = Abilities(5, 5, 12, 5, 211);
        Assert.Equal([5, 12], entries.Select(e => ((AbilityInGameGeneral)e.Raw).AbilityId));
        Assert.StartsWith("Lv.3 ", entries[0].Name, StringComparison.Ordinal);
        Assert.StartsWith("Lv.1 ", entries[1].Name, StringComparison.Ordinal);
        Assert.True(entries.All(e => e.Grade == 1), "an ability the account never upgraded shows a grade other than 1");
    }

    [Fact]
    public void AUniqueShowsItsNameAloneAndAbility9ItsDescriptionAlone()
    {
        // Grade 4 is set only on the account's own data, so finding it on the entry shows that the
        // grade is read from there.
        SignIn(user => user.Abilities.Add(new AbilityData { Id = 301, Grade = 4 }));
        List<UIBookItemSource> entries = Abilities(301, 9);
        AbilityInGameGeneral unique = AbilityManager.Instance.GetAbilityIngame(301)!;
        Assert.Equal(TextTranslation.TryTranslation(unique.AbilityName), entries[0].Name);
        Assert.Equal(4, entries[0].Grade);
        Assert.Equal(TextTranslation.TryTranslation(AbilityManager.Instance.GetAbilityIngame(9)!.AbilityDescription), entries[1].Desc);
    }

    [Fact]
    public void ALearnedUnlockedSpecialisationAddsItsEffectsToItsMagic()
    {
        SignIn();
        List<Reward> alone = UIPPageCurrentAbilityProvider.RunEffects(1, 2, [1, 1]);
        List<Reward> withSpecialisation = UIPPageCurrentAbilityProvider.RunEffects(1, 2, [1, 1, 401]);
        List<Reward> specialisation = AbilityManager.Instance.GetAccumulatedSpecializationIngame(401, 2);
        Assert.NotEmpty(specialisation);
        // A parameter the magic lacks on its own counts from 0. Single also proves that equal
        // parameters were merged into one reward. Names ending in _P are skipped because the
        // result must not hold them at all.
        foreach (Reward added in specialisation.Where(r => !r.RewardParameter1.EndsWith("_P", StringComparison.Ordinal)))
        {
            double before = alone.FirstOrDefault(r => r.RewardParameter1 == added.RewardParameter1)?.RewardParameter2 ?? 0;
            double after = withSpecialisation.Single(r => r.RewardParameter1 == added.RewardParameter1).RewardParameter2;
            Assert.Equal(before + added.RewardParameter2, after, 6);
        }
        Assert.DoesNotContain(withSpecialisation, r => r.RewardParameter1.EndsWith("_P", StringComparison.Ordinal));
    }

    // in-run ability id, the portrait it shows
    public static TheoryData<int, int> Portraits => new() { { 120, 120 }, { 121, 91 }, { 130, 100 }, { 149, 119 }, { 150, 150 }, { 5, 5 } };

    /// <summary>
    /// 121 - 30 = 91 and 149 - 30 = 119 are the two ends of the shifted range; 120 and 150 lie just
    /// outside it and keep their own number.
    /// </summary>
    [Theory]
    [MemberData(nameof(Portraits))]
    public void Ids121To149ShareThePortraits30Below(int id, int portrait) =>
        Assert.Equal(portrait, UIPPageCurrentAbilityProvider.PortraitIndex(id));

    [Fact]
    public void ArtifactEntriesComeFromTheRunsSlotsUntilTheResultsPageHoldsItsOwn()
    {
        SignIn(user => user.Artifacts[2] = new ArtifactData { Grade = 3, Count = 1 });
        // Slots holding 0 give no entry, which leaves 2 and 5 in slot order. Only artifact 2 was
        // given a grade above, so 5 shows 0.
        Z_Database.ArtifactEquipIds = [0, 2, 0, 5, 0, 0];
        var provider = new Entity("Provider").AddComponent<UIPPageCurrentArtifactProvider>();
        // The results page is present but was given no artifacts, so the provider has to fall back
        // on the run's slots.
        provider.PageMissionCleared = new Entity("Results").AddComponent<UIPPageMissionCleared>();
        List<UIBookItemSource> entries = provider.GetSources();
        Assert.Equal([2, 5], entries.Select(e => ((ArtifactGeneral)e.Raw).ArtifactId));
        Assert.Equal([3, 0], entries.Select(e => e.Grade));
        Assert.Equal(ArtifactDataManager.Instance.GetArtifactGeneral(2)!.Rarity, entries[0].Rarity);
    }
}
