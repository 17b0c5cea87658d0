/*
 * Checks the static run state in Z_Database: how a reset fills it, how Initialize loads the land
 * art, and how single helpers read or change it. ResetInformation builds its ability and artifact
 * pools from the data tables and the signed-in account, so tests set those up before calling it.
 * Ability effects reach the same state by field name through V_Ability_Manager. Because the fields
 * are static, EngineState.Reset has to bring them back to their starting values.
 */
using GameData;
using Ondravel.Engine;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Run;

public sealed class RunStateTests : BattleRunTest
{
    /// <summary>
    /// Magic ability 1 enters its pool once per level, five times in all, while skill 2 with a
    /// maximum of 0 doesn't enter. Of the uniques, 3 goes to the core pool and the locked 5 is left
    /// out. Artifacts are sorted by rarity, 1 into C and 4 into S; those of rarity 0 and 5 turn up
    /// in neither.
    /// </summary>
    [Fact]
    public void ResetFillsTheCountsAndPoolsFromTheTables()
    {
        Table("AbilityInGame_AbilityInGameGeneral",
            new AbilityInGameGeneral { AbilityId = 1, AbilityType = global::AbilityType.Enumeration.Magic, AbilityMaxLevel = 5 },
            new AbilityInGameGeneral { AbilityId = 2, AbilityType = global::AbilityType.Enumeration.Skill, AbilityMaxLevel = 0 },
            new AbilityInGameGeneral { AbilityId = 3, AbilityType = global::AbilityType.Enumeration.Unique, AbilityMaxLevel = 1 },
            new AbilityInGameGeneral { AbilityId = 5, AbilityType = global::AbilityType.Enumeration.Unique, AbilityMaxLevel = 1 },
            new AbilityInGameGeneral { AbilityId = 4, AbilityType = global::AbilityType.Enumeration.Enemyenhancement, AbilityMaxLevel = 1 });
        Table("Artifact_ArtifactGeneral",
            new ArtifactGeneral { ArtifactId = 10, Rarity = 0 },
            new ArtifactGeneral { ArtifactId = 11, Rarity = 1 },
            new ArtifactGeneral { ArtifactId = 14, Rarity = 4 },
            new ArtifactGeneral { ArtifactId = 15, Rarity = 5 });
        // Unique 5 waits for an unlock the account does not have.
        Table("ContentsUnlock_ContentsUnlock", new ContentsUnlock { Key = ContentUnlocks.AsKeyAbility("5") });
        // Id 99 lies outside the known units 11 to 24, so it shows whether the reset rebuilds the
        // map or merely sets existing entries to zero.
        Z_Database.Game_UnitEnemyKillCount[99] = 3;

        Z_Database.ResetInformation();

        // The four maps must hold exactly the ids 11 to 24, all at 0. Sorting first keeps the
        // comparison independent of dictionary order.
        foreach (Dictionary<int, int> map in new[] { Z_Database.Game_UnitEnemyKillCount, Z_Database.Game_UnitEnemyCount,
                     Z_Database.Game_UnitEnemyTotalSpawnedCount, Z_Database.Game_UnitEnemyDestroyCount })
            Assert.Equal(Enumerable.Range(11, 14).Select(id => KeyValuePair.Create(id, 0)), map.OrderBy(e => e.Key));
        Assert.Equal([1, 1, 1, 1, 1], Z_Database.List_AllyAbilityPossible);
        Assert.Equal([3], Z_Database.List_AllyAbilityCorePossible);
        Assert.Equal([4], Z_Database.List_EnemyAbilityPossible);
        Assert.Equal([11], Z_Database.List_ArtifactGrade_C);
        Assert.Equal([14], Z_Database.List_ArtifactGrade_S);
        Assert.Empty(Z_Database.List_ArtifactGrade_B);
        Assert.Equal(new int[6], Z_Database.ArtifactEquipIds);
        Assert.Equal([91], Z_Database.List_AbilityClassObtain);
    }

