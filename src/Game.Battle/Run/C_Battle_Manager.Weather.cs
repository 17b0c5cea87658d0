using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Run;

/// <summary>
/// The five weather routines a stage names in its balance data, and the rain spawners two of them start. Every wait
/// is in scaled time, so weather stands still while the game is frozen.
/// </summary>
public sealed partial class C_Battle_Manager
{
    public const int RainACount = 32;
    public const int RainBCount = 40;

    /// <summary>The names a stage's weather may take; any other name starts no weather.</summary>
    public static IReadOnlyList<string> WeatherRoutines { get; } =
        [nameof(Play_Weather_Area01), nameof(Play_Weather_Area02), nameof(Play_Weather_Area03), nameof(Play_Weather_Area04), nameof(Play_Weather_Area05)];

    private static readonly Vector3 s_rainParking = new(0f, 0f, 999f);
    private static readonly Color s_rushWarning = new(0.2f, 0.2f, 0.2f, 1f);
    private static readonly Color s_rushTint = new(1f, 0.4f, 0.36f, 1f);

    // The rush's spawn bag and the calm one it hands back, refilled each rush rather than made anew a minute into the fight.
    private readonly List<int> _rushBag = new(8);
    private readonly List<int> _calmBag = new();

    /// <summary>The idle rain drops.</summary>
    public static List<C_Battle_WeatherObj> List_WeatherObj_Empty = new();

    /// <summary>The weather overlay over the field; the routines set its colour.</summary>
    public SpriteRenderer? SpriteRenderer_Weather { get; set; }

    /// <summary>The rain template.</summary>
    public Template? Obj_WeatherObj { get; set; }

    /// <summary>The rain drop taken last.</summary>
    public C_Battle_WeatherObj? AObj_WeatherObj { get; private set; }

    /// <summary>Sets the overlay's colour from 0..255 components; a component below 0 (or above full) is drawn clamped.</summary>
    private void SetWeather(float r, float g, float b, float alpha)
    {
        if (SpriteRenderer_Weather is null)
            return;
        SpriteRenderer_Weather.Color = new Color(Unit(r / 255f), Unit(g / 255f), Unit(b / 255f), Unit(alpha));
    }

    private static float Unit(float value) => Math.Clamp(value, 0f, 1f);

    /// <summary>Dusk to night, once through; a resumed run goes on from the step it saved.</summary>
    private IEnumerator Play_Weather_Area01()
    {
        var step = new WaitForSeconds(0.2f);
        while (WeatherNum <= 2000)
        {
            SetWeather(100f, 30f, 0f, 0.0002f * WeatherNum);
            yield return step;
            WeatherNum++;
        }
        while (WeatherNum - 2000 <= 2000)
        {
            float j = WeatherNum - 2000;
            SetWeather(100f - 0.05f * j, 30f - 0.015f * j, 0.025f * j, 0.4f + 0.00005f * j);
            yield return step;
            WeatherNum++;
        }
        while (WeatherNum - 4000 <= 4000)
        {
            float k = WeatherNum - 4000;
            SetWeather(0f, 0f, 50f - 0.0125f * k, 0.5f + 0.00002f * k);
            yield return step;
            WeatherNum++;
        }
    }

    /// <summary>
    /// Room in the calm bag for the whole spawn bag, taken when the bag grows (an enemy level, which makes its own copy
    /// then): a rush's end refills the calm bag from a spawn bag that may have grown during the rush, and must not
    /// grow it there.
    /// </summary>
    internal void ReserveCalmBag() => _calmBag.EnsureCapacity(List_UnitEnemyDistribution.Count);

    /// <summary>Enemy rushes: a warning, a short burst of fast spawns from the stage's later kinds, and the field back as it was.</summary>
    private IEnumerator Play_Weather_Area02()
    {
        var wait = new WaitForSeconds(0f);
        var warning = new WaitForSeconds(0.2f);
        ReserveCalmBag();
        while (true)
        {
            wait.Seconds = Random.Range(40f - RushDelayBonus_Min, 70f - RushDelayBonus_Max);
            yield return wait;

            IsRushON = true;
            V_SoundManager.Instance.PlaySound("Etc", 19);
            TintLandDeco(s_rushWarning);
            yield return warning;

            List_ApplyUnitEnemyDistribution = DrawRushBag();
            float delayBefore = EnemyCreateDelay;
            EnemyCreateDelay = Math.Clamp(EnemyCreateDelay - 0.08f, 0.02f, 9999999f);
            TintLandDeco(s_rushTint);
            wait.Seconds = Random.Range(7f, RushTimeBonus_Max + 10f);
            yield return wait;

            _calmBag.Clear();
            _calmBag.AddRange(List_UnitEnemyDistribution);
            List_ApplyUnitEnemyDistribution = _calmBag;
            EnemyCreateDelay = delayBefore;
            IsRushON = false;
            V_SoundManager.Instance.PlaySound("Etc", 20);
            TintLandDeco(Color.White);
        }
    }

    /// <summary>
    /// Five to seven ids from position 50 on of the spawn bag, the small kinds and most of kinds 16 and 21 turned into
    /// 17. A bag of 50 or fewer entries is drawn from whole; an empty one gives an empty rush.
    /// </summary>
    private List<int> DrawRushBag()
    {
        int count = Random.Range(5, 8);
        List<int> source = List_UnitEnemyDistribution;
        List<int> bag = _rushBag;
        bag.Clear();
        if (source.Count == 0)
            return bag;
        int first = source.Count > 50 ? 50 : 0;
        for (int n = 0; n < count; n++)
        {
            int id = source[Random.Range(first, source.Count)];
            if (id < 15)
                id = 17;
            else if ((id == 16 || id == 21) && Random.Range(1, 101) >= 56)
                id = 17;
            bag.Add(id);
        }
        return bag;
    }

