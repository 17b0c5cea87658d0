namespace Ondravel.Engine.Rendering;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same entity draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}
