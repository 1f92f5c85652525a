using System.Numerics;

namespace Restfield.Engine.Navigation;

/// <summary>Walks its object over the walkable area toward a destination. Paths are computed at once when the
/// destination is set; the navigation step moves the agent (writing <c>transform.position</c>) inside each physics
/// step. With <see cref="stoppingDistance"/> 0 the agent ends exactly on its destination.</summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>Units per second along the path.</summary>
    public float speed = 3.5f;
    /// <summary>Degrees per second the agent turns toward its motion.</summary>
    public float angularSpeed = 120f;
    /// <summary>Units per second² to reach <see cref="speed"/> from standstill; 0 means at once.</summary>
    public float acceleration;
    /// <summary>Stop this far (along the path) before the destination; 0 means reach it exactly.</summary>
    public float stoppingDistance;
    /// <summary>Size used to keep agents apart.</summary>
    public float radius = 0.5f;
    /// <summary>Turn the object toward its motion while walking.</summary>
    public bool updateRotation = true;
    /// <summary>Take part in the pushing apart of agents that overlap.</summary>
    public bool avoidOthers = true;

    /// <summary>A new destination closer than this to the last requested one keeps the current path.</summary>
    internal const float ReplanThreshold = 1e-3f;
    /// <summary>A target that drifted less than the larger of these (units, share of the distance left) since the last
    /// full plan keeps the route: its end is moved, or the trail extended, while the new point is in sight.</summary>
    internal const float EndDrift = 2f;
    internal const float EndDriftShare = 0.2f;
    /// <summary>Corners a followed trail may hold before the route is planned afresh.</summary>
    const int MaxTrail = 12;
    const float MovedEpsilon = 1e-4f;
    const float PushedAside = 0.005f;
    const float ArriveEpsilon = 1e-5f;

    bool _isStopped;
    internal Vector3 _pos;           // where this agent last put (or found) itself
    internal int _slot = -1;         // place in the navigation system's list
    int _meshVersion;
    bool _hasDest;
    Vector3 _request;                // the target as asked, before projection
    Vector3 _dest;                   // the projected (reachable) destination
    Vector3 _plannedEnd;             // endpoint of the last full plan
    readonly List<Vector3> _corners = new(8);
    int _next;
    bool _hasPath, _replan;
    NavMeshPathStatus _status = NavMeshPathStatus.PathInvalid;
    Vector3 _velocity;
    float _currentSpeed;
    bool _warnedInactive;

    /// <summary>Stand still, keeping the path; while stopped the agent never turns the object.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set { _isStopped = value; if (value) { _velocity = Vector3.Zero; _currentSpeed = 0f; } }
    }

    /// <summary>The stored destination, projected onto the walkable area (for an unreachable target: the reachable
    /// end of the path). With none set — or after <see cref="Warp"/>, <see cref="ResetPath"/> or re-enabling — the
    /// agent's own position. Setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get => _hasDest ? _dest : transform.position;
        set => SetDestination(value);
    }

    public bool hasPath => _hasPath;
    /// <summary>Always false: paths are computed when the destination is set.</summary>
    public bool pathPending => false;
    public NavMeshPathStatus pathStatus => _status;
    /// <summary>Motion of the last navigation step, units per second.</summary>
    public Vector3 velocity => _velocity;
    public bool isOnNavMesh => isActiveAndEnabled;
    /// <summary>The corner the agent is walking toward (its own position without a path).</summary>
    public Vector3 steeringTarget => _hasPath ? _corners[_next] : transform.position;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float remainingDistance => _hasPath ? Remaining(transform.position) : 0f;

    /// <summary>Copies the corners still ahead (the destination last) into <paramref name="into"/>.</summary>
    public void CopyCorners(List<Vector3> into)
    {
        into.Clear();
        if (!_hasPath) return;
        for (int i = _next; i < _corners.Count; i++) into.Add(_corners[i]);
    }

    /// <summary>Sets where to go; the path is ready when this returns. A target within a hair of the last one keeps the path.
    /// False (and nothing changes) when the agent is not enabled or the point is not finite.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled)
        {
            if (!_warnedInactive) { _warnedInactive = true; Log.Warn($"Navigation: SetDestination on '{name}' while its agent is off; ignored."); }
            return false;
        }
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warn($"Navigation: '{name}' was sent to a non-finite point; ignored.");
            return false;
        }
        Sync();
        if (_hasDest && !_replan && Vector3.DistanceSquared(target, _request) <= ReplanThreshold * ReplanThreshold)
        {
            // Arrived, then shoved aside by a passer-by: go back once the spot is free again. While another agent
            // stands on it (two sent to one point) stay aside rather than jostle.
            if (!_hasPath && Vector3.DistanceSquared(_pos, _dest) > PushedAside * PushedAside && NavigationSystem.IsSpotFree(this, _dest))
                Plan(allowEndShift: false);
            return true;
        }
        _request = target;
        _hasDest = true;
        Plan(allowEndShift: true);
        return true;
    }

    /// <summary>Puts the agent on the walkable point nearest to <paramref name="position"/> and drops its path and destination.</summary>
    public bool Warp(Vector3 position)
    {
        if (!isActiveAndEnabled || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return false;
        bool ok = Seat(position);
        ClearPath();
        _hasDest = false;
        _meshVersion = NavMesh.Version;
        return ok;
    }

    /// <summary>Drops the path and destination; the agent stands where it is.</summary>
    public void ResetPath()
    {
        ClearPath();
        _hasDest = false;
        _replan = false;
    }

    protected override void OnEnable()
    {
        NavigationSystem.Register(this);
        _meshVersion = NavMesh.Version;
        Seat(transform.position); // switching on puts the agent on the walkable area
        ClearPath();
        _hasDest = false;
        _replan = false;
        _warnedInactive = false;
    }

    protected override void OnDisable()
    {
        NavigationSystem.Unregister(this);
        ClearPath();
        _velocity = Vector3.Zero;
    }

    void ClearPath()
    {
        _corners.Clear();
        _next = 0;
        _hasPath = false;
        _velocity = Vector3.Zero;
        _currentSpeed = 0f;
    }

    bool Seat(Vector3 p)
    {
        bool ok = NavMesh.Project(p, out var q);
        if (q != p) transform.position = q;
        _pos = q;
        return ok;
    }

    internal void Place(Vector3 p)
    {
        transform.position = p;
        _pos = p;
    }

    /// <summary>Takes in a move made by code (or a rebuilt walkable area): re-seat, and re-plan toward the destination.</summary>
    internal void Sync()
    {
        var p = transform.position;
        int v = NavMesh.Version;
        if (v == _meshVersion && Vector3.DistanceSquared(p, _pos) <= MovedEpsilon * MovedEpsilon) return;
        _meshVersion = v;
        Seat(p);
        ClearPath(); // the old route means nothing from here
        if (_hasDest) _replan = true;
    }

    void Plan(bool allowEndShift)
    {
        _replan = false;
        var g = NavMesh.Grid;
        if (g != null && !g.IsWalkable(_pos.X, _pos.Z)) Seat(_pos); // rounding put us on a cell edge
        _status = NavMesh.ProjectReachable(_pos, _request, out var to);
        _dest = to;
        if (_status == NavMeshPathStatus.PathInvalid) { ClearPath(); return; }
        float dist = Vector3.Distance(_pos, to);
        if (dist <= ArriveEpsilon || (stoppingDistance > 0f && dist <= stoppingDistance))
        {
            if (stoppingDistance <= 0f && dist > 0f) Place(to);
            ClearPath();
            return;
        }
        if (!_hasPath) _currentSpeed = 0f;
        var grid = g;
        if (grid == null || grid.LineOfSight(_pos.X, _pos.Z, to.X, to.Z))
        {
            _corners.Clear();
            _corners.Add(to);
            _next = 0;
            _hasPath = true;
            _plannedEnd = to;
            return;
        }
        // A target that moved a little (a chased player): keep the route and move its end if the last corner still
        // sees it, or else walk on through the old end, as a chaser following the trail would. Far chasers tolerate
        // more drift: their route changes little relative to its length.
        if (allowEndShift && _hasPath && _corners.Count - _next <= MaxTrail
            && Vector3.Distance(to, _plannedEnd) <= MathF.Max(EndDrift, EndDriftShare * Remaining(_pos)))
        {
            if (_corners.Count - _next >= 2)
            {
                var anchor = _corners[^2];
                if (grid.LineOfSight(anchor.X, anchor.Z, to.X, to.Z)) { _corners[^1] = to; return; }
            }
            var end = _corners[^1];
            if (grid.LineOfSight(end.X, end.Z, to.X, to.Z)) { _corners.Add(to); return; }
        }
        grid.FindPath(_pos, to, _corners);
        _next = 1; // the first corner is where we stand
        _hasPath = _corners.Count > 1;
        _plannedEnd = to;
    }

    float Remaining(Vector3 p)
    {
        float sum = 0f;
        var prev = p;
        for (int i = _next; i < _corners.Count; i++) { sum += Vector3.Distance(prev, _corners[i]); prev = _corners[i]; }
        return sum;
    }

    /// <summary>One navigation step: walk <see cref="speed"/> × dt along the path, turning toward the motion.</summary>
    internal void Step(float dt)
    {
        if (_replan && _hasDest) Plan(allowEndShift: false);
        if (!_hasPath || _isStopped) { _velocity = Vector3.Zero; return; }
        float target = MathF.Max(0f, speed);
        _currentSpeed = acceleration > 0f ? Mathf.MoveTowards(_currentSpeed, target, acceleration * dt) : target;
        float budget = _currentSpeed * dt;
        if (!(budget > 0f)) { _velocity = Vector3.Zero; return; }
        bool finish = false;
        if (stoppingDistance > 0f)
        {
            float left = Remaining(_pos) - stoppingDistance;
            if (left <= budget) { budget = MathF.Max(0f, left); finish = true; }
        }
        var start = _pos;
        if (!FirstLegClear(budget))
        {
            // Pushed or moved off the route: plan again from here, and stand if even that is blocked.
            Plan(allowEndShift: false);
            if (!_hasPath || !FirstLegClear(budget)) { _velocity = Vector3.Zero; _replan = _hasPath; return; }
        }
        var p = start;
        while (budget > 0f && _next < _corners.Count)
        {
            var c = _corners[_next];
            float len = Vector3.Distance(p, c);
            if (len <= budget) { p = c; budget -= len; _next++; }
            else { p += (c - p) * (budget / len); budget = 0f; }
        }
        if (_next >= _corners.Count) { p = _dest; finish = true; } // exactly on the point
        Place(p);
        var moved = p - start;
        _velocity = moved / dt;
        if (updateRotation && angularSpeed > 0f && moved.X * moved.X + moved.Z * moved.Z > 1e-10f)
        {
            var want = Quat.LookRotation(new Vector3(moved.X, 0f, moved.Z));
            transform.rotation = Quat.RotateTowards(transform.rotation, want, angularSpeed * dt);
        }
        if (finish) ClearPath(); // arrived: it stands, so velocity reads zero
    }

    bool FirstLegClear(float budget)
    {
        var grid = NavMesh.Grid;
        if (grid == null) return true;
        var c = _corners[_next];
        float len = Vector3.Distance(_pos, c);
        var end = len <= budget || len < 1e-6f ? c : _pos + (c - _pos) * (budget / len);
        return grid.LineOfSight(_pos.X, _pos.Z, end.X, end.Z);
    }
}
