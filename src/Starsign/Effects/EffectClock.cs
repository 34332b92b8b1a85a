using Starsign.Engine.Scene;

namespace Starsign.Effects;

/// <summary>
/// The effects' clock. Particles and popups keep real speed through the hit's slow motion but hold
/// still under the pause: their clock is real time less the time spent paused, which the drawing
/// counts. It goes back when a replay sets the clock its run began with: what was stamped on the
/// later time is another run's, and goes.
/// </summary>
internal sealed class EffectClock(EffectWorld seen)
{
    private World world => seen.Shown;
    private double pausedFor, lastDrawn;
    private double clockSeen = double.NegativeInfinity;

    /// <summary>Real time less the time spent paused: the particles' and popups' clock.</summary>
    public float Now => (float)(world.Time.RealTime - pausedFor);

    public double Real => world.Time.RealTime;

    /// <summary>Looks at the world's clock; true when it went back, and everything stamped since must go.</summary>
    public bool WentBack()
    {
        double real = Real;
        bool back = real < clockSeen;
        if (back)
        {
            pausedFor = 0;
            lastDrawn = real;
        }
        clockSeen = real;
        return back;
    }

    /// <summary>Another world is shown: its clock is taken from here, nothing paused.</summary>
    public void Restart()
    {
        double real = Real;
        pausedFor = 0;
        lastDrawn = real;
        clockSeen = real;
    }

    /// <summary>A frame is drawn: time since the last one counts as paused when the game is.</summary>
    public void Drawn(bool paused)
    {
        double real = Real;
        if (paused) pausedFor += real - lastDrawn;
        lastDrawn = real;
    }
}
