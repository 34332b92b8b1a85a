using System.Text;

namespace Starsign.Desktop;

/// <summary>
/// A label broken into lines, each kept as the bytes Raylib draws and its measured width. Made
/// again only when the label's text, size or wrap width change, so a frame lays out nothing.
/// Widths are the window font's, worked out without a window (<see cref="DefaultFont"/>).
/// </summary>
internal sealed class LabelLayout
{
    private byte[][] lines = new byte[4][];
    private float[] widths = new float[4];

    public string? Text { get; private set; }
    public float Size { get; private set; }
    public float Wrap { get; private set; }
    public int Count { get; private set; }
    public float Widest { get; private set; }

    /// <summary>
    /// Compares the string by reference, which costs nothing per frame; an equal but newly made
    /// string causes a rebuild. Font and spacing are not compared, so a change in those alone goes
    /// unseen.
    /// </summary>
    public bool Fits(string text, float size, float wrap) => ReferenceEquals(text, Text) && size == Size && wrap == Wrap;

    public float Width(int line) => widths[line];

    public byte[] Line(int line) => lines[line];

    public void Build(string text, float size, float spacing, float wrap)
    {
        Text = text;
        Size = size;
        Wrap = wrap;
        Count = 0;
        Widest = 0;
        foreach (var raw in text.Split('\n'))
        {
            if (wrap <= 0 || Measure(raw, size, spacing) <= wrap)
            {
                Add(raw, size, spacing);
                continue;
            }
            var line = "";
            foreach (var word in raw.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate, size, spacing) > wrap)
                {
                    Add(line, size, spacing);
                    line = word;
                }
                else line = candidate;
            }
            if (line.Length > 0) Add(line, size, spacing);
        }
    }

    private void Add(string line, float size, float spacing)
    {
        if (Count == lines.Length)
        {
            Array.Resize(ref lines, Count * 2);
            Array.Resize(ref widths, Count * 2);
        }
        var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, bytes);
        lines[Count] = bytes;
        widths[Count] = Measure(line, size, spacing);
        Widest = MathF.Max(Widest, widths[Count]);
        Count++;
    }

    private static float Measure(string text, float size, float spacing) => DefaultFont.Width(text, size, spacing);
}
