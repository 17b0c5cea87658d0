/*
 * Tests how the image effects on a camera are chained: each reads the previous result, temporary
 * textures carry the image between them, and the last writes to the camera's target or the screen.
 * Effect components log their calls, while a recording device set as Graphics.Device lists the
 * blits, including those no effect made. Two tests call ImageEffects.Run directly, and the third
 * lets the host run whole frames without setting a device.
 */
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Rendering;

public sealed class ImageEffectTests : EngineTest
{
    /// <summary>Writes down every blit as "source>destination(shader)".</summary>
    private sealed class RecordingDevice : IGraphicsDevice
    {
        public readonly List<string> Blits = new();

        public void Blit(Texture source, RenderTexture? destination, Material? material) =>
            Blits.Add(Name(source) + ">" + Name(destination) + (material is null ? "" : "(" + material.Shader.Name + ")"));

        /// <summary>
        /// Nothing to record here or in Upload: the tests look only at blits.
        /// </summary>
        public void ReserveRenderers(int renderers)
        {
        }

        public void Upload(Texture texture)
        {
        }
    }

    private static readonly Dictionary<Texture, string> s_names = new();

    /// <summary>
    /// Null stands for the screen, and a texture no test has named is taken for a temporary one and
    /// shown by its width. Two different temporaries of equal size therefore read the same, as in
    /// "temp16&gt;temp16".
    /// </summary>
    private static string Name(Texture? t) => t is null ? "screen" : s_names.TryGetValue(t, out string? n) ? n : "temp" + t.Width;

    /// <summary>An effect that writes "name:source>destination" and blits through its material, or copies.</summary>
    private sealed class Effect : Component, IImageEffect
    {
        public List<string> Log = null!;
        public Material? Material;
        /// <summary>
        /// Runs after the effect's own blit, so a test can change the camera's other effects in the
        /// middle of a chain.
        /// </summary>
        public Action? Then;
        public RenderTexture? Wrote;

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Wrote = destination;
            Log.Add(Entity.Name + "." + GetType().Name + ":" + Name(source) + ">" + Name(destination));
            Graphics.Blit(source, destination, Material);
            Then?.Invoke();
        }
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the log starts empty, and all
    /// effects of a test share it to show their order.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// Effects have to be added through here, because OnRenderImage writes to Log, which is null
    /// until this sets it.
    /// </summary>
    private Effect AddEffect(Camera camera, Material? material = null)
    {
        Effect e = camera.Entity.AddComponent<Effect>();
        e.Log = _log;
        e.Material = material;
        return e;
    }

    [Fact]
    public void EffectsRunInTurnThroughATemporaryImageAndTheLastWritesTheCamerasOutput()
    {
        var device = new RecordingDevice();
        var camera = Entity.Create<Camera>("Main");
        var target = new RenderTexture(64, 32);
        s_names[target] = "target";
        camera.TargetTexture = target;
        var rendered = new RenderTexture(64, 32);
        s_names[rendered] = "rendered";
        Effect first = AddEffect(camera, new Material(Shader.LightComposite));
        AddEffect(camera);

        Graphics.Device = device;
        try
        {
            ImageEffects.Run(camera, rendered, camera.TargetTexture);
        }
        finally
        {
            // The device is static, so it is cleared even when the run throws; otherwise later
            // tests would blit into this recorder.
            Graphics.Device = null;
        }

        Assert.Equal(["Main.Effect:rendered>temp64", "Main.Effect:temp64>target"], _log);
        Assert.Equal(["rendered>temp64(Hidden/2DLightComposite)", "temp64>target"], device.Blits);
        // Asking the pool for the same size again must give the very texture the first effect
        // wrote to, which is possible only if the run released it.
        Assert.True(RenderTexture.GetTemporary(64, 32) == first.Wrote, "the texture between the two effects did not go back to the pool");
    }

    [Fact]
    public void AnEffectSwitchedOffByAnEarlierOneHandsTheImageOnUnchanged()
    {
        var device = new RecordingDevice();
        var camera = Entity.Create<Camera>("Main");
        var rendered = new RenderTexture(16, 16);
        s_names[rendered] = "rendered";
        Effect first = AddEffect(camera);
        Effect second = AddEffect(camera, new Material(Shader.LightComposite));
        AddEffect(camera);
        // The second effect goes off once the chain is already under way, with its place in it
        // taken.
        first.Then = () => second.Enabled = false;

        Graphics.Device = device;
        try
        {
            ImageEffects.Run(camera, rendered, null);
        }
        finally
        {
            Graphics.Device = null;
        }

        Assert.Equal(2, _log.Count);
        // The middle blit names no shader although the second effect has a material: it is a plain
        // copy standing in for that effect, so the third still finds the image in its source.
        Assert.Equal(["rendered>temp16", "temp16>temp16", "temp16>screen"], device.Blits);
    }

    [Fact]
    public void WithoutAWindowTheEffectsStillRunEveryFrameInDrawingOrder()
    {
        var front = Entity.Create<Camera>("Front");
        front.Depth = 1f;
        var back = Entity.Create<Camera>("Back");
        back.Depth = -1f;
        Entity.Create<Camera>("Plain");
        AddEffect(front);
        AddEffect(back);

        Host.RunFrames(2);

        // Two effects over two frames make four entries. The lower Depth draws first, so Back at
        // -1 comes before Front at 1, and the camera without effects adds nothing.
        Assert.Equal(4, _log.Count);
        Assert.StartsWith("Back.", _log[0], StringComparison.Ordinal);
        Assert.StartsWith("Front.", _log[1], StringComparison.Ordinal);
        Assert.EndsWith(">screen", _log[1], StringComparison.Ordinal);
    }
}
