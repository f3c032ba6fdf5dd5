using System.Globalization;
using AntColony.Desktop.Cli;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Storage;

namespace AntColony.Tests.Game.Autopilot;

/// <summary>One level played headless by the autopilot, in this process, as the program runs it with
/// --autopilot: stepped until the cleared or failed screen shows or the game-time limit is reached, then
/// on behind that screen for <c>afterSeconds</c>. HealthAtOutcome is the player's health when it showed.</summary>
sealed record AutopilotRun(double? ClearedAt, double? FailedAt, double GameTime, float PlayerHealth, float QueenHealth,
    int Waves, int Lock, int Coins, int Errors, bool HandsOff, float HealthAtOutcome)
{
    const float Frame = 1f / 60f;

    public static AutopilotRun Play(int level, double limitSeconds, bool autopilot = true, int seed = 1, double afterSeconds = 0)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ac-autopilot-" + Guid.NewGuid().ToString("N"));
        bool deterministic = AntColony.Platform.Physics.Physics.Deterministic;
        try
        {
            Engine.ResetForTests();
            AntColony.Platform.Physics.Physics.Deterministic = true;
            var args = new List<string> { "--headless", "--offline", "--scene", "1", "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir };
            if (autopilot) args.Add("--autopilot");
            var session = GameSession.Start(Options.Parse(args.ToArray()));
            var screen = Engine.Scene.FindComponent<Playscreen>()!;
            var levels = Engine.Scene.FindComponent<AntColony.Game.Levels>()!;
            var player = Engine.Scene.FindComponent<Player_control>()!;
            double? cleared = null, failed = null;
            void Step()
            {
                Scenes.AwaitBackgroundBuild();
                session.BeforeFrame(Frame);
                Engine.Frame(Frame);
                session.AfterFrame();
            }
            while (Clock.TimeD < limitSeconds && cleared == null && failed == null)
            {
                Step();
                if (screen.screens[3].ActiveInHierarchy) cleared = Clock.TimeD;
                if (screen.screens[2].ActiveInHierarchy) failed = Clock.TimeD;
            }
            float atOutcome = player.Health;
            // Behind a result screen the controls are let go (input outlives the scene).
            for (int i = 0; i < 3; i++) Step();
            bool handsOff = Input.GetAxis("Horizontal") == 0f && Input.GetAxis("Vertical") == 0f
                && !Input.GetKey(KeyCode.LeftShift) && !player.attack;
            for (double end = Clock.TimeD + afterSeconds; Clock.TimeD < end;) Step();
            return new AutopilotRun(cleared, failed, Clock.TimeD, player.Health, levels.Queen.Get<Team>()!.Health,
                levels.Waves, Progress.GetInt("Lock"), Progress.GetInt("coins"), Log.ErrorCount, handsOff, atOutcome);
        }
        finally
        {
            // The switch outlives the run; a later scene built without the command line must not get the autopilot.
            GameRun.Autopilot = false;
            AntColony.Platform.Physics.Physics.Deterministic = deterministic;
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
