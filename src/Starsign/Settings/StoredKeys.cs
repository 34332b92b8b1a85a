using Starsign.Desktop;
using Starsign.Game.Feedback;
using Starsign.Game.Flow;
using Starsign.Game.Ui;
using Starsign.Input;

namespace Starsign.Settings;

/// <summary>
/// Every key the program keeps of its own, by name: its preferences (volumes, switches, keys, the
/// window, the first-run hint) and the practice's rule a recorded run carries. Everything else
/// stored is the game's progress: carried into replays, checksummed, copied into a sandboxed run.
/// A new preference is added here (and only here), whatever its spelling.
/// </summary>
public static class StoredKeys
{
    /// <summary>The program's preferences: no rule reads them, no replay carries them, every kind of run follows the player's.</summary>
    public static readonly IReadOnlyList<string> Preferences =
    [
        EffectSettings.ScreenShakeKey, EffectSettings.FlashesKey, EffectSettings.PixelPerfectKey,
        VolumeLevels.MasterKey, VolumeLevels.MusicKey, VolumeLevels.EffectsKey,
        WindowKeys.FullscreenKey, WindowKeys.PauseOnFocusLossKey,
        WindowPlacement.WidthKey, WindowPlacement.HeightKey, WindowPlacement.XKey, WindowPlacement.YKey,
        WindowPlacement.MonitorKey, WindowPlacement.MonitorWidthKey, WindowPlacement.MonitorHeightKey,
        FirstRunHint.SeenKey, Replays.Ghost.SwitchKey,
        .. Enum.GetValues<KeyAction>().SelectMany(a => new[] { KeyBindings.StoredKey(a, 0), KeyBindings.StoredKey(a, 1) }),
    ];

    private static readonly HashSet<string> PreferenceSet = new(Preferences, StringComparer.Ordinal);

    public static bool IsPreference(string key) => PreferenceSet.Contains(key);

    /// <summary>A run's own rule (a practice's trainer, a daily's day), as a recorded run carries it in its progress; never read from a store.</summary>
    public static bool IsPracticeRule(string key) => PracticeRules.IsPracticeKey(key) || DailyRules.IsDailyKey(key);

    /// <summary>The game's progress: what is neither a preference nor a practice's rule.</summary>
    public static bool IsProgress(string key) => !IsPreference(key) && !IsPracticeRule(key);
}
