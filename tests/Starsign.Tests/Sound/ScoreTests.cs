/*
 * Checks how score text turns into note data: names into MIDI numbers, bars into timed notes,
 * degrees over chords into pitches, and drum grids into hits. Each test calls Score directly and
 * shares no state.
 */
using Starsign.Game.Art.Sound;

namespace Starsign.Tests.Sound;

public class ScoreTests
{
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#5", 73)]
    [InlineData("Bb3", 58)]
    [InlineData("G#4", 68)]
    [InlineData("E1", 28)]
    public void Note_names_read_as_note_numbers(string name, int midi)
    {
        // Octaves start at C and C4 is 60, so Bb3 is 58, two below it.
        Assert.Equal(midi, Score.Midi(name));
    }

    [Fact]
    public void Holds_lengthen_a_note_rests_end_it_and_a_hold_may_cross_a_bar_line()
    {
        // A4 starts on step 3 and the next bar's two dashes stretch it to length 3, so C5 lands on
        // step 6.
        var notes = Score.Melody(["E5 - . A4", "- - C5 ."], 4);
        Assert.Equal([new NoteEvent(0, 2, 76), new NoteEvent(3, 3, 69), new NoteEvent(6, 1, 72)], notes);
    }

    [Fact]
    public void A_bar_of_the_wrong_length_is_refused()
    {
        Assert.Throws<FormatException>(() => Score.Melody(["E5 - - -", "E5 - -"], 4));
    }

    [Fact]
    public void Degrees_follow_each_bars_chord_with_the_root_at_or_above_the_low_note()
    {
        var chords = Score.Chords("Am E");
        // Degree 8 is the root an octave up: 57 + 12 = 69.
        var notes = Score.Degrees("1 3 5 8", chords, 52, 0, 2, 4);
        // A minor from A3 (57), E major from E3 (52: the low note itself).
        Assert.Equal([57, 60, 64, 69, 52, 56, 59, 64], notes.Select(e => e.Midi));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], notes.Select(e => e.Step));
    }

    [Fact]
    public void Drum_grids_mark_hits_and_accents()
    {
        Assert.Equal([(0, false), (4, true), (7, false)], Score.Hits("x...X..x"));
    }
}
