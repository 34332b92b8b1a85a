/*
 * Paints the zodiac bosses as pixel art in code, with one method per sign, two for the twins and
 * one for the fish. Such a method starts a new Body, adds parts through Outlined, Ball, Flat or
 * Plate, stamps the emblem on b.C and returns what Finish gives. Call order is depth: a later part
 * covers an earlier one, so moving a call changes what hides what. The pose switches small details
 * such as mouths, claws or a drawn bow, and is passed on to Eye, Emblem and Finish. Symmetric
 * parts mirror about Ax, either by helper or by hand-written pairs whose x values add up to 54.
 */
namespace Starsign.Game.Art;

/// <summary>The twelve signs, each drawn in its three looks.</summary>
internal static partial class BossArt
{
    // ---- Aries: a ram with curled golden horns and a woolly crown -----------------------------

    private static PixelCanvas Aries(BossPose pose)
    {
        var b = new Body();
        // The horn's centre (13.5, 25) is written again in the shading below, and once more
        // mirrored by hand as 54 - 13.5 = 40.5. Moving the horn means changing all three, while
        // the second horn's outline follows through MirrorX.
        var horn = PixelCanvas.Spiral(13.5f, 25f, 11f, 2.5f, -40f, -380f, 14);
        // The first callback draws the shape and the second, where there is one, shades it. Both
        // horns share this call, so the shading step needs one sphere per horn.
        b.Outlined(c =>
        {
            c.Taper(8f, 3f, Palette.Gold[3], Palette.Gold[2], horn);
            c.Taper(8f, 3f, Palette.Gold[3], Palette.Gold[2], PixelCanvas.MirrorX(horn, Ax));
        }, c => { c.ShadeSphere(13.5f, 25f, 12.5f, 12.5f, 0.6f, 0.3f); c.ShadeSphere(40.5f, 25f, 12.5f, 12.5f, 0.6f, 0.3f); });
        b.Outlined(c =>
        {
            c.FillPolygonPair(Palette.Violet[3], Ax, 27, 11, 17, 15, 15.5f, 27, 19.5f, 40, 27, 49);
            // Drooping ears.
            c.FillPolygonPair(Palette.Violet[2], Ax, 17, 22, 9, 27, 10, 30, 17, 28);
        }, c => { c.ShadeSphere(Ax, 28f, 13f, 22f, 0.6f, 0.2f); c.Bevel(0.25f, 0.3f); });
        // Ball takes the shape first and then a separate shading sphere. The sphere spans x 19 to
        // 35 and y 35.5 to 48.5, which takes in the muzzle ellipse at 19.5 to 34.5 and 37.5 to
        // 48.5. Enlarging the ellipse means enlarging the sphere too.
        b.Ball(c => c.FillEllipse(Ax, 43f, 7.5f, 5.5f, Palette.Pink[4]), Ax, 42f, 8f, 6.5f, 0.6f);
        b.Outlined(c =>
        {
            foreach (var (x, y, r) in new (float, float, float)[] { (27, 9, 6.5f), (19.5f, 12, 5), (34.5f, 12, 5), (22, 6, 4.2f), (32, 6, 4.2f), (27, 4.5f, 3.5f) })
                c.FillCircle(x, y, r, Palette.Cream);
        }, c =>
        {
            // Repeats the curl list above number for number, so that each curl is shaded as its
            // own ball. A curl changed in only one of the lists would be lit in the wrong place.
            foreach (var (x, y, r) in new (float, float, float)[] { (27, 9, 6.5f), (19.5f, 12, 5), (34.5f, 12, 5), (22, 6, 4.2f), (32, 6, 4.2f), (27, 4.5f, 3.5f) })
                c.ShadeSphere(x, y, r, r, 0.7f, 0.1f);
        });
        b.Flat(c =>
        {
            // The last argument carries the side, -1 for the left eye and 1 for the right, so a
            // swapped pair of signs would not match the positions.
            Eye(c, 21.5f, 31f, pose, Palette.Gold[3], 2.8f, 2.2f, -1);
            Eye(c, 32.5f, 31f, pose, Palette.Gold[3], 2.8f, 2.2f, 1);
            c.FillRect(23, 41, 2, 2, Palette.Pink[1]);
            c.FillRect(30, 41, 2, 2, Palette.Pink[1]);
            // Only Attack is tested, so all other poses, Blink included, share the closed mouth.
            if (pose == BossPose.Attack) c.FillEllipse(Ax, 46.5f, 3.5f, 1.8f, Palette.Red[1]);
            else { c.Stroke(25, 46, 30, 46, 1, Palette.Pink[1]); c.Stroke(Ax, 43, Ax, 46, 1, Palette.Pink[1]); }
        });
        // The emblem goes straight onto the body's canvas, after the layers and before Finish, so
        // no part painted above can cover it.
        Emblem(b.C, "Aries", 27, 20, pose, Palette.Violet[1]);
        return b.Finish(pose, Palette.Pink[4]);
    }

    // ---- Taurus: a bull's head with wide horns and a nose ring --------------------------------

    private static PixelCanvas Taurus(BossPose pose)
    {
        var b = new Body();
        // The points are x, y pairs from the root at (17, 15) to the tip at (6.2, 2.6), and the
        // width runs from 6.5 down to 2 in that order. Reversing the list would put the thick end
        // at the tip.
        var horn = new float[] { 17, 15, 10.5f, 13, 6, 9.5f, 4.8f, 5.5f, 6.2f, 2.6f };
        b.Outlined(c =>
        {
            c.Taper(6.5f, 2f, Palette.Sand[4], null, horn);
            c.Taper(6.5f, 2f, Palette.Sand[4], null, PixelCanvas.MirrorX(horn, Ax));
        });
        b.Flat(c =>
        {
            // The steel cap lies along the horn's last stretch, from (4.8, 5.5) to (6.2, 2.6), and
            // is placed by hand. Its partner below is the mirror: 54 - 4.9 = 49.1 and 54 - 6.1 =
            // 47.9. If the horn's tip moves, both strokes must follow.
            c.Stroke(4.9f, 5.2f, 6.1f, 2.9f, 2f, Palette.Steel[5]);
            c.Stroke(49.1f, 5.2f, 47.9f, 2.9f, 2f, Palette.Steel[5]);
        });
        // The ears come before the head because their inner edge at x 16 lies inside the head's
        // outline, which reaches about x 14 at that height. Drawn later, they would show a seam on
        // the face.
        b.Outlined(c => c.FillPolygonPair(Palette.Red[2], Ax, 16, 19, 7, 19, 9, 24, 16, 25));
        b.Outlined(c => c.FillPolygonPair(Palette.Red[2], Ax, 27, 8, 16, 9, 13.5f, 22, 17, 36, 20, 48, 27, 50),
            c => { c.ShadeSphere(Ax, 26f, 15f, 24f, 0.6f, 0.2f); c.Bevel(0.25f, 0.3f); });
        b.Ball(c => c.FillEllipse(Ax, 42f, 9f, 6.5f, Palette.Sand[3]), Ax, 41f, 10f, 7.5f, 0.6f);
        b.Flat(c =>
        {
            c.FillEllipse(23.5f, 43f, 1.6f, 1.3f, Palette.Red[0]);
            c.FillEllipse(30.5f, 43f, 1.6f, 1.3f, Palette.Red[0]);
            c.FillPolygonPair(Palette.Red[4], Ax, 9, 20.5f, 15, 21, 15, 23, 10, 22.5f);
            Eye(c, 20f, 30f, pose, Palette.Gold[3], 2.6f, 2f, -1);
            Eye(c, 34f, 30f, pose, Palette.Gold[3], 2.6f, 2f, 1);
        });
        // The ring must follow the muzzle. It spans y 44.2 to 51.8 while the muzzle ends at 48.5,
        // so its upper part lies over the snout and the rest hangs below.
        b.Outlined(c => c.FillRing(Ax, 48f, 3.8f, 2.1f, Palette.Gold[4]), c => c.ShadeSphere(Ax, 48f, 3.8f, 3.8f, 0.6f, 0.4f));
        if (pose == BossPose.Attack)
            b.Outlined(c =>
            {
                // Snorted steam.
                foreach (var (x, y, r) in new (float, float, float)[] { (16.5f, 46, 2.6f), (12.5f, 49.5f, 2.2f), (37.5f, 46, 2.6f), (41.5f, 49.5f, 2.2f) })
                    c.FillCircle(x, y, r, Palette.Steel[5]);
            }, c => c.Bevel(0.4f, 0.25f));
        Emblem(b.C, "Taurus", 27, 17, pose, Palette.Red[0]);
        return b.Finish(pose, Palette.Orange[3]);
    }

