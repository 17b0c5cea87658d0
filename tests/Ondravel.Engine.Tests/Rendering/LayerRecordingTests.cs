/*
 * Compares two routes from a layer of renderers to a canvas: SpriteLayer drawing straight onto a
 * PrimitiveLog, and LayerRecorders or a SpriteLayer filling a LayerRecording that is replayed onto
 * another PrimitiveLog. MakeScene builds a fixed mix of renderers from their index alone, so a
 * count gives the same scene on every run. Pictures stands between both routes and the textures,
 * and notes which pages were asked for and from which thread. The log turns each primitive into
 * text holding exact float bits, so comparing two lists compares content and order together.
 */
using System.Numerics;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Desktop;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Tests.Support;
using Raylib_cs;
using Color = Ondravel.Engine.Color;
using Mesh = Ondravel.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using Shader = Ondravel.Engine.Rendering.Shader;
using Texture = Ondravel.Engine.Rendering.Texture;

namespace Ondravel.Engine.Tests.Rendering;

/// <summary>
/// A camera's layer recorded ahead (in one go, or in chunks on the recorders' threads) and replayed later gives the
/// canvas exactly what drawing the layer straight onto it gives: the same primitives with the same vertices, in the
/// same order, in the same draw calls.
/// </summary>
public sealed class LayerRecordingTests : EngineTest
{
    /// <summary>Renderers, recorder threads, and whether one page is first seen deep in the layer (not yet on the GPU).</summary>
    [Theory]
    [InlineData(45, 0, false)]
    [InlineData(LayerRecorders.ChunkSize * 2, 3, false)]
    [InlineData(LayerRecorders.ChunkSize * 3 + 17, 2, false)]
    [InlineData(LayerRecorders.ChunkSize * 4 + 1, 3, true)]
    [InlineData(LayerRecorders.ChunkSize * 2 + 5, 1, true)]
    public void ARecordedLayerReplaysAsTheLayerDrawnStraight(int count, int threads, bool latePage)
    {
        // The late page goes to index count - 3. With two chunks and 5 renderers that is two
        // chunks plus 2, the third item of the third chunk. That index must not be 13, 27 or 35
        // modulo 41, where MakeScene puts other kinds of renderer, or the late page is never shown
        // and the last assertion fails.
        Renderer[] scene = MakeScene(count, latePage);

        var straight = new PrimitiveLog();
        var straightPictures = new Pictures();
        straight.Pictures = straightPictures;
        // Each route gets its own clone of the array, because recording leaves null entries in the
        // one it is given, as asserted below. The renderers themselves are shared by both routes.
        new SpriteLayer(straight).Draw((Renderer[])scene.Clone(), count);

        var pictures = new Pictures();
        var recording = new LayerRecording(pictures);
        var items = (Renderer[])scene.Clone();
        // The recorders are disposed before the replay, so the recording has to stand on its own
        // without their threads.
        using (var recorders = new LayerRecorders(pictures, threads))
        {
            recorders.Reserve(count);
            recorders.Record(items, count, recording);
        }
        // The replay uses the same Pictures as the recording, so a page asked for in either phase
        // ends up in the same lists.
        var replayed = new PrimitiveLog { Pictures = pictures };
        recording.Replay(replayed);

        // Guards the comparison itself: two lists that lack the renderers giving several
        // primitives would also be equal.
        Assert.True(straight.Primitives.Count > count, "the scene should hold sliced sprites and particles");
        Assert.Equal(straight.Primitives, replayed.Primitives);
        Assert.Equal(straight.DrawCalls, replayed.DrawCalls);
        Assert.All(items, static r => Assert.Null(r));
        Assert.Empty(pictures.LoadedOffTheMainThread);
        if (latePage)
            Assert.Contains("late", pictures.Loaded);
    }

