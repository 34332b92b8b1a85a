/*
 * Checks the start screen and the passage into a run: stored switches and scores, the curtain, the
 * locked-ship alert, the back key and the state a run begins with. There are two ways in:
 * InitSinglePlayer is the button, which begins a fade to black for an unlocked ship, and
 * InitSinglePlayer2 is what the curtain calls once black. Tests that don't concern the fade call
 * the second directly or through StartRun. Both may be called more than once, and the run must
 * still start once.
 */
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Player;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Flow;

public class StartTests
{
    /// <summary>
    /// Stops game time in the first frame that reaches At, which lets a test place a pause in one
    /// exact frame.
    /// </summary>
    internal sealed class PauseWhenDue : Behaviour
    {
        public double At;
        /// <summary>
        /// Makes the pause happen once; without it, TimeScale would be set to 0 again in every
        /// later frame that this behaviour gets.
        /// </summary>
        private bool done;

        public override void EachFrame()
        {
            // The small tolerance absorbs rounding in added frame times: a sum that lands a hair
            // under 1.2 still counts as due, instead of slipping to the next frame.
            if (done || Time.TimeExact + 1e-9 < At) return;
            done = true;
            Time.TimeScale = 0;
        }
    }

    private static readonly Color White = new(1, 1, 1, 1);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    [Fact]
    public void A_fresh_installation_opens_on_ship_zero_with_sound_and_music_on_and_the_scene_text()
    {
        var s = new FlowScene();
        s.Frames(1);

        // No key was stored beforehand, so reading 1 and not the default -1 shows that the start
        // screen wrote it.
        Assert.Equal(1, s.Settings.GetInt("activeSound", -1));
        Assert.Equal(1, s.Settings.GetInt("activeMusic", -1));
        Assert.Equal(1, s.Settings.GetInt("0", -1));
        Assert.Equal(0, s.Settings.GetInt("indexShip", -1));
        Assert.True(s.Audio.soundsActive);
        Assert.True(s.Audio.musicsActive);
        Assert.Equal("TAP TO PLAY", s.Gm.MaxScore.Text!.Text);
        Assert.True(s.Gm.MaxScore.ActiveSelf);
        Assert.Same(s.ShipTemplates[0], s.Gm.Player);
        Assert.Equal("Ship 0", s.Hangar.GetChild(Children.CurrentShip).GetChild(Children.ShipLabel).Text!.Text);
    }

    [Fact]
    public void A_stored_best_score_shows_on_two_lines()
    {
        var s = new FlowScene(new MemorySettings([new("MaxScore", 4321)]));
        s.Frames(1);
        Assert.Equal("MAX SCORE \n4321", s.Gm.MaxScore.Text!.Text);
    }

    // Stored switch value (null: absent) → switch on?
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_stored_switches_decide_the_audio_and_are_written_again_at_every_start(int? stored, bool on)
    {
        var settings = new MemorySettings();
        // With null neither key is written, which covers the first start, where both switches
        // default to on.
        if (stored is { } v)
        {
            settings.SetInt("activeSound", v);
            settings.SetInt("activeMusic", v);
        }
        var s = new FlowScene(settings);
        s.Frames(1);

        Assert.Equal(on, s.Audio.soundsActive);
        Assert.Equal(on, s.Audio.musicsActive);
        // Only a stored 1 means on. The value 2 counts as off and is written back as 0, so the
        // store holds a plain 0 or 1 afterwards.
        Assert.Equal(on ? 1 : 0, s.Settings.GetInt("activeSound", -1));
        Assert.Equal(on ? 1 : 0, s.Settings.GetInt("activeMusic", -1));
        // The button of the state in force is the grey one.
        Assert.Equal(on ? Grey : White, s.Gm.SoundOn_B.Image!.Color);
        Assert.Equal(on ? White : Grey, s.Gm.SoundOff_B.Image!.Color);
        Assert.Equal(on ? Grey : White, s.Gm.MusicOn_B.Image!.Color);
        Assert.Equal(on ? White : Grey, s.Gm.MusicOff_B.Image!.Color);
    }

