/*
 * Builds a WAV image in memory, a 44-byte header sized from the sample count and then the samples,
 * and returns the bytes without touching a file.
 */
using System.Buffers.Binary;
using Starsign.Engine.Resources;
namespace Starsign.Game.Art.Sound;

/// <summary>Writes a clip as a plain 16-bit PCM WAV file, for listening to what the game makes.</summary>
public static class WavWriter
{
    public static byte[] Encode(SoundClip clip)
    {
        const int headerSize = 44;
        int dataSize = clip.Samples.Length * 2;
        int blockAlign = clip.Channels * 2;
        var bytes = new byte[headerSize + dataSize];
        var span = bytes.AsSpan();

        "RIFF"u8.CopyTo(span);
        // The RIFF size omits its own tag and size field, 8 bytes, hence 44 - 8 = 36: 100 samples
        // give 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second: 44100 Hz mono, 2 bytes a frame, gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);

        var data = span[headerSize..];
        // Samples go out in stored order, so several channels must already be interleaved; an
        // empty clip yields just the header.
        for (int i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], clip.Samples[i]);
        return bytes;
    }
}
