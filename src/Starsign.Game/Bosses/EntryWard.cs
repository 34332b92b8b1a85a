using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Bosses;

/// <summary>
/// The ward a boss comes in behind: a limit of the field around its whole body, where the ship's
/// shots end as they do at the field's edges, for the first seconds of the fight. Every fight so
/// shows its first volleys before the boss can be hurt, however strong the ship has grown. It
/// blinks before it falls, and then it is gone for the rest of the fight. From the second lap on
/// a boss has three times its life and more, no ship beats it before its first attacks, and it
/// comes in without a ward.
/// </summary>
public sealed class EntryWard : Behaviour
{
    /// <summary>Seconds of game time the ward stands.</summary>
    public float seconds;

    /// <summary>How long before it falls the ward blinks, and how fast.</summary>
    public const float BlinkSeconds = 0.6f, BlinkStep = 0.1f;

    private float timer;

    public override void Created()
    {
        // A boss of a later lap is cloned on that lap; the template itself is never touched.
        if (SceneObject.IsTemplate) return;
        if (Find(Names.GameManager)?.Get<GameManager>() is { actualLap: > 0 }) SceneObject.SetActive(false);
    }

    public override void EachFrame()
    {
        timer += Time.DeltaTime;
        float left = seconds - timer;
        if (left <= 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (SceneObject.Image is { } image)
            image.Enabled = left > BlinkSeconds || (int)(left / BlinkStep) % 2 == 0;
    }
}
