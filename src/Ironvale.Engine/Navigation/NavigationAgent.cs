using System.Numerics;
using System.Runtime.CompilerServices;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Navigation;

/// <summary>Walks its object along paths on <see cref="NavigationMesh.Current"/>, keeping to the surface and clear of other agents.</summary>
/// <remarks>
/// Planning is synchronous, so <see cref="PathPending"/> is false as soon as a destination is set. Distances are
/// measured in the level plan; the height follows the surface. An agent that reaches its destination (within
/// <see cref="StoppingDistance"/>) drops its path and stands still.
/// </remarks>
public sealed class NavigationAgent : Component
{
    private static readonly ConditionalWeakTable<EngineRuntime, List<NavigationAgent>> Registries = new();
    private const float ArriveTolerance = 0.02f;
    private const float AvoidLookAhead = 1.5f;

    private readonly List<Vector3> _corners = new();
    private List<NavigationAgent>? _registry;
    private int _next;
    private float _speedNow;
    private Vector3 _position;
    private Vector3 _written;
    private bool _placed;
    private Vector3 _destination;
    private float _remaining;
    private static int _serial;
    private readonly int _id = Interlocked.Increment(ref _serial);

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How quickly the agent speeds up and brakes, in metres per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>How fast the agent turns to face its direction of travel, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>The agent stops this far (or nearer) from its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Radius kept between this agent and others.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>Halts the agent where it is without forgetting its path; clear it to walk on.</summary>
    public bool IsStopped { get; set; }

    /// <summary>When set, the agent moves its transform; otherwise it only updates <see cref="NextPosition"/>.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>When set, the agent turns its transform's yaw towards its direction of travel.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>True while the agent has a path to follow.</summary>
    public bool HasPath { get; private set; }

    /// <summary>Always false: paths are planned at once when a destination is set.</summary>
    public bool PathPending => false;

    /// <summary>Distance left along the path; after arriving, the distance at which the agent stopped; 0 before any path.</summary>
    public float RemainingDistance => _remaining;

    /// <summary>The agent's velocity in the last frame, in metres per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The agent's own idea of its position (its transform's, while <see cref="UpdatePosition"/> is set).</summary>
    public Vector3 NextPosition => _position;

    /// <summary>The corners of the current path, from where it was planned to the destination.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>The destination last asked for; setting it plans a path (see <see cref="SetDestination"/>).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>The agents live in an engine, in the order they became live.</summary>
    public static IReadOnlyList<NavigationAgent> ActiveAgents(EngineRuntime runtime) => Registries.GetOrCreateValue(runtime);

