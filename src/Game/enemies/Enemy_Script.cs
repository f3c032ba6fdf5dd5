using System.Collections;
using System.Numerics;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.Physics;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>A ground enemy: waits, chases and strikes the player, or hunts an ally its sweeping
/// rays found; dies through the body swap when its bar is nearly empty.</summary>
public sealed class Enemy_Script : Behaviour
{
    public Animator Anim = null!;
    public UiImage healthbar = null!;
    public RigidBody rig = null!;
    public SceneObject player = null!;
    public SceneObject canvas = null!;
    public float distance;
    public float Dist_1;
    public float speed;
    public SceneObject[] Ray_rotater = Array.Empty<SceneObject>();
    public RayHit hit;
    public bool firerate;
    public bool Enemy_insight;
    public float health;
    public float maxhealth;
    public SceneObject? Enemy;
    public float attack_distance;
    public float attack_power;
    public float Attack_distance;
    /// <summary>Level data: how far the sight rays reach and a seen ally is followed, when farther than
    /// attack_distance (which stays the striking range against the player).</summary>
    public float sight_distance;

    float SightRange => MathF.Max(sight_distance, attack_distance);

    const float SweepDegrees = 30f, NoticeRange = 8f, StrikeRange = 5f, StrikeRayLength = 40f, Cooldown = 2f;
    /// <summary>A frame's turn of the sight rays about their own up axis.</summary>
    static readonly Quaternion Sweep = MathX.AngleAxis(SweepDegrees, MathX.Up);

    // The team of the creature hunted, looked up again only when the hunt turns to another or it goes.
    SceneObject? teamOf;
    Team? team;

    Team? TeamOf(SceneObject target)
    {
        if (!ReferenceEquals(target, teamOf) || team == null || team.Destroyed)
        {
            teamOf = target;
            team = target.Get<Team>();
        }
        return team;
    }

    NavAgent? agent;

    protected override void OnCreate()
    {
        canvas = SceneObject.FindChild("Canvas")!;
        canvas.SetActive(false);
        firerate = true;
        Anim = Get<Animator>()!;
        rig = Get<RigidBody>()!;
        agent = Get<NavAgent>();
        player = SceneObject.FindWithTag("Player")!;
    }

    protected override void OnFrame()
    {
        if ((double)healthbar.FillAmount <= 0.15)
        {
            Get<DamageManager>()?.Dead(0);
            return;
        }

        for (int i = 0; i < Ray_rotater.Length; i++) Ray_rotater[i].Rotation *= Sweep;

        if (!Enemy_insight) Look();

        distance = Vector3.Distance(SceneObject.Position, player.Position);

        if (!Enemy_insight)
        {
            if (distance > NoticeRange) { idle(); canvas.SetActive(false); }
            else if (distance > attack_distance) { Chase(); canvas.SetActive(true); }
            else if (distance < attack_distance) { Attack(); canvas.SetActive(true); }
            return;
        }

        if (!Enemy.IsLive()) { GiveUp(); return; }
        var target = Enemy!;
        Dist_1 = Vector3.Distance(SceneObject.Position, target.Position);
        if (Dist_1 >= SightRange) { GiveUp(); return; }
        var ally = TeamOf(target);
        if (Dist_1 > StrikeRange)
        {
            Anim.SetBool("Attack", false);
            Anim.SetBool("walk", true);
            agent?.SetDestination(target.Position);
            canvas.SetActive(false);
            Log.Write("following ant team");
        }
        else if (Dist_1 < StrikeRange)
        {
            Anim.SetBool("Attack", true);
            Anim.SetBool("walk", false);
            canvas.SetActive(true);
            TurnToward(target.Position);
            if (firerate)
            {
                ally?.Power(attack_power);
                StartRoutine(Waitforfire());
                firerate = false;
            }
        }
        if (ally != null && ally.Phealthbar.FillAmount <= 0.04f) GiveUp();
    }

    static readonly string[] SightTags = { "Clan_member", "Queen_guard", "Queen" };
    // What the rays can act on: they go no farther than the farthest of these they cross.
    static readonly RayTargets Allies = new(SightTags), ThePlayer = new("Player");
    readonly List<SceneObject> sighted = new(32);   // made with room, so a wave brought into play allocates nothing

    void Look()
    {
        if (Enemy.IsLive()) return;
        var seen = AllySight.Find(SceneObject, Ray_rotater, SweepDegrees, SightRange, SightTags, Allies, sighted, ref hit);
        if (seen == null) return;
        Enemy = seen;
        Enemy_insight = true;
    }

    void GiveUp()
    {
        canvas.SetActive(false);
        Enemy_insight = false;
        Enemy = null;
    }

    void TurnToward(Vector3 point)
    {
        var look = MathX.LookRotation(point - SceneObject.Position, MathX.Up);
        SceneObject.Rotation = MathX.Slerp(SceneObject.Rotation, look, 3f * Clock.DeltaTime);
    }

    public void Chase()
    {
        Anim.SetBool("Attack", false);
        Anim.SetBool("walk", true);
        if (agent != null) agent.IsStopped = false;
        TurnToward(player.Position);
        agent?.SetDestination(player.Position);
    }

    public void Attack()
    {
        Anim.SetBool("Attack", true);
        Anim.SetBool("walk", false);
        if (agent != null) agent.IsStopped = true;
        TurnToward(player.Position);
        // Cooling down, no ray can strike: they are cast only when a strike is ready.
        for (int i = 0; i < Ray_rotater.Length && firerate; i++)
        {
            var r = Ray_rotater[i];
            if (!Physics.Raycast(ThePlayer, r.Position, r.Forward, StrikeRayLength, out hit, Layers.RaycastDefault, SceneObject)) continue;
            DebugLines.Add(r.Position, hit.Point, Rgba.Green);
            if (!hit.SceneObject.CompareTag("Player") || !firerate) continue;
            Player_control.Of(hit.SceneObject)?.Power(attack_power);
            StartRoutine(Waitforfire());
            firerate = false;
        }
    }

    public void idle()
    {
        Anim.SetBool("Attack", false);
        Anim.SetBool("walk", false);
        rig.FreezeAll();
    }

    public IEnumerator Waitforfire() => cooldown.Start(Cooldown);

    readonly WaitThen cooldown;

    public Enemy_Script() => cooldown = new WaitThen(() => firerate = true);

    protected override void OnCollisionStart(in Contact contact)
    {
        if (contact.Other.CompareTag("fire")) power(5f);
    }

    /// <summary>Damage entry: the player's and the allies' blows, and fire.</summary>
    public void power(float damage)
    {
        Log.Write("in power");
        health -= damage;
        healthbar.FillAmount = health / maxhealth;
    }
}
