using System.Collections;
using System.Numerics;
using AntColony.Platform.Animation;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;
using AntColony.Platform.Storage;

namespace AntColony.Game;

/// <summary>A large predator that roams near its home spot, runs at the player within 16 units,
/// bites from close range and walks back home when it has strayed 30 units while the player is far.</summary>
public sealed class EnemyAI : Behaviour
{
    const float NoticeWithin = 16f;
    const float BiteWithin = 4f;
    const float TooClose = 1.5f;
    const float StrayLimit = 30f;
    const float BiteRay = 7f;
    /// <summary>Height of the player's back above its feet, and how far off the nose a bite still dips to it.</summary>
    const float BackHeight = 0.45f, BiteCone = 30f;
    const float BiteDamage = 3f, BiteShake = 0.6f;
    const float ChaseSpeed = 2.5f;
    const float Fade = 0.1f;
    const float PushDown = 200f;

    public SceneObject? Player;
    public SceneObject? firepoint;
    public SceneObject? player_clan;
    public AnimClip? attack;
    public AnimClip? Walk;
    public AnimClip? Run;
    public AnimClip? idle;
    public float Playerdistance;
    public float player_clan_distance;
    public float walking_distance;
    public bool enemy;
    public int Attack_control_Wolf;
    public AudioSource? Enemy_attack_sound;
    public AudioClip? this_animal_sound;
    public bool Isgrounded;
    public bool check = true;
    /// <summary>The terrain's scene object: the first contact with it ends the downward push.</summary>
    public SceneObject? Terrain;
    public Vector3 position;
    public SceneObject? Cube;
    public int Player_attack_controll;

    ClipPlayer? clips;
    NavAgent? agent;
    RigidBody? body;
    randommove? roaming;

    protected override void OnCreate()
    {
        Player_attack_controll = 0;
        Enemy_attack_sound = Get<AudioSource>();
        if (Enemy_attack_sound != null) Enemy_attack_sound.Mute = true;
        var bar = Get<floatinghealth>();
        if (bar != null) bar.Enabled = true;
    }

    protected override void OnStart()
    {
        clips = Get<ClipPlayer>();
        agent = Get<NavAgent>();
        body = Get<RigidBody>();
        roaming = Get<randommove>();

        if (Enemy_attack_sound != null)
        {
            if (this_animal_sound != null && Enemy_attack_sound.Clip != this_animal_sound)
            {
                Enemy_attack_sound.Clip = this_animal_sound;
                // A new clip starts over, as a looping source would on its own.
                if (Enemy_attack_sound.Loop || Enemy_attack_sound.PlayOnStart) Enemy_attack_sound.Play();
            }
            Enemy_attack_sound.Volume = Progress.GetFloat("music");
        }
        enemy = true;
        SetUpClip(attack, 111, WrapMode.Once);
        SetUpClip(Walk, 112, WrapMode.Loop);
        SetUpClip(Run, 113, WrapMode.Loop);
        SetUpClip(idle, 114, WrapMode.Loop);
        Cube = MakeHomeMarker(Position);
    }

    void SetUpClip(AnimClip? clip, int layer, WrapMode wrap)
    {
        if (clip == null || clips?[clip.Name] is not { } c) return;
        c.Layer = layer;
        c.Wrap = wrap;
    }

    /// <summary>An invisible cube without collision that marks where the animal lives.</summary>
    public static SceneObject MakeHomeMarker(Vector3 at)
    {
        var cube = new SceneObject("Cube") { Position = at };
        cube.Add(new BoxCollider { Enabled = false });
        cube.Add(new Look { Shape = Shape.Box, Enabled = false });
        return cube;
    }

