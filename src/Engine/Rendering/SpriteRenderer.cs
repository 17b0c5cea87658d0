using System.Numerics;

namespace Ondravel.Engine.Rendering;

/// <summary>
/// Draws a sprite at its entity's transform: tinted by <see cref="Color"/> (alpha fades it), mirrored by
/// <see cref="FlipX"/>/<see cref="FlipY"/>, at the sprite's own size or, in <see cref="SpriteDrawMode.Sliced"/>
/// mode, at <see cref="Size"/> with the sprite's nine-slice border kept at its size (see <see cref="SpriteSlices"/>;
/// a sprite without a border stretches). No sprite draws nothing.
/// </summary>
public sealed class SpriteRenderer : Renderer, ISpriteTarget
{
    private Vector2 _size = Vector2.One;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>The drawn size in world units before scaling: the sprite's size, or the one set in Sliced mode.</summary>
    public Vector2 Size
    {
        get => DrawMode == SpriteDrawMode.Simple ? Sprite?.Size ?? Vector2.Zero : _size;
        set
        {
            _size = new Vector2(MathF.Max(0f, value.X), MathF.Max(0f, value.Y));
            if (DrawMode == SpriteDrawMode.Simple)
                DrawMode = SpriteDrawMode.Sliced;
        }
    }

    /// <summary>The pivot for drawing: the sprite's, mirrored with the flips.</summary>
    internal Vector2 DrawPivot
    {
        get
        {
            Vector2 pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
            return new Vector2(FlipX ? 1f - pivot.X : pivot.X, FlipY ? 1f - pivot.Y : pivot.Y);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            Vector3 position = Transform.Position;
            if (Sprite is null)
                return new Bounds(position, Vector3.Zero);
            Vector2 size = Size;
            Vector2 pivot = DrawPivot;
            Matrix4x4 m = Transform.LocalToWorld;
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            for (int corner = 0; corner < 4; corner++)
            {
                var local = new Vector2(((corner & 1) - pivot.X) * size.X, ((corner >> 1) - pivot.Y) * size.Y);
                Vector3 world = Vector3.Transform(new Vector3(local, 0f), m);
                min = Vector2.Min(min, new Vector2(world.X, world.Y));
                max = Vector2.Max(max, new Vector2(world.X, world.Y));
            }
            return Bounds.FromMinMax(new Vector3(min, position.Z), new Vector3(max, position.Z));
        }
    }
}
