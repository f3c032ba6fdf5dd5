using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Rendering;
using AntColony.Platform.Services;

namespace AntColony.Desktop.Cli;

/// <summary>Plays a replay back: gives each frame its recorded length and puts the recorded outside
/// input in place of live input, then compares the game's state with the recorded checks.</summary>
public sealed class ReplayPlayer : IFrameTape
{
    readonly Replay replay;
    int next;
    SceneLoad? watched;
    bool buildReady;
    float buildFraction;

    public ReplayPlayer(Replay replay) => this.replay = replay;

    public Replay Replay => replay;
    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => next >= replay.Frames;
    public int FramesPlayed => next;
    /// <summary>The first frame after which the game's state differed from the recording, if any.</summary>
    public long? DivergedAt { get; private set; }

    public void Attach()
    {
        Engine.Tape = this;
        // The recorded run showed a card for advertisements: rewards wait until it closed.
        if (replay.Header.AdCard) Ads.Requested += OnAdRequested;
    }

    public void Detach()
    {
        if (Engine.Tape == this) Engine.Tape = null;
        Ads.Requested -= OnAdRequested;
    }

    // The window's card came up where the house card allowed, else the request ended at once.
    static void OnAdRequested(AdKind kind)
    {
        if (!HouseCard.Shows(kind)) Ads.Finish();
    }

    /// <summary>Carries out what happened between the last frame and the coming one (presses, the card
    /// closing) and gives the coming frame's recorded length.</summary>
    public float BeforeFrame()
    {
        for (int i = replay.FirstChange[next]; i < replay.FirstChange[next + 1]; i++)
        {
            var c = replay.Changes[i];
            switch (c.Kind)
            {
                case ChangeKind.AdClosed: Ads.Finish(); break;
                case ChangeKind.Press: UiBridge.Press(c.Name!); break;
                case ChangeKind.Slider: UiBridge.Slide(c.Name!, c.X, out _); break;
            }
        }
        return replay.FrameSeconds[next];
    }

    public void BeginFrame(float realSeconds)
    {
        if (Finished) return;
        var load = Scenes.Background;
        if (load != watched)
        {
            watched = load;
            buildReady = false;
            buildFraction = 0f;
        }
        for (int i = replay.FirstChange[next]; i < replay.FirstChange[next + 1]; i++)
        {
            var c = replay.Changes[i];
            switch (c.Kind)
            {
                case ChangeKind.Key: Input.FeedKey((KeyCode)c.Code, c.On); break;
                case ChangeKind.KeyTap:
                    Input.FeedKey((KeyCode)c.Code, true);
                    Input.FeedKey((KeyCode)c.Code, false);
                    break;
                case ChangeKind.Taps:
                    foreach (var (id, pos) in c.Points!) Input.FeedTap(id, pos);
                    break;
                case ChangeKind.VirtualKey: Input.FeedVirtualKey((KeyCode)c.Code, c.On); break;
                case ChangeKind.Axis: Input.FeedAxis(c.Name!, c.X, (AxisSource)c.Code); break;
                case ChangeKind.Touches: Input.FeedTouches(c.Points); break;
                case ChangeKind.Pointer: Input.FeedPointer(new(c.X, c.Y)); break;
                case ChangeKind.Look: Input.FeedLookDelta(new(c.X, c.Y)); break;
                case ChangeKind.Zoom: Input.FeedZoomDelta(c.X); break;
                case ChangeKind.PadUsed: Input.FeedGamepadUsed(); break;
                case ChangeKind.Focus: App.Focused = c.On; break;
                case ChangeKind.Screen:
                    Screen.Width = c.Code;
                    Screen.Height = (int)c.X;
                    break;
                case ChangeKind.Build:
                    buildReady = c.On;
                    buildFraction = c.X;
                    break;
            }
        }
        // The build is shown as far as it had got when recorded, whatever this machine's worker did.
        load?.Show(buildReady, buildFraction);
    }

    public void EndFrame()
    {
        if (Finished) return;
        next++;
        if (DivergedAt == null && replay.Checks.TryGetValue(next, out ulong expected) && ReplayFile.StateHash() != expected)
        {
            DivergedAt = next;
            Log.Error($"Replay: after frame {next} the game is no longer where the recording was");
        }
    }
}
