/*
 * Checks that UserPrefs stores a key with the current account's uid after a colon, so that
 * accounts on one device keep separate values. Tests change the account by logging in through
 * _game, and the first looks at the stored form through Preferences. The current account is static
 * state, hence the shared collection.
 */
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Core.Tests.Accounts;

[Collection(GameDataStatics.Name)]
public sealed class UserPrefsTests : IDisposable
{
    private readonly GameState _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void KeysCarryTheUidAndNaBeforeLogin()
    {
        UserPrefs.SetInt("kSelectedClassId", 5);
        Assert.Equal(5, Preferences.GetInt("kSelectedClassId:NA"));

        _game.Login(TestUsers.NewUser("u1"));

        // The 5 saved before the login stays under NA, so u1 gets the default.
        Assert.Equal(0, UserPrefs.GetInt("kSelectedClassId", 0));
        UserPrefs.SetString("stage.lastplayed.id", "102");
        Assert.Equal("102", Preferences.GetString("stage.lastplayed.id:u1"));
        Assert.Equal("kSeenDialog3:u1", UserPrefs.StoredKey("kSeenDialog3"));
    }

    [Fact]
    public void FlagsBelongToOneAccount()
    {
        _game.Login(TestUsers.NewUser("u1"));
        UserPrefs.SetInt("savedgame.flag", 0);
        _game.Login(TestUsers.NewUser("u2"));
        UserPrefs.SetInt("savedgame.flag", 1);

        UserPrefs.DeleteKey("savedgame.flag");
        Assert.False(UserPrefs.HasKey("savedgame.flag"));

        _game.Login(TestUsers.NewUser("u1"));
        Assert.True(UserPrefs.HasKey("savedgame.flag"), "a flag stored as 0 does not count as present, or another account's delete removed it");
        Assert.Equal(2.5f, UserPrefs.GetFloat("missing", 2.5f));
    }
}
