using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Input;
using Starsign.Practice;

namespace Starsign.Desktop;

/// <summary>
/// How to steer, on the start screen, until the player's first run starts: the game never says
/// it otherwise. Remembered as one of the program's own preferences, so a run of the demo, a
/// replay or a practice does not count.
/// </summary>
public sealed class FirstRunHint : IWindowMode
{
    /// <summary>1 once a run of the player's has started.</summary>
    public const string SeenKey = "starsign.firstRunHintSeen";

    public const string FirstLine = "HOLD THE MOUSE BUTTON TO STEER,";
    public const string SecondLine = "OR USE THE ARROW KEYS";

    private readonly World world;
    private readonly Func<bool> playersRun;

    /// <param name="playersRun">Whether the run flying now is the player's own (not the demo, a replay or a practice).</param>
    public FirstRunHint(World world, Func<bool> playersRun)
    {
        this.world = world;
        this.playersRun = playersRun;
        GameEvents.Of(world).Watch(OnEvent, "the first run's hint");
    }

    /// <summary>Something of the window's lies over the start screen (a page, the replays, the demo).</summary>
    public Func<bool>? Covered { get; set; }

    private void OnEvent(in GameEvent e)
    {
        if (e.Kind == GameEventKind.RunStarted && playersRun() && !Seen) world.Preferences.SetInt(SeenKey, 1);
    }

    public bool Seen => world.Preferences.GetInt(SeenKey, 0) != 0;

    /// <summary>The hint shows: on the bare start screen, before the player's first run.</summary>
    public bool Shown => !Seen && GameStatus.OnStartScreen(world) && !GameStatus.PanelOut(world) && !world.Ads.IsShowing
                         && playersRun() && Covered?.Invoke() != true;

    public bool Holds(World w) => false;

    public void Read(IDeviceInput devices, ViewMapping view, double realSeconds) { }

    public int Step(World w, int due) => 0;

    public void Draw(IPageCanvas canvas, ViewMapping view)
    {
        if (!Shown) return;
        // Between the ship's name and START, clear of both.
        canvas.Open("hint", FirstLine + " " + SecondLine);
        PageInk.Text(canvas, view, FirstLine, 135, 290, 10, PagePalette.Ink, 0);
        PageInk.Text(canvas, view, SecondLine, 135, 303, 10, PagePalette.Ink, 0);
        canvas.Close();
    }
}
