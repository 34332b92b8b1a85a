using System.Buffers;
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Starsign.Replays;

/// <summary>
/// Passes what is written on to another stream in blocks, hashing it and counting it on the way:
/// a replay's contents are packed as they are made, and their length and hash are there at the
/// end for the header. The block is borrowed from the shared pool, so writes reuse it.
/// </summary>
internal sealed class HashedStream : Stream
{
    private const int BlockLength = 16 * 1024;

    private readonly Stream next;
    private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private byte[]? block = ArrayPool<byte>.Shared.Rent(BlockLength);
    private int used;
    private long length;

    public HashedStream(Stream next) => this.next = next;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;

    /// <summary>Bytes written so far.</summary>
    public override long Length => length;

    public override long Position
    {
        get => length;
        set => throw new NotSupportedException();
    }

    /// <summary>The first eight bytes of the SHA-256 of everything written, as the header keeps it; call after <see cref="Flush"/>.</summary>
    public ulong Hash()
    {
        Span<byte> sum = stackalloc byte[32];
        hash.GetHashAndReset(sum);
        return BinaryPrimitives.ReadUInt64LittleEndian(sum);
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        var into = block ?? throw new ObjectDisposedException(nameof(HashedStream));
        while (buffer.Length > 0)
        {
            int n = Math.Min(buffer.Length, into.Length - used);
            buffer[..n].CopyTo(into.AsSpan(used));
            used += n;
            length += n;
            buffer = buffer[n..];
            if (used == into.Length) Pass();
        }
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void WriteByte(byte value)
    {
        Span<byte> one = [value];
        Write(one);
    }

    /// <summary>Passes the block on, and only that: flushing a compressing stream would end its block early and change its bytes.</summary>
    public override void Flush() => Pass();

    private void Pass()
    {
        if (used == 0 || block is null) return;
        hash.AppendData(block, 0, used);
        next.Write(block, 0, used);
        used = 0;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && block is { } b)
        {
            block = null;
            hash.Dispose();
            ArrayPool<byte>.Shared.Return(b);
        }
        base.Dispose(disposing);
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
