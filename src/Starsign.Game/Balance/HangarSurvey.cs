/*
 * Compares finished batches ship by ship, as a text table and as a PNG bar chart. Both outputs
 * walk the same list in its given order and take their figures from each batch's summary, so no
 * runs are played here. The chart shows just the share of runs that cleared lap 1; the table adds
 * run length, early endings and capped runs.
 */
using System.Globalization;
using System.Text;
using Starsign.Game.Art;
using Starsign.Game.Scene;

namespace Starsign.Game.Balance;

/// <summary>One batch per ship of the hangar, the same seeds for each: a summary row a ship.</summary>
public sealed class HangarSurvey
{
    public HangarSurvey(IReadOnlyList<BatchSummary> ships) => Ships = ships;

    public IReadOnlyList<BatchSummary> Ships { get; }

    public const string Heading = "ship  name           lives  runs  lap 1 done  run p50 s  ended <4th  ended <6th  capped  how it is unlocked";

    /// <summary>
    /// The ship number indexes the design list, so it must be a valid position there. Field widths
    /// are matched to the heading's columns: change both together. "Ended &lt;4th" counts runs with
    /// three fights or fewer.
    /// </summary>
    public static string Row(BatchSummary s)
    {
        var design = ShipDesigns.All[s.Batch.Ship];
        return string.Create(CultureInfo.InvariantCulture,
            $"{s.Batch.Ship,4}  {design.Name,-13} {design.Life,6} {s.Runs.Count,5} {s.Share(s.ClearedLapOne),11:0.0%} {s.RunSecondsP50,10:0.0} {s.EndedBeforeFight(4),11:0%} {s.EndedBeforeFight(6),11:0%} {s.Capped.Count,7}  {design.HowToUnlock}");
    }

    public string Format()
    {
        // The title line speaks for all ships from the first batch, so the list must not be empty
        // and the batches must share run count, pilot and seeds.
        var first = Ships[0].Batch;
        var t = new StringBuilder();
        t.AppendLine(CultureInfo.InvariantCulture,
            $"hangar survey: {first.Runs} runs a ship, pilot {first.PilotName}, seeds {first.SeedOf(1)} to {first.SeedOf(first.Runs)}");
        t.AppendLine(Heading);
        foreach (var s in Ships) t.AppendLine(Row(s));
        return t.ToString();
    }

    public const int Width = 760, Height = 300;
    private const int Left = 34, Right = 8, Top = 26, Bottom = 34;

    /// <summary>Shares of lap-1 clears the hangar aims between, and the starter's upper bound.</summary>
    private static readonly int[] Guides = [30, 50, 85];

    private static readonly Rgba Back = Rgba.Hex(0x0f1630), Frame = Rgba.Hex(0x3a4a78), Ink = Rgba.Hex(0xd8def0),
        Guide = Rgba.Hex(0x2a3660), Bar = Rgba.Hex(0x7fc8ff), Starter = Rgba.Hex(0xffb040);

    /// <summary>A bar a ship: the share of its runs that cleared lap 1, with guides at 30, 50 and 85 %.</summary>
    public byte[] Render(string title)
    {
        var canvas = new PixelCanvas(Width, Height);
        canvas.Fill(Back);
        int plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        // Pixel rows grow downwards, so a larger share gives a smaller y. With a plot 240 high, 0
        // maps to 266, 0.5 to 146 and 1 to 26.
        int Y(double share) => Top + plotH - (int)Math.Round(Math.Clamp(share, 0, 1) * plotH);
        foreach (var g in Guides)
        {
            for (int x = Left; x < Left + plotW; x += 4) canvas.FillRect(x, Y(g / 100.0), 2, 1, Guide);
            string label = g.ToString(CultureInfo.InvariantCulture);
            Text(canvas, label, Left - 4 - PixelFont.Measure(label, 1), Y(g / 100.0) - 3, Ink);
        }
        Text(canvas, "0", Left - 10, Y(0) - 3, Ink);
        // Measured without the percent sign, so the digits end where the guide labels' digits do.
        Text(canvas, "100%", Left - 4 - PixelFont.Measure("100", 1), Top - 3, Ink);
        canvas.FillRect(Left, Top, 1, plotH + 1, Frame);
        canvas.FillRect(Left, Top + plotH, plotW, 1, Frame);
        // At least 1, so an empty survey draws bare axes instead of dividing by zero.
        int column = plotW / Math.Max(1, Ships.Count);
        for (int i = 0; i < Ships.Count; i++)
        {
            var s = Ships[i];
            int x0 = Left + i * column + 4;
            int y = Y(s.Share(s.ClearedLapOne));
            // The bar runs from its top down to the base line, so a share of 0 has no height.
            // Drawn after the guides, it covers them.
            canvas.FillRect(x0, y, column - 8, Top + plotH - y, s.Batch.Ship == 0 ? Starter : Bar);
            string name = s.Batch.Ship.ToString(CultureInfo.InvariantCulture);
            Text(canvas, name, x0 + (column - 8 - PixelFont.Measure(name, 1)) / 2, Top + plotH + 6, Ink);
        }
        Text(canvas, title.ToUpperInvariant(), Left, 8, Ink);
        return PngWriter.Encode(canvas.ToSprite("HangarSurvey"));
    }

    private static void Text(PixelCanvas canvas, string text, int x, int y, Rgba colour) =>
        PixelFont.Draw(canvas, text, x, y, 1, 1, (_, _) => colour);
}
