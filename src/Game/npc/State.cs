/*
 * Runs an NPC's behaviour as a state machine in which each state object builds its own successor.
 * The owner calls Process repeatedly and must keep the state it returns, because after a
 * transition that is a different object. Idle leads to Persue or Patrol, Patrol to Persue, Persue
 * to Attack or back to Patrol, and Attack to Idle. The states drive one shared agent and animator,
 * so a speed or stop set by one state lasts until another changes it.
 */
using System.Numerics;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;

namespace AntColony.Game;

/// <summary>One state of the NPC's machine. Each transition builds a fresh state, stores it in
/// nextState and moves to EXIT; <see cref="Process"/> then hands it over.</summary>
public class State
{
    public enum STATE { IDLE = 0, PATROL = 1, PURSUE = 2, ATTACK = 3, SLEEP = 4 }
    public enum EVENT { ENTER = 0, UPDATE = 1, EXIT = 2 }

    public STATE name;
    public EVENT stage;
    public SceneObject npc;
    public Animator? anim;
    public SceneObject? player;
    public SceneObject? Enemy;
    public State? nextState;
    public NavAgent? agent;
    public float visDist = 15f;
    public float visAngle = 50f;
    public float shootDist = 4f;

    public State(SceneObject _npc, NavAgent? _agent, Animator? _anim, SceneObject? _player)
    {
        npc = _npc;
        agent = _agent;
        anim = _anim;
        player = _player;
        stage = EVENT.ENTER;
    }

    /// <summary>
    /// Overrides end with base.Enter, which moves the stage on; without it Enter would run again on
    /// every Process call.
    /// </summary>
    public virtual void Enter() => stage = EVENT.UPDATE;
    /// <summary>
    /// Puts the stage back to UPDATE, so an override that called this after GoTo would cancel its
    /// own transition.
    /// </summary>
    public virtual void Update() => stage = EVENT.UPDATE;
    public virtual void Exit() => stage = EVENT.EXIT;

    /// <summary>
    /// The three tests are not exclusive: one call runs Enter, Update and Exit in a row if that
    /// first Update calls GoTo. The successor's Enter waits for the next call.
    /// </summary>
    public State Process()
    {
        if (stage == EVENT.ENTER) Enter();
        if (stage == EVENT.UPDATE) Update();
        if (stage == EVENT.EXIT)
        {
            Exit();
            return nextState!;
        }
        return this;
    }

    /// <summary>
    /// The successor is already constructed here, so agent settings made in its constructor apply
    /// before this state's Exit runs.
    /// </summary>
    protected void GoTo(State next)
    {
        nextState = next;
        stage = EVENT.EXIT;
    }

    public bool CanseePlayer() => player != null && Sees(player.Position);

    public bool CanseeEnemy() => Enemy.IsLive() && Sees(Enemy!.Position);

    public bool CanattackPlayer() => player != null && (player.Position - npc.Position).Length() < shootDist;

    /// <summary>
    /// Both limits are strict, and visAngle counts from Forward to either side, so 50 accepts a
    /// cone 100 wide.
    /// </summary>
    bool Sees(Vector3 at)
    {
        Vector3 d = at - npc.Position;
        return d.Length() < visDist && MathX.Angle(d, npc.Forward) < visAngle;
    }

    protected void SetTrigger(string trigger) => anim?.SetTrigger(trigger);
    protected void ResetTrigger(string trigger) => anim?.ResetTrigger(trigger);
}

public sealed class Idle : State
{
    public Idle(SceneObject _npc, NavAgent? _agent, Animator? _anim, SceneObject? _player) : base(_npc, _agent, _anim, _player)
    {
        name = STATE.IDLE;
    }

    public override void Enter()
    {
        SetTrigger("isIdle");
        base.Enter();
    }

    public override void Update()
    {
        // The roll is made only when nothing is seen, and 0 to 9 starts a patrol. It repeats on
        // each update, so more frequent Process calls shorten the idling.
        if (CanseePlayer() || CanseeEnemy()) GoTo(new Persue(npc, agent, anim, player));
        else if (Rng.Range(0, 100) <= 9) GoTo(new Patrol(npc, agent, anim, player));
    }

