using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Cli;

public class ReportFieldsTests
{
    // Stand-ins with the names and fields of the game's level controller, result screen and player.
    sealed class Levels : Behaviour { public UiText Objective = null!; public int Lvl_Cntr; }
    sealed class Playscreen : Behaviour { public SceneObject[] screens = []; public int Screen_counter; }
    sealed class Player_control : Behaviour { public float Health; }

    [Fact]
    public void TheGameFieldsAreReadFromTheRunningScene()
    {
        Engine.ResetForTests();
        var text = new SceneObject("Objective").Add(new UiText { Text = "Find food for Queen" });
        new SceneObject("controller").Add(new Levels { Objective = text, Lvl_Cntr = 1 });
        var screens = new[] { new SceneObject("play"), new SceneObject("hidden"), new SceneObject("failed") };
        screens[1].SetActive(false);
        new SceneObject("result").Add(new Playscreen { screens = screens, Screen_counter = 2 });
        new SceneObject("player").Add(new Player_control { Health = 187.5f });
        new SceneObject("e1") { Tag = "enemy" };
        new SceneObject("e2") { Tag = "enemy" }.SetActive(false);

        var fields = new Dictionary<string, object?>();
        ReportFields.Fill(Engine.Scene, fields);

        Assert.Equal("Find food for Queen", fields["objective"]);
        Assert.Equal(1, fields["lvlCntr"]);
        Assert.Equal(2, fields["screenCounter"]);
        Assert.Equal(new List<int> { 0, 2 }, fields["activeScreens"]);
        Assert.Equal(187.5f, fields["playerHealth"]);
        Assert.Equal(1, fields["activeEnemies"]);
    }

    [Fact]
    public void FieldsOfBehavioursThatAreNotInTheSceneAreLeftOut()
    {
        Engine.ResetForTests();
        var fields = new Dictionary<string, object?>();
        ReportFields.Fill(Engine.Scene, fields);
        Assert.Equal(new[] { "activeEnemies" }, fields.Keys);
    }
}
