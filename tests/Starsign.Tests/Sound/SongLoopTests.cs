using Starsign.Game.Art.Sound;

namespace Starsign.Tests.Sound;

/// <summary>What makes a music loop seamless, checked on one-bar songs with a single part.</summary>
public class SongLoopTests
{
    private static readonly Instrument Held = new()
    {
        Wave = Wave.Triangle, Attack = 0.01f, Decay = 1f, Sustain = 1f, Release = 0.1f, Gate = 1f,
    };

    private static readonly Instrument Pluck = new()
    {
        Wave = Wave.Triangle, Attack = 0.002f, Decay = 0.02f, Sustain = 0f, Release = 0.01f, Gate = 1f,
    };

    private static double Rms(short[] s, int from, int length)
    {
        double sum = 0;
        for (int i = from; i < from + length; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / length);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_note_held_to_the_end_rings_on_into_the_start(int rateDivisor)
    {
        var song = new Song(bpm: 120, bars: 1);
        // Two copies of the note (one at each half) take the rendered-once path as well.
        song.Notes([new NoteEvent(0, 8, 57), new NoteEvent(8, 8, 57)], Held with { RateDivisor = rateDivisor }, 0.5f);
        var s = song.Finish(echoSteps: 3, feedback: 0f, damp: 0f);

        int n = s.Length, window = 441;
        // The release of the last note fills the start (a tenth of a second's time constant).
        Assert.True(Rms(s, 0, window) > 0.5 * Rms(s, n - window, window), "the start is missing the tail of the last note");
        int join = Math.Abs(s[0] - s[n - 1]);
        int steepest = 0;
        for (int i = n - window; i < n - 1; i++) steepest = Math.Max(steepest, Math.Abs(s[i + 1] - s[i]));
        Assert.True(join <= steepest + 2, $"the loop point steps by {join}, the note itself by at most {steepest}");
    }

    [Fact]
    public void The_echo_of_the_last_step_comes_back_at_the_start()
    {
        var song = new Song(bpm: 120, bars: 1);
        song.Notes([new NoteEvent(15, 1, 69)], Pluck, 0.5f, send: 1f);
        var s = song.Finish(echoSteps: 3, feedback: 0.5f, damp: 0f);

        int step = song.StepSamples;
        // Three steps after step 15 of a sixteen-step loop is step 2 of the next time round.
        double note = Rms(s, 15 * step, step), echo = Rms(s, 2 * step, step), before = Rms(s, step + step / 2, step / 2);
        // Half as loud, give or take the level setting's rounding-off of the note's peak.
        Assert.True(echo > 0.3 * note, $"the echo at the start is {echo / note:0.00} of the note");
        Assert.True(before < 0.05 * echo, "something sounds before the echo is due");
    }

    [Fact]
    public void A_drum_hit_on_the_last_step_carries_on_into_the_start()
    {
        var song = new Song(bpm: 120, bars: 1);
        var boom = Drums.Kick(120f, 50f, 0.03f, 0.2f, 0f);
        song.Hit(boom, 15, 0.5f);
        var s = song.Finish(echoSteps: 3, feedback: 0f, damp: 0f);

        Assert.True(Rms(s, 0, 441) > 0.1 * Rms(s, 15 * song.StepSamples, 441), "the start is missing the rest of the hit");
    }
}
