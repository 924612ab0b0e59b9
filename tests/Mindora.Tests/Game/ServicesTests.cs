/*
 * Checks the services around a level: sound effects and music, the back key with its stack of
 * panels, the count panel and the lookup of sounds by name. The sound tests clear or stop what
 * start-up played, then read SoundManager's Played list or the state of its music player. The
 * back-key tests put panels on the stack, wait out the lock that follows, press Escape and see
 * which panels are still active. Many checks sit just before and just after a time limit, so their
 * waits cannot be changed freely.
 */
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Screens;
using Mindora.Services;
using Xunit;

namespace Mindora.Tests.Game;

[Collection("engine")]
public class SoundManagerTests : GameTest
{
    private static SoundManager SM => SoundManager.Instance!;

    [Theory]
    [InlineData(0f, 0.5f, 0f)]     // at once, at the given volume
    [InlineData(1f, 0.65f, 1f)]    // after the delay, 0.15 louder
    public void Effects_play_at_once_or_after_their_delay(float delay, float expectedVolume, float expectedAfter)
    {
        StartGame(0.1f);
        // Start-up may have played sounds of its own, and the checks below count entries.
        SM.Played.Clear();
        SM.PlaySFX(SFX.firework, 0.5f, delay);
        if (expectedAfter > 0)
        {
            // For the delay of 1 second this looks at 0.9 seconds, when nothing may have played,
            // and again at 1.1. The row without delay skips the waits and must find its sound at
            // once.
            Host.Seconds(expectedAfter - 0.1f);
            Assert.Empty(SM.Played);
            Host.Seconds(0.2f);
        }
        var p = Assert.Single(SM.Played);
        Assert.Equal(expectedVolume, p.volume, 3);
        Assert.EndsWith("firework", p.clip);
    }

    [Fact]
    public void Sound_off_plays_nothing_new_but_a_delayed_effect_asked_while_on_still_plays()
    {
        StartGame(0.1f);
        SM.Played.Clear();
        // The setting is read when an effect is asked for, not when its delay ends: this one was
        // accepted while sound was on and still plays half a second later.
        SM.PlaySFX(SFX.clickSFX, 1f, 0.5f);
        Prefs.SetInt(PrefKeys.SoundOn, 0);
        SM.PlaySFX(SFX.clickSFX, 1f, 0f);
        Assert.Empty(SM.Played);
        Host.Seconds(0.7f);
        Assert.Single(SM.Played);
    }

    [Fact]
    public void Music_off_keeps_the_level_theme_loaded_but_paused_and_turning_it_on_resumes_from_there()
    {
        StartGame(0.1f);
        var mp = SM.musicPlayer!;
        mp.Stop();
        Prefs.SetInt(PrefKeys.MusicOn, 0);
        SM.PlayMusic(SFX.theme, 1f);
        // With music off the theme is loaded and held paused, which is what lets ContinueMusic
        // start it later without another PlayMusic call.
        Assert.True(mp.IsPaused);
        Assert.NotNull(mp.ClipName);
        Prefs.SetInt(PrefKeys.MusicOn, 1);
        SM.ContinueMusic();
        Assert.True(mp.IsPlaying);
        Host.Seconds(0.5f);
        var at = mp.Position;
        Assert.True(at > 0.3f);
        SM.PauseMusic();
        Host.Seconds(0.5f);
        SM.ContinueMusic();
        // The half second spent paused must not count, so the position is the same to one decimal
        // place.
        Assert.Equal(at, mp.Position, 1);
    }

    [Fact]
    public void Asking_for_the_music_already_playing_changes_only_its_volume_and_another_one_cross_fades()
    {
        StartGame(0.1f);
        var mp = SM.musicPlayer!;
        mp.Stop();
        SM.PlayMusic(SFX.menutheme, 1f);
        var clip = mp.ClipName;
        // The clip is already playing, so it is not restarted or faded; only the volume changes,
        // from 1 to 0.4.
        SM.ChangeMusic(SFX.menutheme, 0.4f, false, false);
        Assert.Equal(clip, mp.ClipName);
        Assert.Equal(0.4f, mp.Volume, 3);
        // A different clip cross-fades: isChanging is true straight after the call and false again
        // within 1.2 seconds, with the new clip at full volume.
        SM.PlayMusic(SFX.theme, 1f);
        Assert.True(SM.isChanging);
        Host.Seconds(1.2f);
        Assert.False(SM.isChanging);
        Assert.NotEqual(clip, mp.ClipName);
        Assert.Equal(1f, mp.Volume, 3);
        // StopMusic does not halt the player here; it lowers the volume to 0.1 and the clip goes
        // on playing.
        SM.StopMusic();
        Assert.Equal(0.1f, mp.Volume, 3);
        Assert.True(mp.IsPlaying);
    }

    [Fact]
    public void The_later_row_for_one_identifier_wins()
    {
        var bank = new SoundBank();
        var a = new Mindora.Engine.Audio.PcmClip("a", new short[10]);
        var b = new Mindora.Engine.Audio.PcmClip("b", new short[10]);
        bank.clips.Add(new Sound { clip = a, name = SFX.eat });
        bank.clips.Add(new Sound { clip = b, name = SFX.eat });
        // Both rows carry the same identifier and the one added last is returned. An identifier
        // without a row gives null.
        Assert.Same(b, bank.GetClip(SFX.eat));
        Assert.Null(bank.GetClip(SFX.trap));
    }
}

