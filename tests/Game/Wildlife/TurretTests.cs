/*
 * Checks the ballistic turrets: the two launch angles, the reach, the firing interval, the attack
 * switch and the life of a shell. Turret builds a small rig whose component aims and fires as
 * frames run, and Shells counts the result by object name. The expected numbers follow from a
 * launch speed of 15 and gravity of 9.81, so changing either one invalidates them.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using Xunit;

namespace AntColony.Tests.Game.Wildlife;

public class TurretTests
{
    const float Dt = 1f / 60f;

    static Template ShellTemplate() => new("shell", () =>
    {
        var s = new SceneObject("Shell") { Tag = "fire" };
        s.Add(new RigidBody { Mass = 0.2f });
        s.Add(new SphereCollider { Radius = 0.1f });
        s.Add(new self_destruct());
        return s;
    });

    /// <summary>
    /// The component sits on the barrel, which is a child of the mount, so elevation shows in the
    /// barrel's local angles and the base can be checked apart from it. The mount stays at the
    /// origin, which makes targetAt the offset to the target as well.
    /// </summary>
    static T Turret<T>(Vector3 targetAt, bool canAttack = false) where T : BallisticTurret, new()
    {
        var target = new SceneObject("target") { Position = targetAt };
        var mount = new SceneObject("base");
        var barrel = new SceneObject("barrel", mount);
        var muzzle = new SceneObject("muzzle", barrel) { LocalPosition = new Vector3(0, 0, 0.5f) };
        return barrel.Add(new T { target = target, parent = mount, shell = ShellTemplate(), shell_position = muzzle, Can_attack = canAttack });
    }

    static int Shells()
    {
        int n = 0;
        foreach (var o in Engine.Scene.Objects) if (o.Name == "Shell") n++;
        return n;
    }

    /// <summary>
    /// On level ground sin(2a) = g * distance / speed². For 10 units that is 98.1 / 225 = 0.436, so
    /// 2a is 25.85 or 154.15 degrees and the arcs leave at 12.92 and 77.08. A raised target breaks
    /// that symmetry, as the third case shows.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 12.92f, 77.08f)]
    [InlineData(20f, 0f, 30.35f, 59.65f)]
    [InlineData(10f, 5f, 41.70f, 74.86f)]
    public void LaunchAnglesOfBothArcs(float distance, float height, float flat, float steep)
    {
        Engine.ResetForTests();
        var t = Turret<machine_gun>(new Vector3(0, height, distance));
        Assert.Equal(flat, t.Calculateangle(true)!.Value, 2);
        Assert.Equal(steep, t.Calculateangle(false)!.Value, 2);
    }

    [Fact]
    public void BeyondReachThereIsNoAngleTheBarrelKeepsItsElevationAndNothingIsFired()
    {
        Engine.ResetForTests();
        // Level reach is 225 / 9.81 = 22.94, so 22.9 still has an angle and 22.95 has none.
        var t = Turret<machine_gun>(new Vector3(0, 0, 22.9f));
        Assert.NotNull(t.Calculateangle(true));
        t.target!.Position = new Vector3(0, 0, 22.95f);
        // A pitch of 350 is neither zero nor a computed angle, so a reset or a stale aim would
        // show.
        t.SceneObject.LocalEulerAngles = new Vector3(350, 0, 0);
        Assert.Null(t.rotate());
        Engine.Frame(Dt);
        Assert.Equal(350f, t.SceneObject.LocalEulerAngles.X, 2);
        Assert.Equal(0, Shells());
    }

    [Fact]
    public void FiresOnTheFirstFrameThenAtMostEveryHalfSecond()
    {
        Engine.ResetForTests();
        var t = Turret<machine_gun>(new Vector3(0, 0, 10));
        Engine.Frame(Dt);
        Assert.Equal(1, Shells());
        // Raising the barrel is a negative pitch, read back here as 360 minus the flat angle.
        Assert.Equal(360f - 12.92f, t.SceneObject.LocalEulerAngles.X, 1);
        Assert.Equal(30f, t.SceneObject.LocalEulerAngles.Z, 1);
        var shell = Engine.Scene.FindByName("Shell")!;
        Assert.Equal(15f, shell.Get<RigidBody>()!.Velocity.Length(), 2);
        Assert.True(shell.Get<RigidBody>()!.Velocity.Y > 0f, "the shell leaves upward");

        for (int i = 0; i < 28; i++) Engine.Frame(Dt);   // 0.48 s
        Assert.Equal(1, Shells());
        // Now 31 frames, about 0.517 s, have passed since the first shot, just over the interval.
        for (int i = 0; i < 3; i++) Engine.Frame(Dt);
        Assert.Equal(2, Shells());
    }

    [Fact]
    public void MachineGunIgnoresTheAttackSwitchButTheLobberDoesNothingWithoutIt()
    {
        Engine.ResetForTests();
        var gun = Turret<machine_gun>(new Vector3(5, 0, 10), canAttack: false);
        var lob = Turret<player_trajectory>(new Vector3(0, 0, 10), canAttack: false);
        Engine.Frame(Dt);
        // A shot clears can_shoot until the reload is over, so false means fired and true means
        // still waiting.
        Assert.False(gun.can_shoot);
        Assert.True(lob.can_shoot);
        Assert.Equal(Quaternion.Identity, lob.parent!.Rotation);

        lob.Can_attack = true;
        Engine.Frame(Dt);
        Assert.False(lob.can_shoot);
        Assert.Equal(0f, lob.parent.EulerAngles.X, 2);   // the lobber's base stays level
        Assert.Equal(360f - 77.08f, lob.SceneObject.LocalEulerAngles.X, 1);
    }

    [Theory]
    [InlineData(4f, 10f, true)]     // 22 degrees above the horizon
    [InlineData(9f, 10f, false)]    // 42 degrees above it: not fired at
    public void TheLobberFiresOnlyAtTargetsWithinFortyDegreesOfTheHorizon(float height, float distance, bool fires)
    {
        Engine.ResetForTests();
        var lob = Turret<player_trajectory>(new Vector3(0, height, distance), canAttack: true);
        // At speed 30 level reach is about 92, so both targets can be hit and only their elevation
        // decides.
        lob.speed = 30f;
        Engine.Frame(Dt);
        Assert.Equal(fires ? 1 : 0, Shells());
    }

    [Fact]
    public void AShellThatHitsAWallLogsItAndStillLivesItsFourSeconds()
    {
        Engine.ResetForTests();
        var wall = new SceneObject("wall") { Tag = "wall", Position = new Vector3(0, 0, 3) };
        wall.Add(new BoxCollider { Size = new Vector3(10, 10, 1) });
        var shell = ShellTemplate().Spawn(Vector3.Zero, Quaternion.Identity);
        shell.Get<RigidBody>()!.UseGravity = false;
        shell.Get<RigidBody>()!.Velocity = new Vector3(0, 0, 10);
        // The wall's near face is at z = 2.5, so the shell hits after about a quarter second.
        // These 234 frames end at 3.9 s, and the ten after them pass 4 s.
        for (int i = 0; i < 60 * 3.9f; i++) Engine.Frame(Dt);
        Assert.Equal(1, Log.Count("destroy"));
        Assert.True(shell.IsLive());
        for (int i = 0; i < 10; i++) Engine.Frame(Dt);
        Assert.False(shell.IsLive());
    }
}
