using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;

namespace AntColony.Tests.Game.Npc;

/// <summary>Small scenes for the NPC toolkit: flat walkable ground and frame stepping.</summary>
static class NpcWorld
{
    public const float Dt = 1f / 60f;

    /// <summary>A flat static floor, its top at y = 0, size x size units centred on the origin.</summary>
    public static SceneObject Ground(float size = 80f)
    {
        var g = new SceneObject("ground") { Position = new Vector3(0, -0.5f, 0) };
        g.Add(new BoxCollider { Size = new Vector3(size, 1f, size) });
        return g;
    }

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Dt);
    }
}
