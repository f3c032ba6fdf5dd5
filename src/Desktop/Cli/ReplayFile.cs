using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Rendering;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;

namespace AntColony.Desktop.Cli;

/// <summary>How a run started: everything a replay needs besides the frames.</summary>
public sealed record ReplayHeader
{
    public string Build { get; init; } = ReplayFile.BuildId;
    public int Seed { get; init; } = 1;
    public int Scene { get; init; }
    public int? Level { get; init; }
    public bool Autopilot { get; init; }
    public Reachability Reachability { get; init; }
    /// <summary>The window's card stood in for advertisements (a headless run pays rewards at once).</summary>
    public bool AdCard { get; init; }
    /// <summary>The local time at the start; the game's clock (reward cooldowns) runs on from it with the frames.</summary>
    public DateTime StartTime { get; init; } = DateTime.Now;
    public int ScreenWidth { get; init; } = Screen.ReferenceWidth;
    public int ScreenHeight { get; init; } = Screen.ReferenceHeight;
    public ProgressSnapshot Store { get; init; } = new(new(StringComparer.Ordinal), new(StringComparer.Ordinal));
    /// <summary>The player's settings in force (key bindings, camera, aim assist).</summary>
    public GameSettings Settings { get; init; } = new();
}

public enum ChangeKind { Key, KeyTap, VirtualKey, Axis, Touches, Taps, Pointer, Look, Zoom, PadUsed, Focus, Screen, Build, Press, Slider, AdClosed }

/// <summary>One thing that reached a frame from outside: a key or axis fed, the touch points, the
/// camera drag and wheel, the window's focus, the screen size, the background build's state, a button
/// pressed by a script or the card closed. Presses, slider moves and the card closing happen between
/// frames; the rest as the frame takes in its input.</summary>
public readonly record struct ReplayChange(ChangeKind Kind, int Code = 0, bool On = false, float X = 0f, float Y = 0f,
    string? Name = null, (int id, Vector2 pos)[]? Points = null);

/// <summary>A replay as read back: the header, each frame's length and changes, and the state checks.</summary>
public sealed class Replay
{
    public required ReplayHeader Header { get; init; }
    public List<float> FrameSeconds { get; } = new();
    /// <summary>Where each frame's changes start in Changes (one more entry than frames).</summary>
    public List<int> FirstChange { get; } = [0];
    public List<ReplayChange> Changes { get; } = new();
    /// <summary>The game's state hash after the given number of frames.</summary>
    public Dictionary<long, ulong> Checks { get; } = new();
    /// <summary>False when the recording stops without its end line (the run was killed or cut).</summary>
    public bool Complete { get; set; }
    public int Frames => FrameSeconds.Count;
}

/// <summary>The replay file: plain ASCII text, one record a line (see README.md, "Replays"). A header of
/// "name value" lines up to "start", then one line per frame (its length in seconds, then what changed),
/// a "check" line about every second of play and "end" at the end. A check line carries a hash of the
/// game's state, which the player compares, and a hash of every byte before it, which finds damage.</summary>
public static class ReplayFile
{
    public const string Magic = "antcolony-replay 1";
    public const string Extension = ".replay";
    const ulong FnvOffset = 14695981039346656037UL, FnvPrime = 1099511628211UL;

    /// <summary>This build: the version and a hash of the game's compiled code, which any change alters.</summary>
    public static string BuildId { get; } = ComputeBuildId();

    static string ComputeBuildId()
    {
        var desktop = typeof(ReplayFile).Assembly;
        string version = desktop.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        int plus = version.IndexOf('+');
        if (plus >= 0) version = version[..plus];
        ulong h = FnvOffset;
        foreach (var a in new[] { typeof(Engine).Assembly, typeof(GameScenes).Assembly, desktop, typeof(Jitter2.World).Assembly })
            h = Fnv(h, a.ManifestModule.ModuleVersionId.ToByteArray());
        return $"{version}-{h:x16}";
    }

