using AntColony.Platform.Core;
using AntColony.Platform.Input;

namespace AntColony.Game;

/// <summary>Restarts the running scene on Escape. The cursor stays free: on the desktop the mouse is the
/// touch that drives the on-screen joystick and buttons, and a locked cursor would take it away.</summary>
public sealed class GeneralSettings : Behaviour
{
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Scenes.Load(Engine.Scene.BuildIndex);
    }
}
