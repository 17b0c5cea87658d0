/*
 * Checks which cards a level-up draw offers: level limits, the weighting of learned abilities, the
 * rare core card, rerolls and a pool that runs short. The tests fill the pool, then call Offer,
 * which sets the level and seed, runs the draw and returns the ids on the page. Rules about chance
 * are tested over many seeds, so the results repeat exactly. The pool is filled again before each
 * draw.
 */
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Abilities;

public sealed class DrawTests : AbilityLoopTest
{
    /// <summary>
    /// Prepares the state for a draw, so that offers made in one test do not depend on those
    /// before. A new generator per call ties the cards to the seed alone, given the same pool and
    /// level.
    /// </summary>
    private int[] Offer(int level, int seed, bool reroll = false)
    {
        Manager.AllyUnitGlobal_Level = level;
        Loop.Random = new GameRandom(seed);
        Z_Database.AbilityActiveNum = 0;
        Z_Database.IsAbilityLevelUp = true;
        Loop.CreateRandomAbility(reroll);
        return Page.CardIds;
    }

    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    public void HealCardComesOnlyFromLevel21(int level, bool canAppear)
    {
        StartRun();
        UsePool(9, 1, 2, 3, 4);
        bool seen = false;
        // At level 20 a single appearance in 200 seeds fails the test, while at level 21 one
        // appearance is enough.
        for (int seed = 0; seed < 200; seed++)
        {
            UsePool(9, 1, 2, 3, 4);
            seen |= Offer(level, seed).Contains(9);
        }
        Assert.True(seen == canAppear, "the heal card appeared at level " + level + ": " + seen);
    }

    [Fact]
    public void LearnedMagicWeighsSixAndALearnedSkillOne()
    {
        StartRun();
        // 1 is a Magic by its lobby record, 20 a Skill, 77 has no lobby record.
        V_Ability_Manager.List_AllyAbilityLearn.AddRange([1, 20, 77]);
        Loop.List_ApplyAbilityPossible.Clear();
        // The possible cards are set directly and hold one copy of each, so the counts below show
        // exactly what the weighting adds: five further copies of 1 and none of the others. Id 2
        // is the control that has not been learned.
        Loop.List_ApplyAbilityPossible.AddRange([1, 20, 77, 2]);
        Loop.IncreaseLearnedAbilityProbs();
        int Copies(int id) => Loop.List_ApplyAbilityPossible.Count(x => x == id);
        Assert.True(Copies(1) == 6, "a learned Magic has " + Copies(1) + " copies");
        Assert.True(Copies(20) == 1, "a learned Skill has " + Copies(20) + " copies");
        Assert.True(Copies(77) == 1, "an ability without a lobby record was weighted");
        Assert.Equal(1, Copies(2));
    }

    [Fact]
    public void CoreCardComesFirstInFourCardsAboutSevenTimesInAHundred()
    {
        StartRun();
        int withCore = 0;
        const int Offers = 2000;
        for (int seed = 0; seed < Offers; seed++)
        {
            UsePool(1, 2, 3, 4, 5, 6);
            Z_Database.List_AllyAbilityCorePossible.Clear();
            Z_Database.List_AllyAbilityCorePossible.Add(301);
            int[] cards = Offer(2, seed);
            // The core card must take the first place and come on top of the usual three, hence
            // four cards. An id of 0 would be a place left unfilled.
            if (cards[0] == 301)
            {
                withCore++;
                Assert.True(cards.Length == 4, "an offer with a core card holds " + cards.Length + " cards");
                Assert.DoesNotContain(0, cards);
            }
            else
            {
                Assert.Equal(3, cards.Length);
            }
        }
        // The bounds are 100 and 180 of 2000 offers, around the 140 that seven in a hundred would
        // give.
        Assert.InRange(withCore, Offers * 5 / 100, Offers * 9 / 100);

        for (int seed = 0; seed < 300; seed++)
        {
            UsePool(1, 2, 3, 4, 5, 6);
            Assert.DoesNotContain(301, Offer(1, seed));
        }
    }

    [Fact]
    public void RerollNeverDrawsACoreCard()
    {
        StartRun();
        for (int seed = 0; seed < 300; seed++)
        {
            UsePool(1, 2, 3, 4, 5, 6);
            Z_Database.List_AllyAbilityCorePossible.Clear();
            Z_Database.List_AllyAbilityCorePossible.Add(301);
            // Level 5 allows core cards, and about 21 of 300 ordinary offers would hold one at
            // seven in a hundred, so their absence here is down to the reroll and not to luck.
            int[] cards = Offer(5, seed, reroll: true);
            Assert.DoesNotContain(301, cards);
            Assert.Equal(3, cards.Length);
        }
    }

    [Fact]
    public void PoolThatRunsOutShowsTheCardsDrawnSoFar()
    {
        StartRun();
        UsePool(9, 1, 2);
        Z_Database.List_AllyAbilityCorePossible.Clear();
        Z_Database.AllyUnitVar_AbilitySelectNum = 1f;
        // Level 3 is below the heal card's level 21, so 9 is passed over and two of the pool's
        // three ids are left. The draw has to end with those two instead of searching on for a
        // third.
        int[] cards = Offer(3, 7);
        Assert.Equal([1, 2], cards.Order().ToArray());
        Assert.True(Page.Obj_Refund!.ActiveSelf, "an offer short of cards lost its refund");
    }

    [Fact]
    public void DrawsRepeatWithTheRunsSeed()
    {
        StartRun();
        UsePool(1, 2, 3, 4, 5, 6, 7, 8);
        int[] first = Offer(3, 42);
        // The pool is filled anew so that both draws start from the same list. The arrays are
        // compared in order, so the places of the cards must repeat too.
        UsePool(1, 2, 3, 4, 5, 6, 7, 8);
        Assert.Equal(first, Offer(3, 42));
    }
}
