using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Rendering;

/// <summary>Primitive shapes the renderer knows. Sizes are full extents in local units.</summary>
public enum Shape { None, Box, Sphere, Capsule, Cylinder, Cone, Plane, Model }

/// <summary>How a look's legs, antennae and mandibles move. FromAnimator reads the flags of the
/// nearest animator up the hierarchy ("walk"/"Walk"/"runn" move the legs, "Attack" the mandibles).</summary>
public enum Gait { FromAnimator, Still, Walk, Run, Attack }

/// <summary>What a scene object looks like: a primitive shape, or one part of a named model, with a
/// colour. The window draws it at the object's world pose; without a window nothing happens.</summary>
public sealed class Look : Component
{
    public Shape Shape = Shape.Box;
    /// <summary>Full size along x, y, z (sphere: diameters; capsule and cylinder: diameter, height, diameter).</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Centre of the shape in the object's frame.</summary>
    public Vector3 Offset;
    public Rgba Color = Rgba.White;
    /// <summary>Multiplies the colours of a model part (enemies use a red tint).</summary>
    public Rgba Tint = Rgba.White;
    /// <summary>0 matte .. 1 glossy (strength of the sun highlight).</summary>
    public float Gloss = 0.15f;
    public bool Visible = true;
    /// <summary>Draws a soft round shadow on the ground under the object.</summary>
    public bool CastShadow;
    /// <summary>Diameter of the blob shadow in world units (0: from the size).</summary>
    public float ShadowSize;
    /// <summary>Never moves: the renderer merges static looks into a few big meshes when it first sees
    /// them. Later changes to a static look's pose or colour are not picked up.</summary>
    public bool Static;
    /// <summary>For Shape.Model: the model's name (see Models) and which part this look draws.</summary>
    public string? Model;
    public string? Part;
    public Gait Gait = Gait.FromAnimator;
    /// <summary>Leg cycles per second while walking (running doubles it).</summary>
    public float StrideRate = 2.2f;
    /// <summary>Phase offset of the walk cycle so a crowd does not step in unison.</summary>
    public float StridePhase;

    /// <summary>Bumped by the renderer-facing setters so caches can notice changes.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    /// <summary>Where this look sits in its scene's list of live looks (-1 while not live).</summary>
    internal int ListIndex = -1;
    protected override void OnBecameLive() => SceneLooks.Of(SceneObject.Scene).Add(this);
    protected override void OnBecameDead() => SceneLooks.Of(SceneObject.Scene).Remove(this);
    protected internal override void OnParked() => SceneLooks.Of(SceneObject.Scene).AddParked(this);
}
