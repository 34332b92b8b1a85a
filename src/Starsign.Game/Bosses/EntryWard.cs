using Starsign.Engine.Scene;

namespace Starsign.Game.Bosses;

/// <summary>
/// The ward a boss comes in behind: a limit of the field around its whole body, where the ship's
/// shots end as they do at the field's edges, for the first seconds of the fight. Every fight so
/// shows its first volleys before the boss can be hurt, however strong the ship has grown. It
/// blinks before it falls, and then it is gone for the rest of the fight.
/// </summary>
public sealed class EntryWard : Behaviour
{
    /// <summary>Seconds of game time the ward stands.</summary>
    public float seconds;

    /// <summary>How long before it falls the ward blinks, and how fast.</summary>
    public const float BlinkSeconds = 0.6f, BlinkStep = 0.1f;

    private float timer;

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
