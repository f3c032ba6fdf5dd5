using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>The autopilot's hands on the player's controls: the joystick axes, the run and attack keys
/// held as the on-screen buttons hold them, and button clicks by name. Nothing else moves the ant.</summary>
public sealed class AutopilotControls
{
    /// <summary>The attack button's key; holding it holds the button.</summary>
    const KeyCode AttackKey = KeyCode.J;

    readonly SpiderController controller;
    bool running, attacking;

    public AutopilotControls(SpiderController controller) => this.controller = controller;

    /// <summary>Pushes the joystick so that the ant walks along a world direction (strength 0..1),
    /// through the same camera frame the controller reads the joystick in.</summary>
    public void Steer(Vector3 worldDirection, float strength, bool run)
    {
        var (h, v) = AxesFor(worldDirection, controller.smoothCam.CameraTarget!, controller.spider.Up);
        Input.FeedAxis("Horizontal", h * strength);
        Input.FeedAxis("Vertical", v * strength);
        Run(run);
    }

    public void Stop()
    {
        Input.FeedAxis("Horizontal", 0f);
        Input.FeedAxis("Vertical", 0f);
        Run(false);
    }

    public void Attack(bool hold)
    {
        if (hold == attacking) return;
        attacking = hold;
        Input.FeedVirtualKey(AttackKey, hold);
    }

    /// <summary>Clicks a button only when a player could: it is on screen and usable.</summary>
    public static bool Press(string button) => Ui.Find<UiButton>(button)?.Press() ?? false;

    public static bool Shown(string element) => Ui.Find<UiElement>(element) != null;

    /// <summary>Lets go of everything (the level ended, or the autopilot went away).</summary>
    public void Release()
    {
        Stop();
        Attack(false);
    }

    void Run(bool on)
    {
        if (on == running) return;
        running = on;
        Input.FeedVirtualKey(KeyCode.LeftShift, on);
    }

    /// <summary>The joystick deflection (Horizontal, Vertical) of length 1 that points the ant along a
    /// world direction, given the camera target the joystick is read against and the ant's up axis.</summary>
    static (float h, float v) AxesFor(Vector3 worldDirection, SceneObject cameraTarget, Vector3 up)
    {
        var f = MathX.NormalizedOrZero(MathX.ProjectOnPlane(cameraTarget.Forward, up));
        var r = MathX.NormalizedOrZero(MathX.ProjectOnPlane(cameraTarget.Right, up));
        var w = MathX.NormalizedOrZero(MathX.ProjectOnPlane(worldDirection, up));
        float h = Vector3.Dot(w, r), v = Vector3.Dot(w, f);
        float len = MathF.Sqrt(h * h + v * v);
        return len < 1e-6f ? (0f, 0f) : (h / len, v / len);
    }
}
