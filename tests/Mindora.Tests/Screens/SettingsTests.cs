/*
 * Checks the settings screen and the panels around it: switches, language, rating, feedback mail,
 * keyboard use, pausing in the background and the stored window placement. Tests that need the
 * game write levels, start it and then tap or call the panels, comparing what is shown with what
 * is stored in Prefs. Programs that would be launched are collected in LaunchedPrograms, so the
 * exact program and arguments can be asserted. The locale rules are tested twice, through the
 * first start of the game and directly on DeviceLanguage.
 */
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Engine.UI;
using Mindora.Screens;
using Mindora.Services;
using Mindora.Shell;
using Xunit;

namespace Mindora.Tests.Screens;

[Collection("engine")]
public class SettingsTests : ScreenTest
{
    /// <summary>
    /// Reaches the panel by tapping the button on the home screen, so its callers also depend on
    /// that button being wired and on the home screen hiding behind the panel.
    /// </summary>
    private SettingPanel OpenSettings()
    {
        WriteLevels(GameMode.BrainQuiz, 3);
        StartGame();
        Tap(Home.Instance!, "SettingButton");
        Host.Frames(2);
        Assert.True(Shows(SettingPanel.Instance));
        Assert.False(Shows(Home.Instance));
        return SettingPanel.Instance!;
    }

    /// <summary>
    /// The name builds the button path, as in "Window/SoundButton", and picks the pair of icons;
    /// the key is the stored setting that the same button must flip.
    /// </summary>
    [Theory]
    [InlineData("Sound", PrefKeys.SoundOn)]
    [InlineData("Music", PrefKeys.MusicOn)]
    [InlineData("Vibration", PrefKeys.Vibration)]
    public void Each_switch_flips_its_setting_and_its_icon(string name, string key)
    {
        var p = OpenSettings();
        (GameObject on, GameObject off) icons = name switch
        {
            "Sound" => (p.unmuteObj!, p.muteObj!),
            "Music" => (p.unmuteMusicObj!, p.muteMusicObj!),
            _ => (p.vibrationObj!, p.unVibrationObj!),
        };
        Tap(p, "Window/" + name + "Button");
        // The fallback is the opposite of the expected value here and after the second tap, so a
        // key that was never written fails the check instead of passing by default.
        Assert.Equal(0, Prefs.GetInt(key, 1));
        Assert.True(!icons.on.activeSelf && icons.off.activeSelf);
        Tap(p, "Window/" + name + "Button");
        Assert.Equal(1, Prefs.GetInt(key, 0));
        Assert.True(icons.on.activeSelf && !icons.off.activeSelf);
    }

    [Fact]
    public void The_version_and_language_show_and_closing_goes_back_home()
    {
        var p = OpenSettings();
        Assert.Equal("Version " + AppVersion.Text, p.version!.text);
        Assert.Equal("EN", p.langText!.text);
        Tap(p, "Window/CloseButton");
        Host.Seconds(0.6f);
        Assert.False(Shows(p));
        Assert.True(Shows(Home.Instance));
        Assert.True(GC.canTap);
    }

    [Fact]
    public void The_low_resolution_switch_halves_the_drawing_twice_returns_and_never_outlives_a_restart()
    {
        var p = OpenSettings();
        int changes = 0;
        void Count() => changes++;
        SettingPanel.OnSettingChanged += Count;
        try
        {
            // The return value is the reverse of the low setting: false once low resolution is on,
            // true once it is off again.
            Assert.False(p.LowSettingsToggle());
            Assert.Equal(0.5f, Screen.renderScale);
            Assert.True(p.isLowSettings);
            Assert.Equal(1, Prefs.GetInt(PrefKeys.LowSettings, 0));
            Assert.True(p.lowOnObj!.activeSelf);
            Assert.True(p.LowSettingsToggle());
            Assert.Equal(1f, Screen.renderScale);
            Assert.Equal(0, Prefs.GetInt(PrefKeys.LowSettings, 1));
            // Two toggles raise the event twice, once for switching on and once for switching off.
            Assert.Equal(2, changes);

            p.LowSettingsToggle();
            // Running PostInit again stands for a restart; it must put the stored value, the
            // render scale and the flag back to normal although low resolution was left on.
            p.PostInit(); // the next start
            Assert.Equal(0, Prefs.GetInt(PrefKeys.LowSettings, 1));
            Assert.Equal(1f, Screen.renderScale);
            Assert.False(p.isLowSettings);
        }
        finally
        {
            // The event and the render scale are both static, so they are put back even when an
            // assertion fails, or later tests would draw at half scale.
            SettingPanel.OnSettingChanged -= Count;
            Screen.renderScale = 1f;
        }
    }

