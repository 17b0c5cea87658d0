using System.Collections;
using System.Globalization;
using Ondravel.Engine;
using Ondravel.Engine.Audio;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;

namespace Ondravel.Game.Core.Foundation.Sound;

/// <summary>
/// The game's one sound service: every clip, chosen by category ("BGM", "UI", "Explosion", ...) and number 1 to 50
/// and loaded once when the service is made, played on one of three sources: music, one-shot effects, and one
/// looping effect. Battle one-shots are capped: at most 25 sound at once, counted in
/// <see cref="SoundEffectLimitNum"/> for each clip's length of game time; a request over the cap is
/// dropped. The four sound settings are device-wide preferences read and written through the static properties.
/// Kept across scene loads; it sits at the camera.
/// </summary>
public sealed class V_SoundManager : SingletonComponent<V_SoundManager>
{
    public const float DefaultBgmVolume = 0.7f;
    public const float DefaultSfxVolume = 0.7f;

    public const string key_bgm_volume = "settings.bgm.volume";
    public const string key_sfx_volume = "settings.sfx.volume";
    public const string key_bgm_mute = "settings.bgm.mute";
    public const string key_sfx_mute = "settings.sfx.mute";

    /// <summary>The highest clip number of a category; slot 0 of every list stays empty.</summary>
    public const int MaxSoundIndex = 50;

    /// <summary>Battle one-shots that may sound at once.</summary>
    public const int LimitedOneShotCap = 25;

    /// <summary>Interface sounds expected to overlap the battle's effects; more only grows the list once.</summary>
    private const int InterfaceOneShotRoom = 7;

    static V_SoundManager() => EngineState.Resetting += static () => SoundEffectLimitNum = 0;

    /// <summary>
    /// Battle one-shots sounding now; only the limited one-shots change it. The run controller shows it as
    /// <c>C_Battle_Manager.SoundEffectLimitNum</c>.
    /// </summary>
    public static int SoundEffectLimitNum;

    private const string ResourcePrefix = "SoundData/Sound_";

    // Loading order within each number; also the categories clip names lead back to.
    private static readonly string[] s_categories = ["BGM", "UI", "BulletFire", "BulletHit", "Explosion", "Death", "Blood", "Etc"];

    // Sums of frame times; this keeps a place from being held a frame late through rounding.
    private const double PlaceTolerance = 1e-6;

    // When each held place of the limited one-shots is given back, in game time; the first heldPlaces are in use.
    private readonly double[] _placeEnds = new double[LimitedOneShotCap];
    private readonly Dictionary<AudioType, AudioSource> _audioSource = new();
    private readonly Dictionary<string, (string Category, int Number)> _nameToInfo = new(s_categories.Length * MaxSoundIndex, StringComparer.Ordinal);
    private readonly HashSet<(string Category, int Index)> _silentRequests = new();
    private int _soundIndex;
    private int _heldPlaces;
    private Transform? _mainCamera;

    /// <summary>The three sources (values as stored).</summary>
    public enum AudioType
    {
        BGM = 0,
        SFX = 1,
        SFX_LOOP = 2,
    }

    public AudioClip?[] SoundList_BGM { get; } = NewList();

    public AudioClip?[] SoundList_UI { get; } = NewList();

    public AudioClip?[] SoundList_BulletFire { get; } = NewList();

    public AudioClip?[] SoundList_BulletHit { get; } = NewList();

    public AudioClip?[] SoundList_Explosion { get; } = NewList();

    public AudioClip?[] SoundList_Death { get; } = NewList();

    public AudioClip?[] SoundList_Blood { get; } = NewList();

    public AudioClip?[] SoundList_Etc { get; } = NewList();

    /// <summary>Music volume, "settings.bgm.volume" (0.7 until stored); stored as given, applied at once.</summary>
    public static float BgmVolume
    {
        get => Preferences.GetFloat(key_bgm_volume, DefaultBgmVolume);
        set
        {
            Preferences.SetFloat(key_bgm_volume, value);
            Instance.ApplyCurrentSetting();
        }
    }

    /// <summary>Effects volume, "settings.sfx.volume" (0.7 until stored); stored as given, applied at once.</summary>
    public static float SfxVolume
    {
        get => Preferences.GetFloat(key_sfx_volume, DefaultSfxVolume);
        set
        {
            Preferences.SetFloat(key_sfx_volume, value);
            Instance.ApplyCurrentSetting();
        }
    }

    /// <summary>Whether "settings.bgm.mute" holds exactly 1.</summary>
    public static bool IsBgmMuted
    {
        get => Preferences.GetInt(key_bgm_mute, 0) == 1;
        set
        {
            Preferences.SetInt(key_bgm_mute, value ? 1 : 0);
            Instance.ApplyCurrentSetting();
        }
    }

