using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Audio;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Tests.Abilities.Projectiles;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;

namespace Ondravel.Game.Battle.Tests.Abilities.Casters;

/// <summary>
/// Base of the projectile-ability tests: the projectiles' headless field (stage 101 on the headless loop at 60
/// frames a second) with the spawner held back and every ability of the character stopped, so only the ability a
/// test switches on casts, at the enemies the test places. What the abilities take from the pool is recorded with
/// its time, and the battle sounds with theirs.
/// </summary>
public abstract class ProjectileAbilityTest : ProjectileTest
{
    /// <summary>One projectile an ability took from the pool, where it was placed; the shot's other fields change when it is reused.</summary>
    public readonly record struct Raised(BulletId Kind, float At, BattleProjectileBase Shot, AllyAbilityBase By, Vector3 Position);

    /// <summary>One battle sound that started.</summary>
    public readonly record struct Played(string Clip, float At);

    private readonly RecordingAudio _audio = new();

    protected C_Battle_AllyUnit Unit { get; private set; } = null!;

    protected List<Raised> RaisedShots { get; } = new();

    protected List<Played> Sounds => _audio.Played;

    /// <summary>The field with no ability casting and nothing spawning (no enemy, no pickup); the character stands at <see cref="At"/>.</summary>
    protected C_Battle_AllyUnit OpenQuietField()
    {
        OpenField();
        Manager.EnemyMaxUnitCount = 0;
        // No pickups either: their draws would move every later draw of the run's sequence with the stage's timing.
        Manager.ItemCreateDelay = 1000f;
        Unit = Manager.AllyUnit!;
        Unit.StopBulletAbilities();
        AllyAbilityBase.BulletTaken = (by, shot) => RaisedShots.Add(new Raised(shot.Type, Time.SinceStart, shot, by, shot.Transform.Position));
        AudioOutput.Backend = _audio;
        // The steering is the test's: the stick neither overwrites it nor walks the character.
        if (Unit.GetComponent<V_JoyStickController>() is { } stick)
            stick.Enabled = false;
        V_JoyStickController._moveVector = V_JoyStickController._moveVectorLast = Vector3.Zero;
        return Unit;
    }

    protected override void DisposeTest()
    {
        AllyAbilityBase.BulletTaken = null;
        base.DisposeTest();
    }

    /// <summary>Where the character stands.</summary>
    protected Vector2 At => new(Unit.Transform.Position.X, Unit.Transform.Position.Y);

    /// <summary>The character's ability component of that type.</summary>
    protected T Ability<T>() where T : AllyAbilityBase => Unit.GetComponent<T>() ?? throw new InvalidOperationException("the character has no " + typeof(T).Name);

    /// <summary>Lets the ability read the character's stats as the test left them (after their limits), as a rebuild would.</summary>
    protected T Refresh<T>() where T : AllyAbilityBase
    {
        T ability = Ability<T>();
        ability.UpdateAbilitiy(Manager, Unit);
        return ability;
    }

    /// <summary>A recording enemy at that offset from the character, live in the run's enemy list, so the abilities find it.</summary>
    protected RecordingEnemy PlaceEnemy(float dx, float dy, float radius = 0.3f)
    {
        RecordingEnemy enemy = RecordingEnemy.Place(At + new Vector2(dx, dy), radius);
        Manager.activeEnemyObjects.Add(enemy.Entity);
        return enemy;
    }

    protected void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f - 0.001f);
        for (int i = 0; i < frames; i++)
            Host.Step();
    }

    /// <summary>Runs until the condition holds or the seconds are over; whether it held.</summary>
    protected bool RunUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames && !condition(); i++)
            Host.Step();
        return condition();
    }

    protected List<Raised> Of(BulletId kind) => RaisedShots.Where(r => r.Kind == kind).ToList();

    /// <summary>The times at which sound <paramref name="index"/> of the category started.</summary>
    protected List<float> SoundTimes(string category, int index) =>
        Sounds.Where(s => s.Clip == "Sound_" + category + index.ToString(System.Globalization.CultureInfo.InvariantCulture)).Select(s => s.At).ToList();

    /// <summary>An audio backend that notes every clip it is asked to play, and plays nothing.</summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        private int _voices;

        public List<Played> Played { get; } = new();

        public int Play(AudioClip clip, AudioVoiceKind kind, bool loop, float volume, float pan)
        {
            string name = clip.Name;
            int slash = name.LastIndexOf('/');
            Played.Add(new Played(slash >= 0 ? name[(slash + 1)..] : name, Time.SinceStart));
            return ++_voices;
        }

        public void SetVolume(int voice, float volume, float pan)
        {
        }

        public void Stop(int voice)
        {
        }

        public void Update()
        {
        }
    }
}
