using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;

namespace AntColony.Game;

/// <summary>The game's part of the run report: the objective text and progress of the level controller,
/// the result screen's state, the player's health, the number of active enemies and where the player
/// has turned the follow camera. A field whose behaviour is not in the running scene is left out.</summary>
public static class ReportFields
{
    public static void Fill(Scene scene, IDictionary<string, object?> into)
    {
        var levels = Find<Levels>(scene);
        if (levels != null)
        {
            if (levels.Objective != null) into["objective"] = levels.Objective.Text;
            into["lvlCntr"] = levels.Lvl_Cntr;
        }
        var screen = Find<Playscreen>(scene);
        if (screen != null)
        {
            into["screenCounter"] = screen.Screen_counter;
            into["activeScreens"] = ActiveIndices(screen.screens);
        }
        var player = Find<Player_control>(scene);
        if (player != null) into["playerHealth"] = player.Health;
        into["activeEnemies"] = scene.CountWithTag("enemy");
        var follow = player?.Get<SpiderController>()?.smoothCam;
        if (follow?.CameraTarget is { } pivot && follow.Focus is { } focus)
        {
            // The camera's pivot round the ant: its heading in degrees (0 = behind along +z) and distance.
            var offset = pivot.Position - focus.Position;
            into["camera"] = new Dictionary<string, object?>
            {
                ["yaw"] = MathF.Atan2(offset.X, offset.Z) * MathX.Rad2Deg,
                ["distance"] = offset.Length(),
            };
        }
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

    static List<int> ActiveIndices(SceneObject[] screens)
    {
        var active = new List<int>();
        for (int i = 0; i < screens.Length; i++)
            if (screens[i] != null && screens[i].ActiveInHierarchy) active.Add(i);
        return active;
    }
}
