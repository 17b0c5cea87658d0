using System.Globalization;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Progression;

namespace Ondravel.Autoplay;

/// <summary>
/// The bot: a player's input only (taps on widgets found by name, the stick dragged, the back key), decided at the
/// start of each frame from what the game shows. It reads the game freely and changes none of it. The policy:
/// sign in as a guest, type "Bot" and the seed as the nickname, skip cut-scenes, claim attendance, pick the asked
/// character, start the story page's current stage (or the asked one); in the run steer as <see cref="BotSteering"/>
/// chooses every 0.2 s of game time (or hold the stick as another <see cref="StickPolicy"/> says); take the card a pursued daily quest wants, else the first card that raises a
/// learned ability (else the first card), put an offered artifact into the first empty unlocked slot (else decline), accept obelisk fusions, decline
/// revival, never pay for a reroll; on an endless stage give the run up once it has brought what a pursued quest of
/// play time, kills, spells or artifacts still needs; at the end leave the results and confirm every reward display.
/// </summary>
internal sealed class AutoplayBot : IInputSource
{
    /// <summary>Frames between two taps, so fades and the server's answers settle before the next look.</summary>
    public const int TapPause = 10;

    /// <summary>Game seconds between two choices of the stick's direction.</summary>
    public const float SteerInterval = 0.2f;


    private readonly AutoplayOptions _options;
    private readonly AutoplayObserver _observer;
    private readonly BotFinger _finger = new();
    private readonly BotSteering _steering;
    private readonly List<Button> _buttons = new();
    private readonly List<UICharacterUpgradeItem> _items = new();
    private readonly QuestType.Enumeration _quest;
    private readonly double _questNeed;
    private bool _givingUp;
    private int _pause;
    private float _steerClock;
    private Vector2 _stick;
    private bool _typedName;
    private bool _leftResults;
    private int _frames;
    private Vector2 _base;
    private bool _baseKnown;

    /// <param name="options">How the bot plays and how long.</param>
    /// <param name="observer">What the bot reports as it plays.</param>
    /// <param name="quest">The daily quest the bot pursues, or none.</param>
    /// <param name="questNeed">What the pursued quest still needs (seconds, kills, spells or artifacts); infinite when nothing is pursued.</param>
    public AutoplayBot(AutoplayOptions options, AutoplayObserver observer, QuestType.Enumeration quest = QuestType.Enumeration.None,
        double questNeed = double.PositiveInfinity)
    {
        _options = options;
        _observer = observer;
        _quest = quest;
        _questNeed = questNeed;
        _steering = new BotSteering
        {
            ChasePickups = quest is QuestType.Enumeration.EarnItem or QuestType.Enumeration.EarnItemAcc or QuestType.Enumeration.EarnArtifact
                or QuestType.Enumeration.EarnArtifactAcc or QuestType.Enumeration.EarnObelisk or QuestType.Enumeration.EarnObeliskAcc,
            ChaseObelisk = quest is QuestType.Enumeration.EarnObelisk or QuestType.Enumeration.EarnObeliskAcc,
        };
        Nickname = "Bot" + options.Seed.ToString(CultureInfo.InvariantCulture);
    }

    public string Nickname { get; }

    /// <summary>The bot left the results and came back to the lobby: the run is over.</summary>
    public bool Finished { get; private set; }

    /// <summary>Whole seconds the bot still waits before it starts the stage; 0 when it does not wait.</summary>
    public int WaitingSeconds { get; private set; }

    public void Poll(InputFrame frame)
    {
        _frames++;
        WaitingSeconds = 0;
        Decide();
        _finger.Deliver(frame);
    }

