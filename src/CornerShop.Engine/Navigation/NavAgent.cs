using System.Numerics;

namespace CornerShop.Engine;

/// <summary>
/// Walks its object along paths of the scene's <see cref="NavGrid"/> toward <see cref="destination"/> at
/// <see cref="speed"/>, turning to face where it goes, with its feet on the floor. It moves in
/// <c>Update</c>, not through physics. It steps around the people marked as <see cref="NavBlocker"/>s, and waits
/// when there is no way past one; other solid agents it edges past without waiting (see <c>KeepClearOfAgents</c>).
/// <para>Paths are searched on demand: <see cref="SearchPath"/> at once, or, with <see cref="autoRepath"/>,
/// in the agent's next update after the destination changed. After the grid changed, an agent whose path
/// now runs through an obstacle, or which had found no path, searches again by itself. Automatic searches
/// share a per-frame budget (<see cref="NavGrid.maxAutoSearchesPerFrame"/>); one that waits shows
/// <see cref="pathPending"/>.</para>
/// <para>Switching the mover off (<see cref="canMove"/> false, or disabling the component) leaves the
/// transform entirely to others (tweens, scripted slides); switched on again, the agent carries on from
/// wherever the object then stands.</para>
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>How close along x and along z, each on its own, counts as arrived (height is ignored).</summary>
    public const float ArrivalTolerance = 0.5f;

    private readonly List<Vector3> _corners = new();
    private Vector3 _destination;
    private int _next;
    private int _gridVersion = -1;
    private bool _destinationChanged;

    /// <summary>The grid to walk on; null takes the first one in the scene.</summary>
    public NavGrid? grid;
    /// <summary>When set, the destination follows this object's position.</summary>
    public Transform? target;
    /// <summary>How far from its centre the agent keeps blockers (<see cref="NavBlocker"/>), and others keep it.</summary>
    public float radius = 0.25f;
    /// <summary>Stands on the floor as a body others keep out of; off for an agent parked out of sight.</summary>
    public bool solid = true;

    private NavGrid? _listedOn;
    /// <summary>Metres per second.</summary>
    public float speed = 1.5f;
    /// <summary>Degrees per second toward the direction of motion.</summary>
    public float turnSpeed = 540f;
    /// <summary>Turn to face the direction of motion; off, the agent moves without turning the object.</summary>
    public bool updateRotation = true;
    /// <summary>The mover: when false the agent neither moves nor turns nor searches by itself.</summary>
    public bool canMove = true;
    /// <summary>Holds still but keeps its path and goes on when cleared.</summary>
    public bool isStopped;
    /// <summary>Search a new path by itself when the destination changes.</summary>
    public bool autoRepath = true;
    /// <summary>Keep the object's height on the floor of the grid.</summary>
    public bool keepOnFloor = true;

    /// <summary>Where the agent is going. Setting it to a new point asks for a new path (see <see cref="autoRepath"/>).</summary>
    public Vector3 destination
    {
        get => _destination;
        set
        {
            if (hasDestination && Vector3.DistanceSquared(value, _destination) <= 1e-8f) return;
            _destination = value;
            hasDestination = true;
            _destinationChanged = true;
        }
    }

    public bool hasDestination { get; private set; }
    /// <summary>A path is being followed (or has been followed to its end).</summary>
    public bool hasPath { get; private set; }
    /// <summary>An automatic search is waiting for its turn.</summary>
    public bool pathPending { get; private set; }
    /// <summary>The last search found no way to the destination; the agent stands still.</summary>
    public bool pathFailed { get; private set; }
    /// <summary>The end of the current path has been reached.</summary>
    public bool reachedEndOfPath { get; private set; }
    /// <summary>Ground velocity of the last frame, for the walking animation.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>At the destination by the arrival rule: |dx| ≤ 0.5 and |dz| ≤ 0.5.</summary>
    public bool reachedDestination => hasDestination && IsAtTarget(transform.position, _destination);

    /// <summary>The corners of the current path, from its start to its end.</summary>
    public IReadOnlyList<Vector3> path => _corners;

    /// <summary>The corner the agent is walking toward (its own position when it has none).</summary>
    public Vector3 steeringTarget => hasPath && _next < _corners.Count ? _corners[_next] : transform.position;

    /// <summary>Ground distance left along the path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath || _next >= _corners.Count) return 0f;
            Vector3 p = transform.position;
            float d = GroundDistance(p, _corners[_next]);
            for (int i = _next; i + 1 < _corners.Count; i++) d += GroundDistance(_corners[i], _corners[i + 1]);
            return d;
        }
    }

    /// <summary>The arrival rule shared by everything that walks: each of |dx| and |dz| at most 0.5.</summary>
    public static bool IsAtTarget(Vector3 position, Vector3 target) =>
        MathF.Abs(position.X - target.X) <= ArrivalTolerance && MathF.Abs(position.Z - target.Z) <= ArrivalTolerance;

    /// <summary>Searches a path from where the agent stands to the destination now. False when there is none
    /// (or no destination or grid); the agent then stands still and <see cref="pathFailed"/> is set.</summary>
    public bool SearchPath()
    {
        if (target != null) destination = target.position;
        _destinationChanged = false;
        pathPending = false;
        _next = 0;
        reachedEndOfPath = false;
        var g = ResolveGrid();
        bool found = hasDestination && g != null && g.FindPath(transform.position, _destination, _corners);
        if (!found) _corners.Clear();
        _gridVersion = g?.version ?? -1;
        hasPath = found;
        pathFailed = !found;
        return found;
    }

    /// <summary>Forgets the path (the destination stays); the agent stands until a new search.</summary>
    public void ClearPath()
    {
        _corners.Clear();
        _next = 0;
        hasPath = false;
        pathPending = false;
        pathFailed = false;
        reachedEndOfPath = false;
        velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a point at once (on the floor). With <paramref name="clearPath"/> the old
    /// path is dropped and, with <see cref="autoRepath"/>, a new one is searched in the next update.</summary>
    public void Teleport(Vector3 position, bool clearPath = true)
    {
        if (keepOnFloor && ResolveGrid() is { } g && g.TryGetFloorHeight(position, out float y)) position.Y = y;
        transform.position = position;
        velocity = Vector3.Zero;
        if (!clearPath) return;
        ClearPath();
        if (hasDestination) _destinationChanged = true;
    }

    protected internal override void OnEnable()
    {
        _listedOn = ResolveGrid();
        _listedOn?.agents.Add(this);
    }

    protected internal override void OnDisable()
    {
        velocity = Vector3.Zero;
        _listedOn?.agents.Remove(this);
        _listedOn = null;
    }

    protected internal override void Update()
    {
        if (target != null) destination = target.position;
        if (!canMove)
        {
            velocity = Vector3.Zero;
            return;
        }
        if (hasDestination) PlanIfNeeded();
        if (isStopped || !hasPath || _next >= _corners.Count)
        {
            velocity = Vector3.Zero;
            if (hasPath && !isStopped) Settle(scene.clock.deltaTime);
            return;
        }
        Move(scene.clock.deltaTime);
    }

    private void PlanIfNeeded()
    {
        bool want = _destinationChanged && autoRepath;
        var g = grid;
        if (!want && g != null && g.isScanned && g.version != _gridVersion)
        {
            // The grid changed under the path: go on if the rest of it is still clear, search if it is not
            // (or if there was no path before, the way may be open now).
            if (hasPath && g.IsPathClear(transform.position, _corners, _next)) _gridVersion = g.version;
            else want = hasPath || pathFailed;
            if (!want) _gridVersion = g.version;
        }
        if (!want)
        {
            pathPending = false;
            return;
        }
        g = ResolveGrid();
        if (g == null || g.TryTakeAutoSearch()) SearchPath();
        else pathPending = true;
    }

    private void Move(float dt)
    {
        Vector3 p = transform.position;
        Vector3 start = p;
        float step = speed * dt;
        float dirX = 0f, dirZ = 0f;
        while (step > 0f && _next < _corners.Count)
        {
            Vector3 c = _corners[_next];
            float dx = c.X - p.X, dz = c.Z - p.Z;
            float len = MathF.Sqrt(dx * dx + dz * dz);
            if (len > 1e-6f)
            {
                dirX = dx / len;
                dirZ = dz / len;
            }
            if (len <= step)
            {
                p.X = c.X;
                p.Z = c.Z;
                step -= len;
                _next++;
            }
            else
            {
                p.X += dirX * step;
                p.Z += dirZ * step;
                step = 0f;
            }
        }
        if (!StepAroundBlockers(start, ref p, ref dirX, ref dirZ))
        {
            velocity = Vector3.Zero;
            return;
        }
        KeepClearOfAgents(start, ref p, dirX, dirZ, speed * dt, walking: true);
        if (_next >= _corners.Count) reachedEndOfPath = true;
        if (keepOnFloor && grid != null && grid.TryGetFloorHeight(p, out float y)) p.Y = y;
        velocity = dt > 0f ? new Vector3(p.X - start.X, 0f, p.Z - start.Z) / dt : Vector3.Zero;

        var t = transform;
        Quaternion was = t.rotation, turned = was;
        if (updateRotation && turnSpeed > 0f && (dirX != 0f || dirZ != 0f))
        {
            Quaternion face = Rotation.LookRotation(new Vector3(dirX, 0f, dirZ));
            turned = Rotation.RotateTowards(was, face, turnSpeed * dt);
        }
        // One change of the transform per step: each change also touches every object under it.
        if (t.parent == null) t.SetLocalPositionAndRotation(p, turned);
        else
        {
            t.position = p;
            if (turned != was) t.rotation = turned;
        }
    }

    // Turns tried, one side then the other, when the straight step would walk into a blocker.
    private static readonly float[] SideSteps = { 0.6f, -0.6f, 1.2f, -1.2f, 1.6f, -1.6f };

    /// <summary>
    /// Keeps the step from <paramref name="start"/> to <paramref name="p"/> out of every blocker's patch: unchanged
    /// when clear, turned aside (as far as a right angle) onto walkable floor when not, and false (stand still this
    /// frame) when every way is blocked. A step that leads away from a blocker is always allowed, so an agent that
    /// finds itself inside one walks out.
    /// </summary>
    private bool StepAroundBlockers(Vector3 start, ref Vector3 p, ref float dirX, ref float dirZ)
    {
        var g = grid;
        if (g == null || g.blockers.Count == 0 || !Enters(g, start, p)) return true;
        float dx = p.X - start.X, dz = p.Z - start.Z;
        foreach (float turn in SideSteps)
        {
            float c = MathF.Cos(turn), s = MathF.Sin(turn);
            var q = new Vector3(start.X + dx * c - dz * s, p.Y, start.Z + dx * s + dz * c);
            if (Enters(g, start, q) || (g.isScanned && !g.IsWalkable(q))) continue;
            p = q;
            float len = MathF.Sqrt((q.X - start.X) * (q.X - start.X) + (q.Z - start.Z) * (q.Z - start.Z));
            if (len > 1e-6f)
            {
                dirX = (q.X - start.X) / len;
                dirZ = (q.Z - start.Z) / len;
            }
            return true;
        }
        return false;
    }

    /// <summary>
    /// Eases the step's end <paramref name="p"/> out of the bodies of other solid agents, and, for one coming the
    /// other way or standing in the way ahead, to the right of it, so two walkers on one line pass each other
    /// instead of through. It only bends the step, never holds it: nobody waits on anybody, and the push is at most
    /// <paramref name="limit"/> (the walking step) a frame, onto walkable floor clear of the blockers.
    /// </summary>
    private bool KeepClearOfAgents(Vector3 start, ref Vector3 p, float dirX, float dirZ, float limit, bool walking)
    {
        var g = grid;
        if (g == null || !solid || limit <= 0f) return false;
        float pushX = 0f, pushZ = 0f;
        foreach (var other in g.agents)
        {
            if (other == this || !other.solid) continue;
            Vector3 o = other.transform.position;
            float dx = p.X - o.X, dz = p.Z - o.Z;
            float keep = radius + other.radius;
            float d2 = dx * dx + dz * dz;
            if (d2 >= keep * keep) continue;
            float d = MathF.Sqrt(d2);
            float overlap = keep - d;
            // Two who walk share the parting; one who stands is walked around whole.
            float share = other.velocity.LengthSquared() > 1e-6f ? 0.5f : 1f;
            if (d > 1e-4f)
            {
                pushX += dx / d * overlap * share;
                pushZ += dz / d * overlap * share;
            }
            // One standing ahead, or coming the other way: step to the right of it (the other, facing this way,
            // steps to its own right). One crossing or going the same way is only eased apart.
            float ahead = -(dx * dirX + dz * dirZ);
            bool oncoming = other.velocity.X * dirX + other.velocity.Z * dirZ <= 0f;
            if (walking && oncoming && (ahead > 0f || d <= 1e-4f))
            {
                pushX += dirZ * overlap * share;
                pushZ += -dirX * overlap * share;
            }
        }
        float len = MathF.Sqrt(pushX * pushX + pushZ * pushZ);
        if (len <= 1e-6f) return false;
        if (len > limit)
        {
            pushX *= limit / len;
            pushZ *= limit / len;
        }
        // Against a wall the push slides along it: the whole push, else either part of it alone.
        return TryPushTo(g, start, ref p, new Vector3(p.X + pushX, p.Y, p.Z + pushZ))
            || TryPushTo(g, start, ref p, new Vector3(p.X + pushX, p.Y, p.Z))
            || TryPushTo(g, start, ref p, new Vector3(p.X, p.Y, p.Z + pushZ));
    }

    private bool TryPushTo(NavGrid g, Vector3 start, ref Vector3 p, Vector3 q)
    {
        if (g.isScanned && !g.IsWalkable(q)) return false;
        if (g.blockers.Count > 0 && Enters(g, start, q)) return false;
        p = q;
        return true;
    }

    /// <summary>At the end of its path, an agent another has stopped on top of (two at one spot) edges apart from
    /// it at half its walking speed, without turning; it stays within arrival reach of where its path ended.</summary>
    private void Settle(float dt)
    {
        Vector3 p = transform.position, start = p;
        if (!KeepClearOfAgents(start, ref p, 0f, 0f, 0.5f * speed * dt, walking: false)) return;
        if (_corners.Count > 0 && !IsAtTarget(p, _corners[^1])) return;
        transform.position = p;
    }

    /// <summary>True when going from <paramref name="from"/> to <paramref name="to"/> gets closer to a blocker it is within reach of.</summary>
    private bool Enters(NavGrid g, Vector3 from, Vector3 to)
    {
        foreach (var b in g.blockers)
        {
            var c = b.groundPosition;
            float keep = b.radius + radius;
            float before = GroundDistance(from, c), after = GroundDistance(to, c);
            if (after < keep && after < before) return true;
        }
        return false;
    }

    private NavGrid? ResolveGrid()
    {
        if (grid == null || grid.isDestroyed) grid = scene.FindFirst<NavGrid>();
        return grid;
    }

    private static float GroundDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
