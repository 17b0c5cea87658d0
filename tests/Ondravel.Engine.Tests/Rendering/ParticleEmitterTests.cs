/*
 * Checks the life cycle of a ParticleEmitter over simulated time: emitting, playing on until the
 * last particle dies, stopping and restarting with its children, and repeating itself from a seed.
 * Make gives the tests an emitter with short times, and Host.RunSeconds moves it along.
 */
using Ondravel.Engine.Animation;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests : EngineTest
{
    private static ParticleEmitter Make(bool loop = false)
    {
        var e = new Entity("Sparks");
        ParticleEmitter p = e.AddComponent<ParticleEmitter>();
        p.Loop = loop;
        p.Duration = 0.5f;
        p.RateOverTime = 20f;
        p.StartLifetime = 0.5f;
        return p;
    }

    [Fact]
    public void AOneCycleEmitterEmitsForItsDurationAndStopsPlayingWhenItsParticlesDie()
    {
        ParticleEmitter p = Make();
        // The checks fall at 0.25, 0.75 and 1.35 seconds. Emission ends at 0.5 and a particle
        // lives for 0.5, so the last ones die at about 1.0, between the second check and the
        // third.
        Host.RunSeconds(0.25);
        Assert.True(p.IsEmitting && p.ParticleCount > 0, "the emitter did not start on its own");
        Host.RunSeconds(0.5);
        Assert.False(p.IsEmitting, "the emitter went on past its duration");
        Assert.True(p.IsPlaying, "the emitter stopped playing while its particles were alive");
        Host.RunSeconds(0.6);
        Assert.False(p.IsPlaying, "the emitter kept playing after its last particle died");
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void StopWithClearEndsAtOnceAndActsOnChildren()
    {
        ParticleEmitter p = Make(loop: true);
        ParticleEmitter child = p.Entity.CreateChild("Smoke").AddComponent<ParticleEmitter>();
        Host.RunSeconds(0.3);
        p.Stop(withChildren: true, clear: true);
        Assert.False(p.IsPlaying || child.IsPlaying, "stop with clear left an emitter playing");
        Assert.Equal(0, p.ParticleCount + child.ParticleCount);
        p.Play();
        Assert.True(child.IsPlaying, "play did not reach the child emitter");
    }

    [Fact]
    public void EmissionOffKeepsItPlayingWithoutNewParticles()
    {
        ParticleEmitter p = Make(loop: true);
        p.EmissionEnabled = false;
        Host.RunSeconds(0.3);
        Assert.True(p.IsPlaying);
        Assert.Equal(0, p.ParticleCount);
        // Emit works by hand even while the emission over time is switched off.
        p.Emit(5);
        Assert.Equal(5, p.ParticleCount);
    }

    [Fact]
    public void TwoEmittersWithOneSeedMakeTheSameParticles()
    {
        ParticleEmitter a = Make(loop: true);
        ParticleEmitter b = Make(loop: true);
        // The seed is set before the first step, so both emitters draw from it from their first
        // particle on.
        a.RandomSeed = b.RandomSeed = 42;
        a.StartSpeed = b.StartSpeed = 2f;
        Host.RunSeconds(0.3);
        Assert.True(a.Particles.SequenceEqual(b.Particles), "the same seed gave different particles");
    }
}
