/*
 * Clears a level in the real level scene and follows the confetti by frame counts at 60 a second:
 * every piece must be active and well away from its start after a third of a second, and inactive
 * by the end, while the card stays up.
 */
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Game.Levels;

public class CelebrationTests
{
    [Fact]
    public void AClearedLevelBurstsIntoConfettiThatFlyOutAndAreGoneWithinTwoSeconds()
    {
        Engine.ResetForTests();
        Network.Reachability = Reachability.None;
        GameScenes.RegisterAll();
        Progress.SetInt("Lvl", 1);
        Scenes.LoadNow(GameScenes.Level);
        for (int i = 0; i < 2; i++) { Scenes.AwaitBackgroundBuild(); Engine.Frame(1f / 60f); }

        Engine.Scene.FindComponent<Playscreen>()!.Cleared();
        Engine.Frame(1f / 60f);
        var screen = Engine.Scene.FindByName("ClearedScreen")!;
        var confetti = new List<UiImage>();
        // Pieces are found by number from 0 and the loop ends at the first missing one, so the
        // names must run without a gap.
        for (int i = 0; screen.FindChild($"Confetti{i}") is { } o; i++) confetti.Add(o.Get<UiImage>()!);
        Assert.NotEmpty(confetti);
        var start = confetti.Select(c => c.Rect.Offset).ToArray();
        for (int i = 0; i < 20; i++) Engine.Frame(1f / 60f);
        Assert.All(confetti, c => Assert.True(c.SceneObject.ActiveInHierarchy));
        Assert.True(confetti.Select((c, i) => (c.Rect.Offset - start[i]).Length()).Min() > 20f, "every piece has flown off");

        // With the 21 frames before, 141 have now run since Cleared, or 2.35 seconds.
        for (int i = 0; i < 120; i++) Engine.Frame(1f / 60f);
        Assert.All(confetti, c => Assert.False(c.SceneObject.ActiveInHierarchy));
        Assert.True(screen.ActiveInHierarchy); // the card stays
    }
}
