/*
 * Exercises small helpers, mostly by plain calls with literal expected values: delegate-backed
 * references, one-time component lookup, clamped indexing, time conversions and event triggers.
 * The tests do not depend on each other. Those that need a known time or zone put a manual clock
 * into the static WallClock.Current, and the component trigger test runs the headless host for a
 * few frames so that particles can collide.
 */
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Device;
using Ondravel.Engine.Physics;
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Core.Foundation.Wiring;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Core.Tests.Foundation;

public sealed class SmallHelperTests : GameTest
{
    /// <summary>
    /// The reference holds no value of its own. The setter writes 5 into the captured local,
    /// field++ changes it without the reference, and the next read calls the getter again and gives
    /// 6; a cached value would give 5.
    /// </summary>
    [Fact]
    public void RefReadsAndWritesThroughEveryTime()
    {
        int field = 1;
        var reference = new Ref<int>(() => field, v => field = v);

        reference.Value = 5;
        field++;

        Assert.Equal(6, reference.Value);
    }

    /// <summary>
    /// An empty result is remembered as well, so a component added afterwards stays unseen by this
    /// property. The memory belongs to the property object: a second one on the same entity finds
    /// the component.
    /// </summary>
    [Fact]
    public void AutoComponentPropertyLooksOnlyOnceEvenWhenItFoundNothing()
    {
        var entity = new Entity("Hero");
        var property = new AutoComponentProperty<TextLabelStub>(entity);

        Assert.Null(property.Component);
        entity.AddComponent<TextLabelStub>();

        Assert.True(property.Component is null, "the property looked again after its first lookup");
        var found = new AutoComponentProperty<TextLabelStub>(entity);
        Assert.Same(entity.GetComponent<TextLabelStub>(), found.Component);
    }

    /// <summary>
    /// An index below 0 gives the first element and one past the end the last: 99 on three elements
    /// becomes 2, hence "c". The cast to Array selects the untyped overload, which has to agree
    /// with the other two.
    /// </summary>
    [Theory]
    [InlineData(-5, "a")]
    [InlineData(0, "a")]
    [InlineData(1, "b")]
    [InlineData(99, "c")]
    public void GetAtSafeClampsTheIndex(int index, string expected)
    {
        string[] array = ["a", "b", "c"];
        Assert.Equal(expected, ArraySafeBoundary.GetAtSafe(array, index));
        Assert.Equal(expected, ArraySafeBoundary.GetAtSafe(new List<string>(array), index));
        Assert.Equal(expected, ArraySafeBoundary.GetAtSafe<string>((Array)array, index));
    }

    /// <summary>
    /// With no element to clamp to, the result is the type's default. In the last line the element
    /// exists but is null, which reads as 0 for an int instead of failing.
    /// </summary>
    [Fact]
    public void GetAtSafeOnAnEmptyOrMissingCollectionGivesTheDefault()
    {
        Assert.Equal(0, ArraySafeBoundary.GetAtSafe(Array.Empty<int>(), 3));
        Assert.Equal(0, ArraySafeBoundary.GetAtSafe((int[]?)null, 0));
        Assert.Null(ArraySafeBoundary.GetAtSafe((List<string>?)null, 0));
        Assert.False(ArraySafeBoundary.GetAtSafe<bool>((Array?)null, 0));
        Assert.Equal(0, ArraySafeBoundary.GetAtSafe<int>((Array)new object?[] { null }, 0));
    }

