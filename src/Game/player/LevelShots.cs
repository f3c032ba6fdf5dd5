using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Rendering;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>The level's cut-in shots, framed by <see cref="CameraLookAt"/> and <see cref="CameraFollow"/>
/// on a camera that outranks the follow cameras while it is on: an opening shot of the objective and
/// then of the player ant (any key or touch skips it; play goes on underneath all along), and a shot of
/// the player ant under the failed and cleared screens (the failed one shakes).</summary>
public sealed class LevelShots : Behaviour
{
    public Levels levels = null!;
    public Playscreen playscreen = null!;
    public SceneObject player = null!;
    public float objectiveSeconds = 2.2f;
    public float playerSeconds = 1.6f;
    public float failedShake = 1f;
    /// <summary>Shown while the opening shot runs ("any key skips").</summary>
    public SceneObject? skipHint;

    const int FailedScreen = 2, ClearedScreen = 3;

    /// <summary>The camera of the shot on now, or null.</summary>
    public SceneObject? Shot { get; private set; }
    public bool OpeningRuns { get; private set; }

    float shotEnds;
    bool onPlayer, resultShown;

    protected override void OnStart()
    {
        var objective = levels.MarkerTarget(Progress.GetInt("Lvl"));
        OpeningRuns = true;
        skipHint?.SetActive(true);
        if (objective != null) FrameObjective(objective);
        else FramePlayer();
    }

    protected override void OnFrame()
    {
        int screen = playscreen.Screen_counter;
        if (!resultShown && (screen == FailedScreen || screen == ClearedScreen))
        {
            resultShown = true;
            EndOpening();
            FrameResult(screen == FailedScreen);
            return;
        }
        if (!OpeningRuns) return;
        if (Skipped()) { EndOpening(); return; }
        if (Clock.Time < shotEnds) return;
        if (!onPlayer) FramePlayer();
        else EndOpening();
    }

    static bool Skipped()
    {
        if (Input.AnyKeyDown)
        {
            // The level plays on underneath, so a strike or a step still acts; but the Escape that
            // skips does not pause as well.
            if (Input.GetKeyDown(KeyCode.Escape)) Ui.SpendPress(KeyCode.Escape);
            return true;
        }
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++) if (touches[i].Phase == TouchPhase.Began) return true;
        return false;
    }

    /// <summary>Low and wide on the side the player comes from, the horizon in view.</summary>
    void FrameObjective(SceneObject objective)
    {
        var away = Flat(player.Position - objective.Position, -Vector3.UnitZ);
        Cut(objective, objective.Position + away * 8f + Vector3.UnitY * 2.4f, objectiveSeconds);
        onPlayer = false;
    }

    /// <summary>In front of the ant and a little above, facing it.</summary>
    void FramePlayer()
    {
        var front = Flat(player.Forward, Vector3.UnitZ);
        var side = Vector3.Cross(Vector3.UnitY, front);
        Cut(player, player.Position + front * 3.2f + side * 1.2f + Vector3.UnitY * 1.5f, playerSeconds);
        onPlayer = true;
    }

    void FrameResult(bool failed)
    {
        var front = Flat(player.Forward, Vector3.UnitZ);
        var eye = player.Position + front * 3.6f + Vector3.UnitY * 2.2f;
        // The lost level's ant lies still: the camera stays put and shakes; a winner is followed.
        Cut(player, eye, float.PositiveInfinity, follow: !failed);
        if (failed) ViewShake.Hit(failedShake);
    }

    /// <summary>The direction laid flat and made unit length (the fallback when it points straight up or down).</summary>
    static Vector3 Flat(Vector3 direction, Vector3 fallback)
    {
        direction.Y = 0f;
        return direction.LengthSquared() > 1e-4f ? Vector3.Normalize(direction) : fallback;
    }

    /// <summary>A fresh camera at the eye looking at the target; CameraFollow takes its offset there.</summary>
    void Cut(SceneObject target, Vector3 eye, float seconds, bool follow = true)
    {
        DropShot();
        var shot = new SceneObject("Shot Camera") { Tag = Tags.MainCamera };
        shot.SetPose(eye, MathX.LookRotation(target.Position - eye));
        shot.Add(new CameraView { FieldOfView = 50f, Priority = 1 });
        if (follow) shot.Add(new CameraFollow { target = target });
        shot.Add(new CameraLookAt { target = target });
        Shot = shot;
        shotEnds = Clock.Time + seconds;
    }

    void EndOpening()
    {
        if (!OpeningRuns) return;
        OpeningRuns = false;
        skipHint?.SetActive(false);
        DropShot();
    }

    void DropShot()
    {
        if (Shot == null) return;
        Shot.SetActive(false);
        Shot.Destroy();
        Shot = null;
    }
}