    /// <summary>A pulsing amber glow; each cycle the music grows by 1 % of the setting and the enemies' health by 4 points.</summary>
    private IEnumerator Play_Weather_Area03()
    {
        var step = new WaitForSeconds(0.1f);
        var rest = new WaitForSeconds(0.8f);
        float volume = 0f;
        while (true)
        {
            for (int i = 0; i <= 30; i++)
            {
                SetWeather(4f * i, 3f * i, 0f, 0.2f - 0.004f * i);
                yield return step;
            }
            yield return rest;
            for (int j = 0; j <= 30; j++)
            {
                SetWeather(120f - 4f * j, 90f - 3f * j, 0f, 0.08f + 0.004f * j);
                yield return step;
            }
            yield return rest;
            volume += 0.01f;
            if (Audio_BGM is not null)
                Audio_BGM.Volume = Math.Clamp(V_SoundManager.BgmVolume * volume, 0f, 1f);
            Z_Database.EnemyUnitVar_HpMaxRatioU += 4f;
        }
    }

    /// <summary>Fine rain with lightning: bursts of one or two flashes, the later ones after a pause and a thunderclap.</summary>
    private IEnumerator Play_Weather_Area04()
    {
        MakeRain(RainACount, Vector3.One, 0.9f);
        StartTask(nameof(Play_WeatherObj_RainA));
        var pause = new WaitForSeconds(0f);
        var flash = new WaitForSeconds(0.1f);
        var dark = new WaitForSeconds(0f);
        int flashes = 0;
        while (true)
        {
            if (flashes > Random.Range(0, 2))
            {
                pause.Seconds = Random.Range(12, 52);
                yield return pause;
                V_SoundManager.Instance.PlaySound("Etc", 23);
                flashes = 0;
                continue;
            }
            SetWeather(255f, 255f, 255f, Random.Range(0.3f, 0.5f));
            yield return flash;
            SetWeather(0f, 0f, 0f, 0f);
            dark.Seconds = Random.Range(0.18f, 0.32f);
            yield return dark;
            flashes++;
        }
    }

    /// <summary>Heavy rain under a slow teal swell.</summary>
    private IEnumerator Play_Weather_Area05()
    {
        MakeRain(RainBCount, new Vector3(1.6f, 1.6f, 1f), 0.75f);
        StartTask(nameof(Play_WeatherObj_RainB));
        var step = new WaitForSeconds(0.1f);
        var hold = new WaitForSeconds(3f);
        var rest = new WaitForSeconds(5f);
        while (true)
        {
            for (int i = 0; i <= 50; i++)
            {
                SetWeather(0f, 1.5f * i, 1.5f * i, 0.006f * i);
                yield return step;
            }
            yield return hold;
            for (int j = 0; j <= 50; j++)
            {
                SetWeather(0f, 75f - 2f * j, 75f - 1.5f * j, 0.3f - 0.006f * j);
                yield return step;
            }
            yield return rest;
        }
    }

    /// <summary>The rain pool made anew: parked far below the field, tinted white at the given opacity.</summary>
    private void MakeRain(int count, Vector3 scale, float alpha)
    {
        List_WeatherObj_Empty.Clear();
        if (Obj_WeatherObj is null)
            return;
        Transform? parent = Obj_FieldAllyUnit?.Transform;
        for (int n = 0; n < count; n++)
        {
            C_Battle_WeatherObj? drop = Obj_WeatherObj.Instantiate<C_Battle_WeatherObj>(parent);
            if (drop is null)
                continue;
            drop.Random = Random;
            drop.Transform.LocalPosition = s_rainParking;
            drop.Transform.LocalScale = scale;
            if (drop.SpriteRenderer_WeatherObj is not null)
                drop.SpriteRenderer_WeatherObj.Color = Color.White.WithAlpha(alpha);
            List_WeatherObj_Empty.Add(drop);
        }
    }

    private IEnumerator Play_WeatherObj_RainA() => Rain(C_Battle_WeatherObj.RainA, 0.08f, 0.1f);

    private IEnumerator Play_WeatherObj_RainB() => Rain(C_Battle_WeatherObj.RainB, 0.06f, 0.08f);

    /// <summary>One drop from the pool around the character each turn; a turn with no idle drop is skipped.</summary>
    private IEnumerator Rain(int kind, float minWait, float maxWait)
    {
        var wait = new WaitForSeconds(0f);
        while (true)
        {
            if (List_WeatherObj_Empty.Count > 0)
            {
                C_Battle_WeatherObj drop = List_WeatherObj_Empty[0];
                List_WeatherObj_Empty.RemoveAt(0);
                AObj_WeatherObj = drop;
                Vector3 at = Transform_UnitAlly?.LocalPosition ?? Vector3.Zero;
                drop.Transform.LocalPosition = new Vector3(at.X + Random.Range(-4.5f, 4.5f), at.Y + Random.Range(0.4f, 1.6f), 1f);
                drop.Entity.SetActive(true);
                drop.Start_WeatherObj(kind);
            }
            wait.Seconds = Random.Range(minWait, maxWait);
            yield return wait;
        }
    }
}
