namespace Starsign.Game.Art;

/// <summary>How a boss picture looks: at rest, blinking, or in its attack pose.</summary>
internal enum BossPose { Idle, Blink, Attack }

/// <summary>
/// The fourteen zodiac bosses, about 54 pixels, facing down at the ship, each with its
/// glyph as an emblem; their shots; Cancer's shell and claws; the guard plate.
/// </summary>
internal static partial class BossArt
{
    /// <summary>
    /// Side of the square boss canvas. Body takes it as its default size and Pair mirrors about it,
    /// so a new value moves both.
    /// </summary>
    private const int S = 54;
    /// <summary>
    /// Half of S, the upright middle line of the picture; the two must change together.
    /// </summary>
    private const float Ax = 27f;

    /// <summary>
    /// The sign is matched exactly, including upper and lower case. Both Pisces use one painter
    /// with a different second argument, and PiscesB is mirrored only once its picture is finished.
    /// </summary>
    public static PixelCanvas Boss(string sign, BossPose pose) => sign switch
    {
        "Aries" => Aries(pose),
        "Taurus" => Taurus(pose),
        "GeminiA" => Twin(pose, TwinA),
        "GeminiB" => SpikyTwin(pose, TwinB),
        "Cancer" => Cancer(pose),
        "Leo" => Leo(pose),
        "Virgo" => Virgo(pose),
        "Libra" => Libra(pose),
        "Scorpio" => Scorpio(pose),
        "Sagittarius" => Sagittarius(pose),
        "Capricorn" => Capricorn(pose),
        "Aquarius" => Aquarius(pose),
        "PiscesA" => Fish(pose, FishA),
        "PiscesB" => Fish(pose, FishB).FlipX(),
        _ => throw new ArgumentOutOfRangeException(nameof(sign), sign, "no such boss"),
    };

    // ---- building blocks -------------------------------------------------------------------

    /// <summary>Lays parts one over another, each shaded on its own layer.</summary>
    private sealed class Body
    {
        /// <summary>
        /// The picture built up so far. Parts land on it in call order, so back parts have to be
        /// added first.
        /// </summary>
        public readonly PixelCanvas C;

        /// <summary>
        /// The defaults suit a whole boss; the shell and the claws pass smaller sizes.
        /// </summary>
        public Body(int w = S, int h = S) => C = new PixelCanvas(w, h);

        /// <summary>A flat part with lit top-left and shaded bottom-right edges.</summary>
        public void Plate(Action<PixelCanvas> draw, float light = 0.3f, float dark = 0.35f)
        {
            // The part gets an empty layer of its own, so the bevel follows the edges of this part
            // alone. Done straight on C, it would also work on the parts already there.
            var l = new PixelCanvas(C.Width, C.Height);
            draw(l);
            l.Bevel(light, dark);
            C.Draw(l);
        }

        /// <summary>A round part lit as a ball.</summary>
        public void Ball(Action<PixelCanvas> draw, float cx, float cy, float rx, float ry, float ambient = 0.55f)
        {
            // The centre and radii serve the shading only; draw is not told about them, so the
            // caller must pass values that match the shape it paints. The bevel that follows is
            // weaker than the default of Plate, leaving the ball shading dominant.
            var l = new PixelCanvas(C.Width, C.Height);
            draw(l);
            l.ShadeSphere(cx, cy, rx, ry, ambient, 0.25f);
            l.Bevel(0.15f, 0.2f);
            C.Draw(l);
        }

        /// <summary>A part with its own dark outline, so it reads in front of what is behind it.</summary>
        public void Outlined(Action<PixelCanvas> draw, Action<PixelCanvas>? shade = null)
        {
            // A given shade replaces the default bevel and is not added to it. The ink line comes
            // after the shading, so it keeps its full darkness.
            var l = new PixelCanvas(C.Width, C.Height);
            draw(l);
            if (shade != null) shade(l);
            else l.Bevel(0.3f, 0.35f);
            l.Outline(Palette.Ink);
            C.Draw(l);
        }

        /// <summary>
        /// Draws straight on the picture with no layer, bevel or ball shading, so colours stay as
        /// given. This suits small marks such as teeth and ridges, which must follow the part they
        /// sit on.
        /// </summary>
        public void Flat(Action<PixelCanvas> draw) => draw(C);

