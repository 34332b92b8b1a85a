using System.Globalization;
using Starsign.Game.Art;
using Starsign.Game.Flow;

namespace Starsign.Game.Balance;

/// <summary>
/// A chart of fight lengths per boss: one dot a fight (lost fights in red), the median as a
/// wide bar and the 95th percentile as a thin one, lap 1 and lap 2 side by side, with guide
/// lines at the lengths the balance aims for. Drawn with the game's own canvas and PNG writer.
/// </summary>
public static class FightChart
{
    public const int Width = 760, Height = 400;
    private const int Left = 34, Right = 8, Top = 26, Bottom = 34;

    /// <summary>Seconds the guide lines mark: the aimed-for median band, the p95 and the longest bearable fight.</summary>
    private static readonly int[] Guides = [15, 40, 75, 150];

    private static readonly Rgba Back = Rgba.Hex(0x0f1630), Frame = Rgba.Hex(0x3a4a78), Ink = Rgba.Hex(0xd8def0),
        Guide = Rgba.Hex(0x2a3660), Lost = Rgba.Hex(0xff5060);
    private static readonly Rgba[] LapColours = [Rgba.Hex(0x7fc8ff), Rgba.Hex(0xffb040), Rgba.Hex(0xc090ff)];

    public static byte[] Render(BatchSummary summary, string title)
    {
        var canvas = new PixelCanvas(Width, Height);
        canvas.Fill(Back);
        int plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        double longest = summary.Bosses.Count == 0 ? 0 : summary.Bosses.Max(b => b.Max);
        // Room for the guides and the longest fight, but a stalled one does not squash the rest.
        double yMax = Math.Min(300, Math.Max(160, Math.Ceiling(longest / 50) * 50));
        int Y(double seconds) => Top + plotH - (int)Math.Round(Math.Min(seconds, yMax) / yMax * plotH);

        foreach (var g in Guides)
        {
            for (int x = Left; x < Left + plotW; x += 4) canvas.FillRect(x, Y(g), 2, 1, Guide);
            Text(canvas, g.ToString(CultureInfo.InvariantCulture), Left - 4 - PixelFont.Measure(g.ToString(CultureInfo.InvariantCulture), 1), Y(g) - 3, Ink);
        }
        Text(canvas, "0", Left - 10, Y(0) - 3, Ink);
        Text(canvas, ((int)yMax).ToString(CultureInfo.InvariantCulture) + " S", Left - 4 - PixelFont.Measure(((int)yMax).ToString(CultureInfo.InvariantCulture), 1), Top - 3, Ink);
        canvas.FillRect(Left, Top, 1, plotH + 1, Frame);
        canvas.FillRect(Left, Top + plotH, plotW, 1, Frame);

        var signs = ZodiacSigns.All;
        int laps = summary.Bosses.Count == 0 ? 1 : Math.Min(LapColours.Length, summary.Bosses.Max(b => b.Lap));
        int column = plotW / signs.Count;
        int lane = (column - 6) / laps;
        for (int s = 0; s < signs.Count; s++)
        {
            int x0 = Left + s * column + 3;
            string name = signs[s].ToUpperInvariant()[..3];
            Text(canvas, name, x0 + (column - 6 - PixelFont.Measure(name, 1)) / 2, Top + plotH + 6, Ink);
            foreach (var b in summary.Bosses.Where(b => b.Boss == signs[s] && b.Lap <= laps))
            {
                int lx = x0 + (b.Lap - 1) * lane;
                var colour = LapColours[b.Lap - 1];
                var fights = summary.Runs.SelectMany(r => r.Fights).Where(f => f.Lap == b.Lap && f.Boss == b.Boss);
                foreach (var f in fights)
                {
                    // The same run lands on the same spot across the lane every time.
                    int jitter = (int)((uint)(f.Run * 2654435761u) % (uint)Math.Max(1, lane - 6));
                    canvas.FillRect(lx + 2 + jitter, Y(f.FightSeconds) - 1, 2, 2, f.Defeated ? colour.Darken(0.25f) : Lost);
                }
                canvas.FillRect(lx + 1, Y(b.P50) - 1, lane - 2, 3, colour.Lighten(0.5f));
                canvas.FillRect(lx + 1, Y(b.P95), lane - 2, 1, colour);
            }
        }

        Text(canvas, title.ToUpperInvariant(), Left, 8, Ink);
        int key = Width - Right - 4;
        for (int lap = laps; lap >= 1; lap--)
        {
            string label = "LAP " + lap.ToString(CultureInfo.InvariantCulture);
            key -= PixelFont.Measure(label, 1);
            Text(canvas, label, key, 8, LapColours[lap - 1]);
            key -= 12;
        }
        key -= PixelFont.Measure("LOST", 1);
        Text(canvas, "LOST", key, 8, Lost);
        return PngWriter.Encode(canvas.ToSprite("FightChart"));
    }

    private static void Text(PixelCanvas canvas, string text, int x, int y, Rgba colour) =>
        PixelFont.Draw(canvas, text, x, y, 1, 1, (_, _) => colour);
}
