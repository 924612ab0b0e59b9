/*
 * Checks the pause panel: its sound, music and vibration switches, the language flag, and the ways
 * out through retry and home. OpenPause brings each test to a running level with the panel open.
 * The settings live in Prefs and the panel's icons, the sound manager and the flag have to agree
 * with them. Leaving the panel must also set the time scale back to 1.
 */
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Screens;
using Mindora.Services;
using Xunit;

namespace Mindora.Tests.Screens;

[Collection("engine")]
public class PauseTests : ScreenTest
{
    private PausePanel OpenPause()
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        Play(1);
        Tap(GameUI.Instance!, "PauseButton");
        Host.Frames(2);
        return PausePanel.Instance!;
    }

    [Theory]
    [InlineData("Sound", PrefKeys.SoundOn)]
    [InlineData("Music", PrefKeys.MusicOn)]
    [InlineData("Vibration", PrefKeys.Vibration)]
    public void Each_switch_flips_its_setting_and_shows_the_icon_of_the_new_state(string name, string key)
    {
        var p = OpenPause();
        (GameObject on, GameObject off) icons = name switch
        {
            "Sound" => (p.unmuteObj!, p.muteObj!),
            "Music" => (p.unmuteMusicObj!, p.muteMusicObj!),
            _ => (p.vibrationObj!, p.unVibrationObj!),
        };
        Assert.True(icons.on.activeSelf && !icons.off.activeSelf);
        Tap(p, "Window/" + name + "Button");
        // The default passed in is the opposite of the expected value, here 1 and below 0, so a
        // setting that was never stored fails the check.
        Assert.Equal(0, Prefs.GetInt(key, 1));
        Assert.True(!icons.on.activeSelf && icons.off.activeSelf);
        Tap(p, "Window/" + name + "Button");
        Assert.Equal(1, Prefs.GetInt(key, 0));
        Assert.True(icons.on.activeSelf && !icons.off.activeSelf);
    }

    [Fact]
    public void Music_off_pauses_the_music_and_on_resumes_it_from_the_same_place()
    {
        var p = OpenPause();
        var mp = SoundManager.Instance!.musicPlayer!;
        Assert.True(mp.IsPlaying);
        Assert.False(p.MusicToggle());
        Assert.True(mp.IsPaused);
        // The position is taken after pausing and compared after half a second, to two decimals;
        // music that ran on or restarted would differ.
        var at = mp.Position;
        Host.Seconds(0.5f);
        Assert.True(p.MusicToggle());
        Assert.True(mp.IsPlaying);
        Assert.Equal(at, mp.Position, 2);
    }

    [Fact]
    public void Sound_off_stores_the_setting_and_plays_no_more_effects()
    {
        var p = OpenPause();
        Assert.True(p.isSFXEnabled);
        Assert.False(p.SFXToggle());
        Assert.False(p.isSFXEnabled);
        var sm = SoundManager.Instance!;
        // Opening the pause may already have recorded sounds, so the list is emptied before the
        // one that must stay silent.
        sm.Played.Clear();
        sm.PlaySFX(SFX.clickSFX, 1f, 0f);
        Assert.Empty(sm.Played);
    }

    [Theory]
    [InlineData("ar", "flag_sa")]
    [InlineData("gm", "flag_de")]
    [InlineData("en", "flag_us")]
    public void The_flag_is_the_stored_languages_and_follows_a_switch(string code, string flag)
    {
        var p = OpenPause();
        try
        {
            // The code is stored before the switch, since the flag is chosen by the stored
            // language. Codes need not match the flag's name: gm shows flag_de.
            Prefs.SetString(PrefKeys.Language, code);
            Localization.SwitchLanguage(code);
            Assert.Same(p.flagDict[code], p.flagImg!.sprite);
            Assert.EndsWith(flag, p.flagImg.sprite!.name);
        }
        finally { Localization.SwitchLanguage("en"); }
    }

    [Fact]
    public void Retry_and_home_from_the_pause_unfreeze_the_game()
    {
        var p = OpenPause();
        Tap(p, "Window/RetryButton");
        Host.Seconds(0.5f);
        Assert.Equal(1f, Time.timeScale);
        // One play event comes from opening the level and one from the retry.
        Assert.Equal(2, Count("LEVEL_PLAY_001"));
        Assert.False(Shows(p));

        // The retry closed the panel, so it is opened again to test the home button from a paused
        // game.
        p.SetUp();
        Host.Frames(2);
        Tap(p, "Window/HomeButton");
        Host.Seconds(0.5f);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Shows(Home.Instance!));
        Assert.False(Shows(GameUI.Instance!) || Shows(p));
    }
}
