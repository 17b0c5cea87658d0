/*
 * Tests the sound service: its stored volume and mute settings, the cap on battle one-shots, and
 * music known by its clip number. The constructor registers one-second clips; each test then plays
 * through the service and reads its audio sources, the stored preferences or the logged warnings.
 * The number of capped one-shots is kept in C_Battle_Manager, outside the service, so tests
 * compare that count with what the effect source holds. Where sounds must end, the host runs game
 * time forward.
 */
using Ondravel.Engine;
using Ondravel.Engine.Audio;
using Ondravel.Engine.Device;
using Ondravel.Engine.Resources;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Testing;
using AudioType = Ondravel.Game.Core.Foundation.Sound.V_SoundManager.AudioType;

namespace Ondravel.Game.Core.Tests.Foundation;

public sealed class SoundServiceTests : GameTest
{
    /// <summary>
    /// All clips last this long, so the waits below can be written as parts or multiples of a clip.
    /// </summary>
    private const double ClipSeconds = 1.0;

    /// <summary>
    /// Runs before each test body and so before the service is first asked for. The music numbers
    /// leave gaps on purpose: 50 is the highest valid number, while 7 is valid but has no clip.
    /// </summary>
    public SoundServiceTests()
    {
        Clip("Explosion", 1);
        Clip("Blood", 2);
        Clip("UI", 1);
        Clip("BGM", 3);
        Clip("BGM", 50);
        Clip("Etc", 4);
    }

    /// <summary>
    /// The first read makes the service. A test that stores preferences has to do so before
    /// touching this property, and a read after the service was destroyed would make another one.
    /// </summary>
    private static V_SoundManager Sound => V_SoundManager.Instance;

    /// <summary>
    /// Nothing is stored here, so the values are the service's defaults. Looping effects have no
    /// setting of their own and must start with those of the effects.
    /// </summary>
    [Fact]
    public void AFreshInstallationPlaysAtSevenTenthsUnmuted()
    {
        Assert.Equal(0.7f, V_SoundManager.BgmVolume);
        Assert.Equal(0.7f, V_SoundManager.SfxVolume);
        Assert.False(V_SoundManager.IsBgmMuted || V_SoundManager.IsSfxMuted, "a fresh installation starts muted");
        foreach (AudioType type in new[] { AudioType.BGM, AudioType.SFX, AudioType.SFX_LOOP })
        {
            AudioSource source = Sound.GetSource(type);
            Assert.True(source.Volume == 0.7f && !source.Mute, type + " source does not start with the default settings");
        }
    }

    // Columns: stored preferences (key, int or float), then the settings read back and applied.
    public static TheoryData<string, (string Key, float Value)[], float, float, bool, bool> Stored => new()
    {
        { "volumes stored", [("settings.bgm.volume", 0.25f), ("settings.sfx.volume", 1f)], 0.25f, 1f, false, false },
        { "both muted", [("settings.bgm.mute", 1), ("settings.sfx.mute", 1)], 0.7f, 0.7f, true, true },
        { "a mute flag of 2 is not 1", [("settings.bgm.mute", 2), ("settings.sfx.mute", -1)], 0.7f, 0.7f, false, false },
    };

    /// <summary>
    /// A mute flag counts only when the stored integer is exactly 1, so 2 and -1 both read as not
    /// muted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stored))]
    public void TheSettingsComeFromTheDevicePreferences(string name, (string Key, float Value)[] stored, float bgm, float sfx, bool bgmMuted, bool sfxMuted)
    {
        foreach ((string key, float value) in stored)
        {
            // The table carries every value as a float, but mute flags are stored as integers, so
            // the key's ending decides which setter is used.
            if (key.EndsWith(".mute", StringComparison.Ordinal))
                Preferences.SetInt(key, (int)value);
            else
                Preferences.SetFloat(key, value);
        }

        // The service is made here, after the preferences are in place, so that its sources are
        // set up from them.
        V_SoundManager sound = Sound;

        Assert.True(V_SoundManager.BgmVolume == bgm && V_SoundManager.SfxVolume == sfx, name + ": volumes read wrong");
        Assert.True(V_SoundManager.IsBgmMuted == bgmMuted && V_SoundManager.IsSfxMuted == sfxMuted, name + ": mute flags read wrong");
        Assert.True(sound.GetSource(AudioType.BGM).Volume == bgm && sound.GetSource(AudioType.BGM).Mute == bgmMuted, name + ": music source not set up from the settings");
        Assert.True(sound.GetSource(AudioType.SFX_LOOP).Volume == sfx && sound.GetSource(AudioType.SFX_LOOP).Mute == sfxMuted,
            name + ": the looping effect does not follow the effect settings");
    }

