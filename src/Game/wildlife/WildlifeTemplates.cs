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
/// Wildlife, turrets and the NPC toolkit's characters, ready to place. Call these inside the scene's
/// build (before its build scope ends) so every field is wired before the creation steps run. The scene
/// needs ground colliders (terrain or boxes) for the walkable grid and the legged bodies; the player
/// (tag "Player", child "Player_coll") and a camera tagged "MainCamera" are built in the same scope.
///
///   WildlifeTemplates.Predator(pos, yaw, terrain: ground);          // roams near pos, runs at the player within 16, bites within 4
///   WildlifeTemplates.PredatorTemplate.Spawn(pos, rot);             // the same, during play
///   var route = WildlifeTemplates.WayPoints("Wasp route", a, b, c);  // invisible patrol points
///   WildlifeTemplates.FlyingEnemy(pos, route);                      // patrols the route, dives at the player within 20
///   WildlifeTemplates.MachineGun(pos, target);                      // flat-arc turret, always firing when in reach (~23 units)
///   WildlifeTemplates.LobTurret(pos, target, canAttack: true);      // steep-arc turret, only while Can_attack
///     shells are tagged "fire" (hurt ground enemies); pass shellTag: "Fire_Attack" to hurt flying enemies
///   WildlifeTemplates.Checkpoints("Checkpoint", p1, p2, p3);        // the patrol route, named with two digits so they sort
///   WildlifeTemplates.PatrolNpc(pos, player);                        // idles, patrols the checkpoints, pursues and faces the player
///   var graph = WildlifeTemplates.WaypointGraph(points, (0, 1, true), (1, 2, false), ...);
///   var walker = WildlifeTemplates.PathFollower(pos, graph);        // A* along the graph to waypoint 2, 0 or 5
///   WildlifeTemplates.BindPathButtons(walker, toHeli, toRuin, behindHeli);
///   WildlifeTemplates.ColonyFollower(pos, rig.Root, rig.Body);      // a colony ant keeping the player company
///   WildlifeTemplates.OrderedAnt(pos, point);                       // walks to point once its attack_controll is set to 1
///   WildlifeTemplates.AnimatedAnt(pos);                             // an ant model driven from the keyboard (W S R A D F E G, keypad 0/1, 1/2)
///
/// None of these are tagged "enemy": the level's enemy counts and the allies' sight rays leave them alone.
/// </summary>
public static class WildlifeTemplates
{
    // The colony's ants and the wild enemies are coloured like the level's creatures.
    static readonly Rgba EnemyTint = CreatureTemplates.EnemyTint;
    static readonly Rgba ColonyBody = CreatureTemplates.ClanBody;

    // ---------------- predator ----------------

    public const string BiteClip = "bite", WalkClip = "walk", RunClip = "run", IdleClip = "idle";

    public static readonly Template PredatorTemplate = new("Predator", () => Predator(Vector3.Zero, scale: 1.5f));
    /// <summary>Thirteen of the player's strikes fell it.</summary>
    public const float PredatorHealth = 260f;

