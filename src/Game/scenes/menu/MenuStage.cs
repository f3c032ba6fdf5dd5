using System.Numerics;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;

namespace AntColony.Game;

/// <summary>The menu's 3D stage: a sunny patch of forest floor with the three playable ants, each on its
/// own tree-stump pedestal, a viewpoint per ant for the turntable camera, and the menu camera. Each ant
/// carries the keyboard animation driver and its pose for the shop's preview (switched on by the shop).</summary>
internal static class MenuStage
{
    /// <summary>Distance between the pedestals along x.</summary>
    public const float Spacing = 9f;
    const float PedestalTop = 0.3f;

    public sealed record Parts(SceneObject Camera, SceneObject[] Players, SceneObject[] Viewpoints, Ant[] Ants);

    public static Parts Build(Scene scene)
    {
        var light = scene.Service<SceneLighting>();
        light.SunDirection = Vector3.Normalize(new Vector3(0.35f, -0.7f, 0.62f));
        light.SunColor = new Rgba(255, 232, 196);
        light.SunIntensity = 1.1f;
        light.Ambient = new Rgba(118, 128, 140);
        light.SkyTop = new Rgba(98, 150, 210);
        light.SkyHorizon = new Rgba(222, 214, 182);
        light.FogColor = new Rgba(206, 200, 168);
        light.FogStart = 18f;
        light.FogEnd = 70f;

        var world = new SceneObject("Stage");
        var ground = Ground(world);

        var players = new SceneObject[PlayableAnts.Count];
        var viewpoints = new SceneObject[PlayableAnts.Count];
        var ants = new Ant[PlayableAnts.Count];
        for (int i = 0; i < PlayableAnts.Count; i++)
        {
            var centre = new Vector3(i * Spacing, 0f, 0f);
            (players[i], ants[i]) = Pedestal(world, i, centre);
            players[i].SetActive(i == 0);
            viewpoints[i] = Viewpoint(world, i, centre);
            Surroundings(world, ground, i, centre);
        }
        Backdrop(world, ground);

        var camera = new SceneObject("MenuCamera") { Tag = Tags.MainCamera };
        camera.Add(new CameraView { FieldOfView = 42f, Near = 0.05f, Far = 120f });
        camera.SetPose(viewpoints[0].Position, viewpoints[0].Rotation);
        return new Parts(camera, players, viewpoints, ants);
    }

    static TerrainLook Ground(SceneObject world)
    {
        var ground = new SceneObject("Ground", world) { LocalPosition = new Vector3(Spacing, 0f, 6f) };
        var terrain = ground.Add(new TerrainLook
        {
            Resolution = 97,
            Size = 96f,
            Mottle = 0.5f,
            Bands = new (float, Rgba)[]
            {
                (-0.6f, new Rgba(104, 78, 52)), (-0.1f, new Rgba(122, 104, 56)), (0.3f, new Rgba(98, 128, 58)), (1.4f, new Rgba(84, 116, 52)),
            },
        });
        // Flat where the pedestals stand, gently rolling around them, rising toward the far edge.
        terrain.Generate((x, z) =>
        {
            float wx = x + Spacing, wz = z + 6f;
            float nearStage = MathF.Min(1f, MathF.Max(0f, (MathF.Abs(wz) - 3f) / 10f));
            float rolling = Noise.Perlin(wx * 0.11f + 3.1f, wz * 0.11f + 7.7f) * 1.2f + Noise.Perlin(wx * 0.4f, wz * 0.4f) * 0.15f;
            float rise = MathF.Max(0f, wz - 12f) * 0.12f;
            return (rolling * nearStage + rise) - 0.05f;
        });
        return terrain;
    }