    [Fact]
    public void ARendererThatCannotBeDrawnFailsTheRecordingAndTheRecordersGoOn()
    {
        // Three chunks for two threads, with the broken renderer in the middle one, so good chunks
        // lie on both sides of the failure.
        const int Count = LayerRecorders.ChunkSize * 3;
        var pictures = new Pictures();
        var recording = new LayerRecording(pictures);
        using var recorders = new LayerRecorders(pictures, threads: 2);
        Renderer[] scene = MakeScene(Count, latePage: false);
        Renderer[] broken = (Renderer[])scene.Clone();
        // A sized sprite renderer without a picture is never collected; given anyway, it cannot be drawn.
        var empty = new Entity("Empty").AddComponent<SpriteRenderer>();
        empty.Size = new Vector2(2f, 1f);
        broken[LayerRecorders.ChunkSize + 5] = empty;

        // Assert.Throws wants this exact type, so the failure has to reach the caller of Record
        // unwrapped, even when a recorder thread met it.
        Assert.Throws<NullReferenceException>(() => recorders.Record(broken, Count, recording));

        // The next frame records in full, on the same threads, and as drawn straight.
        var items = (Renderer[])scene.Clone();
        // The recording that just failed is used again, so anything it kept from the broken frame
        // would show up as a difference below.
        recorders.Record(items, Count, recording);
        var replayed = new PrimitiveLog { Pictures = pictures };
        recording.Replay(replayed);
        var straight = new PrimitiveLog { Pictures = new Pictures() };
        new SpriteLayer(straight).Draw((Renderer[])scene.Clone(), Count);
        Assert.Equal(straight.Primitives, replayed.Primitives);
        Assert.All(items, static r => Assert.Null(r));
        Assert.Empty(pictures.LoadedOffTheMainThread);
    }

    [Fact]
    public void ALayerRecordedTwiceHoldsOnlyTheLastFrame()
    {
        Renderer[] scene = MakeScene(40, latePage: false);
        var pictures = new Pictures();
        var recording = new LayerRecording(pictures);
        var layer = new SpriteLayer(recording);
        layer.Draw((Renderer[])scene.Clone(), 40);
        // The second layer is shorter than the first, 10 items after 40, so leftovers of the first
        // would show as extra primitives at the end.
        layer.Draw((Renderer[])scene.Clone(), 10);

        var replayed = new PrimitiveLog { Pictures = pictures };
        recording.Replay(replayed);
        var straight = new PrimitiveLog { Pictures = new Pictures() };
        new SpriteLayer(straight).Draw((Renderer[])scene.Clone(), 10);
        Assert.Equal(straight.Primitives, replayed.Primitives);
    }

    /// <summary>
    /// Sprites on two pages (a run of one, then the other, then back), a sliced panel, textured and plain particle
    /// emitters and a mesh, every look of colour and mirror between them; with <paramref name="latePage"/> a page
    /// first shown past the first chunks.
    /// </summary>
    private static Renderer[] MakeScene(int count, bool latePage)
    {
        // The names are the keys Pictures looks up: a page needs an entry in s_ids, or the lookup
        // throws.
        var pageA = new Texture("a", 256, 256, "a.png");
        var pageB = new Texture("b", 128, 128, "b.png");
        var late = new Texture("late", 64, 64, "late.png");
        // At 16 pixels a unit, the 8 pixel border is half a unit wide and the whole panel 3 by 3
        // units. The sizes given below differ from that, so the slices have to stretch.
        var panel = new Sprite(pageB, new SpriteRect(0f, 0f, 48f, 48f), pixelsPerUnit: 16f) { Border = new Vector4(8f, 8f, 8f, 8f) };
        var mesh = new Mesh("fan");
        mesh.SetVertices([new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(-1f, -1f, 0f)]);
        mesh.SetColors([Color.White, new Color(1f, 0f, 0f, 1f), new Color(0f, 1f, 0f, 0.5f), new Color(0f, 0f, 1f, 1f)]);
        // Two triangles sharing the edge between vertices 0 and 1, so shared vertices with
        // differing colours are covered.
        mesh.SetTriangles([0, 1, 2, 0, 3, 1]);
        var scene = new Renderer[count];
        for (int i = 0; i < count; i++)
        {
            var entity = new Entity("Item " + i);
            // Rows of 23 items, half a unit apart. Item 24 is in column 1 of row 1, at (-10,
            // -4.5); the division i / 23 is an integer one, which keeps a row level.
            entity.Transform.Position = new Vector3(i % 23 - 11f, i / 23 * 0.5f - 5f, 0f);
            entity.Transform.Rotation = i % 5 == 0 ? 30f * (i % 7) : 0f;
            // One round of 41 items holds a sliced sprite, an emitter, a mesh and 38 plain
            // sprites, so a scene needs at least 36 items to show each kind.
            switch (i % 41)
            {
                case 13:
                    var sliced = entity.AddComponent<SpriteRenderer>();
                    sliced.Sprite = panel;
                    sliced.Size = new Vector2(3f + i % 3, 2f);
                    scene[i] = sliced;
                    continue;
                case 27:
                    var sparks = entity.AddComponent<ParticleEmitter>();
                    // 41 is odd, so the parity changes from round to round: item 27 gets no sprite
                    // and item 68 gets one. A scene of 45 therefore has just the plain emitter.
                    sparks.Sprite = i % 2 == 0 ? new Sprite(pageA, new SpriteRect(0f, 0f, 8f, 8f)) : null;
                    // These tests step no frame, so the particles have to be emitted by hand.
                    sparks.Emit(6);
                    scene[i] = sparks;
                    continue;
                case 35:
                    entity.AddComponent<MeshFilter>().Mesh = mesh;
                    scene[i] = entity.AddComponent<MeshRenderer>();
                    continue;
            }
            var sprite = entity.AddComponent<SpriteRenderer>();
            // Runs of 60 items by index: 0 to 59 on page a, 60 to 119 on page b, 120 to 239 on
            // page a again.
            Texture page = latePage && i == count - 3 ? late : (i / 60) % 3 == 1 ? pageB : pageA;
            // The cells reach at most 64 by 48 pixels, so they fit the smallest page too.
            sprite.Sprite = new Sprite(page, new SpriteRect(16f * (i % 4), 16f * (i % 3), 16f, 16f));
            sprite.Color = new Color(1f, 1f - i % 4 * 0.2f, 1f, i % 9 == 0 ? 0.5f : 1f);
            sprite.FlipX = i % 3 == 0;
            sprite.FlipY = i % 11 == 0;
            // Material gives this renderer its own copy, so the overlay colour does not spread to
            // the others.
            if (i % 7 == 0)
                sprite.Material.SetColor(Shader.OverlayColorProperty, new Color(0.25f, 0.25f, 1f, 0.6f));
            scene[i] = sprite;
        }
        return scene;
    }

