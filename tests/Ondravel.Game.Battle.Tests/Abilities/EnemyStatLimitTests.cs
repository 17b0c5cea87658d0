/*
 * Checks how UnitStat.Limit clamps an enemy's record, one field per case, including fields it must
 * leave alone such as a negative ArmorMax.
 */
using System.Globalization;
using System.Reflection;
using Ondravel.Game.Battle.Enemies;

namespace Ondravel.Game.Battle.Tests.Abilities;

public sealed class EnemyStatLimitTests
{
    // Columns: the field, the value set before the limit, the value expected after it.
    public static TheoryData<string, float, float> Cases => new()
    {
        { "Attack", -5f, 0f },
        { "Attack", 1e9f, 9999999f },
        { "Accuracy", -1f, 0f },
        { "CriRan", -3f, 0f },
        { "ExplosionArea", -2f, 0f },
        { "HpMax", -10f, 0f },
        { "HitDamageD", 90f, 90f },
        { "MoveSpeed", 0f, 0.0000001f },
        { "MoveDelay", -1f, 0.0000001f },
        { "ArmorMax", -4f, -4f },
        { "UnitSize", -2f, -2f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LimitClampsTheEnemyRecord(string field, float input, float expected)
    {
        // ManaInt starts negative and must come out as -7, showing that the limit does not touch
        // it.
        var stat = new UnitStat { ManaInt = -7 };
        // Looking the field up by name lets one test serve all the cases. A name that is not a
        // public field gives null and the case fails on the next line.
        FieldInfo target = typeof(UnitStat).GetField(field)!;
        target.SetValue(stat, input);
        stat.Limit();
        float actual = (float)target.GetValue(stat)!;
        Assert.True(actual == expected, $"{field} {input.ToString(CultureInfo.InvariantCulture)} became {actual}, not {expected}");
        Assert.Equal(-7, stat.ManaInt);
    }
}
