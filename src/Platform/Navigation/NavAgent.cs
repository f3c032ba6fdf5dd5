using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Navigation;

/// <summary>Walks its scene object along the scene's walkable grid to a destination: the nearest
/// reachable point to what it was given. Moves at frame steps, speeding up and braking by Acceleration,
/// turning toward its way at AngularSpeed, and keeps the object on the ground. With Avoidance on it
/// gives way to the other bodies of the scene's crowd and never stays on top of one.</summary>
public sealed class NavAgent : Behaviour, ICrowdBody
{
    public float Speed = 3.5f;
    /// <summary>Units per second squared, both for speeding up and for braking.</summary>
    public float Acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 120f;
    /// <summary>The agent stops once this close to the end of its path.</summary>
    public float StoppingDistance;
    /// <summary>Slow down on the approach to the end so as not to overshoot.</summary>
    public bool AutoBraking = true;
    /// <summary>Height of the object's origin above the ground.</summary>
    public float BaseOffset;
    public float Radius = 0.5f;
    public int AreaMask = NavGrid.AllAreas;
    /// <summary>Whether it moves its object; one that does not is not in the crowd.</summary>
    public bool UpdatePosition
    {
        get => updatePosition;
        set { updatePosition = value; crowd?.Told(this); }
    }
    public bool UpdateRotation = true;
    public bool Avoidance = true;

    // Room for a long path from the start, so that the first paths of a creature brought into play allocate nothing.
    readonly List<Vector3> corners = new(32);
    int next;               // index of the corner being walked to
    Vector3 destination;
    bool hasDestination;
    bool needsPath;
    Vector3 velocity;
    float speedNow;
    bool updatePosition = true, isStopped;
    // The crowd, told of every change of what the neighbours weigh of this agent (velocity, heading,
    // being in the crowd), and where it keeps its copy.
    Crowd? crowd;
    int crowdSlot = -1;

    public Vector3 Destination
    {
        get => hasDestination ? destination : SceneObject.Position;
        set => SetDestination(value);
    }

    public bool HasDestination => hasDestination;

    SceneObject ICrowdBody.Body => SceneObject;
    float ICrowdBody.CrowdRadius => Radius;
    Vector3 ICrowdBody.CrowdVelocity => velocity;
    bool ICrowdBody.Yields => true;
    bool ICrowdBody.InCrowd => IsLive && updatePosition;
    int ICrowdBody.CrowdSlot { get => crowdSlot; set => crowdSlot = value; }
    bool ICrowdBody.Heads(out Vector3 to)
    {
        to = destination;
        return hasDestination && corners.Count > 0 && !IsStopped;
    }

    protected internal override void OnCreate()
    {
        crowd = Crowd.Of(SceneObject.Scene);
        crowd.Join(this);
    }
    protected internal override void OnParked() => Crowd.Of(SceneObject.Scene).Reserve();

    /// <summary>Asks for a path to the point. The path ends at the reachable point nearest to it; false
    /// when nothing reachable lies near (the agent then has no path).</summary>
    public bool SetDestination(Vector3 target)
    {
        // Asked again for about the same place while walking there: keep the path.
        if (hasDestination && corners.Count > 0 && Vector3.DistanceSquared(target, destination) < 0.01f) return true;
        destination = target;
        hasDestination = true;
        bool found = true;
        if (IsLive) found = Repath();
        else needsPath = true;
        crowd?.Told(this);
        return found;
    }

    bool Repath()
    {
        needsPath = false;
        corners.Clear();
        next = 1;
        return (AreaMask & 1) != 0 && NavGrid.Of(SceneObject.Scene).FindPath(SceneObject.Position, destination, corners);
    }

