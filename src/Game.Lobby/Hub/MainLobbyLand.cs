using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// The lobby ground's decoration: the land type of the stage the player has reached (a negative type -k picks
/// one of 1 to k - 1 at random), one random piece of that set on each of the ground's sprite renderers.
/// </summary>
public sealed class MainLobbyLand : Component
{
    public int LandType;

    /// <summary>The draws of the land type and of the pieces; a seeded generator in tests.</summary>
    public Random Random { get; set; } = new();

    protected override void Start()
    {
        SetLandType();
        SetLandSprites();
    }

    public void SetLandType()
    {
        User? user = AccountManager.CurrentUser?.Data;
        StageManager stages = StageManager.Instance;
        if (user is null || stages.GetCurrentWorldForUser(user) is not { } world)
            return;
        StageData? stage = stages.GetCurrentStageForUser(user, world);
        if (stages.GetLastClearedStage(user) is { } cleared && StageDataUtils.IsInfiniteStage(cleared))
            stage = cleared;
        if (stage is null || stages.GetStageBalanceData(stage.Id) is not { } balance)
            return;
        LandType = ToLandType(balance.LandType, Random);
    }

    /// <summary>The decoration set of a table's land type: k - 1, with -k drawn from 1 to k - 1 first.</summary>
    public static int ToLandType(int tableLandType, Random random)
    {
        int value = tableLandType;
        if (value < 0)
            value = -value > 1 ? random.Next(1, -value) : 1;
        return value - 1;
    }

    public void SetLandSprites()
    {
        var renderers = new List<SpriteRenderer>();
        Entity.GetComponentsInChildren(renderers);
        if (renderers.Count == 0)
            return;
        if (LandType < 0 || LandType >= Z_Database.SpriteList_LandDeco.Count)
            LandType = 0;
        foreach (SpriteRenderer renderer in renderers)
            SetLandSprite(renderer);
    }

    public void SetLandSprite(SpriteRenderer renderer)
    {
        List<List<Sprite>> sets = Z_Database.SpriteList_LandDeco;
        if (sets.Count == 0 || sets[LandType].Count == 0)
        {
            renderer.Entity.SetActive(false);
            return;
        }
        renderer.Entity.SetActive(true);
        List<Sprite> set = sets[LandType];
        renderer.Sprite = set[Random.Next(set.Count)];
    }
}
