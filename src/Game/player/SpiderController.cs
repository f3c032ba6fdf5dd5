using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Locomotion;

namespace AntColony.Game;

/// <summary>Walks the player's legged body along the joystick, relative to the follow camera and laid
/// into the surface under the ant.</summary>
public sealed class SpiderController : Behaviour
{
    public LeggedBody spider = null!;
    public SmoothFollowCamera smoothCam = null!;

    protected override void OnPhysicsStep()
    {
        // Under a result or menu panel the controls belong to the panel.
        var d = Playscreen.PanelUp ? Vector3.Zero : JoystickDirection();
        if (Input.GetKey(KeyCode.LeftShift) && !Playscreen.PanelUp) spider.Run(d); else spider.Walk(d);

        // The body's turn must not drag the camera target round with it.
        var target = smoothCam.CameraTarget!;
        var keptRotation = target.Rotation;
        var keptPosition = target.Position;
        spider.Turn(d);
        target.Rotation = keptRotation;
        target.Position = keptPosition;
    }

    protected override void OnFrame() => spider.GroundCheck = Playscreen.PanelUp || !Input.GetKey(KeyCode.Space);

    /// <summary>The joystick as a world direction of length at most 1 in the ground's plane.</summary>
    public Vector3 JoystickDirection()
    {
        var n = spider.Up;
        var r = spider.Right;
        var target = smoothCam.CameraTarget!;
        var f = MathX.NormalizedOrZero(MathX.ProjectOnPlane(target.Forward, n)) * Input.GetAxis("Vertical");
        var s = MathX.NormalizedOrZero(MathX.ProjectOnPlane(target.Right, n)) * Input.GetAxis("Horizontal");
        var d = f + s;
        // Turning the zero vector leaves rounding dust that would swing the body round at rest.
        if (d == Vector3.Zero) return d;
        float tilt = MathX.SignedAngle(n, spider.GroundNormal, r);
        d = Vector3.Transform(d, MathX.AngleAxis(tilt, r));
        float len = d.Length();
        if (len > 1f) d /= len;
        return d;
    }
}