    /// <summary>
    /// There are always six slots: missing ones are filled with 0, and of seven equipped artifacts
    /// the last, 37, is dropped.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 0, 0, 0, 0, 0 })]
    [InlineData(2, new[] { 31, 32, 0, 0, 0, 0 })]
    [InlineData(7, new[] { 31, 32, 33, 34, 35, 36 })]
    public void ArtifactSlotsTakeTheFirstSixEquipped(int equipped, int[] expected)
    {
        var user = new User { Uid = "u1", Wallet = new Wallet() };
        user.EquipArtifacts.AddRange(Enumerable.Range(31, equipped));
        // The account has to be in place before the reset, which copies the equipped artifacts
        // from it.
        AccountManager.SetUser(user);
        Z_Database.ResetInformation();
        Assert.Equal(expected, Z_Database.ArtifactEquipIds);
    }

    /// <summary>
    /// Land types and their pieces are numbered from 1, and loading stops at the first missing
    /// number. With 2, 0 and 1 pieces, type 2 is empty, so type 3 isn't reached and the result is a
    /// single list of 2. With 0 and 4, type 1 is already missing and nothing is loaded.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 2 }, new[] { 3, 2 })]
    [InlineData(new[] { 0, 4 }, new int[0])]
    [InlineData(new[] { 2, 0, 1 }, new[] { 2 })]
    public void LandPiecesLoadUpToTheFirstGap(int[] piecesPerType, int[] expected)
    {
        // An empty assets folder, so only the pieces this case adds exist (the shipped field art has more).
        Ondravel.Engine.Resources.Assets.Root = Directory.CreateTempSubdirectory("ondravel-land-").FullName;
        var sprite = Ondravel.Engine.Rendering.Sprite.CreatePlaceholder("land");
        for (int type = 0; type < piecesPerType.Length; type++)
        {
            // Piece 2 of the first type becomes Land01_2: a two-digit type, then the piece without
            // padding. The invariant culture keeps the digits the same on any machine.
            for (int piece = 1; piece <= piecesPerType[type]; piece++)
                Ondravel.Engine.Resources.Assets.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "SpriteData/Sprite_Land/Land{0:D2}_{1}", type + 1, piece), sprite);
        }
        // Type 1's fifth piece is there, but the gap at its fourth stops that type.
        Ondravel.Engine.Resources.Assets.Add("SpriteData/Sprite_Land/Land01_5", sprite);
        Z_Database.Instance.StartTask(Z_Database.Instance.Initialize(static _ => { }));
        Host.RunFrames(6);
        Assert.Equal(expected, Z_Database.SpriteList_LandDeco.Select(l => l.Count));
    }

    /// <summary>
    /// The list holds pairs of unit id and count, so three entries can't be valid. It is refused as
    /// a whole: even the complete pair 11, 2 is not applied, and the 4 kills of unit 12 stay.
    /// </summary>
    [Fact]
    public void OddKillListChangesNoCount()
    {
        ExpectErrors();
        Z_Database.ResetInformation();
        Z_Database.Game_UnitEnemyKillCount[12] = 4;
        Z_Database.List_KillCount_AutoSave.AddRange([11, 2, 13]);
        Z_Database.ConvertListKillCountToDictKillCount();
        Assert.Equal(4, Z_Database.Game_UnitEnemyKillCount[12]);
        Assert.Equal(0, Z_Database.Game_UnitEnemyKillCount[11]);
        Assert.Contains("List kill count is invalid", Errors);
    }

    /// <summary>
    /// Order means order of first appearance, not of size: 7 stays ahead of 3 and carries its count
    /// of 2. For artifacts the mark after the id tells whether it is equipped, so 5 gets t and 6
    /// gets f.
    /// </summary>
    [Fact]
    public void AnalyticsTextsListEachIdOnceInOrder()
    {
        Assert.Equal("{}", Z_Database.GetItemsAnalyticsString());
        Z_Database.Analytics_ItemGainAll.AddRange([7, 7, 3]);
        Assert.Equal("{7:2,3:1}", Z_Database.GetItemsAnalyticsString());
        Z_Database.ArtifactEquipIds[0] = 5;
        Z_Database.Analytics_ArtifactGain.AddRange([5, 6, 5]);
        Assert.Equal("{5:t,6:f}", Z_Database.GetArtifactAnalyticsString());
    }

    /// <summary>
    /// The first call reports four progress steps ending at 1. A later call finds the work done and
    /// ends before its first wait, so a caller must watch the task and not wait for a progress of
    /// 1.
    /// </summary>
    [Fact]
    public void SecondInitializeEndsAtOnceWithoutCallingBack()
    {
        var progress = new List<float>();
        TaskHandle first = Z_Database.Instance.StartTask(Z_Database.Instance.Initialize(progress.Add));
        Host.RunFrames(10);
        Assert.False(first.IsRunning, "the initialisation did not end");
        Assert.Equal([0.2f, 0.4f, 0.9f, 1f], progress);
        Assert.True(Ondravel.Engine.Rendering.Screen.KeepAwake, "the initialisation did not keep the screen awake");

        TaskHandle second = Z_Database.Instance.StartTask(Z_Database.Instance.Initialize(progress.Add));
        Assert.False(second.IsRunning, "a second initialisation did not end at once");
        Assert.Equal(4, progress.Count);
    }

    [Fact]
    public void EngineResetPutsTheRunStateBackToProcessStart()
    {
        Z_Database.Game_Point = 40;
        Z_Database.AreaBestScoreNum["101"] = 12;
        Z_Database.AllyUnitVar_Attack = 3f;
        C_Battle_Manager.Battle_IsPlay = true;
        // A null entry is enough, as only the length of the list is checked.
        C_Battle_Manager.List_BulletHit_Empty.Add(null!);
        EngineState.Reset();
        Assert.Equal(0, Z_Database.Game_Point);
        Assert.Empty(Z_Database.AreaBestScoreNum);
        Assert.Equal(0f, Z_Database.AllyUnitVar_Attack);
        // These two start at 1, so a reset that simply cleared fields to zero would be wrong for
        // them.
        Assert.Equal(1f, Z_Database.Game_SoundVolume);
        Assert.Equal(1, Z_Database.Luna_RageCount);
        Assert.False(C_Battle_Manager.Battle_IsPlay, "the battle still plays after an engine reset");
        Assert.Empty(C_Battle_Manager.List_BulletHit_Empty);
    }

    /// <summary>
    /// RewardParameter1 names a field of Z_Database and RewardParameter2 is added to it, so 2.5 and
    /// 1 give 3.5. An unknown name is passed over without an error, and the kill count and play
    /// clock can't be changed this way even though they exist. ApplyStartAbilityNum is accepted
    /// although it lacks the AllyUnitVar_ prefix.
    /// </summary>
    [Fact]
    public void EffectsAddByFieldNameAndSkipUnknownKeys()
    {
        // Gives the additions a known starting point, which isn't 0 for all fields: the mana repay
        // value begins at 25.
        V_Ability_Manager.ResetAbilityValues();
        Assert.Equal(25f, Z_Database.AllyUnitVar_ManaRepayNum);
        V_Ability_Manager.ApplyAbilityEffectWithoutId(new Reward { RewardParameter1 = "AllyUnitVar_Attack", RewardParameter2 = 2.5 });
        V_Ability_Manager.ApplyAbilityEffectWithoutId(new Reward { RewardParameter1 = "AllyUnitVar_Attack", RewardParameter2 = 1 });
        V_Ability_Manager.ApplyAbilityEffectWithoutId(new Reward { RewardParameter1 = "NoSuchField", RewardParameter2 = 9 });
        V_Ability_Manager.ApplyAbilityEffectWithoutId(new Reward { RewardParameter1 = "Game_DeathMonsterNum", RewardParameter2 = 9 });
        V_Ability_Manager.ApplyAbilityEffectWithoutId(new Reward { RewardParameter1 = "Game_DeathTime", RewardParameter2 = 9 });
        V_Ability_Manager.ApplyAbilityEffectWithoutId(new Reward { RewardParameter1 = "ApplyStartAbilityNum", RewardParameter2 = 2 });
        Assert.Equal(3.5f, Z_Database.AllyUnitVar_Attack);
        Assert.Equal(0, Z_Database.Game_DeathMonsterNum);
        Assert.True(Z_Database.Game_DeathTime == 0f, "an effect changed the play time");
        Assert.Equal(2f, Z_Database.ApplyStartAbilityNum);
        // Guards the names that effect data refers to. A renamed or removed field would otherwise
        // go unnoticed, because unknown keys are skipped; adding one means raising this number.
        Assert.Equal(290, Z_Database.FloatFields.Count(f => f.Name.StartsWith("AllyUnitVar_", StringComparison.Ordinal)));
    }
}
