using System.Numerics;
using Ondravel.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Texture = Ondravel.Engine.Rendering.Texture;

namespace Ondravel.Engine.Desktop;

/// <summary>Where a recording finds the textures its pictures are drawn from.</summary>
internal interface IPictureSource
{
    /// <summary>As <see cref="TextureCache.GetPacked(Texture, out bool, out Vector2, out SpriteRect)"/> (on the main thread: it may load or pack).</summary>
    Texture2D GetPacked(Texture texture, out bool flippedRows, out Vector2 offset, out SpriteRect visible);

    /// <summary>The same for a picture already on the GPU, only reading, from any thread; false where that would load or pack.</summary>
    bool TryGetPackedReady(Texture texture, out Texture2D drawn, out Vector2 offset, out SpriteRect visible);
}

/// <summary>What a recorded layer is drawn on (<see cref="RaylibSpriteCanvas"/>; a recorder in the tests).</summary>
internal interface IRecordedLayerTarget
{
    void BeginLayer();

    void EndLayer();

    /// <summary>Quads already worked out, four vertices each, all on <paramref name="texture"/>.</summary>
    void Quads(Texture2D texture, ReadOnlySpan<SpriteVertex> vertices);

    void Rectangle(Rectangle dest, Vector2 origin, RlColor color);

    void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<RlColor> colors);
}

/// <summary>
/// A camera's layer drawn ahead into memory: every quad's corners worked out and kept as the vertices the layer's
/// buffer draws, in order, with the untextured rectangles and triangles between them. The window records a
/// camera's layer while the driver still fills the frame before, and <see cref="Replay"/> later hands the same
/// primitives, in the same order, to the real canvas, so the drawing itself is little more than the driver's calls.
/// </summary>
internal sealed class LayerRecording : ISpriteCanvas
{
    private readonly IPictureSource _pictures;
    private SpriteVertex[] _vertices = new SpriteVertex[1024];
    private int _vertexCount;
    private Step[] _steps = new Step[64];
    private int _stepCount;
    private Vector2[] _trianglePoints = new Vector2[96];
    private RlColor[] _triangleColors = new RlColor[96];
    private int _triangleCount;

    public LayerRecording(IPictureSource pictures) => _pictures = pictures;

    /// <summary>Quads recorded since the layer began.</summary>
    public int Quads => _vertexCount / 4;

    /// <summary>
    /// Set for a recording made off the main thread: pictures are only looked up, never loaded or packed, and a
    /// picture that would need it marks the recording <see cref="Missed"/> (to be made again on the main thread).
    /// </summary>
    public bool ReadyPicturesOnly { get; set; }

    /// <summary>A picture was not ready (see <see cref="ReadyPicturesOnly"/>): the recording is not the layer's.</summary>
    public bool Missed { get; private set; }

    public Texture2D Packed(Texture texture, out bool flippedRows, out Vector2 atlasOffset, out SpriteRect visible)
    {
        if (!ReadyPicturesOnly)
            return _pictures.GetPacked(texture, out flippedRows, out atlasOffset, out visible);
        flippedRows = false;
        if (_pictures.TryGetPackedReady(texture, out Texture2D drawn, out atlasOffset, out visible))
            return drawn;
        Missed = true;
        return default;
    }

    /// <summary>Room for <paramref name="quads"/> quads, so a crowd's first frames do not grow the store a few at a time.</summary>
    public void Reserve(int quads)
    {
        if (_vertices.Length < quads * 4)
            Array.Resize(ref _vertices, quads * 4);
    }

    public void BeginLayer()
    {
        _vertexCount = 0;
        _stepCount = 0;
        _triangleCount = 0;
        Missed = false;
    }

