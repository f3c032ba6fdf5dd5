using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Storage;
using Xunit;
using Lesson = AntColony.Game.Tutorial.Lesson;

namespace AntColony.Tests.Game.Feel;

/// <summary>Level 0 of the real scene teaches the controls as they become useful, once.</summary>
public sealed class TutorialTests
{
    [Fact]
    public void TeachesEachControlWhenItIsUsefulWithItsKeyAndNeverAgain()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ac-tutorial-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var level = new RealLevel(0, dataDir: dir))
            {
                var tutorial = Engine.Scene.FindComponent<Tutorial>()!;
                level.Step(2);
                Assert.Equal(Lesson.Move, tutorial.Showing);
                Assert.Contains("W A S D", tutorial.Hint.Text);

                // Away from the snack the level starts facing, so eating does not come up yet.
                Input.FeedAxis("Vertical", -1f);
                level.StepSeconds(1.5f);
                Assert.True(Tutorial.Learned(Lesson.Move));
                Assert.Equal(Lesson.Run, tutorial.Showing);
                Assert.Contains("Left Shift", tutorial.Hint.Text);

                Input.FeedKey(KeyCode.LeftShift, true);
                level.StepSeconds(1.5f);
                Input.FeedKey(KeyCode.LeftShift, false);
                Input.FeedAxis("Vertical", 0f);
                level.Step(2);
                Assert.True(Tutorial.Learned(Lesson.Run));
                Assert.Equal(Lesson.Order, tutorial.Showing);
                Assert.Contains("Q", tutorial.Hint.Text);

                // Food right in front: eating is what matters now.
                var food = new List<SceneObject>();
                Engine.Scene.FindAllWithTag("pick", food);
                var ant = level.Player.SceneObject;
                var dir0 = Vector3.Normalize(new Vector3(ant.Forward.X, 0, ant.Forward.Z));
                ant.Position = food[0].Position - dir0 * 1.2f;
                level.Step(3);
                Assert.Equal(Lesson.Eat, tutorial.Showing);
                Assert.Contains("E", tutorial.Hint.Text);
                level.Player.Eat_true();
                level.Step(2);
                Assert.True(Tutorial.Learned(Lesson.Eat));

                level.Player.Select_member();
                level.Step();
                Assert.True(Tutorial.Learned(Lesson.Order));
                Assert.Null(tutorial.Showing);
                Assert.False(tutorial.Panel.ActiveSelf);
            }
            Assert.Equal(1, Progress.GetInt(Tutorial.StoreKey(Lesson.Move)));

            // Another run on the same progress: what was learned is not taught again.
            using (var again = new RealLevel(0, dataDir: dir))
            {
                again.Step(5);
                Assert.Null(Engine.Scene.FindComponent<Tutorial>()!.Showing);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // A run the autopilot plays (level 0: it walks, runs and eats) leaves what the player learned as it
    // was, and shows no hints; so does the ant walking by itself after Tab. A clear still counts.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhatTheAntDoesByItselfTeachesNothing(bool autopilot)
    {
        using var level = new RealLevel(0, autopilot: autopilot);
        var tutorial = Engine.Scene.FindComponent<Tutorial>()!;
        if (autopilot)
        {
            while (level.Screen.Screen_counter != 3 && Clock.TimeD < 30) level.Step();
            Assert.Equal(3, level.Screen.Screen_counter);
            Assert.Equal(1, Progress.GetInt("Lock"));
        }
        else
        {
            Input.FeedKey(KeyCode.Tab, true);
            level.Step();
            Input.FeedKey(KeyCode.Tab, false);
            var from = level.Player.SceneObject.Position;
            while (Vector3.Distance(from, level.Player.SceneObject.Position) < 6f && Clock.TimeD < 30) level.Step();
            Assert.True(Vector3.Distance(from, level.Player.SceneObject.Position) >= 6f, "the ant walked by itself");
            Assert.Equal(Lesson.Move, tutorial.Showing);
        }
        foreach (var lesson in Enum.GetValues<Lesson>()) Assert.False(Tutorial.Learned(lesson), lesson.ToString());
        if (autopilot) Assert.Null(tutorial.Showing);
    }
}
