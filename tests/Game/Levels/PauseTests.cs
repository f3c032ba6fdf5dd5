/*
 * Drives the real level scene headless and judges a pause by three signs: the Playscreen's
 * Screen_counter (0 in play, 1 under the level menu), the clock's time scale and which named
 * objects are active. A test starts with StartLevel, or with StartWithTheOpeningShot when the shot
 * itself matters, then feeds keys through Tap or changes App.Focused, and steps with Frames.
 * Engine, Input, Progress and App are static and shared, so the engine reset in the start helper
 * has to come before anything else a test sets.
 */
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;
using Xunit;

namespace AntColony.Tests.Game.Levels;

/// <summary>Escape and a lost window focus pause the level under the level menu; restarting asks first.</summary>
public class PauseTests
{
    /// <summary>Level 1, its opening shot skipped (with Shift, which presses no button).</summary>
    static Playscreen StartLevel()
    {
        // The shot must be over before a test begins, or its first Escape would be spent on the
        // skip instead of pausing. The assertion makes a skip that failed show up here and not as
        // a puzzling pause failure later.
        var screen = StartWithTheOpeningShot();
        Tap(KeyCode.LeftShift);
        Assert.False(Engine.Scene.FindComponent<LevelShots>()!.OpeningRuns);
        return screen;
    }

    /// <summary>
    /// The level number is stored before the load, so that the scene is built for level 1. The
    /// network is set unreachable after the reset and before the scene exists.
    /// </summary>
    static Playscreen StartWithTheOpeningShot()
    {
        Engine.ResetForTests();
        Network.Reachability = Reachability.None;
        GameScenes.RegisterAll();
        Progress.SetInt("Lvl", 1);
        Scenes.LoadNow(GameScenes.Level);
        Frames(3);
        return Engine.Scene.FindComponent<Playscreen>()!;
    }

    static void Frames(int n)
    {
        // A restart builds its scene in the background. Waiting for that build before each step
        // makes the number of frames a test needs independent of how fast the worker runs.
        for (int i = 0; i < n; i++)
        {
            Scenes.AwaitBackgroundBuild();
            Engine.Frame(1f / 60f);
        }
    }

    /// <summary>
    /// Holds the key for one frame and steps two more after letting go, three in all. The release
    /// matters when the same key is tapped twice in a row, since the second tap must count as a new
    /// press.
    /// </summary>
    static void Tap(KeyCode key)
    {
        Input.FeedKey(key, true);
        Frames(1);
        Input.FeedKey(key, false);
        Frames(2);
    }

    /// <summary>
    /// The object must be active along with its parents; a name that isn't found counts as not
    /// shown.
    /// </summary>
    static bool Shown(string name) => Engine.Scene.FindByName(name) is { ActiveInHierarchy: true };

    [Fact]
    public void EscapePausesUnderTheLevelMenuAndEscapeAgainResumes()
    {
        var screen = StartLevel();
        Tap(KeyCode.Escape);
        Assert.Equal(1, screen.Screen_counter);
        Assert.True(Shown("MenuScreen"));
        Assert.Equal(0f, Clock.TimeScale);
        // With a time scale of 0, thirty frames add nothing to the game time, so the two readings
        // can be compared for exact equality.
        double paused = Clock.TimeD;
        Frames(30);
        Assert.Equal(paused, Clock.TimeD);

        Tap(KeyCode.Escape);
        Assert.Equal(0, screen.Screen_counter);
        Assert.False(Shown("MenuScreen"));
        Assert.Equal(1f, Clock.TimeScale);
        Frames(2);
        Assert.True(Clock.TimeD > paused);
    }

    [Fact]
    public void EscapeDuringTheOpeningShotOnlySkipsItAndTheNextEscapePauses()
    {
        var screen = StartWithTheOpeningShot();
        var shots = Engine.Scene.FindComponent<LevelShots>()!;
        Assert.True(shots.OpeningRuns);
        // Escape has two uses here. The press that ends the shot must not reach the pause as well,
        // so the counter stays 0 and the clock keeps running until the second tap.
        Tap(KeyCode.Escape);
        Assert.False(shots.OpeningRuns);
        Assert.Equal(0, screen.Screen_counter);
        Assert.Equal(1f, Clock.TimeScale);

        Tap(KeyCode.Escape);
        Assert.Equal(1, screen.Screen_counter);
    }

    [Fact]
    public void LosingTheWindowFocusPausesAndGettingItBackDoesNot()
    {
        var screen = StartLevel();
        App.Focused = false;
        Frames(2);
        Assert.Equal(1, screen.Screen_counter);
        Assert.Equal(0f, Clock.TimeScale);
        // Focus coming back leaves the menu up, so the player has to resume by hand.
        App.Focused = true;
        Frames(2);
        Assert.Equal(1, screen.Screen_counter);
    }

    [Fact]
    public void RestartAsksFirstAndEscapeTakesTheQuestionBack()
    {
        var screen = StartLevel();
        // The old and the restarted scene share a build index, so only the reference can tell
        // whether a reload took place.
        var scene = Engine.Scene;
        Tap(KeyCode.Escape);
        Tap(KeyCode.T);
        Assert.True(Shown("RestartQuestion"));
        // Gives a restart that wrongly began with the first key time to replace the scene before
        // the check.
        Frames(5);
        Assert.Same(scene, Engine.Scene);

        // Escape answers the question only: the level menu stays up behind it.
        Tap(KeyCode.Escape);
        Assert.False(Shown("RestartQuestion"));
        Assert.Equal(1, screen.Screen_counter);

        Tap(KeyCode.T);
        Tap(KeyCode.Return);
        Frames(10);
        Assert.NotSame(scene, Engine.Scene);
        Assert.Equal(GameScenes.Level, Engine.Scene.BuildIndex);
        Assert.Equal(1f, Clock.TimeScale);
    }
}
