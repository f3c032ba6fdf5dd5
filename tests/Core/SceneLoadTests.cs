/*
 * Checks how scenes replace one another: a background load that is held back until activation is
 * allowed, plain and immediate loads, and a load of an unregistered index. Static values outlive
 * scene loads and go back only through the action registered with ClassWide.OnReset, which
 * Engine.ResetForTests runs.
 */
using AntColony.Platform.Core;
using Xunit;

namespace AntColony.Tests.Core;

public class SceneLoadTests
{
    static int kept;

    /// <summary>
    /// A static constructor runs once per type, so the reset action is registered a single time
    /// however many tests run.
    /// </summary>
    static SceneLoadTests() => ClassWide.OnReset(() => kept = 0);

    [Fact]
    public void ABackgroundLoadWaitsAtProgressPoint9UntilActivationIsAllowed()
    {
        Engine.ResetForTests();
        using var gate = new ManualResetEventSlim();
        Scenes.Register(5, "level", scene =>
        {
            // Holds the build open so the unfinished state can be observed; the time limit keeps a
            // failed test from blocking the builder for good.
            gate.Wait(TimeSpan.FromSeconds(10));
            _ = new SceneObject("level root");
        });
        var menuObject = new SceneObject("menu");

        var load = Scenes.LoadInBackground(5);
        Assert.True(load.Progress < 0.9f);
        Assert.False(load.IsReady);
        gate.Set();
        Scenes.AwaitBackgroundBuild();
        // Finished between frames, it is seen from the start of the next frame on.
        Assert.False(load.IsReady);
        Engine.Frame(1f / 60f);
        Assert.True(load.IsReady);

        // Further frames change nothing: the finished scene waits at 0.9 while the menu stays
        // live.
        for (int i = 0; i < 5; i++) Engine.Frame(1f / 60f);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.True(menuObject.IsLive());
        Assert.Equal(-1, Engine.Scene.BuildIndex);

        load.AllowActivation = true;
        Engine.Frame(1f / 60f);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(5, Engine.Scene.BuildIndex);
        Assert.NotNull(Engine.Scene.FindByName("level root"));
        Assert.False(menuObject.IsLive());
    }

    [Fact]
    public void ClassWideValuesSurviveASceneLoadAndResetForTests()
    {
        Engine.ResetForTests();
        Assert.Equal(0, kept);
        Scenes.Register(6, "six", scene => _ = new SceneObject("six"));
        kept = 1;
        Scenes.Load(6);
        Engine.Frame(1f / 60f);
        Assert.Equal(6, Engine.Scene.BuildIndex);
        Assert.Equal(1, kept);
        Scenes.LoadNow(6);
        Assert.Equal(1, kept);
        Engine.ResetForTests();
        Assert.Equal(0, kept);
    }

    [Fact]
    public void LoadingAnUnknownSceneSaysSo()
    {
        Engine.ResetForTests();
        // Load throws at the call itself, not at the end of the frame.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => Scenes.Load(42));
        Assert.Contains("no scene with build index 42", ex.Message);
    }
}
