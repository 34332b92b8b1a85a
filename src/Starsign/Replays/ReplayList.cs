using System.Drawing;
using System.Globalization;
using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Scene;
using Starsign.Input;
using Color = Starsign.Engine.Graphics.Color;
using static Starsign.Desktop.PagePalette;
using static Starsign.Replays.ReplayInk;

namespace Starsign.Replays;

/// <summary>
/// The list of the replays: the best and the most recent runs and the practices, read off the
/// game's thread and filled in as the runs' checks come; a row chosen is watched, a row that
/// cannot be played says why.
/// </summary>
internal sealed class ReplayList
{
    public const int VisibleRows = 18;
    private const double MessageSeconds = 4;

    private readonly World world;
    private readonly string folder;
    private readonly Action<Replay> watch;
    private readonly List<Row> rows = new();
    private bool listOpen;
    private int selected;
    private int scroll;
    private string? message;
    private double messageLeft;
    private Vector2 lastMouse;

    public ReplayList(World world, string folder, Action<Replay> watch)
    {
        this.world = world;
        this.folder = folder;
        this.watch = watch;
        ReadFolder();
    }

    public bool Open => listOpen;
    public string? Message => message;

    /// <summary>A row of the list: a heading, or a file with what it holds (or why it cannot be played).</summary>
    private sealed record Row(string? Heading, ReplayEntry? Entry = null)
    {
        public Replay? Replay => Entry is { Playable: true } e ? e.Replay : null;
        public string? Fault => Entry?.Fault;
    }

    // ---- the folder, read off the game's thread -------------------------------------------

    private Task<List<ReplayEntry>>? reading;
    private volatile bool folderChanged = true;

    /// <summary>The practice replays, kept in a folder of their own inside this one.</summary>
    private Task<List<ReplayEntry>>? practiceReading;

    private List<ReplayEntry>? lastRead;

    /// <summary>The folder changed since it was read last.</summary>
    public bool FolderChangedSinceRead => folderChanged;

    /// <summary>The folder changed (a replay was written): the next look at it reads it again. Any thread.</summary>
    public void FolderChanged() => folderChanged = true;

    /// <summary>Starts reading the folder in the background unless a fresh read is under way or done.</summary>
    public void ReadFolder()
    {
        if (!folderChanged && reading is { IsFaulted: false }) return;
        folderChanged = false;
        var dir = folder;
        // Judged as soon as read: the checks of the runs not known yet start in the background.
        reading = Task.Run(() => RunChecks.Judge(ReplayLibrary.Entries(dir)));
        practiceReading = Task.Run(() => RunChecks.Judge(ReplayLibrary.Entries(Path.Combine(dir, Practice.PracticeLaunch.FolderName))));
    }

    /// <summary>What the folder holds, when the last read of it is done; null while it is still read.</summary>
    private List<ReplayEntry>? Read()
    {
        if (reading is not { IsCompleted: true } done) return null;
        return lastRead = done.IsCompletedSuccessfully ? done.Result : [];
    }

    /// <summary>What is read already: the last read, if a new one is under way; never read on the game's thread.</summary>
    public List<ReplayEntry>? Known => Read() ?? lastRead;

    /// <summary>The read of the folder under way (or done), for those who must wait for it (tests).</summary>
    public Task FolderRead => Task.WhenAll(reading ?? Task.CompletedTask, practiceReading ?? Task.CompletedTask);

    /// <summary>The folder read and every playable run in it checked (tests).</summary>
    public async Task FolderChecked()
    {
        await FolderRead;
        foreach (var read in new[] { reading, practiceReading })
            if (read is { IsCompletedSuccessfully: true }) await RunChecks.Settled(read.Result);
    }

    /// <summary>True while the list waits for the folder to be read.</summary>
    public bool Reading => listOpen && !listFilled;

    private bool listFilled;

    // The count of checks done when the rows were made: each check that comes fills them in again.
    private int filledAt;

    // ---- the list -------------------------------------------------------------------------

    /// <summary>Opens the list at once; its rows come as soon as the folder is read.</summary>
    public void OpenList()
    {
        rows.Clear();
        listOpen = true;
        listFilled = false;
        scroll = 0;
        selected = -1;
        ReadFolder();
        Fill();
    }