    /// <summary>
    /// Both sounds start before the settings change, so the checks cover sources already in use.
    /// One effect setting governs two sources, SFX and SFX_LOOP.
    /// </summary>
    [Fact]
    public void ChangingASettingStoresItAndReachesWhatIsPlayingAtOnce()
    {
        Sound.PlaySound("BGM", 3);
        Sound.PlaySound("Explosion", 1);

        V_SoundManager.BgmVolume = 0.3f;
        V_SoundManager.IsSfxMuted = true;

        Assert.Equal(0.3f, Preferences.GetFloat("settings.bgm.volume"));
        Assert.Equal(1, Preferences.GetInt("settings.sfx.mute"));
        Assert.Equal(0.3f, Sound.GetSource(AudioType.BGM).Volume);
        Assert.True(Sound.GetSource(AudioType.SFX).Mute && Sound.GetSource(AudioType.SFX_LOOP).Mute, "muting effects left an effect source sounding");
    }

    /// <summary>
    /// Explosion and Blood share one cap: of 30 alternating requests 25 play and 5 are dropped. The
    /// UI sound stands outside the cap, so the source holds 25 + 1 = 26 one-shots while the count
    /// stays at 25.
    /// </summary>
    [Fact]
    public void AtMost25BattleOneShotsSoundAtOnceCountedInGameTime()
    {
        for (int i = 0; i < 30; i++)
            Sound.PlaySound(i % 2 == 0 ? "Explosion" : "Blood", i % 2 == 0 ? 1 : 2);
        Sound.PlaySound("UI", 1);

        Assert.Equal(25, C_Battle_Manager.SoundEffectLimitNum);
        Assert.True(Sound.GetSource(AudioType.SFX).OneShotCount == 26, "the requests over the cap were not dropped, or the UI sound was");

        Time.TimeScale = 0f; // a paused battle holds its sounds' places
        // Three clip lengths pass on the host while game time stands still, so no place may come
        // free. The Explosion asked for next is therefore dropped.
        Host.RunSeconds(ClipSeconds * 3);
        Assert.True(C_Battle_Manager.SoundEffectLimitNum == 25, "the count fell while the game was paused");
        Sound.PlaySound("Explosion", 1);
        Assert.Equal(25, C_Battle_Manager.SoundEffectLimitNum);

        Time.TimeScale = 1f;
        // After 0.95 seconds of game time each clip has 0.05 left and keeps its place; the further
        // 0.1 second carries all of them past their end.
        Host.RunSeconds(ClipSeconds - 0.05);
        Assert.True(C_Battle_Manager.SoundEffectLimitNum == 25, "a one-shot gave up its place before its clip had played");
        Host.RunSeconds(0.1);
        Assert.True(C_Battle_Manager.SoundEffectLimitNum == 0, "one-shots kept their places after their clips had played");
    }

