/*
 * Tries the display and hands back a message for the user, or null when nothing stands in the way.
 * Problem goes from the cheapest test to the dearest: platform, processor, environment variables,
 * then a real connection through libX11.
 */
using System.Runtime.InteropServices;

namespace AntColony.Desktop.Window;

/// <summary>Checks that a window can be opened before asking the window library, which dies with a
/// segmentation fault when there is no display.</summary>
internal static partial class DisplayCheck
{
    public const string NoDisplay = "cannot open a window: no display; set DISPLAY or use --headless";

    /// <summary>Null when a display answers, else the reason.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // Tests the running process, not the machine's processor.
        if (!RuntimeInformation.ProcessArchitecture.Equals(Architecture.X64))
            return "cannot open a window: the window library has no native build for this machine; use --headless";
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? NoDisplay
                : "cannot open a window: only a Wayland display was found and DISPLAY is not set; use --headless";
        try
        {
            // A null name makes Xlib read DISPLAY itself; a zero result means the connection
            // failed.
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return $"cannot open a window: the display '{display}' does not answer; set DISPLAY or use --headless";
            // The connection was only a probe, so it is closed at once.
            _ = XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The library is loaded at the first call, so its absence surfaces here as an
            // exception.
            return "cannot open a window: the X11 library (libX11) is missing; use --headless";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
