using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Rendering;

/// <summary>Light, sky and fog of a scene: <c>scene.Service&lt;SceneLighting&gt;()</c>. Defaults are a
/// warm low afternoon sun over a forest floor.</summary>
public sealed class SceneLighting : SceneService
{
    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.75f, 0.5f));
    public Rgba SunColor = new(255, 236, 200);
    public float SunIntensity = 1.05f;
    public Rgba Ambient = new(120, 135, 150);
    public Rgba SkyTop = new(92, 146, 214);
    public Rgba SkyHorizon = new(214, 222, 206);
    public Rgba FogColor = new(190, 200, 180);
    public float FogStart = 40f;
    public float FogEnd = 160f;
    /// <summary>Darkness of blob shadows, 0..1.</summary>
    public float ShadowStrength = 0.55f;
    /// <summary>The level's colour grade over the finished picture: a tint, then saturation and contrast
    /// (1 leaves them as they are).</summary>
    public Rgba GradeTint = Rgba.White;
    public float Saturation = 1f;
    public float Contrast = 1f;
}
