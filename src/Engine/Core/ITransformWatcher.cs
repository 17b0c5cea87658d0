namespace Ondravel.Engine;

/// <summary>
/// Told each time a watched transform's own placement changes (position, rotation, scale or parent), or its
/// entity's layer, so an area that keeps where things stood and on which layer (the physics grid) knows what it
/// must look at afresh. Not told about a move that comes only through an ancestor.
/// </summary>
internal interface ITransformWatcher
{
    void Moved(Transform transform);

    /// <summary>Only the transform's local position changed (its rotation, scale and parent are as they were).</summary>
    void PositionMoved(Transform transform);

    /// <summary>A component of the watched transform's entity went live or stopped (see <see cref="Entity.LiveVersion"/>).</summary>
    void LiveChanged(Entity entity);
}
