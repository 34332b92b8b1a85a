using System.Reflection;
using Starsign.Engine.Headless;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Flow;
using Starsign.Game.Pilot;
using Starsign.Replays;
using Starsign.Settings;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Replays;

/// <summary>
/// The keys the program keeps of its own are told by name, not by spelling, and the names of
/// the controls a replay taps are part of the replay files.
/// </summary>
public class StoredKeysTests
{
    /// <summary>Every key constant of the program's and the game's whose value is spelled like a preference's.</summary>
    private static IEnumerable<(string Where, string Key)> KeyConstants()
    {
        foreach (var assembly in new[] { typeof(StoredKeys).Assembly, typeof(StarsignGame).Assembly })
            foreach (var type in assembly.GetTypes())
                foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
                    if (field is { IsLiteral: true } && field.FieldType == typeof(string) && field.Name.EndsWith("Key", StringComparison.Ordinal)
                        && field.GetRawConstantValue() is string value && value.StartsWith("starsign.", StringComparison.Ordinal))
                        yield return ($"{type.Name}.{field.Name}", value);
    }

    [Fact]
    public void Every_preference_key_the_program_defines_is_in_the_one_registry()
    {
        var constants = KeyConstants().ToList();
        Assert.True(constants.Count >= 10, "the scan found no keys");
        Assert.All(constants, c => Assert.True(StoredKeys.IsPreference(c.Key), $"{c.Where} = \"{c.Key}\" is not in StoredKeys.Preferences"));
        Assert.Contains(Starsign.Input.KeyBindings.StoredKey(Starsign.Input.KeyAction.Pause, 1), StoredKeys.Preferences);
        Assert.Equal(StoredKeys.Preferences.Count, StoredKeys.Preferences.Distinct().Count());
    }

    [Fact]
    public void A_replay_carries_the_progress_by_name_whatever_its_spelling_and_no_preference()
    {
        var store = new MemorySettings();
        foreach (var key in StoredKeys.Preferences) store.SetInt(key, 3);
        // Progress spelled like a preference is progress still; a preference is one only by name.
        store.SetInt("starsign.notAPreference", 5);
        store.SetInt("MaxScore", 900);
        store.SetInt(PracticeRules.TrainerFromKey, 0);
        var world = GameWorld.Create(store);

        var recorded = RunRecorder.RecordedProgress(world);
        Assert.Equal(["MaxScore", "starsign.notAPreference"], recorded.Select(kv => kv.Key));

        // And a run on a copy of the progress reads the player's preferences through, not the copy's.
        Starsign.Run.RunDirector.Of(world).Enter(Starsign.Run.RunKind.Replay, [new("starsign.notAPreference", 7), new(StoredKeys.Preferences[0], 9)]);
        Assert.Equal(7, world.Settings.GetInt("starsign.notAPreference"));
        Assert.Equal(3, world.Settings.GetInt(StoredKeys.Preferences[0]));
    }

    /// <summary>
    /// The controls of the scene, by the names a replay taps them by (a focus click is recorded as
    /// the name of the control it pressed). A renamed control breaks every replay that tapped it:
    /// change this list only with the replay format's version.
    /// </summary>
    private static readonly string[] ControlNames =
    [
        "ControlsButton", "EffectsDown", "EffectsUp", "FlashSwitch", "LinkButton", "MasterDown", "MasterUp", "MusicDown",
        "MusicOff_B", "MusicOn_B", "MusicStart", "MusicStop", "MusicUp", "OptionsBack", "OptionsButton", "OptionsUI",
        "PauseButton", "PauseControlsButton", "PauseEffectsDown", "PauseEffectsUp", "PauseMasterDown", "PauseMasterUp",
        "PauseMusicDown", "PauseMusicUp", "PauseOptionsBack", "PauseOptionsButton", "PixelPerfectSwitch", "QuitButton", "QuitNoButton",
        "QuitToTitleButton", "QuitYesButton", "ReplaysButton", "ResumeButton", "ShakeSwitch", "ShipLeft", "ShipRight",
        "SoundOff_B", "SoundOn_B", "StartButton", "StatsBack", "StatsButton", "StatsUI",
    ];

    [Fact]
    public void The_controls_replays_tap_keep_their_names_and_each_name_finds_its_own_control()
    {
        var world = GameWorld.Load(new MemorySettings());
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(2, 0.1f));
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        // Through a run and back to the start screen: controls made later count too.
        for (int i = 0; i < 20_000; i++)
        {
            if (i % 500 == 0)
                foreach (var b in world.Buttons)
                    seen.Add(b.SceneObject.Name);
            run.Step();
        }
        Assert.Equal(ControlNames, seen);
        // A tap by name goes to that control and no other: no two controls share a name.
        var names = world.Buttons.Select(b => b.SceneObject.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        foreach (var b in world.Buttons)
            if (world.Find(b.SceneObject.Name) is { } found) Assert.Same(b.SceneObject, found);
    }

    [Fact]
    public void Every_tap_in_the_recorded_runs_names_one_of_the_controls()
    {
        var taps = RecordingTests.SessionReplays.SelectMany(r => r.Events).Where(e => e.Kind == ReplayEventKind.Tap).Select(e => e.Text!).Distinct().ToList();
        Assert.NotEmpty(taps);
        Assert.All(taps, t => Assert.Contains(t, ControlNames));
    }
}
