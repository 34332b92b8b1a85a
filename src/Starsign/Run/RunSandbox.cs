using System.Runtime.CompilerServices;
using Starsign.Engine;
using Starsign.Settings;

namespace Starsign.Run;

/// <summary>Who flies a run that is not the player's.</summary>
public enum SandboxKind
{
    /// <summary>The attract mode's pilot.</summary>
    Demo,

    /// <summary>A recorded run played back, watched or verified (the demo's best run too).</summary>
    Replay,

    /// <summary>The player flies, from progress that is not theirs to change.</summary>
    Practice,
}

/// <summary>
/// The one owner of every run that is not the player's, one per world. Entering swaps the
/// game's stored progress for a copy in memory and the adverts for a stand-in, and sets the time
/// scale back to 1; leaving brings the player's back and loads the start screen afresh. The
/// player's preferences are never swapped (see <see cref="World.Preferences"/>): effects and
/// volumes follow them in every kind of run.
/// </summary>
public sealed class RunSandbox
{
    private static readonly ConditionalWeakTable<World, RunSandbox> PerWorld = new();

    private readonly World world;
    private IRewardedVideo? playersAds;

    private RunSandbox(World world) => this.world = world;

    public static RunSandbox Of(World world) => PerWorld.GetValue(world, static w => new RunSandbox(w));

    /// <summary>The kind of run flying now; null while it is the player's.</summary>
    public SandboxKind? Kind { get; private set; }

    /// <summary>Is the run flying now the player's own (recorded, carded, saved)?</summary>
    public bool IsPlayersRun => Kind is null;

    /// <summary>The player's stored progress and preferences, untouched while a sandboxed run flies.</summary>
    public IStoredSettings PlayersSettings => world.Preferences;

    /// <summary>
    /// Starts a sandboxed run (or replaces the one flying) on a copy of <paramref name="progress"/>.
    /// </summary>
    /// <param name="ads">The adverts of the run; null keeps the player's.</param>
    /// <param name="scene">The scene to load now; null when the caller loads it (after setting the clock).</param>
    public void Enter(SandboxKind kind, IEnumerable<KeyValuePair<string, int>> progress, IRewardedVideo? ads = null, string? scene = null)
    {
        if (Kind is null) playersAds = world.Ads;
        Kind = kind;
        world.Settings = new SandboxSettings(progress, world.Preferences, keepPreferences: kind == SandboxKind.Practice);
        world.Ads = ads ?? playersAds!;
        // A run left in the slow motion of a hit or in a pause must not hand it on.
        world.Time.TimeScale = 1;
        if (scene is not null) world.LoadSceneNow(scene);
    }

    /// <summary>Back to the player's own progress and adverts, and loads <paramref name="scene"/> afresh. False if no sandboxed run was flying.</summary>
    public bool Leave(string scene)
    {
        if (Kind is null) return false;
        // The player's again before the load, so the load is theirs (recorded, carded).
        Kind = null;
        world.Settings = world.Preferences;
        world.Ads = playersAds!;
        playersAds = null;
        world.Time.TimeScale = 1;
        world.LoadSceneNow(scene);
        return true;
    }
}