    [Fact]
    public void With_the_music_switched_off_a_run_starts_silent_even_with_a_clip_left_on_the_source()
    {
        var s = new FlowScene();
        s.Frames(1);
        var source = s.Audio.audioSource;
        source.Clip = s.Audio.Musics[0]; // left there by an earlier run
        // Switched off before the run begins, so the start has to respect the switch even though
        // the source already has a clip to play.
        s.Gm.ActiveMusics(false);
        s.Gm.InitSinglePlayer2();
        // 1.5 s, longer than the music takes to rise, so a late start of the music would show too.
        s.Frames(90);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_pause_left_on_by_the_reload_does_not_freeze_the_new_start_screen()
    {
        var s = new FlowScene();
        s.StartRun();
        s.Gm.Loose();
        // The pause button pressed in the very frame whose time ends the 1.2 s wait.
        var pauser = s.World.CreateObject("Pauser").Add<PauseWhenDue>();
        // Due at the same moment as the reload after Loose, so time is stopped just as the wait
        // ends.
        pauser.At = s.World.Time.TimeExact + 1.2;
        s.Frames(60 * 3);
        // Checked first, because a time scale of 1 proves nothing unless a new start screen has
        // been built.
        Assert.True(s.Loads >= 2, "the scene was not reloaded");
        Assert.Equal(1f, s.World.Time.TimeScale);
    }

    [Fact]
    public void Switching_sound_off_survives_the_reload()
    {
        var s = new FlowScene();
        s.Frames(1);
        s.Gm.ActiveSounds(false);
        s.World.LoadScene(Starsign.Game.Scene.SceneContract.Scene);
        // Gives the requested load time to happen and the new start screen its first frame, in
        // which it reads the switches.
        s.Frames(2);
        Assert.Equal(2, s.Loads);
        Assert.False(s.Audio.soundsActive);
        Assert.True(s.Audio.musicsActive);
        Assert.Equal(0, s.Settings.GetInt("activeSound", -1));
    }

    [Fact]
    public void The_run_starts_once_however_often_the_curtain_reports()
    {
        var s = new FlowScene();
        s.StartRun();
        var ship = s.Gm.Player;
        // StartRun has already made this call, so this is the curtain's second report; it must not
        // clone another ship.
        s.Gm.InitSinglePlayer2();
        s.Frames(2);

        Assert.Equal(1, s.LogCount("InitSinglePlayer2"));
        var buffer = s.Gm.SpaceShipBuffer;
        Assert.Equal(1, buffer.ChildCount);
        // The ship in the buffer is the very one taken before the second report, so Player was not
        // replaced either.
        Assert.Same(ship, buffer.GetChild(0));
        Assert.Equal("Ship0(Clone)", ship.Name);
        var c = ship.Get<Controller>()!;
        Assert.True(c.starts);
        Assert.Same(s.Gm.BulletBuffer, c.BufferObject);
        Assert.True(s.Gm.Spawners.ActiveSelf);
        Assert.True(s.Gm.VidasText.ActiveSelf);
        Assert.True(s.Gm.Costelaciones.ActiveSelf);
        Assert.True(s.Gm.PauseButton.ActiveSelf);
        Assert.True(s.Gm.scoreText.SceneObject.ActiveSelf);
        Assert.True(s.Gm.lapText.SceneObject.ActiveSelf);
        Assert.False(s.Gm.UI.ActiveSelf);
        Assert.False(s.Gm.MaxScore.ActiveSelf);
    }

    [Fact]
    public void The_start_screen_lifts_the_curtain_and_the_run_start_fades_its_labels_and_ship_in()
    {
        var s = new FlowScene();
        // Can be fetched before any frame has run, because the constructor has already built the
        // scene.
        var curtain = s.Gm.GeneralFade.GetChild(0).Image!;
        var best = s.Gm.MaxScore.Text!;
        s.Frames(1);
        Assert.Equal(1f, curtain.Color.A); // the curtain starts to lift at once
        // Labels begin their rise at 0.05, not at zero; the run's labels and ship start from the
        // same value below.
        Assert.Equal(0.05f, best.Color.A);
        // One second outlasts the 0.95 s fade of a picture, after which the curtain's image is
        // disabled and not merely transparent.
        s.Frames(60);
        Assert.False(curtain.Enabled);

        s.Gm.InitSinglePlayer2();
        // Starting the run shows the curtain again, fully black, so that it can lift over the
        // playing field.
        Assert.True(curtain.Enabled);
        Assert.Equal(1f, curtain.Color.A);
        var ship = s.Gm.Player.GetChild(Children.Picture).Image!;
        foreach (var graphic in new[] { s.Gm.scoreText.Color, s.Gm.lapText.Color, ship.Color })
            Assert.Equal(0.05f, graphic.A);
        s.Frames(60);
        Assert.False(curtain.Enabled);
        Assert.True(s.Gm.scoreText.Enabled && s.Gm.lapText.Enabled && ship.Enabled);
        Assert.True(s.Gm.scoreText.Color.A > 0.9f);
    }

    [Fact]
    public void The_run_start_clears_flags_left_from_the_start_screen()
    {
        var s = new FlowScene();
        s.Frames(1);
        var gm = s.Gm;
        // Each flag is set to the opposite of its value at the start of a run: the two that begin
        // with No start true, the others false. A flag that the start forgets to reset fails the
        // checks below.
        gm.NoObjectGotten = false;
        gm.LibraDefeated = gm.ScorpioDefeated = gm.ScorpioProtected = gm.AriesDefeated = true;
        gm.NoMeteorDestroyedAgainstAries = false;
        gm.GetDamagedCondition = gm.ThreeLapsClear = gm.CompleteOneLap = gm.EndALapWithMinScore = gm.Get120000Score = true;
        gm.InitSinglePlayer2();
        Assert.True(gm.NoObjectGotten && gm.NoMeteorDestroyedAgainstAries);
        Assert.False(gm.LibraDefeated || gm.ScorpioDefeated || gm.ScorpioProtected || gm.AriesDefeated);
        Assert.False(gm.GetDamagedCondition || gm.ThreeLapsClear || gm.CompleteOneLap || gm.EndALapWithMinScore || gm.Get120000Score);
    }

    [Fact]
    public void Pressing_start_twice_before_black_fades_twice_and_starts_once()
    {
        var s = new FlowScene(curtains: 1);
        s.Frames(1);
        s.Gm.InitSinglePlayer();
        // Five frames leave the curtain short of black, so the second press comes while the first
        // fade is still running.
        s.Frames(5);
        s.Gm.InitSinglePlayer();
        Assert.False(s.Gm.starts);
        s.Frames(60);

        Assert.Equal(2, s.LogCount("FadingInTheGeneralFade"));
        // Both fades reach black and report, yet the run start is logged once: the second report
        // finds the run already started.
        Assert.Equal(2, s.LogCount(GeneralFade.CurtainLogLine));
        Assert.Equal(1, s.LogCount("InitSinglePlayer2"));
        Assert.True(s.Gm.starts);
        Assert.Equal(1, s.Gm.SpaceShipBuffer.ChildCount);
        // Once started, the button does nothing more.
        s.Gm.InitSinglePlayer();
        Assert.Equal(2, s.LogCount("FadingInTheGeneralFade"));
    }

    [Fact]
    public void A_locked_ship_shows_the_alert_instead_of_starting()
    {
        var s = new FlowScene();
        s.Frames(1);
        // Key "1" is absent from the empty store, so ship 1 is locked.
        s.Gm.MoveShipsToRigth(); // ship 1, locked
        s.Gm.InitSinglePlayer();
        var alert = s.Gm.AlertText;
        Assert.True(alert.SceneObject.ActiveSelf);
        Assert.True(alert.Enabled);
        Assert.True(alert.SceneObject.Get<TextsUIScript>()!.Fading);
        // Over two seconds, enough for the alert to fade out and be disabled; a start set off by
        // mistake would have shown up by then as well.
        s.Frames(130);
        Assert.False(alert.Enabled);
        Assert.False(s.Gm.starts);
        Assert.Equal(0, s.LogCount("FadingInTheGeneralFade"));
        Assert.Equal(0, s.Gm.SpaceShipBuffer.ChildCount);
    }

    [Fact]
    public void The_back_key_opens_the_options_only_on_the_start_screen()
    {
        var s = new FlowScene();
        s.Frames(1);
        var options = s.World.Find(Names.OptionsUI)!.Get<optionsMenuScript>()!;
        s.BackKey();
        Assert.True(options.StatsOpening);

        // A separate scene, so the options opened above cannot influence this result.
        var run = new FlowScene();
        run.StartRun();
        var runOptions = run.World.Find(Names.OptionsUI)!.Get<optionsMenuScript>()!;
        run.BackKey();
        Assert.False(runOptions.StatsOpening);

        // Without the options object the lookup by name gives null, and the back key has to cope
        // with that.
        var bare = new FlowScene(withOptions: false);
        bare.Frames(1);
        bare.BackKey(); // nothing to open, nothing fails
        Assert.Null(bare.World.Find(Names.OptionsUI));
    }
}
