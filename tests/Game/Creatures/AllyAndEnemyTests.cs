/*
 * Runs allies and ground enemies through whole engine frames and checks when they walk, strike,
 * die or give up a target. Each case first resets the global engine state, then places its
 * creatures on a floor inside one build scope, steps frames, and reads the components, the log and
 * the scene. Engaged hands over an ally already locked on a passive enemy, while LoneEnemy hands
 * over an active enemy and a player. Both have run one frame by then, so what a case writes
 * afterwards takes effect from the second frame on.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.Physics;
using Xunit;

namespace AntColony.Tests.Game.Creatures;

public class AllyAndEnemyTests
{
    static CreatureTemplates.PlayerRig Player(Vector3 at) => Arena.Player(at).rig;

    /// <summary>
    /// Matches the exact name and skips inactive objects, so it sees bodies lying in the scene now
    /// and not ones that have vanished or been switched off.
    /// </summary>
    static int DeadBodies(string name)
    {
        int n = 0;
        foreach (var o in Engine.Scene.Objects) if (o.Name == name && o.ActiveInHierarchy) n++;
        return n;
    }

    // ---------------- allies ----------------

    [Theory]
    [InlineData("Clan_member", 6.5f, 7f)]
    [InlineData("Clan_member", 6f, 3f)]
    [InlineData("Queen_guard", 6.5f, 3.8f)]
    public void AFollowingClanMemberRunsFastFarAndSlowNear(string kind, float distance, float speed)
    {
        Arena.Reset();
        SceneObject ally = null!;
        Arena.Build(() =>
        {
            Arena.Ground();
            // A bare object serves as the thing to follow, so only distance matters. At 6.5 the
            // clan member gets speed 7 and the guard 3.8; at 6 the clan member gets 3, so the
            // switch to running lies above 6.
            var marker = new SceneObject("Follow marker") { Position = new Vector3(0, 0, distance) };
            ally = kind == "Clan_member" ? CreatureTemplates.ClanMember(Vector3.Zero, marker, true) : CreatureTemplates.QueenGuard(Vector3.Zero, marker, true);
            return marker;
        });
        Arena.Step();
        var team = ally.Get<Team>()!;
        // Called by hand because it otherwise runs from a pending call four seconds later, and
        // until then the agent is off.
        team.On_AGEnt();
        Arena.Step();
        Assert.Equal(speed, team.Agent.Speed);
        Assert.True(team.Anim.GetBool("runn"));
        // Two frames have run but one entry is expected: the frame before the agent was switched
        // on must not log it.
        Assert.Equal(1, Log.Count("2 Conditions"));
    }

    [Fact]
    public void AnAllyNearerThanThreeStandsAndItsAgentWaitsFourSeconds()
    {
        Arena.Reset();
        SceneObject ally = null!;
        Arena.Build(() => { Arena.Ground(); var p = Player(new Vector3(0, 0, 2.9f)); ally = CreatureTemplates.ClanMember(Vector3.Zero, p.Root, true); return p; });
        Arena.Step();
        var team = ally.Get<Team>()!;
        Assert.False(team.Agent.Enabled);
        Assert.True(team.IsCallPending("On_AGEnt"));
        // About 234 frames, which with the first one stays just short of four seconds. The next
        // 0.2 s crosses that mark, so the pair brackets the delay from both sides.
        Arena.StepSeconds(3.9f);
        Assert.False(team.Agent.Enabled);
        Arena.StepSeconds(0.2f);
        Assert.True(team.Agent.Enabled);
        Assert.False(team.Anim.GetBool("runn"));
        Assert.Equal(3f, team.Agent.Speed);
    }

    static (Team ally, Enemy_Script enemy) Engaged(float distance, float enemyHealth = 100f, float allyHealth = 100f)
    {
        Arena.Reset();
        SceneObject a = null!, e = null!;
        Arena.Build(() =>
        {
            Arena.Ground();
            // The player the ally follows stands some 57 units away, which keeps it out of the
            // fight.
            var p = Player(new Vector3(40, 0, 40));
            a = CreatureTemplates.ClanMember(Vector3.Zero, p.Root);
            e = CreatureTemplates.GroundEnemy(new Vector3(0, 0, distance), 180f);
            return p;
        });
        Arena.Step();
        var ally = a.Get<Team>()!;
        var enemy = e.Get<Enemy_Script>()!;
        enemy.Enabled = false; // the enemy stands still for these cases
        enemy.health = enemyHealth;
        ally.Health = allyHealth;
        // Health and bar are separate values, so writing one does not move the other. Both are set
        // here to agree, as they would after real damage.
        ally.Phealthbar.FillAmount = allyHealth / ally.Maxhealth;
        // Switches the agent on at once, and the next two lines set the target directly. Cases
        // therefore start in the engaged state without waiting out the delay or a sweep of the
        // sight rays.
        ally.On_AGEnt();
        ally.enemy = e;
        ally.attack_enemy = true;
        return (ally, enemy);
    }

    /// <summary>
    /// One frame is enough to show the choice: at 8 the ally walks, at 4 it strikes for 10 (100 to
    /// 90), and at exactly 5 it does neither but keeps its target.
    /// </summary>
    [Theory]
    [InlineData(8f, true, false)]
    [InlineData(5f, false, false)]
    [InlineData(4f, false, true)]
    public void AnEnemyIsClosedInOnBeyondFiveStruckWithinAndLeftAloneAtExactlyFive(float distance, bool walks, bool strikes)
    {
        var (ally, enemy) = Engaged(distance);
        Arena.Step();
        Assert.Equal(walks, ally.Anim.GetBool("Walk"));
        Assert.Equal(strikes, ally.Anim.GetBool("Attack"));
        Assert.Equal(strikes ? 90f : 100f, enemy.health);
        // These strings are matched as logged text only. The distances that bring them out here
        // are 8 and 4, so don't read the border from the number in them.
        Assert.Equal(walks ? 1 : 0, Log.Count("enmy_dist > 3.5"));
        Assert.Equal(strikes ? 1 : 0, Log.Count("enmy_dist < 3.5"));
        Assert.True(ally.attack_enemy);
    }

    [Fact]
    public void AnAllyStrikesEveryThreeSeconds()
    {
        var (ally, enemy) = Engaged(3f, enemyHealth: 1000f);
        Arena.Step();
        Assert.Equal(990f, enemy.health);
        // The first blow fell in the frame before this. After 2.9 s no second one may have landed,
        // and 0.2 s later, past three seconds, exactly one has: 990 to 980.
        Arena.StepSeconds(2.9f);
        Assert.Equal(990f, enemy.health);
        Arena.StepSeconds(0.2f);
        Assert.Equal(980f, enemy.health);
    }

    /// <summary>
    /// The limit is inclusive: health 1 is finished off, 1.01 is not. Finishing swaps the enemy for
    /// a body and also clears the ally's attack flag.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.01f, false)]
    public void AnAllyFinishesAnEnemyAtHealthOne(float health, bool finished)
    {
        var (ally, enemy) = Engaged(3f, enemyHealth: health);
        ally.Fire_Rate = false; // no blow this frame: only the finishing rule acts
        Arena.Step();
        Assert.Equal(!finished, enemy.SceneObject.ActiveSelf);
        Assert.Equal(finished ? 1 : 0, DeadBodies("Dead enemy"));
        Assert.Equal(!finished, ally.attack_enemy);
    }

    [Fact]
    public void AnAllyThatDiesWhileEngagingTakesTheEnemyWithIt()
    {
        // The ally's low health kills it in the next frame. With its blow held back and the enemy
        // at full health, the enemy's death can only come from the ally's own.
        var (ally, enemy) = Engaged(3f, allyHealth: 4.9f);
        ally.Fire_Rate = false;
        Arena.Step();
        Assert.False(ally.SceneObject.ActiveSelf);
        Assert.False(enemy.SceneObject.ActiveSelf);
        Assert.Equal(1, DeadBodies("Dead worker"));
        Assert.Equal(1, DeadBodies("Dead enemy"));
        Assert.Null(ally.enemy);
    }

    [Fact]
    public void AnEngagedEnemyRemovedFromTheSceneIsGivenUp()
    {
        var (ally, enemy) = Engaged(3f);
        enemy.SceneObject.Destroy();
        Arena.Step();
        // Assert.Null looks at the reference itself, so the ally has to clear its field; holding
        // on to a destroyed object would fail.
        Assert.Null(ally.enemy);
        Assert.False(ally.attack_enemy);
    }

    [Fact]
    public void AnEnemyAtTheSightRangeIsGivenUp()
    {
        // Exactly 12 already counts as out of sight, whereas at 8 the ally still closes in.
        var (ally, _) = Engaged(12f);
        Arena.Step();
        Assert.Null(ally.enemy);
        Assert.False(ally.attack_enemy);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void SweepingSightRaysFindAnEnemyUnlessLookingIsSwitchedOff(int attackControll, bool finds)
    {
        Arena.Reset();
        SceneObject a = null!, e = null!;
        Arena.Build(() =>
        {
            Arena.Ground();
            var p = Player(new Vector3(40, 0, 40));
            a = CreatureTemplates.ClanMember(Vector3.Zero, p.Root);
            e = CreatureTemplates.GroundEnemy(new Vector3(0, 0, 7f), 180f);
            // Set inside the build scope so that it holds from the first frame, before any ray is
            // cast.
            a.Get<Team>()!.attack_controll = attackControll;
            return p;
        });
        Arena.Step(13); // a full sweep
        var ally = a.Get<Team>()!;
        Assert.Equal(finds ? e : null, ally.enemy);
        // Asks for exactly one entry over the 13 frames when looking is on: a target once found
        // must not be reported again on each frame.
        Assert.Equal(finds, Log.Count("Enemy true") == 1);
        // The agent is still off: no moving toward it yet.
        Assert.Equal(Vector3.Zero, a.Position);
    }

    // ---------------- ground enemies ----------------

    static (Enemy_Script enemy, CreatureTemplates.PlayerRig rig) LoneEnemy(Vector3 playerAt, Vector3 enemyAt, float enemyYaw = 0f)
    {
        Arena.Reset();
        SceneObject e = null!;
        var rig = Arena.Build(() => { Arena.Ground(); var p = Player(playerAt); e = CreatureTemplates.GroundEnemy(enemyAt, enemyYaw); return p; });
        Arena.Step();
        return (e.Get<Enemy_Script>()!, rig);
    }

    /// <summary>
    /// Taking 85 from 100 leaves a bar of 0.15, which as a float is about 0.150000006. That is a
    /// hair above the double 0.15, so the enemy lives; 85.1 leaves about 0.149 and it dies. Doing
    /// the comparison in float would lose this difference.
    /// </summary>
    [Theory]
    [InlineData(85f, true)]
    [InlineData(85.1f, false)]
    public void TheDeathTestReadsTheBarInDoublePrecision(float damage, bool lives)
    {
        var (enemy, _) = LoneEnemy(new Vector3(30, 0, 30), Vector3.Zero);
        enemy.power(damage);
        Arena.Step();
        Assert.Equal(lives, enemy.SceneObject.ActiveSelf);
        Assert.Equal(lives ? 0 : 1, DeadBodies("Dead enemy"));
        Assert.Equal(1, Log.Count("in power"));
    }

    [Fact]
    public void AWaitingEnemyHidesItsBarAndStaysFrozenWhenItLaterChases()
    {
        var (enemy, rig) = LoneEnemy(new Vector3(0, 0, 12), Vector3.Zero);
        Arena.Step();
        Assert.False(enemy.canvas.ActiveSelf);
        Assert.Equal(Freeze.All, enemy.rig.Frozen);
        Assert.False(enemy.Anim.GetBool("walk"));
        rig.Root.Position = new Vector3(0, 0, 6);
        Arena.Step();
        Assert.True(enemy.canvas.ActiveSelf);
        Assert.True(enemy.Anim.GetBool("walk"));
        // The chase brings back the bar and the walk animation but leaves the body's freeze as it
        // was. Code that lifts the freeze on chasing will fail here.
        Assert.Equal(Freeze.All, enemy.rig.Frozen);
    }

    [Fact]
    public void AnEnemyNearThePlayerStrikesThroughItsRaysEveryTwoSeconds()
    {
        var (enemy, rig) = LoneEnemy(new Vector3(0, 0, 2.2f), Vector3.Zero);
        Arena.Step(13);
        Assert.Equal(190f, rig.Control.Health);
        Assert.True(enemy.Get<NavAgent>()!.IsStopped);
        Assert.True(enemy.Anim.GetBool("Attack"));
        // The first blow fell somewhere in the 14 frames so far, so at most about 1.93 s have
        // passed since it after this step. The following 0.5 s brings that to at least 2.2 s,
        // enough for one more blow but not two.
        Arena.StepSeconds(1.7f);
        Assert.Equal(190f, rig.Control.Health);
        Arena.StepSeconds(0.5f);
        Assert.Equal(180f, rig.Control.Health);
    }

    [Fact]
    public void BlowsAtThePlayerAndAtATargetShareOneCooldown()
    {
        var (enemy, rig) = LoneEnemy(new Vector3(0, 0, 2.2f), Vector3.Zero);
        Arena.Step(13);
        Assert.Equal(190f, rig.Control.Health);
        // Within the enemy's attack distance of 3: a target farther off would be given up.
        var ally = CreatureTemplates.ClanMember(new Vector3(-2.5f, 0, 0), rig.Root).Get<Team>()!;
        // Stops the ally from looking for enemies, so it does not join the fight and disturb the
        // count.
        ally.attack_controll = 1;
        enemy.Enemy = ally.SceneObject;
        enemy.Enemy_insight = true;
        Arena.StepSeconds(1.5f);
        Assert.Equal(100f, ally.Health);
        Assert.Equal(190f, rig.Control.Health); // the player is ignored while a target is held
        // By now at least 2.2 s have passed since the player was struck. Had the target its own
        // cooldown, it would have been hit during the 1.5 s before.
        Arena.StepSeconds(0.7f);
        Assert.Equal(90f, ally.Health);
    }

    [Fact]
    public void ATargetRemovedFromTheSceneIsGivenUp()
    {
        var (enemy, rig) = LoneEnemy(new Vector3(30, 0, 30), Vector3.Zero);
        // Within the enemy's attack distance of 3, so it is struck and not given up for range.
        var ally = CreatureTemplates.ClanMember(new Vector3(0, 0, 2f), rig.Root);
        enemy.Enemy = ally;
        enemy.Enemy_insight = true;
        Arena.Step();
        // The player is some 42 units off, so the bar can only be showing because of the held
        // target. That makes its hiding below proof that the target was dropped.
        Assert.True(enemy.canvas.ActiveSelf);
        ally.Destroy();
        Arena.Step();
        Assert.False(enemy.Enemy_insight);
        Assert.Null(enemy.Enemy);
        Assert.False(enemy.canvas.ActiveSelf);
    }

    [Fact]
    public void TwoSeparateFireContactsDealTen()
    {
        var (enemy, _) = LoneEnemy(new Vector3(30, 0, 30), Vector3.Zero);
        var fire = new SceneObject("Ember") { Tag = "fire", Position = new Vector3(0, 1.2f, 0) };
        var body = fire.Add(new RigidBody());
        fire.Add(new SphereCollider { Radius = 0.12f });
        Arena.StepSeconds(1f);
        Assert.Equal(95f, enemy.health);
        // Lifting the ember back to its starting height, with its speed cleared, repeats the same
        // fall and makes a second contact. Each contact costs five once, however many frames the
        // second contains.
        fire.Position = new Vector3(0, 1.2f, 0);
        body.Velocity = Vector3.Zero;
        Arena.StepSeconds(1f);
        Assert.Equal(90f, enemy.health);
    }
}
