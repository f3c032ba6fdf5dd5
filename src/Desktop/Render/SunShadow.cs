using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace AntColony.Desktop.Render;

/// <summary>The sun's depth picture of the ground round the player: an orthographic view along the sun
/// over a square that moves in whole steps. What never moves (rocks, grass, props) is drawn into a picture
/// of its own only when the square moves; each frame the creatures are drawn over a copy of it. That is
/// done at the end of a frame for the next one: a picture drawn just before the view reads it stalls the
/// software rasteriser, and a creature's shadow one frame behind does not show. Window thread only.</summary>
internal sealed class SunShadow : IDisposable
{
    public const int Size = 1536;
    /// <summary>Receivers this far from the player get the full shadow; it fades out by the reach.</summary>
    public const float FadeStart = 16f, Reach = 24f;
    /// <summary>How far the player may wander from the square's centre before it moves.</summary>
    const float Step = 6f;
    /// <summary>Half the square's side: the reach round the player wherever it stands in its step.</summary>
    const float HalfSide = Reach + Step;
    /// <summary>The sphere round the centre that holds everything that can cast into the square.</summary>
    public const float Radius = HalfSide * 1.42f;
    const float ViewDepth = 240f;

    readonly uint sceneryFbo, sceneryDepth;
    // Two live pictures taking turns: one is read by this frame's view while the other is drawn.
    readonly uint[] liveFbo = new uint[2], liveDepth = new uint[2];
    readonly Matrix4x4[] liveToMap = new Matrix4x4[2];
    Matrix4x4 sceneryToMap;
    int shown, drawing = -1;

    /// <summary>False when the window's GL offers no depth picture: blob shadows stand in.</summary>
    public bool Ready { get; }
    /// <summary>The picture the view reads: the scenery's depths with the last frame's creatures.</summary>
    public Texture2D Map => new() { Id = liveDepth[shown], Width = Size, Height = Size, Mipmaps = 1 };
    /// <summary>World to that picture's texture coordinates and depth (0..1), as the shaders read it.</summary>
    public Matrix4x4 WorldToMap => liveToMap[shown];
    public Vector3 Centre { get; private set; }

    Vector3 sun, right, top;
    (int, int) cell;
    bool placed;

    public SunShadow()
    {
        sceneryFbo = DepthTarget(out sceneryDepth, out bool ready);
        for (int i = 0; i < 2; i++)
        {
            liveFbo[i] = DepthTarget(out liveDepth[i], out bool complete);
            ready &= complete;
            if (complete) CompareOnLookup(liveDepth[i]);
        }
        Ready = ready;
        Clear();
    }

