/*
 * Drives the shop's character panel with fed keys and reads the outcome from animator flags,
 * rotations, colours and projected screen positions. InShop opens the panel, Browsed finds the
 * animator of the ant on show and Tap sends one key press. Input, screen size, key bindings and
 * progress are static, so tests and menu meet through them and not through arguments. The last
 * test goes on into the level scene, where the chosen skin can arrive only through a store on
 * disk.
 */
using AntColony.Game;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Rendering;
using AntColony.Platform.Storage;
using AntColony.Tests.Storage;
using Xunit;
using static AntColony.Tests.Game.Menu.MenuFixture;

namespace AntColony.Tests.Game.Menu;

/// <summary>The shop's turntable as an animation preview, and the skins it lets a player choose.</summary>
public class ShopPreviewTests
{
    /// <summary>
    /// Goes by the current Player_Counter, so an animator fetched before browsing still belongs to
    /// the earlier ant.
    /// </summary>
    static Animator Browsed(manuscript menu) => menu.Players[menu.Player_Counter].GetInChildren<Animator>()!;

    /// <summary>
    /// The release is fed after the frame has run, so the menu sees it with the next frame, which
    /// may be that of the next Tap.
    /// </summary>
    static void Tap(KeyCode key)
    {
        Input.FeedKey(key, true);
        Frames();
        Input.FeedKey(key, false);
    }

    static manuscript InShop(Action? store = null)
    {
        var menu = Start(store);
        menu.game_controls(MenuScene.CharactersPanel);
        Frames(2);
        return menu;
    }

    // The ant turns on its stump, so what it may cover is the stump's circle up to the tips of its antennae.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void TheArrowsFlankTheTurntableAndCoverNoneOfIt(int width, int height)
    {
        var menu = InShop();
        Screen.Width = width;
        Screen.Height = height;
        Frames();
        var camera = CameraView.Main!;
        for (int i = 0; i < menu.Players.Length; i++)
        {
            var view = Object($"Viewpoint{i}");
            // Puts the camera straight at the viewpoint. No frame runs inside this loop, so the
            // menu's own camera movement cannot shift it before the projection.
            camera.SceneObject.SetPose(view.Position, view.Rotation);
            var centre = Object($"Character{i}").Position;
            // The bounds start inverted, so the first point replaces all four. 36 angles, 10
            // degrees apart, at four heights give 144 points on a cylinder of radius 0.95, and
            // their box on the screen stands for the turntable.
            float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
            for (int a = 0; a < 36; a++)
                foreach (float y in new[] { 0f, 0.3f, 0.7f, 1.05f })
                {
                    float t = a * MathF.Tau / 36f;
                    var p = camera.WorldToScreen(centre + new System.Numerics.Vector3(0.95f * MathF.Cos(t), y, 0.95f * MathF.Sin(t)));
                    left = MathF.Min(left, p.X); right = MathF.Max(right, p.X);
                    top = MathF.Min(top, p.Y); bottom = MathF.Max(bottom, p.Y);
                }
            foreach (var name in new[] { "PrevCharacterButton", "NextCharacterButton" })
            {
                var r = Object(name).Get<AntColony.Platform.UI.UiRect>()!.ScreenRect;
                // Boxes overlap only when they do so on both axes, and the strict comparisons let
                // edges touch: with the turntable at x 400 to 800, an arrow at 300 to 400 passes,
                // as 400 > 400 is false.
                bool covers = r.X < right && r.X + r.Width > left && r.Y < bottom && r.Y + r.Height > top;
                Assert.False(covers, $"{name} at x {r.X:0}-{r.X + r.Width:0} covers ant {i}'s turntable, x {left:0}-{right:0}");
                Assert.True(r.X >= 0 && r.X + r.Width <= width, $"{name} off the screen");
            }
        }
    }

    // Held for one frame: the flag goes on and the flags the key clears go off; short actions are back
    // at idle half a second later, the others stay.
    [Theory]
    [InlineData(KeyCode.W, "walk", "idle run eat", true)]
    [InlineData(KeyCode.R, "run", "walk idle eat", true)]
    [InlineData(KeyCode.A, "turnleft", "turnright walk idle run eat", false)]
    [InlineData(KeyCode.D, "turnright", "turnleft walk idle run eat", false)]
    [InlineData(KeyCode.E, "eat", "idle walk run", true)]
    [InlineData(KeyCode.F, "attack", "idle run walk", false)]
    [InlineData(KeyCode.Keypad1, "hit", "idle run walk", false)]
    [InlineData(KeyCode.Keypad0, "die", "idle", true)]
    [InlineData(KeyCode.G, "launch", "idle", false)]
    public void EachPreviewKeySetsItsFlagsOnTheBrowsedAnt(KeyCode key, string on, string off, bool stays)
    {
        var menu = InShop();
        var anim = Browsed(menu);
        // W and then R leave run set before the tested key, so a row with run in its off list
        // proves that the key clears it.
        Tap(KeyCode.W);
        Tap(KeyCode.R);
        Tap(key);
        Assert.True(anim.GetBool(on));
        foreach (var flag in off.Split(' ')) Assert.False(anim.GetBool(flag), flag);
        Seconds(0.6f);
        Assert.Equal(stays, anim.GetBool(on));
        // idle must be the opposite of the flag: after F, attack has ended and idle is on; after
        // W, walk remains and idle is off.
        Assert.Equal(!stays, anim.GetBool("idle"));
    }

