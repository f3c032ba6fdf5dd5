using System.Numerics;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;
using AntColony.Platform.Physics;
using Xunit;

namespace AntColony.Tests.Locomotion;

public class LeggedBodyTests
{
    /// <summary>Calls the body at every physics step, as the player's controller does.</summary>
    sealed class Driver : Behaviour
    {
        public LeggedBody Body = null!;
        public Vector3 Direction;
        public bool Running, Turning;
        protected internal override void OnPhysicsStep()
        {
            if (Running) Body.Run(Direction); else Body.Walk(Direction);
            if (Turning) Body.Turn(Direction);
        }
    }

    static (LeggedBody body, Animator anim, Driver driver) Ant(float tiltDegrees = 0f)
    {
        Engine.ResetForTests();
        var floor = new SceneObject("floor") { LocalRotation = MathX.Euler(0, 0, tiltDegrees) };
        var slab = new SceneObject("slab", floor) { LocalPosition = new Vector3(0, -0.5f, 0) };
        slab.Add(new BoxCollider { Size = new Vector3(200, 1, 200) });
        var ant = new SceneObject("ant") { LocalPosition = new Vector3(0, 0.15f, 0) };
        var model = new SceneObject("model", ant) { Tag = "Anim" };
        var anim = model.Add(new Animator());
        var body = ant.Add(new LeggedBody());
        var driver = ant.Add(new Driver { Body = body });
        return (body, anim, driver);
    }

