using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using AntColony.Platform.Storage;

namespace AntColony.Game;

/// <summary>Each level's own light: the time of day (sun direction, colour and strength), the sky, the
/// ambient light, the fog and the colour of the ground.</summary>
public sealed record LevelLight(string Place, Vector3 SunFrom, Rgba Sun, float SunIntensity, Rgba Ambient,
    Rgba SkyTop, Rgba SkyHorizon, Rgba Fog, float FogStart, float FogEnd, Rgba GroundTint, float Shadow);

public static class LevelLooks
{
    /// <summary>From a misty morning in level 0 round the day to the night siege of level 8.</summary>
    public static readonly LevelLight[] Lights =
    {
        new("misty morning by the path", new(0.8f, 0.35f, -0.2f), new(255, 226, 190), 0.95f, new(128, 138, 150),
            new(150, 182, 214), new(222, 226, 214), new(206, 210, 200), 18f, 110f, new(236, 255, 230), 0.45f),
        new("bright late morning", new(0.5f, 0.75f, -0.3f), new(255, 244, 222), 1.15f, new(120, 134, 148),
            new(84, 146, 222), new(206, 222, 230), new(190, 206, 214), 50f, 170f, new(255, 255, 255), 0.6f),
        new("hot noon, dry ground", new(0.15f, 0.95f, 0.1f), new(255, 250, 236), 1.25f, new(132, 130, 120),
            new(96, 156, 226), new(232, 226, 196), new(222, 214, 178), 55f, 180f, new(255, 232, 178), 0.7f),
        new("warm afternoon at the berry bush", new(-0.55f, 0.6f, 0.5f), new(255, 214, 160), 1.1f, new(122, 116, 110),
            new(104, 140, 196), new(230, 198, 160), new(204, 180, 148), 45f, 150f, new(255, 226, 214), 0.6f),
        new("overcast raid", new(-0.2f, 0.9f, 0.3f), new(206, 210, 214), 0.75f, new(124, 128, 132),
            new(120, 128, 138), new(168, 172, 174), new(150, 154, 156), 30f, 120f, new(206, 214, 206), 0.35f),
        new("fog in the west hollow", new(-0.4f, 0.7f, 0.4f), new(230, 236, 240), 0.7f, new(138, 146, 152),
            new(170, 180, 188), new(196, 202, 206), new(188, 196, 200), 8f, 70f, new(214, 232, 236), 0.3f),
        new("golden evening", new(-0.85f, 0.28f, 0.1f), new(255, 176, 96), 1.2f, new(112, 96, 104),
            new(92, 102, 164), new(246, 170, 110), new(220, 156, 112), 40f, 150f, new(255, 214, 170), 0.7f),
        new("dusk at the queen's court", new(-0.9f, 0.14f, -0.3f), new(236, 120, 110), 0.85f, new(92, 88, 124),
            new(46, 52, 110), new(186, 110, 126), new(120, 90, 118), 30f, 130f, new(214, 200, 230), 0.55f),
        new("night siege", new(0.3f, 0.8f, 0.5f), new(150, 176, 236), 0.7f, new(60, 70, 104),
            new(12, 18, 44), new(44, 58, 96), new(30, 40, 70), 22f, 105f, new(150, 170, 214), 0.5f),
    };

    /// <summary>A touch of colour grading per level, to match its light: a tint, then saturation and
    /// contrast (1 leaves them as they are).</summary>
    public static readonly (Rgba tint, float saturation, float contrast)[] Grades =
    {
        (new(246, 250, 255), 0.9f, 0.95f),   // misty morning: cool and soft
        (new(255, 255, 252), 1.05f, 1.03f),  // bright late morning
        (new(255, 248, 232), 0.95f, 1.05f),  // hot noon: bleached, hard
        (new(255, 244, 232), 1f, 1.02f),     // warm afternoon
        (new(240, 244, 248), 0.8f, 1f),      // overcast raid: grey
        (new(238, 246, 250), 0.82f, 0.94f),  // fog: pale and flat
        (new(255, 246, 236), 0.92f, 1.03f),  // golden evening: its sun is warm enough
        (new(248, 232, 240), 0.95f, 1.05f),  // dusk: rose
        (new(226, 236, 255), 0.78f, 1.08f),  // night: blue, little colour
    };

    public static void Apply(Scene scene, SceneObject ground, int level)
    {
        if (level < 0 || level >= Lights.Length) return;
        var light = Lights[level];
        var l = scene.Service<SceneLighting>();
        l.SunDirection = -Vector3.Normalize(light.SunFrom);
        l.SunColor = light.Sun;
        l.SunIntensity = light.SunIntensity;
        l.Ambient = light.Ambient;
        l.SkyTop = light.SkyTop;
        l.SkyHorizon = light.SkyHorizon;
        l.FogColor = light.Fog;
        l.FogStart = light.FogStart;
        l.FogEnd = light.FogEnd;
        l.ShadowStrength = light.Shadow;
        (l.GradeTint, l.Saturation, l.Contrast) = Grades[level];

        var terrain = ground.Get<TerrainLook>();
        if (terrain == null) return;
        var bands = terrain.Bands;
        for (int i = 0; i < bands.Length; i++) bands[i].color = Tint(bands[i].color, light.GroundTint);
        terrain.SlopeColor = Tint(terrain.SlopeColor, light.GroundTint);
        terrain.Version++;
    }

    static Rgba Tint(Rgba c, Rgba t) => new((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255), c.A);
}

/// <summary>Sets the level up to be seen: its light, and a start framing with the player ant facing the
/// way its objective lies and the ants that start with it beside and behind it, clear of the camera.</summary>
public sealed class LevelStage : Behaviour
{
    public Levels Levels = null!;
    public SceneObject Ground = null!;
    /// <summary>Each level's group, whose starting clan mates are placed round the player.</summary>
    public SceneObject[] Groups = Array.Empty<SceneObject>();

    /// <summary>Where a companion and the helpers stand, from the player, in its own frame (x right, z ahead).</summary>
    static readonly Vector2 CompanionAt = new(3.2f, 2.6f);
    static readonly Vector2[] HelpersAt = { new(-2.6f, 2.2f), new(2.0f, 4.2f) };

    protected override void OnStart()
    {
        int level = Progress.GetInt("Lvl");
        LevelLooks.Apply(Engine.Scene, Ground, level);
        FaceTheObjective(level);
    }

    void FaceTheObjective(int level)
    {
        var player = Levels.Player;
        var target = level == 2 ? Levels.Queen : Levels.MarkerTarget(level);
        if (target == null) return;
        var to = target.Position - player.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1f) return;
        float yaw = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        player.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        if (level < 0 || level >= Groups.Length) return;

        var right = player.Right;
        var ahead = player.Forward;
        Vector3 At(Vector2 o)
        {
            var p = player.Position + right * o.X + ahead * o.Y;
            return ForestFloor.On(p.X, p.Z, 0.1f);
        }
        int helper = 0;
        for (int i = 0; i < Groups[level].ChildCount; i++)
        {
            var o = Groups[level].GetChild(i);
            if (o.Get<clan>() != null) o.SetPose(At(CompanionAt), player.Rotation);
            else if (o.Name.StartsWith("Helper ", StringComparison.Ordinal) && helper < HelpersAt.Length) o.SetPose(At(HelpersAt[helper++]), player.Rotation);
        }
        // The camera was put behind the ant before it turned.
        Engine.Scene.FindComponent<AntColony.Platform.Locomotion.SmoothFollowCamera>()?.SnapToTarget();
    }
}
