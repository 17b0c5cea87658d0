/*
 * Checks the upgradable items that wrap abilities and characters for the user interface: grade,
 * experience bar, new badge, description popup and pictures. The constructor writes one common set
 * of tables before any manager is used, and each test then logs in an account, if it needs one,
 * and builds items from manager rows. Static rows supply names, paths and maximum grades, while
 * the account supplies what is owned. xUnit creates a new instance per test, so every test has its
 * own GameState, which Dispose releases.
 */
using GameData;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Core.Managers.Upgradable;
using Ondravel.Game.Testing.Fixtures;
using Kind = AbilityType.Enumeration;

namespace Ondravel.Game.Core.Tests.Managers;

[Collection(GameDataStatics.Name)]
public sealed class UpgradableItemTests : IDisposable
{
    private readonly GameState _game = new();

    public UpgradableItemTests()
    {
        var tables = new AbilityTables();
        // Ability 1 is the complete case. Ability 20 has no name, picture path or grade rows, so
        // it covers the empty answers.
        tables.Abilities.AddRange([
            new AbilityGeneral { AbilityId = 1, AbilityType = Kind.Magic, AbilityName = "${ability.1.name}", AbilityResourcePath = "Sprites/1" },
            new AbilityGeneral { AbilityId = 20, AbilityType = Kind.Skill },
        ]);
        tables.Grades.AddRange([
            new AbilityBenefitsPerGrade { AbilityId = 1, AbilityGrade = 1 },
            new AbilityBenefitsPerGrade { AbilityId = 1, AbilityGrade = 2 },
            new AbilityBenefitsPerGrade { AbilityId = 1, AbilityGrade = 3 },
        ]);
        // 401 is open by the table itself, 402 is locked until unlock id 1 arrives, and 403 is
        // open but belongs to the skill, not the magic.
        tables.Specializations.AddRange([
            new MagicSpecializationGeneral { AbilityId = 401, AbilityParentId = 1, IsUnlocked = true },
            new MagicSpecializationGeneral { AbilityId = 402, AbilityParentId = 1, IsUnlocked = false },
            new MagicSpecializationGeneral { AbilityId = 403, AbilityParentId = 20, IsUnlocked = true },
        ]);
        tables.Write(_game);
        _game.Table(ContentUnlockManager.TableName,
            new ContentsUnlock { Key = "Unlock.ABILITY.402", UnlockId = 1, Type = ContentsUnlock.Types.ContentType.MagicSpecialization, ContentParam = "402" });
        _game.Table("Character_CharacterGeneral",
            new CharacterGeneral { CharacterId = 93, CharacterName = "${characters.93}", CharacterResourcePath = "Thumbs/93", PortraitResourcePath = "Portraits/93" });
        // RequiredExp is a running total, not the cost of one level: going from 2 to 3 takes 300 -
        // 100 = 200.
        _game.Table("Character_CharacterUpgradeInfo",
            new CharacterUpgradeInfo { CharacterLevel = 1, RequiredExp = 0 },
            new CharacterUpgradeInfo { CharacterLevel = 2, RequiredExp = 100 },
            new CharacterUpgradeInfo { CharacterLevel = 3, RequiredExp = 300 },
            new CharacterUpgradeInfo { CharacterLevel = 4, RequiredExp = 600 });
        _game.Table("Character_CharacterBenefitsPerLevel");
        _game.Table("CharacterPossessedEffect_CharacterPossessedEffect");
        _game.Table("CharacterPossessedEffect_CharacterEffects");
    }

    public void Dispose() => _game.Dispose();

    private static AbilityGeneral Row(int id) => AbilityManager.Instance.GetAbility(id)!;

    [Fact]
    public void AbilityShowsTheAccountGradeOfItsGradeTable()
    {
        // Before any login the grade is 0, but the maximum, 3, is already known because it comes
        // from the three grade rows.
        Assert.Equal((0, 3), (new UpgradableAbility(Row(1)).Grade, new UpgradableAbility(Row(1)).MaxGrade));

        User user = TestUsers.NewUser();
        user.Abilities.Add(new AbilityData { Id = 1, Grade = 2 });
        _game.Login(user);
        var item = new UpgradableAbility(Row(1));

        Assert.Equal((1, Kind.Magic, "${ability.1.name}", "Sprites/1"), (item.Id, item.Type, item.Name, item.resourcePath));
        Assert.Equal((2, 3, 0, 0), (item.Grade, item.MaxGrade, item.Exp, item.MaxExp));
        Assert.Equal((0, 0), (new UpgradableAbility(Row(20)).Grade, new UpgradableAbility(Row(20)).MaxGrade));
    }

    [Fact]
    public void InformationButtonCallsThePageOrTheAbilityPopup()
    {
        _game.Login(TestUsers.NewUser());
        var clicked = new List<int>();
        var popups = new List<int>();
        UpgradableAbility.InfoPopup = item => popups.Add(item.Id);

        new UpgradableAbilityGeneral(Row(1), row => clicked.Add(row.AbilityId)).ShowDescriptionPopup();
        // Ability 20 is asked twice, once through a page item without a callback and once through
        // the plain item, yet only one popup is expected. The callback given for ability 1
        // replaces the popup entirely.
        new UpgradableAbilityGeneral(Row(20), null).ShowDescriptionPopup();
        new UpgradableAbility(Row(20)).ShowDescriptionPopup();

        Assert.Equal([1], clicked);
        Assert.Equal([20], popups);
    }

