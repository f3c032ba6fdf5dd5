using System.Collections;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Rendering;

namespace AntColony.Game;

/// <summary>Drives an ant model's animator from the keyboard (a showcase and test bench for the
/// model's animations). Short actions fall back to idle half a second after they were last held.</summary>
public sealed class Ant : Behaviour
{
    const KeyCode Keypad0 = (KeyCode)256, Keypad1 = (KeyCode)257;
    const float IdleAfter = 0.5f;

    public Animator? ant;
    public SceneObject? mesh;
    /// <summary>Body colours offered by the keys 1 and 2.</summary>
    public Rgba[] materials = Array.Empty<Rgba>();

    readonly List<Look> looks = new();

    protected override void OnCreate() => ant = Get<Animator>();

    protected override void OnFrame()
    {
        if (ant == null) return;
        if (Input.GetKey(KeyCode.S)) Set("idle", "walk", "run", "eat");
        if (Input.GetKey(KeyCode.W)) Set("walk", "idle", "run", "eat");
        if (Input.GetKey(KeyCode.R)) Set("run", "walk", "idle", "eat");
        if (Input.GetKey(KeyCode.A)) { Set("turnleft", "turnright", "walk", "idle", "run", "eat"); StartRoutine(idle()); }
        if (Input.GetKey(KeyCode.D)) { Set("turnright", "turnleft", "walk", "idle", "run", "eat"); StartRoutine(idle()); }
        if (Input.GetKey(KeyCode.F)) { Set("attack", "idle", "run", "walk"); StartRoutine(idle()); }
        if (Input.GetKey(Keypad1)) { Set("hit", "idle", "run", "walk"); StartRoutine(idle()); }
        if (Input.GetKey(Keypad0)) Set("die", "idle");
        if (Input.GetKey(KeyCode.E)) Set("eat", "idle", "walk", "run");
        if (Input.GetKey(KeyCode.G)) { Set("launch", "idle"); StartRoutine(idle()); }
        if (Input.GetKey(KeyCode.Alpha1)) SetMaterial(0);
        if (Input.GetKey(KeyCode.Alpha2)) SetMaterial(1);
    }

    void Set(string on, params ReadOnlySpan<string> off)
    {
        ant!.SetBool(on, true);
        foreach (var name in off) ant.SetBool(name, false);
    }

    void SetMaterial(int index)
    {
        if (mesh == null || index >= materials.Length) return;
        looks.Clear();
        mesh.GetAllInChildren(looks);
        foreach (var look in looks)
        {
            look.Color = materials[index];
            look.MarkChanged();
        }
    }

    public IEnumerator idle()
    {
        yield return Wait.Seconds(IdleAfter);
        ant!.SetBool("idle", true);
        ant.SetBool("turnleft", false);
        ant.SetBool("turnright", false);
        ant.SetBool("walk", false);
        ant.SetBool("attack", false);
        ant.SetBool("hit", false);
        ant.SetBool("launch", false);
    }
}
