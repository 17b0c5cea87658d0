/*
 * Checks how Assets turns extensionless paths into text, bytes and typed assets, and what it logs
 * when it can't. The constructor builds a small assets folder under the base class's Folder and
 * points Assets.Root at it; tests then drop files in, register a CountingLoader where a typed load
 * needs one, and read Errors and Warnings. FakeSprite carries the name of the file that was
 * picked, so a test can tell which candidate won. Root, loaders and cache are static, so the class
 * shares a collection with others that touch engine state.
 */
using System.Text;
using Ondravel.Engine.Resources;

namespace Ondravel.Engine.Tests;

/// <summary>
/// xUnit doesn't run tests of one collection in parallel, which keeps another class from changing
/// the static Assets state halfway through a test here.
/// </summary>
[Collection(EngineStateCollection.Name)]
public sealed class AssetsTests : EngineStateTest
{
    private readonly string _root;

    public AssetsTests()
    {
        _root = Path.Combine(Folder, "assets");
        Directory.CreateDirectory(Path.Combine(_root, "SpriteData", "Sprite_Screen"));
        // Beside the assets folder: reachable only by a path that climbs out of it.
        File.WriteAllText(Path.Combine(Folder, "secret.txt"), "outside");
        // This copy has the extension the tests' loader asks for, so "../secret" would really find
        // a file if the path were let through.
        File.WriteAllText(Path.Combine(Folder, "secret.png"), "outside");
        Assets.Root = _root;
    }

