using System.Text;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Rendering;
using AntColony.Platform.Services;

namespace AntColony.Desktop.Cli;

/// <summary>Writes a replay as the run plays: per frame its length and what reached it from outside
/// since the frame before (input fed by the window or a script, the window's focus, the screen size,
/// the background build, presses and the card closing). What the game feeds itself (the autopilot, the on-screen controls)
/// happens again on playback and is not written. Flushed about every second of play, so a run killed
/// half way leaves a file that plays up to there.</summary>
public sealed class ReplayRecorder : IFrameTape, IDisposable
{
    const float FlushEvery = 1f;
    readonly StreamWriter writer;
    readonly FileStream stream;
    readonly StringBuilder line = new();
    readonly List<ReplayChange> between = new();
    readonly InputSnapshot before = new(), now = new();
    int screenW, screenH;
    SceneLoad? watched;
    bool buildReady;
    float buildFraction = -1f;
    bool adShowing, focused;
    ulong fileHash = ReplayFile.StartHash;
    long frames;
    float sinceFlush;
    bool closed;
    string? copyTo;

    ReplayRecorder(FileStream stream, ReplayHeader header)
    {
        this.stream = stream;
        writer = new StreamWriter(stream, Encoding.ASCII, bufferSize: 1 << 16) { NewLine = "\n" };
        foreach (string l in ReplayFile.HeaderLines(header)) WriteLine(l);
        screenW = header.ScreenWidth;
        screenH = header.ScreenHeight;
        Flush();
    }

    public string Path => stream.Name;

