using Starsign.Desktop;
using Starsign.Engine.Scene;
using Starsign.Game;
using Starsign.Game.Flow;
using Starsign.Input;
using Starsign.Practice;
using RectangleF = System.Drawing.RectangleF;

namespace Starsign.Run;

/// <summary>
/// DAILY on the start screen, in the row of REPLAYS and PRACTICE: today's challenge (UTC), the
/// player's own run from the day's seed on the day's ship. While a daily flies, its day shows at
/// the top of the field.
/// </summary>
internal sealed class DailyButton : IWindowMode
{
    public const string Title = "DAILY";

    /// <summary>In canvas pixels: the left end of the row that holds REPLAYS and PRACTICE.</summary>
    private static readonly RectangleF Place = new(6, 437, 72, 19);

    private readonly World world;
    private readonly IDeviceInput devices;
    private readonly Func<ViewMapping> mapping;

    public DailyButton(World world, IDeviceInput devices, Func<ViewMapping> mapping)
    {
        this.world = world;
        this.devices = devices;
        this.mapping = mapping;
    }

    /// <summary>Something of the window's lies over the start screen.</summary>
    public Func<bool>? Covered { get; init; }

    /// <summary>The day it starts; today in UTC unless a test says otherwise.</summary>
    public Func<DateOnly> Today { get; init; } = () => DateOnly.FromDateTime(DateTime.UtcNow);

    private bool Shown =>
        RunDirector.Of(world).IsPlayersRun && DailyRules.Day(world) is null
        && GameStatus.OnStartScreen(world) && !GameStatus.PanelOut(world) && Covered?.Invoke() != true
        && world.Find(Game.Scene.SceneContract.Names.ReplaysButton) is { ActiveInHierarchy: true };

    /// <summary>The button for the keys, while it shows.</summary>
    public void OfferButton(List<WindowControl> into)
    {
        if (Shown) into.Add(new WindowControl("DailyButton", Place, Start));
    }

    public void Start()
    {
        var day = Today();
        world.Log.Write($"daily {DailyRules.Text(day)}: seed {DailyRules.Seed(day)}, ship {DailyRules.Ship(day)}");
        RunDirector.Of(world).StartDaily(day, StarsignGame.FirstScene);
    }

    public bool Holds(World w)
    {
        if (Shown && devices.MousePresses > 0 && PageInk.Inside(PageInk.Box(mapping(), Place.X, Place.Y, Place.Width, Place.Height), devices.Mouse))
            Start();
        return false;
    }

    public void Read(IDeviceInput dev, ViewMapping view, double realSeconds) { }

    public int Step(World w, int due) => 0;

    public void Draw(IPageCanvas canvas, ViewMapping view)
    {
        if (Shown) PageInk.Button(canvas, view, PageInk.Box(view, Place.X, Place.Y, Place.Width, Place.Height), Title);
        else if (DailyRules.Day(world) is { } day && RunDirector.Of(world).IsPlayersRun && !PageInk.RunCovered(world, curtains))
            PageInk.Text(canvas, view, "DAILY " + DailyRules.Text(day), 135, 5, 10, PagePalette.Gold, 0);
    }

    private readonly List<SceneObject> curtains = new(2);
}
