/*
 * Checks the shipped art lists and the reader behind them. Three theories run per area: the list
 * must read, its paths must resolve to loadable assets, and its numbers must be usable. The number
 * rules sit in NumberProblems, which returns texts instead of asserting, so shipped lists, a good
 * fixture and deliberately bad ones pass through the same code. Fixtures are handed to
 * BattleAssetLists.Read as text, while shipped lists go through Load and the assets root. A broken
 * or missing list must give null and a single logged error.
 */
using Ondravel.Engine.Animation;
using Ondravel.Engine.Audio;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;
using Ondravel.Game.Battle.Abilities.AbilityTemplates;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Art;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Battle.Tests.Art;

/// <summary>The shipped art lists read through the assets folder, name only files that exist, and hold numbers a template can use.</summary>
public sealed class BattleAssetListsTests : GameTest
{
    public static TheoryData<string> Areas => new(BattleAssetLists.Areas);

    [Theory]
    [MemberData(nameof(Areas))]
    public void EveryShippedListReadsWithEntriesAndFiles(string area)
    {
        BattleAssetList? list = BattleAssetLists.Load(area);

        Assert.True(list is not null, "the art list of " + area + " could not be read: " + string.Join("; ", Errors));
        // The area written inside the list must match the name it was loaded by, which catches a
        // list stored under the wrong name.
        Assert.Equal(area, list.Area);
        Assert.NotEmpty(list.Entries);
        Assert.NotEmpty(list.Files);
        Assert.True(list.TexelScale > 0f, area + " has no texel scale");
    }

