using System.Numerics;


namespace Ondravel.Engine.Desktop;

/// <summary>
/// A sprite's look beyond its tint, packed into the one vertex attribute raylib's batch carries beside position,
/// texture place and colour: its normal. The overlay colour and its strength ("_ScriptColor") become two whole
/// numbers of 16 bits (red + 256 x strength, green + 256 x blue, each in 1/255 steps) over the z, whose sign says
/// "flat colour". raylib may scale a normal to unit length on the way, which the division by |z| undoes, so the
/// sprite shader reads back the same numbers. (0, 0, 1), what raylib's own drawing sets, is the plain sprite.
/// <see cref="Apply"/> is the shader's sum on the processor, for checks without a window.
/// </summary>
internal static class SpriteEffectCode
{
    public static readonly Vector3 Plain = new(0f, 0f, 1f);

    public static Vector3 Encode(Color overlay, bool flat)
    {
        float a = Math.Clamp(overlay.A, 0f, 1f);
        if (a <= 0f)
            return flat ? -Plain : Plain;
        int r8 = Step(overlay.R), g8 = Step(overlay.G), b8 = Step(overlay.B), a8 = Step(a);
        return new Vector3(r8 + 256 * a8, g8 + 256 * b8, flat ? -1f : 1f);
    }

    /// <summary>The overlay colour (strength in alpha) and the flat flag a packed normal carries.</summary>
    public static (Vector4 Overlay, bool Flat) Decode(Vector3 normal)
    {
        if (normal.Z == 0f)
            return (Vector4.Zero, false);
        float x = MathF.Floor(normal.X / MathF.Abs(normal.Z) + 0.5f);
        float y = MathF.Floor(normal.Y / MathF.Abs(normal.Z) + 0.5f);
        float a = MathF.Floor(x / 256f), b = MathF.Floor(y / 256f);
        var overlay = new Vector4(x - 256f * a, y - 256f * b, b, a) / 255f;
        return (overlay, normal.Z < 0f);
    }

    /// <summary>
    /// What the sprite shader makes of a texel, the vertex colour (tint, 0 to 1) and the packed effect: the texel
    /// times the tint (or the tint in the texel's shape when flat), moved toward the overlay colour by its strength.
    /// </summary>
    public static Vector4 Apply(Vector4 texel, Vector4 tint, Vector3 normal)
    {
        (Vector4 overlay, bool flat) = Decode(normal);
        Vector4 c = flat ? new Vector4(tint.X, tint.Y, tint.Z, texel.W * tint.W) : texel * tint;
        var rgb = Vector3.Lerp(new Vector3(c.X, c.Y, c.Z), new Vector3(overlay.X, overlay.Y, overlay.Z), overlay.W);
        return new Vector4(rgb, c.W);
    }

    private static int Step(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
