using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Packages.SquadAi;

/// <summary>A squad member: keeps his formation slot beside his leader and, when told to engage, fights from cover.</summary>
/// <remarks>
/// The slot is <see cref="formationOffset"/> in the leader's own axes (turned with his heading only), so the formation
/// wheels with the leader. Engaged, he looks for cover near him from the threat (see <see cref="CoverFinder"/>) and
/// fights from it in a cycle: crouched behind it for <see cref="hideTime"/>, then up or a step out for
/// <see cref="peekTime"/>, firing whenever he sees the threat. With no cover near he keeps his slot and fires on the
/// move. He looks for new cover when the threat has moved well away from where it was. Disabling the component (the
/// game's pause) stops him where he stands and holds his fire; enabling resumes. A follower on an enemy squad that
/// is shot while not engaged turns on the nearest enabled <see cref="SquadTarget"/>.
/// </remarks>
public sealed class FormationFollower : SquadSoldier
{
    private const float NewCoverDistance = 5f;
    private const double CoverRetry = 1.5;

    private static readonly LiveRegistry<FormationFollower> Registry = new();

    /// <summary>The one he keeps formation on: a captain, the player or any transform.</summary>
    public Transform? leader;

    /// <summary>His slot in the leader's axes: +X right of the leader, +Z ahead of him.</summary>
    public Vector3 formationOffset = new(-1.5f, 0f, -1.5f);

    public float walkSpeed = 2.2f;
    public float runSpeed = 3.8f;

    /// <summary>Farther than this from his slot he runs to catch up.</summary>
    public float catchUpDistance = 3f;

    /// <summary>How far from himself he looks for cover, in metres.</summary>
    public float coverSearchRadius = 10f;

    /// <summary>Seconds crouched behind cover, then seconds up and firing.</summary>
    public float hideTime = 1.5f;
    public float peekTime = 3f;

    /// <summary>How far he can see his threat to fire at it.</summary>
    public float sightRange = 45f;

    public float turnSpeed = 260f;

    private readonly Collider[] _nearby = new Collider[48];

    private SquadTarget? _target;
    private Transform? _threat;
    private IShotReceiver? _threatLife;
    private Vector3 _aimOffset;
    private bool _engaged;

    private bool _hasCover;
    private Vector3 _cover, _firing, _coverThreat;
    private double _nextCoverSearch;
    private bool _peeking;
    private double _phaseEnd = double.MaxValue;
    private bool _atSpot;

    private Vector3 _leaderLast;
    private Vector3 _leaderVelocity;
    private bool _leaderKnown;

    /// <summary>The live followers of the running engine (a live view).</summary>
    internal static List<FormationFollower> Roster => Registry.Items;

    /// <summary>True while he has a threat to fight.</summary>
    public bool IsEngaging => _engaged;

    /// <summary>The squad target he fights, when told to fight one.</summary>
    public SquadTarget? Target => _target;

    /// <summary>The object he fights (the target's or the threat's).</summary>
    public Transform? Threat => _engaged ? _target?.Transform ?? _threat : null;

    /// <summary>True while he has picked cover for the present fight.</summary>
    public bool HasCover => _engaged && _hasCover;

    /// <summary>Where he hides; meaningful while <see cref="HasCover"/>.</summary>
    public Vector3 CoverPoint => _cover;

    /// <summary>Where he fires from out of cover; meaningful while <see cref="HasCover"/>.</summary>
    public Vector3 FiringPoint => _firing;

    /// <summary>True while he stands at his cover or firing spot.</summary>
    public bool InCover => HasCover && _atSpot;

    /// <summary>True while crouched behind cover.</summary>
    public bool IsHiding => InCover && !_peeking;

    /// <summary>His formation slot in the world now (his own position without a leader).</summary>
    public Vector3 SlotPosition
    {
        get
        {
            if (leader == null || !leader.IsAlive) return Transform.Position;
            var fwd = leader.Forward;
            fwd.Y = 0f;
            var heading = fwd.LengthSquared() > 1e-8f ? MathUtil.LookRotation(fwd) : Quaternion.Identity;
            return leader.Position + Vector3.Transform(formationOffset, heading);
        }
    }

