using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Bosses;
using Starsign.Game.Flow;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Effects;

public sealed partial class EffectLayer
{
    private const float CanvasW = ViewMapping.CanvasWidth, CanvasH = ViewMapping.CanvasHeight;

    /// <summary>
    /// Banners sit just under the boss's life bar, clear of the score and lap labels above it,
    /// unless a boss's face is there: then lower down, in the first of <see cref="BannerSlots"/> free of it.
    /// </summary>
    public const float BannerY = 80;

    /// <summary>Where a banner may sit, from the top down, all above the ship's usual place.</summary>
    private static readonly float[] BannerSlots = [BannerY, 150, 220, 290, 350];

    private float bannerSlot = -1;

    /// <summary>Popups stay below this line, so they never cover the score and lap labels.</summary>
    public const float TopLabelsBottom = 42;

    public const float BannerSeconds = 2.4f;

    private bool pointerWasHeld;

    /// <summary>Draws this frame's effects over the game and works out its shake. Allocates nothing.</summary>
    public void Draw(IEffectCanvas canvas)
    {
        DrawOverPlay(canvas);
        DrawOverInterface(canvas);
    }

    /// <summary>
    /// What happens on the field (bursts, flares, popups, the looks of a later lap), drawn over the
    /// play and under the interface, so the score and the life bar read through a boss's debris.
    /// </summary>
    public void DrawOverPlay(IEffectCanvas canvas)
    {
        SeeClock();
        double real = Real;
        if (GameStatus.Paused(world)) pausedFor += real - lastDrawn;
        lastDrawn = real;
        float now = Now;
        SeeLeaving();
        ghost.DrawShip(canvas);
        DrawBossLooks(canvas);
        DrawBursts(canvas, now);
        DrawGlints(canvas, now);
        DrawHitPoint(canvas);
        DrawPopups(canvas, now);
    }

    /// <summary>
    /// What speaks to the player (banners, flashes, the loss, the run summary), drawn over the
    /// interface and under the overlay: the pause menu and the curtain cover it. Works out the shake.
    /// </summary>
    public void DrawOverInterface(IEffectCanvas canvas)
    {
        double real = Real;
        ghost.DrawFigure(canvas, world);
        DrawBanner(canvas, real);
        DrawScreenFlashes(canvas, real);
        DrawRunOver(canvas, real);
        DrawSummary(canvas);
        Shake = ShakeAt(real);
    }

    private void DrawBursts(IEffectCanvas canvas, float now)
    {
        for (int b = 0; b < bursts.Length; b++)
        {
            ref var burst = ref bursts[b];
            if (burst.Life <= 0) continue;
            float t = now - burst.Start;
            if (t < 0)
            {
                // Until it goes off, a burst of a chain rides on the boss it belongs to.
                if (burst.Follow is { ActiveInHierarchy: true } f)
                    burst.At = ViewMapping.WorldToCanvas(new Vector2(f.Position.X, f.Position.Y)) + burst.Offset;
                continue;
            }
            if (t > burst.Life)
            {
                burst.Life = 0;
                burst.Follow = null;
                continue;
            }
            canvas.Open(burst.Fire ? "fire" : "debris");
            for (int j = 0; j < burst.Count; j++)
            {
                float angle = EffectRandom.Hash(burst.Seed, j, 0) * MathF.Tau;
                float speed = burst.Speed * (0.35f + 0.65f * EffectRandom.Hash(burst.Seed, j, 1));
                float life = burst.Life * (0.55f + 0.45f * EffectRandom.Hash(burst.Seed, j, 2));
                if (t > life) continue;
                float k = t / life;
                // Quick out, slowing down: flung, not floating.
                float dist = speed * t * (1 - 0.5f * k);
                float x = burst.At.X + MathF.Cos(angle) * dist;
                float y = burst.At.Y + MathF.Sin(angle) * dist + 0.5f * burst.Gravity * t * t;
                float pick = EffectRandom.Hash(burst.Seed, j, 3);
                var c = pick < 0.34f ? burst.A : pick < 0.67f ? burst.B : burst.C;
                // Fire puffs shrink as they cool; specks come in two sizes.
                float size = burst.Fire ? MathF.Max(1, MathF.Round(burst.Size * (1 - k) + 1))
                    : burst.Size - (EffectRandom.Hash(burst.Seed, j, 4) < 0.4f ? 1 : 0);
                c = c with { A = c.A * (1 - k * k) };
                canvas.Rect(MathF.Round(x - size / 2), MathF.Round(y - size / 2), size, size, c);
            }
            canvas.Close();
        }
    }

