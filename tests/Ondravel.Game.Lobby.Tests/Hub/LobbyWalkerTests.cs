/*
 * Tests the characters that walk about the lobby and the ground they walk on, using entities built
 * by hand instead of the lobby scene. Walkers makes an owner with empty slots, and the owner's
 * SetCharacters then hands the account's characters to some of them, so an account must be signed
 * in first. Randomness is pinned by fixed seeds or by ranges with equal ends, which makes the
 * results repeatable. The ground tests check how a table's land type becomes a decoration set and
 * how a type outside the sets is handled.
 */
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby.Hub;

namespace Ondravel.Game.Lobby.Tests.Hub;

/// <summary>The lobby's walkers and ground: slot assignment, the mirror rule, walks ended by contact, land types.</summary>
public sealed class LobbyWalkerTests : LobbyTest
{
    /// <summary>
    /// Every slot is a child with an agent and, below it, a body with an animator. The seed fixes
    /// the shuffle, so the same number gives the same arrangement again.
    /// </summary>
    private static (MainLobbyCharacter Owner, List<MainLobbyCharacterAgent> Slots) Walkers(int slots, int seed)
    {
        var owner = new Entity("Walkers");
        MainLobbyCharacter walkers = owner.AddComponent<MainLobbyCharacter>();
        walkers.NewRandom = () => new Random(seed);
        var list = new List<MainLobbyCharacterAgent>();
        for (int i = 0; i < slots; i++)
        {
            Entity slot = owner.CreateChild("Slot" + i);
            list.Add(slot.AddComponent<MainLobbyCharacterAgent>());
            slot.CreateChild("Body").AddComponent<Animator>();
            // Slots start switched off, so a test can tell which ones were woken.
            slot.SetActive(false);
        }
        return (walkers, list);
    }

    /// <summary>
    /// Two owned characters are spread over five slots, once for each of six seeds. A slot with
    /// class id 0 has nobody and must stay off.
    /// </summary>
    [Fact]
    public void OwnedCharactersTakeShuffledSlotsAndSpareSlotsStayAsTheSceneHasThem()
    {
        SignIn(user => user.Characters.Add(new CharacterData { Id = 91, Level = 1 }));
        var picks = new HashSet<string>();
        for (int seed = 1; seed <= 6; seed++)
        {
            (MainLobbyCharacter owner, List<MainLobbyCharacterAgent> slots) = Walkers(5, seed);
            owner.SetCharacters();
            List<MainLobbyCharacterAgent> walking = slots.Where(s => s.ClassId != 0).ToList();
            Assert.Equal(2, walking.Count);
            // The ids are put in descending order because the slots are shuffled; the first
            // character's id is higher than 91.
            Assert.Equal([FirstCharacter, 91], walking.Select(s => s.ClassId).Order().Reverse().ToArray());
            Assert.All(slots.Where(s => s.ClassId == 0), s => Assert.False(s.Entity.ActiveSelf, "a spare slot was woken"));
            // Records the whole arrangement, empty slots included as 0, so the same pair in other
            // slots counts as a different pick.
            picks.Add(string.Join(",", slots.Select(s => s.ClassId)));
            owner.Entity.Destroy();
        }
        // Different seeds may land on the same arrangement, so only two distinct ones among the
        // six are required.
        Assert.True(picks.Count > 1, "every visit put the walkers in the same slots");
    }

    // (the "dir" now, the "dir" next, mirrored before) -> mirrored after
    public static TheoryData<int, int, bool, bool> Flips => new()
    {
        { 4, 5, false, true },
        { 4, 5, true, true },
        { 6, 5, true, false },
        { 5, 4, true, false },
        { 5, 6, false, false },
        { 4, 6, true, false },
        { 5, 5, true, true },
    };

    /// <summary>
    /// Direction 4 is walking left and 5 is standing. Going from 4 to 5 ends mirrored whatever the
    /// scale was before, and staying at 5 keeps the mirror. A change to 4 or 6, or stopping after
    /// 6, clears it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Flips))]
    public void OnlyStoppingAfterWalkingLeftKeepsTheWalkerMirrored(int from, int to, bool mirroredBefore, bool mirroredAfter)
    {
        SignIn();
        (_, List<MainLobbyCharacterAgent> slots) = Walkers(1, 1);
        MainLobbyCharacterAgent agent = slots[0];
        agent.Entity.SetActive(true);
        Animator animator = agent.Entity.GetComponentInChildren<Animator>()!;
        animator.Controller = TestController();
        agent.animator = animator;
        // The old direction is read from the animator's parameter, while the new one is passed to
        // AnimationIdleFlip, so this must be set before the call.
        animator.SetInteger(MainLobbyCharacterAgent.DirectionParameter, from);
        // Mirroring is a negative X scale. The size of 1.4 differs from 1 so that a flip which
        // resets the scale would be noticed.
        animator.Entity.Transform.LocalScale = new Vector3(mirroredBefore ? -1.4f : 1.4f, 1.4f, 1f);

        agent.AnimationIdleFlip(to);

        Assert.True(animator.Entity.Transform.LocalScale.X < 0f == mirroredAfter,
            "a change of \"dir\" from " + from + " to " + to + " left the walker " + (mirroredAfter ? "unmirrored" : "mirrored"));
        Assert.Equal(1.4f, Math.Abs(animator.Entity.Transform.LocalScale.X));
    }

