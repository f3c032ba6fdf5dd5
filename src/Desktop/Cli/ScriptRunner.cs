using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Input;

namespace AntColony.Desktop.Cli;

/// <summary>Feeds a script's lines into Input (and the interface) before each frame: a line fires before
/// the first frame whose game time reaches its time.</summary>
public sealed class ScriptRunner
{
    const double Slack = 1e-6;
    readonly List<ScriptLine> lines;
    readonly Vector2 screenCentre;
    int next;

    public ScriptRunner(List<ScriptLine> lines, Vector2 screenSize)
    {
        this.lines = lines;
        screenCentre = screenSize / 2f;
    }

    /// <summary>Script lines that could not be carried out (a missing button, for instance).</summary>
    public int Failures { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool Finished => next >= lines.Count;

    /// <summary>Applies every line due by the end of the coming frame (game time now + its length).</summary>
    /// <summary>Presses and slider moves are noted in the recorder, when one is given.</summary>
    public void BeforeFrame(float frameSeconds, ReplayRecorder? recorder = null)
    {
        double frameEnd = Clock.TimeD + frameSeconds * Clock.TimeScale;
        while (next < lines.Count && lines[next].Time <= frameEnd + Slack)
        {
            var line = lines[next++];
            try { Apply(line, recorder); }
            catch (Exception ex)
            {
                Fail(line, $"failed: {ex.GetBaseException().Message}");
            }
        }
    }

    void Apply(ScriptLine l, ReplayRecorder? recorder)
    {
        switch (l.Action)
        {
            case ScriptAction.Key: Input.FeedKey(l.Key, l.Down); break;
            case ScriptAction.Axis: Input.FeedAxis(l.Name, l.Value); break;
            case ScriptAction.Touch:
                var at = l.Point ?? screenCentre;
                Input.FeedPointer(at);
                if (l.Down) Input.FeedTouches([(0, at)]);
                else Input.FeedTouches([]);
                break;
            case ScriptAction.Press:
                bool pressed = UiBridge.Press(l.Name, out string why);
                // A button that is not there did nothing to the game: there is nothing to replay.
                if (pressed || why.Length == 0) recorder?.NotePress(l.Name);
                else Fail(l, why);
                break;
            case ScriptAction.Slider:
                if (UiBridge.Slide(l.Name, l.Value, out string problem)) recorder?.NoteSlider(l.Name, l.Value);
                else Fail(l, problem);
                break;
            case ScriptAction.Quit: QuitRequested = true; break;
        }
    }

    void Fail(ScriptLine l, string why)
    {
        Failures++;
        Log.Error($"Script line {l.Number} ({l.Action.ToString().ToLowerInvariant()} {l.Name}): {why}");
    }
}
