/*
 * Checks the audio of a game scene: one manager that outlives scene reloads, effect clips laid
 * over the music, the switches that silence either, and timed volume fades. AudioRig builds a
 * world with such a scene, loads it at once and records each manager its scene builder creates, so
 * index 0 is the one from the first load. A test then sets the source and switches directly, calls
 * the manager or a fade routine, and advances frames so that the fade can run. Tests of exact
 * volumes choose their own frame length; the others use the runner's fixed step.
 */
using Starsign.Engine.Audio;
using Starsign.Engine.Headless;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Presentation;

/// <summary>A scene with the audio manager (two musics, three clips per effect) and a click button.</summary>
internal sealed class AudioRig
{
    /// <summary>
    /// Tests tell clips apart by reference or by Name, so each call makes a new clip and its
    /// samples, all zero, play no part in the checks.
    /// </summary>
    public static SoundClip Clip(string name) => new(name, 8000, 1, new short[80]);

    /// <summary>
    /// The scene builder appends one object per load, including copies that are then removed. After
    /// two reloads index 0 is the survivor, and 1 and 2 are destroyed objects.
    /// </summary>
    public readonly List<SceneObject> Managers = new();
    public readonly SoundClip Calm = Clip("calm"), Fight = Clip("fight"), Click = Clip("click");

    public AudioRig()
    {
        World = new World(new MemorySettings(), seed: 7);
        World.Scenes.Register(Starsign.Game.Scene.SceneContract.Scene, w =>
        {
            var o = w.CreateObject(Names.AudioManager);
            o.AddAudioSource();
            var am = o.Add<AudioManager>();
            am.Musics = [Calm, Fight];
            am.StartsSounds = [Clip("start0"), Clip("start1"), Clip("start2")];
            am.BossSounds = [Clip("boss0"), Clip("boss1"), Clip("boss2")];
            am.BossDefeats = [Clip("defeat0"), Clip("defeat1"), Clip("defeat2")];
            am.YouLooses = [Clip("loose0"), Clip("loose1"), Clip("loose2")];
            am.GetDamageds = [Clip("hit0"), Clip("hit1"), Clip("hit2")];
            Managers.Add(o);
            var button = w.CreateObject("SoundButton");
            button.AddAudioSource();
            button.Add<AudioButtons>().sound = Click;
        });
        // Loading here fills Managers before the constructor returns; Manager and Source read
        // element 0 and would throw on an empty list.
        World.LoadSceneNow(Starsign.Game.Scene.SceneContract.Scene);
        Runner = new HeadlessRunner(World);
    }

    public World World { get; }
    public HeadlessRunner Runner { get; }
    public AudioManager Manager => Managers[0].Require<AudioManager>();
    public AudioSource Source => Managers[0].Audio!;
    /// <summary>
    /// Looked up by name on each use because a reload builds a new button, while Manager and Source
    /// stay with the object of the first load.
    /// </summary>
    public AudioButtons Button => World.Find("SoundButton")!.Require<AudioButtons>();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runner.Step(default);
    }

    /// <summary>Frames of an exact length, so the fade arithmetic comes out exactly.</summary>
    public void Frames(int n, double seconds)
    {
        // Goes round Runner, whose step length is fixed, and hands the length to the world. A
        // quarter second is exact in binary, so a volume such as 0.375 can be compared without a
        // tolerance.
        for (int i = 0; i < n; i++) World.Frame(seconds, default);
    }
}