    /// <summary>
    /// Ranges with equal ends make each draw certain: the first walk lasts 50 seconds and the next
    /// 0.2. Ten frames are far too few to finish the first, so a move time of 0.2 can only come
    /// from the contact.
    /// </summary>
    [Fact]
    public void AContactEndsTheWalkAndDrawsANewPause()
    {
        SignIn();
        (MainLobbyCharacter owner, List<MainLobbyCharacterAgent> slots) = Walkers(1, 3);
        MainLobbyCharacterAgent agent = slots[0];
        // Walkers gives its slots no physics, and without a body and a collider the wall could not
        // be felt.
        agent.Entity.AddComponent<RigidBody>();
        agent.Entity.AddComponent<CircleCollider>().Radius = 0.3f;
        owner.SetCharacters();
        agent.delayRange = new Vector2(0f, 0f);
        agent.moveTimeRange = new Vector2(50f, 50f);
        agent.StartRandomWalk();
        Frames(3);
        Assert.True(agent.moveTime == 50f, "the walk was not drawn from its range");

        // The walk under way is 50 s long; the next one drawn will be 0.2 s.
        agent.moveTimeRange = new Vector2(0.2f, 0.2f);
        var wall = new Entity("Wall");
        // Placed right on the walker, so they touch at once whichever way it is heading.
        wall.Transform.Position = agent.Entity.Transform.Position;
        wall.AddComponent<BoxCollider>().Size = new Vector2(2f, 2f);
        Frames(10);
        Assert.True(agent.moveTime == 0.2f, "bumping into a wall did not end the walk and draw a new one");
    }

    // A table's land type -> the decoration sets it can give.
    public static TheoryData<int, int[]> LandTypes => new()
    {
        { -3, [0, 1] },
        { 2, [1] },
        { 0, [-1] },
        { -1, [0] },
    };

    /// <summary>
    /// Type -3 is drawn at random between sets 0 and 1, while the other rows each give one fixed
    /// result, such as 2 giving 1. With 200 draws from a fixed seed both random results turn up,
    /// and any value outside the list fails the comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(LandTypes))]
    public void ATablesLandTypeGivesItsDecorationSet(int table, int[] allowed)
    {
        var random = new Random(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
            seen.Add(MainLobbyLand.ToLandType(table, random));
        Assert.Equal(allowed, seen.Order().ToArray());
    }

    [Fact]
    public void ALandTypeOutsideTheSetsUsesTheFirst()
    {
        // The sprite list is shared by the whole process, so it is emptied before the test adds
        // its single set and again at the end.
        Z_Database.SpriteList_LandDeco.Clear();
        Z_Database.SpriteList_LandDeco.Add([Sprite.CreatePlaceholder("land-1")]);
        var ground = new Entity("Ground");
        MainLobbyLand land = ground.AddComponent<MainLobbyLand>();
        SpriteRenderer piece = ground.CreateChild("Piece").AddComponent<SpriteRenderer>();
        land.LandType = -1;
        land.SetLandSprites();
        // The type itself is corrected from -1 to 0, not just the sprite chosen, so later readers
        // of LandType get a valid index.
        Assert.Equal(0, land.LandType);
        Assert.Same(Z_Database.SpriteList_LandDeco[0][0], piece.Sprite);
        Z_Database.SpriteList_LandDeco.Clear();
    }

    /// <summary>
    /// The smallest controller the flip test needs: one state with one sprite, and an integer
    /// direction parameter that starts at 5, which is standing.
    /// </summary>
    private static AnimatorController TestController()
    {
        var controller = new AnimatorController("walker");
        controller.AddParameter(MainLobbyCharacterAgent.DirectionParameter, AnimatorParameterType.Int, 5f);
        controller.AddState("Idle", [Sprite.CreatePlaceholder("walker")]);
        return controller;
    }
}
