using System.Numerics;

namespace AntColony.Platform.Navigation;

/// <summary>A point on the walkable grid found by a lookup.</summary>
public struct NavHit
{
    public Vector3 Position;
    public float Distance;
}

/// <summary>How a scene's walkable grid is baked.</summary>
public sealed class NavSettings
{
    /// <summary>Edge of one grid cell in world units.</summary>
    public float CellSize = 1f;
    /// <summary>Cells closer than this to a wall, a cliff or an obstacle are not walkable.</summary>
    public float AgentRadius = 0.5f;
    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float MaxSlope = 45f;
    /// <summary>Largest height step between neighbouring cells that an agent walks over.</summary>
    public float StepHeight = 0.6f;
    /// <summary>The baked square; centred on the scene's ground when Size is 0.</summary>
    public Vector3 Center;
    public float Size;

    internal string Key => $"{CellSize}|{AgentRadius}|{MaxSlope}|{StepHeight}|{Center}|{Size}";
}
