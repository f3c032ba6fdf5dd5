using System.Reflection;
using AntColony.Platform.Core;

namespace AntColony.Desktop.Cli;

/// <summary>How the script clicks buttons and moves sliders by scene-object name. The interface toolkit
/// is built alongside this program, so its classes are found by the members they offer: a button has a
/// parameterless bool Press() (a whole press and release), a slider a settable float Value; both may
/// have a bool Interactable.</summary>
internal static class UiBridge
{
    const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>Clicks the button on the object named so. False with a reason when there is no such
    /// button; false with an empty reason when it exists but a player could not click it now.</summary>
    public static bool Press(string name, out string why)
    {
        var obj = FindObject(name);
        if (obj == null) { why = $"no scene object named '{name}'"; return false; }
        foreach (var c in obj.Components)
        {
            var press = c.GetType().GetMethod("Press", Public, Type.EmptyTypes);
            if (press == null || press.ReturnType != typeof(bool)) continue;
            why = "";
            if (!Usable(obj, c, name)) return false;
            if (press.Invoke(c, null) is true) return true;
            Log.Warn($"Script: '{name}' did not take the press");
            return false;
        }
        why = $"'{name}' has no button";
        return false;
    }

    public static bool Slide(string name, float value, out string why)
    {
        var obj = FindObject(name);
        if (obj == null) { why = $"no scene object named '{name}'"; return false; }
        foreach (var c in obj.Components)
        {
            var prop = c.GetType().GetProperty("Value", Public);
            if (prop == null || prop.PropertyType != typeof(float) || !prop.CanWrite) continue;
            why = "";
            if (!Usable(obj, c, name)) return true;
            prop.SetValue(c, value);
            return true;
        }
        why = $"'{name}' has no slider";
        return false;
    }

    static bool Usable(SceneObject obj, Component c, string name)
    {
        if (!obj.ActiveInHierarchy || !c.Enabled)
        {
            Log.Warn($"Script: '{name}' is not shown, so it was not used");
            return false;
        }
        var t = c.GetType();
        object? interactable = t.GetProperty("Interactable", Public)?.GetValue(c) ?? t.GetField("Interactable", Public)?.GetValue(c);
        if (interactable is false)
        {
            Log.Warn($"Script: '{name}' is not interactable, so it was not used");
            return false;
        }
        return true;
    }

    /// <summary>The first active object of that name, else the first inactive one.</summary>
    static SceneObject? FindObject(string name)
    {
        SceneObject? inactive = null;
        var objects = Engine.Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].Name != name) continue;
            if (objects[i].ActiveInHierarchy) return objects[i];
            inactive ??= objects[i];
        }
        return inactive;
    }
}
