/*
 * Renders the looping boss theme to samples. Render places melody, chord-based parts and drum
 * patterns on one Song, counted in bars from zero with an exclusive end, and Finish turns it into
 * sound with an echo. The chord list and the lead lines run side by side, one entry per bar, so
 * both must keep twenty entries to match the song. Sections change at bars 8 and 16, and bar 19
 * builds back to bar 0.
 */
namespace Starsign.Game.Art.Sound;

/// <summary>
/// The boss fight: E minor at 140 beats a minute, twenty bars (34.3 s). Four-on-the-floor drums,
/// a pumping saw bass, running square arpeggios and a detuned saw lead; the last four bars drop
/// to a half-time break that builds back into the top of the loop.
/// </summary>
internal static class FightMusic
{
    /// <summary>
    /// One chord per bar; the bass, arpeggios and drone all take their notes from it, so changing a
    /// chord moves them together but not the written-out lead. The closing B pulls back to the Em
    /// of bar 0.
    /// </summary>
    private const string Chords = "Em C D B Em C Am B C D Em Em Am B Em B Em F Em B";

    /// <summary>
    /// Sixteen tokens fill a bar, one per step: a name starts a note, a dash holds it and a dot is
    /// silence.
    /// </summary>
    private const string Hook1 = "E5 - . E5 G5 - . E5 B5 - A5 - G5 - F#5 -";
    private const string Hook2 = "G5 - . G5 E5 - . C5 E5 - G5 - C6 - B5 -";
    private const string Rest = ". . . . . . . . . . . . . . . .";

    /// <summary>
    /// Each line is written to fit the chord of the same index: index 3, for example, stresses B,
    /// D# and F# over the B chord.
    /// </summary>
    private static readonly string[] Lead =
    [
        Hook1,
        Hook2,
        "A5 - . A5 F#5 - . D5 F#5 - A5 - D6 - C6 -",
        "B5 - - - - - - - D#5 - F#5 - B5 - A5 -",
        Hook1,
        Hook2,
        "A5 - . A5 C6 - . A5 E5 - A5 - C6 - E6 -",
        "D#6 - - - B5 - - - F#5 - - - D#5 - - -",
        "G5 - - - - - E5 - G5 - - - C6 - - -",
        "F#5 - - - - - D5 - F#5 - - - A5 - - -",
        "B5 - - - - - - - A5 - G5 - F#5 - G5 -",
        "E5 - - - - - - - - - - - . . . .",
        "C6 - - - - - A5 - C6 - - - E6 - - -",
        "D#6 - - - - - B5 - F#5 - - - B5 - - -",
        "G5 - - - F#5 - - - E5 - - - D#5 - - -",
        "F#5 - - - - - - - . . . . . . . .",
        Rest,
        Rest,
        Rest,
        "B4 - - - D#5 - - - F#5 - - - A5 - - -",
    ];

    private static readonly Instrument LeadVoice = new()
    {
        Wave = Wave.Saw, Detune = 12f, Attack = 0.006f, Decay = 0.2f, Sustain = 0.65f, Release = 0.07f,
        Cutoff = 2800f, CutoffEnv = 3500f, CutoffDecay = 0.12f, Gentle = true, RateDivisor = 2,
        VibratoRate = 6f, VibratoDepth = 0.22f, VibratoDelay = 0.18f, Gate = 0.88f,
    };

    /// <summary>
    /// With almost no sustain, each note is a short blip, which keeps sixteen a bar from blurring.
    /// </summary>
    private static readonly Instrument ArpVoice = new()
    {
        Wave = Wave.Pulse, Duty = 0.125f, Attack = 0.002f, Decay = 0.06f, Sustain = 0.05f, Release = 0.03f,
        Cutoff = 5000f, Gate = 0.7f,
    };

    /// <summary>
    /// The filter envelope gives each note a bright start that closes within a fraction of a step,
    /// so repeated notes stay distinct.
    /// </summary>
    private static readonly Instrument BassVoice = new()
    {
        Wave = Wave.Saw, Attack = 0.003f, Decay = 0.12f, Sustain = 0.45f, Release = 0.03f,
        Cutoff = 260f, CutoffEnv = 2200f, CutoffDecay = 0.05f, Damping = 0.55f, RateDivisor = 2, Gate = 0.75f,
    };

    /// <summary>
    /// The 0.6 s attack takes about a third of a 1.71 s bar, so the drone swells in anew with each
    /// chord.
    /// </summary>
    private static readonly Instrument DroneVoice = new()
    {
        Wave = Wave.Saw, Detune = -14f, Attack = 0.6f, Decay = 1f, Sustain = 1f, Release = 0.25f,
        Cutoff = 600f, Damping = 0.6f, RateDivisor = 4, Gate = 1f,
    };

