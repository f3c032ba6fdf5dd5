/*
 * Checks which values ReportFields.Fill takes from a live scene for the report. The tests build a
 * small scene by constructing objects, which is enough to register them, then fill an empty
 * dictionary and compare its entries. Engine.ResetForTests comes first so that objects of earlier
 * tests are not counted.
 */
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Cli;

public class ReportFieldsTests
{
    [Fact]
    public void TheGameFieldsAreReadFromTheRunningScene()
    {
        Engine.ResetForTests();
        // The behaviours sit on an inactive holder: their fields are read, their callbacks never run.
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var text = new SceneObject("Objective").Add(new UiText { Text = "Find food for Queen" });
        holder.Add(new Levels { Objective = text, Lvl_Cntr = 1 });
        // Screen 1 is switched off below, so the active indices are 0 and 2; Screen_counter is
        // reported separately.
        var screens = new[] { new SceneObject("play"), new SceneObject("hidden"), new SceneObject("failed") };
        screens[1].SetActive(false);
        holder.Add(new Playscreen { screens = screens, Screen_counter = 2 });
        holder.Add(new Player_control { Health = 187.5f });
        _ = new SceneObject("e1") { Tag = "enemy" };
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
        // The enemy count needs no behaviour to read from, so its key is present even in a bare
        // scene.
        Assert.Equal(new[] { "activeEnemies" }, fields.Keys);
    }
}