    /// <summary>
    /// Fractions of a second are cut toward zero: 1900 ms gives 1 and -1900 ms gives -1, where
    /// rounding down would give -2.
    /// </summary>
    [Fact]
    public void UnixTimeConversions()
    {
        var epoch = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        Assert.Equal(1, TimeExtension.ToUnixTimeStamp(epoch.AddMilliseconds(1900)));
        Assert.Equal(-1, TimeExtension.ToUnixTimeStamp(epoch.AddMilliseconds(-1900)));
        Assert.Equal(epoch, TimeExtension.FromUnixTimeStamp(0L));
        Assert.Equal(DateTimeKind.Utc, TimeExtension.FromUnixTimeStamp(0).Kind);
        Assert.Equal(epoch.AddSeconds(2_000_000_000), TimeExtension.FromUnixTimeStamp(2_000_000_000));
        Assert.Equal(epoch.AddMilliseconds(1500), TimeExtension.FromUnixTimestampMillis(1500));
        Assert.Equal(0, TimeExtension.ToPrevDay(86400));
        Assert.Equal(86400, TimeExtension.OneDayInSeconds);
    }

    /// <summary>
    /// 1 March 2024 is day 19783 after the epoch: 19783 * 86400 + 5 = 1709251205.
    /// </summary>
    [Fact]
    public void NowComesFromTheWallClock()
    {
        WallClock.Current = new ManualWallClock(new DateTime(2024, 3, 1, 0, 0, 5, DateTimeKind.Utc));

        Assert.Equal(1709251205, TimeExtension.NowInUnixTimeStamp());
    }

    /// <summary>
    /// The zone comes from the manual clock, not from the machine. At nine hours ahead, 09:00
    /// marked Local or Unspecified means 00:00 UTC, while a time marked Utc is taken as it stands.
    /// </summary>
    [Fact]
    public void CalendarTicksReadLocalTimesInThePlayersZone()
    {
        TimeZoneInfo seoul = TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9");
        WallClock.Current = new ManualWallClock(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), seoul);
        var utc = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        Assert.Equal(utc.Ticks, TimeExtension.ToCalendarTicks(utc));
        Assert.Equal(utc.Ticks, TimeExtension.ToCalendarTicks(new DateTime(2024, 1, 1, 9, 0, 0, DateTimeKind.Unspecified)));
        Assert.Equal(utc.Ticks, TimeExtension.ToCalendarTicks(new DateTime(2024, 1, 1, 9, 0, 0, DateTimeKind.Local)));
        Assert.Equal(utc, TimeExtension.FromCalendarTicks(utc.Ticks));
        Assert.Equal(DateTimeKind.Utc, TimeExtension.FromCalendarTicks(utc.Ticks).Kind);
    }

    [Fact]
    public void ComponentEventTriggerRunsItsListsOnEnableAndDisable()
    {
        var calls = new List<string>();
        var entity = new Entity("Fx");
        // Inactive during the set-up, so that the enable event comes only after its listener is
        // attached.
        entity.SetActive(false);
        var trigger = entity.AddComponent<ComponentEventTrigger>();
        trigger.OnEnableListener.AddListener(() => calls.Add("enabled"));
        trigger.OnDisableListener.AddListener(() => calls.Add("disabled"));
        trigger.OnParticleCollisionListener.AddListener(other => calls.Add("hit " + other.Name));

        // Its particles are born inside a wall, so they hit it in their first frame.
        ParticleEmitter sparks = entity.AddComponent<ParticleEmitter>();
        sparks.CollisionEnabled = true;
        var wall = new Entity("Wall");
        wall.AddComponent<BoxCollider>().Size = new System.Numerics.Vector2(2f, 2f);

        entity.SetActive(true);
        Host.RunSeconds(0.2);
        sparks.CollisionEnabled = false;
        trigger.Enabled = false;

        // Many particles may hit the wall in 0.2 seconds, so Distinct reduces the calls to the
        // first of each kind. What is checked is their order, not their number.
        Assert.Equal(["enabled", "hit Wall", "disabled"], calls.Distinct());
    }

    [Fact]
    public void AnimationEventTriggerPassesTheEventText()
    {
        var texts = new List<string>();
        var trigger = new Entity("Anim").AddComponent<AnimationEventTrigger>();
        trigger.Listeners.AddListener(texts.Add);

        trigger.SendEvent("footstep");

        Assert.Equal(["footstep"], texts);
    }
}
