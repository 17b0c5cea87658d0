using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Core.Tests;

/// <summary>
/// The run's state lives in the statics of four classes. Who else may change them is a list written here, read
/// against the compiled game: a new writer fails, naming itself, so that one more hand on the run's state is a
/// decision. A view (anything in a UI folder) is never on the list: a page's button asks the owner, which runs the
/// rule.
/// </summary>
public sealed class RunStateOwnersTests
{
    private static readonly string[] s_owners = ["Ondravel.Game.Core.RunState.Z_Database", "Ondravel.Game.Battle.Run.C_Battle_Manager", "Ondravel.Game.Battle.Abilities.V_Ability_Manager", "Ondravel.Game.Battle.Ally.C_Battle_AllyUnit"];

    private static readonly string[] s_gameProjects =
    [
        "src/Game.Core/Ondravel.Game.Core.csproj",
        "src/Game.Battle/Ondravel.Game.Battle.csproj",
        "src/Game.Lobby/Ondravel.Game.Lobby.csproj",
        "src/Autoplay/Ondravel.Autoplay.csproj",
        "src/App/Ondravel.App.csproj",
    ];

    // The types besides the owners that change the run's statics (the owners also change each other's), and why.
    private static readonly string[] s_writers =
    [
        // The owners, on each other's statics: the run, the character and the ability loop share the run's state.
        "Ondravel.Game.Battle.Run.C_Battle_Manager", "Ondravel.Game.Battle.Ally.C_Battle_AllyUnit", "Ondravel.Game.Battle.Abilities.V_Ability_Manager",
        // The run's own parts: the enemy clock, pickups, artifacts, the field, the run save and its files.
        "Ondravel.Game.Battle.Enemies.EnemyClock", "Ondravel.Game.Battle.Pickups.BattlePickups", "Ondravel.Game.Battle.Pickups.C_Battle_Item", "Ondravel.Game.Battle.Run.V_Artifact_Manager", "Ondravel.Game.Battle.RunSave.BattleRunSave", "Ondravel.Game.Core.RunState.RunSaveFiles", "Ondravel.Game.Battle.Field.KillGrounds",
        "Ondravel.Game.Battle.Enemies.C_Battle_EnemyUnit", "Ondravel.Game.Battle.Field.C_LandChange",
        // Abilities that keep their switches on the character.
        "Ondravel.Game.Battle.Abilities.AbilityLunaRage", "Ondravel.Game.Battle.Abilities.AllyAbilityFlameZone", "Ondravel.Game.Battle.Abilities.AllyAbilityGhost", "Ondravel.Game.Battle.Abilities.AllyAbilitySatellite", "Ondravel.Game.Battle.Abilities.AllyAbilityShield",
        "Ondravel.Game.Battle.Abilities.C_Battle_AllyUnit_Shield", "Ondravel.Game.Battle.Abilities.BattleStressAbilities",
        // The run's pools of effects, and the effects taking from them and handing themselves back.
        "Ondravel.Game.Battle.Run.BattlePools", "Ondravel.Game.Battle.Abilities.BattleExplosionBase", "Ondravel.Game.Battle.Abilities.Projectiles.BattleStraightShot", "Ondravel.Game.Battle.Abilities.Zones.C_Battle_AllyMeteorLand", "Ondravel.Game.Battle.Run.C_Battle_BulletHit",
        "Ondravel.Game.Battle.Run.C_Battle_BulletSmoke", "Ondravel.Game.Battle.Enemies.C_Battle_EnemyExplosion", "Ondravel.Game.Battle.Field.C_Battle_WeatherObj",
        // The account's research and records, copied into the run state from the server.
        "Ondravel.Game.Core.RunState.Z_GameServiceManager",
        // The lobby's start of a run and its scene tag (lobby pages, not views of the run).
        "Ondravel.Game.Lobby.Hub.UIPPageStory", "Ondravel.Game.Lobby.Hub.UI_MainLobby",
        // The programs: the start of a run, the page previews and the seeded autoplay.
        "Ondravel.App.BattleLaunch", "Ondravel.App.BattleSceneBoot", "Ondravel.App.PagePreview", "Ondravel.App.PagePreview+PreviewBoot",
        "Ondravel.Autoplay.AutoplaySession",
    ];

    [Fact]
    public void OnlyTheListedTypesChangeTheRunsStatics()
    {
        List<RunStateWrite> writes = GameWrites();
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (RunStateWrite write in writes)
        {
            if (IsView(write.Source))
                faults.Add("a view changes the run's state itself: " + write);
            else if (!s_writers.Contains(write.Writer))
                faults.Add("a new writer of the run's state: " + write);
        }
        foreach (string listed in s_writers.Where(listed => !writes.Any(write => write.Writer == listed)))
            faults.Add(listed + " no longer changes the run's state: take it off the list");
        Assert.True(faults.Count == 0, "The run's statics:\n  " + string.Join("\n  ", faults));
    }

