using System.Text.Json;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Storage;

namespace AntColony.Game;

/// <summary>settings.json in the config folder:
/// {"version":1,"window":{...},"camera":{...},"play":{...},"keys":{"strike":"J",...}}. Written like the
/// progress store (temporary file, flush, rename); a file that is not such JSON is set aside with one
/// warning and the defaults are used. A value that is missing, of the wrong kind or out of range takes
/// its default, so a hand edit never costs the other settings.</summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";
    const int Version = 1;

    public SettingsFile(string folder) => Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);

    public string Path { get; }
    string? lastFailure;

    /// <summary>After Load: what a player should be told in the window (the log has the details), or
    /// null when the file was good or missing. Keys going back to their defaults unannounced look broken.</summary>
    public string? PlayerNotice { get; private set; }

    /// <summary>$XDG_CONFIG_HOME/antcolony, else ~/.config/antcolony.</summary>
    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // Only an absolute XDG_CONFIG_HOME counts; a relative one is ignored as the standard asks.
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "antcolony");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".config", "antcolony");
    }

    /// <summary>Reads the settings; never throws. No file gives the defaults.</summary>
    public GameSettings Load()
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        SafeFile.DeleteStaleTemps(folder, FileName);
        var s = new GameSettings();
        var state = SafeFile.ReadJson(Path, root => Read(root, s), out string why);
        if (state == FileState.Missing) return s;
        if (state == FileState.Good)
        {
            s.Normalize();
            return s;
        }
        SafeFile.MoveAside(Path, out string moved);
        Log.Warn($"Settings file {Path} is damaged ({why}); {moved}; using the default settings");
        PlayerNotice = "Your settings were damaged: the defaults are back, keys too";
        return new GameSettings();
    }

    static string Read(JsonElement root, GameSettings s)
    {
        if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
        if (!root.TryGetProperty("version", out var v) || !v.TryGetInt32Safe(out int version)) return "no version number";
        if (version != Version) return $"version {version} is not {Version}";

        var window = root.Section("window");
        s.WindowWidth = window.Int("width", s.WindowWidth);
        s.WindowHeight = window.Int("height", s.WindowHeight);
        s.Fullscreen = window.Bool("fullscreen", s.Fullscreen);
        s.VSync = window.Bool("vsync", s.VSync);
        s.FrameCap = window.Int("frameCap", s.FrameCap);
        s.AntiAliasing = window.Bool("antiAliasing", s.AntiAliasing);
        s.Shadows = window.Choice("shadows", s.Shadows);
        var camera = root.Section("camera");
        s.MouseSensitivity = camera.Float("mouseSensitivity", s.MouseSensitivity);
        s.InvertCamera = camera.Bool("invert", s.InvertCamera);
        s.CameraShake = camera.Bool("shake", s.CameraShake);
        s.AimAssist = root.Section("play").Bool("aimAssist", s.AimAssist);

        var keys = root.Section("keys");
        if (keys.ValueKind == JsonValueKind.Object)
            foreach (var e in KeyBindings.All)
                if (keys.TryGetProperty(e.Name, out var k) && k.ValueKind == JsonValueKind.String
                    && Enum.TryParse(k.GetString(), ignoreCase: false, out KeyCode code))
                    s.Keys.Bind(e.Action, code);
        return "";
    }

    /// <summary>The settings as this file's JSON (a replay keeps the settings it was recorded with).</summary>
    public static string ToJson(GameSettings s) => System.Text.Encoding.UTF8.GetString(Serialize(s));

    /// <summary>Settings from this file's JSON; null when it is not valid.</summary>
    public static GameSettings? FromJson(string json)
    {
        var s = new GameSettings();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (Read(doc.RootElement, s).Length > 0) return null;
        }
        catch (JsonException) { return null; }
        s.Normalize();
        return s;
    }

    internal static byte[] Serialize(GameSettings s)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("window");
            w.WriteNumber("width", s.WindowWidth);
            w.WriteNumber("height", s.WindowHeight);
            w.WriteBoolean("fullscreen", s.Fullscreen);
            w.WriteBoolean("vsync", s.VSync);
            w.WriteNumber("frameCap", s.FrameCap);
            w.WriteBoolean("antiAliasing", s.AntiAliasing);
            w.WriteString("shadows", s.Shadows.ToString().ToLowerInvariant());
            w.WriteEndObject();
            w.WriteStartObject("camera");
            w.WriteNumber("mouseSensitivity", s.MouseSensitivity);
            w.WriteBoolean("invert", s.InvertCamera);
            w.WriteBoolean("shake", s.CameraShake);
            w.WriteEndObject();
            w.WriteStartObject("play");
            w.WriteBoolean("aimAssist", s.AimAssist);
            w.WriteEndObject();
            w.WriteStartObject("keys");
            foreach (var e in KeyBindings.All) w.WriteString(e.Name, s.Keys.KeyFor(e.Action).ToString());
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Writes the settings; a disk that refuses costs one warning per kind of failure, and the
    /// settings stay in force for this run.</summary>
    public bool Save(GameSettings s)
    {
        try
        {
            SafeFile.Replace(Path, Serialize(s));
            lastFailure = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (ex.Message != lastFailure) Log.Warn($"Settings could not be saved to {Path}: {ex.Message}");
            lastFailure = ex.Message;
            return false;
        }
    }
}

/// <summary>Lenient readers for the settings file: a missing or mistyped value gives the default.</summary>
static class SettingsJson
{
    public static JsonElement Section(this JsonElement root, string name) =>
        root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Object ? e : default;

    public static bool TryGetInt32Safe(this JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    public static int Int(this JsonElement section, string name, int fallback) =>
        section.ValueKind == JsonValueKind.Object && section.TryGetProperty(name, out var e) && e.TryGetInt32Safe(out int v) ? v : fallback;

    public static float Float(this JsonElement section, string name, float fallback) =>
        section.ValueKind == JsonValueKind.Object && section.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number
            && e.TryGetDouble(out double d) ? (float)d : fallback;

    /// <summary>One of an enumeration's names, in any case.</summary>
    public static T Choice<T>(this JsonElement section, string name, T fallback) where T : struct, Enum =>
        section.ValueKind == JsonValueKind.Object && section.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String
            && Enum.TryParse(e.GetString(), ignoreCase: true, out T v) && Enum.IsDefined(v) ? v : fallback;

    public static bool Bool(this JsonElement section, string name, bool fallback) =>
        section.ValueKind == JsonValueKind.Object && section.TryGetProperty(name, out var e)
            && e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : fallback;
}