    /// <summary>Fights <paramref name="target"/> (his captain's order); a disabled or missing target is ignored.</summary>
    public void Engage(SquadTarget? target)
    {
        if (target == null || !target.IsAlive) return;
        if (_engaged && _target == target) return;
        Begin();
        _target = target;
    }

    /// <summary>Fights whatever is at <paramref name="threat"/>, aiming <paramref name="aimOffset"/> above (beside) its origin.</summary>
    public void Engage(Transform? threat, Vector3 aimOffset)
    {
        if (threat == null || !threat.IsAlive) return;
        if (_engaged && _target == null && _threat == threat)
        {
            _aimOffset = aimOffset;
            return;
        }
        Begin();
        _threat = threat;
        _aimOffset = aimOffset;
        _threatLife = threat.SceneObject.GetComponent<IShotReceiver>();
    }

    /// <summary>Gives up the fight and goes back to his slot.</summary>
    public void Disengage()
    {
        if (!_engaged) return;
        _engaged = false;
        _target = null;
        _threat = null;
        _threatLife = null;
        _hasCover = false;
        _atSpot = false;
        _legs.Forget();
    }

    private void Begin()
    {
        _engaged = true;
        _target = null;
        _threat = null;
        _threatLife = null;
        _hasCover = false;
        _atSpot = false;
        _peeking = false;
        _phaseEnd = double.MaxValue;
        _nextCoverSearch = 0;
        _legs.Forget();
        // A moment to take aim, so a squad does not open fire on the very frame it is told to.
        _rifle?.Delay(0.4f);
    }

    protected override void OnEnabled()
    {
        Registry.Add(this, Runtime);
        _leaderKnown = false;
    }

    protected override void OnDisabled()
    {
        Registry.Remove(this);
        // Paused or switched off: stand where he is; the fight picks up again when enabled.
        _legs.Forget();
        _legs.Pose(false, false, false, false);
        _atSpot = false;
    }

    protected override void OnDestroyed()
    {
        Registry.Remove(this);
        base.OnDestroyed();
    }

    protected override void OnFrame()
    {
        if (IsDead) return;
        float dt = Runtime.Time.DeltaTime;
        _legs.TurnSpeed = turnSpeed;
        TrackLeader(dt);
        if (_engaged && !ThreatStands()) Disengage();
        if (_engaged) Fight(dt);
        else KeepSlot(dt, firing: false);
    }

    private bool ThreatStands()
    {
        if (_target != null) return _target.IsAlive && _target.IsActiveAndEnabled && !_target.IsDown;
        return _threat != null && _threat.IsAlive && _threat.SceneObject.ActiveInHierarchy && (_threatLife == null || !_threatLife.IsDead);
    }

    private Transform ThreatRoot => _target != null ? _target.Transform : _threat!;

    private Vector3 AimPoint => _target != null ? _target.AimPoint : _threat!.Position + _aimOffset;

    private void TrackLeader(float dt)
    {
        if (leader == null || !leader.IsAlive || dt <= 0f)
        {
            _leaderKnown = false;
            return;
        }
        var p = leader.Position;
        if (_leaderKnown) _leaderVelocity = Vector3.Lerp(_leaderVelocity, (p - _leaderLast) / dt, MathUtil.Clamp01(dt * 6f));
        else _leaderVelocity = Vector3.Zero;
        _leaderLast = p;
        _leaderKnown = true;
    }

    private bool LeaderPresent => leader != null && leader.IsAlive && leader.SceneObject.ActiveInHierarchy;