public sealed class AudioManagerTests
{
    /// <summary>
    /// Starts a fade, reloads the scene twice in the middle of it, and checks that the same object,
    /// clip and fade carry on. A fade tied to the scene instead of the surviving manager would
    /// freeze or end at the first reload.
    /// </summary>
    [Fact]
    public void A_reload_keeps_the_first_manager_and_its_fade_while_each_new_copy_removes_itself()
    {
        var rig = new AudioRig();
        rig.Frames(1);
        var first = rig.Managers[0];
        rig.Source.Clip = rig.Calm;
        rig.Source.Play();
        rig.Manager.StopMusics();
        rig.Frames(6);
        float beforeReload = rig.Source.Volume;
        // The band fits a one-second fade from full volume: six or seven steps of 1/60 leave about
        // 0.9 or 0.88. It also proves the fade is under way but far from done before the reload.
        Assert.InRange(beforeReload, 0.85f, 0.95f);

        for (int reload = 1; reload <= 2; reload++)
        {
            rig.World.LoadSceneNow(Starsign.Game.Scene.SceneContract.Scene);
            // The first load took index 0, so the copy made by reload n sits at index n.
            var copy = rig.Managers[reload];
            Assert.True(copy.IsDestroyed);
            Assert.Same(first, rig.World.Find(Names.AudioManager));
            Assert.False(first.IsDestroyed);
            rig.Frames(3);
        }

        // The fade went on through both reloads and still ends in a stop.
        Assert.True(rig.Source.Volume < beforeReload);
        Assert.True(rig.Source.IsPlaying);
        Assert.Same(rig.Calm, rig.Source.Clip);
        // Sixty more frames are a full second on top of the twelve already run, enough for the
        // fade to reach zero and for the later step that stops the source.
        rig.Frames(60);
        Assert.Equal(0f, rig.Source.Volume);
        Assert.False(rig.Source.IsPlaying);
    }

    /// <summary>
    /// The flag is flipped on the surviving manager alone, first off and then on. The new button
    /// must follow both changes, which it can do only by reading that manager.
    /// </summary>
    [Fact]
    public void Buttons_of_a_reloaded_scene_find_the_surviving_manager()
    {
        var rig = new AudioRig();
        rig.Frames(1);
        rig.Manager.soundsActive = false;
        rig.World.LoadSceneNow(Starsign.Game.Scene.SceneContract.Scene);
        rig.Frames(1);

        // Fetched after the reload, because the button and its source belong to the newly built
        // scene.
        var clickSource = rig.World.Find("SoundButton")!.Audio!;
        rig.Button.PlayerSound();
        Assert.Equal(0, clickSource.OneShotCount);

        rig.Manager.soundsActive = true;
        rig.Button.PlayerSound();
        Assert.Equal(1, clickSource.OneShotCount);
        Assert.Same(rig.Click, clickSource.LastOneShot);
        // The click plays on the button, not on the manager's source.
        Assert.Equal(0, rig.Source.OneShotCount);
    }

    /// <summary>
    /// Both worlds are alive together. If the survivor were remembered for the whole process
    /// instead of per world, the manager of the second rig would take itself for a copy and be
    /// destroyed.
    /// </summary>
    [Fact]
    public void A_manager_of_another_world_does_not_count_as_the_survivor()
    {
        var a = new AudioRig();
        var b = new AudioRig();
        Assert.False(a.Managers[0].IsDestroyed);
        Assert.False(b.Managers[0].IsDestroyed);

        // And back in the first world the rule still holds for its own reloads.
        a.World.LoadSceneNow(Starsign.Game.Scene.SceneContract.Scene);
        Assert.True(a.Managers[1].IsDestroyed);
        Assert.Same(a.Managers[0], a.World.Find(Names.AudioManager));
    }

