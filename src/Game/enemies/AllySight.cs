using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;

namespace AntColony.Game;

/// <summary>Sweeping sight for creatures that hunt the colony. Each ray rotater's heading sweeps as it
/// turns; an ally within range whose bearing lies in a ray's sector gets that ray aimed at its body, so
/// an ally up or down a slope, or under a flying creature, is seen, and a rock in between still hides it.</summary>
public static class AllySight
{
    /// <summary>Height of an ant's body above its feet, where the rays aim.</summary>
    const float AimHeight = 0.3f;

    /// <summary>The first ally (by tag, in the order given) a ray meets, or null. Candidates come from
    /// the tag index, so only the few allies in range cost a ray, and each ray goes no farther than the
    /// tagged colliders it crosses (targets: the same tags).</summary>
    public static SceneObject? Find(SceneObject self, SceneObject[] rotaters, float sectorDegrees, float range,
        string[] tags, RayTargets targets, List<SceneObject> scratch, ref RayHit hit)
    {
        var me = self.Position;
        float half = sectorDegrees * 0.5f;
        // Below this cosine a bearing lies surely outside the sector (half a degree to spare for rounding),
        // so most bearings are turned down without working out their angle.
        float surelyOutside = half < 179f ? MathF.Cos((half + 0.5f) * MathX.Deg2Rad) : -2f;
        // The rotaters' headings, read once at the first ally in range: nothing in the search turns them.
        Span<Vector3> headings = stackalloc Vector3[rotaters.Length];
        bool headed = false;
        for (int t = 0; t < tags.Length; t++)
        {
            SceneObject.FindAllWithTag(tags[t], scratch);
            for (int k = 0; k < scratch.Count; k++)
            {
                var o = scratch[k];
                var to = o.Position - me;
                if (to.X * to.X + to.Z * to.Z > range * range) continue;
                if (!headed)
                {
                    for (int i = 0; i < rotaters.Length; i++) { var f = rotaters[i].Forward; headings[i] = new Vector3(f.X, 0f, f.Z); }
                    headed = true;
                }
                var bearing = new Vector3(to.X, 0f, to.Z);
                for (int i = 0; i < rotaters.Length; i++)
                {
                    var r = rotaters[i];
                    float denom = MathF.Sqrt(headings[i].LengthSquared() * bearing.LengthSquared());
                    if (denom >= 1e-15f && Vector3.Dot(headings[i], bearing) < surelyOutside * denom) continue;
                    if (MathX.Angle(headings[i], bearing) > half) continue;
                    var aim = o.Position + o.Up * AimHeight - r.Position;
                    if (!Physics.Raycast(targets, o, r.Position, aim, range, out hit, Layers.RaycastDefault, self)) continue;
                    DebugLines.Add(r.Position, hit.Point, Rgba.Black);
                    if (hit.SceneObject == o || hit.SceneObject.IsDescendantOf(o)) return o;
                }
            }
        }
        return null;
    }
}
