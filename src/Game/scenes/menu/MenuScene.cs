using AntColony.Platform.Animation;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Services;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>The main menu scene (build index 0): the stage, the menu's panels, its audio, the start-up
/// screen and the review prompt, wired to the menu controller the way a designer binds them.</summary>
public static class MenuScene
{
    /// <summary>Panels of manuComponent by index.</summary>
    public const int MainPanel = 0, CharactersPanel = 1, SettingsPanel = 2, MoreGamesPanel = 3,
        LoadingPanel = 4, LevelsPanel = 5, ExitPanel = 6, HandoverPanel = 7, ReplaysPanel = 8;

    public static void Build(Scene scene)
    {
        _ = BuildSettings.Current; // read the build settings at start, not at the first link
        var stage = MenuStage.Build(scene);
        Scenes.ReportBuildProgress(0.6f);

        var root = new SceneObject("Menu");
        var audio = new SceneObject("MenuAudio", root);
        var musicSource = audio.Add(new AudioSource { Clip = AudioClip.Get(AudioClip.MenuMusic), Loop = true, PlayOnStart = true, Enabled = false });
        var soundSource = new SceneObject("MenuSound", root).Add(new AudioSource());

        var canvas = Ui.Canvas("MenuCanvas", 0, root);
        var menu = new manuscript
        {
            camera_ = stage.Camera,
            Players = stage.Players,
            cube = stage.Viewpoints,
            music_audisource = musicSource,
            sound_audiosource = soundSource,
            buttonsound = AudioClip.Get(AudioClip.Click),
            purchasing_sound = AudioClip.Get(AudioClip.Purchase),
            catprice = manuscript.PricePerCharacter,
            cam_smooth = 1f,
            cam_divide = 12f,
            Speed_rotate = 14f,
        };

        var panels = new MenuPanels(canvas, menu);
        menu.manuComponent = new[]
        {
            panels.Main(), panels.Characters(stage.Ants), panels.Settings(), panels.MoreGames(),
            panels.Loading(), panels.Levels(), panels.Exit(), panels.Handover(), panels.SavedReplays(),
        };
        // Only the panel that will show is active from the first drawn frame.
        for (int i = 0; i < menu.manuComponent.Length; i++) menu.manuComponent[i].SetActive(i == manuscript.countMenu);
        panels.Overlay();

        var review = new IARManager();
        panels.ReviewPrompt(review);

        var controller = new SceneObject("MenuController", root);
        controller.Add(menu);
        controller.Add(review);
        controller.Add(new MenuDesignerKeys { Menu = menu, Review = review });

        StartupScreen(root, musicSource);
    }

    /// <summary>The first screen of a run: covers the menu until its bar is full.</summary>
    static void StartupScreen(SceneObject root, AudioSource music)
    {
        var cover = Ui.Canvas("StartupScreen", 100, root);
        var back = Ui.Panel(cover, "StartupBackground", UiRect.Fill(), MenuStyle.Soil);
        back.CornerRadius = 0f;
        Ui.Image(cover, "StartupCard", UiRect.At(Anchor.Center, new(0, -20), new(900, 500)), new Rgba(70, 48, 30)).CornerRadius = 36f;
        Ui.Image(cover, "StartupIcon", UiRect.At(Anchor.Center, new(0, -150), new(120, 120)), MenuStyle.Amber, Icons.Ant);
        var title = Ui.Text(cover, "StartupTitle", UiRect.At(Anchor.Center, new(0, -30), new(900, 110)), "ANT COLONY", 92f, MenuStyle.Cream);
        title.Bold = true;
        Ui.Text(cover, "StartupTagline", UiRect.At(Anchor.Center, new(0, 40), new(900, 40)), "Lead your colony through nine dangers", 28f, MenuStyle.Sand);
        var bar = Ui.Bar(cover, "StartupBar", UiRect.At(Anchor.Center, new(0, 110), new(620, 26)), MenuStyle.Amber);
        bar.FillAmount = 0f;
        Ui.Text(cover, "StartupHint", UiRect.At(Anchor.Center, new(0, 156), new(620, 34)), "Waking up the colony...", 24f, MenuStyle.Sand);
        cover.Add(new StartUpGameLoading { startupLoading = bar, bgSound = music });
    }
}