    public static ulong Fnv(ulong h, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) h = (h ^ b) * FnvPrime;
        return h;
    }

    public static ulong Fnv(ulong h, char c) => (h ^ (byte)c) * FnvPrime;

    public static ulong StartHash => FnvOffset;

    /// <summary>A hash of the game's state now: clock, random draws, the store and every scene object's
    /// active flag and place. Equal hashes at the same frame mean the replay still follows the recording.</summary>
    public static ulong StateHash()
    {
        ulong h = FnvOffset;
        void Add(long v)
        {
            for (int i = 0; i < 8; i++) h = (h ^ (byte)(v >> (i * 8))) * FnvPrime;
        }
        Add(BitConverter.DoubleToInt64Bits(Clock.TimeD));
        Add(Clock.FrameCount);
        Add(Rng.Draws);
        Add(Engine.Scene.BuildIndex);
        var store = Progress.Snapshot();
        foreach (var (k, v) in store.Ints) { h = Fnv(h, Encoding.UTF8.GetBytes(k)); Add(v); }
        foreach (var (k, v) in store.Floats) { h = Fnv(h, Encoding.UTF8.GetBytes(k)); Add(BitConverter.SingleToInt32Bits(v)); }
        var objects = Engine.Scene.Objects;
        Add(objects.Count);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var p = o.Position;
            Add(o.ActiveInHierarchy ? 1 : 0);
            Add(((long)BitConverter.SingleToInt32Bits(p.X) << 32) ^ BitConverter.SingleToInt32Bits(p.Y));
            Add(BitConverter.SingleToInt32Bits(p.Z));
        }
        return h;
    }

    // ---------------- writing ----------------

    public static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    public static IEnumerable<string> HeaderLines(ReplayHeader h)
    {
        yield return Magic;
        yield return $"build {h.Build}";
        yield return $"seed {h.Seed.ToString(CultureInfo.InvariantCulture)}";
        yield return $"scene {h.Scene.ToString(CultureInfo.InvariantCulture)}";
        yield return $"level {(h.Level is int l ? l.ToString(CultureInfo.InvariantCulture) : "-")}";
        yield return $"autopilot {(h.Autopilot ? 1 : 0)}";
        yield return $"reachability {h.Reachability}";
        yield return $"adcard {(h.AdCard ? 1 : 0)}";
        yield return $"clock {h.StartTime.Ticks.ToString(CultureInfo.InvariantCulture)}";
        yield return $"settings {Uri.EscapeDataString(SettingsFile.ToJson(h.Settings))}";
        yield return $"screen {h.ScreenWidth.ToString(CultureInfo.InvariantCulture)} {h.ScreenHeight.ToString(CultureInfo.InvariantCulture)}";
        foreach (var (k, v) in h.Store.Ints) yield return $"int {Uri.EscapeDataString(k)} {v.ToString(CultureInfo.InvariantCulture)}";
        foreach (var (k, v) in h.Store.Floats) yield return $"float {Uri.EscapeDataString(k)} {Number(v)}";
        yield return "start";
    }

    /// <summary>Appends one change as a token of a frame line.</summary>
    public static void AppendToken(StringBuilder sb, in ReplayChange c)
    {
        sb.Append(' ');
        switch (c.Kind)
        {
            case ChangeKind.Key: sb.Append('k').Append(c.On ? '+' : '-').Append(c.Code); break;
            case ChangeKind.KeyTap: sb.Append("k*").Append(c.Code); break;
            case ChangeKind.VirtualKey: sb.Append('v').Append(c.On ? '+' : '-').Append(c.Code); break;
            case ChangeKind.Axis: sb.Append('a').Append(c.Code).Append('.').Append(Uri.EscapeDataString(c.Name!)).Append('=').Append(Number(c.X)); break;
            case ChangeKind.Touches or ChangeKind.Taps:
                sb.Append(c.Kind == ChangeKind.Taps ? "tap=" : "t=");
                for (int i = 0; i < c.Points!.Length; i++)
                {
                    if (i > 0) sb.Append(';');
                    var (id, pos) = c.Points[i];
                    sb.Append(id).Append(':').Append(Number(pos.X)).Append(',').Append(Number(pos.Y));
                }
                break;
            case ChangeKind.Pointer: sb.Append("p=").Append(Number(c.X)).Append(',').Append(Number(c.Y)); break;
            case ChangeKind.Look: sb.Append("l=").Append(Number(c.X)).Append(',').Append(Number(c.Y)); break;
            case ChangeKind.Zoom: sb.Append("z=").Append(Number(c.X)); break;
            case ChangeKind.Focus: sb.Append("f=").Append(c.On ? 1 : 0); break;
            case ChangeKind.PadUsed: sb.Append("pad"); break;
            case ChangeKind.Screen: sb.Append("s=").Append(c.Code).Append('x').Append((int)c.X); break;
            case ChangeKind.Build: sb.Append(c.On ? "r=" : "b=").Append(Number(c.X)); break;
            case ChangeKind.Press: sb.Append("press=").Append(Uri.EscapeDataString(c.Name!)); break;
            case ChangeKind.Slider: sb.Append("slider=").Append(Number(c.X)).Append(',').Append(Uri.EscapeDataString(c.Name!)); break;
            case ChangeKind.AdClosed: sb.Append("ad"); break;
        }
    }

    // ---------------- reading ----------------

    /// <summary>Reads a replay. A file of another build, one that is not a replay, or one damaged
    /// anywhere is refused (UsageException, exit code 2). A file that stops part way (the recording
    /// was killed) is read up to its last whole line.</summary>
    public static Replay Load(string path)
    {
        // Only a regular file of bounded size: a pipe or a device under the name must not hang or flood the run.
        var state = SafeFile.Read(path, MaxBytes, out byte[] bytes, out string problem);
        if (state != FileState.Good)
            throw new UsageException($"cannot read replay {Log.Quote(path)}: {(state == FileState.Missing ? "there is no such file" : problem)}");
        return Parse(bytes, path);
    }

    /// <summary>An hour of play is a few megabytes.</summary>
    public const int MaxBytes = 64 << 20;

    public static Replay Parse(byte[] bytes, string source)
    {
        var reader = new LineReader(bytes);
        UsageException Damaged(string why) => new($"replay '{source}' is damaged at line {reader.LineNumber}: {why}");

        if (!reader.Next(out string first) || first != Magic)
            throw new UsageException($"'{source}' is not a replay of this game (its first line should be '{Magic}')");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var ints = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var floats = new SortedDictionary<string, float>(StringComparer.Ordinal);
        bool started = false;
        while (reader.Next(out string line))
        {
            if (line == "start") { started = true; break; }
            var w = line.Split(' ');
            if (w.Length == 3 && w[0] == "int" && int.TryParse(w[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int iv))
                ints[Uri.UnescapeDataString(w[1])] = iv;
            else if (w.Length == 3 && w[0] == "float" && TryFloat(w[2], out float fv))
                floats[Uri.UnescapeDataString(w[1])] = fv;
            else if (w.Length >= 2 && w[0] is "build" or "seed" or "scene" or "level" or "autopilot" or "reachability" or "adcard" or "clock" or "settings" or "screen")
                values[w[0]] = line[(w[0].Length + 1)..];
            else throw Damaged($"'{Shorten(line)}' is not a header line");
        }
        if (!started) throw new UsageException($"replay '{source}' stops inside its header: there is nothing to play");
        if (!values.TryGetValue("build", out string? build)) throw Damaged("the header names no build");
        if (build != BuildId)
            throw new UsageException($"replay '{source}' was recorded by another build of the game ({build}; this is {BuildId}): it would not play the same game");

        var header = new ReplayHeader
        {
            Build = build,
            Seed = HeaderInt(values, "seed", Damaged),
            Scene = HeaderInt(values, "scene", Damaged),
            Level = values.TryGetValue("level", out string? lv) && lv == "-" ? null : HeaderInt(values, "level", Damaged),
            Autopilot = HeaderInt(values, "autopilot", Damaged) != 0,
            Reachability = Enum.TryParse(values.GetValueOrDefault("reachability"), out Reachability r) && Enum.IsDefined(r) ? r : throw Damaged("no reachability in the header"),
            AdCard = HeaderInt(values, "adcard", Damaged) != 0,
            Settings = values.TryGetValue("settings", out string? json) ? SettingsFile.FromJson(Uri.UnescapeDataString(json)) ?? throw Damaged("the settings cannot be read")
                : throw Damaged("no settings in the header"),
            StartTime = values.TryGetValue("clock", out string? ticks) && long.TryParse(ticks, NumberStyles.None, CultureInfo.InvariantCulture, out long t)
                && t <= DateTime.MaxValue.Ticks ? new DateTime(t, DateTimeKind.Local) : throw Damaged("no clock in the header"),
            ScreenWidth = ScreenPart(values, 0, Damaged),
            ScreenHeight = ScreenPart(values, 1, Damaged),
            Store = new ProgressSnapshot(ints, floats),
        };
        var replay = new Replay { Header = header };

        ulong hash = Fnv(FnvOffset, bytes.AsSpan(0, reader.Position));
        int hashedUpTo = reader.Position;
        while (reader.Next(out string line))
        {
            if (line.Length == 0) throw Damaged("an empty line");
            if (char.IsAsciiDigit(line[0])) { ParseFrame(line, replay, Damaged); continue; }
            var w = line.Split(' ');
            if (w[0] == "check" && w.Length == 4)
            {
                hash = Fnv(hash, bytes.AsSpan(hashedUpTo, reader.LineStart - hashedUpTo));
                hashedUpTo = reader.LineStart;
                if (!ulong.TryParse(w[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong fileHash) || fileHash != hash)
                    throw Damaged("the lines before this check were changed or lost");
                if (!long.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out long frames) || frames != replay.Frames
                    || !ulong.TryParse(w[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong state))
                    throw Damaged($"'{Shorten(line)}' does not match the frames before it");
                replay.Checks[frames] = state;
            }
            else if (w[0] == "end" && w.Length == 2)
            {
                if (!long.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out long frames) || frames != replay.Frames)
                    throw Damaged($"the end line counts {w[1]} frames but the file holds {replay.Frames}");
                if (reader.Next(out _)) throw Damaged("lines after the end");
                replay.Complete = true;
                return replay;
            }
            else throw Damaged($"'{Shorten(line)}' is not a frame, check or end line");
        }
        return replay;
    }

    static void ParseFrame(string line, Replay replay, Func<string, UsageException> damaged)
    {
        var w = line.Split(' ');
        if (!TryFloat(w[0], out float seconds) || seconds < 0f) throw damaged($"'{w[0]}' is not a frame length");
        for (int i = 1; i < w.Length; i++)
            replay.Changes.Add(ParseToken(w[i]) ?? throw damaged($"'{Shorten(w[i])}' is not a change"));
        replay.FrameSeconds.Add(seconds);
        replay.FirstChange.Add(replay.Changes.Count);
    }

    static ReplayChange? ParseToken(string t)
    {
        if (t == "ad") return new ReplayChange(ChangeKind.AdClosed);
        if (t == "pad") return new ReplayChange(ChangeKind.PadUsed);
        if (t.Length >= 3 && (t[0] == 'k' || t[0] == 'v') && (t[1] == '+' || t[1] == '-' || (t[0] == 'k' && t[1] == '*')))
        {
            if (!int.TryParse(t.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out int code) || code >= Input.KeyCount) return null;
            var kind = t[1] == '*' ? ChangeKind.KeyTap : t[0] == 'k' ? ChangeKind.Key : ChangeKind.VirtualKey;
            return new ReplayChange(kind, code, t[1] == '+');
        }
        int eq = t.IndexOf('=');
        if (eq < 0) return null;
        string key = t[..eq], value = t[(eq + 1)..];
        switch (key)
        {
            case "p": return TryPair(value, out float px, out float py) ? new ReplayChange(ChangeKind.Pointer, X: px, Y: py) : null;
            case "l": return TryPair(value, out float lx, out float ly) ? new ReplayChange(ChangeKind.Look, X: lx, Y: ly) : null;
            case "z": return TryFloat(value, out float z) ? new ReplayChange(ChangeKind.Zoom, X: z) : null;
            case "f": return value is "0" or "1" ? new ReplayChange(ChangeKind.Focus, On: value == "1") : null;
            case "s":
                {
                    int x = value.IndexOf('x');
                    return x > 0 && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int sw)
                        && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int sh) && sw > 0 && sh > 0
                        ? new ReplayChange(ChangeKind.Screen, sw, X: sh) : null;
                }
            case "b" or "r": return TryFloat(value, out float f) ? new ReplayChange(ChangeKind.Build, On: key == "r", X: f) : null;
            case "press": return value.Length > 0 ? new ReplayChange(ChangeKind.Press, Name: Uri.UnescapeDataString(value)) : null;
            case "slider":
                {
                    int comma = value.IndexOf(',');
                    return comma > 0 && TryFloat(value[..comma], out float sv)
                        ? new ReplayChange(ChangeKind.Slider, X: sv, Name: Uri.UnescapeDataString(value[(comma + 1)..])) : null;
                }
            case "t" or "tap":
                {
                    var kind = key == "t" ? ChangeKind.Touches : ChangeKind.Taps;
                    if (value.Length == 0) return new ReplayChange(kind, Points: []);
                    var parts = value.Split(';');
                    var points = new (int, Vector2)[parts.Length];
                    for (int i = 0; i < parts.Length; i++)
                    {
                        int colon = parts[i].IndexOf(':');
                        if (colon <= 0 || !int.TryParse(parts[i].AsSpan(0, colon), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)
                            || !TryPair(parts[i][(colon + 1)..], out float tx, out float ty)) return null;
                        points[i] = (id, new Vector2(tx, ty));
                    }
                    return new ReplayChange(kind, Points: points);
                }
        }
        if (key.Length >= 3 && key[0] == 'a' && key[2] == '.' && key[1] is >= '0' and <= '2' && TryFloat(value, out float av))
            return new ReplayChange(ChangeKind.Axis, key[1] - '0', X: av, Name: Uri.UnescapeDataString(key[3..]));
        return null;
    }

    static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    static bool TryPair(string s, out float x, out float y)
    {
        x = y = 0f;
        int comma = s.IndexOf(',');
        return comma > 0 && TryFloat(s[..comma], out x) && TryFloat(s[(comma + 1)..], out y);
    }

    static int HeaderInt(Dictionary<string, string> values, string name, Func<string, UsageException> damaged) =>
        values.TryGetValue(name, out string? s) && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v : throw damaged($"no {name} in the header");

    static int ScreenPart(Dictionary<string, string> values, int part, Func<string, UsageException> damaged)
    {
        var w = values.GetValueOrDefault("screen")?.Split(' ');
        return w is { Length: 2 } && int.TryParse(w[part], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0
            ? v : throw damaged("no screen size in the header");
    }

    static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "...";

    /// <summary>Whole lines of an ASCII file; a last line without its line end (a write cut short) is not one.</summary>
    sealed class LineReader(byte[] bytes)
    {
        public int Position { get; private set; }
        public int LineStart { get; private set; }
        public int LineNumber { get; private set; }

        public bool Next(out string line)
        {
            line = "";
            int end = Array.IndexOf(bytes, (byte)'\n', Position);
            if (end < 0) return false;
            LineStart = Position;
            line = Encoding.ASCII.GetString(bytes, Position, end - Position);
            Position = end + 1;
            LineNumber++;
            return true;
        }
    }
}
