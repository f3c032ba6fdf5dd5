/*
 * Checks at six window sizes, from 640x360 to 2560x1080, that the interface stays inside the
 * window and its panels do not cover each other. Both tests bring a scene up first, then set
 * Screen.Width and Screen.Height and step frames, so the layout has to follow a size that changed
 * under it. The menu test bounds what ShownElements yields; the level test compares named panels
 * pair by pair.
 */
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using AntColony.Platform.UI;
using AntColony.Tests.Game.Feel;
using Xunit;

namespace AntColony.Tests.Game.Menu;

/// <summary>Windows of other shapes than 16:9 (a 4:3 or 5:4 monitor in fullscreen, a window the player
/// resized): the interface fits inside and its panels keep apart.</summary>
public class WindowShapeTests
{
    public static TheoryData<int, int> Sizes() => new()
    {
        { 1280, 720 }, { 640, 360 }, { 2560, 1080 }, { 800, 600 }, { 1024, 768 }, { 1280, 1024 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryMenuScreenFitsTheWindow(int width, int height)
    {
        foreach (var button in new[] { "", "SettingsButton", "CharactersButton", "PlayButton" })
        {
            // The menu is started again for each button, so a screen is reached from the opening
            // one and not from whatever the pass before left open.
            MenuFixture.Start();
            MenuFixture.Frames(2);
            Screen.Width = width;
            Screen.Height = height;
            if (button != "") MenuFixture.Object(button).Get<UiButton>()!.Invoke();
            MenuFixture.Frames(2);
            // Half a unit of slack on each side absorbs rounding: at width 1280 a right edge of
            // 1280.5 passes and 1280.6 fails.
            foreach (var (name, r) in ShownElements())
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f,
                    $"{button}: '{name}' at {r} leaves the {width}x{height} window");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheLevelsSignsKeepApart(int width, int height)
    {
        // A first start: the opening shot's skip hint and the first lesson show together.
        using var level = new RealLevel(4);
        Screen.Width = width;
        Screen.Height = height;
        level.Step(2);
        var row = new[] { "Health panel", "Objective panel", "OpenMenuButton", "SelectMember", "Follow", "SkipHint", "Tutorial hint" }
            .Select(n => (n, o: Engine.Scene.FindByName(n)!)).ToArray();
        // A hidden panel would make the overlap check below say nothing about what the player
        // sees.
        Assert.All(row, e => Assert.True(e.o.ActiveInHierarchy, $"'{e.n}' is not shown"));
        var rects = row.Select(e => (e.n, r: e.o.Get<UiRect>()!.ScreenRect)).ToArray();
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
            {
                var (a, b) = (rects[i].r, rects[j].r);
                // Being clear on one axis is enough, and touching edges count as apart: Right 100
                // beside X 100 passes.
                bool apart = a.Right <= b.X || b.Right <= a.X || a.Bottom <= b.Y || b.Bottom <= a.Y;
                Assert.True(apart, $"'{rects[i].n}' {a} and '{rects[j].n}' {b} overlap at {width}x{height}");
            }
    }

    /// <summary>Buttons and texts of the screen canvases that are shown.</summary>
    static IEnumerable<(string, PixelRect)> ShownElements()
    {
        var elements = new List<UiElement>();
        Engine.Scene.FindComponents(elements);
        foreach (var e in elements)
        {
            if (e is not (UiButton or UiText) || !e.IsLive || !e.SceneObject.ActiveInHierarchy) continue;
            // The pattern also fails on null, so an element under no canvas is skipped like one on
            // a canvas of another mode.
            if (e.SceneObject.GetInParents<Canvas>() is not { Mode: CanvasMode.Screen }) continue;
            yield return (e.SceneObject.Name, e.ScreenRect);
        }
    }
}