    [Fact]
    public void Choosing_a_language_switches_every_text_in_place_and_the_chooser_stays_open()
    {
        var p = OpenSettings();
        Tap(p, "Window/LanguageButton");
        Host.Frames(2);
        var lang = LanguagePanel.Instance!;
        Assert.True(Shows(lang));
        Assert.Equal(lang.pickC, lang.dict["en"].color);
        Assert.Equal(14, lang.texts.Count);
        Assert.Equal("日本語", lang.dict["jp"].text);

        // A row is named "Row" followed by its language code, so "Rowjp" is the entry checked in
        // the dictionary above.
        Tap(lang, "Window/Holder/Rowjp");
        Host.Frames(1);
        Assert.Equal("jp", Prefs.GetString(PrefKeys.Language, ""));
        Assert.Equal("JP", p.langText!.text);
        Assert.StartsWith(Localization.Text("/Settings/VersionText"), p.version!.text);
        // Makes sure the translated word differs from the English one; otherwise the check before
        // it would also pass with a version text that was never refreshed.
        Assert.NotEqual("Version", Localization.Text("/Settings/VersionText"));
        Assert.Equal(lang.pickC, lang.dict["jp"].color);
        Assert.Equal(lang.defC, lang.dict["en"].color);
        Assert.True(Shows(lang));
        Assert.Equal(1, Count("Panel_LanguageSwitch_jp"));
        // Choosing the current language again is still logged, which takes the count from 1 to 2.
        lang.Select("jp");
        Assert.Equal(2, Count("Panel_LanguageSwitch_jp"));
    }

    /// <summary>
    /// The first variable that is set decides alone. In the third row LC_ALL names a language
    /// without a translation, and the result is English, not the French found in LANG.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> FirstStarts => new()
    {
        // LC_ALL, LC_MESSAGES, LANG → the language stored at the first start
        { null, null, "ja_JP.UTF-8", "jp" },
        { null, "de_AT.UTF-8", "en_GB.UTF-8", "gm" },
        { "zh_CN.UTF-8", null, "fr_FR.UTF-8", "en" },  // a language the game has not: English
        { null, null, "hi_IN", "en" },                   // Hindi is chosen only in the chooser
        { null, null, "pt_BR.UTF-8", "pt" },
        { null, null, "C", "en" },
    };

