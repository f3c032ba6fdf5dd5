using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Physics;

/// <summary>Ray casts against the running scene's colliders, and the switches of the physics world.</summary>
public static class Physics
{
    static int rayCount, raysLastFrame;
    static long countedFrame = -1;

    /// <summary>World gravity for new scenes (and the running one when set).</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Solve so that a run repeats exactly across processes (headless runs set this; it costs
    /// about twice the solver time). Steps are always single-threaded.</summary>
    public static bool Deterministic { get; set; }

    /// <summary>Whether rays hit trigger colliders (they do unless switched off).</summary>
    public static bool RaysHitTriggers { get; set; } = true;

    /// <summary>Ray casts made so far in this frame, and in the whole previous frame (for the debug view).</summary>
    public static int RayCount { get { Roll(); return rayCount; } }
    public static int RaysLastFrame { get { Roll(); return raysLastFrame; } }

    static void Roll()
    {
        if (countedFrame == Clock.FrameCount) return;
        raysLastFrame = countedFrame == Clock.FrameCount - 1 ? rayCount : 0;
        rayCount = 0;
        countedFrame = Clock.FrameCount;
    }

    static Scene? worldScene;
    static PhysicsWorld? world;

    // The running scene's world, looked up once per scene: creatures cast many rays a frame.
    static PhysicsWorld World
    {
        get
        {
            var scene = Engine.Scene;
            if (scene != worldScene || world == null) { world = PhysicsWorld.Of(scene); worldScene = scene; }
            return world;
        }
    }

    /// <summary>Nearest hit along a ray of the given length. The direction need not be normalised.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float length, out RayHit hit, int layerMask = Layers.RaycastDefault) =>
        Raycast(origin, direction, length, out hit, layerMask, null);

    /// <summary>The same, skipping the colliders of one object and its children (a body's own).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float length, out RayHit hit, int layerMask, SceneObject? ignore)
    {
        Roll();
        rayCount++;
        return World.Raycast(origin, direction, length, layerMask, ignore, out hit);
    }

    /// <summary>A ray that only matters when its nearest hit is one of the targets: skipped (false, no
    /// hit) when none of them lies across it, else cast no farther than the farthest of those. Whether
    /// and which target is hit first is as from the full ray; a hit on anything else may be missed.</summary>
    public static bool Raycast(RayTargets targets, Vector3 origin, Vector3 direction, float length, out RayHit hit, int layerMask, SceneObject? ignore)
    {
        var w = World;
        float reach = targets.Reach(w, origin, direction, length);
        if (reach < 0f) { hit = default; return false; }
        return Raycast(origin, direction, reach, out hit, layerMask, ignore);
    }

    /// <summary>A ray that only matters when its nearest hit is one object of the targets (or a part of
    /// it): as the ray through the targets, but cast no farther than that object reaches along it, and
    /// not at all when it lies across no part of it. Whether that object is hit first is as from the
    /// full ray; a hit on anything else may be missed.</summary>
    public static bool Raycast(RayTargets targets, SceneObject aimedAt, Vector3 origin, Vector3 direction, float length, out RayHit hit, int layerMask, SceneObject? ignore)
    {
        var w = World;
        float reach = targets.Reach(w, origin, direction, length);
        float its = reach < 0f ? -1f : targets.ReachOf(aimedAt, origin, direction, length);
        if (its < 0f) { hit = default; return false; }
        return Raycast(origin, direction, MathF.Min(reach, its), out hit, layerMask, ignore);
    }

    /// <summary>The same with the hit before the length.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float length = float.PositiveInfinity, int layerMask = Layers.RaycastDefault) =>
        Raycast(origin, direction, length, out hit, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float length, int layerMask = Layers.RaycastDefault) =>
        Raycast(origin, direction, length, out _, layerMask);

    internal static void ResetForTests()
    {
        Gravity = new Vector3(0f, -9.81f, 0f);
        RaysHitTriggers = true;
        rayCount = raysLastFrame = 0;
        countedFrame = -1;
        worldScene = null;
        world = null;
    }

    static Physics() => Engine.Resetting += ResetForTests;
}
