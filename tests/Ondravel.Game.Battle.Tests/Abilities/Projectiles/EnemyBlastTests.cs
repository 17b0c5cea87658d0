/*
 * Checks the explosion an enemy sets off against the player's character: it strikes once, while it
 * is open, ignores contacts with other enemies, and goes back to its static list when done.
 * OnField brings the character into play and gives its position, TakeBlast takes a blast from the
 * list, and Arm sets it off. Damage is read as the change in the character's static HP, so each
 * test notes that value before its blast.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Foundation.Sound;

namespace Ondravel.Game.Battle.Tests.Abilities.Projectiles;

public sealed class EnemyBlastTests : ProjectileTest
{
    private C_Battle_AllyUnit Ally => Manager.AllyUnit!;

    /// <summary>
    /// Takes the blast off the list of unused ones, so a later check can see it return. Just x and
    /// y of the given point are used; the blast lies at z = 0 and still has to be armed.
    /// </summary>
    private C_Battle_EnemyExplosion TakeBlast(Vector3 at)
    {
        Entity entity = C_Battle_Manager.List_ExplosionEnemy_Empty[0];
        C_Battle_Manager.List_ExplosionEnemy_Empty.RemoveAt(0);
        entity.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        entity.SetActive(true);
        return entity.GetComponent<C_Battle_EnemyExplosion>()!;
    }

    /// <summary>
    /// The first 22 is the unit named in the error text, while id selects the blast itself.
    /// Everything a test does not vary is zero or false, so the damage rests on attack alone.
    /// </summary>
    private static void Arm(C_Battle_EnemyExplosion blast, int id = 22, float attack = 40f, float area = 0f) =>
        blast.ExplosionAttack(22, id, attack, 0f, 0f, 0f, 0f, 0f, 0f, 0f, area, false, false, false);

    /// <summary>
    /// The character enters some frames after the field opens, so its position is read once it is
    /// active. Evasion is set to zero because a dodged blast would leave the HP unchanged and make
    /// the tests depend on chance.
    /// </summary>
    private Vector3 OnField()
    {
        OpenField();
        RunUntil(() => Manager.Obj_UnitAlly!.ActiveInHierarchy, 10, "the character never came onto the field");
        Ally.applyStat.Evasion = 0f;
        return Manager.Transform_UnitAlly!.LocalPosition;
    }

    [Fact]
    public void TheCharacterIsStruckOnceAndOnlyInTheBlastsFirstFrame()
    {
        Vector3 at = OnField();
        float hp = C_Battle_AllyUnit.Unit_Hp;
        C_Battle_EnemyExplosion blast = TakeBlast(at);
        Arm(blast);
        Host.RunSeconds(0.5);
        Assert.True(blast.HasHit, "a blast on the character never reached it");
        // The expected loss comes from the character's own damage formula, so the check holds
        // whatever its defensive stats are.
        Assert.Equal(hp - Ally.HitDamage(40f, 0f, 0f), C_Battle_AllyUnit.Unit_Hp);

        // This blast opens 6 units away and is moved onto the character after 0.09 s. By then its
        // hit window has closed, so it must finish and return to the list without a strike.
        C_Battle_EnemyExplosion late = TakeBlast(at + new Vector3(6f, 0f, 0f));
        Arm(late);
        Host.RunSeconds(0.09);
        late.Transform.LocalPosition = at;
        Host.RunSeconds(0.5);
        Assert.False(late.HasHit, "the character was struck by a blast after its first frame");
        Host.RunSeconds(0.5);
        Assert.Contains(late.Entity, C_Battle_Manager.List_ExplosionEnemy_Empty);
        Assert.False(late.Entity.ActiveSelf, "a finished blast stayed on the field");
    }

    [Fact]
    public void ANeighbouringEnemysContactDoesNotSwallowTheBlast()
    {
        Vector3 at = OnField();
        float hp = C_Battle_AllyUnit.Unit_Hp;
        // Kept 6 units from the character so that physics brings no contact of its own and the
        // order of the two contacts below is the test's to decide.
        C_Battle_EnemyExplosion blast = TakeBlast(at + new Vector3(6f, 0f, 0f));
        Arm(blast);
        Host.Step();
        blast.OnBlastContact(RecordingEnemy.Place(new Vector2(at.X + 6f, at.Y)).Entity);
        Assert.True(blast.IsOpen, "a neighbouring enemy's contact closed the blast");
        blast.OnBlastContact(Manager.Obj_UnitAlly!);
        Assert.True(blast.HasHit && !blast.IsOpen, "the character's contact did not take the blast");
        Assert.True(C_Battle_AllyUnit.Unit_Hp < hp, "the character lost no HP");
        float after = C_Battle_AllyUnit.Unit_Hp;
        Host.RunSeconds(2);
        // The blast has already struck, so a repeated contact must leave the HP where it was.
        blast.OnBlastContact(Manager.Obj_UnitAlly!);
        Assert.Equal(after, C_Battle_AllyUnit.Unit_Hp);
    }

    [Fact]
    public void ASuicideEnemyInACrowdStillBlastsTheCharacter()
    {
        Vector3 at = OnField();
        float hp = C_Battle_AllyUnit.Unit_Hp;
        // Spaces eight enemies one radian apart on a circle of 0.4 around the character, so the
        // bomber's blast overlaps several bodies besides its target.
        for (int i = 0; i < 8; i++)
            RecordingEnemy.Place(new Vector2(at.X + MathF.Cos(i) * 0.4f, at.Y + MathF.Sin(i) * 0.4f));
        Manager.Create_UnitEnemy_Internal(22, new Vector2(at.X + 0.2f, at.Y));
        // The list is read from its end because the enemy just created is the last one added.
        C_Battle_EnemyUnit bomber = Manager.activeEnemyObjects[^1].GetComponent<C_Battle_EnemyUnit>()!;
        bomber.Unit_Attack();
        Host.RunSeconds(0.5);
        Assert.True(C_Battle_AllyUnit.Unit_Hp < hp, "the blast in a crowd never reached the character");
    }

    [Fact]
    public void BlastTwentyThreeWithAreaFiftyHasItsBoxAndAHalfAgainItsScale()
    {
        Vector3 at = OnField();
        C_Battle_EnemyExplosion blast = TakeBlast(at + new Vector3(6f, 0f, 0f));
        Arm(blast, id: 23, area: 50f);
        // The area is a percentage on top of the normal size: 1 + 50 / 100 = 1.5, which is also
        // the scale of the sprite.
        Assert.Equal(1.5f, blast.ApplyExplosionArea);
        Assert.Equal(new Vector2(1.35f, 1.35f), blast.BoxCollider_ObjExplosionSprite!.Size);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), blast.Transform_ObjExplosionSprite!.LocalScale);
        Assert.Equal(("Explosion", 23), V_SoundManager.Instance.LastRequest);
    }

    [Fact]
    public void AnUnhandledIdIsLoggedAndTheBlastGoesStraightBack()
    {
        Vector3 at = OnField();
        ExpectErrors();
        // Counted before the blast is taken. No frame runs between arming and the check, so an
        // equal count means the blast was put back within the arming call itself.
        int free = C_Battle_Manager.List_ExplosionEnemy_Empty.Count;
        C_Battle_EnemyExplosion blast = TakeBlast(at);
        Arm(blast, id: 24);
        Assert.Contains("Unhandled explosion ID: unit 22", Errors);
        Assert.Equal(free, C_Battle_Manager.List_ExplosionEnemy_Empty.Count);
        Assert.False(blast.Entity.ActiveSelf || blast.HasHit, "an unhandled blast went off");
    }

    /// <summary>
    /// A check of data rather than of play: it walks the table of enemy kinds, so a new
    /// self-destructing kind is covered as soon as it is listed there.
    /// </summary>
    [Fact]
    public void EverySelfDestructingKindNamesABlastOfTheSizeTable()
    {
        foreach (EnemyTemplates.Kind kind in EnemyTemplates.Kinds)
        {
            if (!kind.Effects.Contains(C_Battle_EnemyUnit.EffectSuicide))
                continue;
            Assert.True(C_Battle_EnemyExplosion.SizeOf(kind.Blast) > 0f,
                "kind " + kind.Id + " blows itself up with blast " + kind.Blast + ", which has no size: its blast would be silent");
        }
    }
}
