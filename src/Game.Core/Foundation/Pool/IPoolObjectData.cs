namespace Ondravel.Game.Core.Foundation.Pool;

/// <summary>Where a pooled element sits in its pool.</summary>
public interface IPoolObjectData
{
    /// <summary>The element's position in its pool while handed out; -1 when it is not.</summary>
    int PoolIndex { get; set; }
}
