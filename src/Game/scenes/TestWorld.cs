/*
 * Builds a small demo scene in code and keeps its ants walking. Build sets the fog and generates
 * the terrain first, because Place and the walkers take their heights from it; props, creatures,
 * camera and on-screen controls follow. Place handles things that stand still, while the circling
 * ants and the enemy get a CircleWalker, which recomputes their pose from an angle in each frame.
 * The health bars are given fixed fills and are tied to no health value here.
 */
using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>A small stand-in for the level scene: a patch of forest floor with an anthill, stones,
/// grass and food, ants walking in a circle, an enemy with a health bar, and a button.</summary>
public static class TestWorld
{
    public static void Build(Scene scene)
    {
        var light = scene.Service<SceneLighting>();
        light.FogStart = 30f; light.FogEnd = 120f;

        var ground = new SceneObject("Terrain");
        var terrain = ground.Add(new TerrainLook { Resolution = 129, Size = 160f });
        terrain.Generate(static (x, z) =>
            (Noise.Perlin(x * 0.03f + 7f, z * 0.03f + 3f) - 0.5f) * 6f + (Noise.Perlin(x * 0.11f, z * 0.11f) - 0.5f) * 1.2f);

        var hill = Place(terrain, "Anthill", Models.Anthill, new Vector3(-7f, 0, 14f), 0f, 1f, isStatic: true);
        _ = hill;
        // The fixed seed repeats the same scatter on each build. Draws are taken in the order
        // angle, distance, scale, yaw, so an extra draw in the loop shifts everything after it.
        var rng = new Random(4);
        for (int i = 0; i < 60; i++)
        {
            // Distance runs from 5 to just under 50 round (0, 6), which keeps the middle free for
            // the ants. It is drawn evenly by distance, not by area, so props stand denser near
            // the centre.
            float a = (float)rng.NextDouble() * MathF.Tau, r = 5f + (float)rng.NextDouble() * 45f;
            var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r + 6f);
            // The rock test comes first, so i = 15 gives a rock although 15 % 7 is 1. Over 60
            // turns this makes 20 rocks, 6 twigs and 34 grass tufts.
            string model = i % 3 == 0 ? Models.Rock : i % 7 == 1 ? Models.Twig : Models.GrassTuft;
            float scale = model == Models.Rock ? 0.5f + (float)rng.NextDouble() * 1.2f : 0.8f + (float)rng.NextDouble() * 0.8f;
            Place(terrain, model + " " + i, model, p, (float)rng.NextDouble() * 360f, scale, isStatic: true);
        }
        string[] food = { Models.Seed, Models.Berry, Models.Leaf, Models.Crumb };
        for (int i = 0; i < 4; i++)
            Place(terrain, food[i], food[i], new Vector3(-2.5f + i * 1.6f, 0, 2.2f), i * 40f, 1.3f, isStatic: false);

        // Ants circling the centre; the queen rests by the hill.
        Rgba[] colours = { new(52, 36, 30), new(120, 52, 24), new(150, 120, 40) };
        // Odd ants walk at radius 4.5 and even ones at 3.2. Starts 1.05 radians apart spread six
        // ants almost evenly over the full turn, but their speeds rise from 0.55 to 0.75, so the
        // spacing drifts.
        for (int i = 0; i < 6; i++)
        {
            var ant = new SceneObject("Ant " + i);
            Models.Attach(ant, i == 5 ? Models.GuardAnt : Models.WorkerAnt, colours[i % 3]);
            ant.Add(new CircleWalker { Terrain = terrain, Radius = 3.2f + (i % 2) * 1.3f, Speed = 0.55f + 0.04f * i, Angle = i * 1.05f });
        }
        var queen = Place(terrain, "Queen", Models.QueenAnt, new Vector3(-4.5f, 0, 9.5f), 200f, 2f, isStatic: false);
        _ = queen;

