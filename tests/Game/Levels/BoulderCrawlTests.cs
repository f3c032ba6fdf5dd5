/*
 * Sends the player's body crawling over the six widest "Pebble" boulders of level 6 and fails if
 * it sinks into the terrain. The test places the body against a boulder's side and adds a
 * RoundTheBoulder driver, which steers it at each physics step while the test loop runs frames and
 * records its lowest height over the ground. Boulders that fail are gathered in a list, so one run
 * reports every one of them.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;
using AntColony.Platform.Physics;
using Xunit;

namespace AntColony.Tests.Game.Levels;

/// <summary>The player ant crawling round the forest floor's big boulders, low down on their faces
/// where they go on under the ground.</summary>
public class BoulderCrawlTests
{
    /// <summary>Walks the body round a boulder at physics steps, slanting down its face.</summary>
    sealed class RoundTheBoulder : Behaviour
    {
        public LeggedBody Body = null!;
        public Vector3 Centre;
        public float Slant;
        protected internal override void OnPhysicsStep()
        {
            var outward = Vector3.Normalize(Body.Position - Centre);
            var round = Vector3.Normalize(Vector3.Cross(MathX.Up, outward));
            var down = MathX.ProjectOnPlane(-MathX.Up, outward);
            // On the very top or bottom of the boulder the projection shrinks to nearly nothing,
            // and normalising it would give NaN.
            if (down.LengthSquared() > 1e-6f) down = Vector3.Normalize(down);
            // Slant is measured from straight down: 0 heads down the face, 90 circles level, and
            // 80 mixes 0.17 of down with 0.98 of round.
            float a = Slant * MathX.Deg2Rad;
            var way = down * MathF.Cos(a) + round * MathF.Sin(a);
            Body.Walk(way);
            Body.Turn(way);
        }
    }

    [Theory]
    [InlineData(80f)]
    [InlineData(90f)]
    public void ThePlayerCrawlingRoundABoulderStaysAboveTheGround(float slant)
    {
        RealLevel.Start(6);
        var ground = Engine.Scene.FindComponent<TerrainCollider>()!;
        var body = RealLevel.PlayerBody();
        var rocks = new List<SphereCollider>();
        Engine.Scene.FindComponents(rocks);
        var lost = new List<string>();
        foreach (var rock in rocks.Where(r => r.SceneObject.Name == "Pebble").OrderByDescending(r => r.SceneObject.LocalScale.X).Take(6))
        {
            var so = rock.SceneObject;
            var scale = so.LocalScale;
            var centre = so.Position + new Vector3(0f, rock.Center.Y * scale.Y, 0f);
            float radius = rock.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            var start = centre - new Vector3(radius + 0.05f, 0f, 0f);
            // The start lies 0.05 off the boulder's -X side, but a boulder sunk in the ground has
            // its centre low, so the body is lifted to at least 0.3 above the terrain.
            start.Y = MathF.Max(start.Y, ground.HeightAt(start) + 0.3f);
            body.SceneObject.Position = start;
            body.SceneObject.Rotation = MathX.FromToRotation(MathX.Up, -MathX.Right);
            var driver = body.SceneObject.Add(new RoundTheBoulder { Body = body, Centre = centre, Slant = slant });
            float lowest = float.MaxValue;
            for (int i = 0; i < 400; i++)
            {
                Engine.Frame(0.02f);
                lowest = MathF.Min(lowest, body.Position.Y - ground.HeightAt(body.Position));
            }
            // Each boulder adds its own driver to the same body, so an old one left enabled would
            // go on steering towards the previous centre.
            driver.Enabled = false;
            if (lowest < -0.1f) lost.Add($"round the boulder at {so.Position}: {lowest:F1} under the ground");
        }
        Assert.Empty(lost);
    }
}
