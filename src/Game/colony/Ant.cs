using System.Collections;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Storage;

namespace AntColony.Game;

/// <summary>Drives an ant model's animator from the keyboard (the shop's animation preview). Short
/// actions fall back to idle half a second after they were last held.</summary>
public sealed class Ant : Behaviour
{
    const float IdleAfter = 0.5f;

    public Animator? ant;
    public SceneObject? mesh;
    /// <summary>Body colours offered by the keys 1 and 2.</summary>
    public Rgba[] materials = Array.Empty<Rgba>();
    /// <summary>Progress-store key that keeps the colour chosen with 1 and 2 (none when empty); the
    /// colour stored there is put on at creation.</summary>
    public string skinKey = "";

    protected override void OnCreate()
    {
        ant = Get<Animator>();
        if (skinKey.Length > 0) SetMaterial(Math.Clamp(Progress.GetInt(skinKey), 0, Math.Max(0, materials.Length - 1)));
    }

    protected override void OnFrame()
    {
        if (ant == null) return;
        if (Input.GetKey(KeyCode.S)) Set("idle", "walk", "run", "eat");
        if (Input.GetKey(KeyCode.W)) Set("walk", "idle", "run", "eat");
        if (Input.GetKey(KeyCode.R)) Set("run", "walk", "idle", "eat");
        if (Input.GetKey(KeyCode.A)) { Set("turnleft", "turnright", "walk", "idle", "run", "eat"); StartRoutine(idle()); }
        if (Input.GetKey(KeyCode.D)) { Set("turnright", "turnleft", "walk", "idle", "run", "eat"); StartRoutine(idle()); }
        if (Input.GetKey(KeyCode.F)) { Set("attack", "idle", "run", "walk"); StartRoutine(idle()); }
        if (Input.GetKey(KeyCode.Keypad1)) { Set("hit", "idle", "run", "walk"); StartRoutine(idle()); }
        if (Input.GetKey(KeyCode.Keypad0)) Set("die", "idle");
        if (Input.GetKey(KeyCode.E)) Set("eat", "idle", "walk", "run");
        if (Input.GetKey(KeyCode.G)) { Set("launch", "idle"); StartRoutine(idle()); }
        if (Input.GetKey(KeyCode.Alpha1)) ChooseMaterial(0);
        if (Input.GetKey(KeyCode.Alpha2)) ChooseMaterial(1);
    }

    void ChooseMaterial(int index)
    {
        SetMaterial(index);
        if (skinKey.Length > 0 && index < materials.Length) Progress.SetInt(skinKey, index);
    }

    void Set(string on, params ReadOnlySpan<string> off)
    {
        ant!.SetBool(on, true);
        foreach (var name in off) ant.SetBool(name, false);
    }

    void SetMaterial(int index)
    {
        if (mesh == null || index >= materials.Length) return;
        AntSkins.Wear(mesh, materials[index]);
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