    private static bool IsView(string? source) =>
        source is not null && source.Replace('\\', '/').Contains("/UI/", StringComparison.Ordinal);

    private static List<RunStateWrite> GameWrites()
    {
        string repository = CompiledCode.RepositoryRoot();
        CompiledCode[] game = [.. s_gameProjects.Select(project => CompiledCode.OfProject(Path.Combine(repository, project)))];
        try
        {
            Dictionary<string, bool> statics = RunStateWriters.StaticsOf(game, s_owners);
            Assert.True(s_owners.All(owner => statics.Keys.Any(name => name.StartsWith(owner + ".", StringComparison.Ordinal))),
                "an owner of the run's state was not found in the built game");
            return [.. game.SelectMany(code => RunStateWriters.Find(code, statics))];
        }
        finally
        {
            foreach (CompiledCode code in game)
                code.Dispose();
        }
    }

    public static TheoryData<string, string[]> Fixtures => new()
    {
        // a method of the fixture below, the statics it changes
        { nameof(Fixture.StoresAndSetters), ["Z_Database.Game_Point", "Z_Database.Scene_Present"] },
        { nameof(Fixture.CollectionCalls), ["Z_Database.List_AllyAbilityPossible", "Z_Database.ItemGainAll", "Z_Database.List_AllyAbilityRuneID"] },
        { nameof(Fixture.ArrayStores), ["Z_Database.ArtifactEquipIds", "Z_Database.Array_Int_AutoSaveGame"] },
        { nameof(Fixture.ThroughALambda), ["Z_Database.List_EnemyAbilityLearn"] },
        { nameof(Fixture.ReceiverFoundPastItsArguments), ["Z_Database.List_AllyAbilityPossible", "Z_Database.List_AllyAbilityCorePossible"] },
        { nameof(Fixture.OnlyReads), [] },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void EachKindOfChangeIsSeenAndAReadIsNot(string method, string[] expected)
    {
        string repository = CompiledCode.RepositoryRoot();
        using CompiledCode core = CompiledCode.OfProject(Path.Combine(repository, "src/Game.Core/Ondravel.Game.Core.csproj"));
        using CompiledCode tests = CompiledCode.OfFile(typeof(Fixture).Assembly.Location);
        Dictionary<string, bool> statics = RunStateWriters.StaticsOf([core], [typeof(Z_Database).FullName!]);
        RunStateWrite[] writes = [.. RunStateWriters.Find(tests, statics).Where(write => write.Method == method || write.Method.Contains("<" + method + ">", StringComparison.Ordinal))];
        Assert.All(writes, write => Assert.Equal(typeof(Fixture).FullName, write.Writer));
        Assert.Equal(expected.Select(static name => typeof(Z_Database).Namespace + "." + name).Order(StringComparer.Ordinal), writes.Select(write => write.Static).Distinct().Order(StringComparer.Ordinal));
    }

    /// <summary>Compiled only to be read: nothing calls these.</summary>
    private static class Fixture
    {
        public static void StoresAndSetters()
        {
            Z_Database.Game_Point = 3;
            Z_Database.Scene_Present += "x";
        }

        public static void CollectionCalls(int id)
        {
            Z_Database.List_AllyAbilityPossible.Add(Z_Database.List_AllyAbilityPossible.Count + id);
            Z_Database.ItemGainAll[id] = Z_Database.ItemGainAll.GetValueOrDefault(id) + 1;
            List<int> runes = Z_Database.List_AllyAbilityRuneID;
            runes.Clear();
        }

        public static void ArrayStores(int at, int[] source)
        {
            Z_Database.ArtifactEquipIds[at] = at > 2 ? 1 : 2;
            Array.Copy(source, Z_Database.Array_Int_AutoSaveGame, source.Length);
        }

        public static Action<int> ThroughALambda() => id => Z_Database.List_EnemyAbilityLearn.Remove(id);

        public static void ReceiverFoundPastItsArguments(bool core)
        {
            Z_Database.List_AllyAbilityPossible.AddRange(Z_Database.List_EnemyAbilityPossible.Where(id => id > 3));
            (core ? Z_Database.List_AllyAbilityCorePossible : Z_Database.List_AllyAbilityCorePossible).Insert(0, Z_Database.List_EnemyAbilityLearn[0]);
        }

        public static int OnlyReads(List<int> other)
        {
            var copy = Z_Database.List_AllyAbilityPossible.ToList();
            copy.Add(1);
            foreach (int id in Z_Database.List_AllyAbilityCorePossible)
                other.Add(id);
            other.AddRange(Z_Database.List_EnemyAbilityPossible);
            Array.Copy(Z_Database.Array_Int_AutoSaveGame, other.ToArray(), 1);
            return Z_Database.List_AllyAbilityRuneID.Contains(Z_Database.Game_Point) ? copy.Count : Z_Database.ArtifactEquipIds[0];
        }
    }
}
