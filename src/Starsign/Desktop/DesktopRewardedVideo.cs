using System.Drawing;
using System.Numerics;
using Starsign.Engine.Ads;
using Starsign.Engine.Resources;
using Starsign.Input;
using Color = Starsign.Engine.Graphics.Color;

namespace Starsign.Desktop;

/// <summary>
/// The desktop's stand-in for the phone's rewarded-video network: loading finishes a moment
/// later, showing covers the window with a short promotion of one of the game's own ships and a
/// countdown, then the reward arrives and a close control (click, Escape, Enter or the pad's A or B) ends it. Nothing is
/// fetched from any network. Events reach the game at frame boundaries, on its thread.
/// </summary>
public sealed class DesktopRewardedVideo : RewardedVideoBase
{
    public const double LoadSeconds = 0.6;
    public const double CountdownSeconds = 5;

    private readonly Func<int, Sprite?> shipPicture;
    // Every request gets its own outcome, in order, like the network it stands in for.
    private readonly Queue<double> loads = new();
    private bool loaded;
    private bool showing;
    private bool rewarded;
    private double showClock;
    private int promoted;
    private bool closeWanted;

    public DesktopRewardedVideo(Func<int, Sprite?> shipPicture) => this.shipPicture = shipPicture;

    /// <summary>Loads still to fail, with this message each (tests and trials of the retry rule).</summary>
    public int FailNextLoads { get; set; }

    /// <summary>
    /// Seconds after the reward at which the advert closes by itself; null waits for the player.
    /// An unattended pilot (--autoplay) cannot press close, so it gets a few seconds.
    /// </summary>
    public double? CloseByItselfAfter { get; set; }

    public override bool IsShowing => showing;

    public override void LoadAd(AdRequest request, string adUnitId) => loads.Enqueue(0);

    public override bool IsLoaded() => loaded;

    public override void Show()
    {
        if (!loaded || showing) return;
        loaded = false;
        showing = true;
        rewarded = false;
        closeWanted = false;
        showClock = 0;
        promoted = (int)(Environment.TickCount64 % 19);
        RaiseOpened();
        RaiseStarted();
    }

    protected override void Advance(double realDelta)
    {
        for (int i = loads.Count; i > 0; i--) loads.Enqueue(loads.Dequeue() + realDelta);
        while (loads.Count > 0 && loads.Peek() >= LoadSeconds)
        {
            loads.Dequeue();
            if (FailNextLoads > 0)
            {
                FailNextLoads--;
                RaiseFailedToLoad("no advert to show right now");
            }
            else
            {
                loaded = true;
                RaiseLoaded();
            }
        }
        if (!showing) return;
        showClock += realDelta;
        if (!rewarded && showClock >= CountdownSeconds)
        {
            rewarded = true;
            RaiseRewarded("ship tokens", 1);
        }
        if (rewarded && CloseByItselfAfter is { } wait && showClock >= CountdownSeconds + wait) closeWanted = true;
        if (rewarded && closeWanted)
        {
            showing = false;
            RaiseClosed();
        }
    }

    /// <summary>
    /// Reads the close control from the frame's input, the same queue the game's input comes
    /// from, so a click or an Escape quicker than a frame still closes the advert.
    /// </summary>
    public void ReadClose(IDeviceInput dev, ViewMapping view)
    {
        if (!showing || !rewarded) return;
        var m = dev.Mouse;
        var close = CloseArea(view);
        bool over = m.X >= close.X && m.X <= close.X + close.Width && m.Y >= close.Y && m.Y <= close.Y + close.Height;
        if ((over && dev.MousePresses > 0) || dev.KeyPressed(Key.Escape) || dev.KeyPressed(Key.Enter)
            || dev.PadPressed(PadButton.A) || dev.PadPressed(PadButton.B))
            closeWanted = true;
    }

    /// <summary>"TWIN FANG: UNLOCK IT IN THE HANGAR": the ship by the name the hangar shows.</summary>
    public static string PromotedWords(int ship) =>
        $"{Starsign.Game.Scene.ShipDesigns.All[Math.Clamp(ship, 0, Starsign.Game.Scene.ShipDesigns.All.Count - 1)].Name.ToUpperInvariant()}: UNLOCK IT IN THE HANGAR";

    private static RectangleF CloseArea(ViewMapping view)
    {
        float s = view.Scale;
        float cx = view.OffsetX + view.Width / 2;
        return new RectangleF(cx - 50 * s, view.OffsetY + 390 * s, 100 * s, 26 * s);
    }

    /// <summary>Draws the advert over the game; the close control lights under the pointer.</summary>
    public void Draw(IPageCanvas canvas, ViewMapping view, Vector2 pointer)
    {
        if (!showing) return;
        canvas.Open("advert");
        canvas.Fill(new RectangleF(0, 0, canvas.WindowWidth, canvas.WindowHeight), Color.FromBytes(10, 6, 30));
        float s = view.Scale;
        float cx = view.OffsetX + view.Width / 2, top = view.OffsetY;
        var gold = Color.FromBytes(255, 200, 90);
        Centered(canvas, "A MESSAGE FROM THE HANGAR", cx, top + 60 * s, 10 * s, gold);
        if (shipPicture(promoted) is { } ship)
        {
            float pulse = 1 + 0.05f * MathF.Sin((float)showClock * 4);
            float size = 110 * s * pulse;
            float longest = Math.Max(ship.Width, ship.Height);
            canvas.Picture(ship, cx, top + 200 * s, size * ship.Width / longest, size * ship.Height / longest, 0, Color.White);
        }
        Centered(canvas, PromotedWords(promoted), cx, top + 300 * s, 10 * s, Color.White);
        if (!rewarded)
        {
            int left = (int)Math.Ceiling(CountdownSeconds - showClock);
            Centered(canvas, $"REWARD IN {left}", cx, top + 360 * s, 20 * s, gold);
        }
        else
        {
            Centered(canvas, "REWARD EARNED!", cx, top + 350 * s, 20 * s, gold);
            var close = CloseArea(view);
            bool over = pointer.X >= close.X && pointer.X < close.X + close.Width && pointer.Y >= close.Y && pointer.Y < close.Y + close.Height;
            canvas.Open("button", "CLOSE");
            canvas.Fill(close, over ? Color.FromBytes(120, 70, 200) : Color.FromBytes(80, 40, 150));
            canvas.Outline(close, MathF.Max(1, s), gold);
            Centered(canvas, "CLOSE", cx, close.Y + close.Height / 2 - 5 * s, 10 * s, Color.White);
            canvas.Close();
        }
        canvas.Close();
    }

    private static void Centered(IPageCanvas canvas, string text, float cx, float y, float size, Color colour)
    {
        float spacing = size / 10;
        float width = canvas.TextWidth(text, size, spacing);
        canvas.Text(text, new Vector2(MathF.Round(cx - width / 2), MathF.Round(y)), size, spacing, colour);
    }
}
