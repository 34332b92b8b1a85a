using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Starsign.Input;

/// <summary>
/// Sees the left mouse button at every event, not only at every poll. Raylib keeps the button's
/// state and overwrites it when a release follows its press within one batch of events, so a
/// tap of a touchpad or a quick hand can vanish whatever the polling. Its button handler asks
/// for the mouse position at each event through its import slot for GetMousePosition; on Linux
/// we route that slot through a pass-through that also reads the button, which Raylib has just
/// set for that event. Everything is checked before the slot is touched (the file's own
/// relocation names the slot, the slot holds what it should, the page is writable); anywhere
/// else, or when a check fails, nothing is changed and the devices fall back to polling.
/// </summary>
internal static unsafe class MouseButtonWatch
{
    private const string Library = "libraylib.so";
    private const uint JumpSlot = 7;

    private static delegate* unmanaged[Cdecl]<Vector2> real;
    private static nint slot;
    private static nint original;
    private static bool leftDown;
    private static int presses;

    public static bool Installed => slot != 0;

    /// <summary>Left-button presses seen since the last call.</summary>
    public static int TakePresses()
    {
        int n = presses;
        presses = 0;
        return n;
    }

    /// <summary>Installs the watch after the window is open; says why not when it cannot.</summary>
    public static string? TryInstall()
    {
        if (slot != 0) return null;
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return "not Linux x64";
        try
        {
            var maps = File.ReadAllLines("/proc/self/maps");
            string? path = null;
            nint start = 0, end = 0;
            foreach (var line in maps)
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 6 || !parts[5].EndsWith("/" + Library, StringComparison.Ordinal)) continue;
                path ??= parts[5];
                if (parts[5] != path) continue;
                var range = parts[0].Split('-');
                nint a = (nint)Convert.ToInt64(range[0], 16), b = (nint)Convert.ToInt64(range[1], 16);
                if (start == 0 && Convert.ToInt64(parts[2], 16) == 0) start = a;
                end = Math.Max(end, b);
            }
            if (path is null || start == 0) return "the graphics library is not mapped";
            long offset = SlotOffset(File.ReadAllBytes(path), "GetMousePosition");
            if (offset < 0) return "no import slot for GetMousePosition";
            nint at = start + (nint)offset;
            if (at < start || at + sizeof(nint) > end || !Writable(maps, at)) return "the import slot is not writable";

            var exported = NativeLibrary.GetExport(NativeLibrary.Load(path), "GetMousePosition");
            nint now = *(nint*)at;
            // Bound already, or still pointing at the library's own lazy stub.
            if (now != exported && (now < start || now >= end)) return "the import slot holds something unexpected";

            real = (delegate* unmanaged[Cdecl]<Vector2>)exported;
            leftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
            original = now;
            slot = at;
            *(nint*)at = (nint)(delegate* unmanaged[Cdecl]<Vector2>)&Seen;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or DllNotFoundException
                                      or EntryPointNotFoundException or ArgumentException or IndexOutOfRangeException)
        {
            return e.Message;
        }
    }

    /// <summary>Puts the slot back as it was (before the window closes).</summary>
    public static void Uninstall()
    {
        if (slot == 0) return;
        *(nint*)slot = original;
        slot = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static Vector2 Seen()
    {
        var p = real();
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (left && !leftDown) presses++;
        leftDown = left;
        return p;
    }

    private static bool Writable(string[] maps, nint at)
    {
        foreach (var line in maps)
        {
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            var range = parts[0].Split('-');
            nint a = (nint)Convert.ToInt64(range[0], 16), b = (nint)Convert.ToInt64(range[1], 16);
            if (at >= a && at + sizeof(nint) <= b) return parts[1].Length > 1 && parts[1][1] == 'w';
        }
        return false;
    }

    /// <summary>The offset of the jump slot for <paramref name="symbol"/> in an ELF64 shared library, or -1.</summary>
    internal static long SlotOffset(byte[] elf, string symbol)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1) return -1;
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3A));
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        int shstrndx = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3E));
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shnum * shentsize > elf.Length) return -1;

        (uint name, uint type, long offset, long size, int link, long entsize) Section(int i)
        {
            var h = elf.AsSpan((int)(shoff + (long)i * shentsize));
            return (BinaryPrimitives.ReadUInt32LittleEndian(h), BinaryPrimitives.ReadUInt32LittleEndian(h[4..]),
                (long)BinaryPrimitives.ReadUInt64LittleEndian(h[24..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(h[32..]),
                (int)BinaryPrimitives.ReadUInt32LittleEndian(h[40..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(h[56..]));
        }
        string Text(long table, long at)
        {
            int s = (int)(table + at), e = s;
            while (e < elf.Length && elf[e] != 0) e++;
            return System.Text.Encoding.ASCII.GetString(elf, s, e - s);
        }

        var names = Section(shstrndx);
        for (int i = 0; i < shnum; i++)
        {
            var rela = Section(i);
            if (rela.type != 4 || Text(names.offset, rela.name) != ".rela.plt" || rela.entsize != 24) continue;
            var symbols = Section(rela.link);
            var strings = Section(symbols.link);
            for (long r = rela.offset; r + 24 <= rela.offset + rela.size; r += 24)
            {
                ulong info = BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan((int)r + 8));
                if ((uint)info != JumpSlot) continue;
                long sym = symbols.offset + (long)(info >> 32) * 24;
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(elf.AsSpan((int)sym));
                if (Text(strings.offset, nameAt) == symbol) return (long)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan((int)r));
            }
        }
        return -1;
    }
}