    /// <summary>A lizard that lives around where it is placed. Its bite clip's length (0.8 s) is its
    /// bite cool-down; terrain is the ground object whose contact ends its downward push. Scale grows
    /// the whole animal, its colliders and its mouth with it.</summary>
    public static SceneObject Predator(Vector3 position, float yaw = 0f, SceneObject? terrain = null, int roamRange = 14, float scale = 1f)
    {
        var root = new SceneObject("Predator") { Position = position, LocalEulerAngles = new Vector3(0, yaw, 0), LocalScale = new Vector3(scale) };
        Models.Attach(root, Models.Predator, tint: EnemyTint);
        root.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        root.Add(new BoxCollider { Center = new Vector3(0, 0.5f, 0.1f), Size = new Vector3(1.0f, 0.9f, 2.5f) });
        root.Add(new Animator());
        var clips = root.Add(new ClipPlayer());
        var bite = clips.AddClip(BiteClip, 0.8f, WrapMode.Once);
        var walk = clips.AddClip(WalkClip, 1.0f);
        var run = clips.AddClip(RunClip, 0.6f);
        var idle = clips.AddClip(IdleClip, 2.0f);
        root.Add(new ClipFlags { WalkClip = WalkClip, RunClip = RunClip, AttackClip = BiteClip });
        root.Add(new AudioSource { Clip = AudioClip.Get(AudioClip.Bite), Loop = true, PlayOnStart = true });
        root.Add(new NavAgent { Speed = 1.6f, Radius = 0.9f, AngularSpeed = 200f, Acceleration = 8f });
        root.Add(new randommove { walkingrange = roamRange, color = new Rgba(230, 80, 40, 60) });

        var canvas = Ui.WorldCanvas(root, new Vector3(0, 1.0f, 0), new Vector2(160, 16), 0.01f);
        var bar = Ui.Bar(canvas, "Health", UiRect.Fill(), new Rgba(220, 60, 40));
        // Switched on by the predator itself at creation.
        root.Add(new floatinghealth { health = PredatorHealth, healthBar = bar }).Enabled = false;

        var mouth = new SceneObject("Fire point", root) { LocalPosition = new Vector3(0, 0.55f, 1.45f) };
        root.Add(new EnemyAI
        {
            firepoint = mouth,
            attack = bite,
            Walk = walk,
            Run = run,
            idle = idle,
            this_animal_sound = AudioClip.Get(AudioClip.Bite),
            Terrain = terrain,
        });
        return root;
    }

    // ---------------- flying enemy ----------------

    /// <summary>Invisible points a flying enemy patrols between, named "name 1", "name 2"...</summary>
    public static SceneObject[] WayPoints(string name, params Vector3[] positions)
    {
        var points = new SceneObject[positions.Length];
        for (int i = 0; i < positions.Length; i++)
            points[i] = new SceneObject($"{name} {i + 1}") { Position = positions[i] };
        return points;
    }

    /// <summary>A wasp without a route yet (give its floating_enemy one after spawning).</summary>
    public static readonly Template FlyingEnemyTemplate = new("Flying enemy", () => FlyingEnemy(Vector3.Zero, Array.Empty<SceneObject>()));

    /// <summary>A wasp that patrols its way points, dives at the player and stings (4 damage at most
    /// every 4 s). Only trigger volumes tagged "Fire_Attack" or "Electric_Attack" hurt it.</summary>
    public static SceneObject FlyingEnemy(Vector3 position, SceneObject[] wayPoints, float health = 120f)
    {
        var root = new SceneObject("Flying enemy") { Position = position };
        Models.Attach(root, Models.FlyingInsect, tint: EnemyTint, scale: 1.5f);
        root.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        root.Add(new SphereCollider { Radius = 0.45f });
        var canvas = Ui.WorldCanvas(root, new Vector3(0, 0.8f, 0), new Vector2(110, 14), 0.008f);
        var bar = Ui.Bar(canvas, "Health", UiRect.Fill(), new Rgba(220, 60, 40));
        canvas.SetActive(false);
        var sting = new SceneObject("Sting point", root) { LocalPosition = new Vector3(0, -0.05f, 0.5f) };
        var rays = new[]
        {
            new SceneObject("Ray rotater 0", root),
            new SceneObject("Ray rotater 1", root) { LocalEulerAngles = new Vector3(0, 180, 0) },
        };
        root.Add(new floating_enemy
        {
            Way_Points = wayPoints,
            speed = 3f,
            orignalspeed = 3f,
            stoping_speed = 0.8f,
            rotation = 1.5f,
            healthbar = bar,
            canvas = canvas,
            point = sting,
            Ray_rotater = rays,
            health = health,
            attack_Enemy_dist = 12f,
            attack_power = 4f,
        });
        return root;
    }

    // ---------------- turrets ----------------

    /// <summary>What a shell takes off the player or an ally it hits (ground enemies take their own 5).</summary>
    public const float ShellDamage = 4f;
    public const string ImpactName = "Shell burst";

