using AntColony.Platform.Core;
using AntColony.Platform.Input;

namespace AntColony.Game;

/// <summary>Reloads the running scene on its own key (F5 unless rebound; Escape pauses instead). The
/// cursor stays free: on the desktop the mouse is the touch that drives the on-screen joystick and
/// buttons, and a locked cursor would take it away.</summary>
public sealed class GeneralSettings : Behaviour
{
    public const KeyCode ReloadKey = KeyCode.F5;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(ReloadKey)) Scenes.Load(Engine.Scene.BuildIndex);
    }
}
