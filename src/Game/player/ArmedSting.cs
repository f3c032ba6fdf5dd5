using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;

namespace AntColony.Game;

/// <summary>The player's strike armed with fire or lightning for a while (an ember or a spark picked
/// up): while the attack is held, a trigger volume around the ant's head, tagged "Fire_Attack" or
/// "Electric_Attack", flares once per strike, and a flying enemy inside it burns. A glow in the
/// ant's jaws shows the charge and flares with each strike.</summary>
public sealed class ArmedSting : Behaviour
{
    public const string Fire = "Fire_Attack", Electric = "Electric_Attack";
    /// <summary>One flare per strike: on for the first half of the player's 0.4 s strike rhythm.</summary>
    const float Rhythm = 0.4f, FlareFor = 0.2f;

    public Player_control Player = null!;
    /// <summary>The trigger volume (switched off while not flaring) and the glow shown while armed.</summary>
    public SphereCollider Volume = null!;
    public Look Glow = null!;

    public string ArmedWith { get; private set; } = "";
    public float ArmedUntil { get; private set; }
    public bool IsArmed => ArmedWith.Length > 0 && Clock.Time < ArmedUntil;

    float heldSince = -1f;

    public void Arm(string tag, float seconds)
    {
        ArmedWith = tag;
        ArmedUntil = Clock.Time + seconds;
        Volume.SceneObject.Tag = tag;
        Glow.Color = tag == Electric ? new Rgba(120, 200, 255) : new Rgba(255, 140, 40);
        Glow.MarkChanged();
    }

    protected override void OnFrame()
    {
        bool armed = IsArmed;
        Glow.Visible = armed;
        bool flare = false;
        if (armed && Player.attack)
        {
            if (heldSince < 0f) heldSince = Clock.Time;
            flare = (Clock.Time - heldSince) % Rhythm < FlareFor;
        }
        else heldSince = -1f;
        if (Volume.Enabled != flare) Volume.Enabled = flare;
        float size = flare ? 2.4f : 1f;
        Glow.SceneObject.LocalScale = new Vector3(size);
    }
}
