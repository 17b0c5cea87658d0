using BenchmarkDotNet.Attributes;
using GameData;
using Ondravel.Benchmarks.Fixtures;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Lobby.Economy.Rewards;

namespace Ondravel.Benchmarks;

/// <summary>
/// The overlay's reward displays on the shipped tables: filling and showing each reward popup, the artifact box and
/// the artifact upgrade display, each followed by the frame that lays it out (all within one frame's 16 ms); and a
/// frame of the overlay with a coin party of 100 pictures in flight, which must allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class RewardDisplayBenchmarks
{
    private SealedContent? _content;
    private HeadlessHost _host = null!;
    private StaticCanvas _overlay = null!;
    private UIRewardHandlerNew _rewards = null!;
    private UIPRewardCoinParty _party = null!;
    private Reward _currency = null!;
    private Reward _character = null!;
    private Reward _artifact = null!;
    private ContentsUnlock _world = null!;
    private List<ContentsUnlock> _unlocked = null!;
    private Reward[] _boxArtifacts = null!;
    private Reward[] _boxGold = null!;
    private UIArtifactContext _before = null!;
    private UIArtifactContext _after = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = static (_, _) => { };
        _content = new SealedContent();
        EngineState.Reset();
        _host = new HeadlessHost();
        UIScreen.SetSize(UIScreen.ReferenceWidth, UIScreen.ReferenceHeight);
        StaticCanvasTemplate.Register(UIRewardHandlerTemplates.Build);
        UIResourceTemplate.Register();
        var user = new User { Uid = "bench", Uxt = 1, Level = 3, Exp = 260, Nickname = "Bench" };
        user.Characters.Add(new CharacterData { Id = 93, Level = 2 });
        user.Artifacts[7] = new ArtifactData { Grade = 2, Count = 1 };
        AccountManager.SetUser(user);
        _overlay = StaticCanvas.Instance;
        _rewards = ((UIRewardHandlerNew?)_overlay.rewardHandler)!;
        _host.RunFrames(2);

        _currency = new Reward { RewardType = RewardType.Enumeration.Currency, RewardParameter1 = "COIN", RewardParameter2 = 500 };
        _character = new Reward { RewardType = RewardType.Enumeration.Character, RewardParameter2 = 95 };
        _artifact = new Reward { RewardType = RewardType.Enumeration.Artifact, RewardParameter1 = "7", RewardParameter2 = 3 };
        _world = ContentUnlockManager.Instance.GetRow("Unlock.WORLD.2") ?? throw new InvalidOperationException("no world unlock in the tables");
        _unlocked = [.. new[] { 5, 9, 10, 12 }.Select(id => ContentUnlockManager.Instance.GetRow("Unlock.ARTIFACT." + id)!)];
        _boxArtifacts = [.. Enumerable.Range(1, 7).Select(id => new Reward { RewardType = RewardType.Enumeration.Artifact, RewardParameter1 = id.ToString(), RewardParameter2 = 1 })];
        _boxGold = [_currency];
        _before = new UIArtifactContext(7, 2, 1, true, false, false);
        _after = new UIArtifactContext(7, 3, 0, true, false, false);

        Canvas canvas = Canvas.Create("PartyCanvas", 500);
        RectTransform start = UILook.Centered(canvas.RectTransform, "Start", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100f, 100f));
        _party = UIRewardHandlerNewTemplate.BuildCoinParty(start.Entity, start, canvas.RectTransform);
        _party.Random = new GameRandom(7);
        // Warm: every picture made and every sequence slot taken once.
        for (int i = 0; i < 3; i++)
        {
            _party.Party("COIN", 1000);
            _host.RunFrames(120);
        }
        // Then 100 coins that stay in flight for the whole run, so every measured frame moves them all.
        _party.flyingDelay2 = 1_000_000f;
        _party.Party("COIN", 1000);
        _host.RunFrames(60);
        if (_party.IdleCount != 0)
            throw new InvalidOperationException(_party.IdleCount + " pictures were not in flight");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineState.Reset();
        _content?.Dispose();
    }

    [Benchmark]
    public void CurrencyPopup() => Popup(_rewards.CurrencyRoot!, () => _rewards.CurrencyRoot!.Set(_currency));

    [Benchmark]
    public void CharacterPopup() => Popup(_rewards.CharacterRoot!, () => _rewards.CharacterRoot!.Set(_character));

    [Benchmark]
    public void ArtifactPopup() => Popup(_rewards.ArtifactRoot!, () => _rewards.ArtifactRoot!.Set(_artifact));

    [Benchmark]
    public void UnlockPopup() => Popup(_rewards.UnlockRoot!, () => _rewards.UnlockRoot!.Set(_world));

    [Benchmark]
    public void UnlockArtifactsPopup() => Popup(_rewards.ArtifactUnlockRoot!, () => _rewards.ArtifactUnlockRoot!.Set(_unlocked));

    /// <summary>Filling the box (look, rewards, grid) and its first frame on screen.</summary>
    [Benchmark]
    public void ArtifactBoxDisplay()
    {
        UIRewardHandlerArtifactBox box = ((UIRewardHandlerArtifactBox?)_overlay.artifactBoxRewardHandler)!;
        box.SetRewards("BOX_3", _boxGold, _boxArtifacts);
        box.Show();
        _host.Step();
        box.Close();
    }

    /// <summary>Preparing the upgrade (its benefit list) and its first frame on screen.</summary>
    [Benchmark]
    public void ArtifactUpgradeDisplay()
    {
        UIRewardHandlerArtifactUpgrade upgrade = ((UIRewardHandlerArtifactUpgrade?)_overlay.artifactUpgradeRewardHandler)!;
        upgrade.SetPrevArtifact(_before);
        upgrade.SetNextArtifact(_after);
        System.Collections.IEnumerator show = upgrade.Show();
        show.MoveNext();
        _host.Step();
        upgrade.Close();
        show.MoveNext();
    }

    /// <summary>One frame with 100 coins in flight: the pictures are pooled and their flights allocate nothing.</summary>
    [Benchmark]
    public void CoinPartyFrame() => _host.Step();

    private void Popup(UIPRewardPopup popup, Action fill)
    {
        _rewards.Entity.SetActive(true);
        popup.SetActive(true);
        fill();
        _host.Step();
        popup.SetActive(false);
        _rewards.Entity.SetActive(false);
    }
}
