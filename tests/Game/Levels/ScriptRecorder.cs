using System.Globalization;
using System.Numerics;
using System.Text;
using AntColony.Desktop.Cli;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.UI;
using Xunit;
using Xunit.Abstractions;

namespace AntColony.Tests.Game.Levels;

/// <summary>Re-records the scripts in scripts/ after the creatures' movement or the level layout change:
/// plays a level by steering the joystick axes toward its goal and writes what it fed, line by line, to
/// levelL.script in the temporary folder. A tool, not a check: remove the Skip to run it.</summary>
public class ScriptRecorder(ITestOutputHelper output)
{
    readonly StringBuilder script = new();
    float h, v;

    void Axis(string name, float value)
    {
        value = MathF.Round(value, 2);
        ref float cur = ref name == "Horizontal" ? ref h : ref v;
        if (cur == value || (value != 0f && MathF.Abs(cur - value) < 0.08f)) return;
        cur = value;
        Input.FeedAxis(name, value);
        Line($"axis {name} {value.ToString("0.##", CultureInfo.InvariantCulture)}");
    }

    void Line(string what) => script.AppendLine(((float)(Clock.TimeD + 1 / 120.0)).ToString("0.0000", CultureInfo.InvariantCulture) + " " + what);

    void Press(string name)
    {
        Line("press " + name);
        Ui.Press(name);
    }

    void Key(KeyCode k, bool down, string name)
    {
        Line($"key {name} {(down ? "down" : "up")}");
        Input.FeedKey(k, down);
    }

    void Steer(Vector3 from, Vector3 to, float speed = 1f)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        if (d.LengthSquared() < 1e-6f) { Axis("Horizontal", 0); Axis("Vertical", 0); return; }
        d = Vector2.Normalize(d) * speed;
        Axis("Horizontal", d.X);
        Axis("Vertical", d.Y);
    }

    bool running;
    void Run(bool on)
    {
        if (on == running) return;
        running = on;
        Key(KeyCode.LeftShift, on, "LeftShift");
    }

    void Stop() { Axis("Horizontal", 0); Axis("Vertical", 0); }

    [Theory(Skip = "tool: re-records the level scripts")]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Record(int level)
    {
        Engine.ResetForTests();
        var dir = Path.Combine(Path.GetTempPath(), "rec" + level);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var o = Options.Parse(new[] { "--headless", "--scene", "1", "--level", level.ToString(), "--data-dir", dir });
        var session = GameSession.Start(o);
        var levels = Engine.Scene.FindComponent<AntColony.Game.Levels>()!;
        var pc = Engine.Scene.FindComponent<Player_control>()!;
        var player = levels.Player;
        int phase = 0;
        float doneAt = -1;
        bool attacking = false;
        for (int frame = 0; frame < 60 * 150; frame++)
        {
            var p = player.Position;
            if (level == 0)
            {
                var food = levels.Food.Count > 0 ? levels.Food[0] : null;
                if (phase == 0 && food != null)
                {
                    if (Flat(p, food.Position) > 1.2f) Steer(p, food.Position, Flat(p, food.Position) < 4f ? 0.5f : 1f);
                    else { Stop(); phase = 1; }
                }
                else if (phase == 1 && pc.Eat_btn.ActiveSelf) { Press("Eat"); phase = 2; }
            }
            else if (level == 1)
            {
                if (phase == 0 && levels.Lvl_Cntr == 0) { Run(Flat(p, levels.Queen.Position) > 10f); Steer(p, levels.Queen.Position); }
                else if (phase == 0) { Run(false); Stop(); phase = 2; }
            }
            else if (level == 3)
            {
                var food = levels.Food.Count > 0 ? levels.Food[0] : null;
                if (phase == 0 && food != null)
                {
                    Run(Flat(p, food.Position) > 10f);
                    if (Flat(p, food.Position) > 1.2f) Steer(p, food.Position, Flat(p, food.Position) < 4f ? 0.5f : 1f);
                    else { Stop(); phase = 1; }
                }
                else if (phase == 1 && pc.Pick_Btn.ActiveSelf) { Press("PickDrop"); phase = 2; }
                else if (phase == 2 && pc.Object_picked != null)
                {
                    Run(levels.Lvl_Cntr < 3 && Flat(p, levels.Queen.Position) > 10f);
                    if (levels.Lvl_Cntr < 3) Steer(p, levels.Queen.Position);
                    else { Stop(); phase = 3; }
                }
            }
            else if (level == 4)
            {
                SceneObject? nearest = null;
                float best = float.MaxValue;
                foreach (var e in levels.Enemies) { float dd = Flat(p, e.Position); if (dd < best) { best = dd; nearest = e; } }
                if (levels.Lvl_Cntr == 2) { if (phase == 0) { Stop(); if (attacking) Key(KeyCode.J, false, "J"); phase = 2; } }
                else if (nearest != null)
                {
                    if (best > 2.2f) Steer(p, nearest.Position, best < 5f ? 0.4f : 1f);
                    else Steer(p, nearest.Position, 0.05f);
                    bool want = best < 8f;
                    if (want != attacking) { attacking = want; Key(KeyCode.J, want, "J"); }
                }
            }
            else if (level is 2 or 5 or 6 or 7)
            {
                // Fight whatever is near; otherwise go where the level wants: with the queen (2, 7; in 7
                // she follows the player), to the captive's camp and then back to the queen (5, 6).
                SceneObject? nearest = null;
                float best = float.MaxValue;
                var foes = new List<SceneObject>();
                SceneObject.FindAllWithTag("enemy", foes);
                foreach (var e in foes) { float dd = Flat(p, e.Position); if (dd < best) { best = dd; nearest = e; } }
                // In 7 the attackers that matter are those near the queen.
                if (level == 7 && nearest != null && Flat(levels.Queen.Position, nearest.Position) > 16f && best > 4f) nearest = null;
                var captive = level == 5 ? levels.Clan_member : levels.Clan_1;
                Vector3 goal = level is 2 or 7 ? levels.Queen.Position
                    : levels.Lvl_Cntr == 0 ? captive.Position : levels.Queen.Position;
                float reach = level is 2 or 7 ? 4f : levels.Lvl_Cntr == 0 ? 5f : 2.5f;
                if (nearest != null && best < (level == 7 ? 25f : 12f))
                {
                    if (best > 2.2f) Steer(p, nearest.Position, best < 5f ? 0.4f : 1f); else Steer(p, nearest.Position, 0.05f);
                    if (!attacking) { attacking = true; Key(KeyCode.J, true, "J"); }
                }
                else
                {
                    if (attacking) { attacking = false; Key(KeyCode.J, false, "J"); }
                    if (Flat(p, goal) > reach) Steer(p, goal); else Stop();
                }
                if (levels.playscreen.Screen_counter >= 2) phase = 2;
            }
            if (phase >= 2 && doneAt < 0 && levels.playscreen.Screen_counter >= 2) doneAt = Clock.Time;
            if (doneAt >= 0 && Clock.Time > doneAt + 0.5f) break;
            session.BeforeFrame(Options.HeadlessFrameTime);
            Engine.Frame(Options.HeadlessFrameTime);
            session.AfterFrame();
        }
        output.WriteLine($"level {level}: time {Clock.Time:0.00} screen {levels.playscreen.Screen_counter} health {pc.Health} lvlCntr {levels.Lvl_Cntr} obj '{levels.Objective.Text}'");
        File.WriteAllText(Path.Combine(Path.GetTempPath(), $"level{level}.script"), script.ToString());
    }