    [Fact]
    public void TheAntIgnoresItsKeysOutsideTheShopAndRestsWhenTheShopCloses()
    {
        var menu = Start();
        Frames(2);
        var anim = Browsed(menu);
        Tap(KeyCode.Keypad0);
        Assert.False(anim.GetBool("die"));

        menu.game_controls(MenuScene.CharactersPanel);
        Frames(2);
        Tap(KeyCode.Keypad0);
        Seconds(1f);
        Assert.True(anim.GetBool("die"));
        var ant = menu.Players[0].FindChild(PlayableAnts.Names[0])!;
        // Makes sure that the die animation has really turned the model; otherwise the zero
        // rotation after closing would prove nothing.
        Assert.NotEqual(0f, MathX.ToEuler(ant.LocalRotation).Z);

        menu.game_controls(MenuScene.MainPanel);
        Frames(2);
        Assert.False(anim.GetBool("die"));
        Assert.True(anim.GetBool("idle"));
        Assert.Equal(0f, MathX.ToEuler(ant.LocalRotation).Z, 3);
    }

    [Fact]
    public void TheHintsShowTheBoundKeyAndLightUpWhileHeld()
    {
        InShop(() => GameSettings.Current.Keys.Bind(GameAction.Follow, KeyCode.K)); // R is the preview's run key
        Assert.Equal("K", MenuFixture.Object("KeyR").FindChild("Key")!.Get<AntColony.Platform.UI.UiText>()!.Text);
        Input.FeedKey(KeyCode.W, true);
        Frames(2);
        Assert.Equal(MenuStyle.Leaf, MenuFixture.Object("KeyW").Get<AntColony.Platform.UI.UiPanel>()!.Color);
        Input.FeedKey(KeyCode.W, false);
    }

    // The skin chosen with 2 in the shop is stored, and a new run's level dresses the player in it.
    [Fact]
    public void ASkinChosenInTheShopIsWornInTheLevelAfterARestart()
    {
        using var folder = new StoreFolder();
        // The store on disk goes into use before unlock1 is written, so the ownership lands in the
        // folder that is opened again below.
        var menu = InShop(() =>
        {
            Progress.Use(ProgressStore.Open(folder.Dir));
            Progress.SetInt("unlock1", 1);
        });
        menu.countplus();
        Frames(2);
        var shown = menu.Players[1].FindChild(PlayableAnts.Names[1])!;
        Assert.Equal(120f, MathX.ToEuler(shown.LocalRotation).Y, 2); // an ant browsed to stands as built
        Tap(KeyCode.Alpha2);
        var secondSkin = AntSkins.Bodies(1)[1];
        var shownHead = shown.FindChild("head")!.Get<Look>()!;
        Assert.Equal(secondSkin, shownHead.Color);
        Assert.Equal("Skin: " + AntSkins.Name(1, 1), MenuFixture.Object("SkinName").Get<AntColony.Platform.UI.UiText>()!.Text);
        menu.Select();
        Frames();
        // Has to come before the reset: the store is then opened afresh, and the level can know
        // only what is in the folder by now.
        Progress.SaveIfChanged();

        Engine.ResetForTests();
        Progress.Use(ProgressStore.Open(folder.Dir));
        GameScenes.RegisterAll();
        Progress.SetInt("Lvl", 0);
        Scenes.LoadNow(GameScenes.Level);
        Engine.Frame(1f / 60f);
        var model = Engine.Scene.FindByName("Player")!.FindChild("Model 1")!;
        Assert.True(model.ActiveSelf);
        Assert.Equal(secondSkin, model.FindChild("head")!.Get<Look>()!.Color);
        // Ant 0 still wears its first skin, so the choice is held for each ant separately.
        Assert.Equal(AntSkins.Bodies(0)[0], Engine.Scene.FindByName("Player")!.FindChild("Model 0")!.FindChild("head")!.Get<Look>()!.Color);
    }
}
