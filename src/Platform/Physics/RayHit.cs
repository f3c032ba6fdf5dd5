using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Physics;

/// <summary>The nearest thing a ray met: the collider, its scene object, the world point, the surface
/// normal there and the distance from the ray's origin.</summary>
public struct RayHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly SceneObject SceneObject => Collider.SceneObject;
    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public readonly RigidBody? Body => Collider?.AttachedBody;
}
