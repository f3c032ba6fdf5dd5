using System.Numerics;
using AntColony.Desktop.Render;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;
using AntColony.Platform.Services;
using Raylib_cs;

namespace AntColony.Desktop.Window;

/// <summary>What the window draws over the game: the house card shown for advertisements and the
/// debug view's figures.</summary>
internal sealed class Overlay
{
    const float CardSeconds = 2.5f;
    readonly Fonts fonts;
    float cardLeft;
    AdKind cardKind;

    public Overlay(Fonts fonts) => this.fonts = fonts;

    public void ShowAd(AdKind kind)
    {
        cardKind = kind;
        cardLeft = CardSeconds;
    }

    public void Draw(float dt)
    {
        if (cardLeft <= 0f) return;
        cardLeft -= dt;
        float k = Screen.UiScale;
        int w = Screen.Width, h = Screen.Height;
        Raylib.DrawRectangle(0, 0, w, h, new Color(10, 8, 6, 170));
        var card = new Rectangle(w * 0.5f - 330 * k, h * 0.5f - 150 * k, 660 * k, 300 * k);
        Raylib.DrawRectangleRounded(card, 0.12f, 12, new Color(250, 240, 214, 245));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.12f, 12, 4 * k, new Color(200, 120, 40, 255));
        Centered("Ant Colony", card.Y + 40 * k, 52 * k, true, new Color(90, 50, 20, 255));
        Centered(cardKind == AdKind.Rewarded ? "Your reward is on its way" : "Thanks for playing!", card.Y + 120 * k, 30 * k, false, new Color(70, 50, 30, 255));
        Centered($"back to the game in {MathF.Max(0, MathF.Ceiling(cardLeft)):0}", card.Y + 200 * k, 24 * k, false, new Color(120, 90, 60, 255));
        if (cardLeft <= 0f) Ads.Finish();
    }

    void Centered(string text, float y, float px, bool bold, Color c)
    {
        var size = fonts.Measure(text, px, bold);
        fonts.Draw(text, new Vector2((Screen.Width - size.X) * 0.5f, y), px, bold, c);
    }

    public void DrawDebug(int drawCalls, float dt)
    {
        float k = Screen.UiScale;
        var box = new Rectangle(10 * k, 10 * k, 330 * k, 150 * k);
        Raylib.DrawRectangleRounded(box, 0.1f, 8, new Color(0, 0, 0, 160));
        string[] rows =
        {
            $"{Raylib.GetFPS()} fps   {dt * 1000f:0.0} ms",
            $"objects {Engine.Scene.ObjectCount}   draws {drawCalls}",
            $"rays {Physics.RaysLastFrame}   lines {DebugLines.Current.Count}",
            $"scene {Engine.Scene.BuildIndex} {Engine.Scene.Name}   t {Clock.Time:0.0}",
        };
        for (int i = 0; i < rows.Length; i++)
            fonts.Draw(rows[i], new Vector2(22 * k, (20 + i * 32) * k), 22 * k, false, new Color(230, 255, 210, 255));
    }
}
