using Starsign.Desktop;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Input;
using Starsign.Practice;
using Starsign.Replays;
using RectangleF = System.Drawing.RectangleF;

namespace Starsign.Run;

/// <summary>
/// GHOST on the OPTIONS panel, under its BACK: whether the best run of the ship flies beside the
/// player's runs (on unless switched off). A preference of the player's, kept with the others and
/// never carried into a replay; the keys reach it as they reach the panel's own switches.
/// </summary>
internal sealed class GhostSwitch : IWindowMode
{
    /// <summary>In canvas pixels: under the panel's BACK, where RECORDS sits on the statistics panel.</summary>
    public static readonly RectangleF Place = RecordsScreen.ButtonPlace;

    private readonly World world;
    private readonly IDeviceInput devices;
    private readonly Func<ViewMapping> mapping;

    public GhostSwitch(World world, IDeviceInput devices, Func<ViewMapping> mapping)
    {
        this.world = world;
        this.devices = devices;
        this.mapping = mapping;
    }

    /// <summary>Something of the window's lies over the start screen.</summary>
    public Func<bool>? Covered { get; init; }

    public bool On => Ghost.SwitchedOn(world.Preferences);

    public string Caption => On ? "GHOST: ON" : "GHOST: OFF";

    private bool Shown => GameStatus.OptionsShown(world) && Covered?.Invoke() != true && !world.Ads.IsShowing;

    /// <summary>The switch for the keys, while it shows.</summary>
    public void OfferButton(List<WindowControl> into)
    {
        if (Shown) into.Add(new WindowControl("GhostSwitch", Place, Toggle));
    }

    public void Toggle()
    {
        world.Preferences.SetInt(Ghost.SwitchKey, On ? 0 : 1);
        world.Log.Write($"ghost: {(On ? "on" : "off")}");
    }

    // Asked twice in a frame at times: a press flips the switch once.
    private bool pressSpent;

    public bool Holds(World w)
    {
        if (devices.MousePresses == 0)
        {
            pressSpent = false;
            return false;
        }
        if (!pressSpent && Shown && PageInk.Inside(PageInk.Box(mapping(), Place.X, Place.Y, Place.Width, Place.Height), devices.Mouse)) Toggle();
        pressSpent = true;
        return false;
    }

    public void Read(IDeviceInput dev, ViewMapping view, double realSeconds) { }

    public int Step(World w, int due) => 0;

    public void Draw(IPageCanvas canvas, ViewMapping view)
    {
        // It sits on the options panel, as part of it.
        if (Shown) PageInk.Button(canvas, view, PageInk.Box(view, Place.X, Place.Y, Place.Width, Place.Height), Caption, 10, Game.Scene.SceneContract.Names.OptionsUI + "/Ghost");
    }
}