    /// <summary>The character group: a stump slice with the ant standing on it, facing the camera.</summary>
    static (SceneObject group, Ant ant) Pedestal(SceneObject world, int index, Vector3 centre)
    {
        var group = new SceneObject($"Character{index}", world) { LocalPosition = centre };
        var stump = new SceneObject("Stump", group);
        stump.Add(new Look { Shape = Shape.Cylinder, Size = new Vector3(1.9f, PedestalTop, 1.9f), Offset = new Vector3(0, PedestalTop * 0.5f, 0), Color = new Rgba(92, 62, 38), Gloss = 0.05f, CastShadow = true, ShadowSize = 2.4f });
        stump.Add(new Look { Shape = Shape.Cylinder, Size = new Vector3(1.74f, 0.02f, 1.74f), Offset = new Vector3(0, PedestalTop + 0.005f, 0), Color = new Rgba(150, 112, 70), Gloss = 0.05f });
        var ring = new SceneObject("Ring", group);
        ring.Add(new Look { Shape = Shape.Cylinder, Size = new Vector3(1.1f, 0.022f, 1.1f), Offset = new Vector3(0, PedestalTop + 0.01f, 0), Color = new Rgba(128, 92, 56), Gloss = 0.05f });

        var ant = new SceneObject(PlayableAnts.Names[index], group)
        {
            LocalPosition = new Vector3(0f, PedestalTop + 0.01f, 0f),
            LocalEulerAngles = new Vector3(0f, 120f, 0f),
        };
        var (_, model, body) = CreatureTemplates.PlayableAnts[index];
        Models.Attach(ant, model, body: body, scale: 1.25f);
        ant.Add(new Animator());
        var driver = ant.Add(new Ant { mesh = ant, materials = AntSkins.Bodies(index), skinKey = AntSkins.KeyOf(index) });
        driver.Enabled = false;
        ant.Add(new AntPose());
        return (group, driver);
    }

    /// <summary>Where the camera rests for a character: in front of it, a little above, looking down at
    /// it with the ant right of the screen centre (the menu's buttons sit on the left).</summary>
    static SceneObject Viewpoint(SceneObject world, int index, Vector3 centre)
    {
        var view = new SceneObject($"Viewpoint{index}", world);
        var eye = centre + new Vector3(-0.7f, 1.75f, -4.4f);
        var target = centre + new Vector3(-1.05f, 0.55f, 0f);
        view.SetPose(eye, MathX.LookRotation(target - eye));
        return view;
    }

    /// <summary>Grass, stones, leaves and seeds around a pedestal: only low things close to it, tall
    /// ones beyond the camera's circle so they never come between the camera and the ant. Fixed places,
    /// so every visit looks the same (the builder may run off the game thread, where the game's random
    /// numbers are off limits).</summary>
    static void Surroundings(SceneObject world, TerrainLook ground, int index, Vector3 c)
    {
        var rnd = new Random(100 + index);
        float R() => (float)rnd.NextDouble();
        string[] low = { Models.Seed, Models.Crumb, Models.Leaf, Models.GrassTuft };
        for (int k = 0; k < 9; k++)
        {
            float angle = (k + R() * 0.6f) / 9f * MathF.Tau;
            float radius = 1.25f + R() * 1.3f;
            var at = c + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            string model = low[k % low.Length];
            Scenery(world, ground, model, at, R() * 360f, model == Models.GrassTuft ? 0.45f + R() * 0.2f : 0.8f + R() * 0.4f);
        }
    }

    /// <summary>True when a tall thing here stays outside every camera circle.</summary>
    static bool ClearOfStage(Vector3 at)
    {
        for (int i = 0; i < PlayableAnts.Count; i++)
            if (Vector3.Distance(at, new Vector3(i * Spacing, 0f, 0f)) < 6.8f) return false;
        return true;
    }

    /// <summary>The anthill, stones and tall grass around and behind the stage.</summary>
    static void Backdrop(SceneObject world, TerrainLook ground)
    {
        Scenery(world, ground, Models.Anthill, new Vector3(Spacing, 0f, 21f), 0f, 2.6f);
        var rnd = new Random(7);
        string[] tall = { Models.GrassTuft, Models.Rock, Models.GrassTuft, Models.Leaf, Models.GrassTuft, Models.Twig };
        for (int k = 0, placed = 0; k < 400 && placed < 70; k++)
        {
            var at = new Vector3(-14f + (float)rnd.NextDouble() * 46f, 0f, -12f + (float)rnd.NextDouble() * 36f);
            if (!ClearOfStage(at)) continue;
            string model = tall[placed % tall.Length];
            float scale = model == Models.Rock ? 1f + (float)rnd.NextDouble() * 1.6f : 1.2f + (float)rnd.NextDouble() * 1.4f;
            Scenery(world, ground, model, at, (float)rnd.NextDouble() * 360f, scale);
            placed++;
        }
    }

    static void Scenery(SceneObject world, TerrainLook ground, string model, Vector3 at, float yaw, float scale)
    {
        at.Y = ground.HeightAt(at) - 0.02f;
        var o = new SceneObject(model, world) { LocalPosition = at, LocalEulerAngles = new Vector3(0f, yaw, 0f) };
        Models.Attach(o, model, scale: scale);
        var looks = new List<Look>();
        o.GetAllInChildren(looks);
        foreach (var look in looks) look.Static = true;
    }
}