    [Theory]
    [MemberData(nameof(FirstStarts))]
    public void The_first_start_takes_the_players_own_language_once(string? all, string? messages, string? lang, string expected)
    {
        // The lookup must be replaced before StartGame, because the first start reads the locale
        // and stores its choice.
        LanguagePanel.Environment = name => name switch { "LC_ALL" => all, "LC_MESSAGES" => messages, "LANG" => lang, _ => null };
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        Assert.Equal(expected, Localization.StoredLanguage);
        Assert.Equal(expected, Localization.CurrentLanguage);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.FirstLang, 0));

        // A later start on another locale changes nothing.
        LanguagePanel.Environment = name => name == "LANG" ? "ru_RU.UTF-8" : null;
        // PostInit runs a second time with a Russian locale; the FirstLang mark set by the first
        // run keeps the stored language as it was.
        LanguagePanel.Instance!.PostInit();
        Assert.Equal(expected, Localization.StoredLanguage);
    }

    [Fact]
    public void Three_stars_rate_without_the_store_five_stars_open_it_and_either_ends_the_prompt()
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        var r = RatePanel.Instance!;
        r.SetUp();
        Host.Frames(2);
        Assert.False(r.rateBtn!.interactable);

        // SetStar takes an index from zero, so 2 means three stars: starImgs[2] is the last one
        // lit and starImgs[4] stays dark.
        r.SetStar(2);
        Assert.Equal(3, r.currentStar);
        Assert.True(r.rateBtn.interactable);
        Assert.Same(r.notRateImg, r.submitBtn!.sprite);
        Assert.Same(r.starActiveSprite, r.starImgs[2].sprite);
        Assert.Same(r.starDeactivesSprite2, r.starImgs[4].sprite);
        Tap(r, "Window/RateButton");
        Host.Seconds(0.5f);
        Assert.Empty(LaunchedPrograms);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Rate, 0));

        // Clears the mark left by the three-star round, so that the final check proves the
        // five-star round sets it as well.
        Prefs.SetInt(PrefKeys.Rate, 0);
        r.SetUp();
        Host.Frames(2);
        r.SetStar(4);
        Assert.Same(r.canRateImg, r.submitBtn.sprite);
        // Gives the hand time to travel to its end position, which is compared next.
        Host.Seconds(0.3f);
        Assert.Equal(UIRect.Of(r.endHand!).anchoredPosition, UIRect.Of(r.hand!).anchoredPosition);
        Tap(r, "Window/RateButton");
        // The three-star round launched nothing, so the single entry belongs to the five-star tap.
        var (program, args) = Assert.Single(LaunchedPrograms);
        Assert.Equal(ExternalPrograms.Opener, program);
        Assert.Equal(LinkSettings.Current.StorePage + LinkSettings.Current.AppId, Assert.Single(args));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Rate, 0));
    }

    /// <summary>
    /// The samples hold quotes, shell characters, line breaks, an extra mail field and letters
    /// beyond ASCII, each of which could break the link or split it if passed on raw.
    /// </summary>
    [Theory]
    [InlineData("It's great!")]
    [InlineData("a \"quoted\" word; rm -rf ~ & echo $HOME `id`")]
    [InlineData("line one\nline two\r\n&subject=spam&cc=x@y.z")]
    [InlineData("Über 100% ✓ – 日本語")]
    public void Feedback_hands_the_opener_one_encoded_mail_link_whatever_the_text(string text)
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        var f = FeedBackPanel.Instance!;
        f.SetUp();
        Host.Frames(2);
        f.feedback!.text = text;
        Tap(f, "Window/SendButton");
        var (program, args) = Assert.Single(LaunchedPrograms);
        Assert.Equal(ExternalPrograms.Opener, program);
        var link = Assert.Single(args);
        Assert.StartsWith("mailto:" + LinkSettings.Current.SupportMail + "?subject=Feedback%20to%20Mindora&body=", link);
        // Skips the 6 characters of "&body=" to get the encoded text alone.
        var body = link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..];
        Assert.DoesNotContain(' ', link);
        // A raw ampersand would end the body and start another mail field, as the third sample
        // tries with its subject and cc.
        Assert.DoesNotContain('&', body);
        Assert.DoesNotContain('\n', link);
        // Decoding must return the typed text exactly, so escaping may not drop or alter a
        // character.
        Assert.Equal(text, Uri.UnescapeDataString(body));
        Host.Seconds(0.6f);
        Assert.True(Shows(MessagePanel.Instance));
    }

    /// <summary>
    /// Covers a local file, a script, something that reads as a command option, an address with a
    /// space, and an empty text; each must be refused with false and launch nothing.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("https://example.org/a b")]
    [InlineData("")]
    public void Links_that_are_not_web_or_mail_addresses_are_never_handed_on(string link)
    {
        Assert.False(ExternalPrograms.OpenLink(link));
        Assert.Empty(LaunchedPrograms);
    }

    [Fact]
    public void Home_settings_language_and_back_work_from_the_keyboard_alone()
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        FocusAndPress("SettingButton");
        Host.Frames(2);
        Assert.True(Shows(SettingPanel.Instance));
        FocusAndPress("LanguageButton");
        Host.Frames(2);
        Assert.True(Shows(LanguagePanel.Instance));
        // Buttons under the chooser's dimmer cannot take the focus.
        foreach (var b in UIKeyboardNavigation.Candidates())
            Assert.True(b.transform.IsChildOf(LanguagePanel.Instance!.transform), b.name + " is under the chooser");
        Host.Seconds(1.1f); // a panel takes the back key a second after it opens
        Host.Key(KeyCode.Escape);
        Host.Seconds(0.6f);
        Assert.False(Shows(LanguagePanel.Instance));
        // Together with the wait before it this puts 1.1 seconds between the two Escape presses,
        // as long as the wait after the chooser opened.
        Host.Seconds(0.5f);
        Host.Key(KeyCode.Escape);
        Host.Seconds(0.6f);
        Assert.False(Shows(SettingPanel.Instance));
        Assert.True(Shows(Home.Instance));
    }

    private void FocusAndPress(string name)
    {
        // Tabs until the named button has the focus, at most 40 times, so a button that cannot be
        // reached fails the next assertion instead of looping forever.
        for (int i = 0; i < 40 && UIKeyboardNavigation.Focused?.name != name; i++) Host.Key(KeyCode.Tab);
        Assert.Equal(name, UIKeyboardNavigation.Focused?.name);
        Assert.True(UIKeyboardNavigation.Visible);
        Host.Key(KeyCode.Return);
    }

    [Fact]
    public void Going_to_the_background_stops_the_level_and_the_music_until_the_player_is_back()
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        Play(1);
        var music = SoundManager.Instance!.musicPlayer!;
        SoundManager.Instance.PlayMusic(SFX.theme, 1f);
        Host.Frames(1);
        Assert.True(music.IsPlaying);
        EngineHost.NotifyPause(true);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(music.IsPaused);
        // If the repeated report saved the time scale again, it would save 0, and the single
        // return below could not bring back 1.
        EngineHost.NotifyPause(true); // a second report changes nothing
        EngineHost.NotifyPause(false);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(music.IsPlaying);

        // A level stopped by its pause panel stays stopped.
        PausePanel.Instance!.SetUp();
        // Time already stands at 0 because of the pause panel, so coming back must restore 0 and
        // not simply set 1.
        EngineHost.NotifyPause(true);
        EngineHost.NotifyPause(false);
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// The fields are x, y, width, height and a full-screen flag. A negative x is accepted, while a
    /// missing field, letters, a 10 by 10 size or a width of 99999 makes Stored return null.
    /// </summary>
    [Theory]
    [InlineData("100,50,540,960,0", true)]
    [InlineData("-20,10,800,1000,1", true)]
    [InlineData("100,50,540", false)]
    [InlineData("a,b,c,d,0", false)]
    [InlineData("0,0,10,10,0", false)]
    [InlineData("0,0,99999,960,0", false)]
    public void A_stored_window_placement_is_used_only_when_it_can_be_a_window(string stored, bool usable)
    {
        Prefs.SetString(PrefKeys.WindowPlacement, stored);
        var s = WindowMemory.Stored();
        Assert.Equal(usable, s != null);
        // Formatting the parsed values must give the same text back, which shows that each field
        // landed in its own place, the flag included.
        if (s is { } w) Assert.Equal(stored, WindowMemory.Format(w.X, w.Y, w.Width, w.Height, w.Full));
    }
}