        /// <summary>
        /// Closes the picture and returns C itself, not a copy, so it belongs after the last part.
        /// The aura matters in the attack pose only.
        /// </summary>
        public PixelCanvas Finish(BossPose pose, Rgba aura)
        {
            // The outline goes before the glow, so the halo lies around the ink line.
            C.Outline(Palette.Ink);
            if (pose == BossPose.Attack) C.Glow(aura.WithAlpha(150), 2.5f);
            return C;
        }
    }

    /// <summary>An eye looking down at the ship: open, shut, or blazing in the attack pose.</summary>
    private static void Eye(PixelCanvas c, float cx, float cy, BossPose pose, Rgba iris, float rx = 2.6f, float ry = 2.1f, int brow = 0)
    {
        // The y axis grows downwards here, so adding to cy moves a detail towards the ship.
        switch (pose)
        {
            case BossPose.Idle:
                c.FillEllipse(cx, cy, rx, ry, Palette.Cream);
                // The iris sits 0.4 below the centre, which turns the gaze down. With the default
                // radii it measures 1.56 by 1.575; the lower limit of 1 keeps it visible in very
                // small eyes.
                c.FillEllipse(cx, cy + 0.4f, MathF.Max(1f, rx * 0.6f), MathF.Max(1f, ry * 0.75f), iris);
                c.Set((int)MathF.Floor(cx), (int)MathF.Floor(cy + 0.5f), Palette.Ink);
                c.Set((int)MathF.Floor(cx - rx * 0.45f), (int)MathF.Floor(cy - ry * 0.35f), Palette.White);
                // The upper lid is drawn last, so it cuts across the top of the white.
                c.Stroke(cx - rx, cy - ry + 0.3f, cx + rx, cy - ry + 0.3f, 1f, Palette.Ink);
                break;
            case BossPose.Blink:
                // Three strokes make a shallow bowl: the ends lie at cy - 0.3 and the middle at cy
                // + 0.6. Nothing of the white or the iris is drawn.
                c.Stroke(cx - rx, cy - 0.3f, cx - rx * 0.4f, cy + 0.6f, 1f, Palette.Ink);
                c.Stroke(cx - rx * 0.4f, cy + 0.6f, cx + rx * 0.4f, cy + 0.6f, 1f, Palette.Ink);
                c.Stroke(cx + rx * 0.4f, cy + 0.6f, cx + rx, cy - 0.3f, 1f, Palette.Ink);
                break;
            // Handles the attack pose, and would also take a pose added later without its own
            // case. The iris argument is ignored here, so every boss blazes in the same red and
            // gold.
            default:
                // The faint halo reaches 2 pixels past the eye and must come first, or it would
                // tint the eye itself.
                c.BlendEllipse(cx, cy, rx + 2f, ry + 2f, Palette.Red[4].WithAlpha(110));
                c.FillEllipse(cx, cy, rx, ry, Palette.Red[3]);
                c.FillEllipse(cx, cy, MathF.Max(0.9f, rx * 0.55f), MathF.Max(0.9f, ry * 0.55f), Palette.Gold[5]);
                c.Set((int)MathF.Floor(cx), (int)MathF.Floor(cy), Palette.White);
                break;
        }
        // Zero means no brow. The brow is added after the switch, so it shows in all three poses,
        // the blink included.
        if (brow != 0)
        {
            // An angry brow, sloping down towards the middle of the face (brow = -1 left eye, 1 right eye).
            float lift = pose == BossPose.Attack ? 1.5f : 0.8f;
            // Only the outer end is raised, by the lift. For an idle left eye at (20, 20) with
            // default radii the stroke runs from (16.9, 16.1) to (23.1, 16.9), falling towards the
            // nose; the attack pose makes it steeper.
            c.Stroke(cx - rx - 0.5f, cy - ry - 1f - (brow < 0 ? lift : 0), cx + rx + 0.5f, cy - ry - 1f - (brow > 0 ? lift : 0), 1.4f, Palette.Ink);
        }
    }

