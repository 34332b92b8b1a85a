using System.Buffers.Binary;

namespace Starsign.ReleaseTool;

/// <summary>
/// The lowest macOS a Mach-O program or library says it runs on: the minimum of its
/// LC_BUILD_VERSION command (or the older LC_VERSION_MIN_MACOSX). The app bundle may claim no
/// lower a minimum than the highest of its libraries'.
/// </summary>
public static class MachO
{
    private const uint Magic64 = 0xFEEDFACF, Magic32 = 0xFEEDFACE, FatMagic = 0xCAFEBABE;
    private const uint BuildVersion = 0x32, VersionMinMacOs = 0x24;
    private const int CpuArm64 = 0x0100000C;

    /// <summary>The minimum macOS of the file (of its arm64 part in a universal file), or null when it names none.</summary>
    public static Version? MinimumMacOs(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8) throw new InvalidDataException("not a Mach-O file (too short)");
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == FatMagic)
        {
            // A universal file: big-endian list of (cputype, subtype, offset, size, align).
            uint count = BinaryPrimitives.ReadUInt32BigEndian(file[4..]);
            for (int i = 0; i < count; i++)
            {
                var arch = file.Slice(8 + i * 20, 20);
                if (BinaryPrimitives.ReadInt32BigEndian(arch) != CpuArm64) continue;
                int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(arch[8..]));
                int size = checked((int)BinaryPrimitives.ReadUInt32BigEndian(arch[12..]));
                return MinimumMacOs(file.Slice(offset, size));
            }
            throw new InvalidDataException("a universal Mach-O file without an arm64 part");
        }
        uint magic = BinaryPrimitives.ReadUInt32LittleEndian(file);
        int header = magic switch
        {
            Magic64 => 32,
            Magic32 => 28,
            _ => throw new InvalidDataException("not a Mach-O file"),
        };
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        int at = header;
        Version? found = null;
        for (uint i = 0; i < commands; i++)
        {
            if (at + 8 > file.Length) throw new InvalidDataException("a Mach-O file cut short");
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            int size = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]));
            if (size < 8 || at + size > file.Length) throw new InvalidDataException("a Mach-O load command out of its file");
            // LC_BUILD_VERSION: platform, minos; LC_VERSION_MIN_MACOSX: version. Both xxxx.yy.zz in nibbles.
            if (cmd == BuildVersion && size >= 16 && BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]) == 1)
                found = Max(found, Decode(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 12)..])));
            else if (cmd == VersionMinMacOs && size >= 16)
                found = Max(found, Decode(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..])));
            at += size;
        }
        return found;
    }

    /// <summary>The highest minimum among the files: what the bundle must claim.</summary>
    public static Version? HighestMinimum(IEnumerable<string> files)
    {
        Version? highest = null;
        foreach (var f in files) highest = Max(highest, MinimumMacOs(File.ReadAllBytes(f)));
        return highest;
    }

    private static Version Decode(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));

    private static Version? Max(Version? a, Version? b) => a is null ? b : b is null ? a : a >= b ? a : b;

    /// <summary>"15.0" or "13.4.1", as Info.plist writes a system version.</summary>
    public static string Text(Version v) => v.Build > 0 ? $"{v.Major}.{v.Minor}.{v.Build}" : $"{v.Major}.{v.Minor}";
}
