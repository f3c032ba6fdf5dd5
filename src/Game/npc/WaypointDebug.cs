using System.Globalization;
using AntColony.Platform.Core;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>Editing aid on a waypoint's label: shows the waypoint's name and renumbers the waypoints
/// tagged "wp" (WP001, WP002, ...) when a label appears or goes away.</summary>
public sealed class WaypointDebug : Behaviour
{
    public const string WaypointTag = "wp";
    static readonly List<SceneObject> found = new();

    protected override void OnCreate()
    {
        if (SceneObject.Parent?.Name == "WayPoint") RenameWPs(null);
    }

    protected override void OnFrame()
    {
        var label = Get<UiText>();
        if (label != null && SceneObject.Parent != null) label.Text = SceneObject.Parent.Name;
    }

    protected override void OnDestroyed() => RenameWPs(SceneObject);

    public void RenameWPs(SceneObject? overlook)
    {
        // Our own scene: while a scene unloads, the running one is already the next.
        SceneObject.Scene.FindAllWithTag(WaypointTag, found);
        int k = 1;
        foreach (var wp in found)
        {
            if (wp == overlook) continue;
            wp.Name = string.Format(CultureInfo.InvariantCulture, "WP{0:000}", k);
            k++;
        }
        found.Clear();
    }
}