    public static short[] Render()
    {
        // A step lasts 60 / 140 / 4 = 0.107 s, so three steps of echo are about 0.32 s.
        var song = new Song(bpm: 140, bars: 20);
        var chords = Score.Chords(Chords);
        const int S = Song.StepsPerBar;

        song.Notes(Score.Melody(Lead, S), LeadVoice, 0.42f, send: 0.35f);

        // Degrees above 7 continue into the next octave: 8 is the root again, 10 the third above
        // it. The three arpeggio calls cover bars 0-8, 8-16 and 16-20 without overlap.
        song.Notes(Score.Degrees("1 5 8 10 12 10 8 5 1 5 8 10 12 10 8 5", chords, 52, 0, 8, S), ArpVoice, 0.18f, send: 0.4f);
        song.Notes(Score.Degrees("8 1 5 8 10 8 5 8 12 8 5 8 10 8 5 8", chords, 52, 8, 16, S), ArpVoice, 0.18f, send: 0.4f);
        song.Notes(Score.Degrees("1 8 5 12 8 15 12 8 1 8 5 12 8 15 12 8", chords, 52, 16, 20, S), ArpVoice, 0.2f, send: 0.5f);

        // The base of 40 is twelve below the arpeggios' 52, which puts the bass an octave under
        // them.
        song.Notes(Score.Degrees("1 - 1 - 8 - 1 - 1 - 1 - 8 - 1 8", chords, 40, 0, 16, S), BassVoice, 0.3f);
        song.Notes(Score.Degrees("1 - - - - - - - 1 - - - - - - -", chords, 40, 16, 19, S), BassVoice, 0.3f);
        song.Notes(Score.Degrees("1 - 1 - 1 - 1 - 1 1 1 1 1 1 1 1", chords, 40, 19, 20, S), BassVoice, 0.3f);

        // A low, beating drone holds the break together.
        foreach (string degree in new[] { "1", "5" })
            song.Notes(Score.Degrees(degree + " - - - - - - - - - - - - - - -", chords, 40, 16, 19, S), DroneVoice, 0.09f, send: 0.3f);

        var kick = Drums.Kick(170f, 50f, 0.022f, 0.07f, 0.45f);
        var snare = Drums.Snare(210f, 0.6f, 0.07f, 3200f, 22);
        var hat = Drums.Cymbal(0.015f, 7000f, 32);
        var openHat = Drums.Cymbal(0.11f, 6000f, 33);
        var crash = Drums.Cymbal(0.5f, 4000f, 42);

        // Kicks fall on steps 0, 4, 8 and 12.
        song.Drum(kick, "x...x...x...x...", 0, 16, 0.55f);
        // The accents on steps 2, 6, 10 and 14 lie halfway between the kicks.
        song.Drum(hat, "xxXxxxXxxxXxxxXx", 0, 16, 0.06f, accent: 2f);
        // The three snare groups split bars 0 to 15 with none repeated; a bar listed twice would
        // get its hits doubled.
        foreach (int bar in new[] { 0, 1, 2, 4, 5, 6, 8, 9, 10, 12, 13, 14 })
            song.Drum(snare, "....X.......X...", bar, bar + 1, 0.3f);
        foreach (int bar in new[] { 3, 7, 11 })
            song.Drum(snare, "....X.......X.xx", bar, bar + 1, 0.3f);
        song.Drum(snare, "....X...x.x.xxxx", 15, 16, 0.3f);

        // Half-time: two kicks a bar instead of four, and a single snare on step 8.
        song.Drum(kick, "x.......x.......", 16, 19, 0.55f);
        song.Drum(openHat, "..x...x...x...x.", 16, 19, 0.08f);
        song.Drum(snare, "........X.......", 16, 19, 0.3f, send: 0.5f);
        song.Drum(kick, "x...x...x...x...", 19, 20, 0.55f);
        // The roll swells into the top of the loop.
        int[] roll = [0, 2, 4, 6, 8, 9, 10, 11, 12, 13, 14, 15];
        // Hit counts steps from the start of the song, hence 19 * S. Gain climbs from 0.12 to 0.12
        // + 0.22 * 11 / 12 = 0.32. Multiplying by the float first matters, as i / roll.Length
        // alone would be integer division and give 0.
        for (int i = 0; i < roll.Length; i++) song.Hit(snare, 19 * S + roll[i], 0.12f + 0.22f * i / roll.Length);

        // The crashes mark bars 0, 8 and 16, where the arpeggio pattern changes.
        song.Hit(crash, 0, 0.22f);
        song.Hit(crash, 8 * S, 0.2f);
        song.Hit(crash, 16 * S, 0.2f);

        // Echo a dotted eighth behind.
        return song.Finish(echoSteps: 3, feedback: 0.35f, damp: 0.4f);
    }
}
