using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Input;
using AntColony.Platform.UI;
using Xunit;
using static AntColony.Tests.Game.Menu.MenuFixture;

namespace AntColony.Tests.Game.Menu;

/// <summary>Clicks and keys as a desktop player gives them: quicker than a frame, and answering pop-ups.</summary>
public class MenuInputTests
{
    static Vector2 CentreOf(string name) => Object(name).Get<UiButton>()!.ScreenRect.Center;

    [Fact]
    public void AClickWhosePressAndReleaseFallBetweenTwoFramesPressesTheButton()
    {
        Start();
        Frames();
        var at = CentreOf("SettingsButton");
        Input.FeedTouches(new[] { (0, at) });
        Input.FeedTouches(ReadOnlySpan<(int, Vector2)>.Empty);
        Frames();
        Assert.Equal(MenuScene.SettingsPanel, manuscript.countMenu);
    }

    [Fact]
    public void AKeyTapBetweenTwoFramesPressesItsButton()
    {
        Start();
        Frames();
        Input.FeedKey(KeyCode.Return, true);
        Input.FeedKey(KeyCode.Return, false);
        Frames(2);
        Assert.Equal(MenuScene.LevelsPanel, manuscript.countMenu);
    }

    [Fact]
    public void ReturnThatClosesAPopUpPressesNothingUnderIt()
    {
        var menu = Start();
        Frames();
        Object("UpToDatePopup").SetActive(true);
        Frames();
        Input.FeedKey(KeyCode.Return, true);
        Frames();
        Input.FeedKey(KeyCode.Return, false);
        Frames(2);
        Assert.False(Shown("UpToDatePopup"));
        Assert.Equal(MenuScene.MainPanel, manuscript.countMenu); // PLAY (Return) under it stayed up
        Input.FeedKey(KeyCode.Return, true);
        Frames();
        Input.FeedKey(KeyCode.Return, false);
        Frames();
        Assert.Equal(MenuScene.LevelsPanel, manuscript.countMenu); // and Return works at once afterwards
    }
}
