namespace Starsign.Engine.Settings;

/// <summary>
/// The player's progress: a map from text key to 32-bit integer that outlives runs and launches.
/// A write is visible to the next read at once.
/// </summary>
public interface IStoredSettings
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);

    /// <summary>Every stored key and value, ordered by key (for dumps and tests).</summary>
    IReadOnlyList<KeyValuePair<string, int>> Snapshot();
}
