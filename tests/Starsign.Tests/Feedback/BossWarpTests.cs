/*
 * Checks where the boss effects are drawn: a white flare on the boss as it enters and a ripple
 * where it leaves. An autopilot plays a seeded world while a listener keeps the first boss to
 * enter and the first to be beaten. The effect layer draws each frame onto a PlacingCanvas, and
 * the places it notes are compared with the boss's position turned into canvas coordinates.
 */
using System.Numerics;
using Starsign.Desktop;
using Starsign.Effects;
using Starsign.Engine.Graphics;
using Starsign.Engine.Headless;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Flow;
using Starsign.Game.Pilot;
using Starsign.Game.Scene;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Feedback;

/// <summary>Keeps where each picture and rectangle of one drawn frame went.</summary>
internal sealed class PlacingCanvas : IEffectCanvas
{
    public readonly List<(string Sprite, Vector2 At)> Pictures = new();
    public readonly List<(Vector2 At, Color Colour)> Rects = new();

    /// <summary>
    /// Rectangles come by their corner and pictures by their centre, so rectangles are moved to
    /// their centre to make both comparable with a boss's position.
    /// </summary>
    public void Rect(float x, float y, float width, float height, Color colour) => Rects.Add((new Vector2(x + width / 2, y + height / 2), colour));
    public void Picture(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint) => Pictures.Add((sprite.Name, new Vector2(x, y)));
    public void EdgeGlow(float depth, Color colour) { }

    public void Clear()
    {
        Pictures.Clear();
        Rects.Clear();
    }
}

public class BossWarpTests
{
    private static readonly Color Ripple = Color.FromBytes(120, 230, 255);

    [Fact]
    public void A_boss_arrives_under_a_flare_and_leaves_a_ripple_where_it_went()
    {
        var world = GameWorld.Load(new MemorySettings(), 11);
        var layer = EffectLayer.Attach(world);
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(5, 0.1f));
        SceneObject? entered = null, beaten = null;
        GameEvents.Of(world).Listen((in GameEvent e) =>
        {
            // ??= keeps the first boss, so later ones can't replace it while the run goes on.
            if (e.Kind == GameEventKind.BossEntered) entered ??= e.Source;
            if (e.Kind == GameEventKind.BossDefeated) beaten ??= e.Source;
        });
        var canvas = new PlacingCanvas();

        for (int i = 0; i < 20000 && entered is null; i++)
        {
            run.Step();
            layer.Draw(canvas);
        }
        Assert.NotNull(entered);
        // The canvas piles up everything since the run began; clearing and drawing again leaves
        // only the entry frame.
        canvas.Clear();
        layer.Draw(canvas);
        var boss = ViewMapping.WorldToCanvas(new Vector2(entered!.Position.X, entered.Position.Y));
        Assert.Contains(canvas.Pictures, p => p.Sprite.EndsWith("White", StringComparison.Ordinal) && Vector2.Distance(p.At, boss) < 2);

        Vector2 last = default;
        bool rippled = false;
        for (int i = 0; i < 20000 && !rippled; i++)
        {
            run.Step();
            bool gone = beaten is { ActiveInHierarchy: false };
            canvas.Clear();
            layer.Draw(canvas);
            // Followed only while the boss is active, so once it has gone this still holds the
            // place it was last seen.
            if (beaten is { ActiveInHierarchy: true } b) last = ViewMapping.WorldToCanvas(new Vector2(b.Position.X, b.Position.Y));
            if (gone) rippled = canvas.Rects.Any(r => r.Colour == Ripple && Vector2.Distance(r.At, last) < 12);
            // The ripple must be there in the first frame without the boss; a later one doesn't
            // count.
            if (gone && !rippled) break;
        }
        Assert.NotNull(beaten);
        Assert.True(rippled, "no ripple where the beaten boss left the field");
    }
}
