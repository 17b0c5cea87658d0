using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;

namespace Ondravel.Game.Core.Foundation.GameSprites;

/// <summary>
/// Tells a sprite's material where the sprite lies in its texture atlas, through the renderer's property block so
/// renderers keep sharing one material: "_uvRect" (min u, min v, max u, max v), "_isAtlasUV" 1,
/// "_SpriteScaleInAtlas" (w, h, 1/w, 1/h) and "_SpritePivotHeight", the pivot's height above the sprite's bottom
/// edge as a share of its height. Written every frame after the updates.
/// </summary>
public sealed class SetSpriteUVs : Component
{
    public static readonly int UvRectId = Shader.PropertyToId("_uvRect");
    public static readonly int IsAtlasUvId = Shader.PropertyToId("_isAtlasUV");
    public static readonly int SpriteScaleInAtlasId = Shader.PropertyToId("_SpriteScaleInAtlas");
    public static readonly int SpritePivotHeightId = Shader.PropertyToId("_SpritePivotHeight");

    private readonly Vector2[] _corners = new Vector2[4];
    private MaterialPropertyBlock? _propertyBlock;

    /// <summary>The entity's own sprite renderer, taken when the component is made.</summary>
    public SpriteRenderer? spriteRenderer { get; private set; }

    /// <summary>The sprite last handled.</summary>
    public Sprite? sprite { get; private set; }

    /// <summary>The smallest rectangle around the texture coordinates: (min u, min v, max u, max v).</summary>
    public static Vector4 FindRect(ReadOnlySpan<Vector2> coords)
    {
        Vector2 min = Vector2.One;
        Vector2 max = Vector2.Zero;
        foreach (Vector2 uv in coords)
        {
            min = Vector2.Min(min, uv);
            max = Vector2.Max(max, uv);
        }
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The pivot's height above the bottom edge as a share of the height: 0 at the bottom, 1 at the top.</summary>
    public static float PivotHeight(Bounds localBounds) =>
        localBounds.Extents.Y > 0f ? 0.5f - 0.5f * (localBounds.Center.Y / localBounds.Extents.Y) : 0.5f;

    protected override void Awake() => spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (!spriteRenderer.IsAlive() || spriteRenderer.Sprite is not { } current)
            return;
        sprite = current;
        _propertyBlock ??= new MaterialPropertyBlock();
        // Read first, so values other components put in the block survive.
        spriteRenderer.GetPropertyBlock(_propertyBlock);
        Write(_propertyBlock, current);
        spriteRenderer.SetPropertyBlock(_propertyBlock);
    }

    private void Write(ShaderProperties target, Sprite atlasSprite)
    {
        Vector4 uv = atlasSprite.UV;
        _corners[0] = new Vector2(uv.X, uv.Y);
        _corners[1] = new Vector2(uv.Z, uv.Y);
        _corners[2] = new Vector2(uv.X, uv.W);
        _corners[3] = new Vector2(uv.Z, uv.W);
        Vector4 rect = FindRect(_corners);
        float w = rect.Z - rect.X;
        float h = rect.W - rect.Y;
        target.SetVector(UvRectId, rect);
        target.SetFloat(IsAtlasUvId, 1f);
        target.SetVector(SpriteScaleInAtlasId, new Vector4(w, h, 1f / w, 1f / h));
        target.SetFloat(SpritePivotHeightId, PivotHeight(atlasSprite.Bounds));
    }
}
