using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Rendering;

/// <summary>A camera: its object's pose is the eye, looking along +Z. The one on the active object
/// tagged "MainCamera" is what the window shows.</summary>
public sealed class CameraView : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 400f;
    /// <summary>What this camera looks through (set by the camera that follows a creature).</summary>
    public SeeThrough SeeThrough;
    /// <summary>Among enabled cameras the highest priority draws: a cut-in shot (an opening shot, a
    /// result screen) outranks the follow cameras without switching them off.</summary>
    public int Priority;

    /// <summary>The camera on the active object tagged "MainCamera", or null. With several such objects
    /// (a second camera switched on in place of the first) the enabled camera of the highest priority
    /// wins, the first of them on a tie; with none enabled, the first camera.</summary>
    public static CameraView? Main
    {
        get
        {
            SceneObject.FindAllWithTag(Tags.MainCamera, tagged);
            CameraView? first = null, best = null;
            for (int i = 0; i < tagged.Count; i++)
            {
                var view = tagged[i].Get<CameraView>();
                if (view == null) continue;
                first ??= view;
                if (view.Enabled && (best == null || view.Priority > best.Priority)) best = view;
            }
            tagged.Clear();
            return best ?? first;
        }
    }

    [ThreadStatic] static List<SceneObject>? taggedList;
    static List<SceneObject> tagged => taggedList ??= new List<SceneObject>();

    /// <summary>A world point in screen pixels (origin top left, y down); Z is the distance in front of
    /// the camera (negative behind it, where x and y come out mirrored).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var local = SceneObject.InverseTransformDirection(world - Position);
        float w = Screen.Width, h = Screen.Height;
        float f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        float z = local.Z;
        float d = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float ndcX = local.X * f / (d * (w / h));
        float ndcY = local.Y * f / d;
        return new Vector3((ndcX * 0.5f + 0.5f) * w, (0.5f - ndcY * 0.5f) * h, z);
    }

    /// <summary>The ray from the eye through a screen pixel (origin top left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 pixel)
    {
        float w = Screen.Width, h = Screen.Height;
        float f = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        float x = (pixel.X / w * 2f - 1f) * f * (w / h);
        float y = (1f - pixel.Y / h * 2f) * f;
        return (Position, Vector3.Normalize(SceneObject.TransformDirection(new Vector3(x, y, 1f))));
    }
}

/// <summary>The size of the window (or of the virtual screen in headless runs) in pixels.</summary>
public static class Screen
{
    public const int ReferenceWidth = 1280, ReferenceHeight = 720;

    public static int Width { get; set; } = ReferenceWidth;
    public static int Height { get; set; } = ReferenceHeight;
    public static bool FullScreen { get; set; }
    /// <summary>The size of the monitor the window is on, or zero where there is none (headless).</summary>
    public static int MonitorWidth { get; set; }
    public static int MonitorHeight { get; set; }
    /// <summary>Interface scale: reference pixels to screen pixels. The interface scales with the height,
    /// and with the width where the window is narrower than 16:9 (a 4:3 monitor), so it never spills over the sides.</summary>
    public static float UiScale => MathF.Min(Height / (float)ReferenceHeight, Width / (float)ReferenceWidth);

    static Screen() => ClassWide.OnReset(() => { Width = ReferenceWidth; Height = ReferenceHeight; FullScreen = false; MonitorWidth = MonitorHeight = 0; });
}
