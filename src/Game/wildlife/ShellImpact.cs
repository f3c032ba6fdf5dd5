using System.Numerics;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;
using AntColony.Platform.Storage;

namespace AntColony.Game;

/// <summary>A shell's own continuous collision and its impact. Before each physics step the shell looks
/// along its flight for what it will meet in that step and moves up against it, so the step reports an
/// ordinary contact start (the ground enemy's "fire" handler needs one; the physics library's swept
/// bodies stop short of their contacts). On that contact it hurts the player or an ally it hit, bursts
/// where it struck, and goes.</summary>
public sealed class ShellImpact : Behaviour
{
    public float Damage = WildlifeTemplates.ShellDamage;
    public float Radius = 0.15f;

    RigidBody? body;
    bool burst;

    protected override void OnCreate() => body = Get<RigidBody>();

    protected override void OnPhysicsStep()
    {
        if (body == null || burst) return;
        var v = body.Velocity;
        float speed = v.Length();
        if (speed < 1e-3f) return;
        var dir = v / speed;
        float reach = speed * Clock.PhysicsStep + Radius;
        if (!Physics.Raycast(Position, dir, reach, out var hit, Layers.RaycastDefault, SceneObject) || hit.Collider.IsTrigger) return;
        Position = hit.Point - dir * (Radius * 0.5f);
    }

    protected override void OnCollisionStart(in Contact contact)
    {
        if (burst) return;
        burst = true;
        var other = contact.Other;
        Player_control.Of(other)?.Power(Damage);
        other.GetInParents<Team>()?.Power(Damage);
        Burst.At(contact.Point);
        var look = Get<Look>();
        if (look != null) look.Visible = false;
    }

    // Removed after the contact has been delivered to both sides.
    protected override void OnFrame()
    {
        if (burst) SceneObject.Destroy();
    }
}

/// <summary>A puff of soil and flame where a shell struck: it swells, fades and is gone in a moment.</summary>
public sealed class Burst : Behaviour
{
    const float Seconds = 0.35f, From = 0.3f, To = 1.6f;
    float age;

    public static void At(Vector3 point)
    {
        var o = new SceneObject(WildlifeTemplates.ImpactName) { Position = point };
        o.Add(new Look { Shape = Shape.Sphere, Size = new Vector3(From), Color = new Rgba(255, 150, 50), Gloss = 0f });
        o.Add(new AudioSource()).PlayOneShot(AudioClip.Get(AudioClip.Shot), Progress.GetFloat("sound"));
        o.Add(new Burst());
    }

    protected override void OnFrame()
    {
        age += Clock.DeltaTime;
        float t = Math.Clamp(age / Seconds, 0f, 1f);
        var look = Get<Look>()!;
        look.Size = new Vector3(From + (To - From) * t);
        look.Color = Rgba.Lerp(new Rgba(255, 150, 50), new Rgba(120, 96, 70), t);
        look.MarkChanged();
        if (age >= Seconds) SceneObject.Destroy();
    }
}
