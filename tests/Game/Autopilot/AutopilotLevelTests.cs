using Xunit;
using Xunit.Abstractions;

namespace AntColony.Tests.Game.Autopilot;

/// <summary>The autopilot plays each level through the player's controls to its end.</summary>
public sealed class AutopilotLevelTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, 30)]    // walk to the snack and eat it
    [InlineData(1, 30)]    // find the queen
    [InlineData(2, 90)]    // escort the queen past the ambush to the safe chamber
    [InlineData(3, 45)]    // carry a berry to the queen
    [InlineData(4, 60)]    // fight the raiders' camp with the helpers
    [InlineData(5, 90)]    // free the captive of the west camp, bring it to the queen
    [InlineData(6, 90)]    // the same at the north-east camp, a guard up on a boulder
    [InlineData(7, 120)]   // five attackers, one every 10 s, met beside the queen
    public void ClearsTheLevelInTime(int level, double limitSeconds)
    {
        var run = AutopilotRun.Play(level, limitSeconds);
        output.WriteLine($"level {level}: cleared at {run.ClearedAt:0.0} s, health {run.PlayerHealth}, queen {run.QueenHealth}");
        Assert.Null(run.FailedAt);
        Assert.NotNull(run.ClearedAt);
        Assert.Equal(level + 1, run.Lock);
        Assert.Equal(100, run.Coins);
        Assert.True(run.PlayerHealth > 5f);
        Assert.True(run.HandsOff);
        Assert.Equal(0, run.Errors);
    }

    [Fact]
    public void HoldsOutAgainstTheEndlessWavesForAMinute()
    {
        var run = AutopilotRun.Play(8, 60);
        output.WriteLine($"level 8: {run.Waves} waves, health {run.PlayerHealth}, queen {run.QueenHealth}");
        Assert.Null(run.FailedAt);
        Assert.True(run.GameTime >= 60 - 1e-6);
        Assert.True(run.PlayerHealth > 5f);
        Assert.True(run.QueenHealth >= 5f);
        Assert.True(run.Waves >= 6);
        Assert.Equal(0, run.Errors);
    }

    [Fact]
    public void WithoutTheFlagNobodyPlays()
    {
        var run = AutopilotRun.Play(0, 15, autopilot: false);
        Assert.Null(run.ClearedAt);
        Assert.Equal(0, run.Lock);
    }
}