    [Theory]
    [MemberData(nameof(Areas))]
    public void EveryListedPathResolvesToItsFile(string area)
    {
        BattleAssetList list = BattleAssetLists.Load(area)!;
        // Faults are gathered rather than asserted one by one, so a single run names each bad path
        // of the area.
        var faults = new List<string>();
        foreach (BattleAssetFile file in list.Files)
        {
            // File is a path under the assets root, Path the resource name used for loading. They
            // are checked separately, so one listed file can add two faults.
            if (!File.Exists(Path.Combine(Assets.Root, file.File)))
                faults.Add(file.Path + ": no file " + file.File);
            // The asset is really loaded, since a file can exist and still not be readable. The
            // clip pattern rejects null and zero length together, and a type outside the three
            // known ones is itself a fault.
            string? fault = file.Type switch
            {
                BattleAssetFile.SpriteType => SpriteFault(file),
                BattleAssetFile.ControllerType => Assets.Load<AnimatorController>(file.Path) is null ? "no animator controller" : null,
                BattleAssetFile.ClipType => Assets.Load<AudioClip>(file.Path) is not { Length: > 0 } ? "no sound, or a silent one" : null,
                _ => "unknown type " + file.Type,
            };
            if (fault is not null)
                faults.Add(file.Path + ": " + fault);
        }
        // A path an entry names that its list does not hold would be loaded by a template and found missing.
        foreach (BattleAssetEntry entry in list.Entries)
        {
            foreach (string path in entry.AllPaths())
            {
                if (list.FileAt(path) is null)
                    faults.Add(entry.Key + " names " + path + ", which the list does not hold");
            }
        }
        Assert.True(faults.Count == 0, area + " lists paths that do not resolve:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Areas))]
    public void EveryShippedEntryHasSaneNumbers(string area)
    {
        BattleAssetList list = BattleAssetLists.Load(area)!;

        List<string> problems = NumberProblems(list);

        Assert.True(problems.Count == 0, area + " has entries a template cannot draw right:\n" + string.Join("\n", problems));
    }

    // A fixture list with one bad number each, and the words the problem must name.
    public static TheoryData<string, string> BadEntries => new()
    {
        { """ "scale": 0, "frames": ["P/A"] """, "scale" },
        { """ "scale": 1, "frames": ["P/A"], "fps": 0 """, "fps" },
        { """ "scale": 1, "frames": [] """, "no frames" },
        { """ "scale": 1, "sprite": "P/A", "colliderRadius": -0.2, "hitRadiusPx": 6 """, "collider radius" },
        { """ "scale": 2, "sprite": "P/A", "colliderRadius": 0.3, "hitRadiusPx": 5 """, "hit area" },
        { """ "scale": 2, "sprite": "P/A", "colliderRadius": 0.3, "hitRadiusPx": 15 """, "past its picture" },
        { """ "scale": 1, "sprite": "P/B" """, "not a listed picture" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void TheNumberCheckCatchesABadEntry(string fields, string expected)
    {
        // The braces are added here because Fixture expects a whole entry object. Bad numbers must
        // still read: the reader hands them through and NumberProblems judges them.
        BattleAssetList list = BattleAssetLists.Read("fixture", Fixture("{" + fields + "}"))!;

        List<string> problems = NumberProblems(list);

        // One matching problem is enough, as a bad number may break several rules. The collider of
        // -0.2 also fails the hit area rule: 6 px at scale 1 is 0.06 units, 0.26 away from it.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)),
            "a bad entry (" + fields.Trim() + ") passed the check; it said: " + string.Join("; ", problems));
    }

    [Fact]
    public void AGoodFixtureEntryPassesTheCheckAndReadsEveryField()
    {
        BattleAssetList list = BattleAssetLists.Read("fixture", Fixture("""
            { "name": "METEOR_EXPLOSION", "note": "a/b is no path", "frames": ["P/A", "P/A"], "fps": 14, "scale": 2,
              "colliderRadius": 0.2, "hitRadiusPx": 10, "controller": "C/A",
              "deaths": [["P/A", "P/A"], ["P/A"]] }
            """))!;
        BattleAssetEntry entry = list.Find("Blast1")!;

        Assert.Empty(NumberProblems(list));
        Assert.Equal("METEOR_EXPLOSION", entry.Name);
        Assert.Equal("C/A", entry.Controller);
        Assert.Equal(14f, entry.Fps);
        // 10 px times scale 2 gives 0.2 units, so a hundred scaled pixels make one unit.
        Assert.Equal(0.2f, entry.HitRadius!.Value, 4);
        Assert.Equal([2, 1], entry.PathLists("deaths").Select(l => l.Count));
        // Paths come out as frames, controller, then the deaths flattened, with repeats kept. The
        // name and the note stay out, although the note contains a slash.
        Assert.Equal(["P/A", "P/A", "C/A", "P/A", "P/A", "P/A"], entry.AllPaths());
        Assert.Equal(32, list.FileAt("P/A")!.Width);
    }

    public static TheoryData<string, string> BrokenLists => new()
    {
        { "not json", "cannot be read" },
        { "[]", "not an object" },
        { """{ "files": [] }""", "no \"entries\"" },
        { """{ "entries": {}, "files": {} }""", "no \"files\"" },
        { """{ "entries": { "A": 3 }, "files": [] }""", "entry \"A\" is not an object" },
        { """{ "entries": {}, "files": [{ "file": "a.png", "type": "sprite" }] }""", "no \"path\"" },
        { """{ "entries": {}, "files": [{ "path": "a", "file": "a.png", "type": "sprite", "size": [3] }] }""", "size" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void ABrokenListGivesNullAndAnErrorNamingIt(string text, string reason)
    {
        ExpectErrors();

        BattleAssetList? list = BattleAssetLists.Read("BattleAssets/broken", text);

        Assert.Null(list);
        // Exactly one error is demanded, so a reader that logged the same failure twice would fail
        // here.
        string error = Assert.Single(Errors);
        Assert.Contains("BattleAssets/broken", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingListGivesNullAndSaysHowToMakeIt()
    {
        ExpectErrors();
        Assets.Root = Directory.CreateTempSubdirectory("ondravel-art-lists-").FullName;

        Assert.Null(BattleAssetLists.Load(BattleAssetLists.Magic));
        // Every template that draws magic asks for the list, and the character's abilities load pictures from it:
        // one missing list is still one line.
        Assert.Null(BattleAssetLists.Load(BattleAssetLists.Magic));
        var ally = new Ondravel.Engine.Entity("Ally");
        StrikeAbilityTemplates.Build(ally, ally.AddComponent<C_Battle_AllyUnit>());

        string error = Assert.Single(Errors);
        Assert.Contains("BattleAssets/magic", error, StringComparison.Ordinal);
        Assert.Contains("make_battle_assets.py", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// What would make an entry draw wrong: scales and rates that are not positive, empty frame lists, pictures the list
    /// does not hold, and a hit radius that disagrees with the collider (more than 10 %) or reaches past the picture.
    /// </summary>
    private static List<string> NumberProblems(BattleAssetList list)
    {
        var problems = new List<string>();
        foreach (BattleAssetEntry e in list.Entries)
        {
            // Prefixes the problem with the key of the entry being checked. The text is built even
            // when the check passes, so it has to tolerate null values.
            void Check(bool fine, string problem)
            {
                if (!fine)
                    problems.Add(e.Key + ": " + problem);
            }

            // Null means the entry leaves the number out, which passes here and in the rules
            // below. A scale must lie strictly between 0 and 100.
            Check(e.Scale is null || (float.IsFinite(e.Scale.Value) && e.Scale > 0f && e.Scale < 100f), "scale " + e.Scale);
            Check(e.Fps is null || e.Fps is > 0f and <= 60f, "fps " + e.Fps);
            // An entry without a frames field passes; one whose field is present but empty fails,
            // as PathLists still reports a list for it.
            Check(e.PathLists("frames").Count == 0 || e.Frames.Count > 0, "no frames");
            Check(e.ColliderRadius is null || e.ColliderRadius > 0f, "collider radius " + e.ColliderRadius);
            Check(e.HitRadiusPx is null || e.HitRadiusPx > 0f, "hit radius " + e.HitRadiusPx);
            BattleAssetFile? picture = e.FirstPicture is { } first ? list.FileAt(first) : null;
            Check(e.FirstPicture is null || picture is { Type: BattleAssetFile.SpriteType }, e.FirstPicture + " is not a listed picture");
            // HitRadius is the pixel radius turned into units. For 5 px at scale 2 it is 0.1, and
            // against a collider of 0.3 the gap of 0.2 exceeds the allowed 0.03.
            if (e.ColliderRadius is float collider && e.HitRadius is float hit)
                Check(MathF.Abs(hit - collider) <= 0.1f * collider, $"hit area {hit:0.###} units against a collider of {collider:0.###}");
            // Compared in the picture's own pixels, before scale. In the 32 x 24 fixture the limit
            // is 12, so 15 px fails although at scale 2 it matches the 0.3 collider.
            if (e.HitRadiusPx is float px && picture is not null)
                Check(px <= Math.Min(picture.Width, picture.Height) * 0.5f, $"hit radius {px} px reaches past its picture ({picture.Width} x {picture.Height})");
        }
        return problems;
    }

    /// <summary>
    /// Wraps one entry object, braces included, in a complete list under the key Blast1. The sizes
    /// and paths given here are what the bad and good entries are judged against.
    /// </summary>
    private static string Fixture(string entry) => """
        { "area": "magic", "texelScale": 1.5, "entries": { "Blast1": 
        """ + entry + """
         }, "files": [
          { "path": "P/A", "file": "P/A.png", "type": "sprite", "size": [32, 24] },
          { "path": "C/A", "file": "C/A.controller.json", "type": "controller" } ] }
        """;

    private static string? SpriteFault(BattleAssetFile file)
    {
        Sprite? sprite = Assets.Load<Sprite>(file.Path);
        if (sprite is null)
            return "no picture";
        // Null means no fault. The listed size must match the real picture because NumberProblems
        // bounds the hit radius by the listed one.
        return sprite.Width == file.Width && sprite.Height == file.Height ? null
            : $"picture is {sprite.Width} x {sprite.Height}, the list says {file.Width} x {file.Height}";
    }
}
