using System.ComponentModel;
using System.Diagnostics;
using AntColony.Platform.Core;

namespace AntColony.Desktop.Window;

/// <summary>Opens an https address with the platform's own opener (xdg-open, open, explorer), the
/// address as one argument and no shell, so nothing in it is read as a command.</summary>
internal static class WebOpener
{
    public enum Platform { Linux, MacOS, Windows }

    public static Platform Current =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    /// <summary>How the opener of a platform is started for an address.</summary>
    public static ProcessStartInfo StartInfo(string url, Platform platform)
    {
        string opener = platform switch
        {
            Platform.Windows => "explorer.exe",
            Platform.MacOS => "open",
            _ => "xdg-open",
        };
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(url);
        return psi;
    }

    public static bool Open(string url)
    {
        var psi = StartInfo(url, Current);
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warn($"cannot open the web address: {psi.FileName} is not available");
            return false;
        }
    }
}