    /// <summary>Makes the rows when the folder is read, and again as each check comes.</summary>
    public void Fill()
    {
        if (!listOpen || (listFilled && RunChecks.Changes == filledAt) || practiceReading is not { IsCompleted: true } practising || Read() is not { } read) return;
        bool again = listFilled;
        string? chosen = selected >= 0 && selected < rows.Count ? rows[selected].Entry?.File : null;
        int chosenAt = selected - scroll;
        listFilled = true;
        filledAt = RunChecks.Changes;
        rows.Clear();
        var entries = RunChecks.Judge(read);
        var (best, recent) = ReplayLibrary.Offer(entries);
        if (best.Count > 0)
        {
            rows.Add(new Row("BEST"));
            rows.AddRange(best.Select(e => new Row(null, e)));
        }
        if (recent.Count > 0)
        {
            rows.Add(new Row("RECENT"));
            rows.AddRange(recent.Select(e => new Row(null, e)));
        }
        var practice = practising.IsCompletedSuccessfully ? RunChecks.Judge(practising.Result.Where(e => e.Readable).Take(ReplayLibrary.KeepRecent)) : [];
        if (practice.Count > 0)
        {
            rows.Add(new Row("PRACTICE"));
            rows.AddRange(practice.Select(e => new Row(null, e)));
        }
        if (again)
        {
            // Filled in again as checks came: the run chosen stays chosen, at its place on the screen if it can.
            int at = chosen is null ? -1 : rows.FindIndex(r => r.Entry?.File == chosen);
            selected = at >= 0 ? at : NextSelectable(-1, 1);
            scroll = Math.Clamp(selected - chosenAt, 0, Math.Max(0, rows.Count - VisibleRows));
            return;
        }
        scroll = 0;
        selected = NextSelectable(-1, 1);
        int checking = entries.Count(e => e.Playable && !e.Checked);
        world.Log.Write($"replays: {best.Count} best, {recent.Count} recent, {practice.Count} practice in {folder}{(checking > 0 ? $"; {checking} being checked" : "")}");
    }

    public void Close()
    {
        listOpen = false;
        message = null;
    }

    private int NextSelectable(int from, int step)
    {
        for (int i = from + step; i >= 0 && i < rows.Count; i += step)
            if (rows[i].Heading is null) return i;
        return from >= 0 && from < rows.Count ? from : -1;
    }

    private void Choose(int index)
    {
        if (index < 0 || index >= rows.Count || rows[index] is not { Heading: null } row) return;
        if (row.Replay is null)
        {
            // The whole reason is in the log; the list's line has room for the version alone.
            Say(row.Entry is { OtherVersion: true } old ? $"version {old.Version}: it plays on that version only" : $"cannot play it: {Reason(row.Fault)}");
            world.Log.Warn($"replays: {row.Fault}");
            return;
        }
        Close();
        watch(row.Replay);
    }

    public static string Reason(string? fault)
    {
        // The file's name is in the row already; the message keeps the why.
        if (fault is null) return "unknown";
        int colon = fault.IndexOf(": ", StringComparison.Ordinal);
        return colon >= 0 ? fault[(colon + 2)..] : fault;
    }

    /// <summary>A line under the list for a few seconds: why a run cannot be played.</summary>
    public void Say(string text)
    {
        message = text;
        messageLeft = MessageSeconds;
    }

    /// <summary>The time passes for the message under the list.</summary>
    public void Tick(double realSeconds)
    {
        if (messageLeft > 0 && (messageLeft -= realSeconds) <= 0) message = null;
    }

    // ---- input ----------------------------------------------------------------------------

    public void Read(IDeviceInput dev, ViewMapping view)
    {
        if (dev.KeyPressed(Key.Escape) || dev.PadPressed(PadButton.B))
        {
            Close();
            return;
        }
        if (dev.KeyPressed(Key.Down) || dev.KeyPressed(Key.S) || dev.PadPressed(PadButton.DpadDown) || (dev.KeyPressed(Key.Tab) && !Shift(dev)))
            selected = NextSelectable(selected, 1);
        if (dev.KeyPressed(Key.Up) || dev.KeyPressed(Key.W) || dev.PadPressed(PadButton.DpadUp) || (dev.KeyPressed(Key.Tab) && Shift(dev)))
            selected = NextSelectable(selected, -1);
        KeepInView();

        var layout = new ReplayLayout(view);
        int under = layout.RowAt(dev.Mouse, scroll, rows.Count);
        if (dev.Mouse != lastMouse && under >= 0 && rows[under].Heading is null) selected = under;
        lastMouse = dev.Mouse;
        if (dev.MousePresses > 0)
        {
            if (Inside(layout.Back, dev.Mouse))
            {
                Close();
                return;
            }
            if (Inside(layout.Up, dev.Mouse)) scroll = Math.Max(0, scroll - VisibleRows / 2);
            else if (Inside(layout.Down, dev.Mouse)) scroll = Math.Clamp(scroll + VisibleRows / 2, 0, Math.Max(0, rows.Count - VisibleRows));
            else if (under >= 0) Choose(under);
        }
        if (dev.KeyPressed(Key.Enter) || dev.KeyPressed(Key.KeypadEnter) || dev.PadPressed(PadButton.A)) Choose(selected);
    }

