/*
 * Checks the ground under the battle: nine tiles in a static list, read row by row from the upper
 * left, so index 4 is the centre. Opening a battle lays the tiles and picks their sprites from the
 * ground lists, which is why a test that needs known sprites fills those lists first. LandChange()
 * on a tile then reorders the list and moves the far tiles by whole tile lengths until the touched
 * one is the centre. The tests call it directly, or walk the character and let contacts trigger
 * it.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Battle.Tests.Run;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Field;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Field;

public sealed class FieldTests : BattleRunTest
{
    /// <summary>
    /// A tile's edge: four pieces of 5.12 side by side make 20.48.
    /// </summary>
    private const float L = 20.48f;

    // Columns: touched index, the new grid as old indices, and the tiles that move (old index, offset in tiles).
    public static TheoryData<int, int[], (int Old, int Dx, int Dy)[]> Recentring => new()
    {
        { 0, [8, 5, 2, 7, 0, 1, 6, 3, 4], [(8, -3, 3), (5, -2, 2), (2, -1, 1), (7, -2, 2), (6, -1, 1)] },
        { 1, [6, 7, 8, 0, 1, 2, 3, 4, 5], [(6, 0, 3), (7, 0, 3), (8, 0, 3)] },
        { 2, [0, 3, 6, 1, 2, 7, 4, 5, 8], [(0, 1, 1), (3, 2, 2), (6, 3, 3), (7, 2, 2), (8, 1, 1)] },
        { 3, [2, 0, 1, 5, 3, 4, 8, 6, 7], [(2, -3, 0), (5, -3, 0), (8, -3, 0)] },
        { 5, [1, 2, 0, 4, 5, 3, 7, 8, 6], [(0, 3, 0), (3, 3, 0), (6, 3, 0)] },
        { 6, [0, 3, 4, 1, 6, 7, 2, 5, 8], [(0, -1, -1), (1, -2, -2), (2, -3, -3), (5, -2, -2), (8, -1, -1)] },
        { 7, [3, 4, 5, 6, 7, 8, 0, 1, 2], [(0, 0, -3), (1, 0, -3), (2, 0, -3)] },
        { 8, [4, 5, 2, 7, 8, 1, 6, 3, 0], [(2, 1, -1), (1, 2, -2), (6, 1, -1), (3, 2, -2), (0, 3, -3)] },
    };

    /// <summary>Two ground kinds of three pieces each, told apart by name.</summary>
    private static void GivePieces()
    {
        // The list is static, so it is emptied first to hold just these two kinds: entry 0 gets
        // Land01_1 to Land01_3, entry 1 gets Land02_1 to Land02_3.
        Z_Database.SpriteList_LandDeco.Clear();
        for (int kind = 1; kind <= 2; kind++)
            Z_Database.SpriteList_LandDeco.Add([.. Enumerable.Range(1, 3).Select(n => Sprite.CreatePlaceholder("Land0" + kind + "_" + n))]);
    }

    [Fact]
    public void SetUpLaysNineTilesEachWithSixteenPiecesOfTheStagesGround()
    {
        // Must come before OpenBattle, since the sprites are chosen while the battle opens. Stage
        // 201 takes entry 1, as the last assertion confirms.
        GivePieces();
        C_Battle_Manager manager = OpenBattle("201");
        List<Entity> grid = C_Battle_Manager.List_LandDecoGroup_Location;
        Assert.Equal(9, grid.Count);
        for (int index = 0; index < 9; index++)
        {
            Entity tile = grid[index];
            Assert.Equal("8000", tile.Name);
            Assert.True(tile.ActiveSelf, "tile " + index + " was left inactive");
            // The remainder gives the column and the quotient the row, with Y falling as the index
            // grows: index 5 gives column 1 and row offset 0, so (20.48, 0), and index 0 gives
            // (-20.48, 20.48).
            var expected = new Vector3((index % 3 - 1) * L, (1 - index / 3) * L, 0f);
            Assert.True(Vector3.Distance(expected, tile.Transform.LocalPosition) < 1e-4f, "tile " + index + " is at " + tile.Transform.LocalPosition + ", not " + expected);
            Assert.Equal(16, tile.Transform.ChildCount);
            for (int c = 0; c < 16; c++)
            {
                Vector3 at = tile.Transform.GetChild(c).LocalPosition;
                // Column-major: child f * 4 + i lies in column f and row i.
                Assert.Equal(5.12f * (c / 4) - 7.68f, at.X, 3);
                // The outer pieces sit 1.5 pieces from the tile's middle, 7.68. Child 6 is in
                // column 1 and row 2, so it lies at (-2.56, -2.56).
                Assert.Equal(7.68f - 5.12f * (c % 4), at.Y, 3);
                var sprite = tile.Transform.GetChild(c).Entity.GetComponent<SpriteRenderer>()!.Sprite;
                // Which of the three pieces a slot gets is left open; it only has to belong to the
                // stage's kind.
                Assert.Contains(sprite!, Z_Database.SpriteList_LandDeco[1]);
            }
        }
        Assert.Equal(1, manager.LandType);
    }

    [Fact]
    public void AGroundKindOutsideTheListsFallsBackToTheFirst()
    {
        GivePieces();
        // Stage 201 stands on the second ground, which this build no longer has.
        Z_Database.SpriteList_LandDeco.RemoveAt(1);
        // With one kind left, index 1 is past the end of the list, and both the reported land type
        // and the sprites laid must come from entry 0.
        C_Battle_Manager manager = OpenBattle("201");
        Assert.Equal(0, manager.LandType);
        Sprite? piece = C_Battle_Manager.List_LandDecoGroup_Location[4].Transform.GetChild(0).Entity.GetComponent<SpriteRenderer>()!.Sprite;
        Assert.Contains(piece!, Z_Database.SpriteList_LandDeco[0]);
    }

    /// <summary>
    /// For touched index 5, the left column's tiles 0, 3 and 6 jump three tiles east, from one
    /// column left of the old centre to one column right of the touched tile; the other six stay
    /// where they are and only change index.
    /// </summary>
    [Theory]
    [MemberData(nameof(Recentring))]
    public void TouchingATileRecentresTheGridOnIt(int touched, int[] newOrder, (int Old, int Dx, int Dy)[] moved)
    {
        OpenBattle("101");
        // The copy keeps the old order for comparison after LandChange() has rearranged the static
        // grid.
        List<Entity> before = [.. C_Battle_Manager.List_LandDecoGroup_Location];
        Vector3[] positions = before.Select(t => t.Transform.LocalPosition).ToArray();

        before[touched].GetComponent<C_LandChange>()!.LandChange();

        List<Entity> after = C_Battle_Manager.List_LandDecoGroup_Location;
        Assert.Equal(newOrder.Select(i => before[i]), after);
        Assert.Same(before[touched], after[4]);
        // A tile without an entry in moved gets a zero offset, so this loop also proves that the
        // unlisted tiles did not move.
        for (int old = 0; old < 9; old++)
        {
            (int Old, int Dx, int Dy) move = moved.FirstOrDefault(m => m.Old == old, (Old: old, Dx: 0, Dy: 0));
            Vector3 shift = before[old].Transform.LocalPosition - positions[old];
            Assert.True(Math.Abs(shift.X - move.Dx * L) < 1e-3f && Math.Abs(shift.Y - move.Dy * L) < 1e-3f,
                "old tile " + old + " moved by " + shift + " instead of (" + move.Dx + ", " + move.Dy + ") tiles");
        }
        for (int p = 0; p < 9; p++)
        {
            // The colliders follow the new indices: the tile that became the centre is off, and
            // the one that left the centre must be on again or it could not be touched later.
            bool enabled = after[p].GetComponent<C_LandChange>()!.BoxCollider_LandDecoGroup!.Enabled;
            Assert.True(enabled == (p != 4), "after the re-centring the collider of new index " + p + " is " + (enabled ? "on" : "off"));
        }
    }

    [Fact]
    public void TouchingTheCentreTileOnlySwitchesItsColliderOff()
    {
        OpenBattle("101");
        List<Entity> before = [.. C_Battle_Manager.List_LandDecoGroup_Location];
        Vector3[] positions = before.Select(t => t.Transform.LocalPosition).ToArray();
        C_LandChange centre = before[4].GetComponent<C_LandChange>()!;
        // Switched on by hand, so that the false asserted below can only come from LandChange().
        centre.BoxCollider_LandDecoGroup!.Enabled = true;

        centre.LandChange();

        Assert.False(centre.BoxCollider_LandDecoGroup.Enabled, "the centre tile can still fire");
        Assert.Equal(before, C_Battle_Manager.List_LandDecoGroup_Location);
        // Compared without a tolerance, because no tile may be moved at all here.
        Assert.Equal(positions, before.Select(t => t.Transform.LocalPosition));
    }

    [Fact]
    public void ATileMissingFromTheGridUsesItsLastKnownIndex()
    {
        OpenBattle("101");
        List<Entity> before = [.. C_Battle_Manager.List_LandDecoGroup_Location];
        var stray = new Entity("8000");
        stray.Transform.LocalPosition = before[5].Transform.LocalPosition;
        C_LandChange change = stray.AddComponent<C_LandChange>();
        // The stray is never put in the grid list, so its place can only come from this field; 5
        // must give the same order as touching the listed tile 5.
        change.LandDecoGroup_Location = 5;

        change.LandChange();

        Assert.Equal(new[] { 1, 2, 0, 4, 5, 3, 7, 8, 6 }.Select(i => before[i]), C_Battle_Manager.List_LandDecoGroup_Location);
        // Tile 0 starts at -L and moves three tiles east, ending at 2L, or 40.96.
        Assert.Equal(2 * L, before[0].Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// East, south and north-west; the diagonal's parts give a length of about 1, so the three
    /// walks are equally long.
    /// </summary>
    public static TheoryData<float, float> Walks => new() { { 1f, 0f }, { 0f, -1f }, { -0.7071f, 0.7071f } };

    [Theory]
    [MemberData(nameof(Walks))]
    public void WalkingFarOneWayKeepsTheCharacterOnTheCentreTile(float dx, float dy)
    {
        C_Battle_Manager manager = OpenBattle("101");
        Transform body = manager.Transform_UnitAlly!;
        var direction = new Vector2(dx, dy);
        const float Step = 0.2f;
        // 1000 steps of 0.2 make 200 units, nearly ten tiles. A host step follows each small move,
        // so contacts can re-centre the grid before the character has crossed the next tile.
        for (int frame = 0; frame < 1000; frame++)
        {
            Vector3 at = body.Position;
            body.Position = new Vector3(at.X + direction.X * Step, at.Y + direction.Y * Step, at.Z);
            Host.Step();
        }
        // Leaves time for a contact from the last step to take effect before the grid is read.
        Host.RunFrames(3);

        Vector3 unit = body.Position;
        // The length is taken from the world origin, and the limit of 199 leaves room for
        // rounding, as the diagonal comes slightly short of 200.
        Assert.True(new Vector2(unit.X, unit.Y).Length() > 199f, "the character did not walk 200 units");
        Vector3 centre = C_Battle_Manager.List_LandDecoGroup_Location[4].Transform.Position;
        // Half a tile, 10.24, each way from the centre tile's middle.
        Assert.True(Math.Abs(unit.X - centre.X) <= L / 2 && Math.Abs(unit.Y - centre.Y) <= L / 2,
            "after the walk the character at " + unit + " is off the centre tile at " + centre);
        // Every tile still lies in its slot around the centre, so the field has no edge in any direction.
        for (int p = 0; p < 9; p++)
        {
            Vector3 tile = C_Battle_Manager.List_LandDecoGroup_Location[p].Transform.Position;
            Assert.Equal(centre.X + (p % 3 - 1) * L, tile.X, 2);
            Assert.Equal(centre.Y + (1 - p / 3) * L, tile.Y, 2);
        }
    }

    [Fact]
    public void ACrowdOnATileAddsNoTileContacts()
    {
        OpenBattle("101");
        // True means the pair of layers is ignored, so the two assertions ask for opposite values:
        // no contact with the default layer, but contact kept with the character, without which
        // walking could not re-centre the grid.
        Assert.True(PhysicsWorld.GetIgnoreLayerCollision(BattleFieldTemplates.LandLayer, Layers.Default), "tiles meet enemies and effects on the default layer");
        Assert.False(PhysicsWorld.GetIgnoreLayerCollision(BattleFieldTemplates.LandLayer, BattleFieldTemplates.AllyUnitLayer), "tiles do not meet the character's body");
        Entity tile = C_Battle_Manager.List_LandDecoGroup_Location[5];
        var probe = new Entity("Crowd") { Tag = C_Battle_AllyUnit.EnemyTag };
        // Put at the tile's middle so the two overlap for certain; a count of zero then comes from
        // the layer rule and not from distance.
        probe.Transform.Position = tile.Transform.Position;
        probe.AddComponent<RigidBody>().IsKinematic = true;
        probe.AddComponent<BoxCollider>().Size = new Vector2(0.4f, 0.4f);
        ContactCounter counter = probe.AddComponent<ContactCounter>();
        Host.RunSeconds(0.2);
        Assert.Equal(0, counter.Contacts);
        // Had the probe set off tile 5, that tile would have moved to index 4.
        Assert.Same(tile, C_Battle_Manager.List_LandDecoGroup_Location[5]);
    }

    private sealed class ContactCounter : Component, ITriggerListener
    {
        public int Contacts { get; private set; }

        /// <summary>
        /// Counts calls, not distinct colliders, so a lasting overlap keeps adding and zero means
        /// none was reported.
        /// </summary>
        public void OnTriggerStay(ColliderBase other) => Contacts++;
    }
}
