using System.Collections;
using System.Numerics;
using GameData;
using Ondravel.App.CommandLine;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby.Economy.Rewards;
using Ondravel.Game.Lobby.Hub;

namespace Ondravel.App;

/// <summary>
/// The reward displays and the top bar seen over the lobby of the preview account: each scene opens the lobby,
/// hands the overlay what a server answer would, and times the display so the last frame catches it in motion
/// (coins in flight, the bar half filled). The account is the client's copy alone; no server is called.
/// </summary>
public static class RewardPreview
{
    /// <summary>Frames before the last one at which the display is started, so the screenshot catches it moving.</summary>
    public const int Lead = 28;

    public static IReadOnlyList<AppScene> Scenes { get; } =
    [
        Scene("reward-currency", "the gold reward popup over the lobby, its coins flying to the top bar", Kind.Currency),
        Scene("reward-character", "the new-character reward popup", Kind.Character),
        Scene("reward-artifact", "the artifact-shard reward popup with the artifact's slot", Kind.Artifact),
        Scene("reward-unlock", "the unlocked-world reward popup with the world's thumbnail", Kind.Unlock),
        Scene("reward-specialisation", "the new-specialisation reward popup with the specialisation's portrait", Kind.UnlockSpecialisation),
        Scene("reward-unlock-artifacts", "the popup of newly unlocked artifacts, the rarest first", Kind.UnlockArtifacts),
        Scene("reward-exp", "the character experience display, its bar half way through a level gain", Kind.Exp),
        Scene("reward-box", "an artifact box opening, its first artifact on the plate", Kind.Box),
        Scene("reward-box-grid", "an artifact box after its last reveal: every reward in the grid (needs --frames 480)", Kind.BoxGrid),
        Scene("reward-upgrade", "the artifact upgrade display just after the switch to the new grade", Kind.Upgrade),
        Scene("topbar", "the lobby's top bar with a burst of gems and coins flying into its counters", Kind.TopBar),
    ];

    private enum Kind
    {
        Currency,
        Character,
        Artifact,
        Unlock,
        UnlockSpecialisation,
        UnlockArtifacts,
        Exp,
        Box,
        BoxGrid,
        Upgrade,
        TopBar,
    }

    private static AppScene Scene(string name, string help, Kind kind) =>
        new(name, help, options => Open(kind, options.Desktop.Frames), NeedsGameData: true);

    private static void Open(Kind kind, int frames)
    {
        TitleStart.Register();
        Entity.Create<PreviewBoot>("RewardPreview").Set(kind, frames);
    }

    private sealed class PreviewBoot : Component
    {
        private Kind _kind;
        private int _frames;

        public void Set(Kind what, int lastFrame)
        {
            _kind = what;
            _frames = lastFrame;
        }

        protected override void Start()
        {
            SceneManager.KeepAcrossLoads(Entity);
            StartTask(Boot());
        }

