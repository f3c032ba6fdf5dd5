using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;
using AntColony.Platform.Storage;

namespace AntColony.Tests.Game.Levels;

/// <summary>The real level scene, loaded headless for one level and stepped.</summary>
static class RealLevel
{
    public const float Dt = 1f / 60f;

    public static AntColony.Game.Levels Start(int lvl)
    {
        Engine.ResetForTests();
        GameScenes.RegisterAll();
        Progress.SetInt("Lvl", lvl);
        Scenes.LoadNow(GameScenes.Level);
        Engine.Frame(Dt);
        return Engine.Scene.FindComponent<AntColony.Game.Levels>()!;
    }

    /// <summary>The player's legged body, its controller switched off so a test can walk it.</summary>
    public static LeggedBody PlayerBody()
    {
        var controller = Engine.Scene.FindComponent<SpiderController>()!;
        controller.Enabled = false;
        return controller.spider;
    }

    public static void Seconds(float s)
    {
        for (int i = 0, n = (int)MathF.Round(s / Dt); i < n; i++) Engine.Frame(Dt);
    }

    /// <summary>The behaviours of a kind whose scene objects are active.</summary>
    public static List<T> Active<T>() where T : Behaviour
    {
        var list = new List<T>();
        Engine.Scene.FindComponents(list);
        list.RemoveAll(b => !b.SceneObject.ActiveInHierarchy);
        return list;
    }
}