    protected override void OnFrame()
    {
        Player = SceneObject.FindWithTag("Player_coll");
        if (check && Player != null) Playerdistance = Vector3.Distance(Player.Position, Position);

        if (enemy)
        {
            float d = Playerdistance, w = walking_distance;
            if (d < NoticeWithin && d > BiteWithin)
            {
                SetRoaming(true);
                chasing();
            }
            else if (d < BiteWithin && d > TooClose)
            {
                SetRoaming(false);
                Attack();
            }
            // Right at bite range or pressed against it: it keeps its last clip and agent state.
            else if (d < NoticeWithin) { }
            else
            {
                // The fight is over once the player is far: its sound goes quiet until the next bite.
                if (Enemy_attack_sound != null) Enemy_attack_sound.Mute = true;
                Roam(w);
            }
        }

        if (!Cube.IsLive()) Cube = MakeHomeMarker(Position);
        if (!Isgrounded) body?.AddForce(new Vector3(0f, -PushDown, 0f));
        walking_distance = Vector3.Distance(Cube!.Position, Position);
    }

    // The player is far: go home when strayed too far, otherwise roam at a walk.
    void Roam(float w)
    {
        if (w >= StrayLimit)
        {
            if (roaming != null) roaming.Enabled = false;
            if (Cube != null)
            {
                // A bite switched the agent off: it must walk again to get home.
                if (agent != null) agent.Enabled = true;
                CrossFade(Walk);
                agent?.SetDestination(Cube.Position);
                SceneObject.LookAt(Cube.Position);
            }
        }
        else
        {
            if (roaming != null) roaming.Enabled = true;
            CrossFade(Walk);
            if (agent != null) agent.Enabled = true;
        }
    }

    void SetRoaming(bool on)
    {
        if (roaming != null) roaming.Enabled = on;
        if (agent != null) agent.Enabled = on;
    }

    void CrossFade(AnimClip? clip)
    {
        if (clip != null) clips?.CrossFade(clip.Name, Fade, stopAll: true);
    }

    void LevelBody()
    {
        var e = SceneObject.LocalEulerAngles;
        SceneObject.LocalEulerAngles = new Vector3(0f, e.Y, 0f);
    }

    void TurnTowardPlayer()
    {
        if (Player == null) return;
        Rotation = MathX.Slerp(Rotation, MathX.LookRotation(Player.Position - Position), 2f * Clock.DeltaTime);
    }

    public void chasing()
    {
        LevelBody();
        CrossFade(Run);
        if (agent != null && Player != null)
        {
            agent.SetDestination(Player.Position);
            agent.Speed = ChaseSpeed;
        }
    }

    public void Attack()
    {
        CrossFade(attack);
        if (Enemy_attack_sound != null) Enemy_attack_sound.Mute = false;
        LevelBody();
        TurnTowardPlayer();
        if (firepoint == null || Player == null) return;
        if (!Physics.Raycast(firepoint.Position, BiteDirection(Player), BiteRay, out var hit, Layers.RaycastDefault, SceneObject)) return;
        DebugLines.Add(firepoint.Position, hit.Point, Rgba.Green);
        if (Player_control.Of(hit.SceneObject) != null)
        {
            Player_attack_controll = 1;
            if (Attack_control_Wolf == 0)
            {
                Attack_control_Wolf = 1;
                Player_control.Of(hit.SceneObject)?.Power(BiteDamage);
                ViewShake.Hit(BiteShake);
                StartRoutine(Waitforattack());
            }
        }
        else Player_attack_controll = 0;
    }

    /// <summary>The mouth dips toward the player's back once the player is ahead: a straight-ahead
    /// ray from a tall animal passes over an ant standing a little lower.</summary>
    Vector3 BiteDirection(SceneObject player)
    {
        var forward = firepoint!.Forward;
        var toBack = player.Position + player.Up * BackHeight - firepoint.Position;
        var flatForward = new Vector3(forward.X, 0f, forward.Z);
        var flatTo = new Vector3(toBack.X, 0f, toBack.Z);
        return MathX.Angle(flatForward, flatTo) < BiteCone ? Vector3.Normalize(toBack) : forward;
    }

    public void lookatplayer()
    {
        CrossFade(idle);
        TurnTowardPlayer();
    }

    public IEnumerator Waitforattack() => biteWait.Start(attack?.Length ?? 0f);

    readonly WaitThen biteWait;

    public EnemyAI() => biteWait = new WaitThen(() => Attack_control_Wolf = 0);

    protected override void OnCollisionStay(in Contact contact)
    {
        if (Terrain != null && (contact.Other == Terrain || contact.Other.IsDescendantOf(Terrain))) Isgrounded = true;
    }
}