    public override void Exit()
    {
        ResetTrigger("isIdle");
        base.Exit();
    }
}

public sealed class Patrol : State
{
    public int currentIndex = -1;

    public Patrol(SceneObject _npc, NavAgent? _agent, Animator? _anim, SceneObject? _player) : base(_npc, _agent, _anim, _player)
    {
        name = STATE.PATROL;
        if (agent != null)
        {
            agent.Speed = 2f;
            // Releases an agent that Attack stopped; Idle, which comes between, leaves it stopped.
            agent.IsStopped = false;
        }
    }

    public override void Enter()
    {
        var checkpoints = GameEnvironment.Singleton.Checkpoints;
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < checkpoints.Count; i++)
        {
            float d = Vector3.Distance(npc.Position, checkpoints[i].Position);
            if (d < lowest)
            {
                // One below the nearest, since Update steps forward before it sets a destination:
                // nearest 3 stores 2, nearest 0 stores -1.
                currentIndex = i - 1;
                lowest = d;
            }
        }
        SetTrigger("isWalking");
        base.Enter();
    }

    public override void Update()
    {
        var checkpoints = GameEnvironment.Singleton.Checkpoints;
        if (agent != null && checkpoints.Count > 0 && agent.RemainingDistance < 1f)
        {
            currentIndex = currentIndex < checkpoints.Count - 1 ? currentIndex + 1 : 0;
            agent.SetDestination(checkpoints[currentIndex].Position);
        }
        if (CanseePlayer()) GoTo(new Persue(npc, agent, anim, player));
    }

    public override void Exit()
    {
        ResetTrigger("isWalking");
        base.Exit();
    }
}

public sealed class Persue : State
{
    public Persue(SceneObject _npc, NavAgent? _agent, Animator? _anim, SceneObject? _player) : base(_npc, _agent, _anim, _player)
    {
        name = STATE.PURSUE;
        if (agent != null)
        {
            agent.Speed = 5f;
            agent.IsStopped = false;
        }
    }

    public override void Enter()
    {
        SetTrigger("isRunning");
        base.Enter();
    }

    public override void Update()
    {
        if (agent == null || player == null) return;
        agent.SetDestination(player.Position);
        // Without a path the state neither attacks nor gives up, and asks again on the next
        // update.
        if (!agent.HasPath) return;
        // Range is tested first and ignores facing, so a player 3 away behind the NPC is attacked,
        // not lost.
        if (CanattackPlayer()) GoTo(new Attack(npc, agent, anim, player));
        else if (!CanseePlayer()) GoTo(new Patrol(npc, agent, anim, player));
    }

    public override void Exit()
    {
        ResetTrigger("isRunning");
        base.Exit();
    }
}

public sealed class Attack : State
{
    public float RotationSpeed = 2f;

    public Attack(SceneObject _npc, NavAgent? _agent, Animator? _anim, SceneObject? _player) : base(_npc, _agent, _anim, _player)
    {
        name = STATE.ATTACK;
    }

    public override void Enter()
    {
        SetTrigger("isShooting");
        if (agent != null) agent.IsStopped = true;
        base.Enter();
    }

    public override void Update()
    {
        if (player != null)
        {
            // Turns by a share of the remaining angle: a 0.02 s frame gives 0.02 * 2 = 0.04 of it,
            // so the turn slows as it closes. Height is dropped to keep the NPC from tilting.
            Vector3 d = player.Position - npc.Position;
            var flat = new Vector3(d.X, 0f, d.Z);
            // Straight above or below gives no heading to turn to.
            if (flat.LengthSquared() > 1e-8f)
                npc.Rotation = MathX.Slerp(npc.Rotation, MathX.LookRotation(flat), Clock.DeltaTime * RotationSpeed);
        }
        if (!CanattackPlayer()) GoTo(new Idle(npc, agent, anim, player));
    }

    public override void Exit()
    {
        ResetTrigger("isShooting");
        base.Exit();
    }
}
