/*
 * Plays a seeded run on autopilot until three bosses have come in, and checks that the sting
 * sounded at just those times.
 */
using Starsign.Effects;
using Starsign.Engine.Headless;
using Starsign.Engine.Settings;
using Starsign.Game.Flow;
using Starsign.Game.Pilot;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Feedback;

public class BossStingTests
{
    [Fact]
    public void Each_boss_coming_in_is_met_by_the_sting_once_in_the_frame_it_enters()
    {
        var world = GameWorld.Load(new MemorySettings(), 11);
        var speaker = new CountingSpeaker { World = world };
        EffectLayer.Attach(world, speaker);
        var entries = new List<double>();
        GameEvents.Of(world).Listen((in GameEvent e) => { if (e.Kind == GameEventKind.BossEntered) entries.Add(world.Time.RealTime); });
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(3));
        for (int i = 0; i < 20_000 && entries.Count < 3; i++) run.Step();

        Assert.Equal(3, entries.Count);
        // Played and At are filled together, so index i gives a sound's name and its time.
        var stings = speaker.Played.Select((name, i) => (name, at: speaker.At[i])).Where(p => p.name == "BossSting").Select(p => p.at).ToList();
        // Exact equality holds only if both were noted in the same frame; a repeated sting would
        // make the list longer.
        Assert.Equal(entries, stings);
    }
}
