using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using static Starsign.Effects.EffectInk;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Effects;

/// <summary>
/// Where the ship is hit: a bright dot on its centre, seen through the shield, and at the smallest
/// sizes a booster allows four corner marks around it.
/// </summary>
internal sealed class ShipMarks(EffectWorld seen)
{
    private World world => seen.Shown;

    /// <summary>
    /// Below this hull height, in canvas pixels (a third of a ship's usual height; 24 window pixels
    /// at 540×960), the ship gets corner marks. The smallest ship the rules allow is about 7.
    /// </summary>
    public const float SmallShip = 12;

    private Sprite? hullOf;
    private Vector2 hullShare;

    public void Draw(IEffectCanvas canvas)
    {
        if (!GameStatus.InRun(world) || world.FindWithTag(Tags.Player) is not { ActiveInHierarchy: true } ship) return;
        var p = ViewMapping.WorldToCanvas(new Vector2(ship.Position.X, ship.Position.Y));
        float x = MathF.Round(p.X), y = MathF.Round(p.Y);
        canvas.Open("hit point");
        DrawCorners(canvas, ship, x, y);
        canvas.Rect(x - 2, y - 2, 4, 4, new Color(0.03f, 0.02f, 0.1f, 0.8f));
        canvas.Rect(x - 1, y - 1, 2, 2, new Color(1, 1, 0.92f, 1));
        canvas.Close();
    }

    /// <summary>At the smallest sizes the ship is a speck: four corner marks, clear of its picture, keep where it is readable at a glance.</summary>
    private void DrawCorners(IEffectCanvas canvas, SceneObject ship, float x, float y)
    {
        if (ship.ChildCount == 0 || ship.GetChild(Children.Picture) is not { } picture || picture.Image is not { Enabled: true, Sprite: { } look } img) return;
        // The hull, not the picture's clear margin, is what the player sees.
        var size = SizeOf(picture, img) * HullShare(look);
        if (size.Y >= SmallShip) return;
        float half = MathF.Max(4, MathF.Ceiling(MathF.Max(size.X, size.Y) / 2) + 2);
        float l = x - half, r = x + half - 1, t = y - half, b = y + half - 1;
        var dark = new Color(0.03f, 0.02f, 0.1f, 0.7f);
        var pale = new Color(0.75f, 0.95f, 1f, 0.9f);
        for (int pass = 0; pass < 2; pass++)
        {
            // A dark rim under the pale marks, so they read over stars and a bright boss alike.
            float o = pass == 0 ? 1 : 0;
            var c = pass == 0 ? dark : pale;
            canvas.Rect(l - o, t - o, 3 + 2 * o, 1 + 2 * o, c);
            canvas.Rect(l - o, t - o, 1 + 2 * o, 3 + 2 * o, c);
            canvas.Rect(r - 2 - o, t - o, 3 + 2 * o, 1 + 2 * o, c);
            canvas.Rect(r - o, t - o, 1 + 2 * o, 3 + 2 * o, c);
            canvas.Rect(l - o, b - o, 3 + 2 * o, 1 + 2 * o, c);
            canvas.Rect(l - o, b - 2 - o, 1 + 2 * o, 3 + 2 * o, c);
            canvas.Rect(r - 2 - o, b - o, 3 + 2 * o, 1 + 2 * o, c);
            canvas.Rect(r - o, b - 2 - o, 1 + 2 * o, 3 + 2 * o, c);
        }
    }

    /// <summary>The share of the picture's width and height its opaque pixels span; kept for the last picture asked.</summary>
    private Vector2 HullShare(Sprite look)
    {
        if (ReferenceEquals(look, hullOf)) return hullShare;
        var px = look.Pixels;
        int minX = look.Width, maxX = -1, minY = look.Height, maxY = -1;
        for (int yy = 0; yy < look.Height; yy++)
            for (int xx = 0; xx < look.Width; xx++)
            {
                if (px[(yy * look.Width + xx) * 4 + 3] < 128) continue;
                minX = Math.Min(minX, xx);
                maxX = Math.Max(maxX, xx);
                minY = Math.Min(minY, yy);
                maxY = Math.Max(maxY, yy);
            }
        hullOf = look;
        hullShare = maxX < 0 ? Vector2.One : new Vector2((maxX - minX + 1) / (float)look.Width, (maxY - minY + 1) / (float)look.Height);
        return hullShare;
    }
}
