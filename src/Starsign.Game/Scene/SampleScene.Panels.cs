using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using Starsign.Game.Art;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Scene;

public sealed partial class SampleScene
{
    /// <summary>The panels rest off screen on either side and slide to the middle.</summary>
    public const float OptionsRestX = 8f, StatsRestX = -8f;

    public const string LinkAddress = "https://starsign.example/";

    public const string NotAllObjectsText = "All Objects: NO";

    /// <summary>Wide and tall enough to cover the hangar's arrows and REPLAYS under it: no edge of the start screen peeks out, nor takes a tap.</summary>
    private static readonly Vector2 PanelSize = new(5.5f, 9.2f);

    /// <summary>The panels' BACK buttons are wide; a small word looked lost on them.</summary>
    private const float BackCaptionSize = 16;

    private void BuildPanels()
    {
        BuildStatsPanel();
        BuildOptionsPanel();
    }

    /// <summary>
    /// A panel: its picture, and a control over its whole face that does nothing, so a tap on
    /// the panel never reaches the start screen underneath.
    /// </summary>
    private SceneObject Panel(string name, float restX, string title)
    {
        var panel = Root(name, restX, 0, SortingLayer.Interface);
        Picture(panel, ArtPaths.Ui("Panel"), PanelSize);
        panel.AddButton().HitSize = PanelSize;
        Label(Child(panel, "Title", 0, 3.75f), title, 20, UiColours.Gold);
        return panel;
    }

    private void BuildStatsPanel()
    {
        var panel = Panel(Names.StatsUI, StatsRestX, "STATISTICS");
        var s = panel.Add<statsMenuScript>();
        statsPanel = s;

        // The labels are filled from the stored progress when the panel is made.
        TextLabel Stat(string name, float x, float y) => Label(Child(panel, name, x, y), "", 10, UiColours.Text);
        s.Aries = Stat("AriesStat", -1.25f, 2.9f);
        s.Taurus = Stat("TaurusStat", 1.25f, 2.9f);
        s.Gemini = Stat("GeminiStat", -1.25f, 2.45f);
        s.Cancer = Stat("CancerStat", 1.25f, 2.45f);
        s.Leo = Stat("LeoStat", -1.25f, 2.0f);
        s.Virgo = Stat("VirgoStat", 1.25f, 2.0f);
        s.Libra = Stat("LibraStat", -1.25f, 1.55f);
        s.Scorpio = Stat("ScorpioStat", 1.25f, 1.55f);
        s.Sagitarius = Stat("SagitariusStat", -1.25f, 1.1f);
        s.Capricorn = Stat("CapricornStat", 1.25f, 1.1f);
        s.Aquario = Stat("AquarioStat", -1.25f, 0.65f);
        s.Pisces = Stat("PiscesStat", 1.25f, 0.65f);
        s.total = Stat("TotalStat", 0, -0.1f);
        s.enemies = Stat("EnemiesStat", 0, -0.6f);
        s.MaxLap = Stat("MaxLapStat", 0, -1.1f);
        s.AllObjects = Stat("AllObjectsStat", 0, -1.6f);
        s.AllObjects.Text = NotAllObjectsText;
        Label(Child(panel, "RelicHint", 0, -2.3f), "Signs in green: both relics found", 10, UiColours.Hint, wrap: 4.8f);

        Control(panel, Names.StatsBack, 0, -3.45f, ArtPaths.Ui("Button"), new Vector2(2.6f, 0.7f), () => statsPanel.StatsOff(), "BACK")
            .Text!.FontSize = BackCaptionSize;
    }

    private void BuildOptionsPanel()
    {
        var panel = Panel(Names.OptionsUI, OptionsRestX, "OPTIONS");
        var o = panel.Add<optionsMenuScript>();
        optionsPanel = o;
        o.MaxScore = maxScore;

        var icon = new Vector2(0.66f, 0.66f);
        var stop = Control(panel, "MusicStop", -1.8f, 2.1f, ArtPaths.Ui("MusicStop"), icon, () => PlayingAudio().StopMusics());
        var play = Control(panel, "MusicStart", -0.6f, 2.1f, ArtPaths.Ui("MusicStart"), icon, () => PlayingAudio().StartMusics());
        URLScripts url = null!;
        var link = Control(panel, "LinkButton", 0.6f, 2.1f, ArtPaths.Ui("Link"), icon, () => url.OpenURL());
        var quit = Control(panel, "QuitButton", 1.8f, 2.1f, ArtPaths.Ui("Quit"), icon, () => optionsPanel.QuitTheGame());
        url = link.Add<URLScripts>();
        url.URL = LinkAddress;
        Label(Child(stop, "Caption", 0, -0.55f), "STOP", 10, UiColours.Hint);
        Label(Child(play, "Caption", 0, -0.55f), "PLAY", 10, UiColours.Hint);
        Label(Child(link, "Caption", 0, -0.55f), "WEB", 10, UiColours.Hint);
        Label(Child(quit, "Caption", 0, -0.55f), "QUIT", 10, UiColours.Hint);

        BuildVolumeRows(panel, "", 0.95f);
        Control(panel, Names.ControlsButton, 0, -2.4f, ArtPaths.Ui("Button"), new Vector2(3.6f, 0.5f), AskControls, "CONTROLS");
        Label(Child(panel, "BackHint", 0, -2.88f), "ESC opens and closes this panel", 10, UiColours.Hint);
        BuildEffectSwitches(panel);

        Control(panel, Names.OptionsBack, 0, -3.45f, ArtPaths.Ui("Button"), new Vector2(2.6f, 0.7f), () => optionsPanel.StatsOff(), "BACK")
            .Text!.FontSize = BackCaptionSize;
    }

    /// <summary>The manager that plays: after a reload the one kept from the first load.</summary>
    private AudioManager PlayingAudio() => world.Find(Names.AudioManager)!.Require<AudioManager>();
}
