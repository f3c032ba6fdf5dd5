using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using Xunit;
using static AntColony.Tests.Game.Levels.RealLevel;

namespace AntColony.Tests.Game.Levels;

/// <summary>Faults of the real level scene's set-up and waves.</summary>
public class LevelFaultTests
{
    [Fact]
    public void InLevelSevenTheQueenFollowsThePlayer()
    {
        var levels = Start(7);
        var player = levels.Player;
        // The player walks off, well away from where the attackers come from.
        player.Position = ForestFloor.On(levels.Queen.Position.X + 30f, levels.Queen.Position.Z - 24f, 0.1f);
        Seconds(20f);
        Assert.True(Vector3.Distance(levels.Queen.Position, player.Position) < 12f,
            $"the queen stands {Vector3.Distance(levels.Queen.Position, player.Position):0.0} from the player");
    }

    [Fact]
    public void LevelEightSpawnsNoMoreOnceTheLevelHasFailed()
    {
        var levels = Start(8);
        Seconds(25f);
        int waves = levels.Waves;
        Assert.True(waves >= 2);
        levels.Player.Get<Player_control>()!.Health = 0f;
        Seconds(2f);
        int enemiesAtTheEnd = Active<Enemy_Script>().Count;
        Seconds(60f);
        Assert.Equal(waves, levels.Waves);
        Assert.True(Active<Enemy_Script>().Count <= enemiesAtTheEnd);
    }

    /// <summary>Three raiders' blows land in one frame on a nearly spent ant, then it lies in their camp:
    /// the killing blow leaves 0, and neither the blows of that frame nor any later one go further.</summary>
    [Fact]
    public void ADeadPlayerIsStruckNoMore()
    {
        var levels = Start(4);
        var player = levels.Player.Get<Player_control>()!;
        var screen = Engine.Scene.FindComponent<Playscreen>()!;
        var raider = Active<Enemy_Script>()[0];
        levels.Player.Position = ForestFloor.On(raider.Position.X, raider.Position.Z + 1f, 0.1f);
        player.Health = 10f;
        for (int i = 0; i < 3; i++) player.Power(raider.attack_power);
        Assert.Equal(0f, player.Health);
        Seconds(10f);
        Assert.True(player.Player_dead);
        Assert.True(screen.screens[2].ActiveInHierarchy, "the failed screen shows");
        Assert.Equal(0f, player.Health);
        Assert.Equal(0f, player.Phealthbar.FillAmount);
    }

    /// <summary>An enemy of each level with a clan mate 7 units ahead of it (well beyond the 3 it used to
    /// see, and near enough that no hump of ground hides it) and the player far off: it sees the mate
    /// and goes for it.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void GroundEnemiesOfTheEarlyLevelsSeeAndFollowAClanMate(int lvl)
    {
        var levels = Start(lvl);
        var enemy = Active<Enemy_Script>()[0];
        var mate = Engine.Scene.FindByName("Clan buddy")!;
        mate.Get<Team>()!.Enabled = false;
        levels.Player.Position = ForestFloor.On(30f, 30f, 0.1f);
        var ahead = enemy.Position + enemy.SceneObject.Forward * 7f;
        mate.Position = ForestFloor.On(ahead.X, ahead.Z, 0.1f);
        for (int i = 0; i < 120 && enemy.Enemy == null; i++) Engine.Frame(Dt);
        var seen = enemy.Enemy;
        Assert.NotNull(seen);
        Assert.True(seen!.CompareTag("Clan_member") || seen.CompareTag("Queen_guard"), seen.Name);
        // The clan mate, or a helper of the camp nearer still: it walks up and strikes.
        float before = Vector3.Distance(enemy.Position, seen.Position);
        Seconds(3f);
        float after = Vector3.Distance(enemy.Position, seen.Position);
        Assert.True(after < 5f || after < before - 3f, $"{seen.Name}: from {before:0.0} to {after:0.0}");
    }
}