    private void Decide()
    {
        if (_finger.Busy)
            return;
        C_Battle_Manager? battle = _observer.Battle;
        bool playing = battle is not null && battle.StartStopGame && !_observer.PageOpen && Time.TimeScale > 0f;
        if (playing && !_givingUp)
        {
            Steer(battle!);
            if (QuestDoneThisRun())
                _givingUp = true;
            return;
        }
        if (playing && _finger.Dragging)
        {
            _finger.Lift();
            _stick = Vector2.Zero;
            return;
        }
        if (playing)
        {
            if (_pause > 0)
                _pause--;
            else if (Tap(SceneManager.FindEntity("PauseButton")))
                _pause = TapPause;
            return;
        }
        if (_finger.Dragging)
        {
            // A page opened over the run: the finger leaves the stick before it taps.
            _finger.Lift();
            _stick = Vector2.Zero;
            return;
        }
        if (_pause > 0)
        {
            _pause--;
            return;
        }
        if (Act())
            _pause = TapPause;
    }

    // ---- taps: the topmost thing on screen first ----

    private bool Act()
    {
        StaticCanvas? overlay = StaticCanvas.PickInstance;
        if (overlay is not null)
        {
            if (Shown(overlay.textInputPopup))
                return TypeNickname(overlay.textInputPopup!);
            if (RewardDisplay(overlay))
                return true;
            if (Shown(overlay.popup))
                return AnswerPopup(overlay.popup!);
        }
        if (CutScene())
            return true;
        if (Tap(SceneManager.FindEntity("GuestButton")))
            return true;
        if (_observer.Battle is { } battle)
            return BattlePages(battle);
        if (LobbyScene.Last is { } lobby && _observer.Scene == LobbyScene.Name)
            return Lobby(lobby);
        return false;
    }

    private bool TypeNickname(TextInputPopup popup)
    {
        if (popup.InputString.Length == 0)
        {
            if (popup.inputField is { IsFocused: true } && !_typedName)
            {
                _typedName = true;
                UIInput.TypeText(Nickname);
                return true;
            }
            _typedName = false;
            return Tap(popup.inputField);
        }
        return Tap(popup.confirmButton);
    }

    // Every question is answered yes: the title's offer to continue a saved run among them.
    private bool AnswerPopup(CommonPopup popup)
    {
        return Tap(popup.confirmButton) || Tap(popup.backgroundButton);
    }

    private bool CutScene()
    {
        Entity? dialog = SceneManager.FindEntity("DialogCanvas");
        if (dialog is null)
            return false;
        return Tap(Child(dialog, "SkipButton")) || Tap(Child(dialog, "TouchArea"));
    }

    /// <summary>A reward display over the screen: its confirm control, else the first control it offers (the box's skip and reveal catchers).</summary>
    private bool RewardDisplay(StaticCanvas overlay)
    {
        Entity? handlers = overlay.rewardHandler?.Entity.Transform.Parent?.Entity;
        if (handlers is null || !handlers.ActiveInHierarchy)
            return false;
        for (int i = 0; i < handlers.Transform.ChildCount; i++)
        {
            Entity display = handlers.Transform.GetChild(i).Entity;
            if (!display.ActiveInHierarchy)
                continue;
            if (TapFirstButton(display, "Confirm") || TapFirstButton(display, null))
                return true;
        }
        return false;
    }

    // ---- the lobby ----

    private bool Lobby(LobbyParts lobby)
    {
        if (Shown(lobby.Attendance))
            return Tap(Child(lobby.Attendance.Entity, "Claim"));
        if (!lobby.Hub.IsOpened)
            return false;
        if (_leftResults)
        {
            // Back from the run: the story page shows what comes next, and the run is over.
            if (!Shown(lobby.Story))
                return Tap(SceneManager.FindEntity("BottomButton" + ((int)LobbyPanel.Story).ToString(CultureInfo.InvariantCulture)));
            Finished = true;
            return false;
        }
        int wanted = _options.Character ?? 0;
        if (wanted != 0 && CharacterDataManager.Instance.SelectedMagicClassId != wanted)
            return PickCharacter(lobby, wanted);
        if (!Shown(lobby.Story))
            return Tap(SceneManager.FindEntity("BottomButton" + ((int)LobbyPanel.Story).ToString(CultureInfo.InvariantCulture)));
        UIPPlateChapter? plate = TargetPlate(lobby.Story);
        if (plate is null)
            return TowardStageWorld(lobby.Story);
        int startFrame = (int)Math.Round(_options.StageStartSeconds * 60);
        if (_frames < startFrame)
        {
            WaitingSeconds = (startFrame - _frames) / 60 + 1;
            return false;
        }
        return Tap(plate.Button);
    }