    private readonly List<SceneObject> bossesSeen = new();

    /// <summary>
    /// From the second lap the rules tint a boss all over (blue, yellow, cyan): over the tint go a
    /// faint trace of its own colours and a light rim in the lap's colour, so its face and shape
    /// read again; and while a fight is on, the sign's glyph sits at the start of the life bar.
    /// </summary>
    private void DrawBossLooks(IEffectCanvas canvas)
    {
        // Through the wait after a loss too, while a boss retreats.
        if (GameStatus.OnStartScreen(world)) return;
        world.FindAllWithTag(Tags.Boss, bossesSeen);
        for (int i = 0; i < bossesSeen.Count; i++)
        {
            var boss = bossesSeen[i];
            if (!boss.ActiveInHierarchy || boss.Get<BossScript>() is not { } b || b.c == Color.White || boss.ChildCount == 0) continue;
            var picture = boss.GetChild(Children.Picture);
            if (!picture.ActiveInHierarchy || picture.Image is not { Enabled: true, Sprite: { } look } img || img.Color.A <= 0.05f) continue;
            var at = ViewMapping.WorldToCanvas(new Vector2(picture.Position.X, picture.Position.Y));
            var size = SizeOf(picture, img);
            float fade = img.Color.A;
            canvas.Open("boss look");
            canvas.Picture(look, at.X, at.Y, size.X, size.Y, picture.Rotation, new Color(1, 1, 1, 0.3f * fade));
            var light = new Color(b.c.R + (1 - b.c.R) * 0.6f, b.c.G + (1 - b.c.G) * 0.6f, b.c.B + (1 - b.c.B) * 0.6f, 0.9f * fade);
            canvas.Rim(look, at.X, at.Y, size.X, size.Y, picture.Rotation, light);
            canvas.Close();
        }
        // The glyph of the boss flying, as the scene has it: a seek or a practice's way there is not heard.
        string? sign = null;
        for (int i = 0; i < bossesSeen.Count && sign is null; i++)
            if (bossesSeen[i].ActiveInHierarchy) sign = SignOf(bossesSeen[i]);
        bossesSeen.Clear();
        sign ??= fightStartedAt >= 0 ? fightSign : null;
        if (sign is not null && world.Find(LifeBarName) is { ActiveInHierarchy: true, Image: { Enabled: true } frame } bar
            && SmallGlyph(sign) is { } glyph)
        {
            var at = ViewMapping.WorldToCanvas(new Vector2(bar.Position.X, bar.Position.Y));
            float left = at.X - SizeOf(bar, frame).X / 2;
            canvas.Open("life bar glyph");
            Upright(canvas, glyph, left - 3 - glyph.Width / 2f, at.Y, new Color(1, 1, 1, frame.Color.A));
            canvas.Close();
        }
    }

    private const string LifeBarName = "LifeBar";

    // The boss's sign is read from its name once, not every frame.
    private SceneObject? signedBoss;
    private string? bossSign;

    private string? SignOf(SceneObject boss)
    {
        if (boss != signedBoss)
        {
            signedBoss = boss;
            bossSign = ZodiacSigns.SignIn(boss.Name);
        }
        return bossSign;
    }

    private void DrawGlints(IEffectCanvas canvas, float now)
    {
        for (int i = 0; i < glints.Length; i++)
        {
            ref var g = ref glints[i];
            if (g.Life <= 0) continue;
            float t = now - g.Start;
            if (t > g.Life || t < 0)
            {
                g.Life = 0;
                g.Follow = null;
                g.Sprite = null;
                continue;
            }
            var sprite = g.Sprite;
            var at = g.At;
            var size = g.Size;
            float rotation = g.Rotation;
            if (g.Follow is { } f)
            {
                // A boss's flash goes over its picture as the picture is now, tint and all.
                if (!f.ActiveInHierarchy || f.Image is not { Enabled: true, Sprite: { } look } img)
                {
                    g.Life = 0;
                    continue;
                }
                sprite = look;
                at = ViewMapping.WorldToCanvas(new Vector2(f.Position.X, f.Position.Y));
                size = SizeOf(f, img);
                rotation = f.Rotation;
            }
            if (sprite is null) continue;
            // Half white over a boss, so its face and the rule's tint still read through.
            float alpha = (g.Follow is null ? 0.9f : 0.45f) * (1 - t / g.Life);
            canvas.Open("flare");
            canvas.Flash(sprite, at.X, at.Y, size.X, size.Y, rotation, new Color(1, 1, 1, alpha));
            canvas.Close();
        }
    }