    // path as it could come from a table, why it must be refused
    public static TheoryData<string, string> RefusedPaths => new()
    {
        { "../secret", "climbs out of the assets folder" },
        { "SpriteData/../../secret", "climbs out from inside" },
        { "..", "parent folder itself" },
        { "/etc/passwd", "rooted" },
        { "C:/Windows/win", "drive letter" },
        { "C:secret", "drive-relative" },
        { "c:\\secret", "drive letter with backslash" },
        { "SpriteData\\..\\..\\secret", "backslashes" },
        { "\\\\server\\share\\secret", "network share" },
        { "SpriteData//Icon", "empty folder name" },
        { "SpriteData/", "trailing slash" },
        { "./SpriteData/Icon", "current folder" },
        { "Sprite\u0000Data", "control character" },
        { "", "empty" },
        { "   ", "blank" },
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void PathsThatCouldLeaveTheAssetsFolderAreRefusedAndNothingIsLoaded(string path, string why)
    {
        // This loader returns a sprite for whatever file it is handed, so a null result below
        // can't come from the loader itself.
        var sprites = new CountingLoader(".png");
        Assets.RegisterLoader(sprites);

        Assert.Null(Assets.LoadText(path));
        Assert.Null(Assets.Load<FakeSprite>(path));
        Assert.True(sprites.Calls == 0, "the loader was asked for a refused path (" + why + ")");
        // The error is what tells a refusal from a plain miss: a missing file also gives null and
        // no loader call, but logs no error.
        Assert.Contains(Errors, e => e.Contains("Refused resource path", StringComparison.Ordinal));
        Assert.False(ResourcePath.IsValid(path), "the path rules accept a path that is " + why);
    }

    [Fact]
    public void MissingSpriteSoundAndControllerAreLoggedOncePerPathWithTheFolderSearched()
    {
        // Asking three times shows that repeats stay quiet: nine requests for three paths may
        // leave three warnings.
        for (int i = 0; i < 3; i++)
        {
            Ondravel.Engine.Rendering.Sprites.Load("SpriteData/Sprite_Screen/Gone");
            Ondravel.Engine.Audio.AudioClips.Load("SoundData/Sound_Gone");
            Assets.Require<Ondravel.Engine.Animation.AnimatorController>("Animators/Gone");
        }
        // A second missing sprite must warn again, so the limit is per path and not per kind. It
        // brings the expected count to 4.
        Ondravel.Engine.Rendering.Sprites.Load("SpriteData/Sprite_Screen/Other");
        // Looking whether an asset exists is not a fault.
        Assets.Load<Ondravel.Engine.Rendering.Sprite>("SpriteData/Sprite_Screen/Maybe");

        Assert.True(Warnings.Count == 4, "expected one warning per missing path, got:\n" + string.Join("\n", Warnings));
        Assert.Contains(Warnings, w => w.StartsWith("Sprite \"SpriteData/Sprite_Screen/Gone\" was not found in the assets folder " + _root, StringComparison.Ordinal)
                                       && w.Contains("SpriteData/Sprite_Screen/Gone.png", StringComparison.Ordinal));
        Assert.Contains(Warnings, w => w.StartsWith("Sound \"SoundData/Sound_Gone\" was not found in the assets folder " + _root, StringComparison.Ordinal));
        Assert.Contains(Warnings, w => w.StartsWith("Animator controller \"Animators/Gone\" was not found", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingAssetsFolderIsOneErrorNotOnePerAsset()
    {
        // The folder is never created, so each load below fails for the same single reason.
        string gone = Path.Combine(Folder, "no-assets-here");
        Assets.Root = gone;

        Assert.False(Assets.CheckFolder());
        // The 50 names differ, so once-per-path logging alone would still give 50 messages; the
        // missing folder has to silence them.
        for (int i = 0; i < 50; i++)
            Ondravel.Engine.Rendering.Sprites.Load("Demo/Orb" + i);
        Assert.False(Assets.CheckFolder());

        Assert.True(Errors.Count == 1, "a missing assets folder should be one error, got:\n" + string.Join("\n", Errors));
        Assert.Contains(gone, Errors[0]);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// "a..b/c.d" guards against a rule that is too strict: dots inside a name are fine, while a
    /// whole segment of ".." is refused.
    /// </summary>
    [Theory]
    [InlineData("SpriteData/Sprite_Screen/Icon")]
    [InlineData("Templates/StaticCanvas")]
    [InlineData("SoundData/Sound_Btn1")]
    [InlineData("a..b/c.d")]
    public void OrdinaryPathsAreAccepted(string path) => Assert.True(ResourcePath.IsValid(path), path + " is refused");

    [Fact]
    public void TextAndBytesAreReadByPathWithoutExtension()
    {
        byte[] withMark = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("id,name\n1,별")];
        File.WriteAllBytes(Path.Combine(_root, "SpriteData", "table.csv"), withMark);

        TextAsset? text = Assets.LoadText("SpriteData/table");

        Assert.NotNull(text);
        Assert.Equal("table", text.Name);
        Assert.Equal("id,name\n1,별", text.Text);
        Assert.Equal(withMark, Assets.LoadBytes("SpriteData/table"));
    }

    /// <summary>
    /// A plain Load treats absence as an answer, so callers can probe for optional assets and must
    /// handle null themselves.
    /// </summary>
    [Fact]
    public void AMissingAssetIsNullWithoutAnErrorOrException()
    {
        Assets.RegisterLoader(new CountingLoader(".png"));

        Assert.Null(Assets.LoadText("SpriteData/Sprite_Screen/Nothing"));
        Assert.Null(Assets.Load<FakeSprite>("SpriteData/Sprite_Screen/Nothing"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheMissingPathsOfAKindAreListedInOrderUntilTheCacheIsCleared()
    {
        Assets.RegisterLoader(new CountingLoader(".png"));
        File.WriteAllText(Path.Combine(_root, "SpriteData", "Sprite_Screen", "Here.png"), "picture");

        Assets.Load<FakeSprite>("SpriteData/Sprite_Screen/Here");
        // Zed is asked for before Away and then twice, so the expected list proves both the
        // sorting and the removal of duplicates. Here exists and must not appear.
        Assets.Load<FakeSprite>("SpriteData/Sprite_Screen/Zed");
        Assets.Load<FakeSprite>("SpriteData/Sprite_Screen/Away");
        Assets.Load<FakeSprite>("SpriteData/Sprite_Screen/Zed");
        Assets.LoadText("SpriteData/Sprite_Screen/NoText");

        Assert.Equal(["SpriteData/Sprite_Screen/Away", "SpriteData/Sprite_Screen/Zed"], Assets.Missing<FakeSprite>());
        // Misses are kept by asset type: the failed text lookup is absent from the FakeSprite list
        // and the other way round.
        Assert.Equal(["SpriteData/Sprite_Screen/NoText"], Assets.Missing<TextAsset>());
        Assets.ClearCache();
        Assert.Empty(Assets.Missing<FakeSprite>());
    }

    [Fact]
    public void ALoaderTriesItsExtensionsInOrderAndEachPathIsLoadedOnce()
    {
        string stem = Path.Combine(_root, "SpriteData", "Sprite_Screen", "Icon");
        // With just the .jpg on disk, the loader's first choice, .png, has to be passed over
        // without a call to Load, as the count of 1 below confirms.
        File.WriteAllText(stem + ".jpg", "jpg");
        var sprites = new CountingLoader(".png", ".jpg");
        Assets.RegisterLoader(sprites);

        Assert.Equal("Icon.jpg", Assets.Load<FakeSprite>("SpriteData/Sprite_Screen/Icon")?.File);
        // The preferred .png now exists, yet the cached .jpg result must still be returned,
        // without a second loader call.
        File.WriteAllText(stem + ".png", "png");
        Assert.Equal("Icon.jpg", Assets.Load<FakeSprite>("SpriteData/Sprite_Screen/Icon")?.File);
        Assert.Equal(1, sprites.Calls);

        // Clearing the cache forces a new search, and this time .png wins because it stands first
        // in the loader's list.
        Assets.ClearCache();
        Assert.Equal("Icon.png", Assets.Load<FakeSprite>("SpriteData/Sprite_Screen/Icon")?.File);
    }

    [Fact]
    public void ALoaderThatFailsGivesNullAndAnError()
    {
        File.WriteAllText(Path.Combine(_root, "SpriteData", "Broken.png"), "not a picture");
        // The file exists, so the loader is reached and its exception has to be turned into null
        // plus an error naming the path.
        Assets.RegisterLoader(new CountingLoader(".png") { Fail = true });

        Assert.Null(Assets.Load<FakeSprite>("SpriteData/Broken"));
        Assert.Contains(Errors, e => e.Contains("SpriteData/Broken", StringComparison.Ordinal));
    }

    [Fact]
    public void AKindWithoutALoaderGivesNullAndOneWarning()
    {
        Assert.Null(Assets.Load<FakeSprite>("SpriteData/A"));
        // A different path of the same kind: the warning about a missing loader is given per kind,
        // not per path.
        Assert.Null(Assets.Load<FakeSprite>("SpriteData/B"));
        Assert.Single(Warnings);
    }

    [Fact]
    public void AnAssetAddedInCodeIsFoundByItsPath()
    {
        var placeholder = new FakeSprite("generated");
        Assets.Add("SpriteData/Sprite_Trans", placeholder);

        // Same compares references; FakeSprite is a record, so Equal would also accept a copy.
        // Neither a file nor a loader exists here, so the instance can only come from Add.
        Assert.Same(placeholder, Assets.Load<FakeSprite>("SpriteData/Sprite_Trans"));
        // Add keeps the same path rules as loading but throws, where a load returns null and logs.
        Assert.Throws<ArgumentException>(() => Assets.Add("../x", placeholder));
    }

    private sealed record FakeSprite(string File);

    private sealed class CountingLoader(params string[] extensions) : IResourceLoader<FakeSprite>
    {
        public int Calls { get; private set; }

        public bool Fail { get; init; }

        public IReadOnlyList<string> Extensions => extensions;

        /// <summary>
        /// Doesn't look at the disk, so Assets must check that a candidate file exists before
        /// calling; otherwise a missing asset would come back as a sprite.
        /// </summary>
        public FakeSprite? Load(string filePath, string resourcePath)
        {
            Calls++;
            // InvalidDataException is not an IOException, so a handler in Assets that caught just
            // I/O errors would let it escape.
            if (Fail)
                throw new InvalidDataException("bad picture");
            return new FakeSprite(Path.GetFileName(filePath));
        }
    }
}
