using System.Numerics;
using AntColony.Desktop.Render;
using AntColony.Game;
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
    // The card can be closed at once and closes by itself at MaxSeconds, so an unattended window run
    // goes on.
    const float MaxSeconds = 8f;
    readonly Fonts fonts;
    float shown = -1f;
    AdKind cardKind;

    public Overlay(Fonts fonts) => this.fonts = fonts;

    /// <summary>True while the card covers the game: the window then keeps presses from the game.</summary>
    public bool CardUp => shown >= 0f;

    public void ShowAd(AdKind kind)
    {
        // The game asks at its usual moments; the studio's card comes only as often as HouseCard allows.
        if (!HouseCard.Shows(kind))
        {
            Ads.Finish();
            return;
        }
        cardKind = kind;
        shown = 0f;
    }

    /// <summary>During a replay the card closes where the recording's did (the recorded run's Ads.Finish).</summary>
    public void FollowReplay(float dt)
    {
        if (!CardUp) return;
        shown += dt;
        if (!Ads.Showing) shown = -1f;
    }

    /// <summary>A line over the game while a replay plays in the window; null for none.</summary>
    public string? ReplayBanner { get; set; }

    /// <summary>A line in the banner's place for some seconds (this copy saves nothing, a replay that
    /// cannot be played); null for none.</summary>
    public void ShowNotice(string? text, double seconds = NoticeSeconds)
    {
        notice = text;
        noticeUntil = Raylib.GetTime() + seconds;
    }

    const double NoticeSeconds = 15;
    string? notice;
    double noticeUntil;

    /// <summary>A fresh run in the window: no card up.</summary>
    public void Reset() => shown = -1f;

    /// <summary>Counts the card's time and closes it on a click or Return, Space or Escape. The closing
    /// press is the card's: the window keeps it from the game (see InputMapper).</summary>
    public void Update(float dt, bool asked)
    {
        if (!CardUp) return;
        shown += dt;
        if (asked || shown >= MaxSeconds)
        {
            shown = -1f;
            Ads.Finish();
        }
    }

    public void Draw()
    {
        if (ReplayBanner != null) DrawBanner(ReplayBanner);
        else if (notice != null && Raylib.GetTime() < noticeUntil) DrawBanner(notice);
        if (!CardUp) return;
        float k = Screen.UiScale;
        int w = Screen.Width, h = Screen.Height;
        Raylib.DrawRectangle(0, 0, w, h, new Color(10, 8, 6, 170));
        var card = new Rectangle(w * 0.5f - 360 * k, h * 0.5f - 180 * k, 720 * k, 360 * k);
        Raylib.DrawRectangleRounded(card, 0.12f, 12, new Color(250, 240, 214, 245));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.12f, 12, 4 * k, new Color(200, 120, 40, 255));
        var ink = new Color(70, 50, 30, 255);
        if (cardKind == AdKind.Rewarded)
        {
            Centered("Ant Colony", card.Y + 50 * k, 52 * k, true, new Color(90, 50, 20, 255));
            Centered("Your reward is on its way", card.Y + 140 * k, 30 * k, false, ink);
        }
        else
        {
            Centered("More from our studio", card.Y + 34 * k, 40 * k, true, new Color(90, 50, 20, 255));
            var games = StudioGames.Names;
            for (int i = 0; i < games.Length; i++)
            {
                int col = i % 3, row = i / 3;
                var tile = new Rectangle(card.X + (30 + col * 226) * k, card.Y + (104 + row * 84) * k, 208 * k, 70 * k);
                Raylib.DrawRectangleRounded(tile, 0.25f, 8, Tiles[i % Tiles.Length]);
                var size = fonts.Measure(games[i], 24 * k, true);
                fonts.Draw(games[i], new Vector2(tile.X + (tile.Width - size.X) * 0.5f, tile.Y + (tile.Height - size.Y) * 0.5f), 24 * k, true, new Color(255, 246, 226, 255));
            }
        }
        Centered("Click or press Enter to close", card.Y + 300 * k, 24 * k, false, new Color(120, 90, 60, 255));
    }

    static readonly Color[] Tiles =
    {
        new(64, 120, 180, 255), new(200, 150, 30, 255), new(110, 70, 130, 255),
        new(190, 60, 50, 255), new(150, 110, 60, 255), new(40, 100, 100, 255),
    };

    void Centered(string text, float y, float px, bool bold, Color c)
    {
        var size = fonts.Measure(text, px, bold);
        fonts.Draw(text, new Vector2((Screen.Width - size.X) * 0.5f, y), px, bold, c);
    }

    void DrawBanner(string text)
    {
        float k = Screen.UiScale, px = 18 * k;
        var size = fonts.Measure(text, px, true);
        // In the strip under the level's prompt row and touch controls (which end 30 reference pixels
        // above the bottom): at the top it covered the star and title of a result card, a bigger one at
        // the bottom covered the prompts.
        float height = size.Y + 6 * k;
        var box = new Rectangle((Screen.Width - size.X) * 0.5f - 16 * k, Screen.Height - height - 2 * k, size.X + 32 * k, height);
        Raylib.DrawRectangleRounded(box, 0.4f, 8, new Color(20, 14, 8, 200));
        fonts.Draw(text, new Vector2(box.X + 16 * k, box.Y + 3 * k), px, true, new Color(250, 220, 120, 255));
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