    static uint DepthTarget(out uint depth, out bool complete)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        depth = 0;
        complete = false;
        if (fbo == 0) return 0;
        Rlgl.EnableFramebuffer(fbo);
        depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        return fbo;
    }

    const int Texture2DTarget = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessEqual = 0x0203;
    const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601, WrapS = 0x2802, WrapT = 0x2803, ClampToEdge = 0x812F;

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")] static extern void GlBindTexture(int target, uint texture);
    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")] static extern void GlTexParameteri(int target, int name, int value);
    [DllImport("libGL.so.1", EntryPoint = "glCopyImageSubData")]
    static extern void GlCopyImageSubData(uint src, int srcTarget, int srcLevel, int srcX, int srcY, int srcZ,
        uint dst, int dstTarget, int dstLevel, int dstX, int dstY, int dstZ, int width, int height, int depth);

    /// <summary>A lookup compares depths in the texture unit and blends the four nearest results: a soft
    /// edge from one fetch. raylib has no call for it, so GL is asked directly.</summary>
    static void CompareOnLookup(uint texture)
    {
        GlBindTexture(Texture2DTarget, texture);
        GlTexParameteri(Texture2DTarget, CompareMode, CompareRefToTexture);
        GlTexParameteri(Texture2DTarget, CompareFunc, LessEqual);
        GlTexParameteri(Texture2DTarget, MinFilter, Linear);
        GlTexParameteri(Texture2DTarget, MagFilter, Linear);
        GlTexParameteri(Texture2DTarget, WrapS, ClampToEdge);
        GlTexParameteri(Texture2DTarget, WrapT, ClampToEdge);
        GlBindTexture(Texture2DTarget, 0);
    }

    /// <summary>Empties every picture (all in sun) and forgets where the square stood: for a new scene.</summary>
    public void Clear()
    {
        foreach (var fbo in liveFbo.Append(sceneryFbo))
        {
            if (fbo == 0) continue;
            Raylib.BeginTextureMode(Target(fbo));
            Rlgl.ClearScreenBuffers();
            Raylib.EndTextureMode();
        }
        placed = false;
    }

    static RenderTexture2D Target(uint fbo)
    {
        var target = new RenderTexture2D { Id = fbo };
        target.Texture.Width = Size;
        target.Texture.Height = Size;
        return target;
    }

    /// <summary>Where the square stands for the player: its centre in whole steps across the sun's view.
    /// True when it moved (or the sun turned), so the scenery must be drawn into it again.</summary>
    public bool Place(Vector3 player, Vector3 sunDirection)
    {
        var s = Vector3.Normalize(sunDirection);
        bool turned = !placed || Vector3.Dot(s, sun) < 0.99999f;
        if (turned)
        {
            sun = s;
            var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
            right = Vector3.Normalize(Vector3.Cross(up, sun));
            top = Vector3.Cross(sun, right);
        }
        // Only a move across the sun's view changes the picture; along the sun the depth range is ample.
        var at = ((int)MathF.Round(Vector3.Dot(player, right) / Step), (int)MathF.Round(Vector3.Dot(player, top) / Step));
        bool moved = turned || at != cell;
        if (moved) Centre = right * (at.Item1 * Step) + top * (at.Item2 * Step) + sun * Vector3.Dot(player, sun);
        cell = at;
        placed = true;
        return moved;
    }

    /// <summary>One depth pass: the picture drawn into (its framebuffer and depth texture), whether it
    /// starts as a copy of another depth texture (0: cleared), and the sun's view.</summary>
    public readonly record struct Pass(uint Fbo, uint Depth, uint CopyFrom, Camera3D Camera);

    /// <summary>The pass begun last (the benchmark's bare loop draws the same).</summary>
    public Pass Current { get; private set; }

    /// <summary>The live pictures, which take turns.</summary>
    public (uint Fbo, uint Depth) Live(int i) => (liveFbo[i], liveDepth[i]);

    /// <summary>Starts drawing the scenery's depths (after Place said the square moved).</summary>
    public void BeginScenery() => sceneryToMap = Begin(new Pass(sceneryFbo, sceneryDepth, 0, View()));

    /// <summary>Starts the creatures over a copy of the scenery's depths, in the picture the view does
    /// not read; End shows it to the next frame.</summary>
    public void BeginLive()
    {
        drawing = 1 - shown;
        Begin(new Pass(liveFbo[drawing], liveDepth[drawing], sceneryDepth, View()));
        liveToMap[drawing] = sceneryToMap;
    }

    Camera3D View() => new(Centre - sun * (ViewDepth * 0.5f), Centre, top, HalfSide * 2f, CameraProjection.Orthographic);

    Matrix4x4 Begin(Pass pass)
    {
        Current = pass;
        Open(pass);
        // Column vectors (as GL reads them) from clip space to the picture's 0..1.
        var toMap = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f));
        return toMap * Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
    }

    /// <summary>Readies a pass's picture and view: plain GL and raylib calls, no state of ours.</summary>
    public static void Open(Pass pass)
    {
        Rlgl.DrawRenderBatchActive();
        if (pass.CopyFrom != 0)
            GlCopyImageSubData(pass.CopyFrom, Texture2DTarget, 0, 0, 0, 0, pass.Depth, Texture2DTarget, 0, 0, 0, 0, Size, Size, 1);
        Raylib.BeginTextureMode(Target(pass.Fbo));
        if (pass.CopyFrom == 0) Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(1f, ViewDepth);
        Raylib.BeginMode3D(pass.Camera);
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Ends a pass opened with Open.</summary>
    public static void Close()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void End()
    {
        Close();
        if (drawing >= 0) shown = drawing;
        drawing = -1;
    }

    public void Dispose()
    {
        foreach (var t in liveDepth.Append(sceneryDepth)) if (t != 0) Rlgl.UnloadTexture(t);
        foreach (var f in liveFbo.Append(sceneryFbo)) if (f != 0) Rlgl.UnloadFramebuffer(f);
    }
}
