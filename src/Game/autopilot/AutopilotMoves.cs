using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;

namespace AntColony.Game;

/// <summary>The autopilot's fighting and walking: closing in on an enemy and striking it, finding a clear
/// line past whoever stands in front of it, following the route, and getting off rock faces.</summary>
public sealed partial class Autopilot
{
    /// <summary>Where the ant stops to strike (an enemy stands about this far off while it strikes back),
    /// how close it creeps while its rays miss, the rays' reach, and from how far off the attack is held.</summary>
    const float StrikeFrom = 2.6f, CreepWithin = 1.6f, StrikeReach = 20f, HoldAttackWithin = 10f, RunBeyond = 10f, SlowWithin = 4f;
    /// <summary>Height of an enemy's body above its feet, and how long the ant circles one way.</summary>
    const float AimHeight = 0.25f, CircleSeconds = 3f;
    /// <summary>A face this steep or overhanging (the up axis's height) is got off unless the goal is
    /// this much higher (an enemy up on a boulder).</summary>
    const float SteepFace = 0.35f, ClimbFor = 1.5f;

    /// <summary>How near a wild thing comes before the ant turns on it; how near a wasp, an ember and
    /// the wasp again must be for the ant to fetch the ember and to hold the burning strike.</summary>
    const float WildWithin = 5f, FlyerWithin = 12f, PickupWithin = 25f, StingWithin = 4f;

    SceneObject? foe;
    float circleSign = 1f, circledSince;

    // ---------------- fighting ----------------

    /// <summary>Fights the enemy nearest a point within a radius, if any, or a wild thing that has come
    /// close (predator, soldier, turret); true while fighting.</summary>
    bool Fight(Vector3 around, float radius)
    {
        // Stay on one enemy until it falls or gets away.
        if (foe == null || !foe.ActiveInHierarchy || !IsFoe(foe) || Vector3.Distance(foe.Position, around) > radius + 4f)
            foe = Nearest("enemy", around, radius, skipCarried: false) ?? NearestWild(WildWithin);
        if (foe == null) { controls.Attack(false); return false; }
        float d = Vector3.Distance(foe.Position, Me);
        controls.Attack(d < HoldAttackWithin);
        if (d > StrikeFrom) Approach(foe.Position, StrikeFrom);
        else if (InSight(foe)) Face(foe, d);
        else Circle(foe.Position);
        return true;
    }

    /// <summary>Whether one of the ant's strike rays (straight ahead from its head) meets the enemy now.</summary>
    bool InAim(SceneObject target)
    {
        var rays = Player.Ray_rotater;
        for (int i = 0; i < rays.Length; i++)
            if (Physics.Raycast(rays[i].Position, rays[i].Forward, StrikeReach, out var hit, Layers.RaycastDefault, Player.SceneObject)
                && IsPartOf(hit, target)) return true;
        return false;
    }

    /// <summary>Whether the way from the ant's head to the enemy is clear (no ally or rock in between),
    /// so that a strike can reach it.</summary>
    bool InSight(SceneObject target)
    {
        var rays = Player.Ray_rotater;
        if (rays.Length == 0) return true;
        var from = rays[0].Position;
        var aim = target.Position + Controller.spider.Up * AimHeight - from;
        return Physics.Raycast(from, aim, aim.Length() + 1f, out var hit, Layers.RaycastDefault, Player.SceneObject)
            && IsPartOf(hit, target);
    }

    static bool IsPartOf(in RayHit hit, SceneObject target) =>
        hit.SceneObject.GetInParents<Enemy_Script>()?.SceneObject == target || hit.SceneObject.GetInParents<floatinghealth>()?.SceneObject == target;

    static bool IsFoe(SceneObject o) => o.CompareTag("enemy") || o.Get<floatinghealth>() is { Felled: false, Enabled: true };

    /// <summary>The nearest wild thing with a health bar the strike can bring down, within reach of the ant.</summary>
    SceneObject? NearestWild(float within) =>
        NearestOf(wild, within, static w => w.Enabled && !w.Felled);

