using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Feedback;
using static Starsign.Effects.EffectInk;

namespace Starsign.Effects;

/// <summary>
/// The field's particles in fixed pools: bursts of debris and fire, flares over a picture (a hit's
/// flash, a boss arriving) and popups of points and words. Their numbers come from the effects' own
/// generator; drawing them allocates nothing.
/// </summary>
internal sealed class Particles
{
    public const int MaxBursts = 96, MaxGlints = 24, MaxPopups = 24;

    /// <summary>With flashes off nothing may flash more often than this (three times a second).</summary>
    public const float CalmFlashGap = 0.34f;

    /// <summary>Popups stay below this line, so they never cover the score and lap labels.</summary>
    public const float TopLabelsBottom = 42;

    private readonly EffectWorld seen;
    private readonly EffectClock clock;
    private EffectRandom random;

    private readonly Burst[] bursts = new Burst[MaxBursts];
    private readonly Glint[] glints = new Glint[MaxGlints];
    private readonly Popup[] popups = new Popup[MaxPopups];
    private double lastGlint = double.NegativeInfinity;

    public Particles(EffectWorld seen, EffectClock clock, uint seed)
    {
        this.seen = seen;
        this.clock = clock;
        random = new EffectRandom(seed);
    }

    /// <summary>A number of the effects' own generator, from lo to hi (a chain's spread).</summary>
    public float Range(float lo, float hi) => random.Range(lo, hi);

    public void Forget()
    {
        Array.Clear(bursts);
        Array.Clear(glints);
        Array.Clear(popups);
        lastGlint = double.NegativeInfinity;
    }

    private struct Burst
    {
        public float Start, Life, Speed, Gravity, Size;
        public Vector2 At, Offset;
        public SceneObject? Follow;
        public int Count;
        public uint Seed;
        public Color A, B, C;
        public bool Fire;
    }

    private struct Glint
    {
        public Sprite? Sprite;
        public SceneObject? Follow;
        public Vector2 At, Size;
        public float Rotation, Start, Life;
    }

    private struct Popup
    {
        public Sprite? Sprite;
        public Vector2 At;
        public float Start, Life;
    }

    public void Sparks(Vector2 at, int count, float speed, float life) =>
        AddBurst(at, count, speed, life, 0, 2, White, Spark, Gold, fire: false);

    public void Sparkle(Vector2 at, int count, Color a, Color b) =>
        AddBurst(at, count, 70, 0.7f, -20, 2, a, b, White, fire: false);

    /// <summary>
    /// A burst of particles, unless the pool is full of younger ones. Until it goes off, a delayed
    /// burst rides at <paramref name="offset"/> from what it follows.
    /// </summary>
    public void AddBurst(Vector2 at, int count, float speed, float life, float gravity, float size,
        Color a, Color b, Color c, bool fire, float delay = 0, SceneObject? follow = null, Vector2 offset = default)
    {
        float now = clock.Now;
        int slot = -1;
        float oldestEnd = float.MaxValue;
        for (int i = 0; i < bursts.Length; i++)
        {
            float end = bursts[i].Start + bursts[i].Life;
            if (bursts[i].Life <= 0 || end < now)
            {
                slot = i;
                break;
            }
            if (end < oldestEnd)
            {
                oldestEnd = end;
                slot = i;
            }
        }
        if (slot < 0) return;
        bursts[slot] = new Burst
        {
            Start = now + delay, Life = life, Speed = speed, Gravity = gravity, Size = size, At = at,
            Count = count, Seed = random.Next(), A = a, B = b, C = c, Fire = fire, Follow = follow, Offset = offset,
        };
    }

    public void AddGlint(Sprite? sprite, SceneObject? follow, Vector2 at, Vector2 size, float rotation, float life)
    {
        // With flashes off nothing blinks faster than three times a second.
        if (!EffectSettings.Flashes(seen.Own.Preferences) && clock.Real - lastGlint < CalmFlashGap) return;
        lastGlint = clock.Real;
        int slot = 0;
        for (int i = 1; i < glints.Length; i++)
            if (glints[i].Start + glints[i].Life < glints[slot].Start + glints[slot].Life) slot = i;
        glints[slot] = new Glint { Sprite = sprite, Follow = follow, At = at, Size = size, Rotation = rotation, Start = clock.Now, Life = life };
    }

    public void AddPopup(Sprite? sprite, Vector2 at, float life)
    {
        if (sprite is null) return;
        int slot = 0;
        for (int i = 1; i < popups.Length; i++)
            if (popups[i].Start + popups[i].Life < popups[slot].Start + popups[slot].Life) slot = i;
        popups[slot] = new Popup { Sprite = sprite, At = at, Start = clock.Now, Life = life };
    }

    public void DrawBursts(IEffectCanvas canvas, float now)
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

    public void DrawGlints(IEffectCanvas canvas, float now)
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

    public void DrawPopups(IEffectCanvas canvas, float now)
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
}
