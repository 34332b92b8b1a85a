namespace Starsign.Engine.Scene;

/// <summary>Who is running game code now (which behaviour or object, in which hook), so a failure can say where it happened.</summary>
internal sealed class RunningCode
{
    public (Behaviour? Behaviour, SceneObject? Object, string Hook) Now;

    public (Behaviour?, SceneObject?, string) Enter(Behaviour b, string hook)
    {
        var was = Now;
        Now = (b, null, hook);
        return was;
    }

    public (Behaviour?, SceneObject?, string) Enter(SceneObject o, string hook)
    {
        var was = Now;
        Now = (null, o, hook);
        return was;
    }

    public void Leave((Behaviour?, SceneObject?, string) was) => Now = was;
}
