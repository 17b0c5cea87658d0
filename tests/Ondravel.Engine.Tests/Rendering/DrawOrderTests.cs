using Ondravel.Engine.Desktop;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Rendering;

/// <summary>
/// The back-to-front sort that starts from last frame's order: whatever the keys' disorder, it must end in the
/// order a full sort gives, each renderer still beside its key.
/// </summary>
public sealed class DrawOrderTests : EngineTest
{
    public static TheoryData<string, int> Disorders => new()
    {
        { "in order", 300 },
        { "one moved to the front", 300 },
        { "neighbours swapped", 300 },
        { "reversed", 300 },
        { "shuffled", 300 },
        { "shuffled", 2 },
        { "in order", 0 },
    };

    [Theory]
    [MemberData(nameof(Disorders))]
    public void TheOrderIsAFullSortsWhateverTheStart(string disorder, int count)
    {
        var random = new Random(count + disorder.Length);
        var sorted = new List<(DrawKey Key, Renderer Item)>();
        for (int i = 0; i < count; i++)
        {
            // Few layers, orders and depths, so many keys tie up to their enabling order.
            var key = new DrawKey(random.Next(3), random.Next(-2, 3), random.Next(4) * 0.5f, 1000 + i);
            sorted.Add((key, new Entity("r" + i).AddComponent<SpriteRenderer>()));
        }
        sorted.Sort((a, b) => a.Key.CompareTo(b.Key));
        List<(DrawKey Key, Renderer Item)> start = disorder switch
        {
            "one moved to the front" => [sorted[^1], .. sorted.Take(count - 1)],
            "neighbours swapped" => sorted.Select((e, i) => sorted[i % 2 == 0 ? Math.Min(i + 1, count - 1) : i - 1]).ToList(),
            "reversed" => Enumerable.Reverse(sorted).ToList(),
            "shuffled" => sorted.OrderBy(_ => random.Next()).ToList(),
            _ => sorted.ToList(),
        };
        if (disorder == "neighbours swapped" && count % 2 == 1)
            start[^1] = sorted[^1];
        DrawKey[] keys = start.Select(e => e.Key).ToArray();
        Renderer[] items = start.Select(e => e.Item).ToArray();

        SceneRenderer.SortMostlyOrdered(keys, items, count);

        for (int i = 0; i < count; i++)
        {
            Assert.True(keys[i].Sequence == sorted[i].Key.Sequence, disorder + ": place " + i + " holds key " + keys[i].Sequence + ", a full sort puts " + sorted[i].Key.Sequence + " there");
            Assert.Same(sorted[i].Item, items[i]);
        }
    }
}

/// <summary>
/// The cameras skip renderers by a layer bit kept beside the registry's list: it must follow each renderer's
/// entity through enabling, removal from the middle of the list (the last one takes its place) and layer changes.
/// </summary>
public sealed class RenderLayerBitsTests : EngineTest
{
    [Fact]
    public void EachBitFollowsItsRenderersEntity()
    {
        var renderers = new List<SpriteRenderer>();
        for (int i = 0; i < 300; i++)
        {
            var entity = new Entity("r" + i) { Layer = i % 5 };
            renderers.Add(entity.AddComponent<SpriteRenderer>());
        }
        AssertBitsMatch();

        renderers[3].Enabled = false;
        renderers[0].Entity.SetActive(false);
        AssertBitsMatch();

        renderers[299].Entity.Layer = 7;
        renderers[10].Entity.Layer = 0;
        renderers[3].Entity.Layer = 6;
        AssertBitsMatch();

        renderers[3].Enabled = true;
        renderers[0].Entity.SetActive(true);
        AssertBitsMatch();
    }

    private static void AssertBitsMatch()
    {
        ReadOnlySpan<int> bits = RenderRegistry.LayerBits;
        Assert.True(bits.Length >= 298, "only " + bits.Length + " renderers registered");
        Assert.Equal(RenderRegistry.Renderers.Count, bits.Length);
        for (int i = 0; i < bits.Length; i++)
            Assert.Equal(1 << RenderRegistry.Renderers[i].Entity.Layer, bits[i]);
    }
}