    /// <summary>The sign's glyph on a round plate; dimmed in the blink look, ablaze in the attack pose.</summary>
    private static void Emblem(PixelCanvas c, string sign, int cx, int cy, BossPose pose, Rgba plate)
    {
        // The plate is sized from the longer side of the glyph, so the glyph fits whichever way it
        // is stretched. A glyph of 9 by 7 gives a radius of 4.5 + 1.7 = 6.2, and the gold rim
        // reaches 7.2.
        var (w, h) = ZodiacGlyphs.SizeOf(sign);
        float r = MathF.Max(w, h) / 2f + 1.7f;
        // An odd size has its middle inside a pixel and an even one between two pixels. The
        // half-pixel shift, chosen for each axis, keeps the plate centred on the glyph.
        float ox = cx + (w % 2 == 0 ? 0 : 0.5f), oy = cy + (h % 2 == 0 ? 0 : 0.5f);
        // A separate layer keeps the shading, outline and glow on the medal and off the boss's
        // body behind it.
        var medal = new PixelCanvas(c.Width, c.Height);
        medal.FillCircle(ox, oy, r + 1f, Palette.Gold[pose == BossPose.Blink ? 2 : 3]);
        medal.FillCircle(ox, oy, r, plate);
        medal.ShadeSphere(ox, oy, r + 1f, r + 1f, 0.7f, 0.2f);
        medal.Outline(Palette.Ink);
        if (pose == BossPose.Attack) medal.Glow(Palette.Gold[4].WithAlpha(160), 2f);
        c.Draw(medal);
        // The glyph goes on after the medal is shaded and laid down, so its colour depends on the
        // pose and not on the light.
        var ink = pose switch { BossPose.Blink => Palette.Gold[2], BossPose.Attack => Palette.Cream, _ => Palette.Gold[4] };
        ZodiacGlyphs.Draw(c, sign, cx, cy, ink, plate.Darken(0.5f));
    }

    /// <summary>
    /// Sets a pixel and its mirror image, for example x = 10 and x = 43. The sum is taken from S,
    /// so this holds only on a canvas 54 pixels wide.
    /// </summary>
    private static void Pair(PixelCanvas c, int x, int y, Rgba col)
    {
        c.Set(x, y, col);
        c.Set(S - 1 - x, y, col);
    }

    // ---- shots, parts ---------------------------------------------------------------------

    /// <summary>A boss's own projectile: a glowing orb in its colours, pointing down.</summary>
    public static PixelCanvas Shot(string sign)
    {
        (Rgba[] ramp, int shape) k = sign switch
        {
            "Aries" => (Palette.Pink, 0),
            "Taurus" => (Palette.Orange, 1),
            "GeminiA" => (Palette.Cyan, 0),
            "GeminiB" => (Palette.Pink, 0),
            "Cancer" => (Palette.Orange, 2),
            "Leo" => (Palette.Gold, 3),
            "Virgo" => (Palette.Pink, 4),
            "Libra" => (Palette.Cyan, 5),
            "Scorpio" => (Palette.Red, 6),
            "Sagittarius" => (Palette.Green, 7),
            "Capricorn" => (Palette.Cyan, 2),
            "Aquarius" => (Palette.Blue, 8),
            "PiscesA" => (Palette.Violet, 2),
            "PiscesB" => (Palette.Pink, 2),
            _ => throw new ArgumentOutOfRangeException(nameof(sign), sign, "no such boss"),
        };
        // The shapes below read entries 1 to 5, so a ramp needs at least six colours. The shape
        // number picks the case, which lets several signs share a form and differ by ramp.
        var r = k.ramp;
        var c = new PixelCanvas(9, 9);
        switch (k.shape)
        {
            case 0: // teardrop, tail up, round head down
                // The base of the tail, from x = 2 to 7 at y = 5, falls within the width of the
                // head drawn next, so the two join without a step.
                c.FillPolygon(r[3], 4.5f, 0.5f, 7, 5, 2, 5);
                c.FillCircle(4.5f, 5.5f, 2.6f, r[3]);
                c.FillCircle(4.2f, 5.8f, 1.4f, r[5]);
                break;
            case 1: // ring
                // The middle of the ring stays unpainted; the two lighter pixels are a glint at
                // the upper left.
                c.FillRing(4.5f, 4.5f, 3.5f, 1.8f, r[4]);
                c.Set(3, 2, r[5]); c.Set(2, 3, r[5]);
                break;
            case 2: // bubble
                c.FillCircle(4.5f, 4.5f, 3.2f, r[3]);
                c.FillRing(4.5f, 4.5f, 3.2f, 2.3f, r[4]);
                c.Set(3, 3, Palette.White);
                break;
            case 3: // little fireball
                // The zigzag has two flame tips, at x = 3 and x = 6. The body is orange whatever
                // the ramp; the ramp colours the core, the outline and the glow.
                c.FillPolygon(Palette.Orange[3], 1.5f, 5, 3, 0.5f, 4.5f, 3, 6, 0.5f, 7.5f, 5);
                c.FillCircle(4.5f, 5.5f, 2.8f, Palette.Orange[3]);
                c.FillCircle(4.5f, 6f, 1.6f, r[5]);
                break;
            case 4: // star
                ShotArt.Star(c, 4.5f, 4.8f, 4.2f, 1.8f, 5, r[4], 90f);
                c.Set(4, 5, Palette.White);
                break;
            case 5: // diamond
                c.FillPolygon(r[3], 4.5f, 0.5f, 8, 4.5f, 4.5f, 8.5f, 1, 4.5f);
                c.FillPolygon(r[5], 4.5f, 2.5f, 6, 4.5f, 4.5f, 6.5f, 3, 4.5f);
                break;
            case 6: // sting
                // Wide at the top and ending in a point at y = 8.6, so the sting aims down.
                c.FillPolygon(r[3], 1.5f, 1, 7.5f, 1, 4.5f, 8.6f);
                c.FillPolygon(r[5], 3.5f, 2, 5.5f, 2, 4.5f, 6);
                break;
            case 7: // arrowhead
                c.FillPolygon(r[4], 1, 3, 8, 3, 4.5f, 8.6f);
                // The shaft runs to y = 4 while the head starts at y = 3, so they overlap and
                // leave no gap.
                c.Stroke(4.5f, 0, 4.5f, 4, 1, Palette.Sand[4]);
                c.Set(4, 5, r[5]);
                break;
            // Shape 8 ends here, as would any new number that has no case of its own.
            default: // drop
                c.FillPolygon(r[4], 4.5f, 0.5f, 7.2f, 5, 1.8f, 5);
                c.FillCircle(4.5f, 5.6f, 2.7f, r[4]);
                c.Set(3, 5, Palette.White);
                break;
        }
        // The outline takes a dark tone of the shot's own ramp instead of ink. As in Finish, the
        // glow comes after it.
        c.Outline(r[1]);
        c.Glow(r[4].WithAlpha(120), 1f);
        return c;
    }

