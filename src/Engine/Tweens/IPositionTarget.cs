using System.Numerics;

namespace Ondravel.Engine.Tweens;

/// <summary>Something that moves: a transform, a widget.</summary>
public interface IPositionTarget
{
    /// <summary>Position in world space.</summary>
    Vector3 Position { get; set; }
}