    /// <summary>The nearest active behaviour of a kind that passes the test, within a distance of the ant.</summary>
    SceneObject? NearestOf<T>(List<T> scratch, float within, Func<T, bool> counts) where T : Behaviour
    {
        scratch.Clear();
        Engine.Scene.FindComponents(scratch);
        SceneObject? best = null;
        float bestDistance = within;
        for (int i = 0; i < scratch.Count; i++)
        {
            var b = scratch[i];
            if (!b.SceneObject.ActiveInHierarchy || !counts(b)) continue;
            float d = Vector3.Distance(b.Position, Me);
            if (d <= bestDistance) { bestDistance = d; best = b.SceneObject; }
        }
        return best;
    }

    readonly List<floatinghealth> wild = new();

    // ---------------- flyers ----------------

    /// <summary>A wasp stinging the ant: fetch an ember or a spark if one lies near, then hold the
    /// strike while the wasp is close, so the flaring sting burns it. True while busy with it.</summary>
    bool FendOffFlyers()
    {
        var wasp = NearestFlyer(FlyerWithin);
        if (wasp == null) return false;
        var sting = Player.Get<ArmedSting>();
        if (sting == null) return false;
        if (!sting.IsArmed)
        {
            var pickup = NearestPickup(PickupWithin);
            if (pickup == null) return false;
            controls.Attack(false);
            Approach(pickup.Position, 0.3f);
            return true;
        }
        if (Vector3.Distance(wasp.Position, Me) > StingWithin) return false;
        controls.Attack(true);
        Stand();
        return true;
    }

    SceneObject? NearestFlyer(float within) =>
        NearestOf(flyers, within, static f => (f.healthbar?.FillAmount ?? 1f) > 0.15f);

    SceneObject? NearestPickup(float within) => NearestOf(pickups, within, static p => p.Shown.ActiveSelf);

    readonly List<floating_enemy> flyers = new();
    readonly List<StingPickup> pickups = new();

    /// <summary>Walks round an enemy that something stands in front of, at striking distance.</summary>
    void Circle(Vector3 centre)
    {
        route.Idle(Me);
        if (GetOffAFace(centre)) return;
        if (Clock.Time - circledSince > CircleSeconds) { circleSign = -circleSign; circledSince = Clock.Time; }
        var away = Me - centre;
        away.Y = 0f;
        var side = new Vector3(-away.Z, 0f, away.X) * circleSign;
        controls.Steer(side + away * 0.3f, 0.6f, run: false);
    }

    /// <summary>Stands still while the strike rays meet the enemy; otherwise turns toward it, creeping
    /// closer while not yet close (right up to it the ant would walk into it and climb it).</summary>
    void Face(SceneObject target, float distance)
    {
        route.Idle(Me);
        if (GetOffAFace(target.Position)) return;
        if (InAim(target)) { controls.Stop(); return; }
        controls.Steer(target.Position - Me, distance > CreepWithin ? 0.3f : 0.02f, run: false);
    }

    // ---------------- moving ----------------

    void Approach(Vector3 goal, float reach)
    {
        float d = Vector3.Distance(goal, Me);
        if (d <= reach) { Stand(); return; }
        if (GetOffAFace(goal)) return;
        var way = route.Toward(Me, goal);
        controls.Steer(way, d < SlowWithin ? 0.5f : 1f, run: d > RunBeyond);
    }

    /// <summary>Clinging to a steep face (a rock, or the side of a creature walked into) while the goal
    /// is not up there: walk down the face to the ground, as a player would, rather than drop off it.
    /// True while getting off.</summary>
    bool GetOffAFace(Vector3 goal)
    {
        if (Controller.spider.Up.Y > SteepFace || goal.Y - Me.Y > ClimbFor) return false;
        var toGoal = goal - Me;
        controls.Steer(new Vector3(toGoal.X * 0.1f, -1f, toGoal.Z * 0.1f), 1f, run: false);
        return true;
    }

    void Stand()
    {
        controls.Stop();
        route.Idle(Me);
    }
}