    /// <summary>Creates the file and writes the header; throws UsageException when it cannot be written.</summary>
    public static ReplayRecorder Create(string path, ReplayHeader header)
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            return new ReplayRecorder(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), header);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot write the replay '{path}': {ex.Message}");
        }
    }

    /// <summary>Starts comparing from the input as it stands now (after the first scene was built).</summary>
    public void Attach()
    {
        Input.Capture(before);
        adShowing = Ads.Showing;
        focused = App.Focused;
        Engine.Tape = this;
    }

    /// <summary>A script pressed a button or moved a slider before the coming frame.</summary>
    public void NotePress(string name) => between.Add(new ReplayChange(ChangeKind.Press, Name: name));

    public void NoteSlider(string name, float value) => between.Add(new ReplayChange(ChangeKind.Slider, X: value, Name: name));

    public void BeginFrame(float realSeconds)
    {
        if (closed) return;
        try { WriteFrame(realSeconds); }
        catch (IOException ex) { Fail(ex); }
    }

    void WriteFrame(float realSeconds)
    {
        line.Clear();
        // Written as it reads back exactly, without a string per frame.
        line.Append(System.Globalization.CultureInfo.InvariantCulture, $"{realSeconds}");
        // The card closed between frames (its reward was paid then).
        if (adShowing && !Ads.Showing) ReplayFile.AppendToken(line, new ReplayChange(ChangeKind.AdClosed));
        foreach (var c in between) ReplayFile.AppendToken(line, c);
        between.Clear();

        Input.Capture(now);
        for (int k = 0; k < Input.KeyCount; k++)
        {
            AppendKey(k, now.Presses[k] - before.Presses[k]);
            if (now.VirtualKeys[k] != before.VirtualKeys[k]) ReplayFile.AppendToken(line, new ReplayChange(ChangeKind.VirtualKey, k, now.VirtualKeys[k]));
        }
        for (int a = 0; a < now.Axes.Count; a++)
        {
            string name = now.Axes.Keys[a];
            var v = now.Axes.Values[a];
            for (int s = 0; s < v.Length; s++)
                if (BitConverter.SingleToInt32Bits(v[s]) != BitConverter.SingleToInt32Bits(before.Axis(name, (AxisSource)s)))
                    ReplayFile.AppendToken(line, new ReplayChange(ChangeKind.Axis, s, X: v[s], Name: name));
        }
        if (now.Taps.Count > before.Taps.Count)
            ReplayFile.AppendToken(line, new ReplayChange(ChangeKind.Taps, Points: now.Taps.GetRange(before.Taps.Count, now.Taps.Count - before.Taps.Count).ToArray()));
        if (!SameTouches(now.Touches, before.Touches))
            ReplayFile.AppendToken(line, new ReplayChange(ChangeKind.Touches, Points: now.Touches.ToArray()));
        if (now.Pointer != before.Pointer)
            ReplayFile.AppendToken(line, new ReplayChange(ChangeKind.Pointer, X: now.Pointer.X, Y: now.Pointer.Y));
        var look = now.Look - before.Look;
        if (look != System.Numerics.Vector2.Zero) ReplayFile.AppendToken(line, new ReplayChange(ChangeKind.Look, X: look.X, Y: look.Y));
        if (now.Zoom != before.Zoom) ReplayFile.AppendToken(line, new ReplayChange(ChangeKind.Zoom, X: now.Zoom - before.Zoom));
        if (now.PadUsed && !before.PadUsed) ReplayFile.AppendToken(line, new ReplayChange(ChangeKind.PadUsed));
        if (App.Focused != focused)
        {
            focused = App.Focused;
            ReplayFile.AppendToken(line, new ReplayChange(ChangeKind.Focus, On: focused));
        }
        if (Screen.Width != screenW || Screen.Height != screenH)
        {
            screenW = Screen.Width;
            screenH = Screen.Height;
            ReplayFile.AppendToken(line, new ReplayChange(ChangeKind.Screen, screenW, X: screenH));
        }
        var load = Scenes.Background;
        if (load != watched)
        {
            watched = load;
            buildReady = false;
            buildFraction = -1f;
        }
        if (load != null && (load.IsReady != buildReady || load.BuiltFraction != buildFraction))
        {
            buildReady = load.IsReady;
            buildFraction = load.BuiltFraction;
            ReplayFile.AppendToken(line, new ReplayChange(ChangeKind.Build, On: buildReady, X: buildFraction));
        }
        WriteLine(line);
        sinceFlush += realSeconds;
    }

    /// <summary>The key's changes since the last frame, fed back in the same order they give the same
    /// presses: let go first if it was down and went down again, taps quicker than a frame, then where it
    /// is now.</summary>
    void AppendKey(int k, int presses)
    {
        bool was = before.Keys[k], isDown = now.Keys[k];
        if (presses <= 0)
        {
            if (isDown != was) ReplayFile.AppendToken(line, new ReplayChange(ChangeKind.Key, k, isDown));
            return;
        }
        if (was) ReplayFile.AppendToken(line, new ReplayChange(ChangeKind.Key, k, false));
        for (int i = 1; i < presses; i++) ReplayFile.AppendToken(line, new ReplayChange(ChangeKind.KeyTap, k));
        ReplayFile.AppendToken(line, isDown ? new ReplayChange(ChangeKind.Key, k, true) : new ReplayChange(ChangeKind.KeyTap, k));
    }

    public void EndFrame()
    {
        if (closed) return;
        frames++;
        Input.Capture(before);
        adShowing = Ads.Showing;
        if (copyTo != null) WriteCopy();
        if (sinceFlush < FlushEvery) return;
        try
        {
            WriteCheck();
            Flush();
        }
        catch (IOException ex) { Fail(ex); }
    }

    /// <summary>At the end of this frame, a copy of the run so far is written to the path, complete with
    /// its last check and its end (the recording itself goes on).</summary>
    public void SaveCopy(string path) => copyTo = path;

    void WriteCopy()
    {
        string path = copyTo!;
        copyTo = null;
        try
        {
            Flush();
            string f = frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string check = $"check {f} {ReplayFile.StateHash():x16} {fileHash:x16}\nend {f}\n";
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            string temp = path + ".tmp";
            using (var copy = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                using (var source = new FileStream(stream.Name, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
                    source.CopyTo(copy);
                copy.Write(Encoding.ASCII.GetBytes(check));
                copy.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            Log.Write("replay saved");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The replay could not be saved to {path}: {ex.Message}");
        }
    }

    static bool SameTouches(List<(int id, System.Numerics.Vector2 pos)> a, List<(int id, System.Numerics.Vector2 pos)> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>Writes the last check and the end line and closes the file.</summary>
    public void Close()
    {
        if (closed) return;
        try
        {
            WriteCheck();
            WriteLine("end " + frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Flush();
        }
        catch (IOException ex)
        {
            Fail(ex);
            return;
        }
        closed = true;
        if (Engine.Tape == this) Engine.Tape = null;
        writer.Dispose();
    }

    public void Dispose() => Close();

    void WriteCheck()
    {
        string f = frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
        WriteLine($"check {f} {ReplayFile.StateHash():x16} {fileHash:x16}");
        sinceFlush = 0f;
    }

    void WriteLine(string s)
    {
        foreach (char c in s) fileHash = ReplayFile.Fnv(fileHash, c);
        fileHash = ReplayFile.Fnv(fileHash, '\n');
        writer.Write(s);
        writer.Write('\n');
    }

    void WriteLine(StringBuilder sb)
    {
        foreach (var chunk in sb.GetChunks())
            foreach (char c in chunk.Span) fileHash = ReplayFile.Fnv(fileHash, c);
        fileHash = ReplayFile.Fnv(fileHash, '\n');
        writer.Write(sb);
        writer.Write('\n');
    }

    void Flush()
    {
        writer.Flush();
        stream.Flush(flushToDisk: true);
    }

    /// <summary>A disk that refuses the recording ends it with one warning; the game goes on.</summary>
    void Fail(IOException ex)
    {
        Log.Warn($"The replay {Path} could not be written ({ex.Message}); recording stopped");
        closed = true;
        if (Engine.Tape == this) Engine.Tape = null;
        try { writer.Dispose(); } catch (IOException) { }
    }
}
