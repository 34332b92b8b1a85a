namespace Starsign.Replays;

/// <summary>A file that is not a replay this program can play, and why, in one line.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