    /// <summary>Whether "settings.sfx.mute" holds exactly 1; it mutes the looping effect too.</summary>
    public static bool IsSfxMuted
    {
        get => Preferences.GetInt(key_sfx_mute, 0) == 1;
        set
        {
            Preferences.SetInt(key_sfx_mute, value ? 1 : 0);
            Instance.ApplyCurrentSetting();
        }
    }

    /// <summary>The source of one kind (tests and the battle's own music fades).</summary>
    public AudioSource GetSource(AudioType type) => _audioSource[type];

    /// <summary>The category and number of the last <see cref="PlaySound"/> request, whether or not it sounded.</summary>
    public (string Category, int Index) LastRequest { get; private set; } = ("", 0);

    /// <summary>
    /// Every category and number asked for that has no clip or a silent one (the art check of a run reads it). Kept
    /// whether or not the cap let the request play.
    /// </summary>
    public IReadOnlyCollection<(string Category, int Index)> SilentRequests => _silentRequests;

    /// <summary>Gives the sources the stored settings; sounds already playing change at once.</summary>
    public void ApplyCurrentSetting()
    {
        AudioSource music = _audioSource[AudioType.BGM];
        music.Volume = BgmVolume;
        music.Mute = IsBgmMuted;
        float sfxVolume = SfxVolume;
        bool sfxMuted = IsSfxMuted;
        foreach (AudioType type in (ReadOnlySpan<AudioType>)[AudioType.SFX, AudioType.SFX_LOOP])
        {
            _audioSource[type].Volume = sfxVolume;
            _audioSource[type].Mute = sfxMuted;
        }
    }

    /// <summary>
    /// Plays clip <paramref name="soundIndex"/> of category <paramref name="SoundType"/>: music replaces the music
    /// and starts it from the beginning, "Etc_ElectricZone" replaces the looping effect, "UI" plays a one-shot,
    /// and the battle categories play a one-shot within the cap. Number 0 and unknown categories play nothing.
    /// </summary>
    public void PlaySound(string SoundType, int soundIndex)
    {
        LastRequest = (SoundType, soundIndex);
        if (soundIndex == 0)
        {
            Log.Warning("soundIndex is zero");
            return;
        }
        if (soundIndex < 0 || soundIndex > MaxSoundIndex)
        {
            // Music numbers come from the stage tables; a bad one must not take the battle down.
            Log.Warning("Sound " + SoundType + " " + soundIndex.ToString(CultureInfo.InvariantCulture) + " is not a clip number (1 to 50); nothing plays.");
            return;
        }
        _soundIndex = soundIndex;
        if (ListOf(SoundType) is { } requested && requested[soundIndex] is not { IsSilent: false })
            _silentRequests.Add((SoundType, soundIndex));
        switch (SoundType)
        {
            case "BGM":
                PlayMusic(soundIndex);
                break;
            case "UI":
                if (SoundList_UI[soundIndex] is { } uiClip)
                    _audioSource[AudioType.SFX].PlayOneShot(uiClip);
                break;
            case "Etc_ElectricZone":
                AudioSource loop = _audioSource[AudioType.SFX_LOOP];
                loop.Clip = SoundList_Etc[soundIndex];
                loop.Play();
                break;
            case "BulletFire":
                LimitedOneShot(SoundList_BulletFire, reportMissing: true);
                break;
            case "BulletHit":
                LimitedOneShot(SoundList_BulletHit, reportMissing: false);
                break;
            case "Explosion":
                LimitedOneShot(SoundList_Explosion, reportMissing: false);
                break;
            case "Death":
                LimitedOneShot(SoundList_Death, reportMissing: false);
                break;
            case "Blood":
                LimitedOneShot(SoundList_Blood, reportMissing: false);
                break;
            case "Etc":
                LimitedOneShot(SoundList_Etc, reportMissing: false);
                break;
        }
    }

    /// <summary>Plays a clip by its name ("Sound_BGM7"); a name that is no clip of the service plays nothing.</summary>
    public void Play(string name)
    {
        if (name is not null && _nameToInfo.TryGetValue(name, out (string Category, int Number) info))
            PlaySound(info.Category, info.Number);
    }

    /// <summary>Whether the name is that of a music clip ("Sound_BGM" and a number).</summary>
    public bool IsBgm(string name) => name is not null && _nameToInfo.TryGetValue(name, out (string Category, int Number) info) && info.Category == "BGM";

    /// <summary>The number of the music playing now; -1 when none plays or its clip is not one of the service's.</summary>
    public int GetCurrentBgmId()
    {
        AudioSource music = _audioSource[AudioType.BGM];
        if (!music.IsPlaying || music.Clip is null)
            return -1;
        return _nameToInfo.TryGetValue(music.Clip.Name, out (string Category, int Number) info) ? info.Number : -1;
    }

