using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>
/// A picture, or a plain coloured rectangle when it has no sprite: backgrounds, icons, bars and the panels that
/// catch the pointer. <see cref="ImageType.Sliced"/> keeps the sprite's border at its size while the rest stretches;
/// <see cref="ImageType.Filled"/> shows <see cref="FillAmount"/> of it (bars, cooldown sweeps). With
/// <see cref="PreserveAspect"/> the picture keeps its proportions inside the rectangle, placed by the pivot.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private ISpriteSource? _sprite;
    private float _fillAmount = 1f;

    public ISpriteSource? Sprite
    {
        get => _sprite;
        set => LayoutRebuilder.Change(ref _sprite, value);
    }

    public ImageType Type { get; set; }

    public bool PreserveAspect { get; set; }

    /// <summary>For sliced images: draw the middle part too (default true).</summary>
    public bool FillCenter { get; set; } = true;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Left or Right for horizontal fills, Bottom or Top for vertical ones, any for radial ones.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>For radial fills: sweep clockwise (default) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public float MinWidth => -1f;

    /// <summary>The sprite's width; no opinion without a sprite.</summary>
    public float PreferredWidth => Sprite?.Width ?? -1f;

    public float FlexibleWidth => -1f;

    public float MinHeight => -1f;

    public float PreferredHeight => Sprite?.Height ?? -1f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
            return;
        RectTransform.SetSizeWithCurrentAnchors(0, Sprite.Width);
        RectTransform.SetSizeWithCurrentAnchors(1, Sprite.Height);
    }

    /// <summary>Fills <paramref name="mesh"/> with this image's triangles in its local space, in <paramref name="color"/>.</summary>
    public void PopulateMesh(UIMesh mesh, Color color)
    {
        mesh.Clear();
        Rect rect = DrawRect();
        var fullUv = new Rect(0f, 0f, 1f, 1f);
        switch (Sprite is null && Type == ImageType.Sliced ? ImageType.Simple : Type)
        {
            case ImageType.Simple:
                mesh.AddRect(rect, fullUv, color);
                break;
            case ImageType.Sliced:
                AddSliced(mesh, rect, color);
                break;
            case ImageType.Filled:
                AddFilled(mesh, rect, color);
                break;
        }
    }

    /// <summary>The rectangle the picture covers: the whole rectangle, or the part that keeps its aspect.</summary>
    public Rect DrawRect()
    {
        Rect rect = RectTransform.Rect;
        if (!PreserveAspect || Sprite is not { Width: > 0, Height: > 0 } sprite || Type == ImageType.Sliced || rect.Width <= 0f || rect.Height <= 0f)
            return rect;
        float spriteAspect = (float)sprite.Width / sprite.Height;
        float rectAspect = rect.Width / rect.Height;
        Vector2 pivot = RectTransform.Pivot;
        if (rectAspect > spriteAspect)
        {
            float width = rect.Height * spriteAspect;
            return new Rect(rect.X + (rect.Width - width) * pivot.X, rect.Y, width, rect.Height);
        }
        float height = rect.Width / spriteAspect;
        return new Rect(rect.X, rect.Y + (rect.Height - height) * pivot.Y, rect.Width, height);
    }

    private void AddSliced(UIMesh mesh, Rect rect, Color color)
    {
        ISpriteSource sprite = Sprite!;
        Vector4 border = sprite.Border;
        float left = border.X, bottom = border.Y, right = border.Z, top = border.W;
        // A rectangle smaller than its borders shrinks them in proportion rather than folding over.
        float fitX = left + right > rect.Width && left + right > 0f ? rect.Width / (left + right) : 1f;
        float fitY = bottom + top > rect.Height && bottom + top > 0f ? rect.Height / (bottom + top) : 1f;
        Span<float> xs = [rect.X, rect.X + left * fitX, rect.XMax - right * fitX, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bottom * fitY, rect.YMax - top * fitY, rect.YMax];
        float w = Math.Max(1, sprite.Width), h = Math.Max(1, sprite.Height);
        Span<float> us = [0f, left / w, 1f - right / w, 1f];
        Span<float> vs = [0f, bottom / h, 1f - top / h, 1f];
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !FillCenter)
                    continue;
                mesh.AddRect(new Rect(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]),
                    new Rect(us[column], vs[row], us[column + 1] - us[column], vs[row + 1] - vs[row]), color);
            }
        }
    }

    private void AddFilled(UIMesh mesh, Rect rect, Color color)
    {
        float fill = _fillAmount;
        if (fill <= 0f)
            return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float width = rect.Width * fill;
                float x = FillOrigin == FillOrigin.Right ? rect.XMax - width : rect.X;
                float u = FillOrigin == FillOrigin.Right ? 1f - fill : 0f;
                mesh.AddRect(new Rect(x, rect.Y, width, rect.Height), new Rect(u, 0f, fill, 1f), color);
                break;
            }
            case FillMethod.Vertical:
            {
                float height = rect.Height * fill;
                float y = FillOrigin == FillOrigin.Top ? rect.YMax - height : rect.Y;
                float v = FillOrigin == FillOrigin.Top ? 1f - fill : 0f;
                mesh.AddRect(new Rect(rect.X, y, rect.Width, height), new Rect(0f, v, 1f, fill), color);
                break;
            }
            default:
                AddRadial(mesh, rect, color, fill);
                break;
        }
    }

    // A fan from the centre to the rectangle's edge: the start, each corner the sweep passes, and the end. Between
    // two of those points the edge is straight, so the fan covers exactly the swept part of the rectangle.
    private void AddRadial(UIMesh mesh, Rect rect, Color color, float fill)
    {
        if (fill >= 1f)
        {
            mesh.AddRect(rect, new Rect(0f, 0f, 1f, 1f), color);
            return;
        }
        Vector2 center = rect.Center;
        Vector2 half = rect.Size * 0.5f;
        if (half.X <= 0f || half.Y <= 0f)
            return;
        float start = FillOrigin switch
        {
            FillOrigin.Bottom => -MathF.PI / 2f,
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2f,
            _ => MathF.PI,
        };
        float direction = FillClockwise ? -1f : 1f;
        float sweep = fill * MathF.PI * 2f;

        Span<float> cornerDistances = stackalloc float[4];
        int corners = 0;
        Span<Vector2> cornerSigns = [new(1f, 1f), new(-1f, 1f), new(-1f, -1f), new(1f, -1f)];
        foreach (Vector2 sign in cornerSigns)
        {
            float angle = MathF.Atan2(half.Y * sign.Y, half.X * sign.X);
            float distance = Wrap((angle - start) * direction);
            if (distance > 0f && distance < sweep)
                cornerDistances[corners++] = distance;
        }
        cornerDistances[..corners].Sort();

        Vector2 previous = EdgePoint(center, half, start);
        for (int i = 0; i <= corners; i++)
        {
            float distance = i < corners ? cornerDistances[i] : sweep;
            Vector2 next = EdgePoint(center, half, start + direction * distance);
            mesh.AddTriangle(Vertex(center, rect, color), Vertex(previous, rect, color), Vertex(next, rect, color));
            previous = next;
        }
    }

    private static float Wrap(float angle)
    {
        float full = MathF.PI * 2f;
        angle %= full;
        return angle < 0f ? angle + full : angle;
    }

    private static Vector2 EdgePoint(Vector2 center, Vector2 half, float angle)
    {
        Vector2 dir = new(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return center + dir * MathF.Min(tx, ty);
    }

    private static UIVertex Vertex(Vector2 point, Rect rect, Color color) =>
        new(point, new Vector2((point.X - rect.X) / rect.Width, (point.Y - rect.Y) / rect.Height), color);
}
