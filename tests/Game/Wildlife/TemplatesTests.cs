/*
 * Builds creatures, a turret, waypoints and a button around one player inside a single build
 * scope, then presses the button, runs six simulated seconds and looks for a trace of what the
 * templates did. They share one scene and one log, which is why the engine is reset first. Start
 * positions are taken before the frames run, because two of the checks measure distance moved.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Game.Wildlife;

/// <summary>Every template placed in one small world, as a level would, and run for a while.</summary>
public class TemplatesTests
{
    [Fact]
    public void EveryTemplateComesAliveAndActsInAWorld()
    {
        Engine.ResetForTests();
        CreatureTemplates.PlayerRig rig;
        SceneObject predator, wasp, npc;
        machine_gun gun;
        FollowPath walker;
        clan follower;
        player_member ordered;
        UiButton heli;
        using (Engine.Scene.BeginBuild())
        {
            var ground = WildWorld.Ground();
            rig = WildWorld.Player(new Vector3(0, 0, 0));
            // The predator stands 12 units along +z and is turned by 180 degrees, so it starts out
            // facing the player at the origin.
            predator = WildlifeTemplates.Predator(new Vector3(0, 0, 12), 180f, ground);
            wasp = WildlifeTemplates.FlyingEnemy(new Vector3(-15, 3, 0), WildlifeTemplates.WayPoints("Route", new Vector3(-15, 3, 0), new Vector3(-20, 3, 5)));
            var target = new SceneObject("Target") { Position = new Vector3(20, 0, -10) };
            gun = WildlifeTemplates.MachineGun(new Vector3(20, 0, 0), target);
            WildlifeTemplates.Checkpoints("Checkpoint", new Vector3(30, 0, 30), new Vector3(40, 0, 30), new Vector3(40, 0, 40));
            npc = WildlifeTemplates.PatrolNpc(new Vector3(35, 0, 35), rig.Root).SceneObject;
            // Edges name points by index from 0, so these five form one chain from the first point
            // to the sixth.
            var graph = WildlifeTemplates.WaypointGraph(
                new[] { new Vector3(-30, 0, -30), new Vector3(-30, 0, -25), new Vector3(-25, 0, -25), new Vector3(-25, 0, -30), new Vector3(-20, 0, -30), new Vector3(-20, 0, -35) },
                (0, 1, true), (1, 2, true), (2, 3, true), (3, 4, true), (4, 5, true));
            walker = WildlifeTemplates.PathFollower(new Vector3(-30, 0, -30), graph);
            heli = Ui.Button(Ui.Canvas("Buttons"), "Heli", UiRect.Fill(), "Heli");
            // The last two buttons are null, so the press of this one below has to set the walker
            // going.
            WildlifeTemplates.BindPathButtons(walker, heli, null, null);
            follower = WildlifeTemplates.ColonyFollower(new Vector3(-5, 0, -5), rig.Root, rig.Body);
            ordered = WildlifeTemplates.OrderedAnt(new Vector3(10, 0, -20), new SceneObject("Point") { Position = new Vector3(10, 0, -5) }, orderNow: true);
            WildlifeTemplates.AnimatedAnt(new Vector3(5, 0, -5));
        }
        Assert.Equal("WP001", Engine.Scene.FindWithTag("wp")!.Name);

        var waspStart = wasp.Position;
        var followerStart = follower.SceneObject.Position;
        heli.Invoke();
        WildWorld.Seconds(6f);

        Assert.True(rig.Control.Health < 200f, "the predator ran at the player and bit");
        // The wasp has a route of its own, so movement alone would not prove a chase; the log
        // entry is needed too.
        Assert.True(Log.Count("chase") > 0 && Vector3.Distance(waspStart, wasp.Position) > 1f, "the wasp flies at the player");
        // Shells last four seconds and the gun reloads in half a second, so one should still exist
        // after six.
        Assert.True(Engine.Scene.FindByName("Shell") != null, "the turret fires");
        Assert.True(walker.currentWP >= 1, "the walker follows its path");
        Assert.Equal(0, ordered.attack_controll);
        Assert.True(Vector3.Distance(followerStart, follower.SceneObject.Position) > 1f, "the colony ant keeps the player company");
        Assert.NotNull(npc.Get<AI>()!.currentState);
        Assert.Equal(0, Log.ErrorCount);
    }
}
