using System.Numerics;
using AntColony.Desktop.Render;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;
using Raylib_cs;
using Xunit;

namespace AntColony.Tests.Desktop;

/// <summary>The wild creatures' shapes against what the game expects of them: parts found by name, feet
/// on the ground at the model's pivot, a body inside its collider.</summary>
public sealed class CreatureModelTests
{
    /// <summary>A part's pieces at the model's rest pose, as the renderer builds them.</summary>
    static MeshBuilder AtRest(ModelPart part)
    {
        var b = new MeshBuilder();
        var place = Matrix4x4.CreateFromQuaternion(MathX.Euler(part.Euler)) * Matrix4x4.CreateTranslation(part.Position);
        foreach (var p in part.Pieces)
        {
            var m = Matrix4x4.CreateFromQuaternion(MathX.Euler(p.Euler)) * Matrix4x4.CreateTranslation(p.Offset) * place;
            b.Add(p.Shape, p.Size, m, new Color(255, 255, 255, 255));
        }
        return b;
    }

    [Theory]
    [InlineData(Models.Predator, "body head jaw tail leg_l1 leg_r1 leg_l2 leg_r2")]
    [InlineData(Models.FlyingInsect, "abdomen thorax head wing_l wing_r leg_l1 leg_l2 leg_l3 leg_r1 leg_r2 leg_r3")]
    public void KeepsThePartsTheGameFindsByName(string model, string parts)
    {
        var def = Models.Get(model)!;
        foreach (var name in parts.Split(' ')) Assert.NotNull(def.FindPart(name));
        Assert.Equal(def.Parts.Count, def.Parts.Select(p => p.Name).Distinct().Count());
    }

