using AntColony.Platform.Core;
using AntColony.Platform.UI;

namespace AntColony.Desktop.Cli;

/// <summary>What a script's press or slider line met in the running scene.</summary>
internal enum ControlUse { Done, NotInteractable, NotShown, NoSuchControl, OutOfRange }

/// <summary>How a script clicks buttons and moves sliders by scene-object name, as a player would: a
/// control that is shown but not interactable takes the click and does nothing.</summary>
internal static class UiBridge
{
    /// <summary>A value outside the slider's range is refused whether the slider is shown or not.</summary>
    public static ControlUse Slide(string name, float value, out UiSlider? slider)
    {
        slider = Any<UiSlider>(name);
        if (slider == null) return ControlUse.NoSuchControl;
        if (value < MathF.Min(slider.Min, slider.Max) || value > MathF.Max(slider.Min, slider.Max)) return ControlUse.OutOfRange;
        var shown = Ui.Find<UiSlider>(name);
        if (shown == null) return ControlUse.NotShown;
        if (!shown.Interactable) return ControlUse.NotInteractable;
        shown.Value = value;
        return ControlUse.Done;
    }

    public static ControlUse Press(string name)
    {
        var button = Ui.Find<UiButton>(name);
        if (button != null) return button.Press() ? ControlUse.Done : ControlUse.NotInteractable;
        return Any<UiButton>(name) != null ? ControlUse.NotShown : ControlUse.NoSuchControl;
    }

    /// <summary>The control on any object of the running scene with this name, shown or not.</summary>
    static T? Any<T>(string name) where T : Component
    {
        var objects = Engine.Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].Name == name && objects[i].Get<T>() is T c) return c;
        return null;
    }
}
