using Starsign.Engine.Scene;

namespace Starsign.Effects;

/// <summary>
/// The world the effects draw and hear: the run's own, or the one a replay's seek shows (the
/// director says which); and the run's own, whose player's switches (shake, flashes) count
/// whichever is shown.
/// </summary>
internal sealed class EffectWorld
{
    public EffectWorld(World own) => Own = Shown = own;

    public World Shown { get; set; }

    public World Own { get; }
}
