using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>Gives a shell a fixed life of 4 seconds; hitting a wall is only noted in the log. Its first
/// landing shakes the view when it is close to the player.</summary>
public sealed class self_destruct : Behaviour
{
    const float LifeSeconds = 4f, LandingShake = 0.8f;

    bool landed;

    protected override void OnCreate() => SceneObject.Destroy(LifeSeconds);

    protected override void OnCollisionStart(in Contact contact)
    {
        if (!landed)
        {
            landed = true;
            ViewShake.Near(Position, LandingShake);
        }
        if (contact.Other.CompareTag("wall")) Log.Write("destroy");
    }
}