    [Fact]
    public void LizardStandsOnFourFeetAndTrotsOnTheDiagonals()
    {
        var def = Models.Get(Models.Predator)!;
        var legs = def.Parts.Where(p => p.Name.StartsWith("leg_", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, legs.Count);
        foreach (var leg in legs)
        {
            Assert.Equal(PartMotion.Leg, leg.Motion);
            Assert.InRange(AtRest(leg).Bounds().min.Y, -0.02f, 0.02f);
        }
        foreach (var part in def.Parts) Assert.True(AtRest(part).Bounds().min.Y > -0.02f, $"{part.Name} sinks into the ground");
        float Phase(string n) => def.FindPart(n)!.Phase;
        Assert.Equal(Phase("leg_l1"), Phase("leg_r2"));
        Assert.Equal(Phase("leg_r1"), Phase("leg_l2"));
        Assert.NotEqual(Phase("leg_l1"), Phase("leg_r1"));
    }

    [Fact]
    public void LizardsBodyAndHeadLieWithinItsCollider()
    {
        Engine.ResetForTests();
        BoxCollider box;
        using (Engine.Scene.BeginBuild()) box = WildlifeTemplates.Predator(Vector3.Zero).Get<BoxCollider>()!;
        var def = Models.Get(Models.Predator)!;
        var lo = box.Center - box.Size * 0.5f;
        var hi = box.Center + box.Size * 0.5f;
        // The snout may poke a little past the front, where the bite lands.
        foreach (var name in new[] { "body", "head", "jaw" })
        {
            var (min, max) = AtRest(def.FindPart(name)!).Bounds();
            Assert.True(min.X >= lo.X && max.X <= hi.X && min.Z >= lo.Z && max.Z <= hi.Z + 0.2f && max.Y <= hi.Y,
                $"{name} spans {min}..{max}, the collider {lo}..{hi}");
        }
    }

    /// <summary>Ground for a walking ant: flat, a steady slope, bumps.</summary>
    static readonly Dictionary<string, Func<float, float, float>> Grounds = new()
    {
        ["flat"] = (_, _) => 0.4f,
        ["a 15 degree slope"] = (x, z) => 0.27f * (x + 0.5f * z),
        ["bumps"] = (x, z) => 0.12f * MathF.Sin(x * 2.2f) * MathF.Cos(z * 1.7f),
    };

    // Walking, an ant's feet meet the ground: each foot in its stance touches the terrain under it, and
    // a lifted one stays above it, whichever way the ant faces and wherever it stands, its body held
    // upright as the crowd's bodies are. Measured on the drawn pieces, posed as the renderer poses them.
    [Theory]
    [InlineData(Models.WorkerAnt, 1f, "flat")]
    [InlineData(Models.WorkerAnt, 1f, "a 15 degree slope")]
    [InlineData(Models.WorkerAnt, 1f, "bumps")]
    [InlineData(Models.GuardAnt, 1.15f, "a 15 degree slope")]
    [InlineData(Models.EnemyAnt, 1.1f, "bumps")]
    [InlineData(Models.QueenAnt, 2f, "a 15 degree slope")]
    public void WalkingFeetStayOnTheGround(string model, float scale, string groundKind)
    {
        Engine.ResetForTests();
        TerrainLook terrain;
        var ants = new List<SceneObject>();
        using (Engine.Scene.BeginBuild())
        {
            terrain = new SceneObject("Ground").Add(new TerrainLook { Resolution = 129, Size = 32f });
            terrain.Generate(Grounds[groundKind]);
            for (int i = 0; i < 8; i++)
            {
                var at = new Vector3(-6f + i * 1.7f, 0f, 3f - i * 0.9f);
                at.Y = terrain.HeightAt(at);
                var root = new SceneObject("Ant") { Position = at, LocalEulerAngles = new Vector3(0, i * 45f, 0) };
                Models.Attach(root, model, scale: scale);
                ants.Add(root);
            }
        }
        var def = Models.Get(model)!;
        float worstStance = 0f, lowestLifted = float.MaxValue;
        string where = "";
        foreach (var root in ants)
        {
            var ground = PartMotions.GroundUnder(root, terrain);
            Assert.Same(terrain, ground);
            for (int i = 0; i < root.ChildCount; i++)
            {
                var part = root.GetChild(i);
                var look = part.Get<Look>()!;
                var leg = def.FindPart(look.Part!)!;
                if (leg.Motion != PartMotion.Leg) continue;
                for (float t = 0f; t < 1f; t += 1f / 60f)
                {
                    // A leg lifts in one half of its cycle and stands in the other.
                    float lift = MathF.Cos((t * look.StrideRate + look.StridePhase + leg.Phase) * MathF.Tau);
                    if (MathF.Abs(lift) < 0.1f) continue; // the moment of touching down or lifting off
                    var rotation = PartMotions.Pose(look, leg, walk: true, run: false, attack: false, t, part, ground);
                    var place = Matrix4x4.CreateScale(part.Scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(part.Position);
                    var posed = new MeshBuilder();
                    foreach (var p in leg.Pieces)
                        posed.Add(p.Shape, p.Size, Matrix4x4.CreateFromQuaternion(MathX.Euler(p.Euler)) * Matrix4x4.CreateTranslation(p.Offset) * place, new Color(255, 255, 255, 255));
                    float clearance = float.MaxValue;
                    for (int v = 0; v < posed.TriangleCount; v++)
                    {
                        var (a, b, c) = posed.Triangle(v);
                        foreach (var q in new[] { a, b, c }) clearance = MathF.Min(clearance, q.Y - terrain.HeightAt(q));
                    }
                    clearance /= scale;
                    if (lift < 0f && MathF.Abs(clearance) > MathF.Abs(worstStance)) { worstStance = clearance; where = $"{leg.Name} of the ant facing {root.LocalEulerAngles.Y:0} at t {t:0.00}"; }
                    if (lift > 0f) lowestLifted = MathF.Min(lowestLifted, clearance);
                }
            }
        }
        Assert.True(MathF.Abs(worstStance) <= 0.02f, $"a standing foot is {worstStance:0.000} off the ground ({where})");
        Assert.True(lowestLifted >= -0.02f, $"a lifted foot sinks {lowestLifted:0.000} into the ground");
    }
}