    /// <summary>Records what the autopilot does with the controls (joystick axes, attack and run keys),
    /// for levels whose hand-made strategy above falls short.</summary>
    [Theory(Skip = "tool: re-records the level scripts")]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(7)]
    public void RecordAutopilot(int level)
    {
        Engine.ResetForTests();
        var dir = Path.Combine(Path.GetTempPath(), "rec" + level);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var o = Options.Parse(new[] { "--headless", "--scene", "1", "--level", level.ToString(), "--data-dir", dir, "--autopilot" });
        var session = GameSession.Start(o);
        var levels = Engine.Scene.FindComponent<AntColony.Game.Levels>()!;
        bool j = false, shift = false;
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
                if (Input.GetKey(KeyCode.J) != j) { j = !j; script.AppendLine($"{at(previous)} key J {(j ? "down" : "up")}"); }
                if (Input.GetKey(KeyCode.LeftShift) != shift) { shift = !shift; script.AppendLine($"{at(previous)} key LeftShift {(shift ? "down" : "up")}"); }
                foreach (var axis in new[] { "Horizontal", "Vertical" })
                {
                    // Exactly as fed: a rounded push sends the ant elsewhere a minute later.
                    float value = Input.GetAxis(axis);
                    ref float cur = ref axis == "Horizontal" ? ref h : ref v;
                    if (cur != value) { cur = value; script.AppendLine($"{at(Clock.TimeD)} axis {axis} {value.ToString("R", CultureInfo.InvariantCulture)}"); }
                }
                previous = Clock.TimeD;
            }
        }
        finally { GameRun.Autopilot = false; }
        output.WriteLine($"level {level}: time {Clock.Time:0.00} screen {levels.playscreen.Screen_counter}");
        // The run ends once the result is in: the level's turret would go on firing at the ant behind it.
        script.AppendLine($"{((float)Clock.TimeD + 1f).ToString("0.0000", CultureInfo.InvariantCulture)} quit");
        var lines = script.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).OrderBy(l => double.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture));
        File.WriteAllText(Path.Combine(Path.GetTempPath(), $"level{level}.script"), string.Join("\n", lines) + "\n");
    }

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
