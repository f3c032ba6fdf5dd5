using System.Numerics;
using AntColony.Desktop.Render;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using Raylib_cs;
using Xunit;

namespace AntColony.Tests.Desktop;

/// <summary>The soft shade under grass: the ground darkens where tufts stand, the more the denser they
/// stand, and nowhere else; a tuft's blades darken toward their roots.</summary>
public sealed class GrassShadeTests
{
    static StaticScenery Scenery(params (string model, float x, float z)[] things)
    {
        Engine.ResetForTests();
        var statics = new StaticScenery(new MeshCache());
        var looks = new List<Look>();
        using (Engine.Scene.BeginBuild())
            foreach (var (model, x, z) in things)
            {
                var o = new SceneObject(model) { Position = new Vector3(x, 0f, z), LocalScale = new Vector3(4f) };
                Models.Attach(o, model).Static = true;
                o.GetAllInChildren(looks);
            }
        foreach (var l in looks) if (l.Shape == Shape.Model) statics.Add(l);
        return statics;
    }

    [Fact]
    public void TheGroundIsShadedUnderGrassOnlyAndMostUnderAClump()
    {
        var lone = Scenery((Models.GrassTuft, 20f, 20f), (Models.Rock, 40f, 40f));
        Assert.InRange(lone.GrassCover(20f, 20f), 0.3f, 0.99f);
        Assert.InRange(lone.GrassCover(21f, 20f), 0.01f, lone.GrassCover(20f, 20f));
        Assert.Equal(0f, lone.GrassCover(26f, 20f));
        Assert.Equal(0f, lone.GrassCover(40f, 40f)); // a rock is no grass

        // A clump across a cell border: every tuft counts, and the shade stops at full.
        var clump = Scenery((Models.GrassTuft, 31.5f, 20f), (Models.GrassTuft, 32.5f, 20.5f), (Models.GrassTuft, 32f, 19.2f));
        Assert.Equal(1f, clump.GrassCover(32f, 20f));
    }

    [Fact]
    public void BladesDarkenTowardTheirRootsAndNotAboveTheGivenHeight()
    {
        var b = new MeshBuilder();
        var white = new Color(200, 200, 200, 255);
        foreach (float y in new[] { 0f, 0.4f, 0.8f, 1.2f }) b.Vertex(new Vector3(0f, y, 0f), Vector3.UnitY, white);
        b.DarkenBelow(0.8f, 0.5f);
        var shades = Enumerable.Range(0, 4).Select(i => b.ColourOf(i).R).ToArray();
        Assert.Equal(new byte[] { 100, 150, 200, 200 }, shades);
    }
}
