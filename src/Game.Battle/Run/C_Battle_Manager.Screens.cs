/*
 * Plays the screens that follow a run as tasks that fade images step by step and hand over to one
 * another. The ending sheets start with Fade_EndingA, advance through Button_EndingExit and finish
 * in Fade_OUT, the end-of-run shade. Button_SceneMove starts Fade_OUT_ScienceMove, which settles
 * points and awards first and animates them afterwards, then leads to Button_RewardClass. Each
 * press there runs one Fade_RewardClass pass, until nothing is left to present and the scene
 * changes. The passes share RewardPoint, RewardPoint_Practice, PracticePointNum_Past and the list
 * of awarded ids.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Audio;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Run;

/// <summary>
/// The battle scene's timed screens: the black fade, the end-of-run shade, the journal exit, the four ending
/// sheets, the older research and reward screens that lead to the lobby, the scene move, and the button and
/// level-up effects. Every fade waits in scaled time, so these screens stand still while the run is frozen.
/// </summary>
public sealed partial class C_Battle_Manager
{
    /// <summary>
    /// Only the red, green and blue are used; the fades supply the alpha.
    /// </summary>
    private static readonly Color s_portraitTint = Color.FromBytes(90, 30, 10);
    private static readonly Color s_masterColor = Color.FromBytes(255, 175, 175);

    // general fade and end-of-run screen
    public Entity? Obj_FieldDeath { get; set; }
    public Entity? Obj_EndingPortrait { get; set; }
    public Image? Img_EndingPortrait { get; set; }
    public Button? Obj_ButtonEnd { get; set; }
    public Button? Obj_ButtonShowAbilityInf { get; set; }
    public Button? Obj_ButtonShowArtifactInf { get; set; }
    public Entity? Obj_ArmageddonGround_Destroy { get; set; }

    /// <summary>The destroy ring round the character (its <c>C_DestroyArea</c>), far outside the view.</summary>
    public Entity? Obj_DestroyArea { get; set; }

    // journal
    public Entity? Obj_FieldJournal { get; set; }
    public Entity? Obj_FadeJournal_Front { get; set; }
    public Image? Img_FadeJournal_Front { get; set; }

    // ending sheets
    public Entity? Obj_FadeEnding_Back_White { get; set; }
    public Image? Img_FadeEnding_Back_White { get; set; }
    public Entity? Obj_FadeEnding_Back_Black { get; set; }
    public Entity? Obj_EndingSheet { get; set; }
    public Button? Button_EndingSheet { get; set; }
    public Image? Img_EndingSheet { get; set; }
    public ISpriteSource? Sprite_EndingA { get; set; }
    public ISpriteSource? Sprite_EndingB { get; set; }
    public ISpriteSource? Sprite_EndingC { get; set; }
    public ISpriteSource? Sprite_EndingD { get; set; }
    /// <summary>
    /// The sheet on screen: 0 for A up to 3 for D, and 4 once the exit has begun.
    /// </summary>
    public int EndingNum;

    // research screen
    public Entity? Obj_FieldScienceClass { get; set; }
    public Entity? Obj_Fade_ScienceClass { get; set; }
    public Image? Img_Fade_ScienceClass { get; set; }
    public Image? Img_ScienceBar_Front { get; set; }
    public Label? Text_SciencePoint { get; set; }
    public Label? Text_RewardPoint_Science { get; set; }
    public Label? Text_ScienceLevelNum { get; set; }

    // reward screen
    public Entity? Obj_Button_RewardClass { get; set; }
    public Entity? Obj_Fade_RewardClass { get; set; }
    public Image? Img_Fade_RewardClass { get; set; }
    public Entity? Obj_FieldRewardClass { get; set; }
    public Image? Img_RewardClassPortrait { get; set; }
    public Entity? Obj_FieldPracticeClass { get; set; }
    public Image? Img_PracticeClassPortrait { get; set; }
    public Image? Img_PracticeBar_Front { get; set; }
    public Label? Text_PracticePoint { get; set; }

    // values
    public int RewardLevelUp;
    public int SciencePointNum_Past;
    /// <summary>
    /// Starts as the character's stored Exp, then is counted up by Fade_RewardClass for display;
    /// the record itself is not written.
    /// </summary>
    public int PracticePointNum_Past;
    /// <summary>
    /// Awarded ids still waiting to be presented; Fade_OUT_ScienceMove fills it and
    /// Fade_RewardClass takes from the front.
    /// </summary>
    public List<int> List_ApplyAbilityClassReward = new();
    public List<int> List_ApplyAbilityClassPossible = new();

    /// <summary>The level-up effect's template.</summary>
    public Template? FxLevelUp { get; set; }

    private readonly WaitForSeconds _waitFadeIn = new(0.025f);

    /// <summary>Black fade-in: 31 steps from black to clear, then the shade hides.</summary>
    private IEnumerator Fade_IN()
    {
        // The bound is inclusive so that the last step lands exactly on alpha 0: i = 15 gives 0.5
        // and i = 30 gives 0.
        for (int i = 0; i <= 30; i++)
        {
            SetAlpha(Img_Fade, 1f - i / 30f);
            yield return _waitFadeIn;
        }
        Obj_Fade?.SetActive(false);
    }

    /// <summary>The end-of-run shade with the character's portrait; its buttons become clickable at the end.</summary>
    private IEnumerator Fade_OUT()
    {
        // The shade is switched on and set to alpha 0 before the first yield, so an alpha left by
        // an earlier fade is not shown.
        Obj_FieldDeath?.SetActive(true);
        Obj_Fade?.SetActive(true);
        for (int i = 0; i <= 30; i++)
        {
            SetColor(Img_Fade, 0f, 0f, 0f, i / 30f);
            SetColor(Img_EndingPortrait, s_portraitTint.R, s_portraitTint.G, s_portraitTint.B, i / 30f);
            yield return _waitFadeStep;
        }
        Obj_ArmageddonGround_Destroy?.SetActive(true);
        SetClickable(Obj_ButtonEnd, true);
        SetClickable(Obj_ButtonShowAbilityInf, true);
        SetClickable(Obj_ButtonShowArtifactInf, true);
    }

    public void Button_JournalExit() => StartTask(nameof(Fade_JournalExit));

    private IEnumerator Fade_JournalExit()
    {
        Obj_FadeJournal_Front?.SetActive(true);
        for (int i = 0; i <= 30; i++)
        {
            SetColor(Img_FadeJournal_Front, 0f, 0f, 0f, i / 30f);
            yield return _waitFadeStep;
        }
        // The journal is removed only when the front shade is fully black, so it does not vanish
        // in view; Fade_OUT then starts its own shade from clear.
        Obj_FieldJournal?.SetActive(false);
        Obj_FadeJournal_Front?.SetActive(false);
        StartTask(nameof(Fade_OUT));
    }

    // ---- ending sheets ----

    private IEnumerator Fade_EndingA()
    {
        // Counted as the ending starts, so it does not depend on the player pressing through the
        // sheets.
        Z_Database.Game_JournalLevel += 1;
        Obj_FadeEnding_Back_White?.SetActive(true);
        for (int i = 0; i <= 40; i++)
        {
            SetColor(Img_FadeEnding_Back_White, 1f, 1f, 1f, i / 40f);
            yield return _waitFadeStep;
        }
        // These changes wait until the white image is opaque and hides them; the sheet itself then
        // fades in from alpha 0.
        Obj_ArmageddonGround_Destroy?.SetActive(true);
        if (Img_EndingSheet is not null)
            Img_EndingSheet.Sprite = Sprite_EndingA;
        Obj_FadeEnding_Back_Black?.SetActive(true);
        Obj_EndingSheet?.SetActive(true);
        for (int i = 0; i <= 40; i++)
        {
            SetColor(Img_EndingSheet, 1f, 1f, 1f, i / 40f);
            yield return _waitFadeStep;
        }
        SetClickable(Button_EndingSheet, true);
    }

    /// <summary>The ending sheet's button: the next sheet, then the ending exit; nothing after the last.</summary>
    public void Button_EndingExit()
    {
        // Switched off until the next sheet has fully faded in, so a double press cannot start two
        // fades at once or skip a sheet.
        SetClickable(Button_EndingSheet, false);
        switch (EndingNum)
        {
            case 0:
                EndingNum = 1;
                StartTask(nameof(Fade_EndingB));
                break;
            case 1:
                EndingNum = 2;
                StartTask(nameof(Fade_EndingC));
                break;
            case 2:
                EndingNum = 3;
                StartTask(nameof(Fade_EndingD));
                break;
            case 3:
                // EndingNum 4 matches no case and Fade_EndingExit does not enable the button
                // again, so the bonus there is given once per walk through the sheets.
                EndingNum = 4;
                StartTask(nameof(Fade_EndingExit));
                break;
        }
    }

    /// <summary>
    /// Not an iterator itself: it hands back ChangeSheet's enumerator, which the task started under
    /// this name then runs.
    /// </summary>
    private IEnumerator Fade_EndingB() => ChangeSheet(Sprite_EndingB);

    private IEnumerator Fade_EndingC() => ChangeSheet(Sprite_EndingC);

    /// <summary>
    /// With no yield in its body, this runs in full when called: the music is muted and the sound
    /// played before the first fade step.
    /// </summary>
    private IEnumerator Fade_EndingD()
    {
        if (Audio_BGM is not null)
            Audio_BGM.Volume = 0f;
        V_SoundManager.Instance.PlaySound("UI", 3);
        return ChangeSheet(Sprite_EndingD);
    }

    /// <summary>
    /// Fades the current sheet out, swaps the picture and fades it in again, 41 steps each way,
    /// then lets the button be pressed.
    /// </summary>
    private IEnumerator ChangeSheet(ISpriteSource? next)
    {
        for (int i = 0; i <= 40; i++)
        {
            SetColor(Img_EndingSheet, 1f, 1f, 1f, (40 - i) / 40f);
            yield return _waitFadeStep;
        }
        // Swapped at alpha 0, so the change of picture is not seen.
        if (Img_EndingSheet is not null)
            Img_EndingSheet.Sprite = next;
        for (int i = 0; i <= 40; i++)
        {
            SetColor(Img_EndingSheet, 1f, 1f, 1f, i / 40f);
            yield return _waitFadeStep;
        }
        SetClickable(Button_EndingSheet, true);
    }

    private IEnumerator Fade_EndingExit()
    {
        // The black backdrop that Fade_EndingA switched on stays, so the sheet fades out against
        // black.
        Obj_FadeEnding_Back_White?.SetActive(false);
        for (int i = 0; i <= 40; i++)
        {
            SetColor(Img_EndingSheet, 1f, 1f, 1f, (40 - i) / 40f);
            yield return _waitFadeStep;
        }
        Obj_EndingSheet?.SetActive(false);
        // Both totals need the 200: AddRewardPoints added RewardPoint to Game_Point as a number,
        // so a later change to RewardPoint alone would not reach it.
        RewardPoint += 200;
        Z_Database.Game_Point += 200;
        // Replaces the practice points from AddRewardPoints, at 0.075 instead of 0.04 and from the
        // whole RewardPoint, item cell points and bonus included. With 1000 points before the
        // bonus, 1200 * 0.075 gives 90.
        RewardPoint_Practice = (int)MathF.Floor(RewardPoint * 0.075f);
        Obj_EndingPortrait?.SetActive(true);
        StartTask(nameof(Fade_OUT));
    }

    // ---- research and reward screens ----

    public void Button_SceneMove() => StartTask(nameof(Fade_OUT_ScienceMove));

    /// <summary>
    /// The research screen: the run's reward points become research levels, each of which acquires one character
    /// the account lacks for the older profile; the practice bar shows what the points would add to the character.
    /// The account itself is left unchanged: its characters and their experience are the server's to grant.
    /// </summary>
    private IEnumerator Fade_OUT_ScienceMove()
    {
        CharacterData? record = CharacterDataManager.Instance.Get(Z_Database.Game_BattleClassID);
        // False without a record or at maximum level; the practice bar is then neither prepared
        // here nor shown later.
        bool canPractise = record is not null && !record.IsMaxLevel();

        List_ApplyAbilityClassReward.Clear();
        List_ApplyAbilityClassPossible.Clear();
        SciencePointNum_Past = Z_Database.Game_SciencePoint;
        // At least 1, since cost is a divisor below and in ShowScienceBar.
        int cost = Math.Max(1, Z_Database.Game_SciencePointCost);
        // The bar's starting value for the animation, taken before Game_SciencePoint is
        // overwritten below.
        int bar = Z_Database.Game_SciencePoint % cost;

        // With a cost of 100, 30 stored points and 250 earned, total is 280: two levels are
        // gained, 80 points stay stored, and bar starts at 30.
        int total = RewardPoint + Z_Database.Game_SciencePoint;
        RewardLevelUp = total / cost;
        Z_Database.Game_SciencePoint = total - RewardLevelUp * cost;

        List_ApplyAbilityClassPossible.AddRange(CharacterDataManager.Instance.GetAcquirableCharacterIds());
        // Ends early when no acquirable character is left, so there can be fewer awards than
        // RewardLevelUp.
        for (int level = 0; level < RewardLevelUp && List_ApplyAbilityClassPossible.Count > 0; level++)
        {
            int pick = Random.Range(0, List_ApplyAbilityClassPossible.Count);
            // pick is a position in the list, not an id; removing that position keeps the same
            // entry from being drawn again.
            int id = List_ApplyAbilityClassPossible[pick];
            List_ApplyAbilityClassPossible.RemoveAt(pick);
            List_ApplyAbilityClassReward.Add(id);
            Z_Database.List_AbilityClassObtain.Add(id);
        }

        if (canPractise)
        {
            // The record is known to exist here because canPractise is true only with one.
            PracticePointNum_Past = record!.Exp;
            if (PracticePointNum_Past < 100 && RewardPoint_Practice > 0)
            {
                // Filled in now so the practice page opens on the old value: 40 gives a fill of
                // 0.4 and "40%".
                SetFill(Img_PracticeBar_Front, PracticePointNum_Past / 100f);
                SetText(Text_PracticePoint, PracticePointNum_Past.ToString(CultureInfo.InvariantCulture) + "%");
            }
        }

        // Called before the first yield, when points and awards are settled; everything after it
        // is presentation.
        Z_GameServiceManager.Instance.SaveLocalData(0);

        // With no award to present, or no points to count, the research animation is skipped and
        // the reward pass decides what comes next.
        if (List_ApplyAbilityClassReward.Count == 0 || RewardPoint <= 0)
        {
            Button_RewardClass();
            yield break;
        }

        SetClickable(Obj_ButtonEnd, false);
        for (int i = 0; i <= 20; i++)
        {
            SetColor(Img_EndingPortrait, s_portraitTint.R, s_portraitTint.G, s_portraitTint.B, (20 - i) / 20f);
            yield return _waitFadeStep;
        }

        Obj_FieldScienceClass?.SetActive(true);
        // Set to the value from before the run while the shade still covers the screen, so the
        // count visibly starts there.
        ShowScienceBar(bar, cost);
        SetText(Text_RewardPoint_Science, "획득 " + RewardPoint.ToString(CultureInfo.InvariantCulture) + " P");
        for (int i = 0; i <= 20; i++)
        {
            SetColor(Img_Fade_ScienceClass, 0f, 0f, 0f, (20 - i) / 20f);
            yield return _waitFadeStep;
        }
        Obj_Fade_ScienceClass?.SetActive(false);
        Obj_FieldDeath?.SetActive(false);

        // From here bar and shownLevels are for display only; the stored points and the awards no
        // longer change.
        int shownLevels = 0;
        for (int i = 0; i < RewardPoint;)
        {
            // The step depends on RewardPoint less bar: above 50 it is 3, above 20 it is 2, else
            // 1. With 60 points, bar 9 leaves 51 and moves 3; bar 12 leaves 48 and moves 2.
            int step = RewardPoint - bar > 50 ? 3 : RewardPoint - bar > 20 ? 2 : 1;
            i += step;
            bar += step;
            if (bar >= cost)
            {
                bar = 0;
                shownLevels++;
            }
            if (shownLevels > 0)
                SetText(Text_ScienceLevelNum, "연구완료 : " + shownLevels.ToString(CultureInfo.InvariantCulture));
            ShowScienceBar(bar, cost);
            // The wait grows from almost nothing to about 0.001 s; the float factor keeps this
            // from being an integer division.
            yield return new WaitForSeconds(i / (RewardPoint * 1000f));
        }
        Obj_Button_RewardClass?.SetActive(true);
    }

    private void ShowScienceBar(int bar, int cost)
    {
        // The cast matters: 30 of 100 must give 0.3, where integer division would give 0.
        SetFill(Img_ScienceBar_Front, bar / (float)cost);
        SetText(Text_SciencePoint, bar.ToString(CultureInfo.InvariantCulture) + "/" + cost.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The reward screen: each press presents the next acquired character, then the practice bar, then the lobby.</summary>
    public void Button_RewardClass()
    {
        Obj_Fade_RewardClass?.SetActive(true);
        // Hidden for the length of the pass, so a second press cannot start another; the pass
        // shows it again if there is more to come.
        Obj_Button_RewardClass?.SetActive(false);
        StartTask(nameof(Fade_RewardClass));
    }

    /// <summary>
    /// One pass presents one thing, in fixed order: a waiting character, else the practice gain,
    /// else the move to the lobby. The pages are swapped while the shade is fully black.
    /// </summary>
    private IEnumerator Fade_RewardClass()
    {
        CharacterData? record = CharacterDataManager.Instance.Get(Z_Database.Game_BattleClassID);
        bool canPractise = record is not null && !record.IsMaxLevel();
        for (int i = 0; i <= 20; i++)
        {
            SetColor(Img_Fade_RewardClass, 0f, 0f, 0f, i / 20f);
            yield return _waitFadeStep;
        }

        if (List_ApplyAbilityClassReward.Count > 0)
        {
            int id = List_ApplyAbilityClassReward[0];
            // Taken off the list, so each press moves one character closer to the practice step.
            List_ApplyAbilityClassReward.RemoveAt(0);
            if (Img_RewardClassPortrait is not null)
                Img_RewardClassPortrait.Sprite = PortraitOf(id);
            Obj_FieldRewardClass?.SetActive(true);
            Obj_FieldScienceClass?.SetActive(false);
            // Waits for the whole fade, so the button returns only once the portrait is in clear
            // view.
            yield return FadeRewardShadeOut();
            Obj_Button_RewardClass?.SetActive(true);
            yield break;
        }

        if (RewardPoint_Practice > 0 && canPractise)
        {
            if (Img_PracticeClassPortrait is not null)
                Img_PracticeClassPortrait.Sprite = PortraitOf(Z_Database.Game_BattleClassID);
            Obj_FieldPracticeClass?.SetActive(true);
            Obj_FieldRewardClass?.SetActive(false);
            Obj_FieldScienceClass?.SetActive(false);
            yield return FadeRewardShadeOut();
            // Adds one point per step and stops at 100. From 95 with 12 practice points, the fifth
            // step reaches 100, shows "Master" and drops the other seven.
            for (int j = 0; j < RewardPoint_Practice; j++)
            {
                PracticePointNum_Past += 1;
                SetFill(Img_PracticeBar_Front, PracticePointNum_Past / 100f);
                if (PracticePointNum_Past >= 100)
                {
                    SetText(Text_PracticePoint, "Master");
                    if (Text_PracticePoint is not null)
                        Text_PracticePoint.Color = s_masterColor;
                    if (Img_PracticeBar_Front is not null)
                        Img_PracticeBar_Front.Color = s_masterColor;
                    break;
                }
                SetText(Text_PracticePoint, PracticePointNum_Past.ToString(CultureInfo.InvariantCulture) + "%");
                // The count slows as it goes: the wait rises from 0 to just under 0.02 s.
                yield return new WaitForSeconds(j / (RewardPoint_Practice * 50f));
            }
            // Zero makes the next press skip this branch and go on to the lobby.
            RewardPoint_Practice = 0;
            Obj_Button_RewardClass?.SetActive(true);
            yield break;
        }

        // Cleared only here, because the earlier passes still need the id for the record and the
        // portrait.
        Z_Database.Game_BattleClassID = 0;
        Scene_Moving("NewUI", "");
    }

    private IEnumerator FadeRewardShadeOut()
    {
        for (int i = 0; i <= 20; i++)
        {
            SetColor(Img_Fade_RewardClass, 0f, 0f, 0f, (20 - i) / 20f);
            yield return _waitFadeStep;
        }
        // Switched off once clear, so the next pass has to activate it again, as
        // Button_RewardClass does.
        Obj_Fade_RewardClass?.SetActive(false);
    }

    private static Sprite? PortraitOf(int id)
    {
        Sprite?[] portraits = Z_Database.SpriteList_AbilityPortrait;
        // Id 0, negative ids and ids past the end of the table give null, and the callers then
        // show no portrait.
        return id > 0 && id < portraits.Length ? portraits[id] : null;
    }

    /// <summary>Records the tags and loads the scene, as <see cref="Z_Database.Scene_Moving"/> does.</summary>
    public void Scene_Moving(string Scene_PresentName, string Scene_PresentAddName) =>
        Z_Database.Scene_Moving(Scene_PresentName, Scene_PresentAddName);

    /// <summary>Button press feedback: the click sound and a short squeeze, in scaled time.</summary>
    private IEnumerator ButtonClickEffect(Transform Transform_Button)
    {
        V_SoundManager.Instance.PlaySound("UI", 1);
        Transform_Button.LocalScale = new Vector3(0.95f, 0.95f, 1f);
        yield return new WaitForSeconds(0.2f);
        // Returns to a scale of one, not to the scale found at the start, so it suits only buttons
        // that rest at one.
        Transform_Button.LocalScale = Vector3.One;
    }

    private static void SetClickable(Button? button, bool clickable)
    {
        if (button is not null)
            button.Interactable = clickable;
    }

    private static void SetFill(Image? image, float fill)
    {
        if (image is not null)
            image.FillAmount = fill;
    }
}