    // ---- Gemini: two twins with one face. The first wears a long tress down its outer side; ----
    // ---- the second a short spiky crop and a soldier's shoulders. Each has a star on the  ----
    // ---- cheek that faces the other twin.                                                   ----

    private readonly record struct TwinLook(Rgba[] Hair, Rgba[] Robe, Rgba Iris, Rgba Aura);

    /// <summary>
    /// Both looks use the same aura colour, so the twins match there while hair, robe and iris
    /// differ. The drawing methods read Hair up to index 5 and Robe up to index 3, so a shorter
    /// ramp would throw.
    /// </summary>
    private static readonly TwinLook TwinA = new(Palette.Cyan, Palette.Blue, Palette.Blue[3], Palette.Cyan[4]);
    private static readonly TwinLook TwinB = new(Palette.Pink, Palette.Orange, Palette.Pink[2], Palette.Cyan[4]);

    /// <summary>
    /// The outline is fixed and only the colours come from the look. Unlike most faces here it is
    /// lopsided: the tress hangs on the left and the star sits on the right cheek. The tress is
    /// drawn before the head and the hair cap, so the cap hides its root at (15, 16).
    /// </summary>
    private static PixelCanvas Twin(BossPose pose, TwinLook look)
    {
        var b = new Body();
        // Robe and shoulders.
        b.Outlined(c => c.FillPolygon(look.Robe[3], 9, 52.5f, 13, 43, 21, 39, 33, 39, 41, 43, 45, 52.5f));
        b.Flat(c =>
        {
            c.FillPolygon(look.Robe[2], 21, 39, 27, 47, 33, 39);
            c.Stroke(21, 40, 27, 47, 1, Palette.Gold[4]);
            c.Stroke(33, 40, 27, 47, 1, Palette.Gold[4]);
        });
        // The long tress down the left side, behind the head.
        b.Outlined(c => c.Taper(9f, 3f, look.Hair[3], look.Hair[2], 15, 16, 11, 24, 10, 32, 12, 40, 10, 47, 7, 51));
        b.Ball(c => c.FillEllipse(Ax, 26f, 10.5f, 12.5f, Palette.Sand[5]), Ax, 26f, 11f, 13f, 0.82f);
        // Hair over the top, a swept fringe heavier on the left.
        b.Outlined(c =>
        {
            c.FillEllipse(Ax, 17f, 12.5f, 9f, look.Hair[3]);
            c.FillPolygon(look.Hair[3], 15, 18, 25, 20, 20, 25, 15.5f, 28);
            c.FillPolygon(look.Hair[3], 38, 18, 39, 25, 36, 22);
        }, c => c.ShadeSphere(Ax, 17f, 13f, 10f, 0.55f, 0.3f));
        b.Flat(c =>
        {
            c.Stroke(17, 12, 30, 9, 1, look.Hair[5]);
            // The eyes are centred half a pixel right of the axis, (23 + 32) / 2 = 27.5, and the
            // open mouth below uses the same centre. Shift them together.
            Eye(c, 23f, 28f, pose, look.Iris, 2.4f, 2f);
            Eye(c, 32f, 28f, pose, look.Iris, 2.4f, 2f);
            // A star on one cheek tells the twins apart when they are mirrored.
            c.Set(35, 32, Palette.Gold[5]); c.Set(34, 32, Palette.Gold[4]); c.Set(36, 32, Palette.Gold[4]);
            c.Set(35, 31, Palette.Gold[4]); c.Set(35, 33, Palette.Gold[4]);
            if (pose == BossPose.Attack) c.FillEllipse(27.5f, 34.5f, 2f, 1.6f, Palette.Red[1]);
            else c.Stroke(26, 34.5f, 29.5f, 34.5f, 1, Palette.Pink[2]);
            // Hair clip.
            c.FillCircle(12, 38, 2, Palette.Gold[4]);
        });
        Emblem(b.C, "Gemini", 27, 45, pose, look.Robe[1]);
        return b.Finish(pose, look.Aura);
    }

