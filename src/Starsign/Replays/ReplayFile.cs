using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Starsign.Engine;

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
    public const ushort Format = 1;

    private static ReadOnlySpan<byte> Mark => "STSGRPLY"u8;
    private const int HeaderSize = 8 + 2 + 4 + 8;
    private const int MaxContents = 64 << 20;
    private const int FrameInHeader = 31;

    // ---- writing --------------------------------------------------------------------------

    public static byte[] ToBytes(Replay r)
    {
        var contents = Contents(r);
        var packed = new MemoryStream();
        packed.Write(new byte[HeaderSize]);
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(contents);
        var bytes = packed.ToArray();
        Mark.CopyTo(bytes);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), Format);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(10), contents.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(14), Hash(contents));
        return bytes;
    }

    /// <summary>Writes the file whole or not at all: a half-written file never takes a replay's name.</summary>
    public static void Write(Replay r, string file)
    {
        var temp = file + ".part";
        File.WriteAllBytes(temp, ToBytes(r));
        File.Move(temp, file, overwrite: true);
    }

    private static byte[] Contents(Replay r)
    {
        var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true);
        w.Write(r.ProgramVersion);
        w.Write(r.Scene);
        w.Write(r.RecordedUtc.Ticks);
        w.Write((byte)((r.AfterEarlierLoad ? 1 : 0) | (r.Finished ? 2 : 0) | (r.PointerHeldAtLoad ? 4 : 0)));
        w.Write(r.Random.Seed);
        w.Write(r.Random.Draws);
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
        return ms.ToArray();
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

    private static ulong Hash(ReadOnlySpan<byte> contents) => BinaryPrimitives.ReadUInt64LittleEndian(SHA256.HashData(contents));

    // ---- reading --------------------------------------------------------------------------

    /// <summary>Reads a replay file; anything else (no file, a folder, damage) is a <see cref="ReplayFormatException"/>.</summary>
    public static Replay Read(string file)
    {
        if (Directory.Exists(file)) throw new ReplayFormatException($"{file}: a folder, not a replay");
        byte[] bytes;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) throw new ReplayFormatException($"{file}: no such file");
            if (info.Length > MaxContents) throw new ReplayFormatException($"{file}: too big to be a replay");
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"{file}: cannot be read ({e.Message})");
        }
        try
        {
            return FromBytes(bytes);
        }
        catch (ReplayFormatException e)
        {
            throw new ReplayFormatException($"{file}: {e.Message}");
        }
    }

    public static Replay FromBytes(byte[] bytes)
    {
        if (bytes.Length == 0) throw new ReplayFormatException("empty, not a replay");
        if (bytes.Length < HeaderSize || !bytes.AsSpan(0, 8).SequenceEqual(Mark)) throw new ReplayFormatException("not a replay");
        var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(8));
        if (format != Format) throw new ReplayFormatException($"a replay of format {format}; this program reads format {Format}");
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(10));
        ulong hash = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(14));
        if (length < 0 || length > MaxContents) throw new ReplayFormatException("damaged (a wrong length)");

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
        if (Hash(contents) != hash) throw new ReplayFormatException("damaged or edited (its contents do not match their hash)");

        try
        {
            return Parse(contents);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or IOException or ArgumentException or OverflowException)
        {
            throw new ReplayFormatException("damaged (its contents do not read)");
        }
    }

    private static Replay Parse(byte[] contents)
    {
        using var r = new BinaryReader(new MemoryStream(contents), Encoding.UTF8);
        var version = r.ReadString();
        var scene = r.ReadString();
        var recorded = new DateTime(r.ReadInt64(), DateTimeKind.Utc);
        byte flags = r.ReadByte();
        var random = new RandomState(r.ReadInt32(), r.ReadInt64());
        var clock = new ClockState(r.ReadInt64(), r.ReadDouble(), r.ReadDouble(), r.ReadSingle(), r.ReadDouble());
        int px = r.ReadInt32(), py = r.ReadInt32();
        int ship = r.ReadInt32(), runStart = r.ReadInt32(), frames = r.ReadInt32(), score = r.ReadInt32(), lap = r.ReadInt32();
        if (random.Draws < 0 || frames < 0 || runStart < 0 || runStart > frames + 1)
            throw new ReplayFormatException("damaged (impossible figures)");

        int settingsCount = Count(r, contents.Length);
        var settings = new List<KeyValuePair<string, int>>(settingsCount);
        for (int i = 0; i < settingsCount; i++) settings.Add(new(r.ReadString(), r.ReadInt32()));

        int eventCount = Count(r, contents.Length);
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
                    events.Add(new ReplayEvent(frame, kind, x, y));
                    break;
                case ReplayEventKind.Back:
                    events.Add(new ReplayEvent(frame, kind));
                    break;
                case ReplayEventKind.Tap:
                    int at = r.Read7BitEncodedInt();
                    if (at == names.Count) names.Add(r.ReadString());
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
