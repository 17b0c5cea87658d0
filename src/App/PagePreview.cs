using System.Collections;
using GameData;
using Google.Protobuf;
using Ondravel.App.CommandLine;
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Ondravel.Services.Functions;

namespace Ondravel.App;

/// <summary>
/// The in-run page previews ("--scene page-levelup" and the others): a run of stage 101 played by the preview
/// account (<see cref="PreviewAccount"/>), with one page put in front of it in a fixed state, so each page can be
/// looked at without playing to it. No game server is asked: the results page's report is answered in the program
/// with what the preview account would be credited.
/// </summary>
public static class PagePreview
{
    public const string StageId = "101";

    /// <summary>The run's seed, so the artifact drawn and the field look the same every time.</summary>
    public const int Seed = 20261226;

    public static AppScene LevelUp { get; } = Scene("page-levelup",
        "the level-up page of a preview run: four cards, one of them core and one a specialisation", Page.LevelUp);

    public static AppScene Reroll { get; } = Scene("page-reroll", "the level-up page's reroll popup of a preview run", Page.Reroll);

    public static AppScene Artifact { get; } = Scene("page-artifact",
        "the artifact offer of a preview run: three usable and three locked slots", Page.Artifact);

    public static AppScene ArtifactBox { get; } = Scene("page-artifact-box",
        "a box picked up in a preview run: it shakes open on the artifact page, then the offer's buttons come back", Page.ArtifactBox);

    public static AppScene Results { get; } = Scene("page-results",
        "the results of a cleared preview run, with the reward multiplier on offer", Page.Results);

    public static AppScene ResultsGivenUp { get; } = Scene("page-results-giveup",
        "the results of a preview run given up from its pause page: stage failed, the run's own kills and time", Page.ResultsGivenUp);

    public static AppScene ResultsDoubled { get; } = Scene("page-results-doubled",
        "the results of a cleared preview run after the reward was doubled, its marks on the rows it changed", Page.ResultsDoubled);

    public static AppScene Pause { get; } = Scene("page-pause", "the pause page of a preview run", Page.Pause);

    public static AppScene Hud { get; } = Scene("page-hud", "the heads-up bars of a preview run, the mana bar charging", Page.Hud);

    /// <summary>The cards the level-up preview shows: a core card, a spell the run has at level 2, a skill, a specialisation.</summary>
    public static readonly int[] LevelUpCards = [301, 1, 16, 402];

    /// <summary>The run slots the artifact preview starts with (two taken, one empty, three locked).</summary>
    public static readonly int[] ArtifactSlots = [2, 5, 0, 0, 0, 0];

    /// <summary>
    /// What the pause and results pages' run has learned beyond its first spell, one entry a level: two spells, a
    /// skill and a unique, each a card a run can take (never the healing card, which heals and is not learned).
    /// </summary>
    public static readonly int[] PauseLearned = [1, 1, 2, 16, 2, 301];

    private enum Page
    {
        LevelUp,
        Reroll,
        Artifact,
        ArtifactBox,
        Results,
        ResultsGivenUp,
        ResultsDoubled,
        Pause,
        Hud,
    }

    private static AppScene Scene(string name, string help, Page page) => new(name, help, _ => Open(page), NeedsGameData: true);

    private static void Open(Page page)
    {
        C_Battle_Manager.RandomSource = static () => new GameRandom(Seed);
        Server.Functions = new PreviewReport(page);
        Entity.Create<PreviewBoot>("PagePreview").Page = page;
    }

    private sealed class PreviewBoot : Component
    {
        private int _frame;