    private UIPPlateChapter? TargetPlate(UIPPageStory story)
    {
        foreach (UIPPlateChapter plate in story.Chapters)
        {
            if (!plate.Entity.ActiveInHierarchy || plate.TargetStage is null)
                continue;
            if (_options.Stage is not null)
            {
                if (plate.TargetStage.Id == _options.Stage)
                    return plate;
                continue;
            }
            // The current stage: the first one that can be started and is not cleared yet.
            if (plate.NormalBtn is { ActiveInHierarchy: true })
                return plate;
        }
        return null;
    }

    // The asked stage is in another world than the one the page shows: the page's arrows lead there.
    private bool TowardStageWorld(UIPPageStory story)
    {
        if (_options.Stage is null || StageManager.Instance.GetStageById(_options.Stage) is not { } stage)
            return false;
        int world = StageManager.Instance.GetIndexOfWorld(StageManager.Instance.GetWorldById(stage.WorldId));
        if (world < 0 || world == story.CurrentWorldIndex)
            return false;
        return Tap(world > story.CurrentWorldIndex ? story.ButtonNextWorld : story.ButtonPrevWorld);
    }

    private bool PickCharacter(LobbyParts lobby, int wanted)
    {
        UI_CharacterUpgradePanel panel = lobby.Characters.Character;
        if (!Shown(panel))
            return Tap(SceneManager.FindEntity("BottomButton" + ((int)LobbyPanel.Character).ToString(CultureInfo.InvariantCulture)));
        if (panel.selected?.Data?.Id == wanted)
            return Tap(SceneManager.FindEntity("ButtonSetToPlayer"));
        panel.Entity.GetComponentsInChildren(_items);
        int target = _items.FindIndex(item => item.Data?.Id == wanted);
        if (target < 0)
            return false;
        if (TapFirstButton(_items[target].Entity, null))
            return true;
        // Off the carousel's edge: the item on screen nearest to it is brought to the middle first, as a player
        // taps along toward the one they want.
        int current = panel.selected is { } selected ? _items.IndexOf(selected) : -1;
        for (int step = 1; step < _items.Count; step++)
        {
            int toward = target + (current < target ? -step : step);
            if (toward >= 0 && toward < _items.Count && toward != current && TapFirstButton(_items[toward].Entity, null))
                return true;
        }
        return false;
    }

    // ---- the run's pages ----

    private bool BattlePages(C_Battle_Manager battle)
    {
        if (battle.GameOverPanel is { } results && Shown(results))
        {
            if (results.ToNextScene is { } next && Tap(next))
            {
                _leftResults = true;
                return true;
            }
            return false;
        }
        if (SceneManager.FindEntity("Obj_FieldRevival") is { } revival)
            return Tap(Child(revival, "Button_RevivalCancel"));
        if (SceneManager.FindEntity("Obj_CanvasAbilityFunction") is { } fusion)
            return Tap(Child(fusion, "ConfirmButton"));
        if (battle.VAbilityManager?.Obj_CanvasAbility is { } cards && Shown(cards))
            return ChooseCard(cards);
        if (battle.VArtifactManager?.Obj_CanvasArtifact is { } artifacts && Shown(artifacts))
            return ChooseArtifact(artifacts);
        if (SceneManager.FindEntity("Obj_CanvasGameExit") is { } exit)
            return Tap(Child(exit, "Obj_ButtonGameExit_OUT"));
        if (SceneManager.FindEntity("Obj_CanvasStop") is { } pause)
            return Tap(Child(pause, _givingUp ? "GiveUpButton" : "ResumeButton"));
        return false;
    }

