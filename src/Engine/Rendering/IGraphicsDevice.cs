namespace Ondravel.Engine.Rendering;

/// <summary>What a window's drawing offers the engine: image effects, and readying itself ahead of a load.</summary>
internal interface IGraphicsDevice
{
    void Blit(Texture source, RenderTexture? destination, Material? material);

    /// <summary>Room for <paramref name="renderers"/> renderers in a frame's draw lists.</summary>
    void ReserveRenderers(int renderers);

    /// <summary>Uploads a picture now (or packs it into the atlas), as its first drawing would.</summary>
    void Upload(Texture texture);
}
