/*
 * Builds a level in code so that tests can drive the level controller without loading the real
 * scene. Build resets the engine, stores the level number, creates the cast, the interface and the
 * controller in one build scope, and returns a fixture whose fields point at them. Tests then
 * advance time with Step or StepTo and read the outcome through Objective, ClearPending and
 * FailPending. The engine, its scene, the stored progress and the clock are static, so Build has
 * to run before any stepping, and a second Build resets the engine under the first fixture.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Animation;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;

namespace AntColony.Tests.Game.Levels;

/// <summary>A small level scene for the level controller: a player, the queen and two guards, food and
/// enemies as plain tagged objects, a result screen, a camera and a marker. Nothing but the controller
/// and the result screen runs a frame step unless a test asks for it.</summary>
sealed class LevelFixture
{
    /// <summary>
    /// Build assigns these fields; the null! only quiets the compiler, so a fixture made with new
    /// alone would hold nulls here.
    /// </summary>
    public AntColony.Game.Levels Levels = null!;
    public Playscreen Screen = null!;
    public SceneObject Player = null!, Queen = null!, Guard0 = null!, Guard1 = null!;
    public SceneObject Captive = null!, Captive1 = null!, ClanMate = null!, Destination = null!, Camp = null!;
    public SceneObject[] GuardHome = null!;
    /// <summary>
    /// Holds what Build placed at the start; raiders spawned later are recorded in Spawns and not
    /// added to Enemies.
    /// </summary>
    public readonly List<SceneObject> Food = new(), Enemies = new();
    public SceneObject[] Targets = null!;
    public SceneObject Camera = null!;
    public UiImage Marker = null!;
    /// <summary>
    /// Grows together with Spawns, by one for each run of Raider.
    /// </summary>
    public int Spawned;
    public readonly List<(float time, SceneObject enemy)> Spawns = new();

    public Team QueenTeam => Queen.Get<Team>()!;

    /// <summary>
    /// Food and enemies are counts, laid out in a row along x from the given point or a default
    /// one: three foods without foodAt stand at x 0, 0.5 and 1 with z 10. The level must lie in
    /// 0..8, because otherwise no slot of the group array receives the object that holds them.
    /// </summary>
    public static LevelFixture Build(int lvl, int food = 0, int enemies = 0, Vector3? foodAt = null, Vector3? enemiesAt = null)
    {
        Engine.ResetForTests();
        // Stored before the controller exists, since no property set below hands it the level
        // number.
        Progress.SetInt("Lvl", lvl);
        var f = new LevelFixture();
        using (Engine.Scene.BeginBuild())
        {
            var cast = new SceneObject("Cast");
            f.Player = new SceneObject("Player", cast) { Tag = "Player", Position = new Vector3(0, 0, -40) };
            f.Queen = Ally("Queen", "Queen", new Vector3(20, 0, 20), 300f, cast);
            f.Guard0 = Ally("Guard 0", "Queen_guard", new Vector3(22, 0, 20), 200f, cast);
            f.Guard1 = Ally("Guard 1", "Queen_guard", new Vector3(18, 0, 20), 200f, cast);
            f.Captive = Ally("Captive", "Clan_member", new Vector3(-30, 0, 0), 100f, cast);
            f.Captive1 = Ally("Captive 1", "Clan_member", new Vector3(30, 0, 0), 100f, cast);
            f.ClanMate = Ally("Clan mate", "Clan_member", new Vector3(0, 0, -38), 100f, cast);
            // Only the clan mate's Team is given the player; the queen, the guards and the
            // captives are left without that reference.
            f.ClanMate.Get<Team>()!.Player = f.Player;
            f.GuardHome = new[] { new SceneObject("Guard post", cast) };
            f.Destination = new SceneObject("Safe chamber", cast) { Position = new Vector3(60, 0, 20) };
            f.Camp = new SceneObject("Camp", cast) { Position = new Vector3(0, 0, 40) };

            var group = new SceneObject("Level " + lvl);
            for (int i = 0; i < food; i++)
                f.Food.Add(new SceneObject("Food " + i, group) { Tag = "pick", Position = (foodAt ?? new Vector3(0, 0, 10)) + new Vector3(i * 0.5f, 0, 0) });
            for (int i = 0; i < enemies; i++)
                f.Enemies.Add(new SceneObject("Enemy " + i, group) { Tag = "enemy", Position = (enemiesAt ?? new Vector3(0, 0, 40)) + new Vector3(i, 0, 0) });

            f.Camera = new SceneObject("Camera") { Tag = Tags.MainCamera };
            f.Camera.Add(new CameraView());

            var canvas = Ui.Canvas("Play canvas");
            f.Marker = Ui.Image(canvas, "Marker", UiRect.At(Anchor.Center, Vector2.Zero, new Vector2(60, 60)), Rgba.Yellow, Icons.Marker);
            var meter = Ui.Text(f.Marker.SceneObject, "Meter", UiRect.At(Anchor.Bottom, new Vector2(0, 30), new Vector2(120, 30)), "");
            var pointer = Ui.Image(f.Marker.SceneObject, "Pointer", UiRect.At(Anchor.Center, Vector2.Zero, new Vector2(24, 24)), Rgba.Yellow, Icons.Chevron);
            var objective = Ui.Text(canvas, "Objective", UiRect.At(Anchor.Top, Vector2.Zero, new Vector2(800, 50)), "Survive");

            // The screens start inactive, so one that a test finds active has been switched on
            // since the build.
            var screens = new SceneObject[4];
            for (int i = 0; i < 4; i++) { screens[i] = new SceneObject("Screen " + i, canvas); screens[i].SetActive(false); }
            // Slot lvl holds the group with the food and enemies, and the other eight get empty
            // objects, so each index from 0 to 8 is filled. With lvl 3, groups[3] is the populated
            // one.
            var groups = new SceneObject[9];
            for (int i = 0; i < 9; i++) groups[i] = i == lvl ? group : new SceneObject("Level " + i);
            var adButton = new SceneObject("Ad", canvas).Add(new UiButton());
            var controller = new SceneObject("Level controller");
            f.Screen = controller.Add(new Playscreen
            {
                bgMusic = controller.Add(new AudioSource()),
                clearMusic = new SceneObject("Clear music", controller).Add(new AudioSource()),
                Levels = groups,
                screens = screens,
                callIntAdBtn = adButton,
                adIsLoading = new SceneObject("Ad loading", canvas),
            });
            // The nine targets share one position, so the distance to the current target doesn't
            // depend on which index is in use.
            f.Targets = new SceneObject[9];
            for (int i = 0; i < 9; i++) f.Targets[i] = new SceneObject("Target " + i) { Position = new Vector3(0, 0, 30) };
            var spawnPoint = new SceneObject("Spawn point") { Position = new Vector3(-60, 0, 20) };
            // The lambda captures this fixture, so raiders made from the template are counted on
            // it and not in static state that tests would share.
            var raider = new Template("Raider", () => f.Raider());
            // Comes last because it refers to nearly everything made above. The single spawn point
            // and template are repeated in the four-entry arrays, so whichever index is picked,
            // the point is (-60, 0, 20) and the enemy is a Raider.
            f.Levels = controller.Add(new AntColony.Game.Levels
            {
                Player = f.Player,
                Queen = f.Queen,
                Queen_Guard = new[] { f.Guard0, f.Guard1 },
                Gaurd_home = f.GuardHome,
                Objective = objective,
                playscreen = f.Screen,
                Plyr_Pos = Starts(),
                Obj = f.Marker,
                Meter = meter,
                Pointer = pointer,
                Objectives_ = f.Targets,
                Clr_Pos = f.Destination,
                Obj_object = f.Camp,
                Clan_member = f.Captive,
                Clan_1 = f.Captive1,
                Clan_2 = f.ClanMate,
                points = new[] { spawnPoint },
                Enmy = new[] { raider },
                points_last = new[] { spawnPoint, spawnPoint, spawnPoint, spawnPoint },
                Enmy_last = new[] { raider, raider, raider, raider },
            });
        }
        return f;
    }

    /// <summary>Start points 0..8 along the x axis at z = -40.</summary>
    static SceneObject[] Starts()
    {
        var s = new SceneObject[9];
        for (int i = 0; i < 9; i++) s[i] = new SceneObject("Start " + i) { Position = new Vector3(i * 2f, 0, -40) };
        return s;
    }

    /// <summary>An ally whose follower stands still (its agent never gets a path in this empty world).</summary>
    static SceneObject Ally(string name, string tag, Vector3 at, float health, SceneObject parent)
    {
        var o = new SceneObject(name, parent) { Tag = tag, Position = at };
        o.Add(new NavAgent { Enabled = false });
        o.Add(new Animator());
        var bar = new SceneObject(name + " bar", o).Add(new UiImage());
        // Health and maximum start equal, so an ally begins unhurt and any drop a test sees came
        // from the run.
        o.Add(new Team { Health = health, Maxhealth = health, Phealthbar = bar, Attack_Distance = 0.5f, attack_controll = 1 });
        return o;
    }

    /// <summary>A spawned attacker: a real ground enemy without legs (no agent), so it stays at the spawn.</summary>
    SceneObject Raider()
    {
        var o = new SceneObject("Raider") { Tag = "enemy" };
        o.Add(new Animator());
        // Kinematic and without gravity, so physics doesn't pull the raider down in a scene that
        // has no ground.
        o.Add(new RigidBody { UseGravity = false, IsKinematic = true });
        var canvas = new SceneObject("Canvas", o);
        var bar = new SceneObject("Bar", canvas).Add(new UiImage());
        o.Add(new Enemy_Script { healthbar = bar, health = 100f, maxhealth = 100f, attack_distance = 2f, attack_power = 10f });
        Spawned++;
        // Records the game clock at creation, which lets a test check the spacing between spawns
        // as well as their number.
        Spawns.Add((Clock.Time, o));
        return o;
    }

    /// <summary>
    /// Advances by fixed steps of a sixtieth of a second, so 60 frames make one second of game time
    /// whatever the machine's speed.
    /// </summary>
    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(1f / 60f);
    }

    /// <summary>Steps until the game clock reaches the time (within half a frame).</summary>
    public static void StepTo(float seconds)
    {
        while (Clock.Time < seconds - 1f / 120f) Engine.Frame(1f / 60f);
    }

    public string Objective => Levels.Objective.Text;
    /// <summary>
    /// The name is a plain string that has to match the call Playscreen schedules; after a rename
    /// there this would still compile but stop finding the call. The same holds for FailPending.
    /// </summary>
    public bool ClearPending => Screen.IsCallPending("Cleared");
    public bool FailPending => Screen.IsCallPending("Failed");
}
