using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using AntColony.Platform.UI;

namespace AntColony.Tests.Game.Creatures;

/// <summary>A flat patch of ground with whatever a test puts on it, built through the same templates
/// the level uses.</summary>
static class Arena
{
    public const float Frame = 1f / 60f;

    public static void Reset(int seed = 1)
    {
        Engine.ResetForTests(seed);
        AntColony.Platform.Services.Network.Reachability = AntColony.Platform.Services.Reachability.None;
    }

    public static SceneObject Ground()
    {
        var g = new SceneObject("Ground") { Position = new Vector3(0, -0.5f, 0) };
        g.Add(new BoxCollider { Size = new Vector3(120, 1, 120) });
        return g;
    }

    /// <summary>The player ant with its on-screen controls; a result screen to report to.</summary>
    public static (CreatureTemplates.PlayerRig rig, PlayControls.Parts ui, Playscreen screen) Player(Vector3 at, float yaw = 0f)
    {
        var rig = CreatureTemplates.Player(at, yaw);
        var canvas = Ui.Canvas("Play canvas");
        var ui = PlayControls.Build(canvas, rig.Control);
        return (rig, ui, ResultScreen());
    }

    public static Playscreen ResultScreen()
    {
        var root = new SceneObject("Result screen");
        var screens = new SceneObject[4];
        for (int i = 0; i < 4; i++) { screens[i] = new SceneObject("screen " + i, root); screens[i].SetActive(false); }
        var indicator = new SceneObject("Ad loading", root);
        indicator.SetActive(false);
        return root.Add(new Playscreen
        {
            bgMusic = new SceneObject("bg music", root).Add(new AudioSource()),
            clearMusic = new SceneObject("clear music", root).Add(new AudioSource()),
            screens = screens,
            callIntAdBtn = new SceneObject("callIntAdBtn", root).Add(new UiButton()),
            adIsLoading = indicator,
        });
    }

    /// <summary>A piece of food: tagged "pick", a dynamic body and a box collider on its own object.</summary>
    public static SceneObject Food(Vector3 at, float size = 0.4f)
    {
        var f = new SceneObject("Food") { Tag = "pick", Position = at, LocalScale = new Vector3(size) };
        f.Add(new RigidBody());
        f.Add(new BoxCollider());
        return f;
    }

    public static SceneObject Block(Vector3 at, string tag = "Untagged")
    {
        var b = new SceneObject("Block") { Tag = tag, Position = at };
        b.Add(new BoxCollider { Size = new Vector3(0.6f, 0.8f, 0.6f) });
        return b;
    }

    /// <summary>Builds inside a build scope so creation steps see every field, then runs one frame.</summary>
    public static T Build<T>(Func<T> build)
    {
        T result;
        using (Engine.Scene.BeginBuild()) result = build();
        return result;
    }

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Frame);
    }

    public static void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));
}
