using System.Numerics;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>
/// The screens of the level scene, by the result screen's index: 0 the play screen (objective line,
/// marker with its distance, wave counter, the player's controls), 1 the level menu, 2 failed, 3 cleared.
///
/// Buttons (object name: what it does, key):
///   "OpenMenuButton"      pause: show the level menu (screen 1)                Escape
///   "MenuResumeButton"    back to the level (screen 0)                         Escape
///   "MenuRestartButton"   ask whether to play the level again                  T
///   "RestartYesButton"    play the level again                                 Enter
///   "RestartNoButton"     back to the level menu                               Escape
///   "MenuSettingsButton"  the settings screen (its "LevelSettingsBackButton")  S
///   "MenuHomeButton"      to the main menu                                     H
///   "FailedRetryButton"   play the level again (focused first: Return too)     T
///   "FailedHomeButton"    to the main menu                                     H
///   "FailedSaveReplayButton" keep the run as a replay                          V
///   "ClearedNextButton"   next level (one up, then load the level scene)       Enter
///   "ClearedReplayButton" play the level again                                 T
///   "ClearedLevelsButton" to the main menu's level select                      L
///   "ClearedSaveReplayButton" keep the run as a replay                         V
/// </summary>
public static class LevelScreens
{
    public sealed record Parts(SceneObject[] Screens, UiText Objective, UiImage Marker, UiText Meter, UiImage Pointer, UiText WaveText,
        UiButton AdButton, SceneObject AdLoading);

    static readonly Rgba Cream = new(250, 240, 220), Amber = new(240, 176, 60), Leaf = new(110, 170, 70);
    static readonly Rgba Berry = new(206, 64, 52), Bark = new(120, 88, 60), Dim = new(10, 8, 6, 150);
    // Opaque, so the level behind a result card does not clutter it.
    static readonly Rgba Card = new(44, 32, 21);
    /// <summary>Magenta-pink stands out on the greens and browns of the forest floor.</summary>
    static readonly Rgba MarkerColour = new(255, 70, 190);

    public static Parts Build(SceneObject root, Playscreen screen, Levels levels, Player_control player)
    {
        var playCanvas = Ui.Canvas("Play canvas", 0, root);
        var play = Ui.Node(playCanvas, "PlayScreen", UiRect.Fill());
        var controls = PlayControls.Build(play, player);
        var signs = PlaySigns.Build(play, player);

        var objectivePanel = Ui.Panel(play, "Objective panel", UiRect.At(Anchor.Top, new Vector2(0, 18), new Vector2(620, 58)));
        objectivePanel.BlocksPointer = false;
        var objective = Ui.Text(objectivePanel.SceneObject, "Objective", UiRect.Fill(10f), "Survive the endless waves", 30f, Cream);
        objective.Bold = true;
        // Shown by the level controller with the first wave of the endless level.
        var wavePanel = Ui.Panel(play, "Wave counter panel", UiRect.At(Anchor.Top, new Vector2(0, 84), new Vector2(190, 44)));
        wavePanel.BlocksPointer = false;
        var waves = Ui.Text(wavePanel.SceneObject, "Wave counter", UiRect.Fill(6f), "", 26f, Amber);
        waves.Bold = true;
        wavePanel.SceneObject.SetActive(false);

        var marker = Ui.Image(play, "Objective marker", UiRect.At(Anchor.TopLeft, Vector2.Zero, new Vector2(46, 46)), MarkerColour, Icons.Marker);
        marker.Rect.Pivot = new Vector2(0.5f, 0.5f);
        var meter = Ui.Text(marker.SceneObject, "Objective distance", UiRect.At(Anchor.Bottom, new Vector2(0, 26), new Vector2(110, 28)), "", 22f, Cream);
        meter.Bold = true;
        // Beside the marker when it waits at the screen's edge: which way to turn.
        var pointer = Ui.Image(marker.SceneObject, "Objective direction", UiRect.At(Anchor.Center, Vector2.Zero, new Vector2(26, 26)), MarkerColour, Icons.Chevron);
        pointer.Rect.Pivot = new Vector2(0.5f, 0.5f);
        pointer.SceneObject.SetActive(false);

        var menuButton = Ui.Button(play, "OpenMenuButton", UiRect.At(Anchor.TopRight, new Vector2(-246, 20), new Vector2(56, 56)), "", Bark, Icons.Pause, 22f, KeyCode.Escape);
        menuButton.Clicked += () => screen.Screen_(1);
        levels.MarkerKeepsOff = new[]
        {
            controls.HealthPanel, controls.Joystick.SceneObject, controls.Attack.SceneObject, controls.Eat.SceneObject,
            controls.PickDrop.SceneObject, controls.Run.SceneObject, controls.SelectMember.SceneObject, controls.Follow.SceneObject,
            menuButton.SceneObject, objectivePanel.SceneObject, wavePanel.SceneObject, signs.LowHealth, signs.Carrying, signs.Wander, signs.Order, signs.TutorialHint,
            controls.Root.Get<ControlsDisplay>()!.promptRow,
        };
        play.Add(new LevelPause { Screen = screen });

        var resultCanvas = Ui.Canvas("Result canvas", 10, root);
        var menu = MenuScreen(resultCanvas, screen);
        var failed = FailedScreen(resultCanvas, screen);
        var cleared = ClearedScreen(resultCanvas, screen, levels);

        var adButton = new SceneObject("InterstitialAdButton", resultCanvas).Add(new UiButton());
        adButton.Clicked += Ads.ShowInterstitial;
        adButton.SceneObject.SetActive(false);
        var adLoading = Ui.Panel(resultCanvas, "AdLoadingIndicator", UiRect.At(Anchor.Bottom, new Vector2(0, -30), new Vector2(260, 50)));
        Ui.Text(adLoading.SceneObject, "Ad loading text", UiRect.Fill(), "Loading...", 24f, Cream);
        adLoading.SceneObject.SetActive(false);

        var screens = new[] { play, menu, failed, cleared };
        for (int i = 1; i < screens.Length; i++) screens[i].SetActive(false);
        return new Parts(screens, objective, marker, meter, pointer, waves, adButton, adLoading.SceneObject);
    }