    /// <summary>A bright dot on the ship's centre: where a hit counts, seen through the shield.</summary>
    private void DrawHitPoint(IEffectCanvas canvas)
    {
        if (!GameStatus.InRun(world) || world.FindWithTag(Tags.Player) is not { ActiveInHierarchy: true } ship) return;
        var p = ViewMapping.WorldToCanvas(new Vector2(ship.Position.X, ship.Position.Y));
        float x = MathF.Round(p.X), y = MathF.Round(p.Y);
        canvas.Open("hit point");
        DrawShipMarker(canvas, ship, x, y);
        canvas.Rect(x - 2, y - 2, 4, 4, new Color(0.03f, 0.02f, 0.1f, 0.8f));
        canvas.Rect(x - 1, y - 1, 2, 2, new Color(1, 1, 0.92f, 1));
        canvas.Close();
    }

    /// <summary>
    /// Below this hull height, in canvas pixels (a third of a ship's usual height; 24 window pixels
    /// at 540×960), the ship gets corner marks. The smallest ship the rules allow is about 7.
    /// </summary>
    public const float SmallShip = 12;

    /// <summary>
    /// At the smallest sizes a booster allows, the ship is a speck: four corner marks around it,
    /// clear of its picture, keep where it is readable at a glance.
    /// </summary>
    private void DrawShipMarker(IEffectCanvas canvas, SceneObject ship, float x, float y)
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

    private Sprite? hullOf;
    private Vector2 hullShare;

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

    private void DrawPopups(IEffectCanvas canvas, float now)
    {
        for (int i = 0; i < popups.Length; i++)
        {
            ref var p = ref popups[i];
            if (p.Sprite is not { } s) continue;
            float t = now - p.Start;
            if (t > p.Life || t < 0)
            {
                p.Sprite = null;
                continue;
            }
            float k = t / p.Life;
            float rise = 22 * (1 - (1 - k) * (1 - k));
            float alpha = k < 0.6f ? 1 : (1 - k) / 0.4f;
            float half = s.Width / 2f, halfH = s.Height / 2f;
            float x = Math.Clamp(p.At.X, half + 1, CanvasW - half - 1);
            float y = Math.Max(p.At.Y - rise, TopLabelsBottom + halfH);
            canvas.Open("popup", s.Words ?? "");
            Upright(canvas, s, x, y, new Color(1, 1, 1, alpha));
            canvas.Close();
        }
    }

    private void DrawBanner(IEffectCanvas canvas, double real)
    {
        if (bannerCount == 0) return;
        if (bannerStart < 0) bannerStart = real;
        double t = real - bannerStart;
        if (t > BannerSeconds)
        {
            for (int i = 1; i < bannerCount; i++) banners[i - 1] = banners[i];
            banners[--bannerCount] = default;
            bannerStart = bannerCount > 0 ? real : -1;
            bannerSlot = -1;
            if (bannerCount == 0) return;
            t = 0;
        }
        var banner = banners[0];
        float alpha = (float)Math.Min(1, Math.Min(t / 0.25, (BannerSeconds - t) / 0.4));
        float gap = banner.Glyph is null ? 0 : 6;
        float width = banner.Text.Width + (banner.Glyph?.Width ?? 0) + gap;
        float left = MathF.Round((CanvasW - width) / 2);
        float half = MathF.Max(banner.Text.Height, banner.Glyph?.Height ?? 0) / 2f;
        float below = banner.Under is { } u ? banner.Text.Height / 2f + 4 + u.Height : half;
        // Slides in from a little below as it appears.
        float y = BannerPlace(left, width, half, below) + 6 * (1 - (float)Math.Min(1, t / 0.25));
        var tint = new Color(1, 1, 1, alpha);
        canvas.Open("banner", banner.Text.Words ?? "");
        if (banner.Glyph is { } glyph)
        {
            Upright(canvas, glyph, left + glyph.Width / 2f, y, tint);
            left += glyph.Width + gap;
        }
        Upright(canvas, banner.Text, left + banner.Text.Width / 2f, y, tint);
        if (banner.Under is { } under)
        {
            float underY = y + banner.Text.Height / 2f + 4 + under.Height / 2f;
            if (banner.Beside is { } beside) ghost.DrawBeside(canvas, under, beside, underY, tint, t, FlashesOn);
            else Upright(canvas, under, CanvasW / 2f, underY, tint);
        }
        canvas.Close();
    }

