using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Game.Feel;

/// <summary>The predator's health bar as the player fighting it sees it.</summary>
public sealed class PredatorBarTests
{
    /// <summary>It floated so high over the low body that, in a fight, it sat under the objective line
    /// and the pause button at the top of the screen, belonging to nothing.</summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(5f)]
    public void InAFightItShowsOverTheBodyBelowTheTopRow(float distance)
    {
        using var level = new RealLevel(5);
        level.StepSeconds(0.5f);
        var predator = Engine.Scene.FindComponent<EnemyAI>()!.SceneObject;
        predator.Get<EnemyAI>()!.Enabled = false;
        predator.Get<randommove>()!.Enabled = false;
        predator.Get<NavAgent>()!.Enabled = false;
        var me = level.Player.SceneObject;
        var ahead = Vector3.Normalize(new Vector3(predator.Forward.X, 0, predator.Forward.Z));
        var at = predator.Position + ahead * distance;
        me.Position = new Vector3(at.X, NavGrid.Current.HeightAt(at) + 0.1f, at.Z);
        me.LookAt(predator.Position);
        me.LocalEulerAngles = new Vector3(0, me.LocalEulerAngles.Y, 0);
        level.StepSeconds(2f);

        var bar = level.Camera.WorldToScreen(predator.FindChild("Canvas")!.Position);
        var body = level.Camera.WorldToScreen(predator.Position + predator.Up * 0.5f);
        var topRow = Engine.Scene.FindByName("Objective panel")!.Get<UiRect>()!.ScreenRect;
        Assert.True(bar.Y > topRow.Y + topRow.Height + 20f, $"the bar at {bar} is up by the objective line {topRow}");
        Assert.True(bar.Y < body.Y, $"the bar at {bar} is not over the body at {body}");
    }
}
