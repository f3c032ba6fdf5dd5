using System.Numerics;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;
using AntColony.Platform.Storage;

namespace AntColony.Game;

/// <summary>Small placeable things of the level scene: food, camp dressing and guard posts.</summary>
public static class Props
{
    public enum FoodKind { Seed, Berry, Crumb }

    /// <summary>A piece of food: tagged "pick", a light rigid body and a collider the player's rays meet.</summary>
    public static SceneObject Food(SceneObject parent, FoodKind kind, Vector2 at, float yaw = 0f)
    {
        var (model, name, scale, radius, centreY) = kind switch
        {
            FoodKind.Berry => (Models.Berry, "Berry", 1.9f, 0.17f, 0.17f),
            FoodKind.Crumb => (Models.Crumb, "Crumb", 2.2f, 0.13f, 0.1f),
            _ => (Models.Seed, "Seed", 2.1f, 0.14f, 0.1f),
        };
        var o = new SceneObject(name, parent)
        {
            Tag = "pick",
            Position = ForestFloor.On(at.X, at.Y, 0.05f),
            LocalEulerAngles = new Vector3(0f, yaw, 0f),
            LocalScale = new Vector3(scale),
        };
        Models.Attach(o, model);
        o.Add(new RigidBody { Mass = 0.2f, Drag = 0.5f, AngularDrag = 0.8f });
        o.Add(new SphereCollider { Radius = radius, Center = new Vector3(0f, centreY, 0f), Friction = 0.8f });
        return o;
    }

    /// <summary>A ring of twigs stuck in the ground: an enemy camp or the captive's pen.</summary>
    public static void Stockade(SceneObject parent, Vector2 centre, float radius, int stakes, float seed)
    {
        var ring = new SceneObject("Stockade", parent);
        for (int i = 0; i < stakes; i++)
        {
            float a = i / (float)stakes * MathF.Tau + seed;
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            var stake = new SceneObject("Stake", ring)
            {
                Position = ForestFloor.On(p.X, p.Y, 0.9f),
                // Upright, leaning outward a little.
                LocalEulerAngles = new Vector3(-72f, -a * MathX.Rad2Deg + 90f, 0f),
                LocalScale = new Vector3(1.3f + 0.25f * MathF.Sin(i * 2.3f + seed)),
            };
            Models.Attach(stake, Models.Twig, new Rgba(92, 66, 44), castShadow: false);
        }
    }

    /// <summary>A flat dark patch on the ground (the mouth of a tunnel, the safe chamber).</summary>
    public static SceneObject Hole(SceneObject parent, string name, Vector2 at, float diameter, Rgba colour)
    {
        var o = new SceneObject(name, parent) { Position = ForestFloor.On(at.X, at.Y, 0.02f) };
        o.Add(new Look { Shape = Shape.Cylinder, Size = new Vector3(diameter, 0.06f, diameter), Color = colour, Gloss = 0f });
        var rim = new SceneObject(name + " rim", o);
        rim.Add(new Look { Shape = Shape.Cylinder, Size = new Vector3(diameter * 1.35f, 0.03f, diameter * 1.35f), Color = new Rgba(128, 96, 64), Gloss = 0f });
        return o;
    }

    /// <summary>Dressing that makes a level's place its own: copies of a model strewn round a point (a
    /// ring when inner is set), turned and sized at random from a fixed seed. No colliders: nothing walks
    /// into them and no ray stops on them.</summary>
    public static void Strew(SceneObject parent, string name, string model, Rgba colour, Vector2 centre, float inner, float outer,
        int count, float minScale, float maxScale, int seed, float lift = 0.02f, float tilt = 0f)
    {
        var set = new SceneObject(name, parent);
        var r = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float a = (float)r.NextDouble() * MathF.Tau;
            float d = inner + (outer - inner) * MathF.Sqrt((float)r.NextDouble());
            var at = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
            var o = new SceneObject(name, set)
            {
                Position = ForestFloor.On(at.X, at.Y, lift),
                LocalEulerAngles = new Vector3(tilt * ((float)r.NextDouble() * 2f - 1f), (float)r.NextDouble() * 360f, 0f),
                LocalScale = new Vector3(minScale + (maxScale - minScale) * (float)r.NextDouble()),
            };
            int shade = r.Next(-14, 15);
            Models.Attach(o, model, new Rgba((byte)Math.Clamp(colour.R + shade, 0, 255), (byte)Math.Clamp(colour.G + shade, 0, 255), (byte)Math.Clamp(colour.B + shade / 2, 0, 255)), castShadow: false);
        }
    }

    /// <summary>A sentry post by the nest: two upright twigs and a crossbar.</summary>
    public static SceneObject GuardPost(SceneObject parent, Vector2 at, float yaw)
    {
        var post = new SceneObject("Guard post", parent) { Position = ForestFloor.On(at.X, at.Y), LocalEulerAngles = new Vector3(0f, yaw, 0f) };
        for (int s = -1; s <= 1; s += 2)
        {
            var pole = new SceneObject("Pole", post) { LocalPosition = new Vector3(s * 0.9f, 1.1f, 0f), LocalEulerAngles = new Vector3(-90f, 0f, 0f), LocalScale = new Vector3(1.1f) };
            Models.Attach(pole, Models.Twig, new Rgba(110, 80, 52), castShadow: false);
        }
        var bar = new SceneObject("Crossbar", post) { LocalPosition = new Vector3(0f, 2.3f, 0f), LocalEulerAngles = new Vector3(0f, 90f, 0f), LocalScale = new Vector3(0.9f) };
        Models.Attach(bar, Models.Twig, new Rgba(120, 88, 56), castShadow: false);
        var leaf = new SceneObject("Banner", post) { LocalPosition = new Vector3(0f, 1.9f, 0.05f), LocalEulerAngles = new Vector3(80f, 0f, 0f), LocalScale = new Vector3(1.6f) };
        Models.Attach(leaf, Models.Leaf, new Rgba(200, 150, 40), castShadow: false);
        return post;
    }
}

/// <summary>Plays a short jingle each time its screen comes up, at the sound-effect volume.</summary>
public sealed class ScreenJingle : Behaviour
{
    public AudioSource Source = null!;
    public AudioClip Clip = null!;

    protected override void OnEnabled() => Source.PlayOneShot(Clip, Progress.GetFloat("sound"));
}

/// <summary>Sets the level's music sources to the music volume when the level starts.</summary>
public sealed class MusicVolume : Behaviour
{
    public AudioSource[] Sources = Array.Empty<AudioSource>();

    protected override void OnCreate()
    {
        float v = Progress.GetFloat("music");
        for (int i = 0; i < Sources.Length; i++) Sources[i].Volume = v;
    }
}
