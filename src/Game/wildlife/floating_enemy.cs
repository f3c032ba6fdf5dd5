using System.Collections;
using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>A flying enemy: patrols between way points while the player is far, flies at the player
/// within 20 units and strikes along a ray within 10. Only fire and electric trigger volumes hurt it;
/// with its bar nearly empty it stops acting.</summary>
public sealed class floating_enemy : Behaviour
{
    public SceneObject[] Way_Points = Array.Empty<SceneObject>();
    public float speed;
    public RigidBody? rig;
    public SceneObject? Player;
    public int way;
    public bool can_way_p;
    public float Dis;
    public float rotation;
    public float orignalspeed;
    public float stoping_speed;
    public bool speed_cntrl;
    public UiImage? healthbar;
    public SceneObject? canvas;
    public float distance;
    public float Dist_1;
    public SceneObject? point;
    public SceneObject[] Ray_rotater = Array.Empty<SceneObject>();
    public RayHit hit;
    public bool firerate;
    public bool Enemy_insight;
    public float health;
    public float maxhealth;
    public SceneObject? Enemy;
    public float attack_Enemy_dist;
    /// <summary>Damage a strike deals to the player (0: a strike only starts the cool-down).</summary>
    public float attack_power;
    public float Fire_Float;
    public float Electric_Float;

    const float SweepDegrees = 20f;
    /// <summary>The colony's members carry "Clan_member"; the capital-M spelling is kept for scenes that use it.</summary>
    static readonly string[] SightTags = { "Clan_member", "Clan_Member" };
    static readonly RayTargets Allies = new(SightTags);
    readonly List<SceneObject> sighted = new(32);   // made with room, so a wave brought into play allocates nothing
    const float FlySpeed = 3f;
    const float StrikeRay = 30f;
    const float StrikeCooldown = 4f;
    const float WayPointLock = 5f;

    // Stored strengths and the damage each selects; other values leave the damage as it was.
    static readonly float[] StrengthSteps = { 0f, 0.12f, 0.24f, 0.36f, 0.48f, 0.62f, 0.74f, 0.88f, 0.96f, 1f };
    static readonly float[] StrengthDamage = { 30f, 60f, 90f, 120f, 150f, 180f, 210f, 240f, 270f, 300f };

    // Where the body is headed this frame if no physics step has run since the last move.
    Vector3 pendingMove;
    bool movePending;
    bool fallen;

    protected override void OnCreate()
    {
        maxhealth = health;
        firerate = true;
        Player = SceneObject.FindWithTag("Player");
        rig = Get<RigidBody>();
    }

    /// <summary>The next step of the table above a stored strength (the top step stays).</summary>
    public static float NextStrength(float stored)
    {
        for (int i = 0; i < StrengthSteps.Length; i++)
            if (StrengthSteps[i] > stored) return StrengthSteps[i];
        return StrengthSteps[^1];
    }

    public static float StrengthToDamage(float stored, float current)
    {
        for (int i = 0; i < StrengthSteps.Length; i++)
            if (stored == StrengthSteps[i]) return StrengthDamage[i];
        return current;
    }

    protected override void OnFrame()
    {
        Fire_Float = StrengthToDamage(Progress.GetFloat("Fire_Strength"), Fire_Float);
        Electric_Float = StrengthToDamage(Progress.GetFloat("Electric_Strength"), Electric_Float);

        foreach (var r in Ray_rotater) r.Rotate(MathX.Up, SweepDegrees);

        if (!Enemy_insight)
        {
            var seen = AllySight.Find(SceneObject, Ray_rotater, SweepDegrees, attack_Enemy_dist, SightTags, Allies, sighted, ref hit);
            if (seen != null && !Enemy.IsLive())
            {
                Enemy = seen;
                Enemy_insight = true;
            }
        }
        // A target that has left the scene or fallen is no target: look for another.
        else if (!Enemy.IsLive() || !Enemy!.ActiveInHierarchy || Fallen(Enemy)) { Enemy_insight = false; Enemy = null; }

        float fill = healthbar?.FillAmount ?? 1f;
        if (fill <= 0.2f) health = 0f;

        if (Player != null) distance = Vector3.Distance(Position, Player.Position);

        if ((double)fill > 0.15)
        {
            if (Enemy_insight) Hunt(Enemy!);
            else if (distance > 30f) { idle(); canvas?.SetActive(false); }
            else if (distance < 20f && distance > 10f) { Chase(); canvas?.SetActive(true); }
            else if (distance <= 10f) Attack();
        }
        else Fall();

        if (speed_cntrl) speed = MathX.Lerp(speed, orignalspeed, stoping_speed * Clock.DeltaTime);
        if (speed <= 0.6f) speed_cntrl = true;
        else if (speed == orignalspeed) speed_cntrl = false;
    }

