using System.Collections;
using System.Reflection;
using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>The game's part of the run report: the objective text, the level controller's progress, the
/// result screen's state, the player's health and the number of active enemies. Each field is read from
/// the running scene through the behaviour that holds it; a field whose behaviour is not in the scene is
/// left out. A game class may register its own reader with Provide instead.</summary>
public static class ReportFields
{
    const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly Dictionary<string, Func<Scene, object?>> providers = new();

    /// <summary>Reads a report field from the scene; a null result leaves the field out.</summary>
    public static void Provide(string field, Func<Scene, object?> read)
    {
        lock (providers) providers[field] = read;
    }

    public static void Fill(Scene scene, IDictionary<string, object?> into)
    {
        var levels = FindByTypeName(scene, "Levels");
        var screen = Find<Playscreen>(scene);
        var player = Find<Player_control>(scene);

        Put(into, "objective", TextOf(Member(levels, "Objective")));
        Put(into, "lvlCntr", Member(levels, "Lvl_Cntr"));
        if (screen != null)
        {
            into["screenCounter"] = screen.Screen_counter;
            into["activeScreens"] = ActiveIndices(screen.screens);
        }
        if (player != null) into["playerHealth"] = player.Health;
        into["activeEnemies"] = scene.CountWithTag("enemy");

        lock (providers)
            foreach (var (field, read) in providers) Put(into, field, read(scene));
    }

    static void Put(IDictionary<string, object?> into, string field, object? value)
    {
        if (value != null) into[field] = value;
    }

    /// <summary>The first component of a kind, preferring a live one.</summary>
    static T? Find<T>(Scene scene) where T : Component
    {
        T? fallback = null;
        foreach (var o in scene.Objects)
        {
            var c = o.Get<T>();
            if (c == null) continue;
            if (c.IsLive) return c;
            fallback ??= c;
        }
        return fallback;
    }

    /// <summary>The first component of a class with this name, preferring a live one.</summary>
    static Component? FindByTypeName(Scene scene, string typeName)
    {
        Component? fallback = null;
        foreach (var o in scene.Objects)
            foreach (var c in o.Components)
            {
                if (c.GetType().Name != typeName) continue;
                if (c.IsLive) return c;
                fallback ??= c;
            }
        return fallback;
    }

    static object? Member(object? owner, string name)
    {
        if (owner == null) return null;
        var t = owner.GetType();
        if (t.GetField(name, Members) is { } f) return f.GetValue(owner);
        if (t.GetProperty(name, Members) is { } p && p.GetIndexParameters().Length == 0) return p.GetValue(owner);
        return null;
    }

    /// <summary>The string of a text element (or of a plain string).</summary>
    static string? TextOf(object? element) => element switch
    {
        null => null,
        string s => s,
        _ => Member(element, "Text") as string ?? Member(element, "text") as string ?? Member(element, "Value") as string,
    };

    static List<int>? ActiveIndices(object? screens)
    {
        if (screens is not IEnumerable list) return null;
        var active = new List<int>();
        int i = 0;
        foreach (var item in list)
        {
            if (item is SceneObject o && o.ActiveInHierarchy) active.Add(i);
            i++;
        }
        return active;
    }
}
