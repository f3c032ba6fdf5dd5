using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Rendering;

// The shapes of the named models. Units: an ant is about one unit long, +Z forward, feet on y = 0.
public static partial class Models
{
    static readonly Rgba Eye = new(12, 12, 16);
    static readonly Rgba Soil = new(112, 82, 56);

    /// <summary>A capsule from a to b (in the part's frame).</summary>
    static Piece Seg(Vector3 a, Vector3 b, float diameter, Rgba color, float shade = 0f)
    {
        var d = b - a;
        float len = d.Length();
        var rot = MathX.FromToRotation(MathX.Up, d / MathF.Max(len, 1e-6f));
        return new Piece(Shape.Capsule, new Vector3(diameter, len + diameter, diameter), (a + b) * 0.5f, MathX.ToEuler(rot), color, shade);
    }

    static Piece Ball(Vector3 at, Vector3 size, float shade, Vector3 euler = default) =>
        new(Shape.Sphere, size, at, euler, Rgba.White, shade);

    static Piece Ball(Vector3 at, Vector3 size, Rgba color, Vector3 euler = default, float gloss = -1f) =>
        new(Shape.Sphere, size, at, euler, color, 0f, gloss);

    static ModelPart Part(string name, Vector3 at, PartMotion motion = PartMotion.None, float phase = 0f, float side = 1f, Vector3 euler = default) =>
        new() { Name = name, Position = at, Motion = motion, Phase = phase, Side = side, Euler = euler };

