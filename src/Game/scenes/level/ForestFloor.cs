using System.Numerics;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;

namespace AntColony.Game;

/// <summary>The ground of the level scene: a 256 x 256 forest floor from (0, 0) to (256, 256) with the
/// colony's anthill, pebbles, grass tufts, twigs and fallen leaves, sun and fog. Scenery never moves,
/// so it is marked static and the window merges it into a few meshes.</summary>
public static class ForestFloor
{
    public const float Size = 256f;
    public static readonly Vector3 Centre = new(128f, 0f, 128f);
    /// <summary>The colony's anthill; the queen stands in front of it.</summary>
    public static readonly Vector3 Nest = new(126f, 0f, 193f);
    const int Resolution = 129;
    const float NestScale = 1.7f;
    /// <summary>The packed soil of the nest and the queen's court in front of it. Levels 1 and 2 put the
    /// queen and her guards at height 1, which is where they stand on this ground.</summary>
    public const float ColonyGround = 0.9f;

    /// <summary>Ground height at a world point: low rolling soil, levelled around the nest and the queen's
    /// court, rising to hills at the rim so the world's edge sits behind them and the fog.</summary>
    public static float Height(float x, float z)
    {
        float h = (Noise.Perlin(x * 0.022f, z * 0.022f) - 0.5f) * 3.2f
                + (Noise.Perlin(x * 0.09f + 31f, z * 0.09f + 17f) - 0.5f) * 0.7f
                + (Noise.Perlin(x * 0.21f + 7f, z * 0.21f + 53f) - 0.5f) * 0.5f;
        float toNest = Vector2.Distance(new Vector2(x, z), new Vector2(Nest.X, Nest.Z));
        h = Lerp(ColonyGround, h, SmoothStep(8f, 30f, toNest));
        float toCourt = Vector2.Distance(new Vector2(x, z), LevelLayout.Queen);
        h = Lerp(ColonyGround, h, SmoothStep(3f, 8f, toCourt));
        float rim = MathF.Max(MathF.Abs(x - Centre.X), MathF.Abs(z - Centre.Z));
        if (rim > 100f) h += (rim - 100f) * (rim - 100f) * 0.02f;
        return h;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A point on the ground (y from the height field) plus a lift.</summary>
    public static Vector3 On(float x, float z, float lift = 0f) => new(x, Height(x, z) + lift, z);

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static SceneObject Build(Scene scene, SceneObject root, Random random)
    {
        Lighting(scene);
        var world = new SceneObject("World", root);
        Terrain(world);
        Walls(world);
        Anthill(world);
        Scatter(world, random);
        return world;
    }

    static void Lighting(Scene scene)
    {
        var l = scene.Service<SceneLighting>();
        l.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -0.62f, 0.6f));
        l.SunColor = new Rgba(255, 228, 186);
        l.SunIntensity = 1.1f;
        l.Ambient = new Rgba(112, 124, 118);
        l.SkyTop = new Rgba(104, 150, 196);
        l.SkyHorizon = new Rgba(206, 210, 178);
        l.FogColor = new Rgba(176, 184, 150);
        l.FogStart = 45f;
        l.FogEnd = 150f;
        l.ShadowStrength = 0.55f;
    }

    static void Terrain(SceneObject world)
    {
        var ground = new SceneObject("Ground", world) { Position = Centre };
        var look = ground.Add(new TerrainLook
        {
            Resolution = Resolution,
            Size = Size,
            Bands = new (float, Rgba)[]
            {
                (-1.4f, new Rgba(88, 64, 44)), (-0.7f, new Rgba(122, 88, 52)), (-0.1f, new Rgba(140, 112, 62)),
                (0.4f, new Rgba(104, 116, 52)), (1.1f, new Rgba(78, 112, 48)), (1.8f, new Rgba(120, 124, 58)),
                (6f, new Rgba(98, 106, 58)), (14f, new Rgba(126, 110, 80)),
            },
            SlopeColor = new Rgba(120, 94, 66),
            Mottle = 0.6f,
        });
        look.Generate((x, z) => Height(x + Centre.X, z + Centre.Z));
        ground.Add(new TerrainCollider());
    }

    /// <summary>Invisible walls just inside the rim, so nothing walks off the world. Legged bodies climb
    /// faces, so they are held to a square a little inside the walls instead.</summary>
    static void Walls(SceneObject world)
    {
        const float h = 40f, t = 2f, walkInset = 7f;
        world.Add(new WalkArea { Min = new Vector2(walkInset), Max = new Vector2(Size - walkInset) });
        void Wall(string name, Vector3 at, Vector3 size)
        {
            var o = new SceneObject(name, world) { Position = at, Tag = "wall" };
            o.Add(new BoxCollider { Size = size });
        }
        Wall("Wall north", new Vector3(Size * 0.5f, h * 0.5f, Size - 4f), new Vector3(Size, h, t));
        Wall("Wall south", new Vector3(Size * 0.5f, h * 0.5f, 4f), new Vector3(Size, h, t));
        Wall("Wall east", new Vector3(Size - 4f, h * 0.5f, Size * 0.5f), new Vector3(t, h, Size));
        Wall("Wall west", new Vector3(4f, h * 0.5f, Size * 0.5f), new Vector3(t, h, Size));
    }

    static void Anthill(SceneObject world)
    {
        var hill = new SceneObject("Anthill", world) { Position = On(Nest.X, Nest.Z, -0.3f), LocalScale = new Vector3(NestScale) };
        Models.Attach(hill, Models.Anthill, scale: 1f).Static = true;
        // A buried sphere: a dome the ants walk round, the grid sees as an obstacle.
        hill.Add(new SphereCollider { Radius = 3.4f, Center = new Vector3(0f, -0.6f, 0f) });
        // Its skirt and lumps stand out past that dome: the camera keeps out of them as it does of rocks.
        hill.Add(new CameraSolid());
    }

    // ---------------- scenery ----------------

    /// <summary>Places where scenery must leave room: the nest, the paths and the level sites.</summary>
    static readonly Vector2[] sites = LevelLayout.Sites.ToArray();

    /// <summary>Room that scenery leaves round each level site.</summary>
    public const float SiteRoom = 6f;

    /// <summary>True when a thing of this radius at (x, z) leaves the nest and the level sites free.</summary>
    static bool Clear(float x, float z, float radius = 0f)
    {
        if (Vector2.Distance(new Vector2(x, z), new Vector2(Nest.X, Nest.Z)) < 11f + radius) return false;
        foreach (var site in sites)
            if (Vector2.Distance(new Vector2(x, z), site) < SiteRoom + radius) return false;
        return true;
    }

    static void Scatter(SceneObject world, Random r)
    {
        var rocks = new SceneObject("Pebbles", world);
        var spots = new List<Vector2>();
        for (int placed = 0, tries = 0; placed < 90 && tries < 2000; tries++)
        {
            float x = Range(r, 14f, 242f), z = Range(r, 14f, 242f);
            if (!Clear(x, z) || Near(spots, x, z, 9f)) continue;
            float s = Range(r, 1.6f, 4.6f);
            if (r.NextDouble() < 0.12) s *= 1.8f; // a few boulders
            if (!Clear(x, z, RockRadius * s + 3f)) continue;
            Rock(rocks, x, z, s, r);
            spots.Add(new Vector2(x, z));
            placed++;
        }
        // The rim gets big boulders that break the hill line, but none in a camp near the edge.
        for (int i = 0; i < 36; i++)
        {
            float a = i / 36f * MathF.Tau + Range(r, -0.05f, 0.05f);
            float rad = Range(r, 102f, 116f);
            float x = Centre.X + MathF.Cos(a) * rad, z = Centre.Z + MathF.Sin(a) * rad, s = Range(r, 6f, 11f);
            if (!Clear(x, z, RockRadius * s)) continue;
            Rock(rocks, x, z, s, r);
        }

        var grass = new SceneObject("Grass", world);
        for (int placed = 0, tries = 0; placed < 900 && tries < 8000; tries++)
        {
            // Grass grows in clumps: pick a clump centre, then a few tufts around it.
            float cx = Range(r, 10f, 246f), cz = Range(r, 10f, 246f);
            int n = r.Next(2, 7);
            for (int k = 0; k < n; k++)
            {
                float x = cx + Range(r, -4f, 4f), z = cz + Range(r, -4f, 4f);
                if (!Clear(x, z)) continue;
                Prop(grass, "Grass tuft", Models.GrassTuft, x, z, Range(r, 2.4f, 5.5f), r, Tone(r, new Rgba(88, 146, 58), 26));
                placed++;
            }
        }

        // Gravel: small stones for the eye only, with no collider, so neither bodies nor the grid see them.
        var gravel = new SceneObject("Gravel", world);
        for (int placed = 0, tries = 0; placed < 220 && tries < 2000; tries++)
        {
            float x = Range(r, 12f, 244f), z = Range(r, 12f, 244f);
            if (!Clear(x, z)) continue;
            Prop(gravel, "Stone", Models.Rock, x, z, Range(r, 0.35f, 0.9f), r, Tone(r, new Rgba(140, 132, 122), 22), lift: -0.05f);
            placed++;
        }

        var twigs = new SceneObject("Twigs", world);
        for (int placed = 0, tries = 0; placed < 70 && tries < 1000; tries++)
        {
            float x = Range(r, 12f, 244f), z = Range(r, 12f, 244f);
            float s = Range(r, 2.6f, 5.2f);
            if (!Clear(x, z, TwigHalfLength * s)) continue; // a long twig lying into a site hides what stands there
            Prop(twigs, "Twig", Models.Twig, x, z, s, r, Tone(r, new Rgba(104, 76, 50), 18), lift: 0.05f);
            placed++;
        }

        var leaves = new SceneObject("Leaves", world);
        Rgba[] litter = { new(214, 140, 40), new(190, 96, 36), new(222, 178, 64), new(150, 84, 40), new(120, 132, 46) };
        for (int placed = 0, tries = 0; placed < 260 && tries < 2000; tries++)
        {
            float x = Range(r, 8f, 248f), z = Range(r, 8f, 248f);
            float s = Range(r, 4f, 8.5f);
            if (!Clear(x, z, LeafHalfLength * s)) continue;
            Prop(leaves, "Leaf", Models.Leaf, x, z, s, r, Tone(r, litter[r.Next(litter.Length)], 14), lift: 0.02f);
            placed++;
        }
    }

    static bool Near(List<Vector2> spots, float x, float z, float d)
    {
        foreach (var p in spots) if (Vector2.Distance(p, new Vector2(x, z)) < d) return true;
        return false;
    }

    /// <summary>Collider radius of a pebble at scale 1.</summary>
    const float RockRadius = 0.62f;
    /// <summary>How far a twig and a leaf reach from their centre at scale 1.</summary>
    const float TwigHalfLength = 1.1f, LeafHalfLength = 0.45f;

    static void Rock(SceneObject parent, float x, float z, float scale, Random r)
    {
        var o = new SceneObject("Pebble", parent)
        {
            Position = On(x, z, -0.15f * scale),
            LocalEulerAngles = new Vector3(0f, Range(r, 0f, 360f), 0f),
            LocalScale = new Vector3(scale, scale * Range(r, 0.7f, 1.1f), scale),
        };
        Models.Attach(o, Models.Rock, Tone(r, new Rgba(132, 128, 120), 16)).Static = true;
        o.Add(new SphereCollider { Radius = RockRadius, Center = new Vector3(0f, 0.3f, 0f) });
    }

    static void Prop(SceneObject parent, string name, string model, float x, float z, float scale, Random r, Rgba colour, float lift = 0f)
    {
        var o = new SceneObject(name, parent)
        {
            Position = On(x, z, lift),
            LocalEulerAngles = new Vector3(Range(r, -4f, 4f), Range(r, 0f, 360f), Range(r, -4f, 4f)),
            LocalScale = new Vector3(scale),
        };
        Models.Attach(o, model, colour, castShadow: false).Static = true;
    }

    static float Range(Random r, float a, float b) => a + (b - a) * (float)r.NextDouble();

    static Rgba Tone(Random r, Rgba c, int spread)
    {
        int d = r.Next(-spread, spread + 1);
        static byte B(int v) => (byte)Math.Clamp(v, 0, 255);
        return new Rgba(B(c.R + d), B(c.G + d), B(c.B + d / 2));
    }
}