        public Page Page { get; set; }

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
            PreviewAccount.SignIn();
            StageManager.Instance.SelectedGameAreaID = StageId;
            Z_Database.Game_BattleClassID = PreviewAccount.CharacterId;
            SceneManager.Load(BattleFieldScene.Name);
            C_Battle_Manager? manager = null;
            while (manager is not { IsStarted: true })
            {
                yield return null;
                manager = SceneManager.FindFirst<C_Battle_Manager>();
            }
            // The first fade and the stage banner would cover the page at the moment of the picture.
            manager.Obj_Fade?.SetActive(false);
            manager.Obj_StageNumber?.SetActive(false);
            Z_Database.Game_DeathTime = 94.4f;
            Z_Database.Game_DeathMonsterNum = 57;
            manager.AllyUnitGlobal_Level = 7;
            manager.AllyUnitGlobal_ManaStock = manager.AllyUnitGlobal_ManaCost * 0.45f;
            if (manager.IngameHUDTop?.PlayTime is { } time)
                time.Text = manager.IngameHUDTop.FormatPlayTime(Z_Database.Game_DeathTime);
            manager.UpdateStageGoalProgress();
            switch (Page)
            {
                case Page.LevelUp:
                case Page.Reroll:
                    OpenLevelUp(manager, Page == Page.Reroll);
                    break;
                case Page.Artifact:
                    Array.Copy(ArtifactSlots, Z_Database.ArtifactEquipIds, ArtifactSlots.Length);
                    manager.VArtifactManager?.CreateAndSelectArtifact(13);
                    break;
                case Page.ArtifactBox:
                    Array.Copy(ArtifactSlots, Z_Database.ArtifactEquipIds, ArtifactSlots.Length);
                    manager.VArtifactManager?.CreateArtifactBox(12);
                    manager.VArtifactManager?.OpenSelectPanel();
                    break;
                case Page.Results:
                    OpenResults(manager);
                    break;
                case Page.ResultsGivenUp:
                    GiveUp(manager);
                    break;
                case Page.ResultsDoubled:
                    OpenResults(manager);
                    _ = ApplicationController.Instance;
                    while (manager.GameOverPanel is { IsShown: false })
                        yield return null;
                    manager.GameOverPanel?.SendMultiplyReward();
                    break;
                case Page.Pause:
                    // Something gathered for the page's lists: levels of three abilities, a unique one and two artifacts.
                    V_Ability_Manager.List_AllyAbilityLearn.AddRange(PauseLearned);
                    Array.Copy(ArtifactSlots, Z_Database.ArtifactEquipIds, ArtifactSlots.Length);
                    manager.IsStopGame = true;
                    manager.Obj_CanvasStop?.SetActive(true);
                    Time.TimeScale = 0f;
                    break;
                case Page.Hud:
                    while (true)
                    {
                        // A new value every few frames keeps the bar in its charging look whenever the picture is taken.
                        manager.Obj_StageNumber?.SetActive(false);
                        if (_frame++ % 9 == 0)
                        {
                            manager.AllyUnitGlobal_ManaStock = manager.AllyUnitGlobal_ManaCost * (0.2f + _frame % 63 / 90f);
                            manager.UpdateManaBar();
                        }
                        yield return null;
                    }
            }
        }

        private static void OpenLevelUp(C_Battle_Manager manager, bool reroll)
        {
            if (manager.VAbilityManager is not { Obj_CanvasAbility: { } page })
                return;
            V_Ability_Manager.List_AllyAbilityLearn.Add(1);
            if (!Z_Database.List_AllyAbilityCorePossible.Contains(LevelUpCards[0]))
                Z_Database.List_AllyAbilityCorePossible.Add(LevelUpCards[0]);
            Z_Database.AbilityActiveNum = 1;
            Z_Database.Scene_PresentAdd = V_Ability_Manager.TagAbility;
            Time.TimeScale = 0f;
            page.SetActive(true);
            page.SetReroll(true);
            page.SetAbility(manager.AllyUnitGlobal_Level);
            page.SetPlateAbilities(LevelUpCards);
            if (reroll)
                page.OnClickReroll();
        }

        private static void OpenResults(C_Battle_Manager manager)
        {
            if (manager.GameOverPanel is not { } results)
                return;
            Z_Database.Game_DeathTime = 181.2f;
            Z_Database.Game_DeathMonsterNum = 412;
            Z_Database.Game_ItemCellPoint = PreviewReport.Coins;
            Z_Database.Game_ItemGemPoint = PreviewReport.Gems;
            Z_Database.Game_ItemExpPotion = PreviewReport.Potions;
            C_Battle_Manager.Battle_IsPlay = false;
            manager.DestroyAllEnemy();
            // The run's gatherings for the page's lists, as on the pause page.
            V_Ability_Manager.List_AllyAbilityLearn.AddRange(PauseLearned);
            Array.Copy(ArtifactSlots, Z_Database.ArtifactEquipIds, ArtifactSlots.Length);
            // The preview shows the counted figures at once, as the page shows them once counting ends.
            var counters = new List<UINumberCounter>();
            results.Entity.GetComponentsInChildren(counters, includeInactive: true);
            foreach (UINumberCounter counter in counters)
                counter.PlayTime = 0f;
            results.Prepare(StageId, manager);
            results.StartTask(ShowAtOnce(results));
        }

