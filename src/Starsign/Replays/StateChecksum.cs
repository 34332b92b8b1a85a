using Starsign.Engine.Scene;
using Starsign.Game.Flow;

namespace Starsign.Replays;

/// <summary>
/// A fingerprint of the game's state, taken every second of a replay, so a replay that drifts
/// is caught near where it drifts. It covers what a run is made of: the clock and the time
/// scale, the random numbers' state, the score, lap and lives, and every object in play, that is
/// every object with a live trigger shape (the ship, shots, meteors, boosters, relics, bosses,
/// shields), by tag and exact place; the last one of a replay takes the game's stored settings
/// too (the program's own "starsign." keys left out), which only change with what the rest shows
/// or, for an advert's reward, in between. Menus and labels are left out on purpose: a new
/// button on the start screen changes no run, and must not make every replay fail.
/// </summary>
public static class StateChecksum
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The checksum of every second (<paramref name="withSettings"/> false) or of the end (true).</summary>
    public static uint Of(World world, bool withSettings)
    {
        ulong h = Offset;
        var clock = world.Time.State;
        Mix(ref h, clock.FrameCount);
        Mix(ref h, BitConverter.DoubleToInt64Bits(clock.Time));
        Mix(ref h, BitConverter.DoubleToInt64Bits(clock.FixedTime));
        Mix(ref h, BitConverter.SingleToInt32Bits(clock.TimeScale));
        var random = world.Random.State;
        Mix(ref h, random.Seed);
        Mix(ref h, random.Draws);
        Mix(ref h, GameStatus.Score(world));
        Mix(ref h, GameStatus.Lap(world));
        Mix(ref h, GameStatus.Lives(world));
        if (withSettings) MixSettings(ref h, world);
        var shapes = world.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var o = s.SceneObject;
            if (!s.Enabled || o.IsDestroyed || !o.ActiveInHierarchy) continue;
            Mix(ref h, o.Tag);
            var p = o.Position;
            Mix(ref h, BitConverter.SingleToInt32Bits(p.X));
            Mix(ref h, BitConverter.SingleToInt32Bits(p.Y));
        }
        return (uint)(h ^ (h >> 32));
    }

    // The progress as a replay records it: a practice's rule is the run's, never a stored key's.
    private static void MixSettings(ref ulong h, World world)
    {
        foreach (var (key, value) in RunRecorder.RecordedProgress(world))
        {
            Mix(ref h, key);
            Mix(ref h, value);
        }
    }

    private static void Mix(ref ulong h, long v)
    {
        for (int i = 0; i < 8; i++)
        {
            h = (h ^ (byte)(v >> (i * 8))) * Prime;
        }
    }

    private static void Mix(ref ulong h, string s)
    {
        foreach (char c in s) h = (h ^ c) * Prime;
        h = (h ^ 0xFF) * Prime;
    }
}
