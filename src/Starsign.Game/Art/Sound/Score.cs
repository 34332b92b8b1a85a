namespace Starsign.Game.Art.Sound;

/// <summary>One note of a written part: where it starts and how long it is, in steps.</summary>
internal readonly record struct NoteEvent(int Step, int Length, int Midi);

/// <summary>A chord of a bar: its root as a pitch class (C = 0) and whether it is minor.</summary>
internal readonly record struct Chord(int Root, bool Minor)
{
    public int Third => Minor ? 3 : 4;
}

/// <summary>
/// Reads the little tracker notation the songs are written in. One token per step, separated by
/// spaces: a note ("E5", "F#4", "Bb3"), "-" to hold the note before, "." for silence; "|" marks a
/// bar and is skipped.
/// </summary>
internal static class Score
{
    public static int Midi(string name)
    {
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"Not a note: {name}"),
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            pc += name[i] == '#' ? 1 : -1;
            i++;
        }
        int octave = int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    /// <summary>Notes written out as named pitches, one string per bar; a note may be held over a bar line.</summary>
    public static List<NoteEvent> Melody(IReadOnlyList<string> bars, int stepsPerBar)
    {
        for (int b = 0; b < bars.Count; b++)
        {
            int steps = bars[b].Split(' ', StringSplitOptions.RemoveEmptyEntries).Count(t => t != "|");
            if (steps != stepsPerBar) throw new FormatException($"Bar {b + 1} has {steps} steps, not {stepsPerBar}.");
        }
        var notes = new List<NoteEvent>();
        Walk(string.Join(' ', bars), (token, step) => Midi(token), notes);
        return notes;
    }

    /// <summary>
    /// A part written in chord degrees and repeated in every bar from <paramref name="fromBar"/>
    /// to before <paramref name="toBar"/>: "1" root, "3" the chord's third, "5" fifth, "8" octave,
    /// "10" and "12" the third and fifth an octave up, "15" two octaves. Each chord's root is
    /// placed at or just above <paramref name="low"/>.
    /// </summary>
    public static List<NoteEvent> Degrees(string bar, IReadOnlyList<Chord> chords, int low, int fromBar, int toBar, int stepsPerBar)
    {
        var notes = new List<NoteEvent>();
        for (int b = fromBar; b < toBar; b++)
        {
            Chord c = chords[b];
            int root = low + ((c.Root - low) % 12 + 12) % 12;
            var inBar = new List<NoteEvent>();
            int steps = Walk(bar, (token, step) => root + token switch
            {
                "1" => 0,
                "3" => c.Third,
                "5" => 7,
                "8" => 12,
                "10" => 12 + c.Third,
                "12" => 19,
                "15" => 24,
                _ => throw new FormatException($"Not a degree: {token}"),
            }, inBar);
            if (steps != stepsPerBar) throw new FormatException($"A bar needs {stepsPerBar} steps, got {steps}: {bar}");
            foreach (var e in inBar) notes.Add(e with { Step = e.Step + b * stepsPerBar });
        }
        return notes;
    }

    /// <summary>Chord names, one per bar: "Am", "F#", "Bb".</summary>
    public static List<Chord> Chords(string text)
    {
        var chords = new List<Chord>();
        foreach (string name in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool minor = name.EndsWith('m');
            int pc = Midi((minor ? name[..^1] : name) + "0") % 12;
            chords.Add(new Chord(pc, minor));
        }
        return chords;
    }

    /// <summary>Drum hits: "x" a hit, "X" an accent, anything else nothing. Returns (step, accent) pairs.</summary>
    public static List<(int Step, bool Accent)> Hits(string grid)
    {
        var hits = new List<(int, bool)>();
        int step = 0;
        foreach (char ch in grid)
        {
            if (ch == ' ' || ch == '|') continue;
            if (ch == 'x' || ch == 'X') hits.Add((step, ch == 'X'));
            step++;
        }
        return hits;
    }

    private static int Walk(string text, Func<string, int, int> pitch, List<NoteEvent> notes)
    {
        int step = 0, start = -1, midi = 0;
        foreach (string token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == "-")
            {
                step++;
                continue;
            }
            if (start >= 0) notes.Add(new NoteEvent(start, step - start, midi));
            start = -1;
            if (token != ".")
            {
                start = step;
                midi = pitch(token, step);
            }
            step++;
        }
        if (start >= 0) notes.Add(new NoteEvent(start, step - start, midi));
        return step;
    }
}
