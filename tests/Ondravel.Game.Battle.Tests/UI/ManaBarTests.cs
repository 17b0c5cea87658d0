/*
 * Steps the run's mana bar through SetValue and checks its value, handle and sparks as frames
 * pass. The constructor builds the bar on a bare canvas and runs one frame, so a test starts with
 * it empty. SetValue gives the target and turns on the charging look at once; the host's frames
 * then carry Value there.
 */
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Battle.Tests.UI;

/// <summary>The run's mana bar, built as the battle builds it, stepped frame by frame.</summary>
public sealed class ManaBarTests : GameTest
{
    private readonly UIIngameManaBar _bar;

    public ManaBarTests()
    {
        Canvas canvas = Canvas.Create("Canvas", 0);
        _bar = BattleFieldScene.BuildManaBar(canvas.RectTransform);
        Host.Step();
    }

    /// <summary>
    /// Longer than one movement takes, so the callers can expect the exact target afterwards.
    /// </summary>
    private void Settle() => Host.RunSeconds(0.4);

    [Fact]
    public void ANewValueIsReachedAfterTheMovementWithTheIdleLookBack()
    {
        _bar.SetValue(0.5f);
        Assert.True(_bar.HandleCharge!.ActiveSelf && !_bar.HandleIdle!.ActiveSelf, "a moving bar is not in its charging look");
        Settle();

        Assert.Equal(0.5f, _bar.Value);
        Assert.True(_bar.HandleIdle!.ActiveSelf && !_bar.HandleCharge.ActiveSelf, "the settled bar kept its charging look");
        Assert.Equal(_bar.frontColor, _bar.FrontImage!.Color);
        Assert.False(_bar.IsMoving, "the movement never ended");
    }

    [Fact]
    public void ALevelReachedEmptiesTheBarAtOnceThenFillsIt()
    {
        _bar.SetValue(0.8f);
        Settle();
        // A target below the present value counts as a level reached: going from 0.8 to 0.2, the
        // bar drops to 0 inside SetValue, before any frame runs, and then climbs to 0.2.
        _bar.SetValue(0.2f);

        Assert.Equal(0f, _bar.Value);
        Host.Step();
        Assert.InRange(_bar.Value, 0.001f, 0.2f);
        Settle();
        Assert.Equal(0.2f, _bar.Value);
    }

    [Fact]
    public void ASecondValueMidMoveStartsFromWhereTheBarGotTo()
    {
        _bar.SetValue(0.4f);
        // Five frames leave the bar part of the way to 0.4. The range check rules out a bar that
        // has not started or has already settled, either of which would make the comparison below
        // meaningless.
        for (int i = 0; i < 5; i++)
            Host.Step();
        float reached = _bar.Value;
        Assert.InRange(reached, 0.05f, 0.39f);

        _bar.SetValue(0.9f);
        Host.Step();
        Assert.True(_bar.Value >= reached, "the second movement started below where the first had got to");
        Settle();
        Assert.Equal(0.9f, _bar.Value);
    }

    [Fact]
    public void WhileTimeStandsStillTheBarKeepsItsChargingLook()
    {
        // At scale 0 a whole second of frames must move nothing. Once the scale is 1 again, the
        // same SetValue call completes without being repeated.
        Time.TimeScale = 0f;
        _bar.SetValue(0.6f);
        Host.RunSeconds(1);

        Assert.Equal(0f, _bar.Value);
        Assert.True(_bar.HandleCharge!.ActiveSelf, "the frozen bar left its charging look");
        Assert.Equal(0, _bar.ChargeParticle!.ParticleCount);
        Time.TimeScale = 1f;
        Settle();
        Assert.Equal(0.6f, _bar.Value);
    }

    [Fact]
    public void TheChargingHandleThrowsSparksThatDieOut()
    {
        _bar.SetValue(1f);
        Host.Step();
        Host.Step();
        Assert.True(_bar.ChargeParticle!.ParticleCount > 0, "the charging handle threw no sparks");
        Host.RunSeconds(1);
        Assert.Equal(0, _bar.ChargeParticle.ParticleCount);
    }
}
