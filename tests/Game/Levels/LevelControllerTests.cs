/*
 * Checks the level controller's rules on a small scene made by LevelFixture.Build, where food,
 * enemies, queen, guards and captives can be placed by hand. The tests cover three stages: what a
 * level sets up at the start, how its objective counter Lvl_Cntr moves to a clear or a fail, and
 * how levels 7 and 8 send enemies. Most change the scene, run frames with Step or StepTo, then
 * read the counter, the objective text and the pending requests. A pending clear or fail becomes a
 * screen only after a delay, so the two are checked apart.
 */
using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;
using Xunit;
using static AntColony.Tests.Game.Levels.LevelFixture;

namespace AntColony.Tests.Game.Levels;

/// <summary>
/// Apart from the calls to Lvlup and LvlDown, these tests run no frames: what they read is the
/// state that Build leaves behind.
/// </summary>
public class LevelSetUpTests
{
    [Theory]
    [InlineData(0, "Eat Something to gain health")]
    [InlineData(1, "Find your Queen")]
    [InlineData(2, "Follow queen and save him from enemies")]
    [InlineData(3, "Find food for Queen")]
    [InlineData(4, "Kill 2 enimies")]
    [InlineData(5, "Rescue your Clan_member")]
    [InlineData(6, "Rescue your another Clan_member")]
    [InlineData(7, "Protect Queen")]
    [InlineData(8, "Survive")]
    [InlineData(12, "Survive")]
    public void EachLevelShowsItsObjectiveAndStartsThePlayerOnItsPoint(int lvl, string text)
    {
        // Level 4 puts the number of enemies into its text, so the 2 given here is the 2 in "Kill
        // 2 enimies". The texts are compared letter by letter, spelling included.
        var f = Build(lvl, food: 1, enemies: 2);
        Assert.Equal(text, f.Objective);
        Assert.Equal(0, f.Levels.Lvl_Cntr);
        // Entry L of the start points; a level with no entry keeps the scene's place.
        var expected = lvl < 9 ? new Vector3(lvl * 2f, 0, -40) : new Vector3(0, 0, -40);
        Assert.Equal(expected, f.Player.Position);
    }

    [Fact]
    public void LevelZeroSendsTheColonyHomeAndCountsTheFood()
    {
        var f = Build(0, food: 3);
        Assert.False(f.Queen.ActiveSelf);
        Assert.False(f.Guard0.ActiveSelf);
        Assert.False(f.Guard1.ActiveSelf);
        Assert.False(f.GuardHome[0].ActiveSelf);
        Assert.Equal(3, f.Levels.Food_Cntr);
    }