    private static bool Shift(IDeviceInput dev) => dev.KeyDown(Key.LeftShift) || dev.KeyDown(Key.RightShift);

    private void KeepInView()
    {
        if (selected < 0) return;
        // A heading just above the first row stays in view with it.
        int top = selected > 0 && rows[selected - 1].Heading is not null ? selected - 1 : selected;
        if (top < scroll) scroll = top;
        if (selected >= scroll + VisibleRows) scroll = selected - VisibleRows + 1;
    }

    // ---- drawing --------------------------------------------------------------------------

    public void Draw(IPageCanvas canvas, ViewMapping view)
    {
        var l = new ReplayLayout(view);
        canvas.Open("page", "REPLAYS");
        canvas.Fill(new RectangleF((int)view.OffsetX, (int)view.OffsetY, (int)view.Width, (int)view.Height), Color.FromBytes(4, 3, 14, 150));
        var panel = l.Box(ReplayLayout.Left, ReplayLayout.Top, ReplayLayout.Right - ReplayLayout.Left, ReplayLayout.Bottom - ReplayLayout.Top);
        canvas.Fill(panel, ThinPanel);
        canvas.Outline(panel, MathF.Max(1, l.Px(1)), Gold);
        Text(canvas, l, "REPLAYS", 135, 44, 20, Gold, 0);
        if (!listFilled) Text(canvas, l, "READING THE REPLAYS...", 135, 150, 10, Dim, 0);
        else if (rows.Count == 0)
        {
            Text(canvas, l, "NO RECORDED RUNS YET", 135, 150, 10, Ink, 0);
            Text(canvas, l, "EVERY RUN YOU PLAY IS KEPT HERE", 135, 170, 10, Dim, 0);
        }
        else Text(canvas, l, "DATE              SHIP    SCORE   TIME", 22, 64, 10, Dim);
        for (int i = 0; i < VisibleRows && scroll + i < rows.Count; i++)
        {
            var row = rows[scroll + i];
            float y = ReplayLayout.FirstRow + i * ReplayLayout.RowHeight;
            if (row.Heading is { } heading)
            {
                Text(canvas, l, heading, 22, y + 3, 10, Gold);
                continue;
            }
            if (scroll + i == selected)
            {
                // Wide enough for the time column's "+" of a run cut off (its text ends at 232).
                canvas.Open("chosen row");
                canvas.Fill(l.Box(ReplayLayout.Left + 4, y, ReplayLayout.Right - ReplayLayout.Left - 22, ReplayLayout.RowHeight - 1), Chosen);
                canvas.Close();
            }
            var e = row.Entry!;
            var colour = row.Replay is null ? Dim : Ink;
            Text(canvas, l, e.Recorded.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), 22, y + 3, 10, colour);
            if (e.Readable)
            {
                // What the run played to once it is checked ("..", while it is), never what its file says.
                Text(canvas, l, ShipName(e.Check is { Ship: >= 0 } c ? c.Ship : e.Ship), 150, y + 3, 10, colour, 1, fit: 46);
                Text(canvas, l, e.Check is { } check && e.Playable ? check.Score.ToString(CultureInfo.InvariantCulture) : "..", 196, y + 3, 10, colour, 1, fit: 40);
            }
            else Text(canvas, l, Path.GetFileName(e.File), 104, y + 3, 10, colour, fit: 94);
            if (row.Replay is { } r)
            {
                var t = TimeSpan.FromSeconds(r.RunSeconds);
                Text(canvas, l, $"{(int)t.TotalMinutes}:{t.Seconds:00}{(r.Finished ? " " : "+")}", 232, y + 3, 10, r.Finished ? Ink : Dim, 1, fit: 34);
            }
            // A run of another version: greyed, its version where its length would be; it plays on that version only.
            else if (e.OtherVersion) Text(canvas, l, e.Version!.ToUpperInvariant(), 232, y + 3, 10, Dim, 1, fit: 34);
            else Text(canvas, l, "BAD", 232, y + 3, 10, Alert, 1);
        }
        if (scroll > 0) Text(canvas, l, "^", ReplayLayout.Right - 15, ReplayLayout.FirstRow - 13, 10, Gold, 0);
        if (scroll + VisibleRows < rows.Count) Text(canvas, l, "v", ReplayLayout.Right - 15, ReplayLayout.FirstRow + VisibleRows * ReplayLayout.RowHeight + 2, 10, Gold, 0);
        if (message is not null) Text(canvas, l, message.ToUpperInvariant(), 135, 396, 10, Alert, 0, fit: 236);
        else if (rows.Count > 0) Text(canvas, l, "CLICK OR ENTER TO WATCH   + CUT OFF", 135, 396, 10, Dim, 0, fit: 236);
        Button(canvas, l, l.Back, "BACK");
        canvas.Close();
    }
}
