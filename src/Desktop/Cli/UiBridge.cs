using AntColony.Platform.Core;
using AntColony.Platform.UI;

namespace AntColony.Desktop.Cli;

/// <summary>How a script clicks buttons and moves sliders by scene-object name. A control that exists
/// but that a player could not use now (hidden, not interactable) is passed over with a warning; a name
/// with no such control at all is a failed line.</summary>
internal static class UiBridge
{
    /// <summary>True when the button was pressed. False with a reason when there is no such button;
    /// false with an empty reason when it exists but could not be pressed now.</summary>
    public static bool Press(string name, out string why)
    {
        why = "";
        var button = Ui.Find<UiButton>(name);
        if (button != null)
        {
            if (button.Press()) return true;
            Log.Warn($"Script: button '{name}' is not interactable, so it was not pressed");
            return false;
        }
        if (Exists<UiButton>(name)) Log.Warn($"Script: button '{name}' is not shown, so it was not pressed");
        else why = $"no button named '{name}'";
        return false;
    }

    public static bool Slide(string name, float value, out string why)
    {
        why = "";
        var slider = Ui.Find<UiSlider>(name);
        if (slider != null)
        {
            if (slider.Interactable) slider.Value = value;
            else Log.Warn($"Script: slider '{name}' is not interactable, so it was not moved");
            return true;
        }
        if (Exists<UiSlider>(name)) { Log.Warn($"Script: slider '{name}' is not shown, so it was not moved"); return true; }
        why = $"no slider named '{name}'";
        return false;
    }

    static bool Exists<T>(string name) where T : Component
    {
        var objects = Engine.Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].Name == name && objects[i].Get<T>() != null) return true;
        return false;
    }
}
