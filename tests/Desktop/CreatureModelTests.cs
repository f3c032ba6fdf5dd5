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
}
