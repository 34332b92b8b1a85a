using System.Numerics;
using Raylib_cs;
using Starsign.Engine;

namespace Starsign.Desktop;

/// <summary>
/// The desktop's stand-in for the phone's rewarded-video network: loading finishes a moment
/// later, showing covers the window with a short promotion of one of the game's own ships and a
/// countdown, then the reward arrives and a close control (click or Escape) ends it. Nothing is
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

    /// <summary>Draws the advert over the game and reads its close control; called while drawing.</summary>
    public void Draw(ViewMapping view, RaylibRenderer renderer)
    {
        if (!showing) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 6, 30, 255));
        float s = view.Scale;
        float cx = view.OffsetX + view.Width / 2, top = view.OffsetY;
        var gold = new Raylib_cs.Color(255, 200, 90, 255);
        Centered("A MESSAGE FROM THE HANGAR", cx, top + 60 * s, 10 * s, gold);
        if (shipPicture(promoted) is { } ship)
        {
            var tex = renderer.TextureOf(ship);
            float pulse = 1 + 0.05f * MathF.Sin((float)showClock * 4);
            float size = 110 * s * pulse;
            var dest = new Rectangle(cx, top + 200 * s, size * ship.Width / Math.Max(ship.Width, ship.Height), size * ship.Height / Math.Max(ship.Width, ship.Height));
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, ship.Width, ship.Height), dest, new Vector2(dest.Width / 2, dest.Height / 2), 0, Raylib_cs.Color.White);
        }
        Centered($"SHIP {promoted}: UNLOCK IT IN THE HANGAR", cx, top + 300 * s, 10 * s, Raylib_cs.Color.White);
        if (!rewarded)
        {
            int left = (int)Math.Ceiling(CountdownSeconds - showClock);
            Centered($"REWARD IN {left}", cx, top + 360 * s, 20 * s, gold);
        }
        else
        {
            Centered("REWARD EARNED!", cx, top + 350 * s, 20 * s, gold);
            var close = new Rectangle(cx - 50 * s, top + 390 * s, 100 * s, 26 * s);
            var mouse = Raylib.GetMousePosition();
            bool over = Raylib.CheckCollisionPointRec(mouse, close);
            Raylib.DrawRectangleRec(close, over ? new Raylib_cs.Color(120, 70, 200, 255) : new Raylib_cs.Color(80, 40, 150, 255));
            Raylib.DrawRectangleLinesEx(close, MathF.Max(1, s), gold);
            Centered("CLOSE", cx, close.Y + close.Height / 2 - 5 * s, 10 * s, Raylib_cs.Color.White);
            if ((over && Raylib.IsMouseButtonReleased(MouseButton.Left)) || Raylib.IsKeyPressed(KeyboardKey.Escape)) closeWanted = true;
        }
    }

    private static void Centered(string text, float cx, float y, float size, Raylib_cs.Color colour)
    {
        var font = Raylib.GetFontDefault();
        float spacing = size / 10;
        var m = Raylib.MeasureTextEx(font, text, size, spacing);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(cx - m.X / 2), MathF.Round(y)), size, spacing, colour);
    }
}