    [Fact]
    public void AFullCapOfBattleSoundsWithClicksBesideThemAllocatesNothing()
    {
        V_SoundManager sound = Sound;
        sound.PlaySound("UI", 1); // the first sound's own set-up is not the battle's
        // Lets the warm-up sound finish, so that the source is empty and its final count is
        // exactly the cap plus four clicks.
        Host.RunSeconds(ClipSeconds * 2);

        // The counter covers this thread only. The difference is taken before the assertions,
        // since building their messages allocates memory too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < V_SoundManager.LimitedOneShotCap; i++)
            sound.PlaySound("Explosion", 1);
        for (int i = 0; i < 4; i++)
            sound.PlaySound("UI", 1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(V_SoundManager.LimitedOneShotCap + 4, sound.GetSource(AudioType.SFX).OneShotCount);
        Assert.True(allocated == 0, "a full cap of sounds grew the effect source: " + allocated + " B");
    }

    /// <summary>
    /// Number 49 lies within the valid range of 1 to 50, so the requests pass the number check and
    /// fail only for want of a clip. A place is taken only once a clip is found.
    /// </summary>
    [Fact]
    public void AOneShotWithoutAClipTakesNoPlace()
    {
        // Numbers no clip of the game uses: the repository's assets hold the battle's clips.
        Sound.PlaySound("Explosion", 49);
        Sound.PlaySound("BulletFire", 49);

        Assert.Equal(0, C_Battle_Manager.SoundEffectLimitNum);
        Assert.Contains("ApplyAudioClip Is NULL!!", Warnings);
    }

    /// <summary>
    /// The count outlives the service, and a destroyed service can no longer count its sounds down.
    /// It must hand back both places while it is being destroyed; no frame runs before the check.
    /// </summary>
    [Fact]
    public void TheServiceGivesBackThePlacesOfOneShotsItCanNoLongerFinish()
    {
        Sound.PlaySound("Explosion", 1);
        Sound.PlaySound("Explosion", 1);

        Sound.Entity.Destroy();

        Assert.True(C_Battle_Manager.SoundEffectLimitNum == 0, "a destroyed sound service left its one-shots counted for good");
    }

    // Columns: the music number asked for, the warning it must log.
    public static TheoryData<int, string> MissingMusic => new()
    {
        { 7, "Music 7 has no clip; the music stops." },
        { 51, "Sound BGM 51 is not a clip number (1 to 50); nothing plays." },
        { -2, "Sound BGM -2 is not a clip number (1 to 50); nothing plays." },
    };

    /// <summary>
    /// Two failures are told apart: 7 is a valid number without a clip, while 51 and -2 lie outside
    /// the range. Either way GetCurrentBgmId gives -1, its value for no music.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingMusic))]
    public void AMusicNumberPastTheLoadedClipsPlaysNothingAndWarns(int number, string warning)
    {
        Sound.PlaySound("BGM", number);

        Assert.Contains(warning, Warnings);
        Assert.Equal(-1, Sound.GetCurrentBgmId());
    }

    [Fact]
    public void MusicRestartsWhenAskedAgainAndIsKnownByItsNumber()
    {
        Sound.PlaySound("BGM", 50);
        Host.RunSeconds(0.5);
        Assert.True(Sound.GetSource(AudioType.BGM).Time > 0.4);
        Assert.Equal(50, Sound.GetCurrentBgmId());

        Sound.PlaySound("BGM", 50);
        // No frame runs after the request, so a restarted clip stands at exactly 0, whereas one
        // left playing would still be near half a second.
        Assert.True(Sound.GetSource(AudioType.BGM).Time == 0, "asking for the playing music again did not restart it");

        Sound.StopBgm();
        Assert.Equal(-1, Sound.GetCurrentBgmId());
        // The name's beginning is not enough: Sound_BGM51 looks like music, but its number is past
        // the last valid one.
        Assert.True(Sound.IsBgm("Sound_BGM50") && !Sound.IsBgm("Sound_UI1") && !Sound.IsBgm("Sound_BGM51"), "music clips are told apart wrong");

        // Play takes a whole clip name, and the music number is still known from it. A name
        // without a clip leaves the current music as it was, so the number stays 3.
        Sound.Play("Sound_BGM3");
        Assert.Equal(3, Sound.GetCurrentBgmId());
        Sound.Play("Sound_Nothing1");
        Assert.Equal(3, Sound.GetCurrentBgmId());
    }

    /// <summary>
    /// Zero has a warning of its own instead of the range message, and comparing the whole list
    /// shows that nothing else was logged.
    /// </summary>
    [Fact]
    public void NumberZeroPlaysNothing()
    {
        Sound.PlaySound("Explosion", 0);

        Assert.Equal(["soundIndex is zero"], Warnings);
        Assert.Equal(0, Sound.GetSource(AudioType.SFX).OneShotCount);
    }

    /// <summary>
    /// Builds the key under which the service looks for a clip: category BGM and number 3 give
    /// "SoundData/Sound_BGM3".
    /// </summary>
    private static void Clip(string category, int number)
    {
        string name = "Sound_" + category + number;
        Assets.Add("SoundData/" + name, new AudioClip(name, ClipSeconds, 44100, 1, (long)(44100 * ClipSeconds), "/clips/" + name + ".wav"));
    }
}
