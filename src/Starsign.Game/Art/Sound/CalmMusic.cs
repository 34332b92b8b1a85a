/*
 * Composes the calm loop from text patterns and returns it as finished samples. Render turns the
 * chord names, lead rows and degree patterns into notes, plays them into one Song with the four
 * voices, adds drum hits rendered once by Drums, and lets Finish add the echo and produce the
 * result. All parts are laid out on the same grid of sixteen bars, so a change in length has to be
 * made in the song, the chords, the lead and the bar ranges together.
 */
namespace Starsign.Game.Art.Sound;

/// <summary>
/// The music between bosses: A minor at 100 beats a minute, sixteen bars (38.4 s). A soft square
/// lead with a slow echo over a saw pad, a twinkling arpeggio, a round bass and light drums.
/// The first four bars are sparse so each time round the loop takes a breath.
/// </summary>
internal static class CalmMusic
{
    /// <summary>
    /// One chord per bar, sixteen in all, in step with the rows of Lead. The closing E, with the
    /// lead's G#4, pulls back to the Am that opens the loop.
    /// </summary>
    private const string Chords = "Am F C G Am F C G F G Em Am Dm Em F E";

    /// <summary>
    /// One row per bar, with sixteen entries separated by spaces. At 100 beats a minute an entry
    /// lasts 0.15 s, so a row takes 2.4 s.
    /// </summary>
    private static readonly string[] Lead =
    [
        "E5 - - - - - - - D5 - - - C5 - - -",
        "A4 - - - - - - - - - - - C5 - - -",
        "G4 - - - - - C5 - E5 - - - - - - -",
        "D5 - - - - - - - B4 - - - G4 - - -",
        "E5 - - - A5 - - - G5 - - - E5 - - -",
        "F5 - - - - - - - E5 - - - C5 - - -",
        "E5 - - - - - D5 - C5 - - - G4 - - -",
        "B4 - - - - - - - - - - - . . . .",
        "C6 - - - A5 - - - F5 - - - A5 - C6 -",
        "B5 - - - - - - - G5 - D5 - G5 - - -",
        "E5 - G5 - B5 - - - - - - - G5 - - -",
        "A5 - - - - - - - - - - - . . . .",
        "F5 - - - E5 - D5 - - - - - A4 - - -",
        "G5 - - - F5 - E5 - - - - - B4 - - -",
        "A5 - - - G5 - F5 - E5 - - - D5 - C5 -",
        "B4 - - - - - - - G#4 - - - - - - -",
    ];

    private static readonly Instrument LeadVoice = new()
    {
        Wave = Wave.Pulse, Duty = 0.25f, Attack = 0.012f, Decay = 0.35f, Sustain = 0.55f, Release = 0.07f,
        Cutoff = 2600f, CutoffEnv = 2500f, CutoffDecay = 0.2f, Gentle = true, RateDivisor = 2,
        VibratoRate = 5f, VibratoDepth = 0.18f, VibratoDelay = 0.25f, Gate = 0.92f,
    };

    /// <summary>
    /// With no sustain level, a note dies away after its short decay, which keeps the quick run
    /// from blurring.
    /// </summary>
    private static readonly Instrument ArpVoice = new()
    {
        Wave = Wave.Triangle, Attack = 0.003f, Decay = 0.09f, Sustain = 0f, Release = 0.05f, Gate = 0.8f,
    };

    /// <summary>
    /// The slow attack takes 0.45 s of each 2.4 s bar, so chords swell in rather than strike.
    /// </summary>
    private static readonly Instrument PadVoice = new()
    {
        Wave = Wave.Saw, Detune = 9f, Attack = 0.45f, Decay = 1f, Sustain = 0.8f, Release = 0.2f,
        Cutoff = 1100f, Gentle = true, RateDivisor = 4, Gate = 1f,
    };

    private static readonly Instrument BassVoice = new()
    {
        Wave = Wave.Pulse, Duty = 0.5f, Attack = 0.004f, Decay = 0.25f, Sustain = 0.6f, Release = 0.05f,
        Cutoff = 420f, CutoffEnv = 900f, CutoffDecay = 0.06f, Damping = 0.8f, RateDivisor = 2, Gate = 0.85f,
    };

    public static short[] Render()
    {
        var song = new Song(bpm: 100, bars: 16);
        var chords = Score.Chords(Chords);
        const int S = Song.StepsPerBar;

        song.Notes(Score.Melody(Lead, S), LeadVoice, 0.30f, send: 0.55f);

        // Bar ranges count from 0 and leave out the end bar, so 0 to 8 and 8 to 16 meet without
        // overlap. The second half plays sixteen notes a bar instead of eight, at a lower gain to
        // make up for it.
        song.Notes(Score.Degrees("1 . 5 . 8 . 10 . 12 . 10 . 8 . 5 .", chords, 57, 0, 8, S), ArpVoice, 0.18f, send: 0.6f);
        song.Notes(Score.Degrees("1 5 8 10 12 10 8 5 1 5 8 10 12 10 8 5", chords, 57, 8, 16, S), ArpVoice, 0.15f, send: 0.6f);

        // An open voicing: root, fifth and the tenth above.
        foreach (string degree in new[] { "1", "5", "10" })
            song.Notes(Score.Degrees(degree + " - - - - - - - - - - - - - - -", chords, 48, 0, 16, S), PadVoice, 0.15f, send: 0.2f);

        // The bass holds one note a bar for the sparse opening, then moves to a busier figure at a
        // lower gain.
        song.Notes(Score.Degrees("1 - - - - - - - - - - - - - - -", chords, 40, 0, 4, S), BassVoice, 0.3f);
        song.Notes(Score.Degrees("1 - - 1 - - 8 - 1 - - 1 - - 5 -", chords, 40, 4, 16, S), BassVoice, 0.24f);

        var kick = Drums.Kick(130f, 48f, 0.03f, 0.09f, 0.25f);
        var snare = Drums.Snare(190f, 0.5f, 0.08f, 2600f, 21);
        // Hat and crash come from the same noise and differ mainly in decay. Cymbal makes a buffer
        // seven decays long: 0.14 s for the hat, 3.15 s for the crash.
        var hat = Drums.Cymbal(0.02f, 6500f, 31);
        var crash = Drums.Cymbal(0.45f, 4200f, 41);
        song.Drum(kick, "x.........x.....", 0, 16, 0.7f);
        song.Drum(hat, "..x...x...x...x.", 0, 4, 0.16f);
        song.Drum(hat, "x.X.x.X.x.X.x.X.", 4, 16, 0.11f);
        song.Drum(snare, "....x.......x...", 4, 15, 0.45f, send: 0.3f);
        // The last bar has its own pattern, with extra hits on its final two steps as a fill into
        // the repeat.
        song.Drum(snare, "....x.......x.xx", 15, 16, 0.45f, send: 0.3f);
        song.Hit(crash, 0, 0.16f);
        // Hit takes a position in steps, not bars, so this crash marks the start of the second
        // half.
        song.Hit(crash, 8 * S, 0.16f);

        // Echo a dotted eighth behind.
        return song.Finish(echoSteps: 3, feedback: 0.42f, damp: 0.35f);
    }
}
