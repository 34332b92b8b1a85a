using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Starsign.Engine.Ads;
using Starsign.Engine.Platform;
using Starsign.Engine.Time;
namespace Starsign.Replays;

/// <summary>
/// The replay file: a short plain header (a mark, the format, the length and a hash of the
/// contents), then the contents compressed. The contents are little-endian binary; the inputs
/// are one byte of kind and frame step each, with pointer moves as small whole steps on the
/// pointer grid, so a ten-minute run of steady steering stays a few tens of kilobytes.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".ssreplay";

    /// <summary>Format 2 keeps the random generator's whole state; format 1 kept only its count of draws.</summary>
    public const ushort Format = 2;
    private const ushort CountedFormat = 1;

    private static ReadOnlySpan<byte> Mark => "STSGRPLY"u8;
    private const int HeaderSize = 8 + 2 + 4 + 8;
    private const int MaxContents = 64 << 20;
    private const int FrameInHeader = 31;

    /// <summary>zlib packs at best about 1,032 to 1: contents claimed bigger than that are a lie, found before unpacking.</summary>
    private const int MostUnpackedPerByte = 1100;

    /// <summary>A day of play: no run is longer.</summary>
    public const int MaxFrames = 24 * 60 * 60 * 60;

    /// <summary>The clock of a session of more than three years is not a clock a replay can come from.</summary>
    public const double MaxClockSeconds = 1e8;

    /// <summary>Draws a format-1 file may ask to be made again to find its generator (about a quarter of a second).</summary>
    public const long MaxCountedDraws = 50_000_000;

    private const int MaxName = 256;
    private const int MaxPointer = 1 << 20;

    // ---- writing --------------------------------------------------------------------------

    public static byte[] ToBytes(Replay r) => ToBytes(r, Format);

    /// <summary>The bytes in a given format: the older one only for files made to test the reading of it.</summary>
    internal static byte[] ToBytes(Replay r, ushort format)
    {
        var bytes = new MemoryStream();
        Pack(r, format, bytes);
        return bytes.ToArray();
    }

    public const string PartEnding = ".part";

    /// <summary>Writes the file whole or not at all: a half-written file never takes a replay's name, and one that failed is removed.</summary>
    public static void Write(Replay r, string file)
    {
        var temp = file + PartEnding;
        try
        {
            // Packed straight into the file: a long run's contents are never held whole.
            using (var output = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
                Pack(r, Format, output);
            File.Move(temp, file, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// The header's room, the contents compressed as they are made, then the header over its room
    /// (the length and hash are known only at the end). The bytes are those of packing the
    /// contents whole: zlib's output does not depend on how its input is cut.
    /// </summary>
    private static void Pack(Replay r, ushort format, Stream output)
    {
        long start = output.Position;
        Span<byte> header = stackalloc byte[HeaderSize];
        header.Clear();
        output.Write(header);
        long length;
        ulong hash;
        using (var z = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var contents = new HashedStream(z))
        {
            using (var w = new BinaryWriter(contents, Encoding.UTF8, leaveOpen: true)) WriteContents(w, r, format);
            contents.Flush();
            (length, hash) = (contents.Length, contents.Hash());
        }
        Mark.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[8..], format);
        BinaryPrimitives.WriteInt32LittleEndian(header[10..], checked((int)length));
        BinaryPrimitives.WriteUInt64LittleEndian(header[14..], hash);
        long end = output.Position;
        output.Position = start;
        output.Write(header);
        output.Position = end;
        output.Flush();
    }

    private static void WriteContents(BinaryWriter w, Replay r, ushort format)
    {
        w.Write(r.ProgramVersion);
        w.Write(r.Scene);
        w.Write(r.RecordedUtc.Ticks);
        w.Write((byte)((r.AfterEarlierLoad ? 1 : 0) | (r.Finished ? 2 : 0) | (r.PointerHeldAtLoad ? 4 : 0)));
        if (format == CountedFormat)
        {
            w.Write(r.Random.Seed);
            w.Write(r.Random.Draws);
        }
        else
        {
            var generator = r.Generator ?? Counted(r.Random);
            w.Write(generator.Position.Seed);
            w.Write(generator.Position.Draws);
            foreach (var v in generator.Table) w.Write(v);
            w.Write((byte)generator.Next);
            w.Write((byte)generator.NextLagged);
        }
        w.Write(r.Clock.FrameCount);
        w.Write(r.Clock.Time);
        w.Write(r.Clock.FixedTime);
        w.Write(r.Clock.TimeScale);
        w.Write(r.Clock.RealTime);
        w.Write(r.PointerXAtLoad);
        w.Write(r.PointerYAtLoad);
        w.Write(r.Ship);
        w.Write(r.RunStartFrame);
        w.Write(r.Frames);
        w.Write(r.Score);
        w.Write(r.Lap);
        w.Write7BitEncodedInt(r.Settings.Count);
        foreach (var (key, value) in r.Settings)
        {
            w.Write(key);
            w.Write(value);
        }
        w.Write7BitEncodedInt(r.Events.Count);
        WriteEvents(w, r.Events);
        w.Write7BitEncodedInt(r.Checksums.Count);
        foreach (var c in r.Checksums) w.Write(c);
        w.Write(r.FinalChecksum);
        w.Flush();
    }

    private static void WriteEvents(BinaryWriter w, IReadOnlyList<ReplayEvent> events)
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        int frame = 0, x = 0, y = 0;
        foreach (var e in events)
        {
            int step = e.Frame - frame;
            frame = e.Frame;
            if (step < FrameInHeader) w.Write((byte)(step << 3 | (int)e.Kind));
            else
            {
                w.Write((byte)(FrameInHeader << 3 | (int)e.Kind));
                w.Write7BitEncodedInt(step);
            }
            switch (e.Kind)
            {
                case ReplayEventKind.Move or ReplayEventKind.Down or ReplayEventKind.Up:
                    w.Write7BitEncodedInt(ZigZag(e.X - x));
                    w.Write7BitEncodedInt(ZigZag(e.Y - y));
                    (x, y) = (e.X, e.Y);
                    break;
                case ReplayEventKind.Tap:
                    if (names.TryGetValue(e.Text!, out var known)) w.Write7BitEncodedInt(known);
                    else
                    {
                        w.Write7BitEncodedInt(names.Count);
                        w.Write(e.Text!);
                        names[e.Text!] = names.Count;
                    }
                    break;
                case ReplayEventKind.Ad:
                    w.Write((byte)e.Ad);
                    if (e.Ad == AdEventKind.FailedToLoad) w.Write(e.Text ?? "");
                    else if (e.Ad == AdEventKind.Rewarded)
                    {
                        w.Write(e.Text ?? "");
                        w.Write(e.Amount);
                    }
                    break;
            }
        }
    }

    private static int ZigZag(int v) => (v << 1) ^ (v >> 31);
    private static int UnZigZag(int v) => (int)((uint)v >> 1) ^ -(v & 1);

    // ---- reading --------------------------------------------------------------------------

    /// <summary>Reads a replay file; anything else (no file, a folder, a pipe, a device, damage) is a <see cref="ReplayFormatException"/>.</summary>
    public static Replay Read(string file)
    {
        try
        {
            return FromBytes(BoundedFile.Read(file, MaxContents, HeaderSize, LookAtHeader));
        }
        catch (ReplayFormatException e)
        {
            throw new ReplayFormatException($"{file}: {e.Message}");
        }
    }

    /// <summary>The plain header is checked against the file's size before the rest is read: a big file of anything else costs a few bytes.</summary>
    private static void LookAtHeader(ReadOnlySpan<byte> first, long fileLength)
    {
        if (fileLength == 0) throw new ReplayFormatException("empty, not a replay");
        if (first.Length < HeaderSize || !first[..8].SequenceEqual(Mark)) throw new ReplayFormatException("not a replay");
        var format = BinaryPrimitives.ReadUInt16LittleEndian(first[8..]);
        if (format != Format && format != CountedFormat) throw new ReplayFormatException($"a replay of format {format}; this program reads formats {CountedFormat} and {Format}");
        int length = BinaryPrimitives.ReadInt32LittleEndian(first[10..]);
        if (length < 0 || length > MaxContents || length > (fileLength - HeaderSize) * MostUnpackedPerByte)
            throw new ReplayFormatException("damaged (a wrong length)");
    }

    public static Replay FromBytes(byte[] bytes)
    {
        LookAtHeader(bytes.AsSpan(0, Math.Min(bytes.Length, HeaderSize)), bytes.Length);
        var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(8));
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(10));
        ulong hash = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(14));

        var contents = new byte[length];
        try
        {
            using var z = new ZLibStream(new MemoryStream(bytes, HeaderSize, bytes.Length - HeaderSize), CompressionMode.Decompress);
            int got = 0;
            while (got < length)
            {
                int n = z.Read(contents, got, length - got);
                if (n == 0) break;
                got += n;
            }
            if (got < length) throw new ReplayFormatException("cut short");
        }
        catch (InvalidDataException)
        {
            throw new ReplayFormatException("damaged (it does not unpack)");
        }
        var digest = SHA256.HashData(contents);
        if (BinaryPrimitives.ReadUInt64LittleEndian(digest) != hash) throw new ReplayFormatException("damaged or edited (its contents do not match their hash)");

        try
        {
            return Parse(contents, format) with { ContentHash = Convert.ToHexString(digest) };
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or IOException or ArgumentException or OverflowException)
        {
            throw new ReplayFormatException("damaged (its contents do not read)");
        }
    }

    private static Replay Parse(byte[] contents, ushort format)
    {
        using var r = new BinaryReader(new MemoryStream(contents), Encoding.UTF8);
        var version = Name(r, "version");
        var scene = Name(r, "scene");
        long ticks = r.ReadInt64();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw Impossible("date");
        var recorded = new DateTime(ticks, DateTimeKind.Utc);
        byte flags = r.ReadByte();
        if (flags > 7) throw Impossible("flags");
        var random = new RandomState(r.ReadInt32(), r.ReadInt64());
        if (random.Draws < 0) throw Impossible("count of random draws");
        GeneratorState generator;
        if (format == CountedFormat)
        {
            // The older files name only how many draws were made: found again by drawing them,
            // so only as many as a real session makes.
            if (random.Draws > MaxCountedDraws) throw Impossible("count of random draws");
            generator = Counted(random);
        }
        else
        {
            var table = new int[GeneratorState.TableLength];
            for (int i = 0; i < table.Length; i++) table[i] = r.ReadInt32();
            generator = new GeneratorState { Position = random, Table = table, Next = r.ReadByte(), NextLagged = r.ReadByte() };
            if (generator.Fault() is not null) throw Impossible("random generator");
        }
        var clock = new ClockState(r.ReadInt64(), r.ReadDouble(), r.ReadDouble(), r.ReadSingle(), r.ReadDouble());
        if (ClockFault(clock) is { } fault) throw Impossible(fault);
        int px = r.ReadInt32(), py = r.ReadInt32();
        if (!OnField(px) || !OnField(py)) throw Impossible("pointer");
        int ship = r.ReadInt32(), runStart = r.ReadInt32(), frames = r.ReadInt32(), score = r.ReadInt32(), lap = r.ReadInt32();
        if (frames < 0 || frames > MaxFrames) throw Impossible("count of frames");
        if (runStart < 0 || runStart > frames + 1) throw Impossible("start frame");
        if (ship < 0 || ship >= Starsign.Game.Art.ArtPaths.ShipCount) throw Impossible("ship");
        if (score < 0 || lap < 0) throw Impossible("score");

        int settingsCount = Count(r, contents.Length);
        var settings = new List<KeyValuePair<string, int>>(settingsCount);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < settingsCount; i++)
        {
            var key = Name(r, "stored key");
            if (!keys.Add(key)) throw Impossible("stored key");
            settings.Add(new(key, r.ReadInt32()));
        }

        // Every input takes at least a byte: a count beyond what is left cannot be.
        int eventCount = Count(r, contents.Length - (int)r.BaseStream.Position);
        var events = ReadEvents(r, eventCount, frames);

        int checksumCount = Count(r, contents.Length / 4);
        if (checksumCount != frames / Replay.ChecksumEvery) throw new ReplayFormatException("damaged (checksums missing)");
        var checksums = new uint[checksumCount];
        for (int i = 0; i < checksumCount; i++) checksums[i] = r.ReadUInt32();
        uint final = r.ReadUInt32();
        if (r.BaseStream.Position != contents.Length) throw new ReplayFormatException("damaged (something after the end)");

        return new Replay
        {
            ProgramVersion = version,
            Scene = scene,
            RecordedUtc = recorded,
            AfterEarlierLoad = (flags & 1) != 0,
            Finished = (flags & 2) != 0,
            PointerHeldAtLoad = (flags & 4) != 0,
            Random = random,
            Generator = generator,
            Clock = clock,
            PointerXAtLoad = px,
            PointerYAtLoad = py,
            Ship = ship,
            RunStartFrame = runStart,
            Frames = frames,
            Score = score,
            Lap = lap,
            Settings = settings,
            Events = events,
            Checksums = checksums,
            FinalChecksum = final,
        };
    }

    private static ReplayFormatException Impossible(string what) => new($"damaged (an impossible {what})");

    /// <summary>Null for a clock a session can have stood at, else the part that cannot be.</summary>
    internal static string? ClockFault(ClockState c)
    {
        static bool Sane(double t) => double.IsFinite(t) && t >= 0 && t <= MaxClockSeconds;
        if (c.FrameCount < 0 || c.FrameCount > (long)(MaxClockSeconds * 1000)) return "frame count of the clock";
        if (!Sane(c.Time) || !Sane(c.FixedTime) || !Sane(c.RealTime)) return "clock";
        // The physics steps follow the game's time closely; far behind, they would run for ever to catch up.
        if (c.Time - c.FixedTime is < -1 or > 1) return "clock";
        if (!float.IsFinite(c.TimeScale) || c.TimeScale is < 0 or > 100) return "time scale";
        return null;
    }

    private static bool OnField(int v) => v is > -MaxPointer and < MaxPointer;

    private static string Name(BinaryReader r, string what)
    {
        var text = r.ReadString();
        if (text.Length == 0 || text.Length > MaxName) throw Impossible(what);
        return text;
    }

    /// <summary>The generator a seed and a count of draws lead to.</summary>
    private static GeneratorState Counted(RandomState state)
    {
        if (state.Draws > MaxCountedDraws) throw new ArgumentException("too many draws to count again", nameof(state));
        var g = new GameRandom(state.Seed);
        g.Restore(state);
        return g.Capture();
    }

    private static int Count(BinaryReader r, int most)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > most) throw new ReplayFormatException("damaged (a count out of range)");
        return n;
    }

    private static List<ReplayEvent> ReadEvents(BinaryReader r, int count, int frames)
    {
        var events = new List<ReplayEvent>(count);
        var names = new List<string>();
        int frame = 0, x = 0, y = 0;
        for (int i = 0; i < count; i++)
        {
            byte head = r.ReadByte();
            var kind = (ReplayEventKind)(head & 7);
            int step = head >> 3;
            if (step == FrameInHeader) step = r.Read7BitEncodedInt();
            if (step < 0) throw new ReplayFormatException("damaged (frames out of order)");
            frame = checked(frame + step);
            if (frame < 1 || frame > frames) throw new ReplayFormatException("damaged (an input outside the run)");
            switch (kind)
            {
                case ReplayEventKind.Move or ReplayEventKind.Down or ReplayEventKind.Up:
                    x = checked(x + UnZigZag(r.Read7BitEncodedInt()));
                    y = checked(y + UnZigZag(r.Read7BitEncodedInt()));
                    if (!OnField(x) || !OnField(y)) throw Impossible("pointer");
                    events.Add(new ReplayEvent(frame, kind, x, y));
                    break;
                case ReplayEventKind.Back:
                    events.Add(new ReplayEvent(frame, kind));
                    break;
                case ReplayEventKind.Tap:
                    int at = r.Read7BitEncodedInt();
                    if (at == names.Count) names.Add(Name(r, "control"));
                    else if (at < 0 || at > names.Count) throw new ReplayFormatException("damaged (an unknown control)");
                    events.Add(new ReplayEvent(frame, kind, Text: names[at]));
                    break;
                case ReplayEventKind.Ad:
                    var ad = (AdEventKind)r.ReadByte();
                    if (!Enum.IsDefined(ad)) throw new ReplayFormatException("damaged (an unknown advert event)");
                    string? text = null;
                    double amount = 0;
                    if (ad == AdEventKind.FailedToLoad) text = r.ReadString();
                    else if (ad == AdEventKind.Rewarded)
                    {
                        text = r.ReadString();
                        amount = r.ReadDouble();
                        if (!double.IsFinite(amount)) throw Impossible("reward");
                    }
                    events.Add(new ReplayEvent(frame, kind, Text: text, Ad: ad, Amount: amount));
                    break;
                default:
                    throw new ReplayFormatException("damaged (an unknown input)");
            }
        }
        return events;
    }
}