    /// <summary>
    /// Adds what <paramref name="other"/> recorded after what this one holds, as if drawn here: a run of quads on
    /// the texture this one's last run is on continues it.
    /// </summary>
    public void Append(LayerRecording other)
    {
        if (_vertices.Length < _vertexCount + other._vertexCount)
            Array.Resize(ref _vertices, Math.Max(_vertexCount + other._vertexCount, _vertices.Length * 2));
        if (_trianglePoints.Length < _triangleCount + other._triangleCount)
        {
            Array.Resize(ref _trianglePoints, Math.Max(_triangleCount + other._triangleCount, _trianglePoints.Length * 2));
            Array.Resize(ref _triangleColors, _trianglePoints.Length);
        }
        for (int i = 0; i < other._stepCount; i++)
        {
            Step step = other._steps[i];
            if (step.Kind == StepKind.Quads)
            {
                other._vertices.AsSpan(step.Start, step.Count).CopyTo(_vertices.AsSpan(_vertexCount));
                step.Start = _vertexCount;
                _vertexCount += step.Count;
                if (_stepCount > 0 && _steps[_stepCount - 1].Kind == StepKind.Quads && _steps[_stepCount - 1].Texture.Id == step.Texture.Id)
                {
                    _steps[_stepCount - 1].Count += step.Count;
                    continue;
                }
            }
            else if (step.Kind == StepKind.Triangles)
            {
                other._trianglePoints.AsSpan(step.Start, step.Count).CopyTo(_trianglePoints.AsSpan(_triangleCount));
                other._triangleColors.AsSpan(step.Start, step.Count).CopyTo(_triangleColors.AsSpan(_triangleCount));
                step.Start = _triangleCount;
                _triangleCount += step.Count;
            }
            AddStep(step);
        }
    }

    public void EndLayer()
    {
    }

    public void Quad(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RlColor tint, Vector3 effect)
    {
        if (texture.Id == 0)
            return;
        if (_stepCount == 0 || _steps[_stepCount - 1].Kind != StepKind.Quads || _steps[_stepCount - 1].Texture.Id != texture.Id)
            AddStep(new Step { Kind = StepKind.Quads, Texture = texture, Start = _vertexCount });
        if (_vertexCount + 4 > _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        QuadCorners corners = QuadCorners.Of(texture.Width, texture.Height, source, dest, origin, rotation);
        Span<SpriteVertex> v = _vertices.AsSpan(_vertexCount, 4);
        v[0] = new SpriteVertex(corners.Position(0), corners.TexCoord(0), effect, tint);
        v[1] = new SpriteVertex(corners.Position(1), corners.TexCoord(1), effect, tint);
        v[2] = new SpriteVertex(corners.Position(2), corners.TexCoord(2), effect, tint);
        v[3] = new SpriteVertex(corners.Position(3), corners.TexCoord(3), effect, tint);
        _vertexCount += 4;
        _steps[_stepCount - 1].Count += 4;
    }

    public void Rectangle(Rectangle dest, Vector2 origin, RlColor color) =>
        AddStep(new Step { Kind = StepKind.Rectangle, Dest = dest, Origin = origin, Color = color });

    public void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<RlColor> colors)
    {
        if (vertices.Length < 3)
            return;
        int needed = _triangleCount + vertices.Length;
        if (_trianglePoints.Length < needed)
        {
            Array.Resize(ref _trianglePoints, Math.Max(needed, _trianglePoints.Length * 2));
            Array.Resize(ref _triangleColors, _trianglePoints.Length);
        }
        vertices.CopyTo(_trianglePoints.AsSpan(_triangleCount));
        colors[..vertices.Length].CopyTo(_triangleColors.AsSpan(_triangleCount));
        AddStep(new Step { Kind = StepKind.Triangles, Start = _triangleCount, Count = vertices.Length });
        _triangleCount = needed;
    }

    /// <summary>Draws what was recorded on <paramref name="canvas"/>, as a layer of its own.</summary>
    public void Replay(IRecordedLayerTarget canvas)
    {
        canvas.BeginLayer();
        for (int i = 0; i < _stepCount; i++)
        {
            ref readonly Step step = ref _steps[i];
            switch (step.Kind)
            {
                case StepKind.Quads:
                    canvas.Quads(step.Texture, _vertices.AsSpan(step.Start, step.Count));
                    break;
                case StepKind.Rectangle:
                    canvas.Rectangle(step.Dest, step.Origin, step.Color);
                    break;
                case StepKind.Triangles:
                    canvas.Triangles(_trianglePoints.AsSpan(step.Start, step.Count), _triangleColors.AsSpan(step.Start, step.Count));
                    break;
            }
        }
        canvas.EndLayer();
    }

    private void AddStep(in Step step)
    {
        if (_stepCount == _steps.Length)
            Array.Resize(ref _steps, _steps.Length * 2);
        _steps[_stepCount++] = step;
    }

    private enum StepKind : byte
    {
        Quads,
        Rectangle,
        Triangles,
    }

    /// <summary>A run of quads on one texture (vertices from Start, Count of them), a rectangle, or triangles (points from Start).</summary>
    private struct Step
    {
        public StepKind Kind;
        public Texture2D Texture;
        public int Start;
        public int Count;
        public Rectangle Dest;
        public Vector2 Origin;
        public RlColor Color;
    }
}