    [Theory]
    [InlineData("StartSound", "start")]
    [InlineData("BossSound", "boss")]
    [InlineData("BossDefeat", "defeat")]
    [InlineData("YouLoose", "loose")]
    [InlineData("GetDamaged", "hit")]
    public void Effects_play_a_clip_of_their_own_list_over_the_music_only_while_sounds_are_on(string operation, string prefix)
    {
        var rig = new AudioRig();
        rig.Frames(1);
        var am = rig.Manager;
        rig.Source.Clip = rig.Calm;
        // The last arm serves GetDamaged. The prefix check below ties each operation to its own
        // list, so a wrong pairing here would fail.
        Action play = operation switch
        {
            "StartSound" => am.StartSound,
            "BossSound" => am.BossSound,
            "BossDefeat" => am.BossDefeat,
            "YouLoose" => am.YouLoose,
            _ => am.GetDamaged,
        };

        am.soundsActive = false;
        play();
        Assert.Equal(0, rig.Source.OneShotCount);

        am.soundsActive = true;
        var heard = new HashSet<string>();
        // With three equally likely clips, the chance that 200 draws miss one of them is about 2
        // in 10 to the power 35, so the set is expected to hold all three.
        for (int i = 0; i < 200; i++)
        {
            play();
            heard.Add(rig.Source.LastOneShot!.Name);
        }
        Assert.Equal(200, rig.Source.OneShotCount);
        // Every index from 0 to the last comes up, and nothing outside the list.
        Assert.Equal(new[] { prefix + "0", prefix + "1", prefix + "2" }, heard.Order());
        // Effects go out as one-shots: the music clip stays in place, and IsPlaying, which tells
        // of the music, stays false.
        Assert.Same(rig.Calm, rig.Source.Clip);
        Assert.False(rig.Source.IsPlaying);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void The_two_music_operations_obey_the_music_switch(bool inBosses, bool musicsActive)
    {
        var rig = new AudioRig();
        rig.Frames(1);
        var am = rig.Manager;
        am.musicsActive = musicsActive;
        // A volume that is neither 0 nor 1 would show any reset or fade. Both operations must
        // leave it alone, whether or not they start the music.
        rig.Source.Volume = 0.4f;

        if (inBosses) am.PlayMusicInBosses();
        else am.PlayMusicInterBosses();

        if (musicsActive)
        {
            Assert.Same(inBosses ? rig.Fight : rig.Calm, rig.Source.Clip);
            Assert.True(rig.Source.IsPlaying);
        }
        else
        {
            // The source starts without a clip, so null shows that the switch is tested before the
            // clip is assigned, not just before playback.
            Assert.Null(rig.Source.Clip);
            Assert.False(rig.Source.IsPlaying);
        }
        Assert.Equal(0.4f, rig.Source.Volume);
    }

    /// <summary>
    /// Ten frames leave the fade-out unfinished when StartMusics begins the fade-in. Ninety more
    /// are one and a half seconds, so a fade-out still running beside it would have lowered the
    /// volume or stopped the source. A routine count of zero shows that neither is left.
    /// </summary>
    [Fact]
    public void Stop_then_play_during_a_fade_ends_at_full_volume_with_one_fade_left()
    {
        var rig = new AudioRig();
        rig.Frames(1);
        rig.Source.Clip = rig.Calm;
        rig.Source.Volume = 1;
        rig.Source.Play();
        rig.Manager.StopMusics();
        rig.Frames(10);
        rig.Manager.StartMusics();
        rig.Frames(90);
        Assert.Equal(1f, rig.Source.Volume);
        Assert.True(rig.Source.IsPlaying);
        Assert.Equal(0, rig.World.RunningRoutineCount);
    }

    /// <summary>
    /// StartMusics, unlike the two play operations, does not look at musicsActive: it fades in the
    /// clip already on the source and does not choose one.
    /// </summary>
    [Fact]
    public void StartMusics_plays_whatever_clip_the_source_holds_even_with_music_off()
    {
        var rig = new AudioRig();
        rig.Frames(1);
        rig.Manager.musicsActive = false;
        rig.Source.Clip = rig.Fight;
        rig.Manager.StartMusics();
        Assert.True(rig.Source.IsPlaying);
        rig.Frames(70);
        Assert.Equal(1f, rig.Source.Volume);
        Assert.Same(rig.Fight, rig.Source.Clip);
    }
}

public sealed class AudioFadeTests
{
    /// <summary>
    /// Runs one frame of the given length before any fade starts, so that the first step has a
    /// known time to work with. The volume is set last, as the starting point of the fade under
    /// test.
    /// </summary>
    private static (AudioRig rig, AudioSource src) Playing(float volume, double frame = 0.25)
    {
        // The first step runs at once, with the time of the frame just run.
        var rig = new AudioRig();
        rig.Frames(1, frame);
        var src = rig.Source;
        src.Clip = rig.Calm;
        src.Play();
        src.Volume = volume;
        return (rig, src);
    }