    /// <summary>Plans a path to <paramref name="target"/>; false (and no path, so the agent stays put) when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warning($"Navigation agent '{Name}': ignored destination {target}; it is not a number.");
            ResetPath();
            return false;
        }
        _destination = target;
        var mesh = NavigationMesh.Current;
        if (mesh == null)
        {
            Log.Warning($"Navigation agent '{Name}': no navigation mesh is active; staying put.");
            ResetPath();
            return false;
        }
        EnsurePlaced(mesh);
        if (!mesh.FindPath(_position, target, _corners))
        {
            ResetPath();
            return false;
        }
        HasPath = true;
        _next = 1;
        _remaining = PathLength();
        if (_remaining <= MathF.Max(0f, StoppingDistance) + ArriveTolerance) Arrive();
        return true;
    }

    /// <summary>Forgets the path; the agent stands still.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        HasPath = false;
        _next = 0;
        _remaining = 0f;
        _speedNow = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent to a point at once (snapped onto the surface when near it) and forgets its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            Log.Warning($"Navigation agent '{Name}': ignored warp to {position}.");
            return false;
        }
        ResetPath();
        var mesh = NavigationMesh.Current;
        bool onMesh = mesh != null && mesh.SampleNearest(position, mesh.Settings.AgentHeight, out position);
        _position = position;
        _placed = true;
        WriteTransform();
        return onMesh;
    }

    protected internal override void OnEnabled()
    {
        _registry ??= Registries.GetOrCreateValue(Runtime);
        if (!_registry.Contains(this)) _registry.Add(this);
        _placed = false;
    }

    protected internal override void OnDisabled()
    {
        _registry?.Remove(this);
        Velocity = Vector3.Zero;
        _speedNow = 0f;
    }

    protected internal override void OnDestroyed() => _registry?.Remove(this);

    protected internal override void OnFrame()
    {
        var mesh = NavigationMesh.Current;
        if (mesh == null) { Velocity = Vector3.Zero; return; }
        float dt = Runtime.Time.FrameDelta;
        EnsurePlaced(mesh);
        // Something else moved the object (a script, a cut-scene): carry on from there.
        if (UpdatePosition && Vector3.DistanceSquared(Transform.Position, _written) > 1e-6f)
        {
            _position = Transform.Position;
            if (mesh.TryGetHeight(_position, out float y)) _position.Y = y;
        }
        if (dt <= 0f) return;

        var start = _position;
        var heading = Vector3.Zero;
        if (HasPath && !IsStopped) heading = FollowPath(mesh, dt);
        else _speedNow = 0f;
        Separate(mesh, heading, dt);
        if (mesh.TryGetHeight(_position, out float h)) _position.Y = h;

        Velocity = (_position - start) / dt;
        if (UpdateRotation)
        {
            var flat = new Vector3(Velocity.X, 0f, Velocity.Z);
            if (flat.LengthSquared() > 1e-4f)
            {
                var want = MathUtil.LookRotation(flat);
                Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, want, MathF.Max(0f, AngularSpeed) * dt);
            }
        }
        WriteTransform();
    }

    private Vector3 FollowPath(NavigationMesh mesh, float dt)
    {
        _remaining = PathLength();
        float stopAt = MathF.Max(0f, StoppingDistance);
        if (_remaining <= stopAt + ArriveTolerance) { Arrive(); return Vector3.Zero; }

        float accel = Acceleration > 0f && float.IsFinite(Acceleration) ? Acceleration : float.MaxValue;
        float top = Speed > 0f && float.IsFinite(Speed) ? Speed : 0f;
        // Brake so the agent comes to rest at the stopping distance rather than overshooting it.
        float braking = accel == float.MaxValue ? top : MathF.Sqrt(2f * accel * MathF.Max(0f, _remaining - stopAt));
        float want = MathF.Min(top, MathF.Max(braking, 0.2f));
        _speedNow = MathUtil.MoveTowards(_speedNow, want, accel == float.MaxValue ? float.MaxValue : accel * dt);

        float move = MathF.Min(_speedNow * dt, MathF.Max(0f, _remaining - stopAt));
        var heading = Vector3.Zero;
        while (move > 1e-6f && _next < _corners.Count)
        {
            var target = _corners[_next];
            var delta = new Vector3(target.X - _position.X, 0f, target.Z - _position.Z);
            float d = delta.Length();
            if (d < 1e-5f) { _next++; continue; }
            heading = delta / d;
            if (move >= d)
            {
                _position = new Vector3(target.X, _position.Y, target.Z);
                move -= d;
                _next++;
            }
            else
            {
                _position += heading * move;
                move = 0f;
            }
        }
        _remaining = PathLength();
        if (_next >= _corners.Count || _remaining <= stopAt + ArriveTolerance) Arrive();
        return heading;
    }

    private void Arrive()
    {
        float left = PathLength();
        _corners.Clear();
        HasPath = false;
        _next = 0;
        _speedNow = 0f;
        _remaining = left;
    }

    private float PathLength()
    {
        if (_next >= _corners.Count) return 0f;
        float total = FlatDistance(_position, _corners[_next]);
        for (int i = _next + 1; i < _corners.Count; i++) total += FlatDistance(_corners[i - 1], _corners[i]);
        return total;
    }

    // Pushes overlapping agents apart and sidesteps to the right of anyone close ahead, so two agents on a
    // collision course pass each other instead of shoving head-on. The push never takes an agent off the surface.
    private void Separate(NavigationMesh mesh, Vector3 heading, float dt)
    {
        if (_registry == null || _registry.Count < 2) return;
        var push = Vector3.Zero;
        for (int i = 0; i < _registry.Count; i++)
        {
            var other = _registry[i];
            if (other == this || !other._placed) continue;
            var away = new Vector3(_position.X - other._position.X, 0f, _position.Z - other._position.Z);
            if (MathF.Abs(_position.Y - other._position.Y) > 2f) continue;
            float dist = away.Length();
            float minDist = MathF.Max(0f, Radius) + MathF.Max(0f, other.Radius);
            if (dist < minDist)
            {
                var dir = dist > 1e-4f ? away / dist : Sidestep(heading, _id < other._id);
                push += dir * (minDist - dist) * 0.5f;
            }
            else if (heading != Vector3.Zero && dist < minDist + AvoidLookAhead && Vector3.Dot(-away, heading) > 0f)
            {
                float closeness = 1f - (dist - minDist) / AvoidLookAhead;
                push += Sidestep(heading, true) * closeness * MathF.Max(0f, Speed) * 0.5f * dt;
            }
        }
        if (push.LengthSquared() < 1e-10f) return;
        var target = _position + push;
        if (mesh.Raycast(_position, target, out var hit)) target = hit;
        _position = new Vector3(target.X, _position.Y, target.Z);
    }

    private static Vector3 Sidestep(Vector3 heading, bool right)
    {
        var h = heading == Vector3.Zero ? Vector3.UnitZ : heading;
        var r = new Vector3(h.Z, 0f, -h.X);
        return right ? r : -r;
    }

    private void EnsurePlaced(NavigationMesh mesh)
    {
        if (_placed) return;
        _placed = true;
        var p = Transform.Position;
        if (mesh.SampleNearest(p, mesh.Settings.AgentHeight, out var onMesh)) p = onMesh;
        _position = p;
        _written = UpdatePosition ? Transform.Position : _written;
    }

    private void WriteTransform()
    {
        if (!UpdatePosition) return;
        Transform.Position = _position;
        _written = _position;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
