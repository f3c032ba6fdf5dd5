/*
 * Applies each level's look to a freshly reset engine and checks that the resulting colour grade
 * is both unique and mild.
 */
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using Xunit;

namespace AntColony.Tests.Game.Levels;

public class LevelGradeTests
{
    [Fact]
    public void EveryLevelGradesItsPictureByATouchOfItsOwn()
    {
        // Compares whole triples, so two levels may share a tint as long as saturation or contrast
        // differs.
        var seen = new HashSet<(Rgba, float, float)>();
        for (int level = 0; level < LevelLooks.Lights.Length; level++)
        {
            // Resetting inside the loop keeps one level's lighting from carrying over into the
            // next reading.
            Engine.ResetForTests();
            LevelLooks.Apply(Engine.Scene, new SceneObject("Ground"), level);
            var l = Engine.Scene.Service<SceneLighting>();
            var grade = (l.GradeTint, l.Saturation, l.Contrast);
            Assert.True(seen.Add(grade), $"level {level} grades like another");
            // A touch: no channel dimmed by more than a fifth, saturation and contrast within a fifth.
            Assert.True(Math.Min(l.GradeTint.R, Math.Min(l.GradeTint.G, l.GradeTint.B)) >= 204, $"level {level} tint {l.GradeTint}");
            Assert.InRange(l.Saturation, 0.75f, 1.2f);
            Assert.InRange(l.Contrast, 0.9f, 1.1f);
        }
    }
}