    static SceneObject Backdrop(SceneObject canvas, string name, out SceneObject card, float height)
    {
        var screen = Ui.Node(canvas, name, UiRect.Fill());
        var dim = screen.Add(new UiImage { Color = Dim });
        dim.BlocksPointer = true;
        card = Ui.Panel(screen, name + " card", UiRect.At(Anchor.Center, Vector2.Zero, new Vector2(560, height)), Card).SceneObject;
        return screen;
    }

    static SceneObject MenuScreen(SceneObject canvas, Playscreen screen)
    {
        var s = Backdrop(canvas, "MenuScreen", out var card, 446);
        Title(card, "Paused colony", "The colony waits for you.", Amber, Icons.Ant);
        Action(card, "MenuResumeButton", "Resume", Leaf, Icons.Play, 0, KeyCode.Escape).Clicked += () => screen.Screen_(0);
        var ask = RestartQuestion(s, screen);
        Action(card, "MenuRestartButton", "Restart", Bark, Icons.Restart, 1, KeyCode.T).Clicked += () => ask.SetActive(true);
        var settings = SettingsOverlay(s, screen);
        Action(card, "MenuSettingsButton", "Settings", Bark, Icons.Gear, 2, KeyCode.S).Clicked += () => settings.SetActive(true);
        Action(card, "MenuHomeButton", "Main menu", Bark, Icons.Home, 3, KeyCode.H).Clicked += screen.Home;
        return s;
    }

    /// <summary>The settings screen over the level menu; the volumes go straight to the store and the
    /// level's music.</summary>
    static SceneObject SettingsOverlay(SceneObject menuScreen, Playscreen screen)
    {
        var o = Ui.Node(menuScreen, "LevelSettings", UiRect.Fill());
        o.Add(new UiImage { Color = new Rgba(20, 14, 8, 235) });
        var title = Ui.Text(o, "Title", UiRect.At(Anchor.Top, new Vector2(0, 46), new Vector2(900, 70)), "SETTINGS", 56f, Cream);
        title.Bold = true;
        var back = Ui.Button(o, "LevelSettingsBackButton", UiRect.At(Anchor.TopLeft, new Vector2(36, 36), new Vector2(176, 60)), "BACK", Bark, Icons.Back, 26f, KeyCode.Escape);
        back.Clicked += () => o.SetActive(false);
        SettingsScreen.Build(o, (box, name, y) =>
        {
            string key = name == "MusicSlider" ? "music" : "sound";
            var slider = Ui.Slider(box, name, UiRect.At(Anchor.Top, new Vector2(-300, y + 10), new Vector2(150, 24)), Progress.GetFloat(key));
            slider.FillColor = Amber;
            slider.Changed += v =>
            {
                Progress.SetFloat(key, v);
                if (key == "music") screen.bgMusic.Volume = screen.clearMusic.Volume = v;
            };
            return slider;
        });
        o.SetActive(false);
        return o;
    }