    public void StopBgm() => _audioSource[AudioType.BGM].Stop();

    protected override void OnAwake()
    {
        SceneManager.KeepAcrossLoads(Entity);
        LoadClips();
        foreach (AudioType type in (ReadOnlySpan<AudioType>)[AudioType.BGM, AudioType.SFX, AudioType.SFX_LOOP])
        {
            AudioSource source = Entity.AddComponent<AudioSource>();
            source.Loop = true;
            source.Priority = 128;
            source.PanStereo = 0f;
            source.SpatialBlend = 1f;
            source.ReverbZoneMix = 1f;
            _audioSource[type] = source;
        }
        // The battle's capped effects and the interface's clicks beside them.
        _audioSource[AudioType.SFX].ReserveOneShots(LimitedOneShotCap + InterfaceOneShotRoom);
        ApplyCurrentSetting();
    }

    protected override void OnDisable()
    {
        // The engine has just stopped the limited one-shots; the places they held must not stay taken.
        SoundEffectLimitNum -= _heldPlaces;
        _heldPlaces = 0;
    }

    protected override void LateUpdate()
    {
        if (_mainCamera is null || !_mainCamera.Entity.IsAlive())
        {
            _mainCamera = null;
            if (Camera.First is { } camera)
                _mainCamera = camera.Transform;
        }
        if (_mainCamera is not null)
            Transform.Position = _mainCamera.Position;
    }

    private static AudioClip?[] NewList() => new AudioClip?[MaxSoundIndex + 1];

    private AudioClip?[]? ListOf(string category) => category switch
    {
        "BGM" => SoundList_BGM,
        "UI" => SoundList_UI,
        "Etc_ElectricZone" or "Etc" => SoundList_Etc,
        "BulletFire" => SoundList_BulletFire,
        "BulletHit" => SoundList_BulletHit,
        "Explosion" => SoundList_Explosion,
        "Death" => SoundList_Death,
        "Blood" => SoundList_Blood,
        _ => null,
    };

    private void LoadClips()
    {
        AudioClip?[][] lists =
            [SoundList_BGM, SoundList_UI, SoundList_BulletFire, SoundList_BulletHit, SoundList_Explosion, SoundList_Death, SoundList_Blood, SoundList_Etc];
        for (int n = 1; n <= MaxSoundIndex; n++)
        {
            string number = n.ToString(CultureInfo.InvariantCulture);
            for (int c = 0; c < s_categories.Length; c++)
            {
                // A clip that does not exist yet leaves its slot empty; the request for it plays nothing.
                lists[c][n] = Assets.Load<AudioClip>(ResourcePrefix + s_categories[c] + number);
                _nameToInfo["Sound_" + s_categories[c] + number] = (s_categories[c], n);
            }
        }
    }

    private void PlayMusic(int number)
    {
        AudioSource music = _audioSource[AudioType.BGM];
        AudioClip? clip = SoundList_BGM[number];
        music.Clip = clip;
        if (clip is null || clip.IsSilent)
        {
            Log.Warning("Music " + number.ToString(CultureInfo.InvariantCulture) + " has no clip; the music stops.");
            music.Stop();
            return;
        }
        music.Play();
    }

    /// <summary>
    /// A battle one-shot under the cap: it takes a place until its clip has played in game time (so a paused battle
    /// holds it). The places' ends are kept in a fixed array and given back in the update, so a sound allocates
    /// nothing however many a frame asks for.
    /// </summary>
    private void LimitedOneShot(AudioClip?[] list, bool reportMissing)
    {
        if (SoundEffectLimitNum > LimitedOneShotCap - 1 || _heldPlaces >= _placeEnds.Length)
            return;
        AudioClip? clip = list[_soundIndex];
        if (clip is null || clip.IsSilent)
        {
            // Nothing sounds, so nothing takes a place under the cap.
            if (reportMissing)
                Log.Warning("ApplyAudioClip Is NULL!!");
            return;
        }
        _audioSource[AudioType.SFX].PlayOneShot(clip);
        SoundEffectLimitNum++;
        _placeEnds[_heldPlaces++] = Time.SinceStart + clip.Length;
    }

    protected override void Update()
    {
        if (_heldPlaces == 0)
            return;
        double now = Time.SinceStart + PlaceTolerance;
        for (int i = _heldPlaces - 1; i >= 0; i--)
        {
            if (_placeEnds[i] > now)
                continue;
            _placeEnds[i] = _placeEnds[--_heldPlaces];
            SoundEffectLimitNum--;
        }
    }
}
