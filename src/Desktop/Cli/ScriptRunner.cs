using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.UI;

namespace AntColony.Desktop.Cli;

/// <summary>Feeds a script's lines into Input (and the interface) before each frame: a line fires before
/// the first frame whose game time reaches its time. A line that cannot be carried out now (a button
/// that is not shown) fails the run at its end; a line that could never be (a name no control of the
/// scene has, a value outside the slider's range) is a bad script and stops the run at once.</summary>
public sealed class ScriptRunner
{
    const double Slack = 1e-6;
    readonly List<ScriptLine> lines;
    readonly Vector2 screenCentre;
    int next;

    /// <summary>Throws UsageException for a touch outside the screen.</summary>
    public ScriptRunner(List<ScriptLine> lines, Vector2 screenSize)
    {
        this.lines = lines;
        screenCentre = screenSize / 2f;
        foreach (var l in lines)
            if (l.Point is Vector2 p && (p.X < 0 || p.Y < 0 || p.X > screenSize.X || p.Y > screenSize.Y))
                throw new UsageException(l.Problem($"the point lies outside the {screenSize.X:0} x {screenSize.Y:0} screen"));
    }

    /// <summary>Script lines that could not be carried out (a button that is not shown, for instance).</summary>
    public int Failures { get; private set; }
    /// <summary>The message for a line that makes the script a bad one, once one has come up.</summary>
    public string? BadScript { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool Finished => next >= lines.Count;

    /// <summary>Applies every line due by the end of the coming frame (game time now + its length).</summary>
    /// <summary>Presses and slider moves are noted in the recorder, when one is given.</summary>
    public void BeforeFrame(float frameSeconds, ReplayRecorder? recorder = null)
    {
        double frameEnd = Clock.TimeD + frameSeconds * Clock.TimeScale;
        while (BadScript == null && next < lines.Count && lines[next].Time <= frameEnd + Slack)
        {
            var line = lines[next++];
            try { Apply(line, recorder); }
            catch (Exception ex)
            {
                Fail(line, $"failed: {Log.Escape(ex.GetBaseException().Message)}");
            }
        }
    }

    void Apply(ScriptLine l, ReplayRecorder? recorder)
    {
        switch (l.Action)
        {
            case ScriptAction.Key: Input.FeedKey(l.Key, l.Down); break;
            case ScriptAction.Pad: PadLayout.Feed(l.Pad, l.Down); break;
            case ScriptAction.Axis: Input.FeedAxis(l.Name, l.Value); break;
            case ScriptAction.Touch:
                var at = l.Point ?? screenCentre;
                Input.FeedPointer(at);
                if (l.Down) Input.FeedTouches([(0, at)]);
                else Input.FeedTouches([]);
                break;
            case ScriptAction.Press:
                var pressed = UiBridge.Press(l.Name);
                // A press of a button that is there goes into a replay whatever it did, so the replay meets the same.
                if (pressed != ControlUse.NoSuchControl) recorder?.NotePress(l.Name);
                Report(l, "button", pressed, null);
                break;
            case ScriptAction.Slider:
                var slid = UiBridge.Slide(l.Name, l.Value, out var slider);
                if (slid is not (ControlUse.NoSuchControl or ControlUse.OutOfRange)) recorder?.NoteSlider(l.Name, l.Value);
                Report(l, "slider", slid, slider);
                break;
            case ScriptAction.Quit: QuitRequested = true; break;
        }
    }

    void Report(ScriptLine l, string kind, ControlUse use, UiSlider? slider)
    {
        string name = Log.Quote(l.Name, 40);
        switch (use)
        {
            case ControlUse.NotInteractable:
                Log.Warn(l.Problem($"the {kind} {name} is not interactable, so it did nothing"));
                break;
            case ControlUse.NotShown:
                Fail(l, $"the {kind} {name} is not shown");
                break;
            case ControlUse.NoSuchControl:
                BadScript = l.Problem($"no {kind} named {name} in this scene");
                break;
            case ControlUse.OutOfRange:
                BadScript = l.Problem(FormattableString.Invariant($"the slider {name} goes from {slider!.Min} to {slider.Max}, not {l.Value}"));
                break;
        }
    }

    void Fail(ScriptLine l, string why)
    {
        Failures = MathX.SaturatingAdd(Failures, 1);
        Log.Error(l.Problem(why));
    }
}
