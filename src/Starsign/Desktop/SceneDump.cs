using System.Text;
using System.Text.Json;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
namespace Starsign.Desktop;

/// <summary>
/// The scene dump: frame, time, time scale, every stored setting and every active object in
/// scene order with its placement, picture and text. Same run, same bytes.
/// </summary>
public static class SceneDump
{
    /// <param name="screen">The last frame's screen in words, written as <c>screen</c>; null writes none.</param>
    public static byte[] ToJson(World world, ScreenList? screen = null)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", world.Time.FrameCount);
            Number(w, "time", world.Time.Time);
            Number(w, "timeScale", world.Time.TimeScale);
            w.WriteString("scene", world.SceneName);
            w.WriteStartObject("settings");
            foreach (var (key, value) in world.Settings.Snapshot()) w.WriteNumber(key, value);
            w.WriteEndObject();
            w.WriteStartArray("objects");
            var path = new StringBuilder();
            foreach (var root in world.Roots) WriteObject(w, root, path);
            w.WriteEndArray();
            if (screen is not null) WriteScreen(w, screen);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public static void Write(World world, string file, ScreenList? screen = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(file, ToJson(world, screen));
    }

    /// <summary>Every element drawn, back to front: kind, words and box [left, top, width, height] in canvas pixels.</summary>
    private static void WriteScreen(Utf8JsonWriter w, ScreenList screen)
    {
        w.WriteStartArray("screen");
        for (int i = 0; i < screen.Count; i++)
        {
            var e = screen[i];
            w.WriteStartObject();
            w.WriteString("what", e.What);
            w.WriteString("text", e.Text);
            // Canvas pixels to a hundredth: a box reads at a glance.
            w.WriteStartArray("rect");
            w.WriteNumberValue(Math.Round((double)e.Rect.X, 2));
            w.WriteNumberValue(Math.Round((double)e.Rect.Y, 2));
            w.WriteNumberValue(Math.Round((double)e.Rect.Width, 2));
            w.WriteNumberValue(Math.Round((double)e.Rect.Height, 2));
            w.WriteEndArray();
            if (e.Path is { } scenePath) w.WriteString("path", scenePath);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject o, StringBuilder path)
    {
        // Returning here also skips the children, so a whole inactive branch stays out of the
        // dump.
        if (!o.ActiveInHierarchy) return;
        int mark = path.Length;
        if (mark > 0) path.Append('/');
        path.Append(o.Name);

        w.WriteStartObject();
        w.WriteString("path", path.ToString());
        w.WriteString("name", o.Name);
        w.WriteString("tag", o.Tag);
        var p = o.Position;
        w.WriteStartArray("position");
        Value(w, p.X);
        Value(w, p.Y);
        w.WriteEndArray();
        Number(w, "rotation", o.Rotation);
        var s = o.WorldScale;
        w.WriteStartArray("scale");
        Value(w, s.X);
        Value(w, s.Y);
        w.WriteEndArray();
        if (o.Image is { } img)
        {
            w.WriteStartObject("image");
            // An image without a sprite gets a JSON null here, not a missing property.
            w.WriteString("sprite", img.Sprite?.Name);
            w.WriteBoolean("enabled", img.Enabled);
            Colour(w, img.Color);
            Number(w, "fill", img.FillAmount);
            w.WriteEndObject();
        }
        if (o.Text is { } txt)
        {
            w.WriteStartObject("text");
            w.WriteString("value", txt.Text);
            w.WriteBoolean("enabled", txt.Enabled);
            Colour(w, txt.Color);
            w.WriteEndObject();
        }
        w.WriteEndObject();

        // The object is already closed, so children follow it as siblings in one flat array; only
        // "path" shows the nesting.
        foreach (var c in o.Children) WriteObject(w, c, path);
        // Cuts the path back for the next sibling: under "a" (mark 1), "b" makes "a/b", then
        // length 1 leaves "a".
        path.Length = mark;
    }

    private static void Colour(Utf8JsonWriter w, Color c)
    {
        w.WriteStartArray("color");
        Value(w, c.R);
        Value(w, c.G);
        Value(w, c.B);
        Value(w, c.A);
        w.WriteEndArray();
    }

    // Floats are written rounded to six decimals: stable text, and NaN or infinity cannot break the JSON.
    private static void Number(Utf8JsonWriter w, string name, float v)
    {
        w.WritePropertyName(name);
        Value(w, v);
    }

    /// <summary>
    /// Widened to double, 0.1f is 0.10000000149..., which rounds to 0.1; a value that is not finite
    /// becomes null.
    /// </summary>
    private static void Value(Utf8JsonWriter w, float v)
    {
        if (!float.IsFinite(v)) w.WriteNullValue();
        else w.WriteNumberValue(Math.Round((double)v, 6));
    }
}
