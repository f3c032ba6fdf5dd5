using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;

namespace AntColony.Tests.Game.Menu;

/// <summary>Starts the real menu scene headless on a fresh engine and store, and steps it.</summary>
internal static class MenuFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>A fresh run; <paramref name="store"/> fills the progress store before the menu starts.
    /// The start-up screen is skipped unless asked for.</summary>
    public static manuscript Start(Action? store = null, bool startupScreen = false, bool online = false)
    {
        Engine.ResetForTests();
        Network.Reachability = online ? Reachability.LocalNetwork : Reachability.None;
        GameScenes.RegisterAll();
        StartUpGameLoading.loadCounter = startupScreen ? 0 : 1;
        store?.Invoke();
        Scenes.LoadNow(GameScenes.Menu);
        return Engine.Scene.FindComponent<manuscript>()!;
    }

    public static void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Frame);
    }

    /// <summary>Steps whole frames until this much game time has passed since the call.</summary>
    public static void Seconds(float seconds)
    {
        double end = Clock.TimeD + seconds - 1e-6;
        while (Clock.TimeD < end) Engine.Frame(Frame);
    }

    public static bool Shown(string name) => Engine.Scene.FindByName(name) is { } o && o.ActiveInHierarchy;

    public static SceneObject Object(string name) => Engine.Scene.FindByName(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public static void Touch(bool down)
    {
        if (down) Input.FeedTouches(new[] { (1, new Vector2(640, 600)) });
        else Input.FeedTouches(ReadOnlySpan<(int, Vector2)>.Empty);
    }

    public static int Coins => Progress.GetInt("coins");
}
