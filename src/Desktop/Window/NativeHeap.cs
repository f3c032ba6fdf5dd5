using System.Runtime.InteropServices;

namespace AntColony.Desktop.Window;

/// <summary>Keeps freed memory in the process. Software GL allocates large buffers for each draw and
/// frees them again; the C library would give that memory back to the system at once and take it
/// again on the next draw, and the main thread then spent a quarter of its time in page faults.</summary>
internal static class NativeHeap
{
    const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3;
    // The largest mmap threshold the C library takes on 64-bit systems.
    const int Large = 32 * 1024 * 1024;

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    static extern int Mallopt(int param, int value);

    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = Mallopt(MmapThreshold, Large);
            _ = Mallopt(TrimThreshold, int.MaxValue);
            _ = Mallopt(TopPad, Large);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
