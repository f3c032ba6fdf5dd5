using AntColony.Platform.Core;
using AntColony.Platform.Input;

namespace AntColony.Game;

/// <summary>How the sun's shadows are drawn: a shadow map from every creature, rock, grass and prop, or
/// only soft blobs under creatures (cheaper).</summary>
public enum ShadowQuality { Low, High }

/// <summary>A player's settings: the window and its drawing, the camera, play aids and the key bindings.
/// Kept in settings.json of the config folder (see SettingsFile); the volumes stay in the progress store,
/// where the game's behaviours read them. Read GameSettings.Current anywhere; after changing it call
/// Changed(), which applies the key map, tells listeners (the window) and saves.</summary>
public sealed class GameSettings
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const float MinSensitivity = 0.25f, MaxSensitivity = 3f;
    /// <summary>Frame-rate caps a player can choose; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 0 };

    public int WindowWidth = DefaultWidth;
    public int WindowHeight = DefaultHeight;
    public bool Fullscreen;
    public bool VSync = true;
    /// <summary>Frames per second at most; 0 means no cap.</summary>
    public int FrameCap = 120;
    public bool AntiAliasing = true;
    public ShadowQuality Shadows = ShadowQuality.High;
    /// <summary>How fast the mouse turns the camera, 1 = as the game comes.</summary>
    public float MouseSensitivity = 1f;
    /// <summary>Mouse up looks down.</summary>
    public bool InvertCamera;
    /// <summary>Strikes turn toward an enemy near the aim.</summary>
    public bool AimAssist = true;
    /// <summary>The camera shakes on hits and blows.</summary>
    public bool CameraShake = true;
    public KeyBindings Keys = new();

    static GameSettings current = new();
    static SettingsFile? file;

    static GameSettings() => Engine.Resetting += () =>
    {
        current = new GameSettings();
        file = null;
        SettingsChanged = null;
    };

    /// <summary>What the player should be told about the settings file read at the start (a damaged one), or null.</summary>
    public static string? StartNotice => file?.PlayerNotice;

    /// <summary>The settings in force. Defaults until the program loads the player's file.</summary>
    public static GameSettings Current => current;

    /// <summary>Goes up at every Use and Changed: screens that show settings redraw when it moves.</summary>
    public static int Version { get; private set; }

    /// <summary>Raised after Changed(): the window applies size, vsync, frame cap and the rest.</summary>
    public static event Action<GameSettings>? SettingsChanged;

    /// <summary>Makes these the settings in force and applies the key map; with a file, later changes are
    /// saved to it.</summary>
    public static void Use(GameSettings settings, SettingsFile? saveTo = null)
    {
        current = settings;
        file = saveTo;
        Version++;
        Input.UseKeyMap(settings.Keys.KeyMap());
    }

    /// <summary>Call after changing Current: applies the key map, raises SettingsChanged and saves.</summary>
    public static void Changed()
    {
        current.Normalize();
        Version++;
        Input.UseKeyMap(current.Keys.KeyMap());
        SettingsChanged?.Invoke(current);
        file?.Save(current);
    }

    /// <summary>Brings every value into its range (a hand-edited file may hold anything).</summary>
    public void Normalize()
    {
        WindowWidth = Math.Clamp(WindowWidth, 640, 16384);
        WindowHeight = Math.Clamp(WindowHeight, 360, 16384);
        if (Array.IndexOf(FrameCaps, FrameCap) < 0) FrameCap = 120;
        if (!Enum.IsDefined(Shadows)) Shadows = ShadowQuality.High;
        if (!float.IsFinite(MouseSensitivity)) MouseSensitivity = 1f;
        MouseSensitivity = Math.Clamp(MouseSensitivity, MinSensitivity, MaxSensitivity);
    }

    public GameSettings Clone()
    {
        var copy = (GameSettings)MemberwiseClone();
        copy.Keys = Keys.Clone();
        return copy;
    }
}
