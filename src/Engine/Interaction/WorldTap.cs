using System.Numerics;

namespace Ondravel.Engine.Interaction;

/// <summary>One tap on a world object: the entity whose collider was tapped, and where, in world units and in window pixels.</summary>
public readonly record struct WorldTap(Entity Target, Vector2 WorldPoint, Vector2 WindowPosition);
