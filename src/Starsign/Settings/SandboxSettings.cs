using Starsign.Engine.Settings;
namespace Starsign.Settings;

/// <summary>
/// What a run that is not the player's plays on: a copy of some progress in memory, so nothing
/// it does reaches the player's records, beside the player's own preferences. A preference read
/// gives the player's value (or what this run set in its place); a preference written stays in
/// this run, unless the player is the one flying it (practice), when it is the player's to keep.
/// </summary>
public sealed class SandboxSettings : IStoredSettings
{
    private readonly Dictionary<string, int> progress = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> preferencesHere = new(StringComparer.Ordinal);
    private readonly IStoredSettings preferences;
    private readonly bool keepPreferences;

    /// <param name="progress">The progress the run starts from; preferences among it are left out.</param>
    /// <param name="preferences">The player's preferences, read through.</param>
    /// <param name="keepPreferences">True: a preference changed in this run is written to the player's.</param>
    public SandboxSettings(IEnumerable<KeyValuePair<string, int>> progress, IStoredSettings preferences, bool keepPreferences)
    {
        foreach (var (key, value) in progress)
            if (!IsPreference(key)) this.progress[key] = value;
        this.preferences = preferences;
        this.keepPreferences = keepPreferences;
    }

    public static bool IsPreference(string key) => StoredKeys.IsPreference(key);

    public bool HasKey(string key) => IsPreference(key)
        ? preferencesHere.ContainsKey(key) || preferences.HasKey(key)
        : progress.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!IsPreference(key)) return progress.TryGetValue(key, out var v) ? v : defaultValue;
        return preferencesHere.TryGetValue(key, out var here) ? here : preferences.GetInt(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        if (!IsPreference(key)) progress[key] = value;
        else if (keepPreferences) preferences.SetInt(key, value);
        else preferencesHere[key] = value;
    }

    /// <summary>The progress of this run and the preferences as it reads them, ordered by key.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot()
    {
        var all = new Dictionary<string, int>(progress, StringComparer.Ordinal);
        foreach (var (key, value) in preferences.Snapshot())
            if (IsPreference(key)) all[key] = value;
        foreach (var (key, value) in preferencesHere) all[key] = value;
        return all.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
    }
}
