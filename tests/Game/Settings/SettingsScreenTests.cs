/*
 * Works the settings screen through its buttons and fed keys, then checks the result in three
 * places: the shown texts, GameSettings.Current and the file read back from disk. OpenMenuSettings
 * loads the menu with settings from a temporary folder and opens the panel, and Bind goes through
 * the key prompt. Two tests go on into a level to see that a changed key really controls the ant.
 * The current settings, the scenes and the input are static state, so each test sets up what it
 * needs before loading a scene.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;
using AntColony.Tests.Storage;
using Xunit;

namespace AntColony.Tests.Game.Settings;

/// <summary>The settings screen as a player uses it: press a key button, then the key.</summary>
public class SettingsScreenTests
{
    static void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            // Waiting for a scene still being built in the background keeps the number of frames a
            // test needs the same on fast and slow machines.
            Scenes.AwaitBackgroundBuild();
            Engine.Frame(1f / 60f);
        }
    }

    /// <summary>
    /// The key is held for one full frame so that the press is seen, and the frames after the
    /// release let the screen act on it.
    /// </summary>
    static void Tap(KeyCode key)
    {
        Input.FeedKey(key, true);
        Frames();
        Input.FeedKey(key, false);
        Frames(2);
    }

    /// <summary>
    /// A missing object counts as not shown, so this also holds for a prompt that does not exist.
    /// </summary>
    static bool Shown(string name) => Engine.Scene.FindByName(name) is { ActiveInHierarchy: true };

    static string Text(string name) => Engine.Scene.FindByName(name)!.Get<UiText>()!.Text;

    /// <summary>
    /// The settings are put in use before the menu is loaded, so the screen is built from them. The
    /// returned file points at the same folder, so its Load reads what the screen has saved.
    /// </summary>
    static SettingsFile OpenMenuSettings(StoreFolder dir)
    {
        Network.Reachability = Reachability.None;
        var file = new SettingsFile(dir.Dir);
        GameSettings.Use(file.Load(), file);
        GameScenes.RegisterAll();
        StartUpGameLoading.loadCounter = 1;
        Scenes.LoadNow(GameScenes.Menu);
        Frames();
        Assert.True(Ui.Press("SettingsButton"));
        Frames(2);
        return file;
    }

    static void Bind(string action, KeyCode key)
    {
        // The prompt has to be up before the key is fed; otherwise the key would act on the screen
        // behind it.
        Assert.True(Ui.Press("Key_" + action));
        Frames();
        Assert.True(Shown("KeyPrompt"));
        Tap(key);
    }

    [Fact]
    public void StrikeBoundToKOnTheScreenIsSavedAndKStrikesInALevel()
    {
        using var dir = new StoreFolder();
        var file = OpenMenuSettings(dir);
        Bind("strike", KeyCode.K);
        Assert.False(Shown("KeyPrompt"));
        Assert.Equal("K", Engine.Scene.FindByName("Key_strike")!.FindChild("Text")!.Get<UiText>()!.Text);
        // Reading the file again proves that the key was saved, not just held in memory.
        Assert.Equal(KeyCode.K, file.Load().Keys.KeyFor(GameAction.Strike));
        Assert.True(Shown("SettingsPanel"));

        Progress.SetInt("Lvl", 0);
        Scenes.LoadNow(GameScenes.Level);
        Frames(3);
        var player = Engine.Scene.FindComponent<Player_control>()!;
        Input.FeedKey(KeyCode.K, true);
        // One frame after the press the attack is on, and one frame after the release it is off:
        // strike follows the key being held.
        Frames();
        Assert.True(player.attack);
        Input.FeedKey(KeyCode.K, false);
        Frames();
        Assert.False(player.attack);
        Input.FeedKey(KeyCode.J, true); // the old key no longer strikes
        Frames();
        Assert.False(player.attack);
        Input.FeedKey(KeyCode.J, false);
    }

    [Fact]
    public void ASharedKeyIsShownAndResetTakesEveryKeyBack()
    {
        using var dir = new StoreFolder();
        OpenMenuSettings(dir);
        // E is the default key for eating, so this makes two actions share it. The binding is
        // accepted and reported, not refused.
        Bind("strike", KeyCode.E);
        Frames();
        Assert.Contains("Strike (hold) and Eat share E", Text("KeyConflicts"));
        Assert.True(GameSettings.Current.Keys.HasConflicts);

        Assert.True(Ui.Press("ResetKeysButton"));
        Frames();
        Assert.Equal("", Text("KeyConflicts"));
        Assert.True(GameSettings.Current.Keys.SameAs(new KeyBindings()));
    }

    [Fact]
    public void EscapeInThePromptCancelsAndStaysOnTheScreen()
    {
        using var dir = new StoreFolder();
        OpenMenuSettings(dir);
        Assert.True(Ui.Press("Key_eat"));
        Frames();
        // Escape is taken by the prompt here: it is neither bound to eating nor passed on to the
        // screen, which stays open.
        Tap(KeyCode.Escape);
        Assert.False(Shown("KeyPrompt"));
        Assert.True(Shown("SettingsPanel"));
        Assert.Equal(KeyCode.E, GameSettings.Current.Keys.KeyFor(GameAction.Eat));
        Tap(KeyCode.Escape); // now Escape goes back
        Assert.Equal(MenuScene.MainPanel, manuscript.countMenu);
    }

    [Fact]
    public void ARuleOfTheScreenChangesTheSettingAndTheFile()
    {
        using var dir = new StoreFolder();
        var file = OpenMenuSettings(dir);
        Assert.True(Ui.Press("FrameCapButton")); // 120 -> none
        Assert.True(Ui.Press("AimAssistButton"));
        Assert.True(Ui.Press("WindowSizeButton")); // 1280x720 -> 1600x900
        Assert.True(Ui.SetSlider("SensitivitySlider", 2f));
        Assert.True(Ui.Press("ShadowsButton")); // high -> low
        Frames();
        // Each press above must have reached the file by now. In the expected values below, 0 is
        // how a frame cap of "none" is stored.
        var saved = file.Load();
        Assert.Equal((0, false, 1600, 900, 2f, ShadowQuality.Low),
            (saved.FrameCap, saved.AimAssist, saved.WindowWidth, saved.WindowHeight, saved.MouseSensitivity, saved.Shadows));
        Assert.Equal("none", Engine.Scene.FindByName("FrameCapButton")!.FindChild("Text")!.Get<UiText>()!.Text);
        Assert.Equal("LOW", Engine.Scene.FindByName("ShadowsButton")!.FindChild("Text")!.Get<UiText>()!.Text);
    }

    /// <summary>
    /// The sizes step upwards and wrap to 1024x576 when the next one does not fit the monitor. From
    /// 1280x720 the next is 1600x900; on a 1280x720 monitor that is too large, so the button wraps.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1280, 720, 1600, 900)]         // no monitor known (headless): every size
    [InlineData(1280, 720, 1280, 720, 1024, 576)]    // a small screen: nothing larger than it
    [InlineData(1920, 1080, 1600, 900, 1920, 1080)]
    [InlineData(1920, 1080, 1920, 1080, 1024, 576)]
    [InlineData(1280, 720, 1920, 1080, 1024, 576)]   // a size given by hand beyond the screen
    public void TheWindowSizeButtonOffersOnlySizesThatFitTheMonitor(int monitorW, int monitorH, int w, int h, int nextW, int nextH)
    {
        Engine.ResetForTests();
        GameSettings.Use(new GameSettings { WindowWidth = w, WindowHeight = h });
        (AntColony.Platform.Rendering.Screen.MonitorWidth, AntColony.Platform.Rendering.Screen.MonitorHeight) = (monitorW, monitorH);
        SettingsScreen.NextWindowSize();
        Assert.Equal((nextW, nextH), (GameSettings.Current.WindowWidth, GameSettings.Current.WindowHeight));
        Engine.ResetForTests();
    }

    [Fact]
    public void ARemappedMoveKeyWalksTheAnt()
    {
        Engine.ResetForTests();
        var s = new GameSettings();
        // Only forward is rebound, and before the level is loaded.
        s.Keys.Bind(GameAction.MoveForward, KeyCode.I);
        GameSettings.Use(s);
        GameScenes.RegisterAll();
        Progress.SetInt("Lvl", 0);
        Scenes.LoadNow(GameScenes.Level);
        Frames(5);
        var ant = SceneObject.FindWithTag("Player")!;
        // Taken after five frames, so that movement while the level starts is not counted as
        // walking.
        var start = ant.Position;
        // 90 frames are 1.5 seconds. Both axes are fed anew in each of them, as computed from the
        // bindings.
        for (int i = 0; i < 90; i++)
        {
            // What the window feeds each frame for the keys held: I only.
            var (h, v) = GameSettings.Current.Keys.MoveAxes(k => k == KeyCode.I);
            Input.FeedAxis("Horizontal", h, AxisSource.Device);
            Input.FeedAxis("Vertical", v, AxisSource.Device);
            Frames();
        }
        // The distance is measured without regard to direction, since forward depends on how the
        // level faces the ant.
        Assert.True(Vector3.Distance(start, ant.Position) > 1.5f, $"moved {Vector3.Distance(start, ant.Position):0.00}");
    }
}
