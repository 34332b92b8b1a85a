namespace Starsign.Engine.Audio;

/// <summary>
/// The master bus's last stage: a look-ahead peak limiter on interleaved stereo frames, where 1
/// is full scale. Each frame's needed gain (the ceiling over its louder channel, never above 1)
/// recovers slowly, is held at its lowest over the look-ahead and smoothed over the same span,
/// and the sound is delayed by that span; so the gain is already down when a peak comes out, no
/// frame leaves above the ceiling, and the gain never jumps (no clicks, nothing clamped). Below
/// the ceiling the gain stays exactly 1. Fixed rings: limiting allocates nothing.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>The loudest a sample leaves: −1.2 dBFS.</summary>
    public const float Ceiling = 0.871f;

    /// <summary>How far ahead the gain looks, in frames (about 1.5 ms); the sound comes out this much minus one later.</summary>
    public const int LookAhead = 64;

    /// <summary>Back to full gain with a time constant of about 80 ms.</summary>
    private static readonly float Release = 1 - MathF.Exp(-1f / (0.08f * SoundMixer.OutputRate));

    private readonly float[] delayed = new float[LookAhead * 2];
    private readonly float[] recovered = new float[LookAhead];
    private readonly float[] held = new float[LookAhead];
    private double heldSum = LookAhead;
    private float gain = 1;
    private int at;

    public PeakLimiter()
    {
        Array.Fill(recovered, 1f);
        Array.Fill(held, 1f);
    }

    /// <summary>The frames from the look-ahead's delay, newest last.</summary>
    public static int Latency => LookAhead - 1;

    /// <summary>Limits the frames in place (left, right, left, right...).</summary>
    public void Process(Span<float> frames)
    {
        for (int i = 0; i + 1 < frames.Length; i += 2)
        {
            float l = frames[i], r = frames[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float needed = peak > Ceiling ? Ceiling / peak : 1;
            gain = MathF.Min(needed, gain + (1 - gain) * Release);
            recovered[at] = gain;
            float lowest = 1;
            for (int k = 0; k < LookAhead; k++) lowest = MathF.Min(lowest, recovered[k]);
            heldSum += lowest - held[at];
            held[at] = lowest;
            delayed[2 * at] = l;
            delayed[2 * at + 1] = r;
            at = at + 1 == LookAhead ? 0 : at + 1;
            // Every held value of the span covers the oldest frame, so their mean is no more than its gain.
            float g = heldSum >= LookAhead ? 1 : (float)(heldSum / LookAhead);
            frames[i] = delayed[2 * at] * g;
            frames[i + 1] = delayed[2 * at + 1] * g;
        }
    }
}
