using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;

namespace AntColony.Game;

/// <summary>Shakes whichever camera draws the frame after a heavy hit. The drift comes from the
/// <see cref="CameraShake"/> on this object, which wobbles it around where it was made; this layer adds
/// that drift, scaled by how much shake is left, to the drawing camera after the cameras have moved
/// (late), and takes it off again at the next frame step, so the follow camera eases from its own pose.
/// Nothing shakes while the player's "camera shake" setting is off.</summary>
public sealed class ViewShake : Behaviour
{
    public CameraShake shake = null!;
    /// <summary>What "close" is measured from (the player ant).</summary>
    public SceneObject? focus;
    /// <summary>Shake lost per second (1 is a full shake).</summary>
    public float decay = 1.6f;
    /// <summary>View offset in units per unit of drift at a full shake.</summary>
    public float scale = 0.3f;
    /// <summary>A blow further away than this from the focus does not shake.</summary>
    public float nearWithin = 6f;

    /// <summary>How much shake is left, 0..1.</summary>
    public float Trauma { get; private set; }

    static ViewShake? current;
    CameraView? shaken;
    Vector3 applied;

    static ViewShake() => Engine.Resetting += () => current = null;

    protected override void OnCreate()
    {
        current = this;
        shake.Enabled = false;
    }

    protected override void OnDestroyed()
    {
        if (current == this) current = null;
    }

    /// <summary>A blow to the player: a predator's bite, the level lost.</summary>
    public static void Hit(float strength) => current?.Add(strength);

    /// <summary>A blow at a place (a shell landing): shakes more the closer it is to the player.</summary>
    public static void Near(Vector3 at, float strength)
    {
        var self = current;
        if (self?.focus == null || !self.focus.IsLive()) return;
        float d = Vector3.Distance(at, self.focus.Position);
        if (d < self.nearWithin) self.Add(strength * (1f - d / self.nearWithin));
    }

    public void Add(float strength)
    {
        if (!GameSettings.Current.CameraShake || strength <= 0f) return;
        Trauma = MathF.Min(1f, Trauma + strength);
        shake.Enabled = true;
    }

    protected override void OnFrame() => TakeOff();

    protected override void OnLateFrame()
    {
        TakeOff();
        if (Trauma <= 0f) return;
        Trauma = MathF.Max(0f, Trauma - decay * Clock.DeltaTime);
        if (Trauma == 0f || !GameSettings.Current.CameraShake) { Trauma = 0f; shake.Enabled = false; return; }
        var view = CameraView.Main;
        if (view == null) return;
        var drift = shake.SceneObject.Position - shake.initPos;
        float k = Trauma * Trauma * scale;
        applied = (view.SceneObject.Right * drift.X + view.SceneObject.Up * drift.Y) * k;
        view.SceneObject.Position += applied;
        shaken = view;
    }

    void TakeOff()
    {
        if (shaken != null && shaken.SceneObject.IsLive()) shaken.SceneObject.Position -= applied;
        shaken = null;
        applied = Vector3.Zero;
    }
}
