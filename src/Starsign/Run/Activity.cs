using Starsign.Engine.Scene;
namespace Starsign.Run;

/// <summary>
/// What the program is busy with, so that the line a fault leaves in the log says it: the step
/// (starting, playing, writing the dump), the frame and scene, and the script's last command.
/// </summary>
internal sealed class Activity
{
    public string Step { get; set; } = "starting";

    public ScriptDriver? Script { get; set; }

    public string Describe(World world)
    {
        var said = $"frame {world.Time.FrameCount}, scene {world.SceneName ?? "(none yet)"}, {Step}";
        return Script?.LastCommand is { } c ? $"{said}, after script line {c.Line} ({c.Said})" : said;
    }
}
