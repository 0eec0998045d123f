namespace Wriggle.Game;

/// <summary>
/// A walker on the <see cref="NavGrid"/>: told a destination and a speed, it follows the smoothed grid path
/// there each frame; its transform can also be placed by hand (<see cref="Warp"/>).
/// A bot heads for its agent, so the agent is kept on a leash: with a <see cref="follower"/> and a
/// positive <see cref="maxLead"/> it waits while it is farther than that from the follower, instead of
/// running off around corners the follower cannot see.
/// </summary>
public sealed class NavAgent : Behaviour
{
    public float speed = 10f;
    /// <summary>Distance from the destination at which the agent counts as arrived.</summary>
    public float stoppingDistance = 0.05f;
    public bool isStopped;
    public NavGrid? grid;
    public Transform? follower;
    public float maxLead;

    /// <summary>Velocity of the last frame's step.</summary>
    [NonSerialized] public Vector3 velocity;
    /// <summary>Velocity the agent wants: towards its next corner at <see cref="speed"/>.</summary>
    [NonSerialized] public Vector3 desiredVelocity;
    [NonSerialized] Vector3 _destination;
    [NonSerialized] bool hasDestination;
    [NonSerialized] bool reachable;
    [NonSerialized] readonly List<Vector3> corners = new(64);
    [NonSerialized] int corner;

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool hasPath => hasDestination && corner < corners.Count;
    /// <summary>False when the last path ends short of the destination (the destination is walled off).</summary>
    public bool pathComplete => hasDestination && reachable;
    public IReadOnlyList<Vector3> pathCorners => corners;

    /// <summary>Distance left along the path (0 when there is none).</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var p = transform.position;
            float d = 0f;
            for (int i = corner; i < corners.Count; i++)
            {
                d += Flat(corners[i] - p).Length();
                p = corners[i];
            }
            return d;
        }
    }

    /// <summary>Asks for a path to <paramref name="target"/>; a new path is searched only when the target moved.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (hasDestination && Maths.Same(target, _destination) && hasPath) return true;
        _destination = target;
        hasDestination = true;
        Repath();
        return true;
    }

    public void ResetPath()
    {
        hasDestination = false;
        corners.Clear();
        corner = 0;
        velocity = desiredVelocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at <paramref name="position"/> at once and searches its path again from there.</summary>
    public bool Warp(Vector3 position)
    {
        transform.position = position;
        velocity = Vector3.Zero;
        if (hasDestination) Repath();
        return true;
    }

    void Repath()
    {
        grid ??= NavGrid.instance;
        var from = transform.position;
        if (grid == null)
        {
            corners.Clear();
            corners.Add(from);
            corners.Add(new Vector3(_destination.X, from.Y, _destination.Z));
            reachable = true;
        }
        else reachable = grid.FindPath(from, _destination, corners);
        corner = corners.Count > 1 ? 1 : corners.Count;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (!hasPath || isStopped || dt <= 0f)
        {
            velocity = Vector3.Zero;
            desiredVelocity = Vector3.Zero;
            return;
        }
        var p = transform.position;
        var toNext = Flat(corners[corner] - p);
        desiredVelocity = Maths.Direction(toNext) * speed;
        if (follower != null && maxLead > 0f && Flat(follower.position - p).Length() > maxLead)
        {
            velocity = Vector3.Zero;
            return;
        }
        float budget = speed * dt;
        var start = p;
        while (budget > 0f && corner < corners.Count)
        {
            var c = corners[corner];
            var d = Flat(c - p);
            float len = d.Length();
            bool last = corner == corners.Count - 1;
            if (len <= budget || (last && len <= stoppingDistance))
            {
                p = new Vector3(c.X, p.Y, c.Z);
                budget -= len;
                corner++;
            }
            else
            {
                p += d / len * budget;
                budget = 0f;
            }
        }
        transform.position = p;
        velocity = (p - start) / dt;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