    /// <summary>
    /// The routine tests the volume before lowering it, so at zero it stops the source within
    /// StartRoutine and needs no further frame.
    /// </summary>
    [Fact]
    public void A_fade_out_from_silence_stops_on_its_first_step()
    {
        var (rig, src) = Playing(0f);
        var routine = rig.Manager.StartRoutine(AudioManager.FadeOut(src, 1));
        Assert.False(src.IsPlaying);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// The loss per step is scaled by the starting volume, so a fade from 0.5 takes the same second
    /// as one from 1. Zero is reached by a subtraction, and only the test at the next step stops
    /// playback.
    /// </summary>
    [Fact]
    public void A_fade_out_from_half_falls_half_a_unit_per_second_and_stops_one_frame_after_reaching_zero()
    {
        var (rig, src) = Playing(0.5f);
        // Quarter-second frames: each step takes 0.5 x 0.25 / 1 off, the first one at once.
        var routine = rig.Manager.StartRoutine(AudioManager.FadeOut(src, 1));
        Assert.Equal(0.375f, src.Volume);
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            rig.Frames(1, 0.25);
            seen.Add(src.Volume);
        }
        Assert.Equal(new[] { 0.25f, 0.125f, 0f }, seen);
        Assert.True(src.IsPlaying);
        rig.Frames(1, 0.25);
        Assert.False(src.IsPlaying);
        Assert.False(routine.IsRunning);
        Assert.Equal(0f, src.Volume);
    }

    [Fact]
    public void A_fade_out_at_sixty_frames_a_second_takes_about_its_fade_time()
    {
        var (rig, src) = Playing(0.5f, HeadlessRunner.FrameSeconds);
        rig.Manager.StartRoutine(AudioManager.FadeOut(src, 1));
        // The immediate step makes 30 in all, each taking 0.5 / 60, which leaves 0.25. After 25
        // more about 0.04 is left and the source still plays; the last 10 go past step 60, where
        // it stops.
        rig.Frames(29);
        Assert.Equal(0.25f, src.Volume, 0.01f);
        rig.Frames(25);
        Assert.True(src.IsPlaying);
        rig.Frames(10);
        Assert.False(src.IsPlaying);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.6f, 0.5f)]
    public void A_fade_in_starts_playback_from_zero_and_ends_at_full_volume(float startVolume, float fadeTime)
    {
        var (rig, src) = Playing(startVolume);
        // Playing leaves the source running, so it is stopped first; otherwise IsPlaying below
        // would say nothing about the fade-in.
        src.Stop();
        var routine = rig.Manager.StartRoutine(AudioManager.FadeIn(src, fadeTime));
        Assert.True(src.IsPlaying);
        // Silence first, then the first rise in the same step, whatever the volume was.
        Assert.Equal(0.25f / fadeTime, src.Volume);
        // A one-second fade needs four quarter-second steps and a half-second one needs two, so
        // ten frames also show that the volume holds at 1 and goes no higher.
        rig.Frames(10, 0.25);
        Assert.Equal(1f, src.Volume);
        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Time_scale_zero_freezes_a_running_fade(bool fadeIn)
    {
        var (rig, src) = Playing(0.5f);
        rig.Manager.StartRoutine(fadeIn ? AudioManager.FadeIn(src, 1) : AudioManager.FadeOut(src, 1));
        float before = src.Volume;
        rig.World.Time.TimeScale = 0;
        rig.Frames(30);
        Assert.Equal(before, src.Volume);
        Assert.True(src.IsPlaying);
        rig.World.Time.TimeScale = 1;
        rig.Frames(1, 0.25);
        // One frame after the pause moves the volume by one ordinary step: from 0.25 to 0.5 when
        // fading in, from 0.375 to 0.25 when fading out. The thirty frozen frames are not made up
        // for.
        Assert.Equal(fadeIn ? before + 0.25f : before - 0.125f, src.Volume);
    }
}