        /// <summary>The run given up from its pause page as a player does it: the results follow the character's last death.</summary>
        private static void GiveUp(C_Battle_Manager manager)
        {
            if (manager.GameOverPanel is not { } results)
                return;
            V_Ability_Manager.List_AllyAbilityLearn.AddRange(PauseLearned);
            ShowFiguresAtOnce(results);
            manager.Button_StopGamePlay();
            manager.StopGiveUp();
            // The page opens only once the death has played out, so the manager waits for it.
            manager.StartTask(ShowAtOnce(results));
        }

        private static void ShowFiguresAtOnce(UIPPageMissionCleared results)
        {
            var counters = new List<UINumberCounter>();
            results.Entity.GetComponentsInChildren(counters, includeInactive: true);
            foreach (UINumberCounter counter in counters)
                counter.PlayTime = 0f;
        }

        private static IEnumerator ShowAtOnce(UIPPageMissionCleared results)
        {
            while (!results.IsShown)
                yield return null;
            yield return null;
            if (results.Root is not null)
                results.Root.Alpha = 1f;
        }
    }

    /// <summary>
    /// Answers the preview run's report in the program: the stage cleared, the run's pickups credited to the preview
    /// account's wallet, some character experience, and the tenth play of the stage (a special multiplier).
    /// </summary>
    private sealed class PreviewReport(Page page) : ICloudFunctions
    {
        public const int Coins = 1240, Gems = 12, Potions = 3, Experience = 350, PlayCount = 10;

        // The doubled preview is an ordinary play (the plain factor 2); the given-up one did not clear the stage.
        private int PlaysCounted => page == Page.ResultsDoubled ? PlayCount + 1 : PlayCount;

        public Task<string> CallAsync(string name, string base64Argument, CancellationToken cancellationToken = default)
        {
            if (name == "multiplyReward" && page == Page.ResultsDoubled && AccountManager.CurrentUser?.Data is { } doubled)
                return Task.FromResult(Convert.ToBase64String(Doubled(doubled).ToByteArray()));
            if (name != "saveAfterPlay" || AccountManager.CurrentUser?.Data is not { } user)
                return Task.FromException<string>(new FunctionsException(FunctionsErrorCode.Unavailable, "the preview has no game server"));
            var wallet = user.Wallet.Clone();
            Add(wallet, Wallet.Types.CurrencyType.Coin, Coins);
            Add(wallet, Wallet.Types.CurrencyType.Cash, Gems);
            Add(wallet, Wallet.Types.CurrencyType.ExpPotion, Potions);
            CharacterData character = user.Characters.First(c => c.Id == PreviewAccount.CharacterId).Clone();
            character.Exp += Experience;
            var response = new SaveAfterPlayResponse
            {
                Success = true,
                Wallet = wallet,
                Level = user.Level,
                Exp = user.Exp,
                NewCharacter = character,
                NewStage = new UserStageData { Cleared = page != Page.ResultsGivenUp, KillCount = 412, PlayTime = 181 },
                Score = 181,
                PlayCount = PlaysCounted,
            };
            return Task.FromResult(Convert.ToBase64String(response.ToByteArray()));
        }

        /// <summary>The multiplier's answer: the run's coins and potions credited once more.</summary>
        private static MultiplyRewardResponse Doubled(User user)
        {
            var wallet = user.Wallet.Clone();
            Add(wallet, Wallet.Types.CurrencyType.Coin, Coins);
            Add(wallet, Wallet.Types.CurrencyType.ExpPotion, Potions);
            return new MultiplyRewardResponse { Success = true, Wallet = wallet };
        }

        private static void Add(Wallet wallet, Wallet.Types.CurrencyType type, int amount)
        {
            foreach (Wallet.Types.CurrencyPair pair in wallet.Currencies)
            {
                if (pair.Type == type)
                {
                    pair.Amount += amount;
                    return;
                }
            }
            wallet.Currencies.Add(new Wallet.Types.CurrencyPair { Type = type, Amount = amount });
        }
    }
}