    // The move of the last frame is applied by the coming physics step.
    protected override void OnPhysicsStep() => movePending = false;

    void MoveForward(float rate)
    {
        Vector3 from = movePending ? pendingMove : Position;
        pendingMove = from + Forward * (rate * Clock.DeltaTime);
        movePending = true;
        if (rig != null) rig.MovePosition(pendingMove);
        else Position = pendingMove;
    }

    void TurnToward(Vector3 at, float factor) =>
        Rotation = MathX.Slerp(Rotation, MathX.LookRotation(at - Position), factor);

    public void idle()
    {
        if (Way_Points.Length == 0) return;
        var wp = Way_Points[Math.Clamp(way, 0, Way_Points.Length - 1)];
        TurnToward(wp.Position, rotation * Clock.DeltaTime);
        MoveForward(speed);
        Dis = Vector3.Distance(Position, wp.Position);
        if (Dis < 10f) speed = MathX.Lerp(speed, 0.5f, stoping_speed * Clock.DeltaTime);
        if (Dis < 1f)
        {
            way = Rng.Range(0, Way_Points.Length);
            StartRoutine(way_can());
        }
    }

    public IEnumerator way_can()
    {
        if (!can_way_p)
        {
            can_way_p = true;
            way = Rng.Range(0, Way_Points.Length);
        }
        return wayLock.Start(WayPointLock);
    }

    readonly WaitThen wayLock;

    public void Chase()
    {
        if (Player == null) return;
        MoveForward(FlySpeed);
        TurnToward(Player.Position, rotation * Clock.DeltaTime);
        Log.Write("chase");
    }

    public void Attack()
    {
        if (Player == null) return;
        MoveForward(FlySpeed);
        TurnToward(Player.Position, 3f * Clock.DeltaTime);
        Log.Write("attack");
        if (point == null || !Physics.Raycast(point.Position, point.Forward, StrikeRay, out hit, Layers.RaycastDefault, SceneObject)) return;
        DebugLines.Add(point.Position, hit.Point, Rgba.Green);
        if (hit.SceneObject.CompareTag("Player") && firerate)
        {
            StartRoutine(Waitforfire());
            firerate = false;
            if (attack_power > 0f) Player_control.Of(hit.SceneObject)?.Power(attack_power);
        }
    }

    /// <summary>Flies at the ally it found and stings it as it would the player.</summary>
    void Hunt(SceneObject target)
    {
        Dist_1 = Vector3.Distance(Position, target.Position);
        MoveForward(FlySpeed);
        TurnToward(target.Position, (Dist_1 > 10f ? rotation : 3f) * Clock.DeltaTime);
        if (Dist_1 > 10f || !firerate || point == null) return;
        if (!Physics.Raycast(point.Position, point.Forward, StrikeRay, out hit, Layers.RaycastDefault, SceneObject)) return;
        var ally = hit.SceneObject.GetInParents<Team>();
        if (ally == null || ally.SceneObject != target) return;
        StartRoutine(Waitforfire());
        firerate = false;
        if (attack_power > 0f) ally.Power(attack_power);
    }

    static bool Fallen(SceneObject o) => o.Get<Team>() is { } t && t.Phealthbar != null && t.Phealthbar.FillAmount <= 0.04f;

    public IEnumerator Waitforfire() => cooldown.Start(StrikeCooldown);

    readonly WaitThen cooldown;

    public floating_enemy()
    {
        cooldown = new WaitThen(() => firerate = true);
        wayLock = new WaitThen(() => can_way_p = false);
    }

    public void power(float damage)
    {
        health -= damage;
        if (healthbar != null) healthbar.FillAmount = health / maxhealth;
    }

    protected override void OnTriggerEnter(Component otherCollider)
    {
        var other = otherCollider.SceneObject;
        if (other.CompareTag("Electric_Attack")) power(Electric_Float);
        if (other.CompareTag("Fire_Attack")) power(Fire_Float);
    }

    // Once it stops acting it drops to the ground instead of hanging in the air.
    void Fall()
    {
        if (fallen || rig == null) return;
        fallen = true;
        rig.IsKinematic = false;
        rig.UseGravity = true;
    }
}