    /// <summary>Cancer's defence part: a curved, ridged shell plate.</summary>
    public static PixelCanvas CancerShell()
    {
        // The ellipse centre lies at y = 13, on the last row, so only the upper half of the
        // ellipse shows and forms an arch.
        var b = new Body(40, 14);
        b.Plate(c =>
        {
            c.ForEllipse(20, 13f, 18.5f, 12f, (x, y, nx, ny) =>
            {
                float d = MathF.Sqrt(nx * nx + ny * ny);
                // Nothing is set within 0.55 of the radius, which leaves the arch hollow. Above
                // the middle the band starts 6.6 pixels over the centre, turns lighter at 9.6 and
                // ends at 12.
                if (d > 0.55f && y < 13) c.Set(x, y, d > 0.8f ? Palette.Orange[3] : Palette.Orange[2]);
            });
        }, 0.35f, 0.35f);
        b.Flat(c =>
        {
            for (int i = 0; i < 5; i++)
            {
                // The five ridges stand at 200, 235, 270, 305 and 340 degrees. With y growing
                // downwards 270 points straight up, so the third ridge runs from (20, 5.5) to (20,
                // 1.5).
                float a = (200 + i * 35) * MathF.PI / 180f;
                c.Stroke(20 + MathF.Cos(a) * 8, 13 + MathF.Sin(a) * 7.5f, 20 + MathF.Cos(a) * 12.5f, 13 + MathF.Sin(a) * 11.5f, 1, Palette.Orange[1]);
            }
            for (int i = 0; i <= 40; i++)
            {
                // Forty-one dots from 190 to 350 degrees, at about 0.9 of both radii, draw a gold
                // line within the lighter band.
                float a = (190 + i * 4) * MathF.PI / 180f;
                c.Set((int)(20 + MathF.Cos(a) * 16.6f), (int)(13 + MathF.Sin(a) * 10.8f), Palette.Gold[4]);
            }
            // The middle stud sits higher than the outer two, following the arch.
            foreach (int x in new[] { 7, 20, 33 }) c.Set(x, x == 20 ? 2 : 5, Palette.Cream);
        });
        b.C.Outline(Palette.Ink);
        return b.C;
    }

