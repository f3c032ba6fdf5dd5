using System.Runtime.InteropServices;

namespace AntColony.Desktop.Window;

/// <summary>The left button's presses and releases as the X server sends them, on a connection of our
/// own. The window library only keeps the button's state at each input poll, so a click whose press and
/// release reach it within one poll (a touchpad tap while a frame draws) would be folded away; the
/// server's raw button events keep every one. Null where there is no X11 or no XInput 2.</summary>
internal sealed unsafe class X11Clicks : IDisposable
{
    const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1, LeftButton = 1;

    readonly IntPtr display;
    readonly int opcode;
    readonly byte[] ev = new byte[192]; // XEvent

    X11Clicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    public static X11Clicks? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2)
            {
                _ = XCloseDisplay(d);
                return null;
            }
            byte* mask = stackalloc byte[4];
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var m = new EventMask { DeviceId = AllMasterDevices, MaskLen = 4, Mask = mask };
            _ = XISelectEvents(d, XDefaultRootWindow(d), &m, 1);
            _ = XFlush(d);
            return new X11Clicks(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Calls down(true) for each press and down(false) for each release of the left button
    /// since the last call, in order.</summary>
    public void Read(Action<bool> down)
    {
        fixed (byte* e = ev)
        {
            while (XPending(display) > 0)
            {
                _ = XNextEvent(display, e);
                if (*(int*)e != GenericEvent) continue;
                var cookie = (Cookie*)e;
                if (cookie->Extension != opcode || !XGetEventData(display, cookie)) continue;
                int type = cookie->EvType;
                int button = ((RawEvent*)cookie->Data)->Detail;
                XFreeEventData(display, cookie);
                if (button == LeftButton && type is RawButtonPress or RawButtonRelease) down(type == RawButtonPress);
            }
        }
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask { public int DeviceId; public int MaskLen; public byte* Mask; }

    [StructLayout(LayoutKind.Sequential)]
    struct Cookie { public int Type; public nuint Serial; public int SendEvent; public IntPtr Display; public int Extension; public int EvType; public uint CookieId; public void* Data; }

    [StructLayout(LayoutKind.Sequential)]
    struct RawEvent { public int Type; public nuint Serial; public int SendEvent; public IntPtr Display; public int Extension; public int EvType; public nuint Time; public int DeviceId; public int SourceId; public int Detail; }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport("libX11.so.6")] static extern bool XGetEventData(IntPtr display, Cookie* cookie);
    [DllImport("libX11.so.6")] static extern void XFreeEventData(IntPtr display, Cookie* cookie);
    [DllImport("libXi.so.6")] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] static extern int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}