    /// <summary>A shell: a small heavy ball that lives 4 s. Tagged "fire" it hurts ground enemies on
    /// contact; tagged "Fire_Attack" or "Electric_Attack" it is a trigger that hurts flying enemies.</summary>
    public static Template ShellTemplate(string tag = "fire") => new("Shell", () =>
    {
        var s = new SceneObject("Shell") { Tag = tag };
        // ShellImpact sweeps the flight itself: a swept body of the physics library stops short of its
        // contacts, so a ground enemy would never feel the shell's "fire".
        s.Add(new RigidBody { Mass = 0.3f });
        bool trigger = tag is "Fire_Attack" or "Electric_Attack";
        s.Add(new SphereCollider { Radius = 0.15f, IsTrigger = trigger });
        s.Add(new Look { Shape = Shape.Sphere, Size = new Vector3(0.3f), Color = new Rgba(70, 46, 30), Gloss = 0.3f, CastShadow = true, ShadowSize = 0.3f });
        s.Add(new self_destruct());
        if (!trigger) s.Add(new ShellImpact());
        return s;
    });

    public const float TurretHealth = 100f;

    /// <summary>A floating health bar over a creature or a mound that the player's strikes bring down.</summary>
    static floatinghealth FloatingBar(SceneObject root, float height, float health)
    {
        var canvas = Ui.WorldCanvas(root, new Vector3(0, height, 0), new Vector2(140, 14), 0.01f);
        var bar = Ui.Bar(canvas, "Health", UiRect.Fill(), new Rgba(220, 60, 40));
        canvas.SetActive(false);
        return root.Add(new floatinghealth { health = health, healthBar = bar });
    }

    public static machine_gun MachineGun(Vector3 position, SceneObject target, string shellTag = "fire") =>
        Turret<machine_gun>("Machine gun", position, target, false, shellTag);

    public static player_trajectory LobTurret(Vector3 position, SceneObject target, bool canAttack = true, string shellTag = "fire") =>
        Turret<player_trajectory>("Lob turret", position, target, canAttack, shellTag);

    static T Turret<T>(string name, Vector3 position, SceneObject target, bool canAttack, string shellTag) where T : BallisticTurret, new()
    {
        var root = new SceneObject(name) { Position = position };
        root.Add(new Look { Shape = Shape.None, CastShadow = true, ShadowSize = 2.6f });
        root.Add(new Look { Shape = Shape.Model, Model = Models.TurretMound, Part = "mound", Color = Models.Get(Models.TurretMound)!.Body, Static = true });
        root.Add(new SphereCollider { Radius = 1.0f, Center = new Vector3(0, 0.3f, 0) });
        var turning = new SceneObject("Turret base", root) { LocalPosition = new Vector3(0, 0.9f, 0) };
        var barrel = new SceneObject("Barrel", turning);
        barrel.Add(new Look { Shape = Shape.Model, Model = Models.TurretMound, Part = "barrel", Color = Models.Get(Models.TurretMound)!.Body });
        var muzzle = new SceneObject("Muzzle", barrel) { LocalPosition = new Vector3(0, 0.2f, 1.1f) };
        // Five strikes wreck a mound.
        FloatingBar(root, 1.9f, TurretHealth);
        return barrel.Add(new T
        {
            target = target,
            parent = turning,
            shell = ShellTemplate(shellTag),
            shell_position = muzzle,
            Can_attack = canAttack,
        });
    }

    // ---------------- pick-ups and harmless wildlife ----------------

    /// <summary>An ember ("Fire_Attack") or a spark ("Electric_Attack") on the ground: walking over it
    /// arms the player's strike against flying enemies and raises that strength one step.</summary>
    public static StingPickup StingPickup(Vector3 position, string attack = ArmedSting.Fire)
    {
        bool fire = attack == ArmedSting.Fire;
        var root = new SceneObject(fire ? "Ember" : "Spark") { Position = position };
        root.Add(new SphereCollider { IsTrigger = true, Radius = 0.9f, Center = new Vector3(0, 0.3f, 0) });
        var shown = new SceneObject("Glow", root) { LocalScale = new Vector3(2.6f) };
        Models.Attach(shown, fire ? Models.Seed : Models.Crumb, fire ? new Rgba(255, 120, 30) : new Rgba(110, 200, 255));
        var halo = new SceneObject("Halo", shown) { LocalPosition = new Vector3(0, 0.02f, 0) };
        halo.Add(new Look { Shape = Shape.Cylinder, Size = new Vector3(0.5f, 0.01f, 0.5f), Color = fire ? new Rgba(255, 200, 90) : new Rgba(190, 230, 255), Gloss = 0f });
        return root.Add(new StingPickup { Attack = attack, Shown = shown });
    }

