using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using Starsign.Game.Art;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Scene;

public sealed partial class SampleScene
{
    /// <summary>A star layer's scroll, in units per second (negative slides down).</summary>
    public static readonly (string Name, float Speed)[] StarLayers =
    [
        ("Nebula", -0.15f),
        ("Stars0", -0.3f),
        ("Stars1", -0.6f),
        ("Stars2", -1.2f),
    ];

    /// <summary>
    /// The layers are 20 units tall and repeat every 10. A layer slides over a 10-unit span
    /// above its starting place, so starting it centred on the bottom edge keeps the whole
    /// view covered at every offset of the span.
    /// </summary>
    public const float StarLayerStartY = -HalfHeight;

    public const float StarLayerSpan = 10f;

    private void BuildBackground()
    {
        var back = Root("Background", 0, 0, SortingLayer.Background);
        var space = Child(back, "Space", 0, 0);
        Picture(space, ArtPaths.Background("Space"), new Vector2(2 * HalfWidth + 0.2f, 2 * HalfHeight + 0.2f));

        foreach (var (name, speed) in StarLayers)
        {
            var layer = Child(back, name, 0, StarLayerStartY);
            Picture(layer, ArtPaths.Background(name));
            var scroll = layer.Add<BackGroundStars>();
            scroll.scrollSpeed = speed;
            scroll.lenght = StarLayerSpan;
        }
    }

    /// <summary>Where bosses, the ship and the shots live, and the limits that sweep them away.</summary>
    private void BuildPlayField()
    {
        canvas = Root(Names.Canvas, 0, 0, SortingLayer.Play);
        spaceShipBuffer = Root("SpaceShipBuffer", ShipStart.X, ShipStart.Y, SortingLayer.Play);
        bulletBuffer = Root(Names.BulletBuffer, 0, 0, SortingLayer.Play);

        // Just outside the view; the top one sits above the meteor spawners so new meteors
        // are not swept away before they fall in.
        var limits = Root("BulletLimits", 0, 0, SortingLayer.Play);
        Limit(limits, "BulletLimitTop", 0, TopLimitY, new Vector2(14, 1));
        Limit(limits, "BulletLimitBottom", 0, -HalfHeight - 1.5f, new Vector2(14, 1));
        Limit(limits, "BulletLimitLeft", -HalfWidth - 1f, 0, new Vector2(1, 18));
        Limit(limits, "BulletLimitRight", HalfWidth + 1f, 0, new Vector2(1, 18));
    }

    public const float TopLimitY = HalfHeight + 2.3f;

    private static void Limit(SceneObject parent, string name, float x, float y, Vector2 size)
    {
        var o = Child(parent, name, x, y);
        o.Tag = Tags.BulletLimit;
        o.AddBox(size).Layer = CollisionLayers.Limit;
    }

    /// <summary>The full-screen curtain: it starts down and opaque, and the game lifts it.</summary>
    private SceneObject BuildCurtain()
    {
        var fade = Root("GeneralFade", 0, 0, SortingLayer.Overlay);
        fade.Add<GeneralFade>();
        var curtain = Child(fade, "Curtain", 0, 0);
        curtain.Tag = Tags.Curtain;
        Picture(curtain, ArtPaths.Ui("Curtain"), new Vector2(2 * HalfWidth + 0.4f, 2 * HalfHeight + 0.4f), Color.Black);
        return fade;
    }
}
