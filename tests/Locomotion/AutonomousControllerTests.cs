/*
 * Lets a wandering ant loose on a wide slab for 20 simulated seconds and samples its rotation and
 * animation flags after every frame. The random seed is fixed per case, so a failure can be
 * repeated.
 */
using System.Numerics;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;
using AntColony.Platform.Physics;
using Xunit;

namespace AntColony.Tests.Locomotion;

public class AutonomousControllerTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void WandersInCurvesAwayFromItsStart(int seed)
    {
        Engine.ResetForTests(seed);
        var slab = new SceneObject("slab") { LocalPosition = new Vector3(0, -0.5f, 0) };
        // The slab reaches 200 units each way, leaving the ant far from an edge.
        slab.Add(new BoxCollider { Size = new Vector3(400, 1, 400) });
        var ant = new SceneObject("ant") { LocalPosition = new Vector3(0, 0.15f, 0) };
        var model = new SceneObject("model", ant) { Tag = "Anim" };
        var anim = model.Add(new Animator());
        var body = ant.Add(new LeggedBody());
        var wander = ant.Add(new AutonomousController { Body = body });
        float sharpest = 0f;
        int walking = 0, running = 0;
        var last = ant.Rotation;
        for (int i = 0; i < 50 * 20; i++)
        {
            Engine.Frame(0.02f);
            sharpest = MathF.Max(sharpest, MathX.Angle(last, ant.Rotation));
            last = ant.Rotation;
            if (anim.GetBool("walk")) walking++;
            if (anim.GetBool("runn")) running++;
        }
        // The controller may turn by WanderRate degrees per second, hence that rate times the 0.02
        // s frame; the small extra absorbs rounding.
        Assert.True(sharpest <= wander.WanderRate * 0.02f + 1e-3f, $"turned {sharpest} degrees in one step");
        Assert.True(Vector3.Distance(ant.Position, new Vector3(0, 0.15f, 0)) > 10f, ant.Position.ToString());
        // More than 500 of the 1000 frames must carry a movement flag.
        Assert.True(walking + running > 500, "it mostly moves");
    }
}