    static void Seconds(float s)
    {
        for (int i = 0; i < (int)MathF.Round(s * 50f); i++) Engine.Frame(0.02f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, false, 3.5f)]      // full forward walk
    [InlineData(0f, 0f, 0.5f, false, 1.75f)]   // half deflection: half speed
    [InlineData(0f, 0f, 3f, false, 3.5f)]      // longer than 1 counts as 1
    [InlineData(0f, 0f, 1f, true, 7f)]         // run
    public void WalksAndRunsAtItsSpeeds(float x, float y, float z, bool run, float expected)
    {
        var (body, anim, driver) = Ant();
        driver.Direction = new Vector3(x, y, z);
        driver.Running = run;
        Seconds(1f);
        Assert.Equal(expected, body.Position.Z, 0.05);
        Assert.Equal(0.15f, body.Position.Y, 2);
        Assert.Equal(!run, anim.GetBool("walk"));
        Assert.Equal(run, anim.GetBool("runn"));
        Assert.Same(anim, body.Animator);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TinyDirectionDoesNothingAndSetsNoFlag(bool run)
    {
        var (body, anim, driver) = Ant();
        driver.Running = run;
        driver.Turning = true;
        var start = body.Rotation;
        foreach (var tiny in new[] { Vector3.Zero, new Vector3(0, 0, float.Epsilon / 2f) })
        {
            driver.Direction = tiny;
            Seconds(0.5f);
            Assert.Equal(0f, body.Position.Z);
            Assert.Equal(start, body.Rotation);
            Assert.False(anim.GetBool("walk"));
            Assert.False(anim.GetBool("runn"));
        }
        // Any length that does not vanish counts, however small.
        driver.Direction = new Vector3(0, 0, 1e-20f);
        Engine.Frame(0.02f);
        Assert.Equal(!run, anim.GetBool("walk"));
        Assert.Equal(run, anim.GetBool("runn"));
    }

    [Fact]
    public void BodyNotFacingTheWayMovesSlower()
    {
        var (body, _, driver) = Ant();
        driver.Direction = new Vector3(1, 0, 0);   // to the right, body faces +z
        Engine.Frame(0.02f);
        float sideways = body.Position.X;
        Assert.InRange(sideways, 0.02f, 3.5f * 0.02f * 0.75f);
    }

    [Fact]
    public void TurnsAtMostTurnSpeedPerCallAboutItsUp()
    {
        var (body, _, _) = Ant();
        body.TurnSpeed = 5f;
        Engine.Frame(0.02f);
        body.Turn(new Vector3(1, 0, 0));
        Assert.Equal(5f, body.SceneObject.EulerAngles.Y, 2);
        for (int i = 0; i < 30; i++) body.Turn(new Vector3(1, 5, 0));   // the upward part is projected away
        Assert.Equal(90f, body.SceneObject.EulerAngles.Y, 2);
        var before = body.Rotation;
        body.Turn(new Vector3(0, 1, 0));   // projects to nothing
        Assert.Equal(before, body.Rotation);
        body.Turn(new Vector3(-1, 0, 0.001f));  // nearly behind: turns the short way, one step
        Assert.InRange(MathX.Angle(before, body.Rotation), 4.99f, 5.01f);
    }

    // Frames shorter than the physics step: some frames have no step, and the body stands still in
    // them; a walking body keeps its flag through those instead of flickering.
    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void FlagsHoldWhileWalkingAndClearInTheFirstStepWithoutMotion(float frame)
    {
        var (body, anim, driver) = Ant();
        driver.Direction = MathX.Forward;
        Engine.Frame(0.02f);
        for (int i = 0; i < 60; i++)
        {
            Engine.Frame(frame);
            Assert.True(anim.GetBool("walk"));
        }
        driver.Direction = Vector3.Zero;
        Engine.Frame(0.02f);
        Assert.False(anim.GetBool("walk"));
        Assert.False(anim.GetBool("runn"));
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void GroundCheckOffLetsGoAndFalls()
    {
        var (body, _, _) = Ant(20f);
        Seconds(1f);
        Assert.True(body.IsGrounded);
        // The normal of the tilted floor, and the body tilted to it.
        var floorUp = Vector3.Transform(MathX.Up, MathX.Euler(0, 0, 20f));
        Assert.True(Vector3.Dot(body.GroundNormal, floorUp) > 0.999f, body.GroundNormal.ToString());
        Assert.True(Vector3.Dot(body.Up, floorUp) > 0.99f);
        float y = body.Position.Y;
        body.GroundCheck = false;
        Assert.False(body.IsGrounded);
        Assert.Equal(MathX.Up, body.GroundNormal);
        Seconds(0.5f);
        Assert.True(body.Position.Y < y - 0.8f);
        body.GroundCheck = true;
        Seconds(0.1f);
        Assert.False(body.IsGrounded);   // nothing within reach below any more
        Assert.Equal(MathX.Up, body.GroundNormal);
    }

    /// <summary>A body over a sloping height-field ground (no floor box), up axis and height above
    /// the surface as given.</summary>
    static (LeggedBody body, TerrainCollider ground) AntOverTerrain(Vector3 up, float above)
    {
        Engine.ResetForTests();
        const int res = 9;
        var heights = new float[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++) heights[z * res + x] = 0.5f + 0.2f * (x * 2f - 8f);   // rises along +x
        var ground = new SceneObject("ground").Add(new TerrainCollider { Resolution = res, Size = 16f, Heights = heights });
        var ant = new SceneObject("ant")
        {
            Position = new Vector3(1.3f, 0.76f + above, 0.3f),
            Rotation = MathX.FromToRotation(MathX.Up, Vector3.Normalize(up)),
        };
        return (ant.Add(new LeggedBody()), ground);
    }

    // Rays along a body's own down axis never meet a ground it is under, or one beside it when it
    // hangs sideways; such a body still has to end up standing on the ground.
    [Theory]
    [InlineData(0f, 1f, 0f, -0.6f)]   // upright, just under the surface
    [InlineData(0f, 1f, 0f, -3.5f)]   // upright, deep under it
    [InlineData(1f, 0f, 0f, 0.3f)]    // sideways (slipped off a rock face) just above it
    [InlineData(0f, 0f, -1f, -0.5f)]  // sideways and under it
    [InlineData(0f, -1f, 0f, 0.6f)]   // upside down above it
    public void ABodyThatLostTheGroundGetsBackOntoIt(float upX, float upY, float upZ, float above)
    {
        var (body, ground) = AntOverTerrain(new Vector3(upX, upY, upZ), above);
        Seconds(2f);
        var p = body.Position;
        Assert.True(body.IsGrounded, p.ToString());
        Assert.InRange(p.Y - ground.HeightAt(p), 0.05f, 0.3f);
        var slopeUp = Vector3.Normalize(new Vector3(-0.1f, 1f, 0f));
        Assert.True(Vector3.Dot(body.Up, slopeUp) > 0.98f, body.Up.ToString());
        Assert.True(Vector3.Dot(body.GroundNormal, slopeUp) > 0.98f, body.GroundNormal.ToString());
    }

    // The ground's triangles stray far from a smooth blend of its samples on bumpy ground; a body
    // walking on them must not count as under them and be lifted off.
    [Fact]
    public void ABodyWalkingOverBumpyGroundStaysOnIt()
    {
        Engine.ResetForTests();
        const int res = 9;
        var heights = new float[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++) heights[z * res + x] = (x + z) % 2 == 0 ? 0.4f : -0.4f;
        new SceneObject("ground").Add(new TerrainCollider { Resolution = res, Size = 16f, Heights = heights });
        var ant = new SceneObject("ant") { Position = new Vector3(1f, 0.6f, -6f) };   // along the middle of a row of cells
        var body = ant.Add(new LeggedBody());
        var driver = ant.Add(new Driver { Body = body, Direction = MathX.Forward });
        Seconds(0.5f);
        for (int i = 0; i < 150; i++)
        {
            Engine.Frame(0.02f);
            var p = body.Position;
            Assert.True(AntColony.Platform.Physics.Physics.Raycast(p + new Vector3(0f, 5f, 0f), -MathX.Up, 10f, out var under));
            Assert.InRange(p.Y - under.Point.Y, -0.1f, 0.3f);
        }
    }

    [Fact]
    public void WithTheGroundCheckOffABodyLandsOnTheGroundInsteadOfFallingThroughIt()
    {
        var (body, ground) = AntOverTerrain(MathX.Up, 0.1f);
        Seconds(0.5f);
        body.GroundCheck = false;
        Seconds(2f);
        Assert.False(body.IsGrounded);
        Assert.Equal(MathX.Up, body.GroundNormal);
        Assert.InRange(body.Position.Y - ground.HeightAt(body.Position), 0f, 0.3f);
        body.GroundCheck = true;
        Seconds(0.5f);
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void ClingsUnderARockLedgeAboveTheGround()
    {
        var (body, _) = AntOverTerrain(-MathX.Up, 1.2f);
        var ledge = new SceneObject("ledge") { Position = new Vector3(1f, 3.5f, 0f) };
        ledge.Add(new BoxCollider { Size = new Vector3(6f, 2f, 6f) });
        Seconds(1f);
        Assert.True(body.IsGrounded);
        Assert.Equal(2.35f, body.Position.Y, 1);
        Assert.True(body.Up.Y < -0.99f, body.Up.ToString());
    }

    [Fact]
    public void ClimbsOntoARockFace()
    {
        var (body, _, driver) = Ant();
        var rock = new SceneObject("rock") { LocalPosition = new Vector3(0, 2.5f, 4f) };
        rock.Add(new BoxCollider { Size = new Vector3(6, 5, 2) });
        driver.Direction = MathX.Forward;
        driver.Turning = false;
        Seconds(1.6f);
        // On the face (facing -z) and up it, tilted toward its normal.
        if (!(body.Position.Y > 1f)) Assert.Fail(body.Position + " up " + body.Up);
        if (!(body.Position.Z < 3.1f)) Assert.Fail(body.Position + " up " + body.Up);
        Assert.True(body.Up.Z < -0.7f, body.Up.ToString());
    }
}
