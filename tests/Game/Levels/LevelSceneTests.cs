using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;
using Xunit;

namespace AntColony.Tests.Game.Levels;

/// <summary>The real level scene: where its set-up puts the colony, and its background build.</summary>
public class LevelSceneTests
{
    static AntColony.Game.Levels Start(int lvl)
    {
        Engine.ResetForTests();
        GameScenes.RegisterAll();
        Progress.SetInt("Lvl", lvl);
        Scenes.LoadNow(GameScenes.Level);
        Engine.Frame(1f / 60f);
        return Engine.Scene.FindComponent<AntColony.Game.Levels>()!;
    }

    [Theory]
    [InlineData(1)] // queen and guards moved to fixed world positions
    [InlineData(2)] // the same numbers as positions under their parent
    [InlineData(7)] // left where the scene puts them
    public void TheQueenAndHerGuardsStandOnTheGround(int lvl)
    {
        var levels = Start(lvl);
        foreach (var o in new[] { levels.Queen, levels.Queen_Guard[0], levels.Queen_Guard[1] })
        {
            var p = o.Position;
            Assert.InRange(p.Y - ForestFloor.Height(p.X, p.Z), 0f, 0.2f);
        }
    }

    [Fact]
    public void ABackgroundBuildReportsHowFarItIsBeforeItIsReady()
    {
        Engine.ResetForTests(); // also empties the grid cache, so the bake runs and takes its time
        GameScenes.RegisterAll();
        var load = Scenes.LoadInBackground(GameScenes.Level);
        var seen = new HashSet<float>();
        for (int i = 0; i < 20000 && !load.IsReady; i++)
        {
            seen.Add(load.Progress);
            Thread.Sleep(1);
        }
        Assert.True(load.IsReady);
        Assert.Contains(seen, p => p > 0f && p < 0.9f);
    }
}
