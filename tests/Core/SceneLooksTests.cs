/*
 * Checks that the list SceneLooks keeps for a scene holds just the looks that are active, enabled
 * and not destroyed, and that its Version moves when the list does. The same SceneLooks object is
 * read throughout, so it has to follow the changes by itself.
 */
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using Xunit;

namespace AntColony.Tests.Core;

public class SceneLooksTests
{
    [Fact]
    public void TheListOfLiveLooksFollowsLooksAsTheyAppearHideAndGo()
    {
        Engine.ResetForTests();
        SceneObject a, b, c;
        Look la, lb, lc;
        using (Engine.Scene.BeginBuild())
        {
            a = new SceneObject("a"); la = a.Add(new Look());
            b = new SceneObject("b"); lb = b.Add(new Look());
            c = new SceneObject("c", b); lc = c.Add(new Look());
        }
        var looks = SceneLooks.Of(Engine.Scene);
        // Compared as sets, because the order of the list is not part of what is tested.
        Assert.Equal(new[] { la, lb, lc }.ToHashSet(), looks.Looks.ToHashSet());

        int version = looks.Version;
        b.SetActive(false); // its child goes with it
        Assert.Equal(new[] { la }, looks.Looks);
        Assert.NotEqual(version, looks.Version);

        b.SetActive(true);
        la.Enabled = false;
        Assert.Equal(new[] { lb, lc }.ToHashSet(), looks.Looks.ToHashSet());

        // Destroys only the component; its object c stays.
        lc.Destroy();
        la.Enabled = true;
        Assert.Equal(new[] { la, lb }.ToHashSet(), looks.Looks.ToHashSet());
        version = looks.Version;
        la.Enabled = true; // no change, no new version
        Assert.Equal(version, looks.Version);
    }
}
