using System.Globalization;
using AntColony.Desktop.Cli;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;
using AntColony.Platform.Rendering;

namespace AntColony.Tests.Game.Feel;

/// <summary>The real level scene of one level, headless, as the program starts it: the tests step it
/// frame by frame and look at the real player, camera and controller.</summary>
sealed class RealLevel : IDisposable
{
    public const float Frame = 1f / 60f;
    readonly string dir;
    readonly GameSession session;

    public AntColony.Game.Levels Levels { get; }
    public Player_control Player { get; }
    public Playscreen Screen { get; }
    public SmoothFollowCamera FollowCamera { get; }
    public CameraView Camera => FollowCamera.SceneObject.Get<CameraView>()!;

    /// <summary>dataDir: a progress store to keep (a fresh one, removed afterwards, when null).</summary>
    public RealLevel(int level, int seed = 1, bool autopilot = false, string? dataDir = null)
    {
        dir = dataDir ?? Path.Combine(Path.GetTempPath(), "ac-feel-" + Guid.NewGuid().ToString("N"));
        keep = dataDir != null;
        Engine.ResetForTests();
        var args = new List<string> { "--headless", "--offline", "--scene", "1", "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir };
        if (autopilot) args.Add("--autopilot");
        session = GameSession.Start(Options.Parse(args.ToArray()));
        Scenes.AwaitBackgroundBuild();
        Levels = Engine.Scene.FindComponent<AntColony.Game.Levels>()!;
        Player = Engine.Scene.FindComponent<Player_control>()!;
        Screen = Engine.Scene.FindComponent<Playscreen>()!;
        FollowCamera = Engine.Scene.FindComponent<SmoothFollowCamera>()!;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scenes.AwaitBackgroundBuild();
            session.BeforeFrame(Frame);
            Engine.Frame(Frame);
            session.AfterFrame();
        }
    }

    /// <summary>Steps past the level's opening shot with a key that presses nothing else.</summary>
    public void SkipOpeningShot()
    {
        Step(2);
        AntColony.Platform.Input.Input.FeedKey(AntColony.Platform.Input.KeyCode.LeftShift, true);
        Step();
        AntColony.Platform.Input.Input.FeedKey(AntColony.Platform.Input.KeyCode.LeftShift, false);
        Step();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    readonly bool keep;

    public void Dispose()
    {
        GameRun.Autopilot = false;
        session.Finish();
        if (!keep) try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
