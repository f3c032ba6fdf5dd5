/*
 * Runs the real level scene to check which wildlife each level holds and how it behaves. Count
 * turns a kind's name into a count of active components, which the cast test compares with its
 * table. The other tests start a level through RealLevel, move the player or a creature to where
 * something should happen, then run frames and look at health, distance or numbers. The last one
 * plays five minutes of level 8 to measure its waves.
 */
using System.Globalization;
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;
using Xunit;
using static AntColony.Tests.Game.Levels.RealLevel;

namespace AntColony.Tests.Game.Levels;

/// <summary>The wildlife of each level, in the real level scene: who is there, and that each hunter
/// hurts a player who stands where it hunts.</summary>
public class LevelCastTests
{
    /// <summary>
    /// A kind is known by its component. A creature that has both randommove and EnemyAI counts as
    /// a predator and not as a beetle, and an unknown name throws, so a typing error cannot pass as
    /// zero.
    /// </summary>
    static int Count(string kind) => kind switch
    {
        "beetle" => Active<randommove>().Count(r => r.Get<EnemyAI>() == null),
        "soldier" => Active<AI>().Count,
        "lob turret" => Active<player_trajectory>().Count,
        "machine gun" => Active<machine_gun>().Count,
        "predator" => Active<EnemyAI>().Count,
        "wasp" => Active<floating_enemy>().Count,
        "ember" => Active<StingPickup>().Count(p => p.Attack == ArmedSting.Fire),
        "spark" => Active<StingPickup>().Count(p => p.Attack == ArmedSting.Electric),
        "path walker" => Active<FollowPath>().Count,
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Every kind is checked in every level, including those a level should lack, so a new case in
    /// Count is tested only once its name is added here.
    /// </summary>
    static readonly string[] Kinds = { "beetle", "soldier", "lob turret", "machine gun", "predator", "wasp", "ember", "spark", "path walker" };

    /// <summary>The cast of docs/levels/README.md: the wild things each level has (and no others).</summary>
    [Theory]
    [InlineData(0, "beetle")]
    [InlineData(1)]
    [InlineData(2, "soldier")]
    [InlineData(3, "lob turret")]
    [InlineData(4, "machine gun")]
    [InlineData(5, "predator")]
    [InlineData(6, "wasp", "wasp", "ember")]
    [InlineData(7, "wasp", "ember", "spark")]
    [InlineData(8, "wasp", "ember", "spark")]
    public void EachLevelHasItsCast(int lvl, params string[] cast)
    {
        Start(lvl);
        foreach (var kind in Kinds)
        {
            // The path walker is expected once in each level and so is left out of the rows.
            // Repeated names add up: level 6 lists "wasp" twice and must have two.
            int expected = kind == "path walker" ? 1 : cast.Count(c => c == kind);
            Assert.True(expected == Count(kind), $"level {lvl}: {Count(kind)} {kind}, expected {expected}");
        }
    }

    /// <summary>The player stands where a hunter hunts, with every ground enemy of the level switched off:
    /// within the time docs/levels/README.md gives, that hunter alone has hurt it.</summary>
    [Theory]
    [InlineData(2, "soldier", 10f)]
    [InlineData(3, "lob turret", 10f)]
    [InlineData(4, "machine gun", 10f)]
    [InlineData(5, "predator", 10f)]
    [InlineData(6, "wasp", 15f)]
    [InlineData(7, "wasp", 15f)]
    public void AHunterHurtsAPlayerWhereItHunts(int lvl, string kind, float within)
    {
        var levels = Start(lvl);
        // Without this, a ground enemy could do the harm and the test would pass with an idle
        // hunter.
        foreach (var e in Active<Enemy_Script>()) e.Enabled = false;
        var player = levels.Player.Get<Player_control>()!;
        Behaviour hunter = kind switch
        {
            "soldier" => Active<AI>()[0],
            "lob turret" => Active<player_trajectory>()[0],
            "machine gun" => Active<machine_gun>()[0],
            "predator" => Active<EnemyAI>()[0],
            _ => Active<floating_enemy>()[0],
        };
        // The component may sit on a child part, so the climb goes up to the object directly below
        // the "Level ..." group, whose position and facing stand for the whole creature.
        var root = hunter.SceneObject;
        while (root.Parent != null && !root.Parent.Name.StartsWith("Level ", StringComparison.Ordinal)) root = root.Parent;
        var forward = root.Forward;
        // The player is put in front of the hunter, 6 units off for the soldier and the predator,
        // which are met closer than the others at 10.
        var at = root.Position + new Vector3(forward.X, 0f, forward.Z) * (kind is "soldier" or "predator" ? 6f : 10f);
        levels.Player.Position = ForestFloor.On(at.X, at.Z, 0.1f);
        Seconds(within);
        Assert.True(player.Health < 200f, $"the {kind} left the player at {player.Health}; {hunter.Position} {levels.Player.Position}");
    }

    [Fact]
    public void WithAnEmberThePlayerBringsDownAWasp()
    {
        var levels = Start(7);
        var player = levels.Player.Get<Player_control>()!;
        var ember = Active<StingPickup>().First(p => p.Attack == ArmedSting.Fire);
        levels.Player.Position = ember.Position + new Vector3(0f, 0.1f, 0f);
        Seconds(0.5f);
        Assert.True(levels.Player.Get<ArmedSting>()!.IsArmed);
        Assert.Equal(0.12f, Progress.GetFloat("Fire_Strength"));
        var wasp = Active<floating_enemy>()[0];
        player.Attack();
        // The wait is capped at 1200 frames, so a sting that does nothing ends in the assertion's
        // message and not in an endless loop. A bar of 0.15 or less counts as brought down here,
        // as in the wave test's tally.
        for (int i = 0; i < 60 * 20 && wasp.healthbar!.FillAmount > 0.15f; i++) Engine.Frame(Dt);
        Assert.True(wasp.healthbar!.FillAmount <= 0.15f, $"the wasp is at {wasp.healthbar.FillAmount:0.00}");
    }

    [Fact]
    public void ARaiderHitByTheCampsGunLosesFive()
    {
        Start(4);
        var gun = Active<machine_gun>()[0];
        var raider = Active<Enemy_Script>().OrderBy(e => Vector3.Distance(e.Position, gun.Position)).First();
        // The target is set by hand to the nearest raider, so the test does not depend on whom the
        // gun would pick.
        gun.target = raider.SceneObject;
        // The loop stops at the first loss of health, which makes the difference below the damage
        // of one hit.
        for (int i = 0; i < 60 * 5 && raider.health == raider.maxhealth; i++) Engine.Frame(Dt);
        Assert.Equal(raider.maxhealth - 5f, raider.health);
    }

    [Fact]
    public void ThePredatorLedFarFromHomeGoesBack()
    {
        var levels = Start(5);
        var predator = Active<EnemyAI>()[0];
        levels.Player.Position = ForestFloor.On(30f, 30f, 0.1f);
        Seconds(1f);
        var home = predator.Cube!.Position;
        // 24 units along both axes is about 34 from home, far enough for the 8 units of return
        // asked for below to be plain.
        var away = home + new Vector3(24f, 0f, 24f);
        predator.SceneObject.Position = ForestFloor.On(away.X, away.Z);
        Seconds(1f);
        float before = Vector3.Distance(predator.Position, home);
        Seconds(8f);
        float after = Vector3.Distance(predator.Position, home);
        Assert.True(after < before - 8f, $"from {before:0.0} to {after:0.0} off home");
    }

    /// <summary>Level 8 with the queen and the player kept whole: each wave brings at least as many as
    /// the one before, flyers and a predator join, and after five minutes thirty or more are on the
    /// field at once.</summary>
    [Fact]
    public void TheLastStandsWavesGrowIntoACrowd()
    {
        var levels = Start(8);
        var player = levels.Player.Get<Player_control>()!;
        var queen = levels.Queen.Get<Team>()!;
        var everyEnemy = new List<Enemy_Script>();
        var sizes = new List<int>();
        // Counted from the second wave: the first came with the level's start, among the other levels' posted enemies.
        Engine.Scene.FindComponents(everyEnemy);
        int seenWaves = levels.Waves, spawnedBefore = everyEnemy.Count, most = 0;
        for (int i = 0; i < 60 * 300; i++)
        {
            player.Health = 200f;
            // The queen's health and her bar are both refilled, since a low bar is enough for her
            // to die, and her death would fail the level.
            queen.Health = queen.Maxhealth;
            queen.Phealthbar.FillAmount = 1f;
            Engine.Frame(Dt);
            if (levels.Waves != seenWaves)
            {
                everyEnemy.Clear();
                Engine.Scene.FindComponents(everyEnemy);
                // A wave's size is the growth of the total since the last wave. That holds as long
                // as fallen enemies are still found; flyers have no Enemy_Script and are left out.
                sizes.Add(everyEnemy.Count - spawnedBefore);
                spawnedBefore = everyEnemy.Count;
                seenWaves = levels.Waves;
            }
            // The tally of those on the field takes in ground enemies, predators, and flyers whose
            // bar is still above 0.15.
            most = Math.Max(most, Active<Enemy_Script>().Count + Active<floating_enemy>().Count(f => f.healthbar!.FillAmount > 0.15f) + Active<EnemyAI>().Count);
        }
        // At ten seconds apart, 300 seconds bring about 30 waves. The first is not measured and
        // each wait overruns a little, so 28 leaves some slack.
        Assert.True(sizes.Count >= 28, sizes.Count.ToString(CultureInfo.InvariantCulture));
        // sizes[0] belongs to wave 2, hence w + 2 in the message.
        for (int w = 1; w < sizes.Count; w++) Assert.True(sizes[w] >= sizes[w - 1], $"wave {w + 2}: {sizes[w]} after {sizes[w - 1]}");
        Assert.True(sizes[^1] > sizes[0] + 4);
        Assert.True(Active<EnemyAI>().Count >= 2, "predators came");
        Assert.True(most >= 30, $"at most {most} at once");
    }
}
