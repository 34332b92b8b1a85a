using Starsign.Desktop;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
namespace Starsign.Effects;

/// <summary>
/// One frame of the canvas, the same in the window and headless: the scene layer by layer, the
/// effects on the field over the play (under the interface), the effects that speak to the player
/// over the interface (under the pause menu and the curtain).
/// </summary>
public sealed class CanvasPainter
{
    private readonly SceneDrawing scene = new();
    private readonly Action<SortingLayer> between;
    private EffectLayer? effects;
    private IEffectCanvas? canvas;

    public CanvasPainter() => between = Between;

    /// <param name="ink">Where the scene is drawn; null headless.</param>
    /// <param name="canvas">Where the effects are drawn; null draws none.</param>
    public void Paint(World world, ISceneInk? ink, EffectLayer? effects, IEffectCanvas? canvas, ScreenList? screen)
    {
        this.effects = effects;
        this.canvas = canvas;
        try
        {
            scene.Draw(world, ink, screen, between);
        }
        finally
        {
            this.effects = null;
            this.canvas = null;
        }
    }

    private void Between(SortingLayer layer)
    {
        if (effects is null || canvas is null) return;
        if (layer == SortingLayer.Interface) effects.DrawOverPlay(canvas);
        else if (layer == SortingLayer.Overlay) effects.DrawOverInterface(canvas);
    }
}
