namespace Ondravel.Engine.Rendering;

/// <summary>
/// Property values for one renderer that override its material's, without copying the material (a per-enemy
/// tint). <see cref="Renderer.SetPropertyBlock"/> copies the values in, so one block can be reused for many.
/// </summary>
public sealed class MaterialPropertyBlock : ShaderProperties
{
}