    /// <summary>A ground beetle that roams at random round where it is put; it harms nobody.</summary>
    public static randommove Beetle(Vector3 position, int range = 8, float yaw = 0f)
    {
        var root = new SceneObject("Ground beetle") { Position = position, LocalEulerAngles = new Vector3(0, yaw, 0) };
        var look = Models.Attach(root, Models.EnemyAnt, new Rgba(40, 70, 64), scale: 1.25f);
        var parts = new List<Look>();
        root.GetAllInChildren(parts);
        foreach (var l in parts) l.Gait = Gait.Walk;
        look.Gait = Gait.Walk;
        root.Add(new NavAgent { Speed = 1.4f, Radius = 0.5f, AngularSpeed = 180f, Acceleration = 6f, StoppingDistance = 0.5f });
        return root.Add(new randommove { walkingrange = range, color = new Rgba(80, 160, 120, 60) });
    }

    // ---------------- state-machine NPC ----------------

    /// <summary>The patrol route: objects tagged "Checkpoint" named "name 01", "name 02"... (two digits,
    /// so that sorting the names as text keeps this order).</summary>
    public static SceneObject[] Checkpoints(string name, params Vector3[] positions)
    {
        var points = new SceneObject[positions.Length];
        for (int i = 0; i < positions.Length; i++)
            points[i] = new SceneObject($"{name} {i + 1:00}") { Tag = GameEnvironment.CheckpointTag, Position = positions[i] };
        return points;
    }

    public const float SoldierHealth = 120f, SoldierBlow = 7f;

    /// <summary>A rival soldier ant run by the state machine: idles, patrols the checkpoints, pursues
    /// the player it sees within 15 units and 50 degrees, and within 4 faces it and strikes (7 every
    /// 1.5 s). Six of the player's strikes fell it.</summary>
    public static AI PatrolNpc(Vector3 position, SceneObject player, float yaw = 0f, float attackPower = SoldierBlow)
    {
        var root = new SceneObject("Patrol ant") { Position = position, LocalEulerAngles = new Vector3(0, yaw, 0) };
        Models.Attach(root, Models.GuardAnt, new Rgba(120, 40, 90), scale: 1.2f);
        root.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        root.Add(new BoxCollider { Center = new Vector3(0, 0.29f, -0.05f), Size = new Vector3(0.53f, 0.43f, 1.2f) });
        root.Add(new Animator());
        root.Add(new NavAgent { Speed = 2f, StoppingDistance = 1.5f, Radius = 0.5f, AngularSpeed = 300f, Acceleration = 10f });
        var head = new Vector3(0, 0.3f, 0.5f);
        var rays = new[]
        {
            new SceneObject("Ray rotater 0", root) { LocalPosition = head },
            new SceneObject("Ray rotater 1", root) { LocalPosition = head, LocalEulerAngles = new Vector3(0, 20, 0) },
        };
        FloatingBar(root, 1.1f, SoldierHealth);
        return root.Add(new AI { player = player, Ray_rotater = rays, attack_power = attackPower });
    }

    // ---------------- waypoint graph ----------------

