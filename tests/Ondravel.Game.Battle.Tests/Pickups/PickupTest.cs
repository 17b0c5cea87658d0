using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Battle.Tests.Run;
using Kind = ItemRewardType.Enumeration;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Pickups;
using Ondravel.Game.Battle.Run;

namespace Ondravel.Game.Battle.Tests.Pickups;

/// <summary>
/// Base of the pickup tests: stage 101 of the game's tables with a pickup table of its own (below), opened and
/// past its first fade, so pickups can be placed through the pool and touched by name.
/// </summary>
public abstract class PickupTest : BattleRunTest
{
    public const int CoinAndHerb = 101, Herb = 102, Mana = 103, Ward = 104, Gem = 105, Potion = 106, Stone = 107, Capped = 108;
    public const int Box = 10, Obelisk = 120;

    protected PickupTest()
    {
        Table("ItemInGame_ItemInGame",
            Row(CoinAndHerb, "A", 10, 0, (Kind.Hp, 0.5, 0), (Kind.Coin, 10, 10)),
            Row(Herb, "A", 10, 0, (Kind.Hp, 0.2, 0)),
            Row(Mana, "A", 10, 0, (Kind.Mana, 0.1, 20)),
            Row(Ward, "A", 10, 0, (Kind.Guard, 3, 0)),
            Row(Gem, "A", 10, 0, (Kind.Cash, 2, 2)),
            Row(Potion, "A", 10, 0, (Kind.ExpPotion, 0, 0)),
            Row(Stone, "A", 0, 0, (Kind.GrindingStone, 1, 0)),
            Row(Capped, "A", 10, 3, (Kind.Hp, 0.01, 0)),
            Row(Box, "B", 5, 0, (Kind.Box, 0, 0)),
            Row(Obelisk, "B", 5, 0, (Kind.Obelisk, 0, 0)));
    }

    protected C_Battle_Manager Manager { get; private set; } = null!;

    protected static ItemInGame Row(int id, string type, int weight, int max, params (Kind Kind, double P1, double P2)[] effects)
    {
        var row = new ItemInGame
        {
            Id = id, ItemName = "${item." + id + ".name}", IconPath = "SpriteData/Sprite_Item/Item_Hp", Type = type, Weight = weight, Max = max,
        };
        foreach ((Kind kind, double p1, double p2) in effects)
            row.ItemEffect.Add(new ItemReward { RewardType = kind, RewardParameter1 = p1, RewardParameter2 = p2 });
        return row;
    }

    /// <summary>
    /// Stage 101 opened, its first fade over, the character alive on the field; the pickup routines and the enemy
    /// clock held back, so only what a test places lies on the field.
    /// </summary>
    protected C_Battle_Manager Open()
    {
        Manager = OpenBattle("101");
        Assert.True(Manager.IsStarted, "the run did not start: " + Manager.StartError);
        RunUntil(() => Manager.StartStopGame, 120, "the first fade-in never ended");
        Manager.StopTask("First_Fade_IN");
        Manager.StopTask("Create_Item");
        Manager.StopTask("Create_ItemArtifact");
        return Manager;
    }

    /// <summary>One "A" pickup of the id placed far from the character, so only the test touches it.</summary>
    protected C_Battle_Item PlaceA(int id, float x = 30f, float y = 30f)
    {
        Manager.Create_Item_Internal(x, y, id);
        return Last(C_Battle_Manager.List_Item_Apply, id);
    }

    protected C_Battle_Item PlaceB(int id, float x = 30f, float y = -30f)
    {
        Manager.Create_ItemArtifact_Internal(x, y, id);
        return id == Obelisk ? Manager.Obj_ItemObelisk!.GetComponent<C_Battle_Item>()! : Last(C_Battle_Manager.List_ItemArtifact_Apply, id);
    }

    private static C_Battle_Item Last(List<Entity> list, int id)
    {
        Assert.True(list.Count > 0, "pickup " + id + " was not placed");
        return list[^1].GetComponent<C_Battle_Item>()!;
    }

    /// <summary>Real-time frames enough for any pickup's closing animation.</summary>
    protected void RunClosings() => Host.RunFrames(90);

    protected static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
