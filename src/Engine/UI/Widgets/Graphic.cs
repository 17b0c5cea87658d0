using System.Numerics;
using Ondravel.Engine.Tweens;

namespace Ondravel.Engine.UI;

/// <summary>
/// Something drawn in an interface tree (an <see cref="Image"/>, a <see cref="Label"/>). Drawn in hierarchy order:
/// a later sibling is in front, a child in front of its parent. A disabled graphic is not drawn and takes no
/// pointer, but its rectangle still counts for layout. With <see cref="RaycastTarget"/> it catches the pointer, so
/// nothing under it is reached (a panel that blocks touches is an image with a raycast target).
/// </summary>
public abstract class Graphic : Component, IAlphaTarget
{
    private RectTransform? _rect;
    private Color _color = Color.White;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(Entity);

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            SetDirty();
        }
    }

    /// <summary>The colour's alpha; fade tweens move this.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Catches the pointer (default true).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The canvas this graphic is drawn on.</summary>
    public Canvas? Canvas => Entity.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The colour a button, toggle or slider tints this graphic with for its state.</summary>
    internal Selectable? TintSource { get; set; }

    /// <summary>An extra fade for a toggle's mark; 0 hides it without disabling it.</summary>
    internal float StateAlpha { get; set; } = 1f;

    /// <summary>The colour to draw with, under an inherited alpha from the canvas groups above.</summary>
    public Color GetDrawColor(float inheritedAlpha) => _color * GetModulation(inheritedAlpha);

    /// <summary>What the state tint, the canvas groups and the toggle mark multiply into this graphic's own colours.</summary>
    public Color GetModulation(float inheritedAlpha)
    {
        Color c = Color.White;
        if (TintSource is { } tint && tint.IsAlive())
            c = tint.CurrentTint;
        return c.WithAlpha(c.A * inheritedAlpha * StateAlpha);
    }

    /// <summary>Whether <paramref name="canvasPoint"/> (canvas units) falls on this graphic.</summary>
    public virtual bool Raycast(Vector2 canvasPoint)
    {
        Vector2 local = RectTransform.WorldToLocal(new Vector3(canvasPoint, 0f));
        return RectTransform.Rect.Contains(local);
    }

    /// <summary>The widget's shape changed; text and layout recompute.</summary>
    protected virtual void SetDirty()
    {
    }

    protected override void Awake() => _ = RectTransform;
}
