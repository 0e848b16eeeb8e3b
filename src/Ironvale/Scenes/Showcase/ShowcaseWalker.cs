using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;

namespace Ironvale.Scenes.Showcase;

/// <summary>Sends its navigation agent round a loop of destinations forever, pausing at each, and has the animator walk at the agent's pace.</summary>
public sealed class ShowcaseWalker : Component
{
    /// <summary>The stops of the loop, visited in order and round again.</summary>
    public Vector3[] Destinations = Array.Empty<Vector3>();

    /// <summary>Seconds spent standing at each stop.</summary>
    public float PauseSeconds = 0.8f;

    // The gait of the locomotion pose reads 0.5 as a walk; this is the ground speed that walk covers without the feet sliding.
    private const float WalkPoseSpeed = 1.35f;

    private NavigationAgent? _agent;
    private Animator? _animator;
    private int _next;
    private float _wait;
    private bool _walking;
    private bool _warned;

    /// <summary>How many stops the walker has reached so far.</summary>
    public int StopsReached { get; private set; }

    protected override void OnFirstFrame()
    {
        _agent = GetComponent<NavigationAgent>();
        _animator = GetComponent<Animator>();
        if (_agent == null) Log.Warning($"Showcase walker '{Name}' has no navigation agent; it stands still.");
    }

    protected override void OnFrame()
    {
        if (_agent == null || Destinations.Length == 0) return;
        float dt = GameTime.DeltaTime;
        if (_walking && !_agent.HasPath)
        {
            _walking = false;
            StopsReached++;
            _wait = PauseSeconds;
        }
        if (!_walking)
        {
            _wait -= dt;
            if (_wait <= 0f) WalkToNext();
        }
        if (_animator != null)
        {
            var v = _agent.Velocity;
            float ground = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            _animator.SetFloat("speed", 0.5f * ground / WalkPoseSpeed, 0.12f, dt);
        }
    }

    private void WalkToNext()
    {
        var target = Destinations[_next];
        _next = (_next + 1) % Destinations.Length;
        _walking = _agent!.SetDestination(target);
        if (_walking) return;
        // A stop that cannot be reached is skipped after the usual pause, so the loop never stalls on it.
        _wait = PauseSeconds;
        if (_warned) return;
        _warned = true;
        Log.Warning($"Showcase walker '{Name}' has no way to {target}; going on to the next stop.");
    }
}
