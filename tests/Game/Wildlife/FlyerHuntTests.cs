/*
 * Lets a flying enemy patrol between two way points for twelve seconds and expects it to pick a
 * clan member on the ground as its target and hurt it. The player is placed far off at (60, 0,
 * 60), which leaves the clan member as the near target.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using Xunit;

namespace AntColony.Tests.Game.Wildlife;

public class FlyerHuntTests
{
    [Fact]
    public void AFlyingEnemyFindsAClanMemberBelowItAndStingsIt()
    {
        Engine.ResetForTests();
        floating_enemy wasp;
        SceneObject member;
        using (Engine.Scene.BeginBuild())
        {
            WildWorld.Ground();
            WildWorld.Player(new Vector3(60f, 0f, 60f));
            var way = WildlifeTemplates.WayPoints("Route", new Vector3(0f, 4f, 0f), new Vector3(6f, 4f, 0f));
            wasp = WildlifeTemplates.FlyingEnemy(new Vector3(0f, 4f, 0f), way).Get<floating_enemy>()!;
            // From the route's end at (6, 4, 0) the member is about 6.5 units away, 4 of them
            // straight down.
            member = CreatureTemplates.ClanMember(new Vector3(7f, 0f, 5f));
        }
        var team = member.Get<Team>()!;
        WildWorld.Seconds(12f);
        Assert.Same(member, wasp.Enemy);
        Assert.True(team.Health < team.Maxhealth, "stung");
    }
}
