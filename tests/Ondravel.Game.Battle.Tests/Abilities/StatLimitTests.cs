/*
 * Checks AllyUnitStat.Limit, which changes a stat object in place: it clamps fields to their
 * ranges and converts raw values such as damage percentages into the values used in play. The
 * table of cases names fields as text, and one theory sets them by reflection, calls Limit and
 * reads a single field back. The two facts cover the copy handed to the joystick and the
 * whole-number fields.
 */
using System.Globalization;
using System.Reflection;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;

namespace Ondravel.Game.Battle.Tests.Abilities;

/// <summary>
/// Damage is a percentage of Attack after Attack has been raised to at least 33: with Attack 10,
/// 150 % is 49.5 and becomes 50. Halves go to even, so 5 % of 50 is 2 and 7 % is 4.
/// MeteorLandDamage is a share of the converted MeteorDamage: 200 % of 100 is 200, and 25 % of that
/// is 50.
/// </summary>
public sealed class StatLimitTests
{
    // Columns: fields set before the limit ("Field=value;..."), the field read after it, the value expected.
    public static TheoryData<string, string, float> Cases => new()
    {
        { "Attack=10", "Attack", 33f },
        { "Attack=10;BombDamage=150", "BombDamage", 50f },
        { "Attack=50;ThunderDamage=5", "ThunderDamage", 2f },
        { "Attack=50;ThunderDamage=7", "ThunderDamage", 4f },
        { "Attack=100;MagicBulletDamage=-20", "MagicBulletDamage", 0f },
        { "Attack=100;MeteorDamage=200;MeteorLandDamage=25", "MeteorLandDamage", 50f },
        { "ShootingSpeed=5", "ShootingSpeed", 4.5f },
        { "ShootingSpeed=0.01", "ShootingSpeed", 0.05f },
        { "Evasion=90", "Evasion", 70f },
        { "HitDamageD=90", "HitDamageD", 70f },
        { "HitDamageU=90", "HitDamageU", 90f },
        { "BaseBulletNum=0;ShootingMotionSpeed=0.12", "BaseBulletNum", 1f },
        { "BaseBulletNum=0;ShootingMotionSpeed=0.12", "ShootingMotionSpeed", 0.12f },
        { "BaseBulletNum=4;ShootingMotionSpeed=0.12", "ShootingMotionSpeed", 0.03f },
        { "SpiritASpeed=0.1;SpiritDSpeed=0.05", "SpiritASpeed", 0.08f },
        { "SpiritASpeed=0.1;SpiritDSpeed=0.05", "SpiritDSpeed", 0.05f },
        { "ArmageddonPSpeed=10", "ArmageddonPSpeed", 15f },
        { "GhostPSpeed=1", "GhostPSpeed", 2.33f },
        { "BlizzardPSpeed=1", "BlizzardPSpeed", 2.33f },
        { "Bomb_P=3", "Bomb_P", 1f },
        { "Bomb_P=-2", "Bomb_P", 0f },
        { "ShootingRange=-5", "ShootingRange", -1f },
        { "ShootingRange=-1", "ShootingRange", -1f },
        { "IncinerateBSpeed=5", "IncinerateBSpeed", 0.5f },
        { "Accuracy=80", "AccuracyAim", 12f },
        { "Accuracy=0", "AccuracyAim", 1000f },
        { "Accuracy=0", "Accuracy", 0f },
        { "Accuracy=-4", "Accuracy", 0f },
        { "TsunamiNum=-3", "TsunamiNum", -3f },
        { "HpMax=99999999", "HpMax", 9999999f },
        { "HpRegenRate=-99999999", "HpRegenRate", -9999999f },
    };

    /// <summary>
    /// The bullet count is raised to at least 1 before ShootingMotionSpeed is divided by it: 0.12
    /// stays 0.12 for a count of 0 and becomes 0.03 for 4. An Accuracy of 0 gives an AccuracyAim of
    /// 1000 instead of a division by zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void LimitClampsAndConverts(string inputs, string field, float expected)
    {
        // Held as object so that SetValue, Invoke and GetValue all work on the same instance, even
        // if the type were a struct.
        object stat = new AllyUnitStat();
        foreach (string assignment in inputs.Split(';'))
        {
            string[] parts = assignment.Split('=');
            FieldInfo target = typeof(AllyUnitStat).GetField(parts[0])!;
            float value = float.Parse(parts[1], CultureInfo.InvariantCulture);
            // Reflection does not turn a float into an int by itself and would throw, so values
            // for int fields are cast first.
            target.SetValue(stat, target.FieldType == typeof(int) ? (object)(int)value : value);
        }
        typeof(AllyUnitStat).GetMethod(nameof(AllyUnitStat.Limit))!.Invoke(stat, null);
        float actual = Convert.ToSingle(typeof(AllyUnitStat).GetField(field)!.GetValue(stat), CultureInfo.InvariantCulture);
        Assert.True(MathF.Abs(actual - expected) < 1e-5f, $"{inputs}: {field} became {actual}, not {expected}");
        Assert.False(float.IsNaN(actual) || float.IsInfinity(actual), $"{inputs}: {field} is not a number");
    }

    [Fact]
    public void ClampedMoveSpeedDrivesTheJoystick()
    {
        var stat = new AllyUnitStat { MoveSpeed = 0f };
        stat.Limit();
        Assert.Equal(0.0000001f, stat.MoveSpeed);
        // Limit also writes the speed to a static field of the joystick. It must be the clamped
        // value, not the 0 that was set.
        Assert.Equal(stat.MoveSpeed, V_JoyStickController.UnitAlly_MoveSpeed);
    }

    [Fact]
    public void ElectricCountsAndBonusChanceClampAsWholeNumbers()
    {
        // One value above the upper bound of 100, one below the lower bound of 0 and one within
        // range that must stay as it is.
        var stat = new AllyUnitStat { BulletRandomRan = 250, ElectricNum = -2, ElectricAttackNum = 3 };
        stat.Limit();
        Assert.Equal(100, stat.BulletRandomRan);
        Assert.Equal(0, stat.ElectricNum);
        Assert.Equal(3, stat.ElectricAttackNum);
    }
}
