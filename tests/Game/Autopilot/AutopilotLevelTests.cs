using Xunit;
using Xunit.Abstractions;

namespace AntColony.Tests.Game.Autopilot;

/// <summary>The autopilot plays each level through the player's controls to its end.</summary>
public sealed class AutopilotLevelTests(ITestOutputHelper output)
{
    /// <summary>Game-time limits per level; each level is played on five seeds.</summary>
    static readonly double[] Limits =
    {
        30,   // walk to the snack and eat it
        30,   // find the queen
        90,   // escort the queen past the ambush and the soldier to the safe chamber
        60,   // carry a berry to the queen under the lob turret
        90,   // fight the raiders' camp with the helpers, under the machine gun
        120,  // pass the predator, free the captive of the west camp, bring it to the queen
        120,  // the same at the north-east camp under the wasps
        150,  // five warriors, one every 10 s, met beside the queen, who walks with the player
    };

    public static TheoryData<int, int> LevelsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        for (int level = 0; level < Limits.Length; level++)
            for (int seed = 1; seed <= 5; seed++) data.Add(level, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void ClearsTheLevelInTime(int level, int seed)
    {
        var run = AutopilotRun.Play(level, Limits[level], seed: seed);
        output.WriteLine($"level {level} seed {seed}: cleared at {run.ClearedAt:0.0} s, health {run.PlayerHealth}, queen {run.QueenHealth}");
        Assert.Null(run.FailedAt);
        Assert.NotNull(run.ClearedAt);
        Assert.Equal(level + 1, run.Lock);
        Assert.Equal(100, run.Coins);
        Assert.True(run.PlayerHealth > 5f);
        Assert.True(run.HandsOff);
        Assert.Equal(0, run.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void HoldsOutAgainstTheEndlessWavesForThreeMinutes(int seed)
    {
        var run = AutopilotRun.Play(8, 180, seed: seed);
        output.WriteLine($"level 8 seed {seed}: {run.Waves} waves, health {run.PlayerHealth}, queen {run.QueenHealth}");
        Assert.Null(run.FailedAt);
        Assert.True(run.GameTime >= 180 - 1e-6);
        Assert.True(run.PlayerHealth > 5f);
        Assert.True(run.QueenHealth >= 5f);
        Assert.True(run.Waves >= 18);
        Assert.Equal(0, run.Errors);
    }

    [Theory]
    [InlineData(4, true, 90)]    // cleared in the machine gun's camp, which fires on
    [InlineData(8, false, 900)]  // failed, whenever the waves take the queen: the last wave stays
    public void BehindTheResultScreenNothingHurtsThePlayer(int level, bool autopilot, double limit)
    {
        var run = AutopilotRun.Play(level, limit, autopilot, afterSeconds: 30);
        Assert.True(autopilot ? run.ClearedAt != null : run.FailedAt != null);
        Assert.Equal(run.HealthAtOutcome, run.PlayerHealth);
    }

    [Fact]
    public void WithoutTheFlagNobodyPlays()
    {
        var run = AutopilotRun.Play(0, 15, autopilot: false);
        Assert.Null(run.ClearedAt);
        Assert.Equal(0, run.Lock);
    }
}
