using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Starsign.Engine.Scene;
using Starsign.Game.Scene;

namespace Starsign.Game.Flow;

/// <summary>
/// The daily challenge: one run a day, the same for every player. Its seed and ship come from the
/// UTC date alone, by FNV-1a (32 bits) over the date's ASCII text "YYYY-MM-DD": the hash as a signed
/// whole number is the seed, the hash modulo the count of ships is the ship. The day's ship is
/// flown even when the player has not unlocked it (a loan for the daily only: it unlocks nothing).
/// The loan is the run's own rule, set by whoever starts the run and never read from a store; a
/// recorded daily carries its date in its progress under <see cref="DateKey"/>.
/// </summary>
public static class DailyRules
{
    /// <summary>The day of a recorded daily, as yyyymmdd, in its progress.</summary>
    public const string DateKey = "DailyDate";

    public static bool IsDailyKey(string key) => key == DateKey;

    /// <summary>"2027-01-03": the text the seed and the ship are made from.</summary>
    public static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>FNV-1a over the date's text: fixed by its own arithmetic, the same on every runtime.</summary>
    public static uint Hash(DateOnly day)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.ASCII.GetBytes(Text(day))) h = (h ^ b) * 16777619;
        return h;
    }

    public static int Seed(DateOnly day) => unchecked((int)Hash(day));

    public static int Ship(DateOnly day) => (int)(Hash(day) % (uint)ShipDesigns.All.Count);

    /// <summary>yyyymmdd, as the progress of a recorded daily carries it.</summary>
    public static int Number(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    /// <summary>The day a yyyymmdd stands for, or null when it is no date.</summary>
    public static DateOnly? FromNumber(int n)
    {
        int y = n / 10000, m = n / 100 % 100, d = n % 100;
        if (y < 1 || y > 9999 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m)) return null;
        return new DateOnly(y, m, d);
    }

    private sealed class Rules
    {
        public DateOnly? Day;
    }

    private static readonly ConditionalWeakTable<World, Rules> PerWorld = new();

    /// <summary>The day of the daily in play; null in every other run.</summary>
    public static DateOnly? Day(World world) => PerWorld.TryGetValue(world, out var r) ? r.Day : null;

    /// <summary>The ship the daily in play lends, or null.</summary>
    public static int? Loaned(World world) => Day(world) is { } day ? Ship(day) : null;

    /// <summary>Sets the daily of the run that starts now (null: none). The director of runs calls it at each change of run.</summary>
    public static void Set(World world, DateOnly? day) => PerWorld.GetValue(world, static _ => new Rules()).Day = day;

    /// <summary>The day a recorded run's progress carries, or null.</summary>
    public static DateOnly? Recorded(IEnumerable<KeyValuePair<string, int>> progress)
    {
        foreach (var (key, value) in progress)
            if (key == DateKey) return FromNumber(value);
        return null;
    }
}