/// <summary>
/// Works on plain strings and a lookup passed in as a delegate, so it starts no game and does not
/// join the engine collection.
/// </summary>
public class DeviceLanguageTests
{
    /// <summary>
    /// The language part ends at an underscore, hyphen, dot or at sign. Null means no match, which
    /// the first start turns into English, as with "hi_IN" in the table above.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "jp")]
    [InlineData("ko_KR", "kr")]
    [InlineData("de-CH", "gm")]
    [InlineData("it_IT@euro", "ita")]
    [InlineData("en", "en")]
    [InlineData("hi_IN.UTF-8", null)]
    [InlineData("zh_TW.UTF-8", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("", null)]
    public void A_locale_maps_to_the_games_code(string locale, string? code) => Assert.Equal(code, DeviceLanguage.CodeOf(locale));

    [Fact]
    public void LC_ALL_wins_over_LC_MESSAGES_which_wins_over_LANG()
    {
        Assert.Equal("fr_FR", DeviceLanguage.LocaleText(n => n switch { "LC_ALL" => "fr_FR", "LC_MESSAGES" => "de_DE", "LANG" => "es_ES", _ => null }));
        // A blank LC_ALL counts as not set, so the search moves on to LC_MESSAGES.
        Assert.Equal("de_DE", DeviceLanguage.LocaleText(n => n switch { "LC_ALL" => " ", "LC_MESSAGES" => "de_DE", "LANG" => "es_ES", _ => null }));
        Assert.Equal("es_ES", DeviceLanguage.LocaleText(n => n == "LANG" ? "es_ES" : null));
    }
}
