using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>Gives a shell a fixed life of 4 seconds; hitting a wall is only noted in the log.</summary>
public sealed class self_destruct : Behaviour
{
    const float LifeSeconds = 4f;

    protected override void OnCreate() => SceneObject.Destroy(LifeSeconds);

    protected override void OnCollisionStart(in Contact contact)
    {
        if (contact.Other.CompareTag("wall")) Log.Write("destroy");
    }
}
