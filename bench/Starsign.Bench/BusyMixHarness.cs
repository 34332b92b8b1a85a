using System.Numerics;
using Raylib_cs;
using Starsign.Desktop;
using Starsign.Effects;
using Starsign.Engine.Resources;
using Starsign.Game.Art.Sound;
using Starsign.Game.Flow;
using Starsign.Game.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Bench;

/// <summary>
/// The loudest the game gets, played out of the real mixer: a seeded autoplay is flown headless
/// to the second lap, then the ship is armed past anything a run finds (the widest volley with
/// every extra, both drones, a fast cadence, strong shots, lives to spare, so meteors break all
/// the time) and the fight goes on in a 540×960 window at 60 frames a second, with the effect
/// layer's sounds, for the seconds asked; then ten seconds past anything the game does (every
/// feedback sound and 24 shots at once, four times a second). Record the sound device meanwhile
/// to measure the mix.
/// </summary>
public static class BusyMixHarness
{
    private sealed class Forward : IFeedbackSpeaker
    {
        public RaylibMixer? To;
        public void Play(SoundClip clip, float volume, float fieldX) => To?.Play(clip, volume, fieldX);
    }

    public static int Run(double seconds, int seed)
    {
        var run = BenchWorld.Game(seed, autoplay: true);
        var world = run.World;
        var speaker = new Forward();
        var effects = EffectLayer.Attach(world, speaker);
        int lap = 0;
        GameEvents.Of(world).Listen((in GameEvent e) => { if (e.Kind == GameEventKind.LapBegun) lap = Math.Max(lap, e.Value); });
        for (int i = 0; i < 400_000 && lap < 2; i++)
        {
            run.Step();
            // Lives to spare, so the autopilot's run lasts to the late laps.
            if (world.FindWithTag(Tags.Player)?.Get<Controller>() is { life: < 5 } c) c.life = 5;
        }
        Console.WriteLine($"lap {lap} at frame {world.Time.FrameCount}");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Starsign busy mix");
        Raylib.InitAudioDevice();
        if (!Raylib.IsWindowReady() || !Raylib.IsAudioDeviceReady())
        {
            Console.Error.WriteLine("no window or no sound device");
            return 1;
        }
        Raylib.SetTargetFPS(60);
        using var mixer = new RaylibMixer();
        world.AudioOutput = mixer;
        speaker.To = mixer;
        using var window = new WindowCanvas();
        int frames = (int)(seconds * 60);
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            if (world.FindWithTag(Tags.Player)?.Get<Controller>() is { } c)
            {
                c.life = Math.Max(c.life, 5);
                c.NumberOfShoots = 2;
                c.multipleShoots = 8;
                c.ShootCadence = 0.08f;
                c.ShootDamage = Math.Max(c.ShootDamage, 40);
                if (f % 60 == 0 && c.SceneObject.ChildCount > Children.Drone2)
                {
                    c.SceneObject.GetChild(Children.Drone1).SetActive(true);
                    c.SceneObject.GetChild(Children.Drone2).SetActive(true);
                }
            }
            run.Step();
            window.Draw(world, effects);
        }
        Console.WriteLine($"played to frame {world.Time.FrameCount}, lap {lap}");
        // Then past anything the game does: every feedback sound and a burst of shots at once,
        // four times a second for ten seconds, across the field, over the fight going on.
        var clips = SoundPaths.Feedback.Select(p => world.Resources.TryLoadSound(p)).OfType<SoundClip>().ToList();
        var shot = world.Resources.TryLoadSound(SoundPaths.Shot);
        var ship = world.FindWithTag(Tags.Player)?.Audio;
        for (int f = 0; f < 600 && !Raylib.WindowShouldClose(); f++)
        {
            if (f % 15 == 0)
            {
                for (int i = 0; i < clips.Count; i++) mixer.Play(clips[i], 1, (i / (float)clips.Count * 2 - 1) * ViewMapping.HalfWidth);
                if (shot is not null && ship is not null)
                    for (int i = 0; i < 24; i++) mixer.PlayOneShot(ship, shot);
            }
            run.Step();
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        Console.WriteLine("overload done");
        world.AudioOutput = null;
        window.Dispose();
        Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }
}
