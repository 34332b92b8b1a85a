/*
 * Encodes a six-sample clip in mono and in stereo, then reads the bytes back at fixed offsets: a
 * 44-byte little-endian WAV header followed by the samples.
 */
using System.Buffers.Binary;
using System.Text;
using Starsign.Engine.Resources;
using Starsign.Game.Art.Sound;

namespace Starsign.Tests.Sound;

public class WavWriterTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void A_clip_becomes_a_16_bit_pcm_file_with_its_rate_channels_and_samples(int channels, int rate)
    {
        // Both signs and both extremes show up a wrong byte order or lost sign; six values also
        // make three whole stereo frames.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234];
        var bytes = WavWriter.Encode(new SoundClip("x", rate, channels, samples));

        Assert.Equal(44 + 2 * samples.Length, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own tag and length field: 56 bytes in all give 48.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second, 88200 in both cases: 44100 × 1 × 2 and 22050 × 2 × 2.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(2 * samples.Length, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)));
    }
}
