namespace AntColony.Platform.Physics;

/// <summary>Physics layers by number (SceneObject.Layer) and masks of them.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Objects on this layer are skipped by ray casts that use the default mask.</summary>
    public const int IgnoreRaycast = 2;
    public const int All = ~0;
    /// <summary>What a ray cast tests unless told otherwise: every layer but IgnoreRaycast.</summary>
    public const int RaycastDefault = ~(1 << IgnoreRaycast);

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
