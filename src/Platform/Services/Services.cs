using AntColony.Platform.Core;

namespace AntColony.Platform.Services;

/// <summary>The application itself: quitting and the screen-sleep timeout.</summary>
public static class App
{
    /// <summary>Screen-sleep values: never dim, or leave it to the system.</summary>
    public const int NeverSleep = -1, SystemSetting = -2;

    public static bool QuitRequested { get; private set; }
    /// <summary>Whether the game's window has the keyboard focus (the window sets it every frame;
    /// headless runs are always focused).</summary>
    public static bool Focused { get; set; } = true;
    /// <summary>Kept as a value; the desktop has no screen-sleep control of its own.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>Asks the program to end after the current frame (the loop flushes the store).</summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Write("quit requested");
    }

    static App() => ClassWide.OnReset(() => { QuitRequested = false; SleepTimeout = SystemSetting; Focused = true; });
}

/// <summary>The device's vibration. On the desktop the window shakes the camera briefly and rumbles a
/// gamepad if one is there.</summary>
public static class Device
{
    public static event Action<float>? Vibrated;
    public static int VibrationCount { get; private set; }

    /// <summary>One short default vibration (about 0.2 s).</summary>
    public static void Vibrate(float seconds = 0.2f)
    {
        VibrationCount = MathX.SaturatingAdd(VibrationCount, 1);
        Vibrated?.Invoke(seconds);
    }

    /// <summary>A fresh run (Engine.Restart): no vibrations yet.</summary>
    internal static void Reset() => VibrationCount = 0;
}

public enum Reachability { None, Carrier, LocalNetwork }

/// <summary>Internet reachability as the device reports it. The program sets it at start (forced by
/// --online / --offline, else probed from the network interfaces).</summary>
public static class Network
{
    public static Reachability Reachability { get; set; } = Reachability.None;

    /// <summary>LocalNetwork when a network interface other than loopback is up, else None.</summary>
    public static Reachability Probe()
    {
        try
        {
            foreach (var ni in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
                if (ni.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up &&
                    ni.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback)
                    return Reachability.LocalNetwork;
        }
        catch (Exception) { /* no interface information: treat as offline */ }
        return Reachability.None;
    }
}

/// <summary>Opening a web address in the user's browser. Only https addresses are opened; the desktop
/// opener gets the address as one argument (no shell).</summary>
public static class Web
{
    /// <summary>Installed by the window; without one the request is only logged.</summary>
    public static Func<string, bool>? Opener { get; set; }
    public static string? LastOpened { get; private set; }

    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Write("refused to open a web address that is not https");
            return false;
        }
        LastOpened = uri.AbsoluteUri;
        if (Opener == null) { Log.Write($"open web address {uri.Host}{uri.AbsolutePath}"); return true; }
        return Opener(uri.AbsoluteUri);
    }

    static Web() => ClassWide.OnReset(() => LastOpened = null);
}

public enum AdKind { Interstitial, Rewarded }

/// <summary>Advertising hooks. The desktop shows a short house card instead of an advertisement;
/// headless runs only log. A rewarded request calls its reward when the card is done.</summary>
public static class Ads
{
    /// <summary>The window listens to show its card; it calls Finish when the card closes.</summary>
    public static event Action<AdKind>? Requested;
    public static int InterstitialCount { get; private set; }
    public static int RewardedCount { get; private set; }
    public static bool Showing { get; private set; }
    static Action? pendingReward;

    public static void ShowInterstitial()
    {
        InterstitialCount = MathX.SaturatingAdd(InterstitialCount, 1);
        Log.Write("interstitial advertisement requested");
        Show(AdKind.Interstitial, null);
    }

    public static void ShowRewarded(Action? onReward = null)
    {
        RewardedCount = MathX.SaturatingAdd(RewardedCount, 1);
        Log.Write("rewarded advertisement requested");
        Show(AdKind.Rewarded, onReward);
    }

    static void Show(AdKind kind, Action? reward)
    {
        if (Requested == null) { reward?.Invoke(); return; }
        Showing = true;
        pendingReward = reward;
        Requested(kind);
    }

    /// <summary>The card was closed: pay out a pending reward.</summary>
    public static void Finish()
    {
        Showing = false;
        var r = pendingReward;
        pendingReward = null;
        r?.Invoke();
    }

    static Ads() => ClassWide.OnReset(() => { InterstitialCount = RewardedCount = 0; Showing = false; pendingReward = null; });
}
