using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>Keeps the offset to a target that the two had when the scene started.</summary>
public sealed class CameraFollow : Behaviour
{
    public SceneObject target = null!;
    public Vector3 offset;

    protected override void OnCreate() => offset = SceneObject.Position - target.Position;

    // Late, so the target has finished moving this frame.
    protected override void OnLateFrame() => SceneObject.Position = target.Position + offset;
}