        var enemy = new SceneObject("Enemy");
        Models.Attach(enemy, Models.EnemyAnt, tint: new Rgba(255, 190, 180));
        enemy.Add(new CircleWalker { Terrain = terrain, Radius = 1.4f, Speed = 0.9f, Angle = 0f, Centre = new Vector3(3.5f, 0, 6f) });
        var bar = Ui.WorldCanvas(enemy, new Vector3(0, 1.0f, 0), new Vector2(120, 16), 0.008f);
        Ui.Bar(bar, "Enemy health", UiRect.Fill(), new Rgba(226, 60, 48)).FillAmount = 0.65f;

        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera, Position = new Vector3(0.5f, 4.2f, -5.5f) };
        cam.Add(new CameraView { FieldOfView = 55f });
        cam.LookAt(new Vector3(0, 0.2f, 4.5f));

        var canvas = Ui.Canvas();
        var panel = Ui.Panel(canvas, "Health panel", UiRect.At(Anchor.TopLeft, new Vector2(24, 24), new Vector2(360, 84)));
        Ui.Image(panel.SceneObject, "Heart", UiRect.At(Anchor.Left, new Vector2(16, 0), new Vector2(44, 44)), new Rgba(232, 70, 70), Icons.Heart);
        Ui.Text(panel.SceneObject, "Health label", UiRect.At(Anchor.TopLeft, new Vector2(76, 10), new Vector2(260, 30)), "Health", 24f, align: TextAlign.Left);
        Ui.Bar(panel.SceneObject, "Health bar", UiRect.At(Anchor.TopLeft, new Vector2(76, 46), new Vector2(262, 22)), new Rgba(110, 210, 80)).FillAmount = 0.8f;
        Ui.Text(canvas, "Objective", UiRect.At(Anchor.Top, new Vector2(0, 28), new Vector2(700, 50)), "Find food for the colony", 34f).Bold = true;
        Ui.Button(canvas, "Attack", UiRect.At(Anchor.BottomRight, new Vector2(-40, -40), new Vector2(150, 150)), "", new Rgba(214, 72, 52), Icons.Attack,
            hotkey: Platform.Input.KeyCode.Space).Rect.Size = new Vector2(150, 150);
        Ui.Joystick(canvas, "Joystick", UiRect.At(Anchor.BottomLeft, new Vector2(50, -50), new Vector2(200, 200)));
    }

    static SceneObject Place(TerrainLook terrain, string name, string model, Vector3 p, float yaw, float scale, bool isStatic)
    {
        // The height of p is replaced by the terrain's, so callers pass 0 for y.
        var o = new SceneObject(name) { Position = new Vector3(p.X, terrain.HeightAt(p), p.Z), LocalEulerAngles = new Vector3(0, yaw, 0) };
        Models.Attach(o, model, scale: scale).Static = isStatic;
        return o;
    }
}

/// <summary>Walks its object round a circle on the ground (the test world's ants).</summary>
public sealed class CircleWalker : Behaviour
{
    /// <summary>
    /// When null, the walker stays at the height of Centre.
    /// </summary>
    public TerrainLook? Terrain;
    public Vector3 Centre = new(0, 0, 4f);
    /// <summary>
    /// Speed is in radians per second, so pace over the ground grows with Radius: 0.6 at radius 3
    /// covers 1.8 units a second. Angle holds the starting position and then accumulates.
    /// </summary>
    public float Radius = 3f, Speed = 0.6f, Angle;

    protected override void OnFrame()
    {
        Angle += Speed * Clock.DeltaTime;
        var p = Centre + new Vector3(MathF.Cos(Angle), 0, MathF.Sin(Angle)) * Radius;
        if (Terrain != null) p.Y = Terrain.HeightAt(p);
        // Walking counter-clockwise seen from above: forward is the tangent.
        var tangent = new Vector3(-MathF.Sin(Angle), 0, MathF.Cos(Angle));
        // At angle 0 the object stands at Centre plus Radius along x and faces +z. The tangent
        // ignores the sign of Speed, so a negative speed would make it walk backwards.
        SceneObject.SetPose(p, MathX.LookRotation(tangent));
    }
}
