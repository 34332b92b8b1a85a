namespace Starsign.Engine.Settings;

/// <summary>The counters of the progress (meteors, defeats, rewards).</summary>
public static class StoredCount
{
    /// <summary>
    /// Reads the key (0 when absent), adds one and writes it back. A count at the 32-bit limit
    /// stays there: wrapping would turn years of play into a negative number.
    /// </summary>
    public static void Increment(this IStoredSettings settings, string key)
    {
        var now = settings.GetInt(key, 0);
        settings.SetInt(key, now == int.MaxValue ? now : now + 1);
    }
}