    /// <summary>
    /// Takes the same TwinLook as Twin but has its own outline, so a change to the shared collar,
    /// star or emblem position has to be made in both methods.
    /// </summary>
    private static PixelCanvas SpikyTwin(BossPose pose, TwinLook look)
    {
        var b = new Body();
        // Broad shoulders under ridged shoulder plates.
        b.Outlined(c => c.FillPolygon(look.Robe[3], 5, 52.5f, 7, 45, 13, 40.5f, 21, 38.5f, 33, 38.5f, 41, 40.5f, 47, 45, 49, 52.5f));
        b.Outlined(c =>
        {
            // The second plate is this one mirrored by hand, each x taken from 54, so 5.5 becomes
            // 48.5 and 19 becomes 35. Edit the points in pairs.
            c.FillPolygon(Palette.Steel[4], 5.5f, 47, 8, 41.5f, 14, 39.5f, 19, 41, 18, 46, 11, 47.5f);
            c.FillPolygon(Palette.Steel[4], 48.5f, 47, 46, 41.5f, 40, 39.5f, 35, 41, 36, 46, 43, 47.5f);
        }, c => c.Bevel(0.4f, 0.35f));
        b.Flat(c =>
        {
            c.Stroke(8, 45, 13, 41.5f, 1, Palette.Steel[2]);
            c.Stroke(46, 45, 41, 41.5f, 1, Palette.Steel[2]);
            c.Set(15, 43, Palette.Gold[4]);
            c.Set(38, 43, Palette.Gold[4]);
            c.FillPolygon(look.Robe[2], 21, 39, 27, 47, 33, 39);
            c.Stroke(21, 40, 27, 47, 1, Palette.Gold[4]);
            c.Stroke(33, 40, 27, 47, 1, Palette.Gold[4]);
        });
        // Ears show under the short hair.
        b.Outlined(c =>
        {
            // The ears span x 14.5 to 18.5 and the face drawn next begins at 17, so about two and
            // a half pixels of ear stay visible at the side. Drawn after the face, they would sit
            // on the cheeks.
            c.FillEllipse(16.5f, 28f, 2f, 3f, Palette.Sand[4]);
            c.FillEllipse(37.5f, 28f, 2f, 3f, Palette.Sand[4]);
        });
        b.Ball(c => c.FillEllipse(Ax, 26.5f, 10f, 12f, Palette.Sand[5]), Ax, 26f, 11f, 13f, 0.82f);
        // The crop: a cap of hair with five thick spikes thrown up and out, a jagged fringe.
        b.Outlined(c =>
        {
            c.FillEllipse(Ax, 16.5f, 11.5f, 7f, look.Hair[3]);
            (float Base, float TipX, float TipY)[] spikes = [(17, 11.5f, 7), (22, 17, 2.5f), (27.5f, 26, 2), (33, 35, 2.8f), (38, 42.5f, 7.5f)];
            // Each spike is a triangle nine pixels wide at the root. The roots stand 5 to 5.5
            // apart and so overlap, which leaves no gap in the crop. For the first, base 17 gives
            // (12.5, 15), the tip (11.5, 7) and (21.5, 14).
            foreach (var (x, tx, ty) in spikes)
                c.FillPolygon(look.Hair[3], x - 4.5f, 15, tx, ty, x + 4.5f, 14);
            c.FillPolygon(look.Hair[3], 15.5f, 16, 17.5f, 27, 20, 19);
            c.FillPolygon(look.Hair[3], 38.5f, 16, 36.5f, 27, 34, 19);
            // The teeth are five pixels wide and four apart, so neighbours overlap by one and form
            // an unbroken row from 18.5 to 35.5. Spacing them more than five apart would let the
            // forehead show between them.
            foreach (float x in new[] { 21f, 25f, 29f, 33f })
                c.FillPolygon(look.Hair[3], x - 2.5f, 19, x + 0.5f, 22f, x + 2.5f, 19);
        }, c => c.ShadeSphere(Ax, 13f, 15f, 12f, 0.55f, 0.3f));
        b.Flat(c =>
        {
            c.Stroke(19, 11, 21.5f, 5.5f, 1, look.Hair[5]);
            c.Stroke(25, 10, 26.5f, 5, 1, look.Hair[5]);
            Eye(c, 22.5f, 28.5f, pose, look.Iris, 2.4f, 2f);
            Eye(c, 31.5f, 28.5f, pose, look.Iris, 2.4f, 2f);
            // The twin's star, on the other cheek.
            c.Set(19, 32, Palette.Gold[5]); c.Set(18, 32, Palette.Gold[4]); c.Set(20, 32, Palette.Gold[4]);
            // The star's centre at x 19 is the mirror of the other twin's, 54 - 35, so the two
            // stars sit at the same height on opposite cheeks.
            c.Set(19, 31, Palette.Gold[4]); c.Set(19, 33, Palette.Gold[4]);
            // At rest the mouth is a flat line with one extra pixel a row higher at its right end,
            // which lifts that corner into a half smile.
            if (pose == BossPose.Attack) c.FillEllipse(27.5f, 35f, 2.4f, 1.6f, Palette.Red[1]);
            else { c.Stroke(25, 35f, 29.5f, 35f, 1, Palette.Pink[1]); c.Set(30, 34, Palette.Pink[1]); }
        });
        Emblem(b.C, "Gemini", 27, 45, pose, look.Robe[1]);
        return b.Finish(pose, look.Aura);
    }

    // ---- Cancer: a crab with its claws raised ----------------------------------------------