    /// <summary>
    /// The slot the banner sits in: the one it has while no boss's face comes into it, else the
    /// first free of every boss (a pair leaves one free), else the top one.
    /// </summary>
    private float BannerPlace(float left, float width, float above, float below)
    {
        world.FindAllWithTag(Tags.Boss, bossesSeen);
        bool Free(float y)
        {
            // The slide from below is kept clear too, and a few pixels around the words.
            float top = y - above - 3, bottom = y + below + 9;
            for (int i = 0; i < bossesSeen.Count; i++)
            {
                var boss = bossesSeen[i];
                if (!boss.ActiveInHierarchy || boss.ChildCount == 0) continue;
                var picture = boss.GetChild(Children.Picture);
                if (!picture.ActiveInHierarchy || picture.Image is not { Enabled: true } img) continue;
                var at = ViewMapping.WorldToCanvas(new Vector2(picture.Position.X, picture.Position.Y));
                var size = SizeOf(picture, img);
                if (at.Y + size.Y / 2 > top && at.Y - size.Y / 2 < bottom && at.X + size.X / 2 > left - 3 && at.X - size.X / 2 < left + width + 3) return false;
            }
            return true;
        }
        try
        {
            if (bannerSlot >= 0 && Free(bannerSlot)) return bannerSlot;
            foreach (var slot in BannerSlots)
                if (Free(slot)) return bannerSlot = slot;
            return bannerSlot = bannerSlot >= 0 ? bannerSlot : BannerY;
        }
        finally
        {
            bossesSeen.Clear();
        }
    }

    private void DrawScreenFlashes(IEffectCanvas canvas, double real)
    {
        if (!FlashesOn) return;
        // An age below zero is a stamp from another clock: nothing to draw.
        double v = real - vignetteStart;
        if (v >= 0 && v < 0.6)
        {
            // One pulse: up fast, down slowly.
            float a = (float)(v < 0.1 ? v / 0.1 : 1 - (v - 0.1) / 0.5);
            canvas.Open("hurt glow");
            canvas.EdgeGlow(46, new Color(0.9f, 0.08f, 0.12f, 0.6f * a));
            canvas.Close();
        }
        double f = real - flashStart;
        if (f >= 0 && f < 0.12)
        {
            canvas.Open("flash");
            canvas.Rect(0, 0, CanvasW, CanvasH, new Color(1, 0.97f, 0.9f, 0.5f * (float)(1 - f / 0.12)));
            canvas.Close();
        }
    }

    /// <summary>
    /// A picture at its own size, its edges on whole canvas pixels. Centred on a whole pixel, a
    /// picture of odd width starts half a pixel over and loses a column ("SMA_LER").
    /// </summary>
    private static void Upright(IEffectCanvas canvas, Sprite s, float centreX, float centreY, Color tint)
    {
        float left = MathF.Round(centreX - s.Width / 2f), top = MathF.Round(centreY - s.Height / 2f);
        canvas.Picture(s, left + s.Width / 2f, top + s.Height / 2f, s.Width, s.Height, 0, tint);
    }

    private Vector2 ShakeAt(double real)
    {
        if (shakeLife <= 0 || !ShakeOn) return Vector2.Zero;
        double t = real - shakeStart;
        if (t >= shakeLife || t < 0)
        {
            shakeLife = 0;
            return Vector2.Zero;
        }
        float fade = (float)(1 - t / shakeLife);
        float amp = shakeAmplitude * fade * fade;
        // A new place about every 30 ms, from the layer's own hash: jolts, not a wobble.
        int step = (int)(t * 33);
        float dx = (EffectRandom.Hash((uint)shakeStart.GetHashCode(), step, 0) * 2 - 1) * amp;
        float dy = (EffectRandom.Hash((uint)shakeStart.GetHashCode(), step, 1) * 2 - 1) * amp;
        return new Vector2(MathF.Round(dx), MathF.Round(dy));
    }
}
