/*
 * Builds a canvas with one image, runs a frame and asks UiRenderer.CoversScreen whether that image
 * hides the screen. Opaque and OnAChild must cover it; each other Backdrop value changes one
 * property of the same image that must make the answer false.
 */
using System.Numerics;
using AntColony.Desktop.Render;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Desktop;

/// <summary>The 3D view is left out only under an interface image that hides every pixel of it.</summary>
public sealed class ScreenCoverTests
{
    public enum Backdrop { Opaque, SeeThrough, Rounded, Smaller, Hidden, Inactive, Button, HalfFilled, OnAChild }

    [Theory]
    [InlineData(Backdrop.Opaque, true)]
    [InlineData(Backdrop.OnAChild, true)]
    [InlineData(Backdrop.SeeThrough, false)]
    [InlineData(Backdrop.Rounded, false)]
    [InlineData(Backdrop.Smaller, false)]
    [InlineData(Backdrop.Hidden, false)]
    [InlineData(Backdrop.Inactive, false)]
    [InlineData(Backdrop.Button, false)]
    [InlineData(Backdrop.HalfFilled, false)]
    public void OnlyAnOpaqueImageOverTheWholeScreenCoversIt(Backdrop kind, bool covers)
    {
        // The engine is static and shared by the cases, so each one starts from a reset.
        Engine.ResetForTests();
        using (Engine.Scene.BeginBuild())
        {
            var canvas = Ui.Canvas();
            // Puts the image one level deeper, under a group that fills the canvas, so covering
            // does not depend on being the canvas's direct child.
            var parent = kind == Backdrop.OnAChild ? Ui.Node(canvas, "Group", UiRect.Fill()) : canvas;
            var rect = kind == Backdrop.Smaller ? UiRect.At(Anchor.Center, Vector2.Zero, new Vector2(1200, 700)) : UiRect.Fill();
            // Alpha 250 of 255 looks almost solid but still must not count as covering.
            var image = Ui.Image(parent, "Back", rect, kind == Backdrop.SeeThrough ? new Rgba(40, 30, 20, 250) : new Rgba(40, 30, 20));
            if (kind == Backdrop.Rounded) image.CornerRadius = 12f;
            if (kind == Backdrop.Hidden) image.Rect.Hidden = true;
            if (kind == Backdrop.Inactive) image.SceneObject.SetActive(false);
            if (kind == Backdrop.Button) image.SceneObject.Add(new UiButton());
            if (kind == Backdrop.HalfFilled) { image.Fill = FillMethod.Horizontal; image.FillAmount = 0.5f; }
        }
        Engine.Frame(1f / 60f);
        Assert.Equal(covers, UiRenderer.CoversScreen(Screen.Width, Screen.Height));
    }
}
