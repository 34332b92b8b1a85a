/*
 * Checks how the release tool finds the oldest macOS a binary runs on. The tests build tiny Mach-O
 * files in memory, with Thin laying out a header and load commands and V packing version numbers,
 * and pass them to MachO. They cover both load commands that carry a minimum, files for another
 * platform, universal files, input that is not Mach-O, and the highest minimum over several files.
 * The last test reads the real raylib library from the build output.
 */
using System.Buffers.Binary;
using Starsign.ReleaseTool;

namespace Starsign.Tests.Release;

/// <summary>The minimum macOS read from a Mach-O file's load commands: the bundle claims the highest of its files'.</summary>
public class MachOTests
{
    /// <summary>A 64-bit Mach-O header with the given load commands (cmd, payload words).</summary>
    private static byte[] Thin(params (uint Cmd, uint[] Words)[] commands)
    {
        var body = new List<byte>();
        foreach (var (cmd, words) in commands)
        {
            // The size field counts its own eight bytes of command and size, so four payload words
            // give 24. A reader adds it to its position to reach the next command.
            var c = new byte[8 + words.Length * 4];
            BinaryPrimitives.WriteUInt32LittleEndian(c, cmd);
            BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(4), (uint)c.Length);
            for (int i = 0; i < words.Length; i++) BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(8 + i * 4), words[i]);
            body.AddRange(c);
        }
        // The header of a 64-bit file is 32 bytes long. Only the magic, the CPU type, the number
        // of commands and their total size are filled in; the other fields stay zero.
        var header = new byte[32];
        BinaryPrimitives.WriteUInt32LittleEndian(header, 0xFEEDFACF);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 0x0100000C);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(16), (uint)commands.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(20), (uint)body.Count);
        return [.. header, .. body];
    }

    /// <summary>
    /// Packs a version as Mach-O does, with 16 bits for the major number and 8 each for minor and
    /// patch: 13.4 becomes 0x000D0400.
    /// </summary>
    private static uint V(int major, int minor, int patch = 0) => (uint)(major << 16 | minor << 8 | patch);

    [Theory]
    // LC_BUILD_VERSION for macOS (platform 1): minos 13.4.
    [InlineData(0x32u, 1u, 13, 4, 0, "13.4")]
    // The older LC_VERSION_MIN_MACOSX: 10.15.
    [InlineData(0x24u, 0u, 10, 15, 0, "10.15")]
    [InlineData(0x32u, 1u, 15, 0, 2, "15.0.2")]
    public void The_minimum_is_read_from_its_load_command(uint cmd, uint platform, int major, int minor, int patch, string expected)
    {
        // The newer command puts the platform before the minimum, the older one starts with the
        // minimum. The 26.0 after it is the SDK version, so reading the wrong word would fail the
        // test.
        var words = cmd == 0x32 ? new[] { platform, V(major, minor, patch), V(26, 0), 0u } : new[] { V(major, minor, patch), V(26, 0) };
        // An unrelated command of 48 bytes comes first, so the reader has to step over it by its
        // size.
        var file = Thin((0x19, new uint[10]), (cmd, words));
        Assert.Equal(expected, MachO.Text(MachO.MinimumMacOs(file)!));
    }

    [Fact]
    public void Another_platforms_build_version_is_not_the_macos_minimum()
    {
        // Platform 2 is iOS: a library built for it names no macOS.
        Assert.Null(MachO.MinimumMacOs(Thin((0x32, new[] { 2u, V(17, 0), V(18, 0), 0u }))));
    }

    [Fact]
    public void A_universal_file_is_read_for_its_arm64_part()
    {
        var intel = Thin((0x32, new[] { 1u, V(10, 13), V(14, 0), 0u }));
        var arm = Thin((0x32, new[] { 1u, V(11, 0), V(14, 0), 0u }));
        BinaryPrimitives.WriteInt32LittleEndian(intel.AsSpan(4), 0x01000007);
        // An 8-byte header and two 20-byte entries put the Intel part at 48. Each part is 32 + 24
        // = 56 bytes, so the arm64 part starts at 104. These fields are big-endian although the
        // parts themselves are little-endian.
        var fat = new byte[8 + 2 * 20];
        BinaryPrimitives.WriteUInt32BigEndian(fat, 0xCAFEBABE);
        BinaryPrimitives.WriteUInt32BigEndian(fat.AsSpan(4), 2);
        int at = fat.Length;
        foreach (var (cpu, part, i) in new[] { (0x01000007, intel, 0), (0x0100000C, arm, 1) })
        {
            var entry = fat.AsSpan(8 + i * 20);
            BinaryPrimitives.WriteInt32BigEndian(entry, cpu);
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)part.Length);
            at += part.Length;
        }
        byte[] file = [.. fat, .. intel, .. arm];
        Assert.Equal("11.0", MachO.Text(MachO.MinimumMacOs(file)!));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1, 1, 0 })]
    public void A_file_that_is_not_mach_o_is_a_fault(byte[] bytes)
    {
        // Bytes of another format throw, while a valid file that names no macOS gives null.
        Assert.Throws<InvalidDataException>(() => MachO.MinimumMacOs(bytes));
    }

    [Fact]
    public void The_highest_minimum_of_the_files_is_what_the_bundle_claims()
    {
        using var tmp = new ProgramLayer.TempFolder();
        File.WriteAllBytes(tmp["a.dylib"], Thin((0x32, new[] { 1u, V(12, 0), V(14, 0), 0u })));
        File.WriteAllBytes(tmp["b.dylib"], Thin((0x32, new[] { 1u, V(15, 0), V(15, 0), 0u })));
        File.WriteAllBytes(tmp["c"], Thin((0x32, new[] { 1u, V(11, 0), V(14, 0), 0u })));
        // The file without an extension is read like the others. The expected version needs its
        // third number, because Version treats 15.0 and 15.0.0 as different.
        Assert.Equal(new Version(15, 0, 0), MachO.HighestMinimum([tmp["a.dylib"], tmp["b.dylib"], tmp["c"]]));
    }

    [Fact]
    public void The_bundled_raylib_for_apple_silicon_names_its_minimum()
    {
        // The library the macOS archive carries, as its package gives it.
        var raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "osx-arm64", "native", "libraylib.dylib");
        Assert.True(File.Exists(raylib), raylib);
        var minimum = MachO.MinimumMacOs(File.ReadAllBytes(raylib));
        Assert.NotNull(minimum);
        Assert.True(minimum >= new Version(11, 0), $"{minimum}");
    }
}
