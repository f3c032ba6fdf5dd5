using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Locomotion;
using AntColony.Platform.Rendering;

namespace AntColony.Game;

/// <summary>Tab swaps between the player's control (with its camera) and the body's own wandering
/// controller (with a second camera).</summary>
public sealed class SpiderModeSwitch : Behaviour
{
    public SpiderController spiderController = null!;
    public AutonomousController spiderNPC = null!;
    public CameraView controllerCam = null!;
    public CameraView npcCam = null!;

    /// <summary>The ant walks by itself (the wandering controller has it).</summary>
    public bool Wandering => spiderNPC.Enabled;

    protected override void OnCreate()
    {
        if (controllerCam.Enabled && npcCam.Enabled) npcCam.Enabled = false;
        if (!controllerCam.Enabled && !npcCam.Enabled) controllerCam.Enabled = true;
        if (spiderController.Enabled && spiderNPC.Enabled) spiderNPC.Enabled = false;
        if (!spiderController.Enabled && !spiderNPC.Enabled) spiderController.Enabled = true;
    }

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(KeyCode.Tab) || Playscreen.PanelUp) return;
        controllerCam.Enabled = !controllerCam.Enabled;
        npcCam.Enabled = !npcCam.Enabled;
        spiderNPC.Enabled = !spiderNPC.Enabled;
        spiderController.Enabled = !spiderController.Enabled;
    }
}