    /// <summary>Restarting throws away the level played so far: it asks first. Its backdrop covers the
    /// level menu, so the menu's keys wait until it is answered.</summary>
    static SceneObject RestartQuestion(SceneObject menuScreen, Playscreen screen)
    {
        var ask = Backdrop(menuScreen, "RestartQuestion", out var card, 300);
        Title(card, "Restart the level?", "What you did in this level is lost.", Amber, Icons.Restart);
        var yes = Ui.Button(card, "RestartYesButton", UiRect.At(Anchor.Top, new Vector2(-120, 190), new Vector2(210, 60)), "Restart", Berry, Icons.Restart, 26f, KeyCode.Return);
        yes.Clicked += screen.Restart;
        var no = Ui.Button(card, "RestartNoButton", UiRect.At(Anchor.Top, new Vector2(120, 190), new Vector2(210, 60)), "Cancel", Leaf, Icons.Back, 26f, KeyCode.Escape);
        no.Clicked += () => ask.SetActive(false);
        ask.SetActive(false);
        return ask;
    }

    static SceneObject FailedScreen(SceneObject canvas, Playscreen screen)
    {
        var s = Backdrop(canvas, "FailedScreen", out var card, 380);
        Title(card, "Level failed", "The colony needs you. Try again?", Berry, Icons.Close);
        var retry = Action(card, "FailedRetryButton", "Try again", Leaf, Icons.Restart, 0, KeyCode.T);
        retry.Clicked += screen.Restart;
        retry.FocusFirst = true;
        Action(card, "FailedHomeButton", "Main menu", Bark, Icons.Home, 1, KeyCode.H).Clicked += screen.Home;
        SaveReplay(card, "FailedSaveReplayButton", 2);
        s.Add(new ScreenJingle { Source = screen.clearMusic, Clip = AudioClip.Get(AudioClip.Lose) });
        return s;
    }

    static SceneObject ClearedScreen(SceneObject canvas, Playscreen screen, Levels levels)
    {
        var s = Backdrop(canvas, "ClearedScreen", out var card, 446);
        Title(card, "Level cleared!", "+100 coins  -  the next level is open", Amber, Icons.Star);
        Action(card, "ClearedNextButton", "Next level", Leaf, Icons.Play, 0, KeyCode.Return).Clicked += () => screen.NextLevel(levels);
        Action(card, "ClearedReplayButton", "Play again", Bark, Icons.Restart, 1, KeyCode.T).Clicked += screen.Restart;
        Action(card, "ClearedLevelsButton", "Level select", Bark, Icons.Home, 2, KeyCode.L).Clicked += screen.Clear;
        SaveReplay(card, "ClearedSaveReplayButton", 3);
        s.Add(new ScreenJingle { Source = screen.clearMusic, Clip = AudioClip.Get(AudioClip.Win) });
        s.Add(new Celebration { Star = card.FindChild("Icon")!.Get<UiRect>()! });
        return s;
    }

    /// <summary>Keeps the run so far as a replay; the button then says whether it was saved. It only changes
    /// its text, so a replay of this run, which presses it again and saves nothing, stays the same run.</summary>
    static void SaveReplay(SceneObject card, string name, int row)
    {
        var b = Action(card, name, "Save replay", Bark, Icons.Check, row, KeyCode.V);
        var label = b.SceneObject.FindChild("Text")!.Get<UiText>()!;
        b.Clicked += () => label.Text = Replays.Save() != null ? "Replay saved" : "Not saved";
    }

    static void Title(SceneObject card, string title, string line, Rgba colour, string icon)
    {
        Ui.Image(card, "Icon", UiRect.At(Anchor.Top, new Vector2(0, 18), new Vector2(54, 54)), colour, icon);
        var t = Ui.Text(card, "Title", UiRect.At(Anchor.Top, new Vector2(0, 76), new Vector2(520, 52)), title, 44f, colour);
        t.Bold = true;
        Ui.Text(card, "Line", UiRect.At(Anchor.Top, new Vector2(0, 128), new Vector2(520, 32)), line, 22f, Cream);
    }

    static UiButton Action(SceneObject card, string name, string label, Rgba colour, string icon, int row, KeyCode key) =>
        Ui.Button(card, name, UiRect.At(Anchor.Top, new Vector2(0, 172 + row * 66), new Vector2(320, 56)), label, colour, icon, 26f, key);
}
