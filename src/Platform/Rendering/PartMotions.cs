using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Rendering;

/// <summary>How model parts move by themselves while drawn: legs step in their gait, antennae wave, jaws
/// snap, wings beat, tails sway. A leg of a body standing on the terrain also reaches its foot down or
/// up to the ground under it, so a body held level on a slope or a bump keeps its feet on the ground.</summary>
public static class PartMotions
{
    /// <summary>How far (model units, times the model's scale) a foot reaches up or down to the ground.</summary>
    public const float FootReach = 0.2f;

    /// <summary>The terrain a body stands on, for its legs to set their feet on: null when the body is
    /// off it (on a rock, in the air) or not upright (on its side, on its back).</summary>
    public static TerrainLook? GroundUnder(SceneObject root, TerrainLook? terrain)
    {
        if (terrain == null || root.Up.Y < 0.7f) return null;
        var p = root.Position;
        float scale = MathF.Max(root.Scale.Y, 1e-3f);
        return MathF.Abs(p.Y - terrain.HeightAt(p)) < 0.3f * scale ? terrain : null;
    }

    /// <summary>The world rotation a model part is drawn with at this time: its scene object's, turned in
    /// its own frame by its motion. ground: the terrain its body stands on (see GroundUnder), if any.</summary>
    public static Quaternion Pose(Look l, ModelPart def, bool walk, bool run, bool attack, float time, SceneObject part, TerrainLook? ground) =>
        part.Rotation * Turn(l, def, walk, run, attack, time, part, ground);

    /// <summary>The part's own turn at this time, in its frame (a leg's hip is its origin).</summary>
    static Quaternion Turn(Look l, ModelPart def, bool walk, bool run, bool attack, float time, SceneObject part, TerrainLook? ground)
    {
        if (def.Motion == PartMotion.None) return Quaternion.Identity;
        float rate = l.StrideRate * (run ? 2f : 1f);
        float phase = (time * rate + l.StridePhase + def.Phase) * MathF.Tau;
        float side = def.Side;
        switch (def.Motion)
        {
            case PartMotion.Leg:
                bool stepping = walk || run;
                float swing = stepping ? MathF.Sin(phase) * (run ? 30f : 24f) * -side : 0f;
                float lift = stepping ? MathF.Max(0f, MathF.Cos(phase)) * 16f * side : 0f;
                if (ground != null && def.Foot != Vector3.Zero) lift += FootRoll(def, swing, part, ground);
                return swing == 0f && lift == 0f ? Quaternion.Identity : MathX.Euler(0, swing, lift);
            case PartMotion.Antenna:
                float amp = walk || run ? 14f : 6f;
                return MathX.Euler(MathF.Sin(time * (walk ? 7f : 2.3f) + def.Phase * 5f) * amp, MathF.Sin(time * 1.7f + def.Phase * 3f) * amp * 0.6f * side, 0);
            case PartMotion.Mandible when attack:
                return MathX.Euler(0, (0.5f + 0.5f * MathF.Sin(time * 16f)) * 28f * side, 0);
            case PartMotion.Wing:
                return MathX.Euler(0, 0, MathF.Sin(time * 42f) * 40f * side);
            case PartMotion.Tail:
                return MathX.Euler(0, MathF.Sin(time * (walk || run ? 6f : 1.6f)) * (walk || run ? 16f : 6f), 0);
        }
        return Quaternion.Identity;
    }

    /// <summary>The roll about the hip (degrees, the way the step's lift turns) that puts the foot of the
    /// leg, swung as it is now, on the ground under it. A roll turns the foot about the hip's forward axis
    /// first; the swing about the vertical then carries it round without changing its height in the leg's
    /// frame. Each pass looks at the ground where the one before put the foot (it moved across a slope).</summary>
    static float FootRoll(ModelPart leg, float swing, SceneObject part, TerrainLook ground)
    {
        var rotation = part.Rotation;
        float up = Vector3.Transform(MathX.Up, rotation).Y;
        float scale = part.Scale.Y;
        if (up < 0.5f || scale <= 0f) return 0f;
        float yawCos = MathF.Cos(swing * MathX.Deg2Rad), yawSin = MathF.Sin(swing * MathX.Deg2Rad);
        float x = MathF.Abs(leg.Foot.X), y = leg.Foot.Y, reach = MathF.Sqrt(x * x + y * y), side = MathF.Sign(leg.Foot.X);
        float rest = MathF.Atan2(y, x), roll = 0f, height = y;
        for (int pass = 0; pass < 3; pass++)
        {
            float footX = side * (x * MathF.Cos(roll) - y * MathF.Sin(roll)), footY = x * MathF.Sin(roll) + y * MathF.Cos(roll);
            var foot = new Vector3(footX * yawCos + leg.Foot.Z * yawSin, footY, leg.Foot.Z * yawCos - footX * yawSin);
            var world = part.Position + Vector3.Transform(foot * scale, rotation);
            float off = (ground.HeightAt(world) - world.Y) / (scale * up);
            // Close enough: a millimetre at an ant's size.
            if (MathF.Abs(off) < 1e-3f) break;
            height = Math.Clamp(height + off, y - FootReach, y + FootReach);
            roll = MathF.Asin(Math.Clamp(height / reach, -1f, 1f)) - rest;
        }
        return roll * MathX.Rad2Deg * side;
    }
}
