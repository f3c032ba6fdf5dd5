using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using Xunit;

namespace AntColony.Tests.Game.Feel;

/// <summary>A result or menu panel takes the game's input: the player's keys and stick move nothing
/// under it.</summary>
public sealed class PanelInputTests
{
    public enum Panel { Cleared, Failed, None }

    [Theory]
    [InlineData(Panel.Cleared)]
    [InlineData(Panel.Failed)]
    [InlineData(Panel.None)]   // the same input without a panel does move the ant
    public void InputUnderAResultPanelMovesNothing(Panel panel)
    {
        using var level = new RealLevel(0);
        level.StepSeconds(0.5f);
        if (panel == Panel.Cleared) level.Screen.Cleared();
        if (panel == Panel.Failed) level.Screen.Failed();
        level.Step();
        var ant = level.Player.SceneObject;
        var at = ant.Position;
        var facing = ant.Forward;
        bool playerMode = level.Player.Get<SpiderController>()!.Enabled;

        Input.FeedAxis("Vertical", 1f);
        Input.FeedAxis("Horizontal", 0.6f);
        Input.FeedKey(KeyCode.LeftShift, true);
        Input.FeedKey(KeyCode.Tab, true);
        level.Step();
        Input.FeedKey(KeyCode.Tab, false);
        level.Player.Attack(); // the attack button held as the panel shows
        level.StepSeconds(1f);

        float moved = Vector3.Distance(at, ant.Position);
        if (panel == Panel.None)
        {
            Assert.True(moved > 2f, $"without a panel the ant runs: moved {moved:0.00}");
            return;
        }
        Assert.True(moved < 0.02f, $"the ant moved {moved:0.000} under the panel");
        Assert.True(MathX.Angle(facing, ant.Forward) < 1f, "the ant turned under the panel");
        Assert.False(level.Player.attack);
        Assert.Equal(playerMode, level.Player.Get<SpiderController>()!.Enabled);
    }
}
