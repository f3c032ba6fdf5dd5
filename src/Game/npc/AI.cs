using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.Physics;

namespace AntColony.Game;

/// <summary>A non-player character run by a state machine (idle, patrol the checkpoints, pursue,
/// attack), with sweeping sensor rays.</summary>
public sealed class AI : Behaviour
{
    const float SweepDegrees = 40f;
    const float SensorLength = 30f;

    public NavAgent? agent;
    public Animator? anim;
    public SceneObject? player;
    public SceneObject? Enemy;
    public State? currentState;
    public SceneObject[] Ray_rotater = Array.Empty<SceneObject>();
    public RayHit hitt;
    /// <summary>What a blow in the attack state takes off the player, at most once per cool-down
    /// (0: the state only faces the player, as the toolkit's character does by default).</summary>
    public float attack_power;
    public float attack_cooldown = 1.5f;
    float readyAt;
    /// <summary>Whether the last sensor ray that hit found a clan member.</summary>
    public bool SeesClanMember { get; private set; }

    protected override void OnCreate()
    {
        agent = Get<NavAgent>();
        anim = Get<Animator>();
        currentState = new Idle(SceneObject, agent, anim, player);
    }

    protected override void OnFrame()
    {
        currentState = currentState!.Process();
        if (attack_power > 0f && currentState.name == State.STATE.ATTACK && currentState.CanattackPlayer() && Clock.Time >= readyAt)
        {
            readyAt = Clock.Time + attack_cooldown;
            Player_control.Of(player)?.Power(attack_power);
        }

        foreach (var r in Ray_rotater)
        {
            r.Rotate(MathX.Up, SweepDegrees);
            if (!Physics.Raycast(r.Position, r.Forward, SensorLength, out hitt, Layers.RaycastDefault, SceneObject)) continue;
            DebugLines.Ray(r.Position, r.Forward, Rgba.Red);
            SeesClanMember = hitt.SceneObject.CompareTag("Clan_member");
        }
    }
}
