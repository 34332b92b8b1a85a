/*
 * Backs reads, writes and snapshots with one shared dictionary whose keys match case-sensitively,
 * so "A" and "a" are separate settings.
 */
namespace Starsign.Engine.Settings;

/// <summary>Settings that live only as long as the process: tests, the demo, an unwritable disk.</summary>
public sealed class MemorySettings : IStoredSettings
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public MemorySettings() { }

    public MemorySettings(IEnumerable<KeyValuePair<string, int>> initial)
    {
        // Assigning by index lets the last of duplicate keys win, where Add would throw.
        foreach (var pair in initial) values[pair.Key] = pair.Value;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    /// <summary>
    /// ToList copies the pairs, so later writes leave a returned snapshot unchanged.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
}