    [Fact]
    public void LevelsOneAndTwoPlaceTheQueenWithTheSameNumbersAsWorldAndAsLocalPositions()
    {
        var f = Build(1);
        Assert.Equal(new Vector3(126f, 1f, 181.84f), f.Queen.Position);
        Assert.Equal(new Vector3(128f, 1f, 181.84f), f.Guard0.Position);
        Assert.False(f.QueenTeam.Enabled);
        // In level 1 the queen's own Team is off and Guard1 has her as the one to follow.
        Assert.Same(f.Queen, f.Guard1.Get<AntColony.Game.Team>()!.Player);

        f = Build(2);
        // Level 1 is checked by world position and level 2 by local position, so a parent that is
        // not at the origin would make the same numbers mean different places.
        Assert.Equal(new Vector3(124f, 1f, 181.84f), f.Guard1.LocalPosition);
        Assert.True(f.QueenTeam.Enabled);
        // For the escort the queen walks by the same Team component as a clan mate, with the
        // destination in the place of the player she would follow.
        Assert.Same(f.Destination, f.QueenTeam.Player);
        Assert.True(f.QueenTeam.IsWith_Player);
        // The escort's marker shows the queen to keep up with.
        Assert.False(f.Levels.Obj_Contrl_Bool);
        Assert.True(f.Marker.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CaptivesAreHiddenFromTheirKindAndLevelSixsClanMateFollows()
    {
        var f = Build(5, enemies: 1);
        Assert.Equal("Untagged", f.Captive.Tag);
        Assert.False(f.Captive.Get<AntColony.Game.Team>()!.Enabled);
        Assert.Equal(1, Log.Count("done_dona done"));

        f = Build(6, enemies: 1);
        // Level 6 holds Captive1, not Captive, which by then is an ordinary clan member and keeps
        // its tag.
        Assert.Equal("Untagged", f.Captive1.Tag);
        Assert.True(f.ClanMate.Get<AntColony.Game.Team>()!.IsWith_Player);
        Assert.Equal("Clan_member", f.Captive.Tag);
    }

    [Fact]
    public void LvlUpAndDownHaveNoBounds()
    {
        var f = Build(8);
        // The step is written straight to the stored "Lvl": 8 becomes 9, past the last start
        // point, and 0 becomes -1.
        f.Levels.Lvlup();
        Assert.Equal(9, Progress.GetInt("Lvl"));
        Progress.SetInt("Lvl", 0);
        f.Levels.LvlDown();
        Assert.Equal(-1, Progress.GetInt("Lvl"));
    }
}

/// <summary>
/// Each test brings a level to just before its goal, then over it, and pins the frame in which the
/// counter moves. Distances are chosen on either side of a limit, so changing a range in the
/// controller can break them.
/// </summary>
public class LevelObjectiveTests
{
    [Fact]
    public void LevelZeroIsClearedOneFrameAfterTheFoodDisappearsWithOneSecondDelay()
    {
        var f = Build(0, food: 2);
        Step(3);
        Assert.Equal(0, f.Levels.Lvl_Cntr);
        f.Food[1].Destroy();
        // The first frame after the food goes moves the counter to 1, and the next moves it to 3
        // and requests the clear.
        Step();
        Assert.Equal(1, f.Levels.Lvl_Cntr);
        Assert.False(f.ClearPending);
        Step();
        Assert.Equal(3, f.Levels.Lvl_Cntr);
        Assert.True(f.ClearPending);
        float requested = Clock.Time;
        // The delay is bracketed: nothing shows at 0.95 seconds after the request, and the cleared
        // screen is up at 1.05.
        StepTo(requested + 0.95f);
        Assert.Equal(0, f.Screen.Screen_counter);
        StepTo(requested + 1.05f);
        Assert.Equal(3, f.Screen.Screen_counter);
        Assert.Equal(1, Progress.GetInt("Lock"));
        Assert.Equal(100, Progress.GetInt("coins"));
    }

    [Fact]
    public void LevelZeroWithoutFoodIsNeverCleared()
    {
        var f = Build(0);
        // An empty level must not look like one whose food has been eaten, so two seconds pass
        // without the counter moving.
        Step(120);
        Assert.Equal(0, f.Levels.Lvl_Cntr);
        Assert.NotEqual(3, f.Screen.Screen_counter);
    }

    [Fact]
    public void LevelOneHidesTheMarkerAndRequestsTheClearInTheFrameThePlayerArrives()
    {
        var f = Build(1);
        // Lock starts above what clearing level 1 would open, so a clear that simply wrote its own
        // value would show as a drop.
        Progress.SetInt("Lock", 6);
        Step(2);
        Assert.True(f.Marker.SceneObject.ActiveSelf);
        f.Player.Position = f.Queen.Position + new Vector3(0, 0, -3.9f);
        Step();
        Assert.Equal(1, f.Levels.Lvl_Cntr);
        Assert.False(f.Marker.SceneObject.ActiveSelf);
        Assert.True(f.ClearPending);
        StepTo(Clock.Time + 3.05f);
        // Replaying an early level never takes back the levels already open.
        Assert.Equal(6, Progress.GetInt("Lock"));
    }

    [Fact]
    public void LevelTwoClearsWhenTheQueenHasArrivedWithThePlayerBesideHer()
    {
        var f = Build(2);
        Step();
        // The queen counts as arrived at 7.5 units from the destination. The player is then too
        // far from her at 6.5 units and near enough at 5.5, so the second condition alone decides.
        f.Queen.Position = f.Destination.Position + new Vector3(7.5f, 0, 0);
        f.Player.Position = f.Queen.Position + new Vector3(0, 0, 6.5f);
        Step();
        Assert.Equal(0, f.Levels.Lvl_Cntr);
        f.Player.Position = f.Queen.Position + new Vector3(0, 0, 5.5f);
        Step();
        Assert.Equal(1, f.Levels.Lvl_Cntr);
        Assert.True(f.ClearPending);
    }

    [Fact]
    public void LevelThreeChangesTheTextAndClearsInOneFrameWhenTheFoodAlreadyLiesByTheQueen()
    {
        var f = Build(3, food: 1, foodAt: new Vector3(20, 0, 18));
        Step();
        Assert.Equal("Find food for Queen", f.Objective);
        // Two units from the food is enough to find it. As it already lies by the queen, one frame
        // passes through both stages and the counter goes from 0 to 3.
        f.Player.Position = new Vector3(20, 0, 16);
        Step();
        Assert.Equal("Take food to queen", f.Objective);
        Assert.Equal(3, f.Levels.Lvl_Cntr);
        Assert.True(f.ClearPending);
    }

    [Fact]
    public void LevelThreeWaitsForTheFoodToReachTheQueen()
    {
        // This food lies far from the queen, so the counter rests at 1 until it is moved to 2.5
        // units from her.
        var f = Build(3, food: 1, foodAt: new Vector3(0, 0, -30));
        f.Player.Position = new Vector3(0, 0, -32);
        Step();
        Assert.Equal(1, f.Levels.Lvl_Cntr);
        Assert.True(f.Marker.SceneObject.ActiveSelf); // it now shows the way to the queen
        Assert.False(f.ClearPending);
        f.Food[0].Position = f.Queen.Position + new Vector3(0, 0, -2.5f);
        Step();
        Assert.Equal(3, f.Levels.Lvl_Cntr);
        Assert.True(f.ClearPending);
    }

    [Fact]
    public void LevelFourCountsDownSkipsNumbersKilledTogetherAndClears()
    {
        var f = Build(4, enemies: 4);
        Assert.Equal("Kill 4 enimies", f.Objective);
        Step();
        f.Enemies[0].SetActive(false);
        Step();
        Assert.Equal("3 Enemies left", f.Objective);
        // A rising count changes nothing.
        f.Enemies[0].SetActive(true);
        Step();
        Assert.Equal("3 Enemies left", f.Objective);
        Assert.Equal(3, f.Levels.Enemy_counter);
        // Three go in one frame, the first having been counted before, so the text jumps from 3 to
        // 1 and no frame shows 2.
        f.Enemies[0].SetActive(false);
        f.Enemies[1].SetActive(false);
        f.Enemies[2].SetActive(false);
        Step();
        Assert.Equal("1 Enemies left", f.Objective);
        Assert.False(f.ClearPending);
        f.Enemies[3].SetActive(false);
        Step();
        Assert.Equal("0 Enemies left", f.Objective);
        Assert.Equal(2, f.Levels.Lvl_Cntr);
        Assert.True(f.ClearPending);
        StepTo(Clock.Time + 2.05f);
        Assert.Equal(3, f.Screen.Screen_counter);
    }

    [Fact]
    public void LevelFourWithoutEnemiesClearsInTheFirstFrame()
    {
        var f = Build(4);
        Assert.Equal("Kill 0 enimies", f.Objective);
        // Unlike level 0 without food, a level 4 with no enemies counts as won, and the first
        // frame takes the counter to 2.
        Step();
        Assert.Equal(2, f.Levels.Lvl_Cntr);
        Assert.True(f.ClearPending);
    }

    [Fact]
    public void LevelFiveFreesTheCaptiveAndClearsInTheSameFrameWhenItAlreadyStandsByTheQueen()
    {
        var f = Build(5, enemies: 2);
        // With the captive already 4 units from the queen, the death of the last guard both frees
        // it and meets the final goal, so the counter goes from 0 to 4 in one frame.
        f.Captive.Position = f.Queen.Position + new Vector3(0, 0, 4f);
        Step();
        f.Enemies[0].SetActive(false);
        Step();
        Assert.Equal(0, f.Levels.Lvl_Cntr);
        Assert.Equal("Untagged", f.Captive.Tag);
        f.Enemies[1].SetActive(false);
        Step();
        Assert.Equal(4, f.Levels.Lvl_Cntr);
        // The level's entry in Objectives_ is switched to the queen once the captive is free,
        // since she is the next place to reach.
        Assert.Same(f.Queen, f.Levels.Objectives_[5]);
        Assert.Equal("Clan_member", f.Captive.Tag);
        var team = f.Captive.Get<AntColony.Game.Team>()!;
        Assert.True(team.Enabled);
        Assert.True(team.IsWith_Player);
        Assert.Equal("Queen is waiting for you", f.Objective);
        Assert.Equal(1, Log.Count("Lvl_2"));
        Assert.False(f.Marker.SceneObject.ActiveSelf);
        Assert.True(f.ClearPending);
    }

    [Fact]
    public void LevelSixFreesItsCaptiveThenWaitsForItAtTheQueen()
    {
        var f = Build(6, enemies: 1);
        Step();
        f.Enemies[0].SetActive(false);
        Step();
        Assert.Equal(2, f.Levels.Lvl_Cntr);
        Assert.Same(f.Queen, f.Levels.Objectives_[6]);
        Assert.Equal("Clan_member", f.Captive1.Tag);
        Assert.False(f.ClearPending);
        Assert.Equal(0, Log.Count("Lvl_2"));
        // Freeing stops at 2 while the captive is away; at 4.5 units from the queen it counts as
        // delivered.
        f.Captive1.Position = f.Queen.Position + new Vector3(4.5f, 0, 0);
        Step();
        Assert.Equal(4, f.Levels.Lvl_Cntr);
        Assert.True(f.ClearPending);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void ARescueLevelThatStartsWithoutGuardsFreesTheCaptiveAtOnce(int lvl)
    {
        var f = Build(lvl);
        var captive = lvl == 5 ? f.Captive : f.Captive1;
        // With no guards the first frame frees the captive, but the counter stops at 2 because the
        // captive has not yet reached the queen.
        Step();
        Assert.Equal(2, f.Levels.Lvl_Cntr);
        Assert.Equal("Clan_member", captive.Tag);
        Assert.True(captive.Get<AntColony.Game.Team>()!.Enabled);
        Assert.Same(f.Queen, f.Levels.Objectives_[lvl]);
        Assert.Equal("Queen is waiting for you", f.Objective);
    }

    [Fact]
    public void TheQueensDeathFailsTheLevelOnceAlsoAfterAClear()
    {
        // Without enemies this level is cleared in its first frame, which leaves a clear pending
        // when the queen dies.
        var f = Build(4);
        Step();
        Assert.True(f.ClearPending);
        f.QueenTeam.Health = 4.9f;
        Step();
        Assert.Equal("Your Queen Is dead", f.Objective);
        Assert.True(f.FailPending);
        Assert.True(f.Levels.Queen_dead);
        StepTo(Clock.Time + 2.1f);
        // Neither result cancels the other: after both delays the failed screen (2) and the
        // cleared screen (3) are active together.
        Assert.Contains(2, ActiveScreens(f));
        Assert.Contains(3, ActiveScreens(f));
        // Her health drops again after the fail has been shown, and no second fail may be
        // requested; Queen_dead is already set.
        f.QueenTeam.Health = 1f;
        Step();
        Assert.False(f.FailPending);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void AQueenStruckDownWithMoreThanFiveHealthLeftStillFailsTheLevel(int lvl)
    {
        var f = Build(lvl);
        Step();
        f.QueenTeam.Power(290f); // 10 of 300: her bar reads 0.033, low enough for her to die
        Step();
        Assert.Equal("Your Queen Is dead", f.Objective);
        Assert.True(f.FailPending);
        Assert.True(f.Levels.Queen_dead);
    }

    /// <summary>
    /// Lists the indexes of the active screens. Screen_counter holds a single number and could not
    /// show two screens up at once.
    /// </summary>
    static List<int> ActiveScreens(LevelFixture f)
    {
        var list = new List<int>();
        for (int i = 0; i < f.Screen.screens.Length; i++) if (f.Screen.screens[i].ActiveSelf) list.Add(i);
        return list;
    }
}

/// <summary>
/// These tests run on game time from the level's start: a wave comes at about 0, 10, 20 seconds and
/// so on. The times given to StepTo are chosen to fall between waves.
/// </summary>
public class EnemyWaveTests
{
    [Fact]
    public void LevelSevenSendsFiveAttackersTenSecondsApartAtGuardZeroWhileItExists()
    {
        var f = Build(7);
        Step();
        Assert.Equal(1, f.Spawned);
        // A dead guard is only deactivated: it still exists and is still the target.
        StepTo(15f);
        f.Guard0.SetActive(false);
        StepTo(60f);
        Assert.Equal(5, f.Spawned);
        Assert.Equal(5, f.Levels.Cntr_enmy);
        for (int i = 0; i < 5; i++)
        {
            // The lateness of one frame step adds up with each wait, so the upper bound grows: the
            // fourth attacker (i = 3) may come between 29.98 and 30.08 seconds.
            Assert.InRange(f.Spawns[i].time, i * 10f - 0.02f, i * 10f + (i + 1) * 0.02f); // each wait ends after its frame step
            var enemy = f.Spawns[i].enemy.Get<AntColony.Game.Enemy_Script>()!;
            Assert.Same(f.Guard0, enemy.Enemy);
            Assert.True(enemy.Enemy_insight);
            Assert.Equal(100f, enemy.attack_distance);
            Assert.Equal(new Vector3(-60, 0, 20), f.Spawns[i].enemy.Position);
        }
        // All five have come but are still active, so the level is not yet won.
        Assert.Equal(0, f.Levels.Lvl_Cntr);
    }

    [Fact]
    public void ADestroyedGuardPassesTheAttackersOnToTheOtherGuardThenTheQueen()
    {
        var f = Build(7);
        // Destroy, unlike SetActive(false), makes the guard cease to exist, and only then does the
        // target pass on: first to Guard1, then to the queen. Each attacker's target is read from
        // its own spawn, so the second is looked at after the wave at 10 seconds.
        f.Guard0.Destroy();
        Step();
        Assert.Same(f.Guard1, f.Spawns[0].enemy.Get<AntColony.Game.Enemy_Script>()!.Enemy);
        f.Guard1.Destroy();
        StepTo(10.05f);
        Assert.Same(f.Queen, f.Spawns[1].enemy.Get<AntColony.Game.Enemy_Script>()!.Enemy);
    }

    [Fact]
    public void LevelSevenIsClearedOnceAllFiveHaveComeAndNoneIsLeft()
    {
        var f = Build(7);
        // By 35 seconds four attackers have come, at 0, 10, 20 and 30. Removing them leaves the
        // field empty, yet the level must wait for the fifth at 40.
        StepTo(35f);
        foreach (var (_, e) in f.Spawns) e.SetActive(false);
        Step(5);
        Assert.Equal(0, f.Levels.Lvl_Cntr);
        Assert.False(f.ClearPending);
        StepTo(41f);
        Assert.Equal(5, f.Spawned);
        Assert.False(f.ClearPending);
        f.Spawns[4].enemy.SetActive(false);
        Step();
        Assert.True(f.ClearPending);
        Assert.Equal(2, f.Levels.Lvl_Cntr);
    }

    [Fact]
    public void LevelEightSendsAGrowingWaveEveryTenSecondsWithoutEnd()
    {
        var f = Build(8);
        var panel = new SceneObject("Wave panel");
        // The counter's parent starts hidden, so the check below proves that a wave shows the
        // panel as well as writing the text.
        panel.SetActive(false);
        f.Levels.Wave_text = new SceneObject("Wave counter", panel).Add(new UiText());
        // Waves at 0, 10 and on to 90 make ten by 95 seconds.
        StepTo(95f);
        Assert.Equal("Wave 10", f.Levels.Wave_text.Text);
        Assert.True(panel.ActiveSelf);
        // Waves of 1, 1, 1, 1, 2, 2, 2, 2, 3, 3 ground enemies, each wave's all at once.
        Assert.Equal(18, f.Spawned);
        var times = f.Spawns.Select(sp => sp.time).Distinct().ToList();
        Assert.Equal(10, times.Count);
        for (int i = 0; i < times.Count; i++) Assert.InRange(times[i], i * 10f - 0.02f, i * 10f + (i + 1) * 0.02f); // each wait ends after its frame step
        // Enemies are grouped by exactly equal spawn times, which works because a whole wave comes
        // in one frame. The sizes add up to 4 + 8 + 6 = 18.
        Assert.Equal(new[] { 1, 1, 1, 1, 2, 2, 2, 2, 3, 3 }, times.Select(t => f.Spawns.Count(sp => sp.time == t)));
        Assert.Equal(10, f.Levels.Waves);
        Assert.Equal("Survive", f.Objective);
        Assert.False(f.ClearPending);
    }
}