    /// <summary>Waypoints (tag "wp", each with a marker, a collider and a name label that the manager
    /// strips at start) and a manager linking them: (from, to, both ways) by index.</summary>
    public static WPManager WaypointGraph(Vector3[] positions, params (int from, int to, bool both)[] links)
    {
        var manager = new SceneObject("WP manager");
        var wps = new SceneObject[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var wp = new SceneObject("WayPoint") { Tag = WaypointDebug.WaypointTag, Position = positions[i] };
            wp.Add(new Look { Shape = Shape.Sphere, Size = new Vector3(0.4f), Color = Rgba.Yellow });
            wp.Add(new SphereCollider { Radius = 0.2f, IsTrigger = true });
            var label = Ui.WorldCanvas(wp, new Vector3(0, 0.6f, 0), new Vector2(120, 30), 0.01f, "Label");
            label.Add(new UiText { Text = wp.Name, FontSize = 20f });
            label.Add(new WaypointDebug());
            wps[i] = wp;
        }
        var list = new Link[links.Length];
        for (int i = 0; i < links.Length; i++)
            list[i] = new Link { node1 = wps[links[i].from], node2 = wps[links[i].to], dir = links[i].both ? Link.direction.BI : Link.direction.UNI };
        return manager.Add(new WPManager { waypoints = wps, links = list });
    }

    /// <summary>An ant that walks the graph's paths; it starts at the manager's first waypoint.</summary>
    public static FollowPath PathFollower(Vector3 position, WPManager graph, float speed = 3f)
    {
        var root = new SceneObject("Path walker") { Position = position };
        Models.Attach(root, Models.WorkerAnt, ColonyBody);
        return root.Add(new FollowPath { wpManager = graph.SceneObject, speed = speed, accuracy = 1f, rotSpeed = 2f });
    }

    /// <summary>Binds the three searches to buttons (any may be null).</summary>
    public static void BindPathButtons(FollowPath walker, UiButton? toHeli, UiButton? toRuin, UiButton? behindHeli)
    {
        if (toHeli != null) toHeli.Clicked += walker.GoToHeli;
        if (toRuin != null) toRuin.Clicked += walker.GoToRuin;
        if (behindHeli != null) behindHeli.Clicked += walker.GoBehindHeli;
    }

    // ---------------- colony ants ----------------

    /// <summary>A colony ant on its own legged body that walks the way the player faces while 3 units
    /// or more away and turns with the player when nearer.</summary>
    public static clan ColonyFollower(Vector3 position, SceneObject player, LeggedBody? playerBody, float yaw = 0f)
    {
        var root = new SceneObject("Colony ant") { Position = position, LocalEulerAngles = new Vector3(0, yaw, 0) };
        var model = new SceneObject("Model", root) { Tag = "Anim" };
        model.Add(new Animator());
        Models.Attach(model, Models.WorkerAnt, ColonyBody);
        Models.SetStridePhase(model, (float)(root.Id % 5) / 5f);
        var body = root.Add(new LeggedBody { WalkSpeed = 3.2f, RunSpeed = 6.5f, TurnSpeed = 5f, BodyHeight = 0.02f, BodyLength = 0.8f });
        return root.Add(new clan { spider = body, Player = player, player_spider = playerBody });
    }

    /// <summary>A colony ant with a navigation agent that walks to <paramref name="point"/> while its
    /// order is on (attack_controll 1), until it is within 5 of it. It is its own selected ant.</summary>
    public static player_member OrderedAnt(Vector3 position, SceneObject? point = null, bool orderNow = false)
    {
        var root = new SceneObject("Ordered ant") { Position = position };
        root.Add(new Animator());
        Models.Attach(root, Models.WorkerAnt, ColonyBody);
        root.Add(new NavAgent { Speed = 3f, Radius = 0.4f, AngularSpeed = 360f, Acceleration = 12f, StoppingDistance = 0.5f });
        return root.Add(new player_member { pointt = point, this_selected_player = root, attack_controll = orderNow ? 1 : 0 });
    }

    /// <summary>An ant model whose animation flags follow the keyboard; keys 1 and 2 switch its colour.</summary>
    public static Ant AnimatedAnt(Vector3 position, float yaw = 0f)
    {
        var root = new SceneObject("Animated ant") { Position = position, LocalEulerAngles = new Vector3(0, yaw, 0) };
        root.Add(new Animator());
        Models.Attach(root, Models.WorkerAnt, ColonyBody);
        return root.Add(new Ant { mesh = root, materials = new[] { ColonyBody, new Rgba(176, 62, 30) } });
    }
}