    /// <summary>The ant body plan shared by workers, guards, the queen and enemy ants.</summary>
    static ModelDef Ant(string name, Rgba body, float abdomen = 1f, float head = 1f, float jaws = 1f, bool wings = false, bool spikes = false)
    {
        var m = new ModelDef { Name = name, Body = body, Gloss = 0.75f, Shadow = 0.9f * MathF.Max(1f, abdomen * 0.8f) };
        float ab = abdomen;
        var abd = Part("abdomen", new Vector3(0, 0.24f, -0.12f));
        abd.Pieces.Add(Ball(new Vector3(0, 0.03f * ab, -0.26f * ab), new Vector3(0.36f, 0.32f, 0.5f) * ab, 1f, new Vector3(-8, 0, 0)));
        abd.Pieces.Add(Ball(new Vector3(0, 0.02f, -0.02f), new Vector3(0.09f, 0.09f, 0.1f), 0.85f)); // petiole
        if (spikes)
        {
            abd.Pieces.Add(new Piece(Shape.Cone, new Vector3(0.05f, 0.14f, 0.05f), new Vector3(0.08f, 0.2f * ab, -0.22f * ab), new Vector3(0, 0, -25), Rgba.White, 0.6f));
            abd.Pieces.Add(new Piece(Shape.Cone, new Vector3(0.05f, 0.14f, 0.05f), new Vector3(-0.08f, 0.2f * ab, -0.22f * ab), new Vector3(0, 0, 25), Rgba.White, 0.6f));
        }
        m.Parts.Add(abd);

        var thorax = Part("thorax", new Vector3(0, 0.24f, 0.06f));
        thorax.Pieces.Add(Ball(new Vector3(0, 0, 0), new Vector3(0.18f, 0.16f, 0.3f), 0.95f, new Vector3(-10, 0, 0)));
        thorax.Pieces.Add(Ball(new Vector3(0, 0.05f, 0.06f), new Vector3(0.14f, 0.12f, 0.14f), 0.95f));
        m.Parts.Add(thorax);
        if (wings)
        {
            var wl = Part("wing_l", new Vector3(-0.05f, 0.33f, 0.06f), PartMotion.None, 0, -1);
            wl.Pieces.Add(new Piece(Shape.Sphere, new Vector3(0.22f, 0.02f, 0.55f), new Vector3(-0.1f, 0, -0.28f), new Vector3(0, -12, 0), new Rgba(200, 205, 215), 0f, 0.9f));
            m.Parts.Add(wl);
            var wr = Part("wing_r", new Vector3(0.05f, 0.33f, 0.06f));
            wr.Pieces.Add(new Piece(Shape.Sphere, new Vector3(0.22f, 0.02f, 0.55f), new Vector3(0.1f, 0, -0.28f), new Vector3(0, 12, 0), new Rgba(200, 205, 215), 0f, 0.9f));
            m.Parts.Add(wr);
        }

        float h = head;
        var hd = Part("head", new Vector3(0, 0.28f, 0.28f));
        hd.Pieces.Add(Ball(new Vector3(0, 0, 0.1f * h), new Vector3(0.27f, 0.22f, 0.25f) * h, 1f));
        hd.Pieces.Add(Ball(new Vector3(-0.12f * h, 0.03f * h, 0.14f * h), new Vector3(0.07f, 0.08f, 0.08f) * h, Eye, default, 1f));
        hd.Pieces.Add(Ball(new Vector3(0.12f * h, 0.03f * h, 0.14f * h), new Vector3(0.07f, 0.08f, 0.08f) * h, Eye, default, 1f));
        m.Parts.Add(hd);

        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "l" : "r";
            var ant = Part("antenna_" + side, new Vector3(0.06f * s * h, 0.34f + 0.06f * (h - 1), 0.36f + 0.08f * (h - 1)), PartMotion.Antenna, s < 0 ? 0f : 0.3f, s);
            ant.Pieces.Add(Seg(Vector3.Zero, new Vector3(0.05f * s, 0.14f, 0.06f), 0.025f, Rgba.White, 0.8f));
            ant.Pieces.Add(Seg(new Vector3(0.05f * s, 0.14f, 0.06f), new Vector3(0.1f * s, 0.16f, 0.24f), 0.022f, Rgba.White, 0.8f));
            m.Parts.Add(ant);

            var jaw = Part("mandible_" + side, new Vector3(0.06f * s * h, 0.25f, 0.4f + 0.1f * (h - 1)), PartMotion.Mandible, 0f, s);
            jaw.Pieces.Add(Seg(Vector3.Zero, new Vector3(-0.05f * s * jaws, -0.02f, 0.1f * jaws), 0.04f * jaws, Rgba.White, 0.7f));
            m.Parts.Add(jaw);

            for (int i = 0; i < 3; i++)
            {
                float z = 0.13f - i * 0.08f;
                float reach = i == 0 ? 0.16f : i == 1 ? 0.02f : -0.2f;
                // Tripod gait: front and back legs of one side step with the middle leg of the other.
                float phase = ((i % 2 == 0) == (s < 0)) ? 0f : 0.5f;
                var leg = Part($"leg_{side}{i + 1}", new Vector3(0.06f * s, 0.21f, z), PartMotion.Leg, phase, s);
                var knee = new Vector3(0.2f * s, 0.12f, reach * 0.5f);
                var foot = new Vector3(0.34f * s, -0.21f, reach);
                leg.Pieces.Add(Seg(Vector3.Zero, knee, 0.04f, Rgba.White, 0.8f));
                leg.Pieces.Add(Seg(knee, foot, 0.03f, Rgba.White, 0.7f));
                m.Parts.Add(leg);
            }
        }
        return m;
    }

    static void BuildAll()
    {
        Add(Ant(WorkerAnt, new Rgba(52, 36, 30)));
        Add(Ant(GuardAnt, new Rgba(92, 48, 26), abdomen: 1.1f, head: 1.3f, jaws: 1.6f));
        Add(Ant(QueenAnt, new Rgba(70, 42, 28), abdomen: 1.9f, head: 1.1f, wings: true));
        Add(Ant(EnemyAnt, new Rgba(150, 38, 28), abdomen: 1.05f, head: 1.15f, jaws: 1.4f, spikes: true));
        Add(BuildPredator());
        Add(BuildFlyer());
        Add(BuildTurret());
        foreach (var m in BuildScenery()) Add(m);
    }

    // A lizard: long body, four splayed legs, a tail that sways and jaws that snap.
    static ModelDef BuildPredator()
    {
        var body = new Rgba(96, 112, 58);
        var m = new ModelDef { Name = Predator, Body = body, Gloss = 0.35f, Shadow = 2.6f };
        var b = Part("body", new Vector3(0, 0.45f, 0));
        b.Pieces.Add(Ball(Vector3.Zero, new Vector3(0.8f, 0.5f, 1.8f), 1f));
        b.Pieces.Add(Ball(new Vector3(0, -0.12f, 0), new Vector3(0.7f, 0.3f, 1.6f), new Rgba(190, 180, 120)));
        for (int i = 0; i < 4; i++)
            b.Pieces.Add(new Piece(Shape.Cone, new Vector3(0.12f, 0.18f, 0.12f), new Vector3(0, 0.26f, 0.6f - i * 0.4f), Vector3.Zero, Rgba.White, 0.6f));
        m.Parts.Add(b);
        var head = Part("head", new Vector3(0, 0.55f, 0.95f));
        head.Pieces.Add(Ball(new Vector3(0, 0, 0.25f), new Vector3(0.55f, 0.38f, 0.7f), 1f));
        head.Pieces.Add(Ball(new Vector3(-0.22f, 0.12f, 0.3f), new Vector3(0.14f, 0.14f, 0.14f), new Rgba(230, 190, 40), default, 1f));
        head.Pieces.Add(Ball(new Vector3(0.22f, 0.12f, 0.3f), new Vector3(0.14f, 0.14f, 0.14f), new Rgba(230, 190, 40), default, 1f));
        m.Parts.Add(head);
        var jaw = Part("jaw", new Vector3(0, 0.45f, 1.0f), PartMotion.Mandible);
        jaw.Pieces.Add(Ball(new Vector3(0, -0.04f, 0.28f), new Vector3(0.45f, 0.14f, 0.6f), new Rgba(170, 80, 70)));
        m.Parts.Add(jaw);
        var tail = Part("tail", new Vector3(0, 0.42f, -0.85f), PartMotion.Tail);
        tail.Pieces.Add(Seg(Vector3.Zero, new Vector3(0, -0.15f, -0.9f), 0.3f, Rgba.White, 0.95f));
        tail.Pieces.Add(Seg(new Vector3(0, -0.15f, -0.9f), new Vector3(0, -0.3f, -1.9f), 0.16f, Rgba.White, 0.9f));
        m.Parts.Add(tail);
        for (int i = 0; i < 4; i++)
        {
            float s = i % 2 == 0 ? -1f : 1f;
            float z = i < 2 ? 0.55f : -0.55f;
            var leg = Part($"leg_{(s < 0 ? "l" : "r")}{i / 2 + 1}", new Vector3(0.32f * s, 0.42f, z), PartMotion.Leg, (i == 0 || i == 3) ? 0f : 0.5f, s);
            leg.Pieces.Add(Seg(Vector3.Zero, new Vector3(0.4f * s, 0.05f, 0.05f), 0.16f, Rgba.White, 0.9f));
            leg.Pieces.Add(Seg(new Vector3(0.4f * s, 0.05f, 0.05f), new Vector3(0.5f * s, -0.4f, 0.15f), 0.12f, Rgba.White, 0.85f));
            m.Parts.Add(leg);
        }
        return m;
    }

    // A wasp: striped abdomen, clear wings that beat all the time.
    static ModelDef BuildFlyer()
    {
        var m = new ModelDef { Name = FlyingInsect, Body = new Rgba(225, 170, 30), Gloss = 0.7f, Shadow = 0.9f };
        var black = new Rgba(30, 24, 20);
        var abd = Part("abdomen", new Vector3(0, 0, -0.2f));
        abd.Pieces.Add(Ball(new Vector3(0, -0.03f, -0.25f), new Vector3(0.32f, 0.3f, 0.56f), 1f, new Vector3(12, 0, 0)));
        abd.Pieces.Add(Ball(new Vector3(0, -0.03f, -0.2f), new Vector3(0.34f, 0.32f, 0.1f), black, new Vector3(12, 0, 0)));
        abd.Pieces.Add(Ball(new Vector3(0, -0.06f, -0.36f), new Vector3(0.3f, 0.28f, 0.1f), black, new Vector3(12, 0, 0)));
        abd.Pieces.Add(new Piece(Shape.Cone, new Vector3(0.05f, 0.16f, 0.05f), new Vector3(0, -0.12f, -0.56f), new Vector3(-70, 0, 0), black));
        m.Parts.Add(abd);
        var th = Part("thorax", Vector3.Zero);
        th.Pieces.Add(Ball(Vector3.Zero, new Vector3(0.24f, 0.24f, 0.3f), black));
        m.Parts.Add(th);
        var hd = Part("head", new Vector3(0, 0.02f, 0.2f));
        hd.Pieces.Add(Ball(new Vector3(0, 0, 0.06f), new Vector3(0.24f, 0.22f, 0.18f), 1f));
        hd.Pieces.Add(Ball(new Vector3(-0.09f, 0.03f, 0.08f), new Vector3(0.09f, 0.12f, 0.09f), Eye, default, 1f));
        hd.Pieces.Add(Ball(new Vector3(0.09f, 0.03f, 0.08f), new Vector3(0.09f, 0.12f, 0.09f), Eye, default, 1f));
        m.Parts.Add(hd);
        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "l" : "r";
            var w = Part("wing_" + side, new Vector3(0.06f * s, 0.1f, 0.02f), PartMotion.Wing, 0f, s);
            w.Pieces.Add(new Piece(Shape.Sphere, new Vector3(0.6f, 0.015f, 0.22f), new Vector3(0.3f * s, 0, -0.06f), new Vector3(0, -15 * s, 0), new Rgba(215, 225, 235), 0f, 1f));
            m.Parts.Add(w);
            for (int i = 0; i < 3; i++)
            {
                var leg = Part($"leg_{side}{i + 1}", new Vector3(0.06f * s, -0.08f, 0.06f - i * 0.06f), PartMotion.None, 0, s);
                leg.Pieces.Add(Seg(Vector3.Zero, new Vector3(0.14f * s, -0.14f, -0.04f - i * 0.04f), 0.025f, black));
                m.Parts.Add(leg);
            }
        }
        return m;
    }

    // A dirt mound with a tube on top that aims ("barrel").
    static ModelDef BuildTurret()
    {
        var m = new ModelDef { Name = TurretMound, Body = Soil, Gloss = 0.05f, Shadow = 2.6f };
        var mound = Part("mound", Vector3.Zero);
        mound.Pieces.Add(Ball(new Vector3(0, 0.3f, 0), new Vector3(2.2f, 1.3f, 2.2f), 1f));
        mound.Pieces.Add(Ball(new Vector3(0.5f, 0.25f, 0.4f), new Vector3(1.1f, 0.8f, 1.1f), 0.9f));
        mound.Pieces.Add(Ball(new Vector3(-0.6f, 0.2f, -0.3f), new Vector3(1.0f, 0.7f, 1.0f), 0.85f));
        m.Parts.Add(mound);
        var barrel = Part("barrel", new Vector3(0, 0.9f, 0), PartMotion.Barrel);
        barrel.Pieces.Add(Ball(Vector3.Zero, new Vector3(0.6f, 0.5f, 0.6f), 0.7f));
        barrel.Pieces.Add(new Piece(Shape.Cylinder, new Vector3(0.3f, 0.8f, 0.3f), new Vector3(0, 0.1f, 0.4f), new Vector3(70, 0, 0), new Rgba(80, 60, 44)));
        barrel.Pieces.Add(new Piece(Shape.Cylinder, new Vector3(0.2f, 0.02f, 0.2f), new Vector3(0, 0.24f, 0.79f), new Vector3(70, 0, 0), Eye));
        m.Parts.Add(barrel);
        return m;
    }

    static IEnumerable<ModelDef> Single(string name, Rgba body, float gloss, float shadow, params Piece[] pieces)
    {
        var m = new ModelDef { Name = name, Body = body, Gloss = gloss, Shadow = shadow };
        var p = Part("body", Vector3.Zero);
        p.Pieces.AddRange(pieces);
        m.Parts.Add(p);
        yield return m;
    }

    static IEnumerable<ModelDef> BuildScenery()
    {
        var leafGreen = new Rgba(96, 150, 50);
        foreach (var m in Single(Seed, new Rgba(196, 156, 92), 0.45f, 0.35f,
            Ball(new Vector3(0, 0.1f, 0), new Vector3(0.22f, 0.18f, 0.34f), 1f),
            Ball(new Vector3(0, 0.15f, 0.02f), new Vector3(0.1f, 0.06f, 0.26f), 1.15f))) yield return m;
        foreach (var m in Single(Berry, new Rgba(196, 30, 48), 0.9f, 0.4f,
            Ball(new Vector3(0, 0.17f, 0), new Vector3(0.34f, 0.32f, 0.34f), 1f),
            new Piece(Shape.Cone, new Vector3(0.16f, 0.06f, 0.16f), new Vector3(0, 0.34f, 0), Vector3.Zero, leafGreen),
            Seg(new Vector3(0, 0.34f, 0), new Vector3(0.03f, 0.44f, 0), 0.025f, new Rgba(90, 70, 40)))) yield return m;
        foreach (var m in Single(Leaf, new Rgba(214, 140, 40), 0.3f, 0.6f,
            new Piece(Shape.Sphere, new Vector3(0.45f, 0.03f, 0.8f), new Vector3(0, 0.03f, 0), new Vector3(0, 0, 6), Rgba.White, 1f),
            Seg(new Vector3(0, 0.05f, -0.5f), new Vector3(0, 0.05f, 0.38f), 0.025f, new Rgba(150, 100, 40)))) yield return m;
        foreach (var m in Single(Crumb, new Rgba(222, 186, 120), 0.1f, 0.35f,
            new Piece(Shape.Box, new Vector3(0.26f, 0.18f, 0.22f), new Vector3(0, 0.09f, 0), new Vector3(0, 20, 4), Rgba.White, 1f),
            new Piece(Shape.Box, new Vector3(0.27f, 0.04f, 0.23f), new Vector3(0, 0.17f, 0), new Vector3(0, 20, 4), new Rgba(176, 112, 52)))) yield return m;
        foreach (var m in Single(Rock, new Rgba(132, 128, 120), 0.2f, 0f,
            Ball(new Vector3(0, 0.3f, 0), new Vector3(1.4f, 0.9f, 1.1f), 1f, new Vector3(0, 20, 8)),
            Ball(new Vector3(0.35f, 0.2f, 0.2f), new Vector3(0.9f, 0.7f, 0.8f), 0.9f, new Vector3(10, 50, 0)),
            Ball(new Vector3(-0.3f, 0.5f, -0.1f), new Vector3(0.8f, 0.6f, 0.7f), 1.08f, new Vector3(0, -30, 12)))) yield return m;
        var grass = new List<Piece>();
        for (int i = 0; i < 7; i++)
        {
            float a = i * 2.4f, r = 0.08f + (i % 3) * 0.05f, hgt = 0.6f + (i * 37 % 5) * 0.12f;
            grass.Add(new Piece(Shape.Cone, new Vector3(0.07f, hgt, 0.05f), new Vector3(MathF.Cos(a) * r, hgt * 0.5f, MathF.Sin(a) * r),
                new Vector3(MathF.Sin(a) * 14f, a * 57f, MathF.Cos(a) * 14f), Rgba.White, 0.8f + (i % 3) * 0.12f));
        }
        foreach (var m in Single(GrassTuft, new Rgba(88, 146, 58), 0.1f, 0f, grass.ToArray())) yield return m;
        var bark = new Rgba(104, 76, 50);
        foreach (var m in Single(Twig, bark, 0.1f, 0f,
            Seg(new Vector3(0, 0.06f, -1.1f), new Vector3(0, 0.06f, 1.1f), 0.12f, Rgba.White, 1f),
            Seg(new Vector3(0, 0.06f, 0.2f), new Vector3(0.45f, 0.08f, 0.65f), 0.07f, Rgba.White, 0.9f),
            Seg(new Vector3(0, 0.06f, -0.5f), new Vector3(-0.35f, 0.07f, -0.8f), 0.06f, Rgba.White, 0.95f))) yield return m;
        foreach (var m in Single(Anthill, new Rgba(150, 108, 68), 0.05f, 0f,
            new Piece(Shape.Cone, new Vector3(7f, 3.2f, 7f), new Vector3(0, 1.6f, 0), Vector3.Zero, Rgba.White, 1f),
            Ball(new Vector3(0, 0.4f, 0), new Vector3(8f, 1.4f, 8f), 0.9f),
            Ball(new Vector3(0.8f, 1.1f, 1.4f), new Vector3(2.4f, 1.6f, 2.0f), 1.06f),
            Ball(new Vector3(0, 3.15f, 0.1f), new Vector3(0.7f, 0.25f, 0.7f), Eye))) yield return m;
    }
}
