/*
 * Checks how the pickup pool hands out, takes back and refuses pickups. NewPool registers two
 * templates and fills a pool's Data in code; the tests then call the pool directly, with no frames
 * stepped. Pickups are kept apart by item id, and one that comes back is reused before a new one
 * is made.
 */
using Ondravel.Engine;
using Ondravel.Game.Battle.Pickups;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Battle.Tests.UI;

/// <summary>The pickup pool alone: two templates built in code, no battle.</summary>
public sealed class PickupPoolTests : GameTest
{
    private const string CoinTemplate = "Templates/Test/Pickup4";
    private const string HerbTemplate = "Templates/Test/Pickup2";

    /// <summary>
    /// The entity is switched off before the pool is added and on again after Data is filled, so
    /// the pool becomes active with its entries complete.
    /// </summary>
    private ItemPoolManager NewPool()
    {
        Templates.Register(CoinTemplate, static root => root.AddComponent<C_Battle_Item>());
        Templates.Register(HerbTemplate, static root => root.AddComponent<C_Battle_Item>());
        var camera = new Entity("Main Camera");
        camera.SetActive(false);
        ItemPoolManager pool = camera.AddComponent<ItemPoolManager>();
        pool.Data.Add(new ItemData { ItemId = 2, TemplateSource = Templates.Find(HerbTemplate) });
        // This entry gives id 4 the wrong template on purpose. The name check for "Pickup4" in the
        // first test passes only if the entry after it wins.
        pool.Data.Add(new ItemData { ItemId = 4, TemplateSource = Templates.Find(HerbTemplate) });
        // A later entry of one id replaces the earlier one.
        pool.Data.Add(new ItemData { ItemId = 4, TemplateSource = Templates.Find(CoinTemplate) });
        camera.SetActive(true);
        return pool;
    }

    [Fact]
    public void AReturnedPickupIsTheNextOneHandedOutForItsId()
    {
        ItemPoolManager pool = NewPool();
        C_Battle_Item first = pool.GetEntityFromPool(4)!;
        C_Battle_Item second = pool.GetEntityFromPool(4)!;
        Assert.NotSame(first, second);
        Assert.True(first.Entity.ActiveSelf && first.ItemId == 4 && first.objItemPoolManager == pool, "a pickup was handed out inactive or without its pool data");
        Assert.Equal("Pickup4", first.Entity.Name);

        // The pool works last in, first out: after first and then second go back, second comes out
        // before first. Id 2 has its own stock, so it cannot yield a pickup returned for id 4.
        pool.ReturnObjectToPool(first);
        pool.ReturnObjectToPool(second);
        Assert.False(first.Entity.ActiveSelf, "a returned pickup stayed active");
        Assert.Same(second, pool.GetEntityFromPool(4));
        Assert.Same(first, pool.GetEntityFromPool(4));
        Assert.NotSame(first, pool.GetEntityFromPool(2));
    }

    [Fact]
    public void AnIdWithoutATemplateYieldsNothingAndSaysWhich()
    {
        // Both lookups are expected to log an error and return null, naming the id asked for; a
        // known id still resolves afterwards.
        ExpectErrors();
        ItemPoolManager pool = NewPool();
        Assert.Null(pool.GetEntityFromPool(77));
        Assert.Contains("invalid itemId 77", Errors);
        Assert.Null(pool.GetSourceObject(78));
        Assert.Contains("invalid itemId 78", Errors);
        Assert.NotNull(pool.GetSourceObject(2));
    }

    [Fact]
    public void ASecondReturnOfOnePickupDoesNothing()
    {
        ItemPoolManager pool = NewPool();
        C_Battle_Item item = pool.GetEntityFromPool(2)!;
        pool.ReturnObjectToPool(item);
        pool.ReturnObjectToPool(item);

        // The second return leaves one pooled entry and a warning. Of the two requests below, the
        // first takes that entry and the second has to get a different pickup.
        Assert.Equal(1, pool.PooledCount(2));
        Assert.Contains(Warnings, w => w.Contains("returned to the pool twice", StringComparison.Ordinal));
        C_Battle_Item out1 = pool.GetEntityFromPool(2)!;
        C_Battle_Item out2 = pool.GetEntityFromPool(2)!;
        Assert.True(!ReferenceEquals(out1, out2), "one pickup was handed out twice after a double return");
    }
}
