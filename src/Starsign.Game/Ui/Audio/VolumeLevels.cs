using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
namespace Starsign.Game.Ui;

/// <summary>
/// The volumes the player sets in the options: master, music and effects, each 0 to 100 % in
/// steps of 10, kept under the program's own keys. They scale what the game plays and change no
/// rule: the sound and music switches, and every volume the game itself sets, stay as they are.
/// </summary>
public static class VolumeLevels
{
    public const string MasterKey = "starsign.volume.master";
    public const string MusicKey = "starsign.volume.music";
    public const string EffectsKey = "starsign.volume.effects";

    public const int Step = 10, Full = 100;

    /// <summary>A stored level, held within 0..100 on a step of 10.</summary>
    public static int Level(IStoredSettings settings, string key) => Math.Clamp(settings.GetInt(key, Full) / Step * Step, 0, Full);
}

/// <summary>A volume row of the options: its minus and plus step the level by 10 % and store it at once.</summary>
public sealed class VolumeSetting : Behaviour
{
    public string key = "";
    public TextLabel value = null!;

    private int shown = -1;

    public int Level => VolumeLevels.Level(Settings, key);

    public override void Created() => Show();

    public override void EachFrame()
    {
        // The same level shown on two pages (the options panel, the pause menu) stays in step.
        if (Level != shown) Show();
    }

    public void Louder() => Set(Level + VolumeLevels.Step);

    public void Softer() => Set(Level - VolumeLevels.Step);

    private void Set(int level)
    {
        Settings.SetInt(key, Math.Clamp(level, 0, VolumeLevels.Full));
        Show();
    }

    private void Show()
    {
        shown = Level;
        value.Text = shown + "%";
    }
}
