using AntColony.Platform.Core;
using AntColony.Platform.Input;

namespace AntColony.Game;

/// <summary>Locks the cursor and restarts the running scene on Escape.</summary>
public sealed class GeneralSettings : Behaviour
{
    protected override void OnCreate() => Input.CursorLocked = true;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Scenes.Load(Engine.Scene.BuildIndex);
    }
}
