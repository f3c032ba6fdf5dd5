using System.Numerics;
using AntColony.Platform.Animation;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;
using AntColony.Platform.Navigation;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>
/// The creatures of a level, ready to place. Call these inside the scene's build (before its build
/// scope ends) so that every field is wired before the creatures' creation steps run.
///
///   var rig = CreatureTemplates.Player(position, yaw);       // the player ant, its two cameras, its controls' owner
///   PlayControls.Build(canvas, rig.Control);                  // REQUIRED: health bar, joystick, buttons
///   var queen = CreatureTemplates.Queen(position, follow: rig.Root);
///   var guard = CreatureTemplates.QueenGuard(position, follow: queen);
///   var member = CreatureTemplates.ClanMember(position, follow: rig.Root, following: true);
///   rig.Control.which_is_slected = member;                    // the clan member that "SelectMember" orders
///   var enemy = CreatureTemplates.GroundEnemy(position, yaw); // or CreatureTemplates.GroundEnemyTemplate.Spawn(...)
///
/// The player: root "Player" (tag "Player") with Player_control, SpiderController, the legged body,
/// SpiderModeSwitch and the wandering controller (off); children "Player_coll" (tag "Player_coll", a
/// trigger over the ant's back, where tall creatures' rays meet it), "Model 0..2" (black worker, red
/// ant, golden ant, tag "Anim", chosen by "selectplayer", in the skin the shop stored), "Slot", "Ray rotater 0..6" and "Camera target".
/// The cameras are top-level objects "Main Camera" and "Wander Camera" (both tagged "MainCamera"; the
/// window shows the enabled one); "Shake anchor" shakes the drawing camera on heavy hits (ViewShake).
/// Allies and enemies: model parts by name under the root, a world health bar under the child "Canvas",
/// "Ray rotater 0..2" at the head, a navigation agent, a kinematic body with a box collider, an animator
/// and a DamageManager whose dead body is of the same kind (DeadBody(kind)). Allies carry Team (tags
/// "Queen", "Queen_guard", "Clan_member"); enemies Enemy_Script (tag "enemy").
/// A scene with creatures needs ground colliders (terrain or boxes) for the legged body and the grid.
/// </summary>
public static class CreatureTemplates
{
    public enum Kind { Worker, Guard, Queen, Enemy }

    public sealed record PlayerRig(SceneObject Root, Player_control Control, LeggedBody Body, SpiderController Controller,
        SpiderModeSwitch ModeSwitch, SmoothFollowCamera FollowCamera, CameraView Camera, CameraView WanderCamera, SceneObject CameraTarget,
        ViewShake Shake);

    /// <summary>The three playable ants by "selectplayer": a black worker, a red ant, a golden ant.</summary>
    public static readonly (string name, string model, Rgba body)[] PlayableAnts =
    {
        ("black worker", Models.WorkerAnt, new Rgba(34, 28, 28)),
        ("red ant", Models.GuardAnt, new Rgba(176, 62, 30)),
        ("golden ant", Models.WorkerAnt, new Rgba(214, 164, 52)),
    };

    internal static readonly Rgba ClanBody = new(96, 64, 40);
    internal static readonly Rgba EnemyTint = new(255, 178, 168);

    // ---------------- the player ----------------

