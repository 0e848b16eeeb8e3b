using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Navigation;

/// <summary>What a <see cref="WaypointMover"/> does after its last waypoint.</summary>
public enum WaypointLoop
{
    /// <summary>Stops at the last waypoint.</summary>
    Once = 0,
    /// <summary>Goes on from the last waypoint to the first and round again.</summary>
    Loop = 1,
    /// <summary>Turns back at each end.</summary>
    PingPong = 2,
}

/// <summary>Moves its object along waypoints at a steady speed, facing the way it goes; can pause and resume.</summary>
/// <remarks>Waypoint transforms, when any are given, take the place of the fixed positions and may move.</remarks>
public sealed class WaypointMover : Component
{
    private int _target;
    private int _direction = 1;
    private bool _paused;
    private float _pauseLeft;
    private bool _finished;

    /// <summary>Fixed waypoint positions in world space.</summary>
    public List<Vector3> Waypoints { get; } = new();

    /// <summary>Waypoints that follow scene objects; used instead of <see cref="Waypoints"/> when not empty.</summary>
    public List<Transform> WaypointTransforms { get; } = new();

    /// <summary>Speed in metres per second.</summary>
    public float Speed { get; set; } = 2f;

    /// <summary>Turning speed in degrees per second towards the direction of travel; 0 turns at once.</summary>
    public float TurnSpeed { get; set; } = 360f;

    /// <summary>When set, only the yaw turns, so the object stays upright on slopes.</summary>
    public bool YawOnly { get; set; } = true;

    /// <summary>What happens after the last waypoint.</summary>
    public WaypointLoop Mode { get; set; } = WaypointLoop.Loop;

    /// <summary>Seconds to wait at each waypoint reached (0: no wait).</summary>
    public float WaitAtWaypoint { get; set; }

    /// <summary>Raised with the mover and the index of the waypoint it has just reached.</summary>
    public event Action<WaypointMover, int>? WaypointReached;

    /// <summary>True while paused.</summary>
    public bool IsPaused => _paused;

    /// <summary>True once a <see cref="WaypointLoop.Once"/> run has reached its last waypoint.</summary>
    public bool IsFinished => _finished;

    /// <summary>Index of the waypoint being headed for.</summary>
    public int TargetIndex => _target;

    /// <summary>Number of waypoints in use.</summary>
    public int Count => WaypointTransforms.Count > 0 ? WaypointTransforms.Count : Waypoints.Count;

    /// <summary>Stops moving for <paramref name="duration"/> seconds of game time; 0 (or less) pauses until <see cref="Resume"/>.</summary>
    public void Pause(float duration = 0f)
    {
        _paused = true;
        _pauseLeft = float.IsFinite(duration) && duration > 0f ? duration : float.PositiveInfinity;
    }

    /// <summary>Moves on after a pause.</summary>
    public void Resume()
    {
        _paused = false;
        _pauseLeft = 0f;
    }

    /// <summary>Heads for waypoint <paramref name="index"/> next (clamped to the list) and clears a finished run.</summary>
    public void Restart(int index = 0)
    {
        _target = Math.Clamp(index, 0, Math.Max(0, Count - 1));
        _direction = 1;
        _finished = false;
    }

    protected internal override void OnFrame()
    {
        float dt = Runtime.Time.FrameDelta;
        if (dt <= 0f) return;
        if (_paused)
        {
            _pauseLeft -= dt;
            if (_pauseLeft > 0f) return;
            // The rest of this frame goes to moving, so timing does not depend on the frame rate.
            dt = -_pauseLeft;
            _paused = false;
        }
        int count = Count;
        if (count == 0 || _finished || !(Speed > 0f) || !float.IsFinite(Speed)) return;
        if (_target >= count) _target = count - 1;

        float travel = Speed * dt;
        var pos = Transform.Position;
        var heading = Vector3.Zero;
        for (int guard = 0; guard < count + 2 && travel > 0f; guard++)
        {
            var goal = WaypointAt(_target);
            var delta = goal - pos;
            float d = delta.Length();
            if (d > 1e-6f) heading = delta / d;
            if (travel < d)
            {
                pos += heading * travel;
                break;
            }
            pos = goal;
            travel -= d;
            int reached = _target;
            Advance(count);
            WaypointReached?.Invoke(this, reached);
            if (_paused || _finished) break;
            if (WaitAtWaypoint > 0f)
            {
                Pause(WaitAtWaypoint);
                break;
            }
        }
        Transform.Position = pos;
        Face(heading, dt);
    }

    private Vector3 WaypointAt(int i)
    {
        if (WaypointTransforms.Count > 0)
        {
            var t = WaypointTransforms[i];
            return t != null && t.IsAlive ? t.Position : Transform.Position;
        }
        return Waypoints[i];
    }

    private void Advance(int count)
    {
        if (count == 1) { _finished = Mode == WaypointLoop.Once; return; }
        switch (Mode)
        {
            case WaypointLoop.Once:
                if (_target == count - 1) _finished = true;
                else _target++;
                break;
            case WaypointLoop.Loop:
                _target = (_target + 1) % count;
                break;
            default:
                if (_target + _direction < 0 || _target + _direction >= count) _direction = -_direction;
                _target += _direction;
                break;
        }
    }

    private void Face(Vector3 heading, float dt)
    {
        if (YawOnly) heading.Y = 0f;
        if (heading.LengthSquared() < 1e-8f) return;
        var want = MathUtil.LookRotation(heading);
        Transform.Rotation = TurnSpeed > 0f ? MathUtil.RotateTowards(Transform.Rotation, want, TurnSpeed * dt) : want;
    }
}