    [Fact]
    public void MagicIsNewWhileAnAvailableSpecialisationIsFlaggedNew()
    {
        _game.Login(TestUsers.NewUser());
        var magic = new UpgradableAbilityGeneral(Row(1), null);
        var skill = new UpgradableAbilityGeneral(Row(20), null);
        Assert.False(magic.IsNew);

        // The flags are written directly under their preference keys, so that 402 can be marked
        // new while it is still locked.
        UserPrefs.SetInt("NewContent." + ContentUnlocks.AsKeyMagicSpecialization(402), 1);
        UserPrefs.SetInt("NewContent." + ContentUnlocks.AsKeyMagicSpecialization(403), 1);
        Assert.False(magic.IsNew, "a flag on a specialisation that is still locked lit the magic's badge");
        // 403 is both open and flagged, so only the ability's type can be what keeps this badge
        // dark.
        Assert.False(skill.IsNew, "a skill lit its badge");

        // The same magic object is asked again, so IsNew has to be worked out on each read and not
        // stored at construction.
        ContentUnlockManager.Instance.UpdateUnlocks([1]);
        Assert.True(magic.IsNew, "the badge did not follow the specialisation unlock");
        ContentUnlockManager.Instance.ClearNewMagicSpecialization(402);
        Assert.False(magic.IsNew);
        Assert.Equal(Kind.Skill, ((IUpgradableUiItemAbility)skill).Type);
    }

    // Columns: the owned level and total experience (none: not owned), the grade and bar expected.
    [Theory]
    [InlineData(3, 450, 3, 150, 300)]
    [InlineData(1, 40, 1, 40, 100)]
    [InlineData(4, 700, 4, 300, 300)]
    [InlineData(null, null, 0, 0, 1)]
    public void CharacterBarIsTheExperienceWithinItsLevel(int? level, int? exp, int grade, int barExp, int barMax)
    {
        // Level 3 begins at 300 and level 4 at 600, so 450 experience shows 150 of 300. At the top
        // level there is no next row: the bar shows the last step's width, 600 - 300, as full, and
        // the 700 is not shown. A character not owned shows 0 of 1, which keeps the maximum above
        // zero.
        User user = TestUsers.NewUser();
        if (level is not null)
            user.Characters.Add(new CharacterData { Id = 93, Level = level.Value, Exp = exp!.Value });
        _game.Login(user);

        var item = new UpgradableCharacter(CharacterDataManager.Instance.GetInfo(93)!);

        Assert.Equal((grade, 4), (item.Grade, item.MaxGrade));
        Assert.True((barExp, barMax) == (item.Exp, item.MaxExp), $"the bar shows {item.Exp} of {item.MaxExp}");
        Assert.Equal(("Thumbs/93", "Portraits/93"), (item.thumbnailPath, item.portraitPath));
        // Characters have no description popup; the call must fail loudly instead of doing
        // nothing.
        Assert.Throws<NotSupportedException>(item.ShowDescriptionPopup);
    }

    [Fact]
    public void ThumbnailsAreTheSpritesAtTheRowsPaths()
    {
        string assets = Path.Combine(_game.Folders.Root, "assets");
        WritePngHeader(Path.Combine(assets, "Sprites", "1.png"), 64, 48);
        WritePngHeader(Path.Combine(assets, "Portraits", "93.png"), 32, 32);
        // Row paths carry no extension, so "Sprites/1" has to resolve to Sprites/1.png below this
        // root. The root must be set before a picture is asked for.
        Ondravel.Engine.Resources.Assets.Root = assets;

        Ondravel.Engine.UI.UISprite? thumbnail = new UpgradableAbility(Row(1)).GetThumbnail();
        var character = new UpgradableCharacter(CharacterDataManager.Instance.GetInfo(93)!);

        Assert.Equal((64, 48), (thumbnail?.Width, thumbnail?.Height));
        Assert.Null(new UpgradableAbility(Row(20)).GetThumbnail());
        Assert.Equal(32, character.GetPortrait()?.Width);
        // The row does have a thumbnail path, but no file was written there; a missing file gives
        // null, just as the missing path of ability 20 does.
        Assert.Null(character.GetThumbnail());
    }

    /// <summary>
    /// Writes only the PNG signature and the IHDR chunk, without pixel data. That is enough for
    /// reading a width and height, but not for decoding an image.
    /// </summary>
    private static void WritePngHeader(string file, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var bytes = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        // PNG stores its numbers big-endian, whereas BitConverter uses the machine's order, so the
        // value is swapped first on the little-endian machines this runs on.
        bytes.AddRange(BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(width)));
        bytes.AddRange(BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(height)));
        bytes.AddRange(new byte[] { 8, 6, 0, 0, 0, 0, 0, 0, 0 });
        File.WriteAllBytes(file, bytes.ToArray());
    }

    [Fact]
    public void WithoutALoginEveryItemIsAtGradeZero()
    {
        // No account is logged in here. The character gives the same 0 of 1 bar as one that is not
        // owned, so callers need no separate case.
        Assert.Equal(0, new UpgradableAbilityGeneral(Row(1), null).Grade);
        var character = new UpgradableCharacter(CharacterDataManager.Instance.GetInfo(93)!);
        Assert.Equal((0, 0, 1), (character.Grade, character.Exp, character.MaxExp));
    }
}
