namespace Ondravel.Engine.Rendering;

/// <summary>
/// Without a window nothing is drawn, but the cameras with image effects still run them every frame, in drawing
/// order, on a texture of the camera's size, so the game's effect code (which textures it takes and gives back)
/// behaves as it does on screen. A window runs the effects with its own drawing instead.
/// </summary>
internal sealed class HeadlessImagePass : IFrameSystem
{
    public static readonly HeadlessImagePass Instance = new();

    private readonly List<Camera> _cameras = new();

    private HeadlessImagePass() => FrameSystems.Add(FramePhase.Render, this);

    public void Run(FramePhase phase)
    {
        if (Graphics.Device is not null)
            return;
        RenderRegistry.CamerasByDepth(_cameras);
        foreach (Camera camera in _cameras)
        {
            if (!camera.IsAlive() || !ImageEffects.Has(camera))
                continue;
            RenderTexture rendered = RenderTexture.GetTemporary(camera.PixelWidth, camera.PixelHeight);
            ImageEffects.Run(camera, rendered, camera.TargetTexture);
            RenderTexture.ReleaseTemporary(rendered);
        }
        _cameras.Clear();
    }
}
