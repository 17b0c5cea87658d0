using System.Numerics;

namespace Ondravel.Engine.Rendering;

/// <summary>
/// An orthographic view of the x-y plane centred on its entity's position: <see cref="OrthographicSize"/> world
/// units from the centre to the top edge; the width follows the aspect of the screen (or of the target texture).
/// Cameras draw in order of <see cref="Depth"/>; one with a <see cref="TargetTexture"/> draws into it instead of
/// the screen. Screen points are in pixels from the top-left corner, y down.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _orthographicSize = 5f;

    /// <summary>Half the view's height in world units (greater than 0).</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsFinite(value) && value > 0f ? value : _orthographicSize;
    }

    public Color BackgroundColor { get; set; } = new(0.1f, 0.09f, 0.15f);

    /// <summary>Lower draws first; the screen shows the last camera on top of the earlier ones.</summary>
    public float Depth { get; set; }

    /// <summary>Only renderers on these entity layers are drawn.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Where the camera draws; null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;

    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>Width and height of the view in world units.</summary>
    public Vector2 ViewSize => new(2f * _orthographicSize * Aspect, 2f * _orthographicSize);

    /// <summary>The part of the plane the camera sees.</summary>
    public Bounds ViewBounds
    {
        get
        {
            Vector3 p = Transform.Position;
            Vector2 size = ViewSize;
            return new Bounds(p, new Vector3(size, 0f));
        }
    }

    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * _orthographicSize);

    /// <summary>The first enabled camera tagged "MainCamera", else <see cref="First"/>.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (Camera c in RenderRegistry.Cameras)
            {
                if (c.Entity.CompareTag(MainCameraTag))
                    return c;
            }
            return First;
        }
    }

    /// <summary>The first camera in the open scenes (then the kept entities), in hierarchy order.</summary>
    public static Camera? First => SceneManager.FindFirst<Camera>();

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Cameras;

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        Vector3 p = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(PixelWidth * 0.5f + (world.X - p.X) * ppu, PixelHeight * 0.5f - (world.Y - p.Y) * ppu);
    }

    /// <summary>The point on the plane under a screen pixel (z of the camera's position).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        Vector3 p = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(p.X + (screen.X - PixelWidth * 0.5f) / ppu, p.Y - (screen.Y - PixelHeight * 0.5f) / ppu, p.Z);
    }

    protected override void OnEnable()
    {
        _ = HeadlessImagePass.Instance;
        RenderRegistry.Add(this);
    }

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