[Collection("engine")]
public class BackKeyTests : GameTest
{
    [Fact]
    public void Back_does_nothing_in_the_first_second_then_closes_the_top_panel_only()
    {
        StartGame(0.1f);
        var msg = MessagePanel.Instance!;
        msg.SetUp("hi", "title", false);
        // The first press comes half a second after the panel opened and is ignored; the second
        // comes after 1.1 seconds and closes it. The wait after that press leaves time for the
        // panel to close.
        Host.Seconds(0.5f);
        Host.Key(KeyCode.Escape);
        Assert.True(msg.gameObject.activeSelf);
        Host.Seconds(0.6f);
        Host.Key(KeyCode.Escape);
        Host.Seconds(0.5f);
        Assert.False(msg.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.55f, 2)]
    public void Presses_closer_than_half_a_second_close_one_panel(float gap, int closed)
    {
        StartGame(2f); // the home screen is up and on the stack underneath
        var a = MessagePanel.Instance!; // a panel that does not freeze the game (a frozen game keeps the key locked)
        var b = FinishEndlessPanel.Instance!;
        a.SetUp("hint", "title", false);
        b.SetUp("end");
        // Gets past the locked first second, so that the gap between the two presses is the only
        // thing tested.
        Host.Seconds(1.1f);
        Host.Key(KeyCode.Escape);
        Host.Seconds(gap);
        Host.Key(KeyCode.Escape);
        Host.Seconds(0.5f);
        int shut = (a.gameObject.activeSelf ? 0 : 1) + (b.gameObject.activeSelf ? 0 : 1);
        Assert.Equal(closed, shut);
        Assert.False(b.gameObject.activeSelf); // the top one goes first
    }

    [Fact]
    public void An_empty_stack_ignores_back_and_an_override_panel_waits_for_SetBack()
    {
        StartGame(0.1f);
        Host.Seconds(1.2f);
        var home = Home.Instance!;
        var before = home.gameObject.activeSelf;
        BackButtonController.Instance!.stack.Clear();
        Host.Key(KeyCode.Escape);
        Assert.Equal(before, home.gameObject.activeSelf);

        var msg = MessagePanel.Instance!;
        // With true as the last argument the panel ignores the back key even after 2 seconds,
        // until SetBack is called.
        msg.SetUp("hi", "title", true);
        Host.Seconds(2f);
        Host.Key(KeyCode.Escape);
        Host.Seconds(0.5f);
        Assert.True(msg.gameObject.activeSelf);
        BackButtonController.Instance!.SetBack();
        Host.Key(KeyCode.Escape);
        Host.Seconds(0.5f);
        Assert.False(msg.gameObject.activeSelf);
    }

    [Fact]
    public void Registering_twice_keeps_one_entry()
    {
        StartGame(0.1f);
        var bb = BackButtonController.Instance!;
        bb.stack.Clear();
        var p = HintPanel.Instance!;
        bb.Register(p, false);
        // Set by hand to show that registering a panel already on the stack does not lock the key
        // again. Unregistering a panel that is not there leaves the stack alone.
        bb.canBack = true;
        bb.Register(p, false);
        Assert.Single(bb.stack);
        Assert.True(bb.canBack);
        bb.UnRegister(FinishEndlessPanel.Instance!);
        Assert.Single(bb.stack);
    }
}

[Collection("engine")]
public class CountPanelTests : GameTest
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Two_ups_and_one_down_read_one_and_submitting_checks_against_the_target(int target, bool wins)
    {
        WriteLevel(GameMode.BrainQuiz, 1, PlainLevel());
        StartGame();
        GC.SetUp(1, GameMode.BrainQuiz, false, false);
        Host.Frames(1);
        int won = 0, lost = 0;
        GameController.LevelWon += (l, m) => won++;
        GameController.LevelLost += (l, m) => lost++;
        var map = LevelManager.Instance!.selectedLevelMap!;
        var labelObj = new GameObject("Count");
        labelObj.transform.SetParent(map.content!.transform, false);
        var label = labelObj.AddComponent(new Mindora.Engine.UI.UILabel());
        var cp = map.content!.AddComponent(new CountPanel { target = target, countText = label });
        // 1 + 1 - 1 leaves 1, so Submit wins against a target of 1 and loses against 2.
        cp.UpdateText(1); cp.UpdateText(1); cp.UpdateText(-1);
        Assert.Equal("1", label.text);
        cp.Submit();
        // Long enough for the loss to be reported, which happens about one second after the level
        // is lost.
        Host.Seconds(1.2f);
        Assert.Equal(wins ? 1 : 0, won);
        Assert.Equal(wins ? 0 : 1, lost);
    }
}

[Collection("engine")]
public class SoundNamesInContentTests : GameTest
{
    /// <summary>
    /// A sound may be named by identifier, by clip with or without its folder, or by group and
    /// index. An index past the end of the group, an unknown name and a bare number find nothing.
    /// </summary>
    [Theory]
    [InlineData("eat", true)]
    [InlineData("sfx/carBipBip", true)]
    [InlineData("appearClip", true)]
    [InlineData("clips/flyClip", true)]
    [InlineData("groups/win/0", true)]
    [InlineData("groups/win/99", false)]
    [InlineData("nosuchsound", false)]
    [InlineData("7", false)]
    public void Level_files_name_sounds_by_identifier_clip_or_group(string name, bool found) =>
        Assert.Equal(found, Mindora.Shell.GameContent.ResolveClip(name) != null);
}
