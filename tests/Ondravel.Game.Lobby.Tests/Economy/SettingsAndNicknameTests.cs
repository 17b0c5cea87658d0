/*
 * Drives the settings page and the nickname field as a player would and reads back the stored
 * preferences. OpenSettings signs in and opens the page; the tests then call its handlers or set
 * its toggles and sliders, and compare the page with V_SoundManager and GameLanguageManager.
 * Changing the language goes through a question in the overlay's popup, so those cases confirm or
 * decline it and let two frames run before they look at the result. Language tables have to be set
 * before the page opens, because the toggles on offer depend on them.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Lobby.Settings;
using Language = Ondravel.Game.Core.Foundation.Text.GameLanguageManager.GameLanguage;

namespace Ondravel.Game.Lobby.Tests.Economy;

/// <summary>The settings page over the device's preferences, and the nickname's length limit.</summary>
public sealed class SettingsAndNicknameTests : EconomyTest
{
    /// <summary>
    /// Signs in first because the page shows data of the current account, such as its Uid.
    /// </summary>
    private UISettings OpenSettings()
    {
        SignIn();
        OpenPanel(LobbyPanel.Settings);
        return Economy.Settings;
    }

    [Fact]
    public void DefaultsShowFloatingSizeAndPositionZeroBothVolumesAndNothingMuted()
    {
        UISettings page = OpenSettings();
        // Toggle 1 stands for the floating joystick. Both toggles are read, so a page with the two
        // switched on at once fails too.
        Assert.True(page.JoystickTypeToggles[1]!.IsOn && !page.JoystickTypeToggles[0]!.IsOn, "the joystick does not read as floating");
        Assert.False(Shown(page.JoystickPositionSettingGroup), "the fixed joystick's controls show for a floating one");
        Assert.True(page.JoystickPositionToggles[0]!.IsOn && page.JoystickSizeToggles[0]!.IsOn, "position and size do not start at 0");
        Assert.Equal((0.7f, 0.7f), (page.BgmSlider!.Value, page.SfxSlider!.Value));
        Assert.False(page.BgmMuteSliderMuted!.Enabled || page.SfxMuteSliderMuted!.Enabled, "a sound reads as muted by default");
        Assert.Equal(AccountManager.CurrentUser!.Data!.Uid, page.UserId!.Text);
    }

    [Fact]
    public void UnmutingMusicAtVolumeZeroMakesItAudibleAndOtherVolumesStay()
    {
        UISettings page = OpenSettings();
        // The two volumes start on either side of the rule: music at 0 must come back at
        // UnmuteVolume, since unmuting to 0 would still be silent, while effects at 0.4 must come
        // back unchanged.
        V_SoundManager.BgmVolume = 0f;
        V_SoundManager.SfxVolume = 0.4f;
        page.OnBgmMuteToggle();
        page.OnSfxMuteToggle();
        Assert.True(V_SoundManager.IsBgmMuted, "the mute control did not mute");
        // The handlers flip the state, so this second pair of calls undoes the mute of the first.
        page.OnBgmMuteToggle();
        page.OnSfxMuteToggle();
        Assert.Equal(UISettings.UnmuteVolume, V_SoundManager.BgmVolume);
        Assert.Equal(0.4f, V_SoundManager.SfxVolume);
    }

    [Fact]
    public void TheSliderWhileMutedStoresTheVolumeAndStaysMuted()
    {
        UISettings page = OpenSettings();
        page.OnBgmMuteToggle();
        // Assigning Value stands in for a drag: the page's change handler has to store 0.3 without
        // touching the mute flag, and the handle keeps its muted colour.
        page.BgmSlider!.Value = 0.3f;
        Assert.Equal(0.3f, V_SoundManager.BgmVolume);
        Assert.True(V_SoundManager.IsBgmMuted, "moving the slider unmuted the music");
        Assert.Equal(page.BgmMuteHandleColor, page.BgmSliderHandle!.Color);
    }

    // Columns: the languages whose tables exist (English is in use), the toggles shown in order Ko, En, ZhHans, ZhHant.
    public static TheoryData<Language[], bool[]> OfferedLanguages => new()
    {
        { [Language.En], [false, true, false, false] },
        { [Language.En, Language.Ko], [true, true, false, false] },
        { [Language.En, Language.ZhHant], [false, true, false, true] },
        { [Language.Ko, Language.En, Language.ZhHans, Language.ZhHant], [true, true, true, true] },
        // The language in use keeps its toggle even when its table has gone, so the page still says what is chosen.
        { [Language.ZhHans], [false, true, true, false] },
    };

    [Theory]
    [MemberData(nameof(OfferedLanguages))]
    public void OnlyLanguagesWithTextsAreOffered(Language[] tables, bool[] shown)
    {
        // One text is enough for a language to count as having a table. The title's text is just
        // the language's name, as the test reads nothing but the toggles.
        foreach (Language language in tables)
            SetTexts(language, ("${settings.title}", language.ToString()));
        UISettings page = OpenSettings();
        Assert.Equal(shown, page.LanguageToggles.Select(t => Shown(t)).ToArray());
    }

    [Fact]
    public void ConfirmingKoreanReloadsTheTextsInKoreanAndReturnsToTheTitle()
    {
        SetTexts(Language.Ko, ("${settings.title}", "설정"), ("${settings.language.change}", "언어를 변경할까요?"));
        UISettings page = OpenSettings();
        // Switching the toggle on opens the question; the language itself changes after the
        // confirm, within the two frames that follow.
        page.LanguageToggles[0]!.IsOn = true;
        Overlay.popup!.OnClickConfirm();
        Frames(2);
        Assert.Equal(Language.Ko, GameLanguageManager.CurrentLanguage);
        Assert.Equal("설정", TextTranslation.TryTranslation("${settings.title}"));
        Assert.Contains(Logo.TitleScene, ScenesLoaded);
    }

    [Fact]
    public void ADeclinedLanguageChangeKeepsTheLanguageAndItsToggleAndOnlyOneQuestionOpens()
    {
        SetTexts(Language.Ko, ("${settings.title}", "설정"));
        SetTexts(Language.ZhHans, ("${settings.title}", "设置"));
        UISettings page = OpenSettings();
        Language before = GameLanguageManager.CurrentLanguage;
        page.LanguageToggles[0]!.IsOn = true;
        // The second toggle is switched while the question about the first is still open. It must
        // be ignored, not queued, so a single decline leaves no popup behind.
        page.LanguageToggles[2]!.IsOn = true;
        Overlay.popup!.OnClickDecline();
        Frames(2);
        Assert.False(Overlay.IsPopupOpened(), "a second language question was queued behind the first");
        Assert.Equal(before, GameLanguageManager.CurrentLanguage);
        // Toggles sit one place below their language's enum value, hence the minus one: a language
        // with value 2 has toggle 1.
        Assert.True(page.LanguageToggles[(int)before - 1]!.IsOn, "the language in use lost its toggle");
        Assert.False(page.LanguageToggles[0]!.IsOn, "the declined language's toggle stayed on");
        Assert.False(page.isConfirmingChangeLanguage);
        Assert.DoesNotContain(Logo.TitleScene, ScenesLoaded);
    }

    [Fact]
    public void ChoosingTheLanguageInUseAsksNothing()
    {
        UISettings page = OpenSettings();
        // ChangeLanguage takes the enum value itself, not the toggle's index, so no one is
        // subtracted here.
        page.ChangeLanguage((int)GameLanguageManager.CurrentLanguage);
        Assert.False(page.isConfirmingChangeLanguage, "choosing the current language asked to change it");
    }

    [Fact]
    public void TheNameFieldRefusesASixteenthCharacter()
    {
        SignIn();
        OpenLobby();
        // The popup is opened by a task, so a frame has to pass before its input field can be
        // fetched.
        Overlay.StartTask(UIInputName.FirstTime());
        Frames(1);
        InputField field = Overlay.textInputPopup!.inputField!;
        // These are 16 letters, one more than the limit the test's name speaks of, typed in one
        // go. The field must cut them to MaxLength instead of refusing the whole text.
        UIInput.TypeText("ABCDEFGHIJKLMNOP");
        Frames(1);
        Assert.Equal(UIInputName.MaxLength, field.Text.Length);
    }
}
