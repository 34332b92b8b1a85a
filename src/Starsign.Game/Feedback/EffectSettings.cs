using Starsign.Engine.Settings;
namespace Starsign.Game.Feedback;

/// <summary>The player's switches for the effect layer, kept with the program's own settings.</summary>
public static class EffectSettings
{
    public const string ScreenShakeKey = "starsign.screenShake";
    public const string FlashesKey = "starsign.flashes";

    /// <summary>Whole scales only on screens where a larger, filtered picture would fit (off unless set).</summary>
    public const string PixelPerfectKey = "starsign.pixelPerfect";

    public static bool ScreenShake(IStoredSettings settings) => settings.GetInt(ScreenShakeKey, 1) != 0;

    public static bool Flashes(IStoredSettings settings) => settings.GetInt(FlashesKey, 1) != 0;
}