    /// <summary>Cancer's attack part: two big claws, wide open, pointing down at the ship.</summary>
    public static PixelCanvas CancerClaws()
    {
        var b = new Body(S, 20);
        foreach (bool right in new[] { false, true })
        {
            // dir points from each claw to the middle, so one set of offsets serves both. The
            // centres 13 and 41 lie equally far from 27, and the upper fingers of both claws end
            // there: 13 + 14 and 41 - 14.
            float dir = right ? -1 : 1, cx = right ? 41f : 13f;
            b.Outlined(c =>
            {
                // The hand, and two fingers opening wide towards the middle and down.
                c.FillEllipse(cx, 6.5f, 8f, 5.5f, Palette.Orange[3]);
                c.Taper(5.5f, 1.5f, Palette.Orange[3], null, cx + dir * 3, 6, cx + dir * 9, 7, cx + dir * 13, 10, cx + dir * 14, 14);
                c.Taper(4.5f, 1.5f, Palette.Orange[3], null, cx - dir * 1, 9, cx + dir * 1, 13.5f, cx + dir * 4, 17, cx + dir * 7, 18.5f);
            }, c => { c.ShadeSphere(cx, 6f, 10f, 9f, 0.55f, 0.3f); c.Bevel(0.25f, 0.3f); });
            // The teeth come after the claw's layer has been shaded and outlined, so they stay
            // bright on top of it.
            b.Flat(c =>
            {
                // Teeth inside the jaws.
                c.Set((int)(cx + dir * 8), 9, Palette.Cream);
                c.Set((int)(cx + dir * 11), 11, Palette.Cream);
                c.Set((int)(cx + dir * 3), 14, Palette.Cream);
                c.Set((int)(cx + dir * 5), 16, Palette.Cream);
                c.Set((int)(cx - dir * 3), 3, Palette.Orange[5]);
                c.Set((int)(cx - dir * 2), 2, Palette.Orange[5]);
            });
        }
        b.C.Outline(Palette.Ink);
        return b.C;
    }

    /// <summary>
    /// The ward a boss comes in behind: a thin bright rim with runes and a faint film inside, so
    /// the boss stays plain to see through it.
    /// </summary>
    public static PixelCanvas Ward()
    {
        // A pixel clear all round, so the rim is not cut off at the picture's edge.
        const int S = 66;
        const float C = S / 2f - 0.5f;
        var c = new PixelCanvas(S, S);
        c.BlendEllipse(C, C, 30f, 30f, Palette.Cyan[3].WithAlpha(34));
        c.FillRing(C, C, 31.4f, 28.9f, Palette.Cyan[3].WithAlpha(170));
        c.FillRing(C, C, 29.9f, 29.2f, Palette.Cyan[5].WithAlpha(220));
        for (int i = 0; i < 12; i++)
        {
            // Runes around the rim, every thirty degrees.
            float a = i * MathF.PI / 6;
            float x = C + MathF.Cos(a) * 26f, y = C + MathF.Sin(a) * 26f;
            c.BlendEllipse(x, y, 1.4f, 1.4f, Palette.Cyan[4].WithAlpha(200));
        }
        return c;
    }

    /// <summary>The guard that shields a boss: an armoured orb that blocks shots.</summary>
    public static PixelCanvas Guard()
    {
        var c = new PixelCanvas(16, 16);
        c.FillCircle(8, 8, 7f, Palette.Steel[3]);
        // Shading comes before the gem is painted, so the steel looks round while the violet
        // facets keep flat colours.
        c.ShadeSphere(8, 8, 7f, 7f, 0.5f, 0.3f);
        c.FillPolygon(Palette.Violet[3], 8, 3, 12.5f, 8, 8, 13, 3.5f, 8);
        // Repaints the upper left quarter of the diamond in a lighter tone, as a facet turned to
        // the light.
        c.FillPolygon(Palette.Violet[4], 8, 3, 8, 8, 3.5f, 8);
        c.FillCircle(8, 8, 1.8f, Palette.Cyan[4]);
        c.Set(7, 7, Palette.White);
        // Four rivets, mirrored about the centre since 3 + 12 = 15, the last pixel index. They
        // still lie inside the disc of radius 7.
        foreach (var (x, y) in new[] { (3, 3), (12, 3), (3, 12), (12, 12) }) c.Set(x, y, Palette.Steel[5]);
        c.Outline(Palette.Ink);
        return c;
    }
}
