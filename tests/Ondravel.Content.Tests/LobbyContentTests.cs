/*
 * Seals the game's real tables and asks the game's managers the questions that a lobby and a run
 * depend on. xUnit builds a new instance for each test, so the constructor seals, redirects the
 * Loader and resets the managers before every one, and Dispose clears them again. The tests then
 * go through AbilityManager, MasteryManager, AccountManager and ContentUnlockManager and not
 * through the raw rows, apart from the account levels. Those managers are static state shared by
 * the process, hence the ContentStatics collection.
 */
using GameData;
using Ondravel.Content.Checks;
using Ondravel.Content.Sealing;
using Ondravel.Content.Tests.Fixtures;
using Ondravel.Engine;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Mastery;
using Ondravel.Game.Core.Managers.Unlocks;
using Kind = AbilityType.Enumeration;

namespace Ondravel.Content.Tests;

/// <summary>The shipped ability, mastery, unlock and account-level tables load into the game's managers and answer what a lobby and a run ask.</summary>
[Collection(ContentStatics.Name)]
public sealed class LobbyContentTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, and kept as a field so that the sealed folder
    /// lasts until Dispose.
    /// </summary>
    private readonly ContentWorkspace _workspace = new();

    public LobbyContentTests()
    {
        var options = new SealOptions(_workspace.Shipped, Path.Combine(SealOptions.SourceRoot, "tables"),
            Path.Combine(SealOptions.SourceRoot, TableKeySource.KeyFileName), SealOptions.DefaultProject, "1.0.0", null);
        int exitCode = SealCommand.Run(options, GameTables.Catalog, ContentChecks.All, _workspace.Output, _workspace.Errors);
        Assert.True(exitCode == 0, "the game's content does not seal:\n" + _workspace.Errors);
        // The Loader is redirected before the managers are reset, so that what they load from here
        // on comes from the tables just sealed.
        _workspace.UseAsGameData();
        EngineState.Reset();
        AbilityManager.Reset();
        MasteryManager.Reset();
        AccountManager.Reset();
    }

    /// <summary>
    /// Resets the managers first and the workspace last, since the workspace deletes the folder the
    /// tables were read from.
    /// </summary>
    public void Dispose()
    {
        EngineState.Reset();
        AbilityManager.Reset();
        MasteryManager.Reset();
        AccountManager.Reset();
        _workspace.Dispose();
    }

    [Fact]
    public void AbilityTablesFillARunsPools()
    {
        AbilityManager abilities = AbilityManager.Instance;

        // Magic and Skill are counted together, so neither kind needs four entries by itself.
        int cards = abilities.GetIngameAbilities(Kind.Magic).Count + abilities.GetIngameAbilities(Kind.Skill).Count;
        Assert.True(cards > 3, "a level-up needs more than three distinct cards");
        Assert.NotEmpty(abilities.GetIngameAbilities(Kind.Unique));
        Assert.Contains(abilities.GetIngameAbilities(Kind.Enemyenhancement), a => a.AbilityId == 222);
        Assert.NotNull(abilities.GetAbilityIngame(9));
        Assert.Contains(abilities.GetSpecializationInfos(), s => s.IsUnlocked);
        foreach (ObeliskInGameGeneral obelisk in abilities.GetObelisks())
        {
            // An ingredient is an in-run Magic or a magic specialisation: only those are mastered in a run.
            bool Masterable(int id) => abilities.GetAbilityIngame(id)?.AbilityType == Kind.Magic || abilities.GetSpecializationInfo(id) is not null;
            Assert.True(Masterable(obelisk.PrimaryIngredientId) && Masterable(obelisk.SecondaryIngredientId),
                "obelisk " + obelisk.AbilityId + " is made of abilities that are never mastered");
            // Asked at the obelisk's own maximum level, where at least one benefit must be found.
            Assert.NotEmpty(abilities.GetObeliskBenefits(obelisk.AbilityId, obelisk.AbilityMaxLevel));
        }
        foreach (AbilityInGameGeneral magic in abilities.GetIngameAbilities(Kind.Magic))
        {
            // At level 1 a magic needs an effect whose key ends in "_P", such as
            // AllyUnitVar_Tornado_P, with a value above 0. Either condition alone is not enough.
            List<Reward> first = abilities.GetAccumulatedAbilityEffectIngame(magic.AbilityId, 1);
            Assert.True(first.Any(e => e.RewardParameter1.EndsWith("_P", StringComparison.Ordinal) && e.RewardParameter2 > 0),
                "magic " + magic.AbilityId + " does not switch itself on at level 1");
        }
        Assert.NotEmpty(abilities.GetInGameItems("A"));
        Assert.NotEmpty(abilities.GetInGameItems("B"));
    }

    [Fact]
    public void EveryShownEffectHasItsDescription()
    {
        AbilityManager abilities = AbilityManager.Instance;
        MasteryManager masteries = MasteryManager.Instance;
        // Effects are gathered from four sources, namely in-run abilities, specialisations, lobby
        // abilities and masteries, and then checked in one loop at the end. A new source of shown
        // effects has to add its lists here to be covered.
        var lists = new List<List<Reward>>();
        foreach (AbilityInGameGeneral ability in abilities.GetIngameAbilities(Kind.Magic)
            .Concat(abilities.GetIngameAbilities(Kind.Skill)).Concat(abilities.GetIngameAbilities(Kind.Unique)).Concat(abilities.GetIngameAbilities(Kind.Enemyenhancement)))
            lists.Add(abilities.GetAccumulatedAbilityEffectIngame(ability.AbilityId, ability.AbilityMaxLevel));
        foreach (MagicSpecializationGeneral specialization in abilities.GetSpecializationInfos())
            lists.Add(abilities.GetAccumulatedSpecializationIngame(specialization.AbilityId, specialization.AbilityMaxLevel));
        // The lobby side includes obelisks, while enemy enhancements are covered by the in-run
        // loop above.
        foreach (Kind kind in new[] { Kind.Magic, Kind.Skill, Kind.Unique, Kind.Obelisk })
        {
            foreach (AbilityGeneral ability in abilities.GetAbilities(kind))
                lists.Add(abilities.GetAccumulatedBenefit(ability.AbilityId, abilities.GetAbilityMaxLevel(ability.AbilityId)));
        }
        foreach (MasteryGeneral mastery in masteries.ReadAllMastery())
            lists.Add(masteries.GetAccumulatedEffectIngame(mastery.MasteryId, mastery.MasteryLevelMax));

        // An effect is looked up by RewardParameter1, its key; the amount plays no part. An empty
        // description fails as well as a missing one.
        foreach (Reward effect in lists.SelectMany(l => l))
            Assert.NotEmpty(abilities.GetEffectDescription(effect.RewardParameter1).EffectDescription);
    }

    [Fact]
    public void LobbyAbilitiesHaveGradesAndPricesUpToTheirMaximum()
    {
        AbilityManager abilities = AbilityManager.Instance;

        foreach (Kind kind in new[] { Kind.Magic, Kind.Skill, Kind.Unique, Kind.Obelisk })
        {
            List<AbilityGeneral> ofKind = abilities.GetAbilities(kind);
            // Without this, a kind with no abilities would pass, as the loop below would have
            // nothing to check.
            Assert.NotEmpty(ofKind);
            foreach (AbilityGeneral ability in ofKind)
            {
                // The maximum must be above 0 before prices are checked, because the grade loop
                // would otherwise run zero times and pass.
                int max = abilities.GetAbilityMaxLevel(ability.AbilityId);
                Assert.True(max > 0, "lobby ability " + ability.AbilityId + " has no grades");
                Assert.True(abilities.GetAbilityIngame(ability.AbilityId) is not null || abilities.GetObelisk(ability.AbilityId) is not null,
                    "lobby ability " + ability.AbilityId + " is no in-run ability or obelisk");
                // Grades count from 1 and the maximum is included: a maximum of 3 asks for the
                // prices of grades 1, 2 and 3.
                for (int grade = 1; grade <= max; grade++)
                    Assert.True(abilities.GetUpgradeInfo(ability.AbilityId, grade) is not null, $"ability {ability.AbilityId} has no price for grade {grade}");
            }
        }
    }

    [Fact]
    public void MasteryTreeIsPricedAndOpensTierByTier()
    {
        MasteryManager masteries = MasteryManager.Instance;
        List<MasteryGeneral> all = masteries.ReadAllMastery();

        foreach (MasteryGeneral mastery in all)
        {
            // Level is the level already held, so the loop stops one short of the maximum. A
            // mastery with a maximum of 2 is asked at 0 and 1, for the steps to levels 1 and 2.
            for (int level = 0; level < mastery.MasteryLevelMax; level++)
                Assert.True(masteries.GetNextRequiredPoints(new MasteryData { Id = mastery.MasteryId, Level = level }) > 0);
        }
        // The tuples hold tier, maximum level and held level. With nothing learnt the current tier
        // must be 1; with the held level equal to the maximum throughout, it must be the highest
        // tier in the table.
        Assert.Equal(1, masteries.GetCurrentTier(all.Select(m => (m.MasteryTier, m.MasteryLevelMax, 0))));
        int top = all.Max(m => m.MasteryTier);
        Assert.Equal(top, masteries.GetCurrentTier(all.Select(m => (m.MasteryTier, m.MasteryLevelMax, m.MasteryLevelMax))));
    }

    [Fact]
    public void AccountLevelsAndUnlocksLoad()
    {
        AccountManager.ReloadDataTable();
        List<AccountLevel> levels = Loader.GetData<AccountLevel>(AccountManager.AccountLevelTable);
        Assert.True(levels.Count >= 15, "too few account levels for a lobby");
        // Starts at 1 because a level is compared with the one before it. The rise must be strict,
        // so two equal amounts fail.
        for (int i = 1; i < levels.Count; i++)
            Assert.True(levels[i].RequiredExp > levels[i - 1].RequiredExp, "account level " + levels[i].AccountLevel_ + " needs no more experience than the one before");

        // A user with just these three unlock ids must find world 1 and key artifact slot 1 open,
        // and world 2, slot 3 and the ad-free state still closed.
        var user = new User { Uid = "demo", UnlockIds = { 100, 201, 301 } };
        AccountManager.SetUser(user);
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        Assert.False(unlocks.IsWorldLocked("1"));
        Assert.True(unlocks.IsWorldLocked("2"));
        Assert.False(unlocks.IsLocked(ContentUnlocks.AsKeyArtifactSlot(1)));
        Assert.True(unlocks.IsLocked(ContentUnlocks.AsKeyArtifactSlot(3)));
        Assert.False(unlocks.HasAdFree());
        // The ad-free state was asserted false just before, so the true result below comes from
        // this update. The coin scale is a float and is compared to five decimal places.
        unlocks.UpdateUnlocks([701, 702, 901]);
        Assert.Equal(1.15f, unlocks.GetPlayBonusCoinScale(), 5);
        Assert.True(unlocks.HasAdFree());
    }
}