    public static PlayerRig Player(Vector3 position, float yaw = 0f)
    {
        var root = new SceneObject("Player") { Tag = "Player", Position = position, LocalEulerAngles = new Vector3(0, yaw, 0) };
        root.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        root.Add(new BoxCollider { Center = new Vector3(0, 0.24f, -0.02f), Size = new Vector3(0.42f, 0.34f, 1.0f) });
        // Walking creatures give way to the player as to each other.
        root.Add(new CrowdBody { Radius = 0.45f });
        var coll = new SceneObject("Player_coll", root) { Tag = "Player_coll" };
        coll.Add(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 0.62f, 0f), Size = new Vector3(0.5f, 0.5f, 1.0f) });

        var models = new SceneObject[PlayableAnts.Length];
        for (int i = 0; i < models.Length; i++)
        {
            var (name, model, body) = PlayableAnts[i];
            var m = new SceneObject("Model " + i, root) { Tag = "Anim" };
            m.Add(new Animator());
            Models.Attach(m, model, body);
            m.Add(new WornSkin { character = i });
            m.SetActive(false);
            models[i] = m;
        }

        // Food is held low in front of the mandibles, clear of the head.
        var slot = new SceneObject("Slot", root) { LocalPosition = new Vector3(0, 0.16f, 0.8f) };
        // The player's rays never turn: a fan 8 degrees apart, so a foe just off the nose is still struck.
        var rays = RayRotaters(root, new Vector3(0, 0.2f, 0.3f), 0f, -8f, 8f, -16f, 16f, -24f, 24f);

        var body2 = root.Add(new LeggedBody { WalkSpeed = 3.5f, RunSpeed = 7f, TurnSpeed = 6f, BodyHeight = 0.02f, BodyLength = 0.8f });
        var wander = root.Add(new AutonomousController { Body = body2 });
        wander.Enabled = false;

        var target = new SceneObject("Camera target", root) { LocalPosition = new Vector3(0, 1.7f, -3.4f), LocalEulerAngles = new Vector3(20, 0, 0) };
        var camObj = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camObj.Add(new CameraView { FieldOfView = 58f });
        var follow = camObj.Add(new SmoothFollowCamera { CameraTarget = target, Focus = root });
        camObj.SetPose(target.Position, target.Rotation);

        // The wandering mode watches from higher up.
        var wanderTarget = new SceneObject("Wander camera target", root) { LocalPosition = new Vector3(0, 4.5f, -6f), LocalEulerAngles = new Vector3(32, 0, 0) };
        var wanderObj = new SceneObject("Wander Camera") { Tag = Tags.MainCamera };
        var wanderCam = wanderObj.Add(new CameraView { FieldOfView = 58f });
        wanderObj.Add(new SmoothFollowCamera { CameraTarget = wanderTarget, Focus = root, OrbitSpeed = 0f });
        wanderCam.Enabled = false;

        var controller = root.Add(new SpiderController { spider = body2, smoothCam = follow });
        var modes = root.Add(new SpiderModeSwitch { spiderController = controller, spiderNPC = wander, controllerCam = cam, npcCam = wanderCam });
        root.Add(new GeneralSettings());

        var audio = root.Add(new AudioSource());
        var control = root.Add(new Player_control
        {
            Spiders_Player = models,
            spider = body2,
            Ray_rotater = rays,
            Slot = slot,
            audioSource_player = audio,
            attack_sound = AudioClip.Get(AudioClip.Strike),
        });
        // An ember or a spark held in the jaws; while striking it flares into a volume that burns flyers.
        var sting = new SceneObject("Sting volume", root) { LocalPosition = new Vector3(0, 0.45f, 0.9f) };
        var volume = sting.Add(new SphereCollider { IsTrigger = true, Radius = 2.2f, Enabled = false });
        var glow = sting.Add(new Look { Shape = Shape.Sphere, Size = new Vector3(0.28f), Gloss = 0.9f, Visible = false });
        root.Add(new ArmedSting { Player = control, Volume = volume, Glow = glow });
        // Made after the cameras, so its late step adds the shake once they have moved.
        var anchor = new SceneObject("Shake anchor");
        var drift = anchor.Add(new CameraShake { bigRadius = 1f, bigSpeed = 5f, smallRadius = 0.4f, smallSpeed = 18f });
        var shake = anchor.Add(new ViewShake { shake = drift, focus = root });
        return new PlayerRig(root, control, body2, controller, modes, follow, cam, wanderCam, target, shake);
    }

    // ---------------- allies ----------------

    public static SceneObject Queen(Vector3 position, SceneObject? follow = null, bool following = false, float yaw = 0f) =>
        Ally("Queen", "Queen", Kind.Queen, position, yaw, follow, following, health: 300f, power: 8f, speed: 2.6f);

    public static SceneObject QueenGuard(Vector3 position, SceneObject? follow = null, bool following = true, float yaw = 0f) =>
        Ally("Queen guard", "Queen_guard", Kind.Guard, position, yaw, follow, following, health: 150f, power: 15f, speed: 3.8f);

    public static SceneObject ClanMember(Vector3 position, SceneObject? follow = null, bool following = false, float yaw = 0f) =>
        Ally("Clan member", "Clan_member", Kind.Worker, position, yaw, follow, following, health: 100f, power: 10f, speed: 3f);

    static SceneObject Ally(string name, string tag, Kind kind, Vector3 position, float yaw, SceneObject? follow, bool following,
        float health, float power, float speed)
    {
        var root = Creature(name, tag, kind, position, yaw, speed);
        var bar = HealthBar(root, kind, new Rgba(96, 200, 80));
        root.Add(new Team
        {
            Player = follow ?? root,
            IsWith_Player = following,
            Phealthbar = bar,
            Health = health,
            Maxhealth = health,
            Ray_rotater = RayRotaters(root, HeadOf(kind), 0f, 10f, 20f),
            Attack_Distance = 12f,
            Attack_Power = power,
            color1 = new Vector4(1, 1, 1, 1),
            color2 = new Vector4(1, 1, 1, 1),
        });
        return root;
    }

    // ---------------- enemies ----------------

    /// <summary>A ground enemy as a template (level waves spawn copies).</summary>
    public static readonly Template GroundEnemyTemplate = new("Ground enemy", () => GroundEnemy(Vector3.Zero));

    public static SceneObject GroundEnemy(Vector3 position, float yaw = 0f)
    {
        var root = Creature("Ground enemy", "enemy", Kind.Enemy, position, yaw, speed: 3f);
        var bar = HealthBar(root, Kind.Enemy, new Rgba(226, 60, 48));
        root.Add(new Enemy_Script
        {
            healthbar = bar,
            health = 100f,
            maxhealth = 100f,
            speed = 3f,
            attack_distance = 3f,
            attack_power = 10f,
            Attack_distance = 3f,
            Ray_rotater = RayRotaters(root, HeadOf(Kind.Enemy), 0f, 10f, 20f),
        });
        return root;
    }

    // ---------------- dead bodies ----------------

    static readonly Template[] deadBodies =
    {
        new("Dead worker", () => BuildDeadBody(Kind.Worker)),
        new("Dead guard", () => BuildDeadBody(Kind.Guard)),
        new("Dead queen", () => BuildDeadBody(Kind.Queen)),
        new("Dead enemy", () => BuildDeadBody(Kind.Enemy)),
    };

    /// <summary>The dead body of a kind: the same parts by name, still, darkened, keeling over.</summary>
    public static Template DeadBody(Kind kind) => deadBodies[(int)kind];

    static SceneObject BuildDeadBody(Kind kind)
    {
        var root = new SceneObject(deadBodies[(int)kind].Name);
        var (model, body, scale) = ModelOf(kind);
        Models.Attach(root, model, body, Rgba.Lerp(kind == Kind.Enemy ? EnemyTint : Rgba.White, new Rgba(90, 90, 90), 0.45f), scale);
        var looks = new List<Look>();
        root.GetAllInChildren(looks);
        foreach (var l in looks) l.Gait = Gait.Still;
        root.Add(new DeadBodyFall { Pivot = new Vector3(0, 0.22f * scale, 0) });
        return root;
    }

    // ---------------- shared pieces ----------------

    static (string model, Rgba body, float scale) ModelOf(Kind kind) => kind switch
    {
        Kind.Guard => (Models.GuardAnt, new Rgba(92, 48, 26), 1.15f),
        Kind.Queen => (Models.QueenAnt, new Rgba(70, 42, 28), 2f),
        Kind.Enemy => (Models.EnemyAnt, new Rgba(150, 38, 28), 1.1f),
        _ => (Models.WorkerAnt, ClanBody, 1f),
    };

    static Vector3 HeadOf(Kind kind) => new Vector3(0, 0.24f, 0.3f) * ModelOf(kind).scale;

    static SceneObject Creature(string name, string tag, Kind kind, Vector3 position, float yaw, float speed)
    {
        var (model, body, scale) = ModelOf(kind);
        var root = new SceneObject(name) { Tag = tag, Position = position, LocalEulerAngles = new Vector3(0, yaw, 0) };
        root.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        root.Add(new BoxCollider { Center = new Vector3(0, 0.24f, -0.04f) * scale, Size = new Vector3(0.44f, 0.36f, 1.0f) * scale });
        root.Add(new Animator());
        Models.Attach(root, model, body, kind == Kind.Enemy ? EnemyTint : null, scale);
        Models.SetStridePhase(root, (float)(root.Id % 7) / 7f);
        root.Add(new NavAgent { Speed = speed, StoppingDistance = 1.6f * scale, Radius = 0.4f * scale, AngularSpeed = 360f, Acceleration = 12f });
        root.Add(new DamageManager { deadbody = new[] { DeadBody(kind) } });
        // Allies start with their agent off: it is switched on 4 s after start (On_AGEnt).
        if (kind != Kind.Enemy) root.Get<NavAgent>()!.Enabled = false;
        return root;
    }

    static UiImage HealthBar(SceneObject root, Kind kind, Rgba fill)
    {
        float scale = ModelOf(kind).scale;
        var canvas = Ui.WorldCanvas(root, new Vector3(0, 0.85f * scale, 0), new Vector2(110, 14), 0.008f);
        return Ui.Bar(canvas, "Health", UiRect.Fill(), fill);
    }

    /// <summary>Ray origins at a point of the creature, turned by the given yaws so that sweeping
    /// rotaters look between each other's directions.</summary>
    static SceneObject[] RayRotaters(SceneObject root, Vector3 at, params float[] yaws)
    {
        var rays = new SceneObject[yaws.Length];
        for (int i = 0; i < yaws.Length; i++)
            rays[i] = new SceneObject("Ray rotater " + i, root) { LocalPosition = at, LocalEulerAngles = new Vector3(0, MathX.Wrap360(yaws[i]), 0) };
        return rays;
    }
}

