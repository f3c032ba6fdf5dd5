using System.Globalization;
using System.Text;
using AntColony.Desktop.Cli;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using Xunit;
using Xunit.Abstractions;

namespace AntColony.Tests.Game.Levels;

/// <summary>Re-records the scripts in scripts/ after the creatures' movement or the level layout change:
/// lets the autopilot play a level and writes what it did with the controls, line by line, to
/// levelL.script in the temporary folder (TMPDIR). A tool, not a check: remove the Skip to run it.</summary>
public class ScriptRecorder(ITestOutputHelper output)
{
    readonly StringBuilder script = new();
    float h, v;

    /// <summary>Records what the autopilot does with the controls: the joystick axes exactly as fed, the
    /// attack and run keys, and the eat and carry buttons.</summary>
    [Theory(Skip = "tool: re-records the level scripts")]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void RecordAutopilot(int level)
    {
        Engine.ResetForTests();
        // As the headless run that plays the script back steps its physics.
        AntColony.Platform.Physics.Physics.Deterministic = true;
        var dir = Path.Combine(Path.GetTempPath(), "rec" + level);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var o = Options.Parse(new[] { "--headless", "--scene", "1", "--level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--autopilot" });
        var session = GameSession.Start(o);
        var levels = Engine.Scene.FindComponent<AntColony.Game.Levels>()!;
        var pc = Engine.Scene.FindComponent<Player_control>()!;
        bool j = false, shift = false, picking = false;
        double previous = 0;
        try
        {
            for (int frame = 0; frame < 60 * 150 && levels.playscreen.Screen_counter < 2; frame++)
            {
                session.BeforeFrame(Options.HeadlessFrameTime);
                Engine.Frame(Options.HeadlessFrameTime);
                session.AfterFrame();
                // Keys fed in the last frame are held from this one; the axes take effect at once.
                string at(double t) => ((float)(t + 1 / 120.0)).ToString("0.0000", CultureInfo.InvariantCulture);
                if (Input.GetKey(KeyCode.J) != j) { j = !j; script.AppendLine(CultureInfo.InvariantCulture, $"{at(previous)} key J {(j ? "down" : "up")}"); }
                if (Input.GetKey(KeyCode.LeftShift) != shift) { shift = !shift; script.AppendLine(CultureInfo.InvariantCulture, $"{at(previous)} key LeftShift {(shift ? "down" : "up")}"); }
                foreach (var axis in new[] { "Horizontal", "Vertical" })
                {
                    // Exactly as fed: a rounded push sends the ant elsewhere a minute later.
                    float value = Input.GetAxis(axis);
                    ref float cur = ref axis == "Horizontal" ? ref h : ref v;
                    if (cur != value) { cur = value; script.AppendLine(CultureInfo.InvariantCulture, $"{at(Clock.TimeD)} axis {axis} {value.ToString("R", CultureInfo.InvariantCulture)}"); }
                }
                // The buttons the autopilot pressed in this frame, as the player's flags show them.
                if (pc.eat) script.AppendLine(CultureInfo.InvariantCulture, $"{at(Clock.TimeD)} press Eat");
                if (pc.can_pick != picking) { picking = pc.can_pick; script.AppendLine(CultureInfo.InvariantCulture, $"{at(Clock.TimeD)} press PickDrop"); }
                previous = Clock.TimeD;
            }
        }
        finally { GameRun.Autopilot = false; }
        output.WriteLine($"level {level}: time {Clock.Time:0.00} screen {levels.playscreen.Screen_counter}");
        // The run ends once the result is in: the level's turret would go on firing at the ant behind it.
        script.AppendLine(CultureInfo.InvariantCulture, $"{((float)Clock.TimeD + 1f).ToString("0.0000", CultureInfo.InvariantCulture)} quit");
        var lines = script.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).OrderBy(l => double.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture));
        File.WriteAllText(Path.Combine(Path.GetTempPath(), $"level{level}.script"), string.Join("\n", lines) + "\n");
    }

}