        private IEnumerator Boot()
        {
            TaskHandle initialise = Z_Database.Instance.StartTask(Z_Database.Instance.Initialize(static _ => { }));
            while (initialise.IsRunning)
                yield return null;
            PreviewAccount.SignIn(static user =>
            {
                // Collected for today, so the calendar does not open over the lobby.
                user.Attendance = new AttendanceData { Key = "ATTENDANCE_01", AvailableDay = 2, AvailableTime = int.MaxValue };
            });
            Z_Database.Scene_Moving(LobbyScene.Name, "");
            while (LobbyScene.Last is not { Hub.IsOpened: true })
                yield return null;
            // With no frame limit the display starts once the lobby is up.
            while (_frames > 0 && Time.FrameCount < _frames - LeadOf(_kind))
                yield return null;
            StaticCanvas overlay = StaticCanvas.Instance;
            switch (_kind)
            {
                case Kind.Currency:
                    overlay.AppendRewards([Reward(RewardType.Enumeration.Currency, "COIN", 2500)]);
                    break;
                case Kind.Character:
                    overlay.AppendRewards([Reward(RewardType.Enumeration.Character, "", 95)]);
                    break;
                case Kind.Artifact:
                    overlay.AppendRewards([Reward(RewardType.Enumeration.Artifact, "7", 3)]);
                    break;
                case Kind.Unlock:
                    overlay.AppendRewards([Reward(RewardType.Enumeration.Unlock, "Unlock.WORLD.2", 1)]);
                    break;
                case Kind.UnlockSpecialisation:
                    // Over the lobby no ability popup listens, so the unlock comes in the plain popup.
                    overlay.AppendRewards([Reward(RewardType.Enumeration.Unlock, "Unlock.ABILITY.402", 1)]);
                    break;
                case Kind.UnlockArtifacts:
                    overlay.AppendRewards([Reward(RewardType.Enumeration.Unlock, "Unlock.ARTIFACT.9", 1), Reward(RewardType.Enumeration.Unlock, "Unlock.ARTIFACT.12", 1),
                        Reward(RewardType.Enumeration.Unlock, "Unlock.ARTIFACT.5", 1), Reward(RewardType.Enumeration.Unlock, "Unlock.ARTIFACT.11", 1),
                        Reward(RewardType.Enumeration.Unlock, "Unlock.ARTIFACT.10", 1)]);
                    break;
                case Kind.Box:
                    overlay.SetArtifactBoxRewards("BOX_3", [], BoxArtifacts());
                    break;
                case Kind.BoxGrid:
                    overlay.SetArtifactBoxRewards("BOX_3", [Reward(RewardType.Enumeration.Currency, "COIN", 650)], BoxArtifacts());
                    Entity.AddComponent<BoxTapper>();
                    break;
                case Kind.Upgrade:
                    ArtifactData? owned = ArtifactController.Instance.GetUserArtifact(UpgradedArtifact);
                    int grade = Math.Max(1, owned?.Grade ?? 1);
                    overlay.SetArtifactUpgradePrev(new UIArtifactContext(UpgradedArtifact, grade, owned?.Count ?? 0, true, false, false));
                    // The account after the answer: the next grade, its shards spent.
                    AccountManager.CurrentUser!.Data!.Artifacts[UpgradedArtifact] = new ArtifactData { Grade = grade + 1, Count = 0 };
                    overlay.SetArtifactUpgradeNext(new UIArtifactContext(UpgradedArtifact, grade + 1, 0, true, false, false));
                    break;
                case Kind.Exp:
                    // Level 3 to 5: the screenshot falls in the second of three steps.
                    overlay.AppendExpReward(new FakeRewardExp(PreviewAccount.CharacterId, 300, 3, 800, 5));
                    break;
                case Kind.TopBar:
                    StartTopBarParty(overlay);
                    yield break;
            }
            overlay.ShowRewards();
        }

        // Gems and gold fly from the middle of the field, as they do from a reward popup.
        private static void StartTopBarParty(StaticCanvas overlay)
        {
            RectTransform canvas = RectTransform.Of(overlay.Entity);
            RectTransform start = UILook.Centered(canvas, "PreviewPartyStart", new Vector2(0f, -80f), new Vector2(120f, 120f));
            UIPRewardCoinParty party = UIRewardHandlerNewTemplate.BuildCoinParty(start.Entity, start, canvas);
            party.Party("COIN", 600);
            party.Party("CASH", 300);
        }
    }

    /// <summary>The artifact whose upgrade the preview shows: one of rarity A with several benefits.</summary>
    private const int UpgradedArtifact = 7;

    private static int LeadOf(Kind kind) => kind switch
    {
        // The box appears, shakes open and shows its first artifact.
        Kind.Box => 95,
        // The whole box, with prompt taps.
        Kind.BoxGrid => 420,
        // The switch comes 0.8 s into the display.
        Kind.Upgrade => 70,
        Kind.TopBar => 45,
        // Half way through the second of three bar steps (the whole gain takes a second).
        Kind.Exp => 16,
        _ => Lead,
    };

    private static Reward[] BoxArtifacts() =>
    [
        Reward(RewardType.Enumeration.Artifact, "8", 2), Reward(RewardType.Enumeration.Artifact, "1", 3), Reward(RewardType.Enumeration.Artifact, "4", 1),
        Reward(RewardType.Enumeration.ArtifactOverflow, "2", 2), Reward(RewardType.Enumeration.Artifact, "11", 1), Reward(RewardType.Enumeration.Artifact, "5", 2),
        Reward(RewardType.Enumeration.Artifact, "3", 1),
    ];

    /// <summary>Taps each revealed reward of the box as soon as it may be confirmed, as a prompt player would.</summary>
    private sealed class BoxTapper : Component
    {
        protected override void Update()
        {
            UIRewardHandlerArtifactBox? box = ((UIRewardHandlerArtifactBox?)StaticCanvas.PickInstance?.artifactBoxRewardHandler);
            if (box is null || !box.Entity.ActiveSelf)
                return;
            if (box.buttonRaycasterFirstOpenImmediate is { Enabled: true })
                box.OnFirstOpenImmediate();
            else if (box.buttonRaycasterConfirmItem is { Enabled: true })
                box.OnConfirm();
        }
    }

    private static Reward Reward(RewardType.Enumeration type, string key, double amount) =>
        new() { RewardType = type, RewardParameter1 = key, RewardParameter2 = amount };
}
