using System.Numerics;
using Ondravel.Engine.Tweens;

namespace Ondravel.Engine.Tests;

/// <summary>Small stand-ins for the widgets and objects tweens drive.</summary>
internal sealed class FakeGroup : IAlphaTarget
{
    public float Alpha { get; set; } = 1f;
}

internal sealed class FakeMover : IPositionTarget
{
    public Vector3 Position { get; set; }
}

internal sealed class FakeScroll : IScrollTarget
{
    public Vector2 NormalizedPosition { get; set; }
}

/// <summary>A float that a tween writes through a setter made once (the way widgets hold theirs).</summary>
internal sealed class FakeSlider
{
    public FakeSlider() => SetValue = v => Value = v;

    public float Value { get; set; }

    public Action<float> SetValue { get; }
}
