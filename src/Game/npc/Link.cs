using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>A link between two waypoints that the level designer lists on the manager.</summary>
public struct Link
{
    public enum direction { UNI = 0, BI = 1 }

    public SceneObject node1;
    public SceneObject node2;
    public direction dir;
}