    private void KeepSlot(float dt, bool firing)
    {
        if (!LeaderPresent)
        {
            _legs.Stop();
            if (firing) FireIfInView(dt, stationary: true);
            else _legs.Pose(false, false, false, false);
            return;
        }
        var slot = SlotPosition;
        // Aim a little ahead of a walking leader, so the squad keeps up instead of trailing by a step.
        var flatVelocity = new Vector3(_leaderVelocity.X, 0f, _leaderVelocity.Z);
        var goal = slot + flatVelocity * 0.4f;
        float off = SquadSight.Flat(Transform.Position, slot);
        float leaderSpeed = flatVelocity.Length();
        bool run = off > catchUpDistance;
        float speed = run ? runSpeed : MathF.Max(walkSpeed, leaderSpeed * 1.2f);
        bool there = off <= _legs.ArriveDistance + 0.15f && leaderSpeed < 0.2f || _legs.MoveTo(goal, speed, faceTravel: !firing);
        if (there)
        {
            _legs.Stop();
            if (!firing) SquadSight.TurnTowards(Transform, Transform.Position + leader!.Forward, turnSpeed, dt);
        }
        if (firing)
        {
            FireIfInView(dt, stationary: there);
            if (!there) _legs.Pose(true, run, false, false);
        }
        else _legs.Pose(!there, run && !there, false, false);
    }

    private void Fight(float dt)
    {
        var now = Runtime.Time.ScaledTotal;
        var threatFeet = ThreatRoot.Position;
        if (now >= _nextCoverSearch && (!_hasCover || SquadSight.Flat(_coverThreat, threatFeet) > NewCoverDistance))
        {
            _nextCoverSearch = now + CoverRetry;
            bool had = _hasCover;
            _hasCover = CoverFinder.Find(this, Transform.Position, threatFeet, AimPoint, ThreatRoot, coverSearchRadius, _nearby, out var cover, out var firing);
            if (_hasCover)
            {
                _cover = cover;
                _firing = firing;
                _coverThreat = threatFeet;
                if (!had) { _peeking = false; _phaseEnd = double.MaxValue; }
                _atSpot = false;
            }
        }
        if (!_hasCover)
        {
            _atSpot = false;
            KeepSlot(dt, firing: true);
            return;
        }

        var spot = _peeking ? _firing : _cover;
        if (!_legs.MoveTo(spot, runSpeed))
        {
            _atSpot = false;
            _legs.Pose(true, true, false, false);
            return;
        }
        _atSpot = true;
        if (!_peeking)
        {
            if (_phaseEnd == double.MaxValue) _phaseEnd = now + MathF.Max(0f, hideTime);
            SquadSight.TurnTowards(Transform, AimPoint, turnSpeed, dt);
            _legs.Pose(false, false, false, true);
            if (now >= _phaseEnd)
            {
                _peeking = true;
                _phaseEnd = now + MathF.Max(0.2f, peekTime);
            }
            return;
        }
        FireIfInView(dt, stationary: true);
        if (now >= _phaseEnd)
        {
            _peeking = false;
            _phaseEnd = double.MaxValue;
        }
    }

    private void FireIfInView(float dt, bool stationary)
    {
        var aim = AimPoint;
        float off = SquadSight.TurnTowards(Transform, aim, turnSpeed, dt);
        if (stationary) _legs.Pose(false, false, true, false);
        if (_rifle == null || off > AimTolerance || !_rifle.IsReady) return;
        if (!SquadSight.Clear(_rifle.Eye, aim, ThreatRoot, _rifle.shotMask, sightRange)) return;
        _rifle.Fire(aim);
    }

    private protected override void OnDamaged(float amount, Vector3 direction)
    {
        if (_engaged || SceneObject.Layer == PackageLayers.Friendly || !IsActiveAndEnabled) return;
        // Shot from somewhere unseen: turn on the nearest target there is.
        var nearest = SquadTarget.NearestTo(Transform.Position, Transform);
        if (nearest != null) Engage(nearest);
    }

    private protected override void OnKilled()
    {
        _engaged = false;
        _hasCover = false;
        _atSpot = false;
        _legs.Stop();
    }
}
