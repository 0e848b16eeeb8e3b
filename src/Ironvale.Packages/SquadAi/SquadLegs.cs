using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;

namespace Ironvale.Packages.SquadAi;

/// <summary>How a squad soldier gets about: a navigation agent on the active mesh, straight walking without one, and his poses.</summary>
/// <remarks>
/// A moving goal (a formation slot, the target) is planned again only when it has drifted and a short while has
/// passed, so a whole squad following a walking leader does not plan every frame. Planning reuses the mesh's search
/// state and the agent's corner list, so it allocates nothing once warmed up.
/// </remarks>
internal sealed class SquadLegs
{
    private const float ReplanDrift = 0.5f;
    private const double ReplanInterval = 0.3;

    private readonly Component _owner;
    private NavigationAgent? _agent;
    private Animator? _animator;
    private Vector3 _planned;
    private bool _hasPlan;
    private double _nextPlan;

    public SquadLegs(Component owner) => _owner = owner;

    /// <summary>How near a goal counts as there, in the level plan.</summary>
    public float ArriveDistance = 0.35f;

    public float TurnSpeed = 240f;

    /// <summary>The agent on the soldier's object, or null.</summary>
    public NavigationAgent? Agent => _agent != null && _agent.IsAlive ? _agent : _agent = _owner.GetComponent<NavigationAgent>();

    /// <summary>Walks towards <paramref name="goal"/> at <paramref name="speed"/>; true once there (and standing).</summary>
    public bool MoveTo(Vector3 goal, float speed, bool faceTravel = true)
    {
        var t = _owner.Transform;
        if (SquadSight.Flat(t.Position, goal) <= ArriveDistance)
        {
            Stop();
            return true;
        }
        speed = float.IsFinite(speed) ? MathF.Max(0f, speed) : 0f;
        var mesh = NavigationMesh.Current;
        var agent = Agent;
        if (mesh != null && agent != null && agent.IsActiveAndEnabled)
        {
            agent.Speed = speed;
            agent.UpdateRotation = faceTravel;
            agent.IsStopped = false;
            double now = _owner.Runtime.Time.ScaledTotal;
            bool drifted = !_hasPlan || SquadSight.Flat(_planned, goal) > ReplanDrift;
            if (drifted && now >= _nextPlan)
            {
                _planned = goal;
                _hasPlan = true;
                _nextPlan = now + ReplanInterval;
                var onMesh = mesh.SampleNearest(goal, 3f, out var snapped) ? snapped : goal;
                if (!agent.SetDestination(onMesh)) return WalkStraight(goal, speed, faceTravel);
            }
            if (agent.HasPath) return false;
            // The agent stopped at the nearest reachable point of a goal it cannot quite reach: that is as close as it gets.
            return _hasPlan && SquadSight.Flat(_planned, goal) <= ReplanDrift;
        }
        return WalkStraight(goal, speed, faceTravel);
    }

    /// <summary>Stands still where he is.</summary>
    public void Stop()
    {
        var agent = Agent;
        if (agent != null) agent.IsStopped = true;
    }

    /// <summary>Forgets the goal, so the next move plans afresh.</summary>
    public void Forget()
    {
        _hasPlan = false;
        _nextPlan = 0;
        Stop();
    }

    private bool WalkStraight(Vector3 goal, float speed, bool faceTravel)
    {
        var t = _owner.Transform;
        float dt = _owner.Runtime.Time.DeltaTime;
        if (faceTravel) SquadSight.TurnTowards(t, goal, TurnSpeed, dt);
        t.Position = MathUtil.MoveTowards(t.Position, new Vector3(goal.X, t.Position.Y, goal.Z), speed * dt);
        return SquadSight.Flat(t.Position, goal) <= ArriveDistance;
    }

    /// <summary>Shows one of the squad's poses; the flags the shared soldier controller reads.</summary>
    public void Pose(bool walk, bool run, bool shoot, bool crouch)
    {
        var a = _animator != null && _animator.IsAlive ? _animator : _animator = _owner.GetComponent<Animator>();
        if (a == null) return;
        a.SetBool("IsRun", run);
        a.SetBool("IsWalk", walk && !run);
        a.SetBool("IsShooting", shoot);
        a.SetBool("crouch", crouch && !shoot);
        a.SetBool("IsIdel", !walk && !run && !shoot && !crouch);
    }
}
