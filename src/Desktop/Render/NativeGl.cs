using System.Runtime.InteropServices;
using Raylib_cs;

namespace AntColony.Desktop.Render;

/// <summary>The two GL calls raylib does not offer, straight from the system's GL library; where it
/// cannot be loaded they fall back to raylib's own (the same picture).</summary>
internal static class NativeGl
{
    const uint ColourBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void GlFlush();

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void GlClear(uint mask);

    static bool loaded = !OperatingSystem.IsWindows();

    /// <summary>Sends what is drawn so far to the rasteriser.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (!loaded) return;
        try { GlFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { loaded = false; }
    }

    /// <summary>Clears colour, depth and stencil at once. raylib clears depth alone, which in a packed
    /// depth-stencil buffer must keep the stencil bits: software GL then writes every sample masked,
    /// which with multisampling took a third of an empty frame.</summary>
    public static void Clear(Color c)
    {
        if (loaded)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            try { GlClear(ColourBit | DepthBit | StencilBit); return; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { loaded = false; }
        }
        Raylib.ClearBackground(c);
    }
}
