using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
namespace Starsign.Game.Ui;

/// <summary>
/// An on/off switch of the options panel for a setting of the program (1 on, 0 off, as
/// <see cref="initial"/> when never set): its caption says the state, a tap flips it and stores it at once.
/// </summary>
public sealed class SettingSwitch : Behaviour
{
    public string key = "";
    public string title = "";
    public TextLabel caption = null!;

    /// <summary>The state before the player ever touched it: 1 on, 0 off.</summary>
    public int initial = 1;

    public bool On => Settings.GetInt(key, initial) != 0;

    public override void Created() => Show();

    public void Toggle()
    {
        Settings.SetInt(key, On ? 0 : 1);
        Show();
    }

    private void Show() => caption.Text = title + (On ? ": ON" : ": OFF");
}
