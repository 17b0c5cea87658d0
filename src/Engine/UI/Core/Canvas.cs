using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>
/// The root of an interface tree, shown over the scene. A root canvas is the 720 x 1280 reference rectangle
/// (<see cref="UIScreen"/>), its lower-left corner at world (0, 0), scaled and letter-boxed into the window.
/// Canvases are drawn, and take the pointer, in <see cref="SortOrder"/> (higher on top; equal orders in the order
/// they were enabled). A canvas kept across scene loads with a high sort order is the overlay above every scene.
/// A canvas inside another one with <see cref="OverrideSorting"/> is drawn at its own sort order; otherwise it is
/// just part of its parent's tree.
/// <para>Making one: <c>Canvas canvas = Canvas.Create("Lobby", sortOrder: 0);</c> then build children under
/// <c>canvas.RectTransform</c>. The first canvas installs the interface's frame systems (pointer events in the input
/// phase, layout after LateUpdate).</para>
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> s_enabled = new();
    private static long s_enableCounter;

    private int _sortOrder;
    private RectTransform? _rect;

    static Canvas() => EngineState.Resetting += s_enabled.Clear;

    /// <summary>An entity with a canvas at the scene root.</summary>
    public static Canvas Create(string name, int sortOrder = 0)
    {
        var entity = new Entity(name);
        entity.Layer = Layers.UI;
        entity.AddComponent<RectTransform>();
        Canvas canvas = entity.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    /// <summary>For a canvas inside another: draw this subtree at its own <see cref="SortOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    public RectTransform RectTransform => _rect ??= RectTransform.Of(Entity);

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.Entity.GetComponentInParent<Canvas>(includeInactive: true) is null;

    /// <summary>The top canvas of this tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.Entity.GetComponent<Canvas>() is { } above)
                    root = above;
            }
            return root;
        }
    }

    /// <summary>Draws and takes the pointer as its own layer: a root canvas, or a nested one that overrides sorting.</summary>
    internal bool IsLayer => OverrideSorting || IsRootCanvas;

    internal long EnableOrder { get; private set; }

    /// <summary>Enabled canvases on active entities, in the order they were enabled.</summary>
    internal static List<Canvas> EnabledCanvases => s_enabled;

    /// <summary>Runs the layout of every canvas now (after changes a task wants to read back in the same frame).</summary>
    public static void ForceUpdateCanvases() => LayoutRebuilder.RebuildAll();

    /// <summary>A screen point (pixels, y up) as a point on the canvases (units, y up).</summary>
    public static Vector2 ScreenToCanvasPoint(Vector2 screen) => UIScreen.ScreenToCanvas(screen);

    public static Vector2 CanvasToScreenPoint(Vector2 canvas) => UIScreen.CanvasToScreen(canvas);

    /// <summary>Where a point of the game's world appears on the canvases, through the camera that shows it.</summary>
    public static Vector2 WorldToCanvasPoint(IScreenProjection camera, Vector3 world) =>
        UIScreen.ScreenToCanvas(camera.WorldToScreen(world));

    /// <summary>The point of the game's world under a canvas point (on the camera's plane).</summary>
    public static Vector3 CanvasToWorldPoint(IScreenProjection camera, Vector2 canvas) =>
        camera.ScreenToWorld(UIScreen.CanvasToScreen(canvas));

    protected override void Awake()
    {
        UISystems.Install();
        if (IsRootCanvas)
        {
            RectTransform.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f),
                UIScreen.ReferenceSize * 0.5f, UIScreen.ReferenceSize);
        }
    }

    protected override void OnEnable()
    {
        EnableOrder = ++s_enableCounter;
        s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);
}
