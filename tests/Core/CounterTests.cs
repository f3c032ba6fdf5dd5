/*
 * Checks integer arithmetic at its limits on three levels: MathX.SaturatingAdd alone, the stored
 * counters that Progress.AddInt changes, and a menu purchase whose price does not fit in an int.
 */
using AntColony.Platform.Core;
using AntColony.Platform.Storage;
using Xunit;
using static AntColony.Tests.Game.Menu.MenuFixture;

namespace AntColony.Tests.Core;

/// <summary>Counters and balances stop at the integer's limits instead of wrapping round.</summary>
public class CounterTests
{
    /// <summary>
    /// Numbers of opposite sign cannot overflow: int.MaxValue + int.MinValue is plainly -1, so that
    /// row must come back unclamped.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(int.MaxValue - 20, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 5, -400, int.MinValue)]
    [InlineData(int.MinValue, int.MinValue, int.MinValue)]
    [InlineData(int.MaxValue, int.MinValue, -1)]
    [InlineData(-7, 7, 0)]
    public void SaturatingAddStopsAtTheLimits(int a, int b, int sum) => Assert.Equal(sum, MathX.SaturatingAdd(a, b));

    [Theory]
    [InlineData("Lvl", int.MaxValue, 1, int.MaxValue)]
    [InlineData("Lvl", int.MinValue, -1, int.MinValue)]
    [InlineData("coins", int.MaxValue - 50, 100, int.MaxValue)]
    public void StoredCountersSaturate(string key, int start, int delta, int end)
    {
        Engine.ResetForTests();
        Progress.SetInt(key, start);
        Progress.AddInt(key, delta);
        Assert.Equal(end, Progress.GetInt(key));
    }

    [Fact]
    public void APriceTooLargeForAnIntegerIsRefusedNotWrappedToAFewCoins()
    {
        // 10,737,419 x 400 wraps round to 304 in 32 bits.
        var menu = Start(() => Progress.SetInt("coins", 1000));
        menu.Player_Counter = 10_737_419;
        menu.buyPlayer();
        // A price wrapped to 304 would be covered by the 1000 coins, leaving 696 and a stored
        // unlock, so balance and unlock key are both checked.
        Assert.Equal(1000, Coins);
        Assert.Equal(0, Progress.GetInt("unlock10737419"));
    }
}
