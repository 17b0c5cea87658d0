namespace Ondravel.Engine.Rendering;

/// <summary>What a window's drawing offers the engine's image effects.</summary>
internal interface IGraphicsDevice
{
    void Blit(Texture source, RenderTexture? destination, Material? material);
}