/// <summary>A fresh dead body rolls onto its back about a pivot in its first moments, and sinks into the
/// ground before it is removed, so it does not vanish in plain sight. It has no collider: nothing bumps
/// into it.</summary>
public sealed class DeadBodyFall : Behaviour
{
    public Vector3 Pivot;
    public float Seconds = 0.45f;
    public float Roll = 165f;
    /// <summary>Seconds after the fall begins that sinking starts, how long it takes and how deep it goes
    /// (the body swap removes the body 4 s after it appears).</summary>
    public float SinkAfter = 3f, SinkSeconds = 1f, SinkDepth = 0.6f;
    float life, sunk;

    float elapsed;
    bool begun;
    Vector3 startPos;
    Quaternion startRot;

    // The body swap poses the body after its creation step; the first frame step sees that pose.
    protected override void OnFrame()
    {
        var so = SceneObject;
        if (!begun) { begun = true; startPos = so.Position; startRot = so.Rotation; }
        life += Clock.DeltaTime;
        if (life > SinkAfter)
        {
            float sink = SinkDepth * MathF.Min(1f, (life - SinkAfter) / SinkSeconds);
            startPos.Y -= sink - sunk;
            so.Position -= new Vector3(0f, sink - sunk, 0f);
            sunk = sink;
        }
        if (elapsed >= Seconds) return;
        elapsed = MathF.Min(Seconds, elapsed + Clock.DeltaTime);
        float t = elapsed / Seconds;
        var turn = MathX.AngleAxis(Roll * t * t, MathX.Forward);
        var rot = startRot * turn;
        var pivotWorld = startPos + Vector3.Transform(Pivot, startRot);
        so.SetPose(pivotWorld - Vector3.Transform(Pivot, rot), rot);
    }
}
