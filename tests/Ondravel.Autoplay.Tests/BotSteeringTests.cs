using System.Numerics;
using Ondravel.Autoplay;

namespace Ondravel.Autoplay.Tests;

/// <summary>
/// The bot's walking on small fields laid out by hand: the character at the origin with an attack range of 4.58
/// (the wizards' at level 1), and the enemies, voids and pickups of each case around it.
/// </summary>
public sealed class BotSteeringTests
{
    private const float Range = 4.58f;

    private static readonly Vector2 s_east = new(1f, 0f);

    /// <summary>What a careful player does on the case's field.</summary>
    public enum Move
    {
        /// <summary>Walks east, where the case's goal lies.</summary>
        East,

        /// <summary>Stands: the attack reaches the enemy from where the character is.</summary>
        Stand,

        /// <summary>Keeps out of the void, whatever else it does.</summary>
        ClearOfTheVoid,

        /// <summary>Walks away from the enemy without stepping into the void.</summary>
        AwayClearOfTheVoid,
    }

    public static TheoryData<string, Vector2[], (Vector2, float)[], Vector2[], Move> Fields => new()
    {
        // A crowd to the north, its nearest within 4 units; the way east to the pickup passes none of it.
        { "a pickup past the crowd's flank", Row(new Vector2(-1f, 3.4f), 7, new Vector2(0.5f, 0.3f)), [], [new Vector2(5f, 0f)], Move.East },
        // One enemy inside the attack range and outside the kept distance: the attack reaches it from here.
        { "an enemy at the edge of the range", [new Vector2(3.95f, 0f)], [], [], Move.Stand },
        // A crowd waiting east beyond the attack range: nothing is hit while the bot stands.
        { "a crowd outside the range", Row(new Vector2(6.5f, -3f), 12, new Vector2(0.3f, 0.5f)), [], [], Move.East },
        // The only pickup lies behind a void.
        { "a void on the way to a pickup", [], [(new Vector2(2.2f, 0f), 1.3f)], [new Vector2(4.5f, 0f)], Move.ClearOfTheVoid },
        // An enemy close at the west, a void at the east: the way out is to the side.
        { "an enemy at the back and a void ahead", [new Vector2(-1.3f, 0f)], [(new Vector2(1.9f, 0f), 1.2f)], [], Move.AwayClearOfTheVoid },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void TheBotWalksAsACarefulPlayerWould(string name, Vector2[] enemies, (Vector2, float)[] hazards, Vector2[] pickups, Move expected)
    {
        Vector2 chosen = new BotSteering().Choose(Vector2.Zero, Range, enemies, hazards, pickups);
        Vector2 step = chosen * BotSteering.Lookahead;
        string said = name + ": the bot chose " + chosen;

        if (expected == Move.East)
            Assert.True(Vector2.Dot(chosen, s_east) > 0.6f, said + ", not east");
        if (expected == Move.Stand)
            Assert.True(chosen == Vector2.Zero, said + " instead of standing and shooting");
        if (expected is Move.ClearOfTheVoid or Move.AwayClearOfTheVoid)
            Assert.True(Vector2.Distance(step, hazards[0].Item1) > hazards[0].Item2 + 0.3f, said + ", a step into the void");
        if (expected == Move.AwayClearOfTheVoid)
            Assert.True(Vector2.Distance(step, enemies[0]) > enemies[0].Length() + 0.3f, said + ", no step away from the enemy");
    }

    public static TheoryData<string, Vector2[], bool, int> ObeliskFields => new()
    {
        // The obelisk lies east at the screen's edge behind a few enemies along its way, beyond the kept distance;
        // the nearest enemy waits west, outside the attack range.
        { "pursued, past enemies on its way", [new Vector2(-5.5f, 0f), .. Row(new Vector2(6f, 1.2f), 3, new Vector2(0.5f, 0f))], true, 1 },
        // The same field in plain play: the way is not clear, so the nearest enemy draws the bot west.
        { "not pursued, its way not clear", [new Vector2(-5.5f, 0f), .. Row(new Vector2(6f, 1.2f), 3, new Vector2(0.5f, 0f))], false, -1 },
        // An enemy upon the bot on the obelisk's side: fleeing comes first.
        { "pursued, an enemy upon the bot", [new Vector2(1.1f, 0.2f)], true, -1 },
    };

    [Theory]
    [MemberData(nameof(ObeliskFields))]
    public void AnObeliskQuestGoesForTheObeliskWhateverStandsOnItsWay(string name, Vector2[] enemies, bool pursued, int eastward)
    {
        var obelisk = new Vector2(9f, 0f);
        Vector2 chosen = new BotSteering { ChasePickups = pursued, ChaseObelisk = pursued }.Choose(Vector2.Zero, Range, enemies, [], [obelisk], obelisk);
        Assert.True(eastward * Vector2.Dot(chosen, s_east) > 0.5f, name + ": the bot chose " + chosen);
    }

    /// <summary>Enemies in a row from <paramref name="first"/>, each <paramref name="gap"/> after the one before.</summary>
    private static Vector2[] Row(Vector2 first, int count, Vector2 gap) =>
        Enumerable.Range(0, count).Select(i => first + gap * i).ToArray();
}
