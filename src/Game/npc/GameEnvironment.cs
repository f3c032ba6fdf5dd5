using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>The patrol route: every active scene object tagged "Checkpoint", sorted by name as text.
/// Built on first use; built again when the running scene has changed or a checkpoint has gone, so
/// it never hands out objects of an unloaded scene.</summary>
public sealed class GameEnvironment
{
    public const string CheckpointTag = "Checkpoint";

    static GameEnvironment? instance;
    readonly List<SceneObject> checkpoints = new();
    Scene? builtFrom;

    static GameEnvironment() => ClassWide.OnReset(() => instance = null);

    public static GameEnvironment Singleton
    {
        get
        {
            if (instance == null || instance.IsStale) instance = Build();
            return instance;
        }
    }

    public List<SceneObject> Checkpoints => checkpoints;

    bool IsStale
    {
        get
        {
            if (builtFrom != Engine.Scene) return true;
            for (int i = 0; i < checkpoints.Count; i++) if (!checkpoints[i].IsLive()) return true;
            return false;
        }
    }

    static GameEnvironment Build()
    {
        var env = new GameEnvironment { builtFrom = Engine.Scene };
        SceneObject.FindAllWithTag(CheckpointTag, env.checkpoints);
        // List.Sort is not stable; equal names keep the engine's order through the index.
        var order = new List<(SceneObject o, int i)>(env.checkpoints.Count);
        for (int i = 0; i < env.checkpoints.Count; i++) order.Add((env.checkpoints[i], i));
        order.Sort(static (a, b) =>
        {
            int c = string.CompareOrdinal(a.o.Name, b.o.Name);
            return c != 0 ? c : a.i.CompareTo(b.i);
        });
        for (int i = 0; i < order.Count; i++) env.checkpoints[i] = order[i].o;
        return env;
    }
}

/// <summary>A second checkpoint registry of the same shape that keeps the engine's order. Nothing in
/// the game reads it; it is kept for scenes that refer to it.</summary>
public sealed class GameEnviroment
{
    static GameEnviroment? instance;
    readonly List<SceneObject> checkpoints = new();
    Scene? builtFrom;

    static GameEnviroment() => ClassWide.OnReset(() => instance = null);

    public static GameEnviroment singleton
    {
        get
        {
            if (instance == null || instance.builtFrom != Engine.Scene)
            {
                instance = new GameEnviroment { builtFrom = Engine.Scene };
                SceneObject.FindAllWithTag(GameEnvironment.CheckpointTag, instance.checkpoints);
            }
            return instance;
        }
    }

    public List<SceneObject> Checkpoints => checkpoints;
}