    /// <summary>
    /// Pages by name; a page is on the GPU once the main thread has asked for it (the test's), and nothing may load
    /// one from another thread.
    /// </summary>
    private sealed class Pictures : IPictureSource
    {
        private static readonly Dictionary<string, uint> s_ids = new() { ["a"] = 1, ["b"] = 2, ["late"] = 3 };
        /// <summary>
        /// Taken when the object is made, so a Pictures has to be constructed on the test's own
        /// thread.
        /// </summary>
        private readonly int _mainThread = Environment.CurrentManagedThreadId;
        private readonly HashSet<string> _onTheGpu = ["a", "b"];

        public List<string> Loaded { get; } = new();

        public List<string> LoadedOffTheMainThread { get; } = new();

        /// <summary>
        /// A call from another thread is written down rather than thrown, so the test can name the
        /// page at the end. Add returns true just the first time a name is seen, so pages a and b
        /// never enter Loaded and a late page enters it once.
        /// </summary>
        public Texture2D GetPacked(Texture texture, out bool flippedRows, out Vector2 offset, out SpriteRect visible)
        {
            if (Environment.CurrentManagedThreadId != _mainThread)
            {
                lock (LoadedOffTheMainThread)
                    LoadedOffTheMainThread.Add(texture.Name);
            }
            lock (_onTheGpu)
            {
                if (_onTheGpu.Add(texture.Name))
                    Loaded.Add(texture.Name);
            }
            // Has to come after the Add above, or a page asked for the first time would come back
            // as not ready.
            TryGetPackedReady(texture, out Texture2D drawn, out offset, out visible);
            flippedRows = false;
            return drawn;
        }

        /// <summary>
        /// Answers without loading anything. For a page nobody has asked for yet it returns false
        /// and a default texture with id 0, while offset and visible are set in both cases.
        /// </summary>
        public bool TryGetPackedReady(Texture texture, out Texture2D drawn, out Vector2 offset, out SpriteRect visible)
        {
            // A page on an atlas at an offset, its picture's visible part smaller than the picture.
            offset = new Vector2(4f, 2f);
            visible = new SpriteRect(1f, 1f, texture.Width - 2f, texture.Height - 2f);
            drawn = default;
            // Recorder threads may look here while the main thread adds a page, and a HashSet does
            // not allow that without a lock.
            lock (_onTheGpu)
            {
                if (!_onTheGpu.Contains(texture.Name))
                    return false;
            }
            drawn = new Texture2D { Id = s_ids[texture.Name], Width = 512, Height = 512 };
            return true;
        }
    }

