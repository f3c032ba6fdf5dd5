using AntColony.Platform.Core;
using AntColony.Platform.Services;

namespace AntColony.Game;

/// <summary>Replaces a dying creature by a dead body posed part by part like it, for 4 seconds.</summary>
public sealed class DamageManager : Behaviour
{
    public Template[] deadbody = Array.Empty<Template>();
    public int Other;

    const float BodyLifetime = 4f;

    public void Dead(int suffix)
    {
        if (suffix < 0 || suffix >= deadbody.Length) return;
        var body = deadbody[suffix].Spawn(SceneObject.Position, SceneObject.Rotation);
        Device.Vibrate();
        CopyTransformsRecurse(SceneObject, body);
        body.Destroy(BodyLifetime);
        SceneObject.SetActive(false);
    }

    /// <summary>Puts dst and its descendants into the world poses of the same-named parts under src;
    /// parts src lacks keep the template's pose.</summary>
    public static void CopyTransformsRecurse(SceneObject src, SceneObject dst)
    {
        dst.Position = src.Position;
        dst.Rotation = src.Rotation;
        for (int i = 0; i < dst.ChildCount; i++)
        {
            var child = dst.GetChild(i);
            var match = FirstChildNamed(src, child.Name);
            if (match != null) CopyTransformsRecurse(match, child);
        }
    }

    static SceneObject? FirstChildNamed(SceneObject parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == name) return parent.GetChild(i);
        return null;
    }
}
