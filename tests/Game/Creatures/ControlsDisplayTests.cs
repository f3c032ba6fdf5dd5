using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Game.Creatures;

/// <summary>The play screen follows the device in hand: touch controls for the pointer, a prompt row for
/// the keyboard and the pad; the controls underneath stay the way the game reads them.</summary>
public class ControlsDisplayTests
{
    static (CreatureTemplates.PlayerRig rig, PlayControls.Parts ui, ControlsDisplay display) Setup(Action? more = null)
    {
        Arena.Reset();
        var (rig, ui, _) = Arena.Build(() => { Arena.Ground(); more?.Invoke(); return Arena.Player(Vector3.Zero); });
        Arena.Step();
        return (rig, ui, ui.Root.Get<ControlsDisplay>()!);
    }

    static SceneObject Prompt(string action) => Engine.Scene.FindByName("Prompt " + action)!;
    static string Cap(string action) => Prompt(action).FindChild("Cap")!.FindChild("Key")!.Get<UiText>()!.Text;
    static bool TouchShown(PlayControls.Parts ui) => !ui.Joystick.Rect.Hidden && !ui.Attack.Rect.Hidden;

    static void Touch(Vector2? at)
    {
        if (at is { } p) Input.FeedTouches(new[] { (1, p) });
        else Input.FeedTouches(ReadOnlySpan<(int, Vector2)>.Empty);
        Arena.Step();
    }

    // The key that hides the touch controls strikes all the same; the click that brings them back
    // drags the joystick in the same frame.
    [Fact]
    public void AKeyShowsThePromptRowAndAClickBringsTheTouchControlsBackWithoutLosingEither()
    {
        var (rig, ui, display) = Setup();
        Assert.True(TouchShown(ui));
        Assert.False(display.promptRow.ActiveSelf);

        Input.FeedKey(KeyCode.J, true);
        Arena.Step();
        Assert.False(TouchShown(ui));
        Assert.True(display.promptRow.ActiveSelf);
        Assert.True(rig.Control.attack);
        Assert.True(ui.Joystick.SceneObject.ActiveSelf); // hidden, not switched off: the keys still move the ant
        Assert.True(UiJoystick.DevicesMayMove);
        Input.FeedKey(KeyCode.J, false);
        Arena.Step();
        Assert.False(rig.Control.attack);

        Touch(new Vector2(640, 300)); // on the play area
        Assert.True(TouchShown(ui));
        Assert.False(display.promptRow.ActiveSelf);
        Touch(null);

        Input.FeedKey(KeyCode.W, true);
        Arena.Step();
        Input.FeedKey(KeyCode.W, false);
        Assert.False(TouchShown(ui));
        var stick = ui.Joystick.ScreenRect.Center + new Vector2(0, -60);
        Touch(stick); // on the hidden joystick: shown again and already pushed forward
        Assert.True(TouchShown(ui));
        Assert.True(ui.Joystick.Value.Y > 0.5f);
        Assert.True(Input.GetAxis("Vertical") > 0.5f);
        Touch(null);
    }

    [Fact]
    public void ThePromptsShowTheReboundKeyAndThePadsButtons()
    {
        var (rig, _, display) = Setup(() =>
        {
            GameSettings.Current.Keys.Bind(GameAction.Strike, KeyCode.K);
            GameSettings.Current.Keys.Bind(GameAction.Run, KeyCode.Z);
            GameSettings.Changed();
        });
        Assert.Equal("Z", display.runCap!.Text); // the touch controls' own hints follow the bindings too
        Input.FeedKey(KeyCode.K, true);
        Arena.Step();
        Assert.Equal("K", Cap("Strike"));
        Assert.Equal("WASD", Cap("Move"));
        Assert.True(rig.Control.attack);
        Input.FeedKey(KeyCode.K, false);
        Arena.Step();

        PadLayout.Feed(PadButton.RightTrigger, true); // the pad's strike
        Arena.Step();
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
        Assert.True(rig.Control.attack);
        Assert.Equal(("RT", "X", "L stick"), (Cap("Strike"), Cap("Run"), Cap("Move")));
        PadLayout.Feed(PadButton.RightTrigger, false);
        Arena.Step();
        Assert.False(rig.Control.attack);

        Input.FeedKey(KeyCode.E, true);
        Arena.Step();
        Assert.Equal("K", Cap("Strike"));
    }

    [Fact]
    public void TheEatAndPickUpPromptsShowOnlyWhileFoodIsInReach()
    {
        var (_, ui, _) = Setup();
        Input.FeedKey(KeyCode.D, true);
        Arena.Step();
        Input.FeedKey(KeyCode.D, false);
        Arena.Step();
        Assert.False(Prompt("Eat").ActiveSelf);
        Assert.False(Prompt("Pick/Drop").ActiveSelf);
        float strikeAlone = Prompt("Strike").Get<UiRect>()!.Offset.X;

        var food = Arena.Food(new Vector3(0, 0.2f, 1.5f));
        Arena.Step(2);
        Assert.True(ui.Eat.SceneObject.ActiveSelf);
        Assert.True(Prompt("Eat").ActiveSelf && Prompt("Pick/Drop").ActiveSelf);
        Assert.NotEqual(strikeAlone, Prompt("Strike").Get<UiRect>()!.Offset.X); // the row closes up around them

        food.Destroy();
        Arena.Step(2);
        Assert.False(Prompt("Eat").ActiveSelf);
    }

    // Button caps in the menus, the level menu and the result screens ask the same place.
    [Theory]
    [InlineData(KeyCode.Escape, InputDevice.Keyboard, "Esc", false)]
    [InlineData(KeyCode.Escape, InputDevice.Gamepad, "Start", false)]
    [InlineData(KeyCode.Return, InputDevice.Gamepad, "A", true)]
    [InlineData(KeyCode.E, InputDevice.Gamepad, "B", true)]
    [InlineData(KeyCode.T, InputDevice.Gamepad, "T", false)] // no pad button: the key's cap
    [InlineData(KeyCode.J, InputDevice.Pointer, "K", false)] // rebound strike
    public void ACapShowsTheBoundKeyOrThePadsButton(KeyCode gameKey, InputDevice device, string label, bool round)
    {
        Engine.ResetForTests();
        GameSettings.Current.Keys.Bind(GameAction.Strike, KeyCode.K);
        var glyph = Prompts.For(gameKey, device);
        Assert.Equal((label, round), (glyph.Label, glyph.Round));
    }
}
