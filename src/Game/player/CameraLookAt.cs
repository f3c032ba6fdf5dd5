using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>Keeps looking at a target, world up as up.</summary>
public sealed class CameraLookAt : Behaviour
{
    public SceneObject target = null!;

    protected override void OnFrame() => SceneObject.LookAt(target.Position);
}
