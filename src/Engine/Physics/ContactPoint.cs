using System.Numerics;

namespace Ondravel.Engine.Physics;

/// <summary>One point of a contact: where, the normal pointing from the other collider to this one, and how deep.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