    private static PixelCanvas Cancer(BossPose pose)
    {
        var b = new Body();
        // Attack opens the pincers and the mouth together, since both read this flag.
        bool open = pose == BossPose.Attack;
        // Legs.
        b.Outlined(c =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The hips are 4.5 apart at y 32, 36.5 and 41. Taking i off the foot's height
                // draws the lower legs in, so the feet land at 41.5, 45 and 48.5, only 3.5 apart.
                float y = 32 + i * 4.5f;
                c.Path(2.2f, Palette.Orange[2], 14, y, 7.5f, y + 4, 5, y + 9.5f - i);
                c.Path(2.2f, Palette.Orange[2], 40, y, 46.5f, y + 4, 49, y + 9.5f - i);
            }
        });
        // Arms and pincers.
        b.Outlined(c =>
        {
            // The arm ends at (10, 16), inside the claw of radius 6.5 around (10, 11) that is
            // drawn over it. A claw moved without its arm can leave a gap at the wrist.
            c.Path(4.5f, Palette.Orange[3], 15, 27, 11, 21, 10, 16);
            c.Path(4.5f, Palette.Orange[3], 39, 27, 43, 21, 44, 16);
        });
        b.Outlined(c => Pincer(c, 10f, 11f, open, false), c => c.ShadeSphere(10, 10, 7.5f, 7.5f, 0.55f, 0.3f));
        b.Outlined(c => Pincer(c, 44f, 11f, open, true), c => c.ShadeSphere(44, 10, 7.5f, 7.5f, 0.55f, 0.3f));
        // Eye stalks.
        b.Outlined(c =>
        {
            c.Stroke(22.5f, 22, 21, 12, 2.2f, Palette.Orange[3]);
            c.Stroke(31.5f, 22, 33, 12, 2.2f, Palette.Orange[3]);
        });
        b.Outlined(c =>
        {
            // This eyeball centre is used three times: here, in the shading and in the Eye call
            // further down. The ball must come after the stalk, whose end at y 12 it covers.
            c.FillCircle(21f, 9.5f, 3.6f, Palette.Cream);
            c.FillCircle(33f, 9.5f, 3.6f, Palette.Cream);
        }, c => { c.ShadeSphere(21f, 9.5f, 3.6f, 3.6f, 0.7f, 0.2f); c.ShadeSphere(33f, 9.5f, 3.6f, 3.6f, 0.7f, 0.2f); });
        // Shell with a spiky rim.
        b.Outlined(c =>
        {
            c.FillEllipse(Ax, 31f, 17f, 11.5f, Palette.Orange[3]);
            for (int i = 0; i < 7; i++)
            {
                float x = 13 + i * 4.7f;
                // Solves the shell's ellipse for its upper edge at x, so each spike stands on the
                // rim. At x 13 the edge is y 24.5, and near the middle it is about 19.5. The Max
                // keeps the square root from going negative if x passes the half width of 17; here
                // the offsets stay within about 14.
                float y = 31 - 11.5f * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow((x - Ax) / 17f, 2)));
                // The base sits two pixels below the rim, inside the shell, so that spike and
                // shell join without a gap.
                c.FillPolygon(Palette.Orange[3], x - 2, y + 2, x, y - 2.2f, x + 2, y + 2);
            }
        }, c => c.ShadeSphere(Ax, 29f, 18f, 13f, 0.55f, 0.25f));
        b.Flat(c =>
        {
            // Angles grow from 0 at the right through 90 at the bottom, as y points down. So 200
            // to 340 passes over the top, and this ridge peaks at 35 - 11 = 24.
            c.Arc(Ax, 35f, 11f, 200, 340, 1, Palette.Orange[1]);
            c.Arc(Ax, 38f, 13f, 210, 330, 1, Palette.Orange[2]);
            Eye(c, 21f, 9.5f, pose, Palette.Ink, 2.4f, 2.4f);
            Eye(c, 33f, 9.5f, pose, Palette.Ink, 2.4f, 2.4f);
            // Mouth parts.
            if (open) c.FillEllipse(Ax, 40.5f, 3.5f, 2f, Palette.Red[1]);
            else c.Stroke(24, 40.5f, 30, 40.5f, 1, Palette.Orange[1]);
            c.Set(24, 42, Palette.Orange[1]); c.Set(30, 42, Palette.Orange[1]);
        });
        Emblem(b.C, "Cancer", 27, 29, pose, Palette.Red[1]);
        return b.Finish(pose, Palette.Orange[3]);
    }

    /// <summary>A crab's pincer: a round claw with a bite cut out, wider open in the attack pose.</summary>
    private static void Pincer(PixelCanvas c, float cx, float cy, bool open, bool right)
    {
        // The full round claw must be laid down first, because the bite is then cut by painting a
        // clear wedge into it.
        c.FillCircle(cx, cy, 6.5f, Palette.Orange[3]);
        float gap = open ? 3.2f : 1.2f;
        // The bite's far edge is placed well past the rim so that it cuts right through. For the
        // left claw at cx 10, tipX is 14 and the edge is 28 - 10 + 3 = 21; for the right claw at
        // 44 it is 33, its mirror. The gap sets the height: at that edge the wedge is 9.4 tall
        // when open and 5.4 when closed.
        float tipX = right ? cx - 4 : cx + 4;
        // The bite opens towards the middle of the crab.
        c.FillPolygon(Rgba.Clear, cx, cy + 0.5f, tipX * 2 - cx + (right ? -3 : 3), cy - gap - 2, tipX * 2 - cx + (right ? -3 : 3), cy + gap + 1);
        // The highlight is pushed away from the bite. On the left claw it covers x 7 to 10, and
        // the cut starts at 10, so the two do not collide.
        c.FillCircle(cx + (right ? 1.5f : -1.5f), cy - 1.5f, 1.5f, Palette.Orange[4]);
    }

    // ---- Leo: a lion's face in a blazing mane ------------------------------------------------

    private static PixelCanvas Leo(BossPose pose)
    {
        var b = new Body();
        // Sixteen points stand 360 / 16 = 22.5 degrees apart, so the extra 11.25 turns the mane by
        // half a step. If the number of points changes, this offset must change to half the new
        // step.
        b.Outlined(c => ShotArt.Star(c, Ax, 27.5f, 26f, 19f, 16, Palette.Orange[3], -90f + 11.25f),
            c => c.ShadeSphere(Ax, 27.5f, 26f, 26f, 0.6f, 0.2f));
        b.Plate(c => ShotArt.Star(c, Ax, 27.5f, 21f, 16f, 12, Palette.Gold[3]), 0.25f, 0.3f);
        b.Outlined(c =>
        {
            c.FillCircle(17, 16, 4, Palette.Gold[4]);
            c.FillCircle(37, 16, 4, Palette.Gold[4]);
        });
        b.Ball(c => c.FillEllipse(Ax, 29f, 13f, 13.5f, Palette.Sand[4]), Ax, 28f, 14f, 14f, 0.65f);
        b.Flat(c =>
        {
            // The inner ears reuse the outer ears' centres at half the radius. They are a separate
            // step, so an ear that moves must be moved in both places.
            c.FillCircle(17, 16, 2, Palette.Pink[3]);
            c.FillCircle(37, 16, 2, Palette.Pink[3]);
            Eye(c, 21.5f, 27f, pose, Palette.Gold[2], 2.8f, 2.1f, -1);
            Eye(c, 32.5f, 27f, pose, Palette.Gold[2], 2.8f, 2.1f, 1);
        });
        b.Ball(c =>
        {
            // The two cheeks overlap between x 26 and 28 and share one shading sphere, 27 plus or
            // minus 8, which spans exactly their joint width of 19 to 35. They are therefore lit
            // as a single muzzle.
            c.FillEllipse(23.5f, 36.5f, 4.5f, 3.5f, Palette.Cream);
            c.FillEllipse(30.5f, 36.5f, 4.5f, 3.5f, Palette.Cream);
        }, Ax, 35f, 8f, 5f, 0.7f);
        b.Flat(c =>
        {
            c.FillPolygon(Palette.Pink[2], 24, 32, 30, 32, 27, 35.5f);
            c.Set(25, 32, Palette.Pink[4]);
            if (pose == BossPose.Attack)
            {
                // A roar: open jaw with fangs.
                c.FillEllipse(Ax, 41.5f, 5f, 3.5f, Palette.Red[1]);
                c.FillEllipse(Ax, 42.5f, 3f, 1.6f, Palette.Red[3]);
                // The fangs come last in this branch so that they lie over the open jaw and the
                // lighter red inside it.
                c.FillPolygon(Palette.White, 23, 39, 25, 39, 24, 42);
                c.FillPolygon(Palette.White, 29, 39, 31, 39, 30, 42);
            }
            else
            {
                c.Stroke(Ax, 35.5f, Ax, 39f, 1, Palette.Sand[1]);
                c.Stroke(23, 40, 31, 40, 1, Palette.Sand[1]);
            }
            // The i % 2 lowers the middle dot by a pixel, so each side gets three whisker spots at
            // rows 36, 37 and 36. Columns 21 to 23 mirror 31 to 33.
            for (int i = 0; i < 3; i++) { c.Set(21 + i, 36 + (i % 2), Palette.Sand[2]); c.Set(31 + i, 36 + (i % 2), Palette.Sand[2]); }
        });
        Emblem(b.C, "Leo", 27, 20, pose, Palette.Orange[1]);
        return b.Finish(pose, Palette.Gold[4]);
    }

    // ---- Virgo: the maiden, hair falling to her waist, a sheaf of wheat in her arm -----------

    private static PixelCanvas Virgo(BossPose pose)
    {
        var b = new Body();
        bool attack = pose == BossPose.Attack;
        // The sheaf, behind her on the left: stalks fanning up from the tie, an ear of grain on each.
        (float X, float Y)[] tips = [(4.5f, 8), (9.5f, 3.5f), (15.5f, 4), (19.5f, 9.5f)];
        b.Outlined(c =>
        {
            // A stalk stops 35 percent of the way from the tip back to the tie, leaving the top
            // for the grain. For the tip (4.5, 8) it ends at about (7.1, 19.6). The tie point (12,
            // 41) is written out in several steps below, so it has to be changed in all of them.
            foreach (var (x, y) in tips) c.Stroke(12, 41, x + (12 - x) * 0.35f, y + (41 - y) * 0.35f, 1.2f, Palette.Gold[2]);
            c.Stroke(12, 41, 8, 51, 1.4f, Palette.Gold[2]);
            c.Stroke(12, 41, 12, 52, 1.4f, Palette.Gold[2]);
            c.Stroke(12, 41, 16, 51, 1.4f, Palette.Gold[2]);
        });
        foreach (var (x, y) in tips)
            b.Outlined(c =>
            {
                // Kernels in pairs down the ear, from its tip towards the tie.
                float dx = (12 - x) / 37f, dy = (41 - y) / 37f;
                for (int k = 0; k < 4; k++)
                {
                    // Steps down the line from tip to tie, 1.5 units in and then 2.4 per pair. For
                    // the tip (4.5, 8), the first pair is centred near (4.8, 9.3) and the last
                    // near (6.3, 15.8). The 37 is a fixed divisor and not the real length, so ears
                    // whose tips lie nearer the tie are packed slightly tighter.
                    float gx = x + dx * (1.5f + k * 2.4f), gy = y + dy * (1.5f + k * 2.4f);
                    // Attack moves both columns one shade up, from 4 and 3 to 5 and 4, so the
                    // grain brightens while the left kernel stays the lighter one.
                    c.FillEllipse(gx - 0.9f, gy, 1f, 1.3f, Palette.Gold[attack ? 5 : 4]);
                    c.FillEllipse(gx + 0.9f, gy, 1f, 1.3f, Palette.Gold[attack ? 4 : 3]);
                }
            }, c => c.Bevel(0.3f, 0.3f));
        // The sign of (12 - x) makes an awn lean away from the tie on either side: a tip at 4.5
        // moves left to 3.9, one at 19.5 moves right to 20.1.
        b.Flat(c =>
        {
            // Awns, the bristles at the tip of each ear.
            foreach (var (x, y) in tips) c.Stroke(x, y, x - (12 - x) * 0.08f, y - 2.5f, 1, Palette.Gold[4]);
        });
        // Long hair: a crown and a wave that falls down her right side to the waist.
        b.Outlined(c =>
        {
            c.FillEllipse(Ax, 20.5f, 11.5f, 11.5f, Palette.Violet[3]);
            c.Taper(11f, 5f, Palette.Violet[3], null, 35, 20, 39, 29, 37.5f, 36, 42, 44, 40.5f, 50f);
            c.Taper(8f, 5f, Palette.Violet[3], null, 19, 20, 16.5f, 29, 18.5f, 37);
        }, c => { c.ShadeSphere(Ax, 20f, 13f, 13f, 0.55f, 0.25f); c.Bevel(0.2f, 0.3f); });
        b.Flat(c =>
        {
            // An end angle above 360 carries the arc on through the right-hand side: 300 to 400
            // ends at 40 degrees. Written as 300 to 40, the range would run backwards.
            c.Arc(39f, 33f, 5f, 300, 400, 1, Palette.Violet[5]);
            c.Arc(40f, 45f, 4f, 290, 380, 1, Palette.Violet[4]);
        });
        // Gown with a gold sash; her sleeve reaches across to hold the sheaf.
        b.Outlined(c => c.FillPolygon(Palette.Pink[3], 15, 52.5f, 17, 43, 22, 39, 32, 39, 36, 43, 38, 52.5f));
        b.Flat(c =>
        {
            c.Stroke(19, 43, 36, 52, 1.6f, Palette.Gold[4]);
            c.FillPolygon(Palette.Pink[2], 24, 39, 27, 43, 30, 39);
        });
        // The sleeve follows the gown so that the arm lies over it. It ends at (13, 42.5), beside
        // the tie, where the emblem is later stamped at (12, 42); move the three together.
        b.Outlined(c => c.Taper(5f, 4f, Palette.Pink[4], null, 20, 43, 16, 44.5f, 13, 42.5f));
        b.Ball(c => c.FillEllipse(Ax, 25f, 8.5f, 10.5f, Palette.Sand[5]), Ax, 24f, 9.5f, 11.5f, 0.82f);
        // A parted fringe framing the face.
        b.Outlined(c => c.FillPolygonPair(Palette.Violet[3], Ax, 27, 13.5f, 20, 15, 18, 22, 19.5f, 30, 22, 19, 26.5f, 17),
            c => c.ShadeSphere(Ax, 15f, 10f, 7f, 0.55f, 0.3f));
        b.Flat(c =>
        {
            c.Stroke(21, 16, 25, 14.5f, 1, Palette.Violet[5]);
            // A little flower pinned over her ear.
            c.FillCircle(35.5f, 17.5f, 1.6f, Palette.Cream);
            c.Set(35, 17, Palette.Gold[4]);
            // The eyes take the pose, and the two lash pixels set below are skipped for Blink.
            // They are placed by hand at y 24, so they do not follow if an eye moves.
            Eye(c, 23.5f, 26f, pose, Palette.Violet[3], 2.2f, 1.8f);
            Eye(c, 30.5f, 26f, pose, Palette.Violet[3], 2.2f, 1.8f);
            // Lashes.
            if (pose != BossPose.Blink) { c.Set(21, 24, Palette.Ink); c.Set(33, 24, Palette.Ink); }
            c.FillEllipse(21.5f, 30f, 1.4f, 0.9f, Palette.Pink[4]);
            c.FillEllipse(32.5f, 30f, 1.4f, 0.9f, Palette.Pink[4]);
            if (attack) c.FillEllipse(Ax, 32.5f, 1.8f, 1.6f, Palette.Red[2]);
            else { c.Stroke(25.5f, 32.5f, 28.5f, 32.5f, 1, Palette.Pink[2]); c.Set(26, 33, Palette.Pink[3]); c.Set(27, 33, Palette.Pink[3]); }
        });
        // The glyph is the clasp that ties the sheaf.
        Emblem(b.C, "Virgo", 12, 42, pose, Palette.Pink[1]);
        return b.Finish(pose, Palette.Gold[4]);
    }

    // ---- Libra: a great pair of scales with one eye --------------------------------------------

    private static PixelCanvas Libra(BossPose pose)
    {
        var b = new Body();
        // The left side subtracts the tilt and the right side adds it. As y points down, Attack
        // lifts the left beam end from 16 to 13 and drops the right one to 19. Chains, pans, rims
        // and beam must all use the same signs or the scales come apart; column and orb stay
        // still.
        float tilt = pose == BossPose.Attack ? 3f : 0f;
        // Chains.
        b.Flat(c =>
        {
            c.Stroke(8, 16 - tilt, 4, 33 - tilt, 1, Palette.Gold[3]);
            c.Stroke(8, 16 - tilt, 13, 33 - tilt, 1, Palette.Gold[3]);
            c.Stroke(46, 16 + tilt, 41, 33 + tilt, 1, Palette.Gold[3]);
            c.Stroke(46, 16 + tilt, 50, 33 + tilt, 1, Palette.Gold[3]);
        });
        // Pans.
        b.Outlined(c =>
        {
            c.FillEllipse(8.5f, 33.5f - tilt, 6.5f, 4.5f, Palette.Gold[3]);
            // Clears the top five rows of the ellipse, which spans y 29 to 38 at rest, so only the
            // lower bowl is left. The tilt is a whole number, 0 or 3, so the cast loses nothing; a
            // fractional tilt would shift the cut against the bowl.
            c.FillRect(1, 29 - (int)tilt, 16, 5, Rgba.Clear);
            c.FillEllipse(45.5f, 33.5f + tilt, 6.5f, 4.5f, Palette.Gold[3]);
            c.FillRect(38, 29 + (int)tilt, 16, 5, Rgba.Clear);
        }, c => c.Bevel(0.35f, 0.35f));
        b.Flat(c =>
        {
            // The bright rim follows the cut edge of the pan, so it has to come after the clearing
            // and move with the same tilt.
            c.Stroke(2, 33.5f - tilt, 15, 33.5f - tilt, 1, Palette.Gold[5]);
            c.Stroke(39, 33.5f + tilt, 52, 33.5f + tilt, 1, Palette.Gold[5]);
        });
        // Column, base and beam.
        b.Outlined(c =>
        {
            c.FillRect(24, 12, 6, 34, Palette.Steel[3]);
            c.FillPolygon(Palette.Steel[3], 16, 52, 20, 45, 34, 45, 38, 52);
        });
        b.Outlined(c => c.Stroke(7, 16 - tilt, 47, 16 + tilt, 3.4f, Palette.Gold[3]));
        b.Flat(c =>
        {
            c.FillCircle(7.5f, 16 - tilt, 2.2f, Palette.Gold[4]);
            c.FillCircle(46.5f, 16 + tilt, 2.2f, Palette.Gold[4]);
            c.Stroke(7, 15 - tilt, 47, 15 + tilt, 1, Palette.Gold[5]);
        });
        // Top finial.
        b.Outlined(c => c.FillPolygon(Palette.Cyan[3], 27, 3, 31, 8, 27, 13, 23, 8), c => c.Bevel(0.4f, 0.35f));
        // The eye in its orb.
        b.Outlined(c => c.FillCircle(Ax, 27f, 8.5f, Palette.Indigo[3]), c => c.ShadeSphere(Ax, 27f, 9f, 9f, 0.55f, 0.3f));
        b.Flat(c =>
        {
            c.FillRing(Ax, 27f, 8.5f, 7.5f, Palette.Gold[3]);
            // The single eye sits on the axis and is larger than those of the other signs. Its
            // half width of 5 fits within the ring's inner radius of 7.5.
            Eye(c, Ax, 27f, pose, Palette.Cyan[3], 5f, 3.6f);
        });
        Emblem(b.C, "Libra", 27, 43, pose, Palette.Indigo[1]);
        return b.Finish(pose, Palette.Cyan[4]);
    }

    // ---- Scorpio: the scorpion, claws forward, tail arched over its back ---------------------

    private static PixelCanvas Scorpio(BossPose pose)
    {
        var b = new Body();
        bool open = pose == BossPose.Attack;
        b.Outlined(c =>
        {
            for (int i = 0; i < 4; i++)
            {
                // The hips sit at 22, 27, 32 and 37. The added i turns the knees from two pixels
                // above the hip on the first leg to one below it on the last, so the legs fan out
                // instead of running parallel.
                float y = 22 + i * 5f;
                c.Path(2f, Palette.Violet[2], 19, y, 11, y - 2 + i, 5, y + 3 + i);
                c.Path(2f, Palette.Violet[2], 35, y, 43, y - 2 + i, 49, y + 3 + i);
            }
        });
        // Claws reaching down at the ship.
        b.Outlined(c =>
        {
            c.Path(4f, Palette.Violet[3], 20, 36, 13, 41, 10, 44);
            c.Path(4f, Palette.Violet[3], 34, 36, 41, 41, 44, 44);
            // Both claws go through the same helper without a side flag, because the shape is
            // symmetric. Only the centre is mirrored, 9 to 45.
            ScorpionClaw(c, 9f, 47.5f, open);
            ScorpionClaw(c, 45f, 47.5f, open);
        });
        // Body segments.
        b.Outlined(c => c.FillEllipse(Ax, 30f, 10f, 13f, Palette.Violet[3]), c => c.ShadeSphere(Ax, 29f, 11f, 14f, 0.55f, 0.25f));
        b.Flat(c =>
        {
            // The angles 20 to 160 pass through the bottom, so these bands sag across the body.
            // The first dips to 17 + 9 = 26 and each next one lies six pixels lower.
            for (int i = 0; i < 4; i++) c.Arc(Ax, 17f + i * 6f, 9f, 20, 160, 1, Palette.Violet[1]);
        });
        // The tail rises from the back and arches over, the sting pointing down.
        var tail = new (float X, float Y, float R)[] { (27, 16, 4.2f), (28.5f, 11, 4f), (31.5f, 7, 3.8f), (36, 4.5f, 3.6f), (41, 4.5f, 3.4f), (45, 7.5f, 3.2f) };
        // Each segment is outlined and shaded on its own, from the root to the end. This order
        // lets each one overlap the one before, which gives the tail its joints; a single call for
        // all would shade them as one shape.
        foreach (var (x, y, r) in tail)
            b.Outlined(c => c.FillCircle(x, y, r, Palette.Red[2]), c => c.ShadeSphere(x, y, r, r, 0.55f, 0.3f));
        b.Outlined(c => c.FillPolygon(open ? Palette.Red[4] : Palette.Red[3], 43, 9.5f, 49, 10, 47.5f, 14, 45, 19, 45, 13.5f),
            c => c.Bevel(0.4f, 0.3f));
        // The glow is blended at partial alpha over the sting's tip near (45, 19), so it has to
        // follow the sting.
        if (open) b.Flat(c => c.BlendEllipse(45.5f, 18f, 3f, 3f, Palette.Green[4].WithAlpha(170)));
        b.Flat(c =>
        {
            // The eyes sit at y 40, near the lower end of the body, because the head points down
            // the canvas towards the claws.
            Eye(c, 23.5f, 40f, pose, Palette.Red[3], 1.8f, 1.5f);
            Eye(c, 30.5f, 40f, pose, Palette.Red[3], 1.8f, 1.5f);
        });
        Emblem(b.C, "Scorpio", 27, 28, pose, Palette.Violet[1]);
        return b.Finish(pose, Palette.Red[4]);
    }

    /// <summary>
    /// Fills an ellipse and then cuts a clear wedge from just above its centre down to cy + 6. The
    /// ellipse ends at cy + 5, so the cut runs out through the bottom and leaves two prongs. At its
    /// base the wedge is 5.2 wide when open and 1.6 when closed.
    /// </summary>
    private static void ScorpionClaw(PixelCanvas c, float cx, float cy, bool open)
    {
        c.FillEllipse(cx, cy, 4.5f, 5f, Palette.Violet[3]);
        float gap = open ? 2.6f : 0.8f;
        c.FillPolygon(Rgba.Clear, cx, cy - 1, cx - gap, cy + 6, cx + gap, cy + 6);
    }

    // ---- Sagittarius: the archer with a drawn bow ---------------------------------------------

    private static PixelCanvas Sagittarius(BossPose pose)
    {
        var b = new Body();
        bool drawn = pose == BossPose.Attack;
        // Plume.
        b.Outlined(c => c.Taper(5f, 2f, Palette.Red[3], Palette.Red[2], 27, 7, 24, 4.2f, 19, 3.6f, 14, 5, 11, 9));
        // Cloak and shoulders.
        b.Outlined(c => c.FillPolygon(Palette.Green[2], 10, 46, 14, 30, 22, 26, 32, 26, 40, 30, 44, 46, 35, 44, 27, 48, 19, 44));
        b.Flat(c =>
        {
            c.FillPolygon(Palette.Green[3], 14, 31, 22, 27, 24, 30, 17, 36);
            c.FillCircle(22, 29, 1.6f, Palette.Gold[4]);
            c.FillCircle(32, 29, 1.6f, Palette.Gold[4]);
        });
        // Helmeted head.
        b.Ball(c => c.FillEllipse(Ax, 17f, 9f, 10f, Palette.Gold[3]), Ax, 16f, 10f, 11f, 0.55f);
        b.Flat(c =>
        {
            c.FillPolygon(Palette.Sand[5], 20, 15, 34, 15, 32, 25, 27, 27, 22, 25);
            // The brim is drawn after the face opening and covers its straight top edge at y 15.
            c.Stroke(19, 14, 35, 14, 2, Palette.Gold[2]);
            c.Stroke(Ax, 7, Ax, 13, 1.4f, Palette.Gold[5]);
            Eye(c, 24f, 19f, pose, Palette.Green[2], 1.9f, 1.6f, -1);
            Eye(c, 30f, 19f, pose, Palette.Green[2], 1.9f, 1.6f, 1);
            c.Stroke(26, 24, 28.5f, 24, 1, Palette.Sand[2]);
        });
        // The bow, bent along the bottom, its string and the arrow pointing down.
        float pull = drawn ? 7f : 0f;
        b.Outlined(c => c.Arc(Ax, 20f, 25f, 28, 152, 3.2f, Palette.Gold[3]), c => c.Bevel(0.4f, 0.3f));
        b.Flat(c =>
        {
            // Works out the bow's left tip from the same centre, radius and 28 degree angle as the
            // arc above, giving about (4.9, 31.7), so the string meets the bow. Change the arc and
            // these figures must change with it.
            float ly = 20 + MathF.Sin(28 * MathF.PI / 180) * 25, lx = Ax - MathF.Cos(28 * MathF.PI / 180) * 25;
            // At rest the string's middle is at y 32, almost level with the bow tips. Drawn, it
            // rises to 25 and the string bends into a V. The right half mirrors the tip with 2 *
            // Ax - lx.
            c.Stroke(lx, ly, Ax, 32 - pull, 1, Palette.Cream);
            c.Stroke(2 * Ax - lx, ly, Ax, 32 - pull, 1, Palette.Cream);
            // Only the rear of the arrow follows the pull. The head stays in place, so the shaft
            // grows from 18 to 25 pixels when the bow is drawn.
            c.Stroke(Ax, 31 - pull, Ax, 49, 1.4f, Palette.Sand[3]);
            c.FillPolygon(drawn ? Palette.Gold[5] : Palette.Steel[5], 24, 47, 30, 47, 27, 53);
            // The fletching moves with the string, to rows 25 and 26 when drawn. The casts are
            // exact because the pull is 0 or 7.
            c.Set(26, 32 - (int)pull, Palette.Red[3]); c.Set(28, 32 - (int)pull, Palette.Red[3]);
            c.Set(26, 33 - (int)pull, Palette.Red[3]); c.Set(28, 33 - (int)pull, Palette.Red[3]);
            if (drawn) c.BlendEllipse(Ax, 50f, 4f, 4f, Palette.Gold[4].WithAlpha(120));
        });
        Emblem(b.C, "Sagittarius", 27, 34, pose, Palette.Green[0]);
        return b.Finish(pose, Palette.Green[4]);
    }

    // ---- Capricorn: the sea-goat, long ridged horns and a curling fish tail ------------------

    private static PixelCanvas Capricorn(BossPose pose)
    {
        var b = new Body();
        // Fish tail curling round behind and below the head, fin up on the right.
        var tail = PixelCanvas.Spiral(35f, 31f, 17f, 9f, 125f, -75f, 14);
        b.Outlined(c =>
        {
            // The fin below is rooted by hand at the end of this curl: radius 9 at -75 degrees
            // from (35, 31) is about (37.3, 22.3), and the fin starts at (37.5, 23). A new spiral
            // needs a new fin position.
            c.Taper(9f, 3.5f, Palette.Cyan[3], Palette.Cyan[2], tail);
            // Tail fin at the end of the curl.
            c.FillPolygon(Palette.Cyan[4], 37.5f, 23, 35, 13, 40, 17, 46, 12, 42.5f, 23);
        }, c => { c.ShadeSphere(35f, 31f, 19f, 19f, 0.6f, 0.25f); c.Bevel(0.25f, 0.3f); });
        b.Flat(c =>
        {
            c.Stroke(38, 21, 36.5f, 15, 1, Palette.Cyan[5]);
            c.Stroke(41, 21, 44.5f, 14, 1, Palette.Cyan[5]);
        });
        // Horns sweeping back.
        var horn = new float[] { 22, 13, 18, 8, 13, 5, 8, 5, 4, 8 };
        b.Outlined(c =>
        {
            c.Taper(6f, 2f, Palette.Steel[3], Palette.Steel[2], horn);
            c.Taper(6f, 2f, Palette.Steel[3], Palette.Steel[2], PixelCanvas.MirrorX(horn, Ax));
        });
        // Ears.
        b.Outlined(c => c.FillPolygonPair(Palette.Sand[3], Ax, 20, 20, 11, 17, 10, 20, 19, 24));
        // Face, long, with a beard.
        b.Outlined(c =>
        {
            c.FillPolygonPair(Palette.Sand[4], Ax, 27, 11, 20, 14, 19.5f, 28, 23, 40, 27, 44);
            // The beard starts at y 40, above the chin at 44, and is drawn second so that it
            // covers the point of the face.
            c.FillPolygonPair(Palette.Steel[4], Ax, 27, 40, 23.5f, 40, 25, 50, 27, 53);
        });
        b.Flat(c =>
        {
            c.FillEllipse(Ax, 38f, 4f, 3f, Palette.Sand[3]);
            c.Set(25, 38, Palette.Sand[1]); c.Set(28, 38, Palette.Sand[1]);
            Eye(c, 22.5f, 28f, pose, Palette.Gold[3], 2.2f, 1.6f, -1);
            Eye(c, 31.5f, 28f, pose, Palette.Gold[3], 2.2f, 1.6f, 1);
            c.Stroke(25.5f, 44, 25.5f, 50, 1, Palette.Steel[3]);
            c.Stroke(28.5f, 44, 28.5f, 49, 1, Palette.Steel[3]);
            // There is no other branch: outside Attack the muzzle shows its nostrils and no mouth.
            if (pose == BossPose.Attack) c.FillEllipse(Ax, 41f, 2.2f, 1.4f, Palette.Red[1]);
        });
        Emblem(b.C, "Capricorn", 27, 17, pose, Palette.Sand[1]);
        return b.Finish(pose, Palette.Cyan[4]);
    }

    // ---- Aquarius: the water-bearer, an urn on his shoulder pouring a stream down his side --

    private static PixelCanvas Aquarius(BossPose pose)
    {
        // The figure is built off centre. The head is at x 21 to leave room for the urn at x 37,
        // so nothing here mirrors about Ax.
        var b = new Body();
        bool pour = pose == BossPose.Attack;
        // Tunic and shoulders, a wave along the hem.
        b.Outlined(c => c.FillPolygon(Palette.Blue[3], 5, 52.5f, 8, 42, 14, 37, 28, 37, 34, 41, 36, 52.5f));
        b.Flat(c =>
        {
            // Sets one pixel per column. The rounded sine gives -1, 0 or 1, so the wave stays
            // within rows 47 to 49 and repeats about every seven columns. Columns 7 to 34 keep it
            // inside the tunic's edges at that height.
            for (int x = 7; x < 35; x++) c.Set(x, 48 + (int)MathF.Round(MathF.Sin(x * 0.9f)), Palette.Cyan[4]);
            c.FillPolygon(Palette.Blue[2], 17, 37, 21, 42, 25, 37);
        });
        // The arm raised to steady the urn.
        b.Outlined(c => c.Taper(6f, 4f, Palette.Blue[4], null, 31, 41, 35, 35, 37, 29));
        b.Ball(c => c.FillEllipse(21f, 25f, 7.5f, 8.5f, Palette.Sand[4]), 21f, 24f, 8.5f, 9.5f, 0.82f);
        // Curls and a headband.
        b.Outlined(c =>
        {
            foreach (var (x, y, r) in new (float, float, float)[] { (14.5f, 21, 3.2f), (16, 16, 3.6f), (21, 13.5f, 4f), (26, 16, 3.6f), (27.5f, 21, 3.2f), (18.5f, 14, 3f), (23.5f, 14, 3f) })
                c.FillCircle(x, y, r, Palette.Indigo[3]);
        }, c => c.ShadeSphere(21f, 16f, 9f, 8f, 0.55f, 0.3f));
        b.Flat(c =>
        {
            c.Stroke(14, 19.5f, 27, 19.5f, 1, Palette.Gold[4]);
            c.Set(20, 19, Palette.Cyan[5]);
            Eye(c, 18.5f, 25f, pose, Palette.Cyan[2], 1.9f, 1.6f);
            Eye(c, 24f, 25f, pose, Palette.Cyan[2], 1.9f, 1.6f);
            if (pour) c.FillEllipse(21f, 30.5f, 1.8f, 1.3f, Palette.Red[1]);
            else c.Stroke(19.5f, 30.5f, 22.5f, 30.5f, 1, Palette.Sand[1]);
        });
        // The urn on his shoulder, tipped forward, its mouth to the lower right.
        b.Outlined(c =>
        {
            c.FillEllipse(37f, 17f, 10.5f, 9.5f, Palette.Gold[3]);
            c.FillPolygon(Palette.Gold[3], 40, 23, 45, 19, 49.5f, 26, 46, 29.5f);
            // The lip's centre (48.5, 28.5) is used again for the dark opening, and the stream
            // starts just below it at y 30. Tipping the urn differently means moving all of these.
            c.FillEllipse(48.5f, 28.5f, 2.6f, 2.2f, Palette.Gold[4]);
            c.FillRing(28f, 13f, 3.4f, 1.8f, Palette.Gold[3]);
        }, c => { c.ShadeSphere(37f, 16f, 11.5f, 11f, 0.55f, 0.3f); c.Bevel(0.2f, 0.3f); });
        b.Flat(c =>
        {
            c.FillEllipse(48.5f, 28.5f, 1.3f, 1f, Palette.Blue[1]);
            c.Arc(37f, 17f, 9.5f, 195, 290, 1, Palette.Gold[5]);
            // The hand is painted after the urn so that it rests on the metal. It closes the end
            // of the sleeve at (37, 29).
            c.FillCircle(37.5f, 28f, 2.2f, Palette.Sand[4]);
        });
        // The stream: from the urn's lip down his side, splashing at the bottom.
        b.Outlined(c =>
        {
            // The stream runs in all poses along one path. Attack only makes it thicker, from 2.6
            // to 4 at the lip and from 5 to 6.5 at the foot, and enlarges the splashes.
            c.Taper(pour ? 4f : 2.6f, pour ? 6.5f : 5f, Palette.Cyan[3], Palette.Cyan[4], 48.5f, 30, 47.5f, 36, 45, 41, 46, 46, 44, 49.5f);
            c.FillCircle(40, 50, pour ? 1.8f : 1.4f, Palette.Cyan[4]);
            c.FillCircle(49.5f, 49.5f, pour ? 1.6f : 1.2f, Palette.Cyan[4]);
            if (pour) { c.FillCircle(51, 39, 1.2f, Palette.Cyan[4]); c.FillCircle(41, 36, 1.1f, Palette.Cyan[4]); }
        }, c => c.Bevel(0.45f, 0.25f));
        b.Flat(c =>
        {
            c.Stroke(47.5f, 32, 46, 40, 1, Palette.Cyan[5]);
            c.Set(45, 47, Palette.White);
        });
        Emblem(b.C, "Aquarius", 37, 17, pose, Palette.Blue[1]);
        return b.Finish(pose, Palette.Cyan[4]);
    }

    // ---- Pisces: one fish, head down, bending to one side; its partner is the mirror ----------

    private readonly record struct FishLook(Rgba[] Body, Rgba[] Fin, Rgba Iris, Rgba Aura);

    /// <summary>
    /// As with the twins, both fish share one aura colour. Fin is read at indexes 3 to 5 and Body
    /// at 1 to 3, so the fin ramp needs at least six shades.
    /// </summary>
    private static readonly FishLook FishA = new(Palette.Violet, Palette.Cyan, Palette.Cyan[3], Palette.Cyan[4]);
    private static readonly FishLook FishB = new(Palette.Pink, Palette.Gold, Palette.Gold[3], Palette.Cyan[4]);

    /// <summary>
    /// Draws a single bending fish whose colours come from the look. Tail fin and side fins go down
    /// first, then the spindle, then the head, so that the body overlaps the fins.
    /// </summary>
    private static PixelCanvas Fish(BossPose pose, FishLook look)
    {
        var b = new Body();
        // Tail fin at the top, swept to the right.
        b.Outlined(c => c.FillPolygon(look.Fin[3], 36, 14, 33, 2, 40, 6, 47, 1, 44, 13),
            c => c.Bevel(0.35f, 0.3f));
        b.Flat(c =>
        {
            c.Stroke(36, 12, 35, 4, 1, look.Fin[5]);
            c.Stroke(39, 12, 41, 5, 1, look.Fin[5]);
            c.Stroke(42, 12, 45, 3, 1, look.Fin[4]);
        });
        // Side fins.
        b.Outlined(c =>
        {
            // The side fins are not mirror images: the body bends, so the left one starts at y 30
            // and the right one at y 28. Mirroring one from the other would lose the bend.
            c.FillPolygon(look.Fin[3], 16, 30, 5, 26, 7, 34, 16, 37);
            c.FillPolygon(look.Fin[3], 38, 28, 49, 30, 46, 37, 37, 35);
        }, c => c.Bevel(0.35f, 0.3f));
        // Body: a bending spindle from the tail down to the big head.
        b.Outlined(c => c.Taper(5f, 21f, look.Body[3], null, 39, 14, 36, 20, 31.5f, 27, 28, 34, 27, 39),
            c => c.ShadeSphere(29f, 30f, 14f, 18f, 0.55f, 0.25f));
        // The spindle ends 21 wide at (27, 39). This head, 22 wide, is drawn over that blunt end
        // and rounds it off.
        b.Outlined(c => c.FillEllipse(26.5f, 41f, 11f, 9.5f, look.Body[3]), c => c.ShadeSphere(26.5f, 40f, 12f, 10.5f, 0.55f, 0.3f));
        // The scales form rows of two, three and three. Each row starts three pixels further left
        // than the one above, at x 32, 29 and 26, so that they follow the bend of the body.
        b.Flat(c =>
        {
            // Scales.
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3 - (j == 0 ? 1 : 0); i++)
                    c.Arc(26 + i * 4 + (2 - j) * 3, 20 + j * 5, 2, 20, 160, 1, look.Body[2]);
            // Gill line and mouth.
            c.Arc(26.5f, 37f, 9f, 30, 150, 1, look.Body[2]);
            // The eyes are placed about the head's centre, (20.5 + 32.5) / 2 = 26.5, and not about
            // Ax. The mouth uses the same centre.
            Eye(c, 20.5f, 43f, pose, look.Iris, 2.8f, 2.6f);
            Eye(c, 32.5f, 43f, pose, look.Iris, 2.8f, 2.6f);
            if (pose == BossPose.Attack) c.FillEllipse(26.5f, 48.5f, 3f, 2f, Palette.Red[1]);
            else c.Stroke(24.5f, 48.5f, 28.5f, 48.5f, 1, look.Body[1]);
            // Bubbles.
            c.FillRing(11, 46, 2, 1, look.Fin[4]);
            c.Set(8, 51, look.Fin[4]);
        });
        Emblem(b.C, "Pisces", 30, 29, pose, look.Body[1]);
        return b.Finish(pose, look.Aura);
    }
}
