/*
 * Fires one turret shell at a ground enemy, the player or a clan member and checks that it costs
 * its target a fixed amount once, then disappears and leaves a short-lived impact. The switch
 * builds the chosen target and hands back a way to read its health, so the firing and the checks
 * are the same for all three.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using Xunit;

namespace AntColony.Tests.Game.Wildlife;

/// <summary>The turrets' shells (continuous collision on) against what they meet on the ground.</summary>
public class ShellImpactTests
{
    /// <summary>A shell of the turrets' template fired level at a creature 6 units off.</summary>
    static SceneObject Fire(Vector3 at)
    {
        // The shell starts 6 units back along -Z and flies at 15 a second, so it arrives after
        // about 0.4 seconds.
        var shell = WildlifeTemplates.ShellTemplate().Spawn(at + new Vector3(0f, 0.3f, -6f), Quaternion.Identity);
        shell.Get<RigidBody>()!.Velocity = new Vector3(0f, 1.5f, 15f);
        return shell;
    }

    [Theory]
    [InlineData("ground enemy", 5f)]
    [InlineData("player", WildlifeTemplates.ShellDamage)]
    [InlineData("clan member", WildlifeTemplates.ShellDamage)]
    public void AShellHurtsWhatItHitsOnceAndBursts(string what, float loss)
    {
        Engine.ResetForTests();
        // The three targets keep their health in different components, and this function hides
        // which one is read.
        Func<float> health;
        var at = new Vector3(0f, 0f, 0f);
        using (Engine.Scene.BeginBuild())
        {
            WildWorld.Ground();
            switch (what)
            {
                case "ground enemy":
                    // The player is still created, but well off the shell's path.
                    WildWorld.Player(new Vector3(40f, 0f, 40f));
                    var e = CreatureTemplates.GroundEnemy(at, 180f).Get<Enemy_Script>()!;
                    health = () => e.health;
                    break;
                case "player":
                    var p = WildWorld.Player(at).Control;
                    health = () => p.Health;
                    break;
                default:
                    WildWorld.Player(new Vector3(40f, 0f, 40f));
                    var m = CreatureTemplates.ClanMember(at, yaw: 180f).Get<Team>()!;
                    health = () => m.Health;
                    break;
            }
        }
        WildWorld.Frames(2);
        // Health is read after the first frames, so that any setting up done in them does not
        // count as loss.
        float before = health();
        var shell = Fire(at);
        // Stopping as soon as the shell is gone matters, because the impact has to be looked for
        // before it vanishes too.
        for (int i = 0; i < 90 && shell.IsLive(); i++) WildWorld.Frames(1);
        Assert.False(shell.IsLive());
        Assert.NotNull(Engine.Scene.FindByName(WildlifeTemplates.ImpactName));
        // The extra second gives a second hit the chance to show as a larger loss and lets the
        // impact clear itself away.
        WildWorld.Seconds(1f);
        Assert.Equal(before - loss, health());
        Assert.Null(Engine.Scene.FindByName(WildlifeTemplates.ImpactName));
    }
}
