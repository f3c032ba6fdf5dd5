/*
 * Runs a friendly ant frame by frame as a small state machine held in attack_enemy and enemy.
 * OnFrame turns the sight rays, lets Look pick a foe, then either follows the player or closes in
 * and strikes through Attack_. GiveUp is the way back from fighting to following. Damage arrives
 * separately through Power, which only lowers the health bar; the next OnFrame reads that bar and
 * triggers the death.
 */
using System.Collections;
using System.Numerics;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.Physics;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>A friendly creature (clan member, queen guard, queen): follows its target on the
/// navigation grid, engages enemies its sweeping rays find, and dies through the body swap.</summary>
public sealed class Team : Behaviour
{
    public SceneObject Player = null!;
    public SceneObject? enemy;
    public float Distance;
    public float enmy_dist;
    public Animator Anim = null!;
    public bool Fire_Rate = true;
    public bool IsWith_Player;
    public bool attack_enemy;
    public NavAgent Agent = null!;
    public RayHit Ray_Hit;
    public UiImage Phealthbar = null!;
    public UiImage? Image_1;
    public float Health;
    public float Maxhealth;
    public int attack_controll;
    public SceneObject? this_selected_player;
    public SceneObject? pointt;
    public float dist;
    public float Attack_speed;
    public SceneObject[] Ray_rotater = Array.Empty<SceneObject>();
    public float Attack_Distance;
    public float Attack_Power;
    public Vector4 color1;
    public Vector4 color2;

    /// <summary>
    /// SweepDegrees is added per frame, not per second: 12 frames make a full turn, so at 60 frames
    /// a second the rays go round five times a second.
    /// </summary>
    const float SweepDegrees = 30f, StrikeRange = 5f, StrikeCooldown = 3f;
    // What the sight rays can act on: they are cast only toward these.
    static readonly RayTargets Enemies = new("enemy");

    protected override void OnStart()
    {
        Agent = Get<NavAgent>()!;
        Anim = Get<Animator>()!;
        // Until this delayed call switches the agent on, OnFrame stops after looking: a foe can
        // already be picked in the first four seconds, but the ant neither walks nor strikes.
        CallLater(nameof(On_AGEnt), 4f);
    }

    public void On_AGEnt() => Agent.Enabled = true;

    protected override void OnFrame()
    {
        // Death is read from the bar's fill, not from Health: with Maxhealth 100, 4 health left
        // gives 0.04 and dies. Nothing returns here, so the rest of the frame still runs, which is
        // why later steps test IsLive.
        if ((double)Phealthbar.FillAmount <= 0.05) Get<DamageManager>()?.Dead(0);

        for (int i = 0; i < Ray_rotater.Length; i++) Ray_rotater[i].Rotate(MathX.Up, SweepDegrees);

        // A nonzero attack_controll only stops the search for new foes; one already held is still
        // fought below.
        if (attack_controll == 0) Look();

        if (!Agent.Enabled) return;
        if (!attack_enemy)
        {
            if (IsWith_Player)
            {
                Log.Write("2 Conditions");
                Distance = Vector3.Distance(SceneObject.Position, Player.Position);
                // For a clan member 8 units away the speed is 7, at 4 units it is 3, and under 3
                // units the ant idles instead of following.
                if (SceneObject.CompareTag("Clan_member")) Agent.Speed = Distance > 6f ? 7f : 3f;
                if (Distance >= 3f) Follow_Player(); else Idle_Ant();
            }
            else Idle_Ant();
            return;
        }

        Log.Write("Attack enmy");
        // An enemy removed from the scene cannot be fought any more.
        if (!enemy.IsLive()) { GiveUp(); return; }
        var foe = enemy!;
        enmy_dist = Vector3.Distance(SceneObject.Position, foe.Position);
        // The same distance limits the sight rays, so a foe is dropped once it is as far off as a
        // ray could reach.
        if (enmy_dist >= Attack_Distance) { GiveUp(); return; }
        if (enmy_dist > StrikeRange)
        {
            Log.Write("enmy_dist > 3.5");
            Anim.SetBool("Walk", true);
            Anim.SetBool("Attack", false);
            Agent.SetDestination(foe.Position);
        }
        else if (enmy_dist < StrikeRange)
        {
            Log.Write("enmy_dist < 3.5");
            Attack_();
        }
        // Tested after the strike, so a blow that leaves the foe at 1 health or less ends the
        // fight in this same frame.
        var script = foe.Get<Enemy_Script>();
        if ((script != null && script.health <= 1f) || !IsLive)
        {
            foe.Get<DamageManager>()?.Dead(0);
            GiveUp();
        }
    }

    void Look()
    {
        // While a foe is held no ray can change it: a ray only picks one when none is.
        if (enemy.IsLive()) return;
        for (int i = 0; i < Ray_rotater.Length; i++)
        {
            var r = Ray_rotater[i];
            if (!Physics.Raycast(Enemies, r.Position, r.Forward, Attack_Distance, out Ray_Hit, Layers.RaycastDefault, SceneObject)) continue;
            DebugLines.Add(r.Position, Ray_Hit.Point, Rgba.Yellow);
            var hit = Ray_Hit.SceneObject;
            // The liveness test is repeated because an earlier ray of this same loop may have just
            // picked a foe; the first hit wins.
            if (hit.CompareTag("enemy") && !enemy.IsLive())
            {
                attack_enemy = true;
                Log.Write("Enemy true");
                enemy = hit;
            }
        }
    }

    /// <summary>
    /// Both fields are cleared together: attack_enemy alone decides the branch in OnFrame, and a
    /// null enemy lets Look search again.
    /// </summary>
    void GiveUp()
    {
        enemy = null;
        attack_enemy = false;
    }

    public void Follow_Player()
    {
        Anim.SetBool("runn", true);
        Anim.SetBool("Attack", false);
        Agent.SetDestination(Player.Position);
    }

    public void Idle_Ant()
    {
        Anim.SetBool("Attack", false);
        Anim.SetBool("runn", false);
    }

    /// <summary>
    /// Needs a non-null enemy, which OnFrame has checked. Turning and animation run each frame
    /// within range, while the damage waits for Fire_Rate.
    /// </summary>
    public void Attack_()
    {
        var foe = enemy!;
        var look = MathX.LookRotation(foe.Position - SceneObject.Position, MathX.Up);
        SceneObject.Rotation = MathX.Slerp(SceneObject.Rotation, look, 2f * Clock.DeltaTime);
        Anim.SetBool("Attack", true);
        Anim.SetBool("runn", false);
        if (!Fire_Rate) return;
        Log.Write("in fire_rate true");
        foe.Get<Enemy_Script>()?.power(Attack_Power);
        // An ally that died this frame strikes its last blow and has no cooldown left to run.
        if (IsLive) StartRoutine(Waitforfire());
        // Stays false until the cooldown's callback sets it again, which limits the blows to one
        // per StrikeCooldown.
        Fire_Rate = false;
    }

    public IEnumerator Waitforfire() => cooldown.Start(StrikeCooldown);

    /// <summary>
    /// One instance serves each cooldown in turn; Fire_Rate blocks another strike, and so another
    /// start, while a wait is running.
    /// </summary>
    readonly WaitThen cooldown;

    /// <summary>
    /// Built in the constructor because the callback uses this instance, which a field initializer
    /// may not do.
    /// </summary>
    public Team() => cooldown = new WaitThen(() => Fire_Rate = true);

    /// <summary>Damage entry: ground enemies strike allies through this.</summary>
    public void Power(float damage)
    {
        Health -= damage;
        Phealthbar.FillAmount = Health / Maxhealth;
    }
}
