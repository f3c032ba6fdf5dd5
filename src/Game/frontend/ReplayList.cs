using AntColony.Platform.Core;
using AntColony.Platform.Services;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>The rows of the replays panel, filled from the saved replays each time the panel opens.
/// A row without a replay is see-through rather than switched off: what lies on the disk then changes
/// only how the panel looks, never which objects are active, so a replay of a visit here plays the same.</summary>
public sealed class ReplayList : Behaviour
{
    public const int Rows = 6;
    public UiButton[] Buttons = null!;
    public Rgba Color;
    public UiText Empty = null!;
    IReadOnlyList<Replays.Entry> shown = [];

    protected override void OnEnabled()
    {
        shown = Replays.List();
        for (int i = 0; i < Rows; i++)
        {
            bool filled = i < shown.Count;
            var o = Buttons[i].SceneObject;
            Buttons[i].Interactable = filled;
            o.Get<UiImage>()!.Color = filled ? Color : Rgba.Clear;
            o.FindChild("Icon")!.Get<UiImage>()!.Color = filled ? Rgba.White : Rgba.Clear;
            o.FindChild("Text")!.Get<UiText>()!.Text = filled ? shown[i].Title : "";
        }
        Empty.Text = shown.Count == 0 ? "No replays yet: save one on a level's result screen."
            : shown.Count > Rows ? $"The newest {Rows} of {shown.Count} replays" : "";
    }

    public void Watch(int row)
    {
        if (row < shown.Count) Replays.Watch(shown[row].Name);
    }
}
