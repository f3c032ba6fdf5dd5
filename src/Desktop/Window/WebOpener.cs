using System.ComponentModel;
using System.Diagnostics;
using AntColony.Platform.Core;

namespace AntColony.Desktop.Window;

/// <summary>Opens an https address with the desktop's opener, the address as one argument and no shell.</summary>
internal static class WebOpener
{
    public static bool Open(string url)
    {
        string opener = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warn($"cannot open the web address: {opener} is not available");
            return false;
        }
    }
}