    /// <summary>
    /// A record compares by value, which is what lets Assert.Equal match two lists made by
    /// different logs.
    /// </summary>
    private sealed record Primitive(string Kind, uint Texture, string Data);

    /// <summary>Writes down every primitive it is given, quads as the vertices the layer's buffer would hold.</summary>
    private sealed class PrimitiveLog : ISpriteCanvas, IRecordedLayerTarget
    {
        private DrawCallCount _calls;

        /// <summary>
        /// Has to be set before a layer is drawn or replayed here, since Packed uses it without a
        /// null check.
        /// </summary>
        public Pictures? Pictures { get; set; }

        public List<Primitive> Primitives { get; } = new();

        public int DrawCalls => _calls.Calls;

        public Texture2D Packed(Texture texture, out bool flippedRows, out Vector2 atlasOffset, out SpriteRect visible) =>
            Pictures!.GetPacked(texture, out flippedRows, out atlasOffset, out visible);

        public void BeginLayer() => _calls.Flush();

        public void EndLayer() => _calls.Flush();

        /// <summary>
        /// Works out the four corners and hands them to Quads, so a quad given by its rectangles
        /// and one given as finished vertices are written down in the same form.
        /// </summary>
        public void Quad(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RlColor tint, Vector3 effect)
        {
            // Id 0 is what a page that is not ready carries; such a quad is neither logged nor
            // counted.
            if (texture.Id == 0)
                return;
            QuadCorners c = QuadCorners.Of(texture.Width, texture.Height, source, dest, origin, rotation);
            Span<SpriteVertex> v = stackalloc SpriteVertex[4];
            for (int i = 0; i < 4; i++)
                v[i] = new SpriteVertex(c.Position(i), c.TexCoord(i), effect, tint);
            Quads(texture, v);
        }

        public void Quads(Texture2D texture, ReadOnlySpan<SpriteVertex> vertices)
        {
            // Takes whole groups of four: 8 vertices give two quads, and 6 would give one with the
            // last two left out.
            for (int q = 0; q + 3 < vertices.Length; q += 4)
            {
                _calls.Primitive(texture.Id, (int)DrawMode.Quads, 4);
                var data = new System.Text.StringBuilder();
                for (int i = q; i < q + 4; i++)
                {
                    SpriteVertex v = vertices[i];
                    data.Append($"{Bits(v.Position)} {Bits(v.TexCoord)} {Bits(v.Normal)} {v.Color.R},{v.Color.G},{v.Color.B},{v.Color.A}; ");
                }
                Primitives.Add(new Primitive("quad", texture.Id, data.ToString()));
            }
        }

        public void Rectangle(Rectangle dest, Vector2 origin, RlColor color)
        {
            _calls.Primitive(0, (int)DrawMode.Quads, 4);
            Primitives.Add(new Primitive("rectangle", 0, $"{Bits(new Vector2(dest.X, dest.Y))} {Bits(new Vector2(dest.Width, dest.Height))} {Bits(origin)} {color.R},{color.G},{color.B},{color.A}"));
        }

        /// <summary>
        /// The whole span is one primitive, so how the triangles are grouped matters to the
        /// comparison as well. There must be at least as many colours as vertices.
        /// </summary>
        public void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<RlColor> colors)
        {
            _calls.Primitive(0, (int)DrawMode.Triangles, vertices.Length);
            var data = new System.Text.StringBuilder();
            for (int i = 0; i < vertices.Length; i++)
                data.Append($"{Bits(vertices[i])} {colors[i].R},{colors[i].G},{colors[i].B},{colors[i].A}; ");
            Primitives.Add(new Primitive("triangles", 0, data.ToString()));
        }

        /// <summary>
        /// Writes the raw bits in hex, so 1 becomes 3f800000 and a difference in the last bit, or
        /// between 0 and -0, makes two primitives unequal.
        /// </summary>
        private static string Bits(Vector2 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8},{BitConverter.SingleToInt32Bits(v.Y):x8}";

        private static string Bits(Vector3 v) => $"{Bits(new Vector2(v.X, v.Y))},{BitConverter.SingleToInt32Bits(v.Z):x8}";
    }
}
