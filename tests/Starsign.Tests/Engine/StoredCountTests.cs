/*
 * Checks that Increment adds one to a stored count, takes a missing one as zero and holds at
 * int.MaxValue instead of wrapping.
 */
using Starsign.Engine.Settings;
namespace Starsign.Tests.Engine;

public class StoredCountTests
{
    [Theory]
    [InlineData(null, 1)]
    [InlineData(41, 42)]
    [InlineData(-5, -4)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_count_goes_up_by_one_and_stops_at_the_32_bit_limit(int? stored, int expected)
    {
        // Null leaves the key out altogether.
        var settings = stored is { } v ? new MemorySettings([new("enemies", v)]) : new MemorySettings();
        settings.Increment("enemies");
        Assert.Equal(expected, settings.GetInt("enemies"));
    }
}
