using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;
using Xunit;
using static AntColony.Tests.Game.Menu.MenuFixture;

namespace AntColony.Tests.Game.Menu;

/// <summary>Reward cards pay what their names say, on a clock the test sets, and the house card keeps
/// to its frequency.</summary>
public sealed class RewardTests : IDisposable
{
    DateTime now = new(2026, 3, 14, 22, 0, 0, DateTimeKind.Local);

    public RewardTests() => Rewards.Now = () => now;

    public void Dispose() => Rewards.Now = () => DateTime.Now;

    /// <summary>Shows the card at index of a row (the rotation shows one at a time) and presses it.</summary>
    static bool PressCard(string name)
    {
        Object(name).SetActive(true);
        Frames();
        return Ui.Press(name);
    }

    static string Line(string card) => Object(card).FindChild("CardLine")!.Get<UiText>()!.Text;

    [Fact]
    public void TheDailyGiftPaysOncePerCalendarDay()
    {
        Start();
        Assert.True(PressCard("FreeCoinsCard2"));
        Assert.Equal(50, Coins);
        Assert.False(PressCard("FreeCoinsCard2"));
        Assert.Equal("next in 2 h", Line("FreeCoinsCard2"));

        now = now.AddHours(1.5); // 23:30, still the same day
        Frames();
        Assert.False(PressCard("FreeCoinsCard2"));
        Assert.Equal("next in 30 min", Line("FreeCoinsCard2"));

        now = now.AddHours(1); // 00:30 the next day
        Assert.True(PressCard("FreeCoinsCard2"));
        Assert.Equal(100, Coins);
        Frames();
        Assert.Equal("next tomorrow", Line("FreeCoinsCard2"));
    }

    [Fact]
    public void OtherCardsWaitTheirCooldownAcrossAChangeOfDayAndAQuit()
    {
        Start();
        Assert.True(PressCard("BonusCard0"));
        Assert.True(PressCard("FreeCoinsCard0")); // each card has its own cooldown
        Assert.Equal(100, Coins);

        now = now.AddHours(2.5); // past midnight: a new day does not end a cooldown
        // The menu again, as after a restart of the program: only the store carries over.
        var kept = Progress.Snapshot().Ints;
        Start(() => { foreach (var (k, v) in kept) Progress.SetInt(k, v); });
        Assert.False(PressCard("BonusCard0"));
        Assert.Equal("next in 30 min", Line("BonusCard0"));
        Assert.Equal(100, Coins);

        now = now.AddMinutes(30);
        Assert.True(PressCard("BonusCard0"));
        Assert.Equal(150, Coins);
    }

    [Fact]
    public void AClockSetBackWaitsOneCooldownAndNotUntilTheOldTimeComesAgain()
    {
        Start();
        Assert.True(PressCard("BonusCard1"));
        now = now.AddDays(-30);
        Assert.False(PressCard("BonusCard1"));
        now = now.AddMinutes(Rewards.DefaultCooldownMinutes);
        Assert.True(PressCard("BonusCard1"));
    }

    [Fact]
    public void TheBalanceStopsAtTheLargestIntegerInsteadOfWrapping()
    {
        var menu = Start(() => Progress.SetInt("coins", int.MaxValue - 20));
        Assert.True(PressCard("BonusCard2"));
        Assert.Equal(int.MaxValue, Coins);
        menu.coinincrement();
        Assert.Equal(int.MaxValue, Coins);
    }

    [Fact]
    public void TheHouseCardComesAtMostOncePerFiveMinutesOfPlayAndNeverPaused()
    {
        Engine.ResetForTests();
        Assert.False(HouseCard.TryShow()); // before any level of the run
        HouseCard.AddPlay(299);
        Assert.False(HouseCard.TryShow());
        HouseCard.AddPlay(1);
        Clock.TimeScale = 0f;
        Assert.False(HouseCard.TryShow()); // over a paused level
        Clock.TimeScale = 1f;
        Assert.True(HouseCard.TryShow());
        Assert.False(HouseCard.TryShow());
        HouseCard.AddPlay(HouseCard.PlaySecondsBetween - 1);
        Assert.False(HouseCard.TryShow());
        HouseCard.AddPlay(1);
        Assert.True(HouseCard.TryShow());
    }

    [Fact]
    public void OnlyARunningLevelCountsAsPlay()
    {
        Engine.ResetForTests();
        Network.Reachability = Reachability.None;
        GameScenes.RegisterAll();
        Scenes.LoadNow(GameScenes.Level);
        for (int i = 0; i < 60; i++) Engine.Frame(Frame);
        double played = HouseCard.PlaySeconds;
        Assert.InRange(played, 0.9, 1.01);
        Engine.Scene.FindComponent<Playscreen>()!.Screen_(1);
        for (int i = 0; i < 60; i++) Engine.Frame(Frame);
        Assert.Equal(played, HouseCard.PlaySeconds);
    }
}