    /// <summary>Stands still while true (braking), keeping its path.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set { isStopped = value; crowd?.Told(this); }
    }

    public bool HasPath => corners.Count > 0;
    public IReadOnlyList<Vector3> Corners => corners;
    public Vector3 Velocity => velocity;

    /// <summary>Length of the rest of the path from the agent's position (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (corners.Count == 0) return 0f;
            var p = SceneObject.Position;
            int i = Math.Min(next, corners.Count - 1);
            float sum = Flat(corners[i] - p);
            for (int k = i; k < corners.Count - 1; k++) sum += Flat(corners[k + 1] - corners[k]);
            return sum;
        }
    }

    /// <summary>The end of the current path (the resolved destination).</summary>
    public Vector3 PathEnd => corners.Count > 0 ? corners[^1] : SceneObject.Position;

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Trades the step along the path for one that keeps clear of the crowd; the corners are
    /// then taken as the agent comes near them. False when the path's own step is kept.</summary>
    bool GiveWay(NavGrid grid, Vector3 from, float speed, int firstCorner, ref Vector3 p)
    {
        float dt = Clock.DeltaTime;
        var crowd = Crowd.Of(SceneObject.Scene);
        var chosen = crowd.Avoid(this, from, velocity, MathF.Max(speed, Speed * 0.5f));
        if (Vector3.DistanceSquared(chosen, velocity) < 1e-8f) return false;
        var to = from + chosen * dt;
        if (grid.IsBaked && !grid.Data.LineWalkable(from, to)) return false;
        next = firstCorner;
        while (next < corners.Count - 1 && Flat(corners[next] - to) < MathF.Max(Radius, speed * dt)) next++;
        velocity = chosen;
        p = new Vector3(to.X, p.Y, to.Z);
        return true;
    }

    /// <summary>Steps off any body it overlaps, where the ground allows.</summary>
    Vector3 KeepApart(NavGrid grid, Vector3 pos, Vector3 start, float dt)
    {
        var push = Crowd.Of(SceneObject.Scene).Separation(this, pos);
        if (push == Vector3.Zero) return pos;
        var to = pos + push;
        if (grid.IsBaked && !grid.Data.LineWalkable(pos, to)) return pos;
        velocity = new Vector3(to.X - start.X, 0f, to.Z - start.Z) / dt;
        return to;
    }

    public void ResetPath()
    {
        corners.Clear();
        hasDestination = false;
        needsPath = false;
        crowd?.Told(this);
    }

    protected internal override void OnEnabled()
    {
        if (hasDestination) needsPath = true;
        crowd?.Told(this);
    }

    protected internal override void OnDisabled() => crowd?.Told(this);

    protected internal override void OnFrame() => Advance(Clock.DeltaTime);

    internal void Advance(float dt)
    {
        if (dt <= 0f) return;
        if (needsPath && hasDestination) Repath();
        var so = SceneObject;
        var pos = so.Position;
        var grid = NavGrid.Of(so.Scene);

        float target = corners.Count == 0 || IsStopped ? 0f : Speed;
        if (corners.Count > 0 && !IsStopped && AutoBraking)
        {
            float remaining = RemainingDistance - StoppingDistance;
            target = MathF.Min(target, MathF.Sqrt(MathF.Max(0f, 2f * Acceleration * remaining)) + 0.05f);
        }
        speedNow = MathX.MoveTowards(speedNow, target, Acceleration * dt);

        Vector3 heading = velocity;
        var start = pos;
        if (corners.Count > 0 && !IsStopped)
        {
            float travel = speedNow * dt;
            int firstCorner = next;
            Vector3 p = pos;
            // Walk along the corners, consuming those reached.
            while (travel > 0f && next < corners.Count)
            {
                var c = corners[next];
                var to = new Vector3(c.X - p.X, 0f, c.Z - p.Z);
                float len = to.Length();
                if (len > 1e-5f) heading = to / len;
                if (len <= travel) { p = new Vector3(c.X, p.Y, c.Z); travel -= len; next++; }
                else { p += to / len * travel; travel = 0f; }
            }
            velocity = new Vector3(p.X - pos.X, 0f, p.Z - pos.Z) / dt;
            if (Avoidance && GiveWay(grid, pos, speedNow, firstCorner, ref p)) heading = velocity;
            pos = p;
            if (next >= corners.Count || RemainingDistance <= MathF.Max(StoppingDistance, 1e-3f))
            {
                // Arrived: the path is done.
                corners.Clear();
                speedNow = 0f;
            }
        }
        else
        {
            // Braking to a stand along the last heading, or standing; never off the walkable ground
            // (straight on past a turn of the path would go through the wall there).
            velocity = velocity.LengthSquared() > 1e-8f ? Vector3.Normalize(velocity) * speedNow : Vector3.Zero;
            var to = pos + velocity * dt;
            if (velocity != Vector3.Zero && grid.IsBaked && !grid.Data.LineWalkable(pos, to)) { velocity = Vector3.Zero; speedNow = 0f; }
            else pos = to;
        }
        if (Avoidance) pos = KeepApart(grid, pos, start, dt);
        // The turn is worked out before the move is written, so the pose is marked changed once for both.
        bool turns = UpdateRotation && heading.LengthSquared() > 1e-6f && speedNow > 1e-3f;
        var turned = turns ? MathX.RotateTowards(so.Rotation, MathX.LookRotation(new Vector3(heading.X, 0f, heading.Z), MathX.Up), AngularSpeed * dt) : default;
        if (UpdatePosition)
        {
            if (grid.IsBaked || corners.Count > 0 || velocity != Vector3.Zero) pos.Y = grid.HeightAt(pos) + BaseOffset;
            so.Position = pos;
        }
        if (turns) so.Rotation = turned;
        crowd?.Told(this);
    }
}
