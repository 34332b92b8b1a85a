using System.Numerics;
using Starsign.Engine.Scene;
namespace Starsign.Game.Ui;

/// <summary>A star layer that slides along a span above its starting place and wraps around.</summary>
public sealed class BackGroundStars : Behaviour
{
    public float scrollSpeed = -5;
    public float lenght = 10;

    internal Vector2 startPos;

    public override void BeforeFirstFrame()
    {
        var p = SceneObject.Position;
        startPos = new Vector2(p.X, p.Y);
    }

    public override void EachFrame()
    {
        // Game time since start-up, so the layers keep their phase across reloads and stop in pause.
        float t = Time.Time;
        float offset = Wrap(t * scrollSpeed, lenght);
        SceneObject.Position = new Vector3(startPos.X, startPos.Y + offset, 0);
    }

    internal static float Wrap(float x, float span)
    {
        float offset = x - MathF.Floor(x / span) * span;
        if (offset < 0) offset = 0;
        else if (offset > span) offset = span;
        // A span of 0 would put the layer nowhere; leave it on its starting place instead.
        return float.IsFinite(offset) ? offset : 0;
    }
}
