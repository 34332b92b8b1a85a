/*
 * Looks up replacement sprites and sounds on disk. Both loaders turn a resource path into a file
 * path, null when nothing is there to load, then decode the file inside a guard that turns an
 * exception into a warning and null. A caller therefore gets null for a missing file and for a
 * broken one alike. PNG decoding comes in as a delegate, while WAV chunks are parsed here.
 */
using Starsign.Engine.Resources;
namespace Starsign.Desktop;

/// <summary>
/// A PNG or WAV placed under the assets folder at a resource's path replaces the generated one
/// ("assets/Sprites/meteoro.png"). Paths are checked to stay inside the folder.
/// </summary>
public sealed class AssetsFolderProvider : IResourceProvider
{
    private readonly string root;
    private readonly Func<string, Sprite?> decodePng;
    private readonly Action<string> warn;

    public AssetsFolderProvider(string root, Func<string, Sprite?> decodePng, Action<string> warn)
    {
        this.root = Path.GetFullPath(root);
        this.decodePng = decodePng;
        this.warn = warn;
    }

    public Sprite? LoadSprite(string path) => FileFor(path, ".png") is { } file ? Guard(file, () => decodePng(file)) : null;

    public SoundClip? LoadSound(string path) => FileFor(path, ".wav") is { } file ? Guard(file, () => WavReader.Read(file, ResourceLibrary.NameOf(path))) : null;

    private string? FileFor(string path, string extension)
    {
        if (!Directory.Exists(root)) return null;
        var full = Path.GetFullPath(Path.Combine(root, path + extension));
        // GetFullPath has already resolved any "..", and the separator closes the folder's name:
        // with root /g/assets, "../assets2/x" becomes /g/assets2/x.png, which begins with
        // /g/assets but not with /g/assets/.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    private T? Guard<T>(string file, Func<T?> load) where T : class
    {
        try
        {
            return load();
        }
        catch (Exception e)
        {
            // Only an exception is reported; a null returned by the decoder passes through without
            // a warning.
            warn($"could not read {file}: {e.Message}; using the built-in resource");
            return null;
        }
    }
}

/// <summary>Reads 16-bit PCM WAV files, mono or stereo.</summary>
public static class WavReader
{
    public static SoundClip Read(string file, string name)
    {
        using var r = new BinaryReader(File.OpenRead(file));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int channels = 0, rate = 0, bits = 0;
        short[]? samples = null;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            if (size < 0 || r.BaseStream.Position + size > r.BaseStream.Length) throw new InvalidDataException("truncated chunk");
            if (id == "fmt ")
            {
                int format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                if (format != 1 || bits != 16) throw new InvalidDataException("only 16-bit PCM is read");
                // The reads above took 16 bytes; a longer chunk, say 18, has its last 2 skipped.
                r.BaseStream.Seek(size - 16, SeekOrigin.Current);
            }
            else if (id == "data")
            {
                // Two bytes a sample, with stereo left interleaved: 400 bytes give 200 values, or
                // 100 for each channel.
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16();
            }
            else r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
        }
        // Tested after the loop, so format and data may come in either order; without a format
        // chunk, channels and rate are still 0 and fail here.
        if (samples is null || channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException("no sound data");
        return new SoundClip(name, rate, channels, samples);
    }
}
