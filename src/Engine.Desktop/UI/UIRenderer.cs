using System.Numerics;
using Ondravel.Engine.UI;
using Raylib_cs;
using UIColor = Ondravel.Engine.Color;
using Image = Ondravel.Engine.UI.Image;

namespace Ondravel.Engine.Desktop.UI;

/// <summary>
/// Draws every canvas over the scene, in the order the interface gives (canvases by sort order, then hierarchy
/// order), with the canvas groups' fades and the masks' clipping. Images are drawn as the triangles their widgets
/// build; labels glyph by glyph at the places their layout measured, from atlases of the same font files, so what
/// is drawn matches what was laid out without a window. Register <see cref="Draw"/> with
/// <see cref="DesktopHost.AddOverlay"/>.
/// </summary>
public sealed class UIRenderer : IDisposable
{
    private readonly List<UIDrawItem> _items = new(256);
    private readonly UIMesh _mesh = new();
    private readonly TextureCache _textures = TextureCache.Acquire();
    private readonly FontAtlases _fonts = new();
    private Rect _scissor;
    private bool _scissorOn;

    public void Draw()
    {
        CanvasWalker.Collect(_items);
        // The interface's triangles come in either winding (y runs the other way on the canvas).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (UIDrawItem item in _items)
        {
            if (!item.Graphic.IsAlive())
                continue;
            SetClip(item);
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item.Alpha);
                    break;
                case Label label:
                    DrawLabel(label, item.Alpha);
                    break;
                case UIParticleEmitter particles:
                    DrawParticles(particles, item.Alpha);
                    break;
            }
        }
        if (_scissorOn)
        {
            Raylib.EndScissorMode();
            _scissorOn = false;
        }
        // Culling is read when the batch is drawn, so what was queued goes out while it is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        TextureCache.Release();
        _fonts.Dispose();
    }

    private void SetClip(UIDrawItem item)
    {
        if (!item.Clipped)
        {
            if (_scissorOn)
            {
                Raylib.EndScissorMode();
                _scissorOn = false;
            }
            return;
        }
        if (_scissorOn && item.Clip == _scissor)
            return;
        if (_scissorOn)
            Raylib.EndScissorMode();
        Vector2 topLeft = UIScreen.CanvasToWindow(new Vector2(item.Clip.X, item.Clip.YMax));
        Vector2 bottomRight = UIScreen.CanvasToWindow(new Vector2(item.Clip.XMax, item.Clip.Y));
        int x = (int)MathF.Floor(topLeft.X), y = (int)MathF.Floor(topLeft.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(bottomRight.X) - x), Math.Max(0, (int)MathF.Ceiling(bottomRight.Y) - y));
        _scissor = item.Clip;
        _scissorOn = true;
    }

    private void DrawImage(Image image, float alpha)
    {
        UIColor color = image.GetDrawColor(alpha);
        if (color.A <= 0f)
            return;
        image.PopulateMesh(_mesh, color);
        Texture2D texture = image.Sprite is null ? _textures.White : _textures.Get(image.Sprite);
        DrawMesh(_mesh, texture, image.Transform.LocalToWorld);
    }

    private void DrawParticles(UIParticleEmitter particles, float alpha)
    {
        if (particles.ParticleCount == 0)
            return;
        particles.PopulateMesh(_mesh, particles.GetDrawColor(alpha));
        DrawMesh(_mesh, _textures.White, particles.Transform.LocalToWorld);
    }

    // Drawn as quads (each triangle with its last corner twice), the primitive raylib's own drawing uses, so the
    // batch never switches primitive between an image and a glyph (a switch would drop the batch's texture).
    private void DrawMesh(UIMesh mesh, Texture2D texture, Matrix4x4 world)
    {
        List<UIVertex> vertices = mesh.Vertices;
        if (vertices.Count < 3)
            return;
        Rlgl.CheckRenderBatchLimit(vertices.Count / 3 * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 2 < vertices.Count; i += 3)
        {
            Vertex(vertices[i], world);
            Vertex(vertices[i + 1], world);
            Vertex(vertices[i + 2], world);
            Vertex(vertices[i + 2], world);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(UIVertex v, Matrix4x4 world)
    {
        Vector3 canvas = Vector3.Transform(new Vector3(v.Position, 0f), world);
        Vector2 window = UIScreen.CanvasToWindow(new Vector2(canvas.X, canvas.Y));
        Rlgl.Color4ub(UIColor.ToByte(v.Color.R), UIColor.ToByte(v.Color.G), UIColor.ToByte(v.Color.B), UIColor.ToByte(v.Color.A));
        // Texture rows run from the top; the interface's v runs from the bottom.
        Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
        Rlgl.Vertex2f(window.X, window.Y);
    }

    private unsafe void DrawLabel(Label label, float alpha)
    {
        UIColor modulation = label.GetModulation(alpha);
        if (modulation.A <= 0f)
            return;
        TextLayout layout = label.Layout;
        Matrix4x4 world = label.Transform.LocalToWorld;
        float scale = UIScreen.Scale * MathF.Abs(label.Transform.LossyScale.Y);
        IReadOnlyList<TextGlyph> glyphs = layout.Glyphs;

        // Ask for every character first, so an atlas that lacks some is made again once, not once per character.
        for (int i = 0; i < glyphs.Count; i++)
        {
            TextGlyph g = glyphs[i];
            _fonts.Request(g.Face, FontAtlases.PixelSize(g.Size * scale), g.Codepoint);
        }
        for (int i = 0; i < glyphs.Count; i++)
        {
            TextGlyph g = glyphs[i];
            if (g.Codepoint is ' ' or '\t' or 0x3000)
                continue;
            float pixelSize = g.Size * scale;
            int atlasSize = FontAtlases.PixelSize(pixelSize);
            FontAtlases.Atlas atlas = _fonts.Request(g.Face, atlasSize, g.Codepoint);
            Font font = _fonts.Ready(g.Face, atlasSize, atlas);
            Vector3 pen = Vector3.Transform(new Vector3(g.Pen, 0f), world);
            Vector2 at = UIScreen.CanvasToWindow(new Vector2(pen.X, pen.Y));
            UIColor c = g.Color * modulation;
            if (label.Gradient is { } gradient)
                c *= gradient.GlyphTint(label, i);
            var tint = new Raylib_cs.Color(UIColor.ToByte(c.R), UIColor.ToByte(c.G), UIColor.ToByte(c.B), UIColor.ToByte(c.A));
            // The atlas places glyphs from the top of the line, a face's ascent above the baseline.
            var topLeft = new Vector2(at.X, at.Y - g.Face.Ascent * pixelSize);
            if (atlas.BuiltIn)
                topLeft = new Vector2(at.X, at.Y - 0.8f * pixelSize);
            DrawGlyph(font, g.Codepoint, topLeft, pixelSize, tint);
            if (g.FakeBold)
                DrawGlyph(font, g.Codepoint, topLeft + new Vector2(MathF.Max(1f, pixelSize * 0.04f), 0f), pixelSize, tint);
        }
        if (label.CaretIndex >= 0)
            DrawCaret(label, layout, modulation, world);
    }

    private static unsafe void DrawGlyph(Font font, int codepoint, Vector2 topLeft, float pixelSize, Raylib_cs.Color tint)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        if (index < 0 || index >= font.GlyphCount)
            return;
        Rectangle rec = font.Recs[index];
        GlyphInfo info = font.Glyphs[index];
        float k = pixelSize / font.BaseSize;
        float pad = font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        var target = new Rectangle(topLeft.X + (info.OffsetX - pad) * k, topLeft.Y + (info.OffsetY - pad) * k,
            (rec.Width + 2f * pad) * k, (rec.Height + 2f * pad) * k);
        Raylib.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0f, tint);
    }

    private void DrawCaret(Label label, TextLayout layout, UIColor modulation, Matrix4x4 world)
    {
        TextSettings settings = label.Settings;
        Vector3 caret = layout.CaretPosition(label.CaretIndex, settings);
        FontFace face = settings.Font.Primary;
        float size = settings.Size * layout.Scale;
        var rect = new Rect(caret.X, caret.Y + face.Descent * size, MathF.Max(2f, size * 0.08f), (face.Ascent - face.Descent) * size);
        _mesh.Clear();
        _mesh.AddRect(rect, new Rect(0f, 0f, 1f, 1f), label.Color * modulation);
        DrawMesh(_mesh, _textures.White, world);
    }
}
