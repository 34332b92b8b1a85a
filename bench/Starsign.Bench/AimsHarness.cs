/*
 * Flies seeded pilot runs headless, in parallel, and prints one comparable line for each seed and
 * ship pair. Each run builds its own settings, world, pilot and hashes, so parallel runs share
 * just the result array, each filling its own slot. Printing waits until they all finish, which
 * keeps the line order fixed.
 */
using System.Globalization;
using System.Security.Cryptography;
using Starsign.Desktop;
using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Pilot;
using Starsign.Game.Scene;

namespace Starsign.Bench;

/// <summary>
/// What the pilot decides, in short: for each seed and ship, a digest of every aim and press it
/// made over the frames and of the scene dumps taken along the way. Two builds printing the same
/// lines fly the same runs.
/// </summary>
internal static class AimsHarness
{
    public static int Run(int frames, int[] seeds, int[] ships)
    {
        var lines = new string[seeds.Length * ships.Length];
        Parallel.For(0, lines.Length, i =>
        {
            // Ships vary fastest: with 3 ships, i = 4 gives seeds[1] and ships[1]. An empty ships
            // array makes no lines, so the division never runs.
            int seed = seeds[i / ships.Length], ship = ships[i % ships.Length];
            lines[i] = One(seed, ship, frames);
        });
        foreach (var line in lines) Console.WriteLine(line);
        return 0;
    }

    private static string One(int seed, int ship, int frames)
    {
        var settings = new MemorySettings();
        settings.SetInt(ship.ToString(CultureInfo.InvariantCulture), 1);
        settings.SetInt("indexShip", ship);
        var world = new World(settings, seed);
        StarsignGame.Install(world);
        world.LoadSceneNow(StarsignGame.FirstScene);
        var run = new HeadlessRunner(world);
        var pilot = new Autopilot(seed);
        using var aims = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var dumps = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> bytes = stackalloc byte[12];
        for (int f = 0; f < frames; f++)
        {
            var input = run.Held;
            input.BackPressed = false;
            input.AnyActivity = false;
            // Read before the pilot acts, so the subtraction below counts only taps queued in this
            // frame.
            int queued = world.Input.PendingClicks.Count;
            pilot.Drive(world, ref input);
            BitConverter.TryWriteBytes(bytes, input.Pointer.X);
            BitConverter.TryWriteBytes(bytes[4..], input.Pointer.Y);
            // Packs the hold into bit 0 and new taps above it: held with one tap gives 3.
            BitConverter.TryWriteBytes(bytes[8..], (input.PointerHeld ? 1 : 0) + 2 * (world.Input.PendingClicks.Count - queued));
            aims.AppendData(bytes);
            run.Step(input);
            // Runs under 3000 frames take no dump, so their dumps digest cannot tell them apart.
            if ((f + 1) % 3000 == 0) dumps.AppendData(SceneDump.ToJson(world));
        }
        string Hex(IncrementalHash h) => Convert.ToHexString(h.GetHashAndReset())[..16];
        return string.Create(CultureInfo.InvariantCulture,
            $"seed {seed,3} ship {ship,2}: aims {Hex(aims)} dumps {Hex(dumps)} score {Starsign.Game.Flow.GameStatus.Score(world)} starts {pilot.StartsPressed}");
    }
}