    private bool ChooseCard(UIPPageSelectAbility page)
    {
        UIPPlateAbility? first = null;
        UIPPlateAbility? raising = null;
        UIPPlateAbility? aimed = null;
        foreach (UIPPlateAbility plate in page.Plates)
        {
            if (!plate.Entity.ActiveInHierarchy || !plate.IsSelectable)
                continue;
            first ??= plate;
            if (raising is null && V_Ability_Manager.List_AllyAbilityLearn.Contains(plate.ApplyAbilityID))
                raising = plate;
            if (aimed is null && AimsAtQuest(plate.ApplyAbilityID))
                aimed = plate;
        }
        return (aimed ?? raising ?? first) is { } chosen && Tap(chosen.ButtonSelect);
    }

    /// <summary>
    /// A card the pursued quest wants before the plain choice: a spell (a magic, skill or unique level) for the
    /// quests of spells learned; for the obelisk quests an obelisk's ingredient whose partner is learned already.
    /// </summary>
    private bool AimsAtQuest(int id)
    {
        switch (_quest)
        {
            case QuestType.Enumeration.EarnAbility or QuestType.Enumeration.EarnAbilityAcc:
                return V_Ability_Manager.IsSpell(id);
            case QuestType.Enumeration.EarnObelisk or QuestType.Enumeration.EarnObeliskAcc:
                foreach (ObeliskInGameGeneral obelisk in AbilityManager.Instance.GetObelisks())
                {
                    int partner = obelisk.PrimaryIngredientId == id ? obelisk.SecondaryIngredientId
                        : obelisk.SecondaryIngredientId == id ? obelisk.PrimaryIngredientId : 0;
                    if (partner != 0 && V_Ability_Manager.List_AllyAbilityLearn.Contains(partner))
                        return true;
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// On an endless stage, whether this run has brought what the pursued quest still needs: the play time, the kills,
    /// the spells learned, the artifacts taken or the obelisks fused (its story stages end by their goal; a run that
    /// kept going after its fusion could outlast the game-time limit, and the server counts only a finished run).
    /// </summary>
    private bool QuestDoneThisRun()
    {
        if (double.IsPositiveInfinity(_questNeed) || StageManager.Instance.GetStageById(StageManager.Instance.SelectedGameAreaID ?? "") is not { GoalValue: < 0 })
            return false;
        double done = _quest switch
        {
            QuestType.Enumeration.SurviveAccTime => Z_Database.Game_DeathTime,
            QuestType.Enumeration.Kill or QuestType.Enumeration.KillAcc => Z_Database.Game_DeathMonsterNum,
            QuestType.Enumeration.EarnAbility or QuestType.Enumeration.EarnAbilityAcc => SpellsThisRun(),
            QuestType.Enumeration.EarnArtifact or QuestType.Enumeration.EarnArtifactAcc => Z_Database.Analytics_ArtifactGain.Count,
            QuestType.Enumeration.EarnObelisk or QuestType.Enumeration.EarnObeliskAcc => Z_Database.Analytics_ObeliskGain.Count,
            _ => double.NegativeInfinity,
        };
        return done >= _questNeed;
    }

    // Counted as the run's report counts them: magic, skill and unique levels learned since the start.
    private static int SpellsThisRun()
    {
        int learned = 0;
        foreach (int id in V_Ability_Manager.List_AllyAbilityLearn)
        {
            if (V_Ability_Manager.IsSpell(id))
                learned++;
        }
        return learned - V_Ability_Manager.InitialAbilityLearnedCount;
    }

    private bool ChooseArtifact(UIPPageSelectArtifact page)
    {
        if (page.BoxOpenRoot is { ActiveInHierarchy: true } box)
            return TapFirstButton(box, null);
        UIPSlotArtifactToggle? slot = page.SlotArtifacts.FirstOrDefault(s => s.Entity.ActiveInHierarchy && !s.IsLocked && s.IsEmpty);
        // An artifact quest takes every offer, into the first usable slot when none is empty.
        if (slot is null && _quest is QuestType.Enumeration.EarnArtifact or QuestType.Enumeration.EarnArtifactAcc)
            slot = page.SlotArtifacts.FirstOrDefault(s => s.Entity.ActiveInHierarchy && !s.IsLocked);
        if (slot is null)
            return Tap(Child(page.Entity, "ButtonIgnore"));
        if (!slot.IsSelected)
            return Tap(slot.SelectToggle);
        return Tap(slot.IsEmpty ? page.ButtonSelect : page.ButtonReplace);
    }

    // ---- the stick ----

    private void Steer(C_Battle_Manager battle)
    {
        if (StickPolicies.Fixed(_options.Policy, Z_Database.Game_DeathTime) is { } held)
        {
            _stick = held;
            Hold(battle);
            return;
        }
        _steerClock -= Time.DeltaTime;
        if (_steerClock > 0f && (_finger.Dragging || _stick == Vector2.Zero))
        {
            Hold(battle);
            return;
        }
        _steerClock = SteerInterval;
        _stick = _steering.Choose(battle);
        Hold(battle);
    }

    // Full deflection: the finger beyond the stick's rim, in the chosen direction (the window's y runs down),
    // measured from where the base sits once the finger is down (a floating stick moves its base to the press).
    private void Hold(C_Battle_Manager battle)
    {
        if (_stick == Vector2.Zero || battle.Obj_JoyStickBackGround is not { } stick)
        {
            _finger.Lift();
            _baseKnown = false;
            return;
        }
        if (!_finger.Dragging)
        {
            _finger.Drag(UIScreen.CanvasToWindow(stick.Entity.ActiveInHierarchy ? Centre(stick) : FloatingPress));
            _baseKnown = false;
            return;
        }
        if (!_baseKnown)
        {
            _base = UIScreen.CanvasToWindow(Centre(stick));
            _baseKnown = true;
        }
        float reach = stick.WorldBounds.Width * 0.6f * UIScreen.Scale;
        _finger.Drag(_base + new Vector2(_stick.X, -_stick.Y) * reach);
    }

    // Where a floating stick is put down: low in the middle, where a thumb rests.
    private static Vector2 FloatingPress => new(UIScreen.ReferenceWidth * 0.5f, UIScreen.ReferenceHeight * 0.25f);

    private static Vector2 Centre(RectTransform rect)
    {
        Rect bounds = rect.WorldBounds;
        return new Vector2(bounds.X + bounds.Width * 0.5f, bounds.Y + bounds.Height * 0.5f);
    }

    // ---- finding and tapping ----

    private bool Tap(Component? widget) => widget.IsAlive() && Tap(widget.Entity);

    private bool Tap(Entity? widget)
    {
        if (widget is null || !widget.ActiveInHierarchy)
            return false;
        if (widget.GetComponent<Selectable>() is { } selectable && (!selectable.IsActiveAndEnabled || !selectable.IsInteractable()))
            return false;
        RectTransform? rect = widget.GetComponent<RectTransform>();
        return rect is not null && _finger.Tap(rect);
    }

    private bool TapFirstButton(Entity root, string? nameContains)
    {
        root.GetComponentsInChildren(_buttons);
        foreach (Button button in _buttons)
        {
            if (nameContains is not null && !button.Entity.Name.Contains(nameContains, StringComparison.Ordinal))
                continue;
            if (Tap(button))
                return true;
        }
        return false;
    }

    /// <summary>The first active entity of that name under <paramref name="root"/>.</summary>
    private static Entity? Child(Entity root, string name)
    {
        Transform transform = root.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Entity child = transform.GetChild(i).Entity;
            if (!child.ActiveSelf)
                continue;
            if (child.Name == name)
                return child;
            if (Child(child, name) is { } found)
                return found;
        }
        return null;
    }

    private static bool Shown(Component? part) => part.IsAlive() && part.Entity.ActiveInHierarchy;
}
