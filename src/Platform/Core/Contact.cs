using System.Numerics;

namespace AntColony.Platform.Core;

/// <summary>What a behaviour learns of a physical contact: the other object and collider, a contact
/// point and normal (pointing toward this object), and the relative speed of the pair.</summary>
public readonly record struct Contact(SceneObject Other, Component? OtherCollider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
