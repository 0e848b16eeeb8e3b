using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.SquadAi;

/// <summary>Leads a squad: patrols or holds, notices a target, advances on it, fires, and sends his followers into the fight.</summary>
/// <remarks>
/// He notices the nearest enabled <see cref="SquadTarget"/> within <see cref="sightRange"/> that he can see from his
/// eyes. He then runs towards it until it is within <see cref="engageRange"/> and in view, stands and fires, and orders
/// every member of <see cref="squadMembers"/> to engage it. Losing sight, he keeps after where he last saw it for
/// <see cref="alertTime"/> seconds, then gives up, calls the squad back into formation and resumes his patrol. A
/// target that is disabled or down is dropped at once. Hit while unaware, he turns on the nearest enabled target.
/// Disabling the component (the game's pause) stops him where he stands and holds his fire; enabling resumes.
/// </remarks>
public sealed class SquadCaptain : SquadSoldier
{
    /// <summary>The squad he leads; the game's setter puts its own array here, and he uses that same array.</summary>
    public FormationFollower[] squadMembers = Array.Empty<FormationFollower>();

    /// <summary>Points walked in turn, looping; none keeps him holding where he stands.</summary>
    public List<Vector3> patrolPoints = new();

    /// <summary>Seconds he waits at each patrol point.</summary>
    public float patrolPause = 2f;

    /// <summary>How far away he notices a target in view, in metres.</summary>
    public float sightRange = 35f;

    /// <summary>How near he closes on his target before he stands and fires.</summary>
    public float engageRange = 15f;

    public float walkSpeed = 1.6f;
    public float runSpeed = 3.6f;
    public float turnSpeed = 240f;

    /// <summary>Seconds he keeps after a target he lost sight of.</summary>
    public float alertTime = 6f;

    private SquadTarget? _target;
    private bool _sees;
    private Vector3 _lastSeenFeet;
    private double _alertUntil;
    private int _patrolIndex;
    private double _waitUntil;

    /// <summary>The target he is fighting, or null.</summary>
    public SquadTarget? Target => _target;

    /// <summary>True while he has a target.</summary>
    public bool IsEngaging => _target != null;

    /// <summary>True while his target is in view.</summary>
    public bool SeesTarget => _sees;

    protected override void OnDisabled()
    {
        _legs.Forget();
        _legs.Pose(false, false, false, false);
        _sees = false;
    }

    protected override void OnFrame()
    {
        if (IsDead) return;
        float dt = Runtime.Time.DeltaTime;
        _legs.TurnSpeed = turnSpeed;
        Look();
        if (_target != null) Advance(dt);
        else Patrol();
    }

    private void Look()
    {
        double now = Runtime.Time.ScaledTotal;
        if (_target != null && !Usable(_target)) Drop();
        var eye = Eye;
        _sees = false;
        if (_target != null)
        {
            // Once in a fight he follows his target a little farther than he would first notice it.
            _sees = SquadSight.Clear(eye, _target.AimPoint, _target.Transform, Mask, sightRange * 1.5f);
        }
        if (!_sees)
        {
            var seen = NearestInView(eye);
            if (seen != null)
            {
                _sees = true;
                if (seen != _target) Take(seen);
            }
        }
        if (_sees)
        {
            _lastSeenFeet = _target!.Transform.Position;
            _alertUntil = now + MathF.Max(0f, alertTime);
        }
        else if (_target != null && now >= _alertUntil) Drop();
    }

    private SquadTarget? NearestInView(Vector3 eye)
    {
        var targets = SquadTarget.EnabledTargets;
        SquadTarget? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!Usable(t)) continue;
            var aim = t.AimPoint;
            float d = Vector3.Distance(eye, aim);
            if (d >= bestDistance || !SquadSight.Clear(eye, aim, t.Transform, Mask, sightRange)) continue;
            best = t;
            bestDistance = d;
        }
        return best;
    }

    private bool Usable(SquadTarget t) => t.IsAlive && t.IsActiveAndEnabled && !t.IsDown && !t.Transform.IsChildOf(Transform);

    private void Take(SquadTarget target)
    {
        bool fresh = _target == null;
        _target = target;
        if (fresh) _rifle?.Delay(0.4f);
        var members = squadMembers;
        if (members == null) return;
        for (int i = 0; i < members.Length; i++)
        {
            var m = members[i];
            if (m != null && m.IsAlive && !m.IsDead) m.Engage(target);
        }
    }

    private void Drop()
    {
        _target = null;
        _sees = false;
        _legs.Forget();
        var members = squadMembers;
        if (members == null) return;
        for (int i = 0; i < members.Length; i++)
        {
            var m = members[i];
            if (m != null && m.IsAlive) m.Disengage();
        }
    }

    private void Advance(float dt)
    {
        var target = _target!;
        var feet = _sees ? target.Transform.Position : _lastSeenFeet;
        float distance = SquadSight.Flat(Transform.Position, feet);
        if (!_sees || distance > engageRange)
        {
            // Seen or not, go for it: to close the range, or to where it was last seen.
            if (_legs.MoveTo(feet, runSpeed)) _legs.Pose(false, false, false, false);
            else _legs.Pose(true, true, false, false);
            return;
        }
        _legs.Stop();
        _legs.Pose(false, false, true, false);
        var aim = target.AimPoint;
        float off = SquadSight.TurnTowards(Transform, aim, turnSpeed, dt);
        if (_rifle != null && off <= AimTolerance) _rifle.Fire(aim);
    }

    private void Patrol()
    {
        double now = Runtime.Time.ScaledTotal;
        if (patrolPoints == null || patrolPoints.Count == 0 || now < _waitUntil)
        {
            _legs.Stop();
            _legs.Pose(false, false, false, false);
            return;
        }
        _patrolIndex %= patrolPoints.Count;
        if (_legs.MoveTo(patrolPoints[_patrolIndex], walkSpeed))
        {
            _patrolIndex = (_patrolIndex + 1) % patrolPoints.Count;
            _waitUntil = now + MathF.Max(0f, patrolPause);
            _legs.Pose(false, false, false, false);
            return;
        }
        _legs.Pose(true, false, false, false);
    }

    private protected override void OnDamaged(float amount, Vector3 direction)
    {
        if (_target != null || !IsActiveAndEnabled) return;
        var nearest = SquadTarget.NearestTo(Transform.Position, Transform);
        if (nearest == null) return;
        Take(nearest);
        _lastSeenFeet = nearest.Transform.Position;
        _alertUntil = Runtime.Time.ScaledTotal + MathF.Max(alertTime, 3f);
    }

    private protected override void OnKilled()
    {
        _sees = false;
        _legs.Stop();
    }

    private Vector3 Eye => _rifle?.Eye ?? Transform.Position + MathUtil.WorldUp * SquadRifle.EyeHeight;

    private int Mask => _rifle?.shotMask ?? SquadRifle.EnemySightMask;
}
