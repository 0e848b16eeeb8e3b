/*
 * Runs a soldier as a small per-frame state machine: OnFrame tests for sight of the player, then
 * either engages or patrols. Create assembles the object, and OnCreated subscribes to the
 * EnemyDamage beside it, whose events raise the alert or end the behaviour. Sight and hits both
 * write _lastSeen and _alertUntil, which Engage and IsAlerted read, so a soldier that loses the
 * player keeps facing the last known point until the alert runs out. Deadlines are absolute times
 * compared with Now.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Packages.FirstPerson;

/// <summary>The package's own simple enemy: patrols, notices the player in sight, turns and fires; dies into the death pose.</summary>
/// <remarks>
/// Walking follows a <see cref="NavigationAgent"/> when a navigation mesh is active, otherwise it goes straight for
/// the next point. A shot is a ray from the muzzle: with <see cref="accuracy"/> it is aimed at the player's chest,
/// otherwise wide of it, so cover blocks both. Disabling the component (the game's pause) stops it where it stands;
/// while the player is dead it holds fire.
/// </remarks>
public sealed class EnemySoldier : Component
{
    /// <summary>Height of the eyes above the feet.</summary>
    public const float EyeHeight = 1.6f;

    /// <summary>What blocks the soldier's view and shots: everything but enemies and helper volumes.</summary>
    public static readonly int SightMask = Layers.AllExcept(PackageLayers.Enemy, Layers.IgnoreRaycast);

    /// <summary>
    /// Degrees the soldier may still be off the target and fire.
    /// </summary>
    private const float AimTolerance = 12f;
    private const float ArriveDistance = 0.4f;

    public float sightRange = 30f;
    /// <summary>
    /// Shots per second: 1.5 gives about 0.67 s between shots, before the random spread in Engage.
    /// </summary>
    public float fireRate = 1.5f;
    public float accuracy = 0.5f;
    public float damagePerHit = 2f;
    public float walkSpeed = 1.6f;
    public float turnSpeed = 220f;
    public float patrolPause = 1.5f;
    public float alertTime = 4f;
    public List<Vector3> patrolPoints = new();

    public Transform? muzzle;
    public ParticleEmitter? muzzleFlash;

    /// <summary>Where the spent case of each shot leaves; none is thrown when unset.</summary>
    public Transform? ejectionPort;

    public AudioSource? audioSource;

    private Animator? _animator;
    private EnemyDamage? _damage;
    private NavigationAgent? _agent;
    private bool _dead;
    private int _patrolIndex;
    /// <summary>
    /// The patrol point last handed to the agent; -1 makes Patrol set the destination again.
    /// </summary>
    private int _agentIndex = -1;
    private double _waitUntil;
    private double _alertUntil;
    private double _nextShot;
    /// <summary>
    /// Chest position at the last sighting or hit; Engage turns towards it even when the player is
    /// out of sight.
    /// </summary>
    private Vector3 _lastSeen;
    private bool _sees;

    /// <summary>True while the soldier has the player in sight.</summary>
    public bool SeesPlayer => _sees;

    /// <summary>True while it engages (in sight or just lost).</summary>
    public bool IsAlerted => _sees || Now < _alertUntil;

    /// <summary>Shots fired so far.</summary>
    public int ShotsFired { get; private set; }

    public bool IsDead => _dead;

    /// <summary>Builds a rigged soldier with hit boxes on the enemy layer, a rifle, its damage and this behaviour.</summary>
    public static EnemySoldier Create(Vector3 position, float yaw, Transform? parent, EnemySoldierSettings settings)
    {
        settings ??= new EnemySoldierSettings();
        var rig = settings.look is { } look
            ? HumanoidRig.Create("EnemySoldier", parent, look)
            : HumanoidRig.Create("EnemySoldier", parent, settings.uniform);
        var root = rig.SceneObject;
        root.Layer = PackageLayers.Enemy;
        root.Transform.SetPositionAndRotation(position, MathUtil.Euler(0f, yaw, 0f));

        // With the root at the feet, the legs box spans heights 0 to 0.91, the torso 0.91 to 1.53
        // and the head 1.56 to 1.84, so the boxes do not overlap.
        HitBox(root, "HeadHitBox", new Vector3(0f, 1.7f, 0.01f), new Vector3(0.28f, 0.28f, 0.28f), HitLocationKind.Head);
        HitBox(root, "TorsoHitBox", new Vector3(0f, 1.22f, 0f), new Vector3(0.48f, 0.62f, 0.32f), HitLocationKind.Torso);
        HitBox(root, "LegsHitBox", new Vector3(0f, 0.455f, 0f), new Vector3(0.38f, 0.91f, 0.28f), HitLocationKind.Limb);

        var weapon = SoldierKit.Arm(rig, settings.weaponSlot);
        var muzzle = SoldierKit.AddMuzzle(rig, out var flash);
        var source = SoldierKit.AddGunVoice(root);
        root.AddComponent<Animator>(a => a.Rig = rig);
        root.AddComponent<EnemyDamage>(d => d.hitPoints = settings.hitPoints);
        // Added after the Animator and EnemyDamage, because OnCreated looks both up on this
        // object.
        return root.AddComponent<EnemySoldier>(e =>
        {
            e.sightRange = settings.sightRange;
            e.fireRate = settings.fireRate;
            e.accuracy = settings.accuracy;
            e.damagePerHit = settings.damagePerHit;
            e.walkSpeed = settings.walkSpeed;
            e.turnSpeed = settings.turnSpeed;
            e.patrolPause = settings.patrolPause;
            e.alertTime = settings.alertTime;
            // A copy, so that soldiers built from the same settings do not share one list.
            e.patrolPoints = new List<Vector3>(settings.patrolPoints ?? new List<Vector3>());
            e.muzzle = muzzle;
            e.muzzleFlash = flash;
            e.ejectionPort = weapon?.ejectionPort;
            e.audioSource = source;
        });
    }

    private static void HitBox(SceneObject root, string name, Vector3 center, Vector3 size, HitLocationKind kind)
    {
        var obj = new SceneObject(name, root.Transform) { Layer = PackageLayers.Enemy, Tag = "HitBox" };
        obj.Transform.LocalPosition = center;
        obj.AddComponent<BoxCollider>(b => b.Size = size);
        obj.AddComponent<HitLocation>(h => h.kind = kind);
    }

    protected override void OnCreated()
    {
        _animator = GetComponent<Animator>();
        _damage = GetComponent<EnemyDamage>();
        if (_damage != null)
        {
            _damage.Died += OnDied;
            _damage.Damaged += OnDamaged;
            // Died is raised only once, so a death before this subscription has to be picked up
            // from the flag.
            _dead = _damage.IsDead;
        }
        // Holds back the first shot for half a second after creation.
        _nextShot = Now + 0.5;
    }

    protected override void OnDestroyed()
    {
        if (_damage == null) return;
        _damage.Died -= OnDied;
        _damage.Damaged -= OnDamaged;
    }

    protected override void OnDisabled()
    {
        // Paused or switched off: stand still and hold fire until enabled again.
        HoldPosition();
        // Only sight is cleared; a running alert keeps its deadline and may still apply when the
        // component is enabled again.
        _sees = false;
        SetPose(walking: false, shooting: false);
    }

    protected override void OnFrame()
    {
        if (_dead) return;
        var player = FPSPlayer.Current;
        if (player == null || !player.IsAlive || player.IsDead || !player.SceneObject.ActiveInHierarchy)
        {
            _sees = false;
            HoldPosition();
            SetPose(walking: false, shooting: false);
            return;
        }
        float dt = Runtime.Time.DeltaTime;
        var target = ChestOf(player);
        _sees = CanSee(player, target);
        if (_sees)
        {
            _lastSeen = target;
            _alertUntil = Now + MathF.Max(0f, alertTime);
        }
        // An alert outlasts sight by alertTime, so this branch also runs while the player is
        // hidden; Engage then turns but does not fire.
        if (IsAlerted) Engage(player, dt);
        else Patrol(dt);
    }

    private void Engage(FPSPlayer player, float dt)
    {
        HoldPosition();
        float off = TurnTowards(_lastSeen, dt);
        SetPose(walking: false, shooting: true);
        // The pose is already set, so the soldier holds its weapon up while still turning or
        // waiting for the next shot.
        if (!_sees || off > AimTolerance || Now < _nextShot) return;
        Shoot(player, _lastSeen);
        // A zero, negative or non-finite rate falls back to one shot a second, which avoids
        // dividing by zero.
        double interval = fireRate > 0f && float.IsFinite(fireRate) ? 1.0 / fireRate : 1.0;
        // The factor keeps several soldiers from firing in step: at 1.5 shots a second, a random
        // value of 0 gives 0.57 s and 0.5 gives 0.67 s.
        _nextShot = Now + interval * (0.85 + 0.3 * GameRandom.Value);
    }

    private void Shoot(FPSPlayer player, Vector3 chest)
    {
        var from = muzzle != null ? muzzle.Position : Transform.Position + MathUtil.WorldUp * 1.4f;
        // Accuracy only picks the aim point; the ray below decides what is hit. For a wide shot
        // the sideways direction is level and at right angles to the line of fire, and its tiny
        // upward term keeps Normalize from a zero vector when the chest is straight above or
        // below.
        Vector3 aim;
        if (GameRandom.Value < Math.Clamp(accuracy, 0f, 1f)) aim = chest + GameRandom.InsideUnitSphere * 0.12f;
        else
        {
            // Wide by a body's width or more, to either side or over the head.
            var side = Vector3.Normalize(Vector3.Cross(MathUtil.WorldUp, chest - from) + new Vector3(0f, 1e-4f, 0f));
            float sign = GameRandom.Value < 0.5f ? -1f : 1f;
            aim = chest + side * (sign * GameRandom.Range(0.9f, 1.6f)) + MathUtil.WorldUp * GameRandom.Range(-0.3f, 0.9f);
        }
        var dir = aim - from;
        // Reaches at least 5 past the aim point, so a miss can strike what lies behind. With a
        // sight range of 30 and a target 10 away, the reach is 45.
        float reach = MathF.Max(sightRange * 1.5f, dir.Length() + 5f);
        dir = Vector3.Normalize(dir);
        Vector3 end = from + dir * reach;
        if (PhysicsQueries.Raycast(from, dir, reach, out var hit, SightMask, ignoreTriggers: true))
        {
            end = hit.Point;
            // The collider hit may be on a child of the player, hence the search upwards. A wide
            // shot that still meets the player does damage.
            var victim = hit.SceneObject.GetComponentInParent<FPSPlayer>();
            if (victim != null) victim.ApplyDamage(damagePerHit, SceneObject);
            else WeaponEffects.Instance.Impact(hit.Point, hit.Normal, hit.SceneObject.CompareTag("Flesh"));
        }
        WeaponEffects.Tracer(from, end, player: false);
        MuzzleStar.Fire(muzzleFlash);
        ShellCases.Eject(ejectionPort);
        PackageSounds.Play(audioSource, PackageSounds.Rifle, 0.9f);
        ShotsFired++;
    }

    private void Patrol(float dt)
    {
        if (patrolPoints.Count == 0 || Now < _waitUntil)
        {
            HoldPosition();
            SetPose(walking: false, shooting: false);
            return;
        }
        // The list is public and may have shrunk since the last frame. The empty check above must
        // come first, as a remainder by zero throws.
        _patrolIndex %= patrolPoints.Count;
        var goal = patrolPoints[_patrolIndex];
        var flat = goal - Transform.Position;
        // Height is ignored, so a point set above or below the ground can still be reached.
        flat.Y = 0f;
        if (flat.Length() <= ArriveDistance)
        {
            _patrolIndex = (_patrolIndex + 1) % patrolPoints.Count;
            _waitUntil = Now + MathF.Max(0f, patrolPause);
            // Without this a route of one point would never get a new destination, because its
            // index stays 0.
            _agentIndex = -1;
            HoldPosition();
            SetPose(walking: false, shooting: false);
            return;
        }
        SetPose(walking: true, shooting: false);
        var agent = AgentIfMesh();
        if (agent != null)
        {
            agent.Speed = walkSpeed;
            agent.IsStopped = false;
            // The destination is set once per point, not every frame. The index is stored before
            // the attempt, so a failure is logged once.
            if (_agentIndex != _patrolIndex)
            {
                _agentIndex = _patrolIndex;
                if (!agent.SetDestination(goal)) Log.Warning($"Enemy '{Name}' cannot find a way to patrol point {goal}; walking straight.");
            }
            // With a path the agent does the walking; otherwise the code below moves the soldier
            // straight to the goal.
            if (agent.HasPath) return;
        }
        TurnTowards(goal, dt);
        // Keeps the present height, so this fallback does not follow slopes or steps.
        Transform.Position = MathUtil.MoveTowards(Transform.Position, new Vector3(goal.X, Transform.Position.Y, goal.Z), MathF.Max(0f, walkSpeed) * dt);
    }

    private NavigationAgent? AgentIfMesh()
    {
        if (NavigationMesh.Current == null) return null;
        if (_agent == null || !_agent.IsAlive)
        {
            _agent = GetComponent<NavigationAgent>() ?? AddComponent<NavigationAgent>();
            // Half the arrival distance, so that the agent comes within the 0.4 that Patrol tests
            // before it stops.
            _agent.StoppingDistance = ArriveDistance * 0.5f;
            _agent.AngularSpeed = turnSpeed;
        }
        return _agent;
    }

    private void HoldPosition()
    {
        // Patrol resumes by clearing this flag; while _agentIndex still matches, it does not set
        // the destination again.
        if (_agent != null && _agent.IsAlive) _agent.IsStopped = true;
    }

    private bool CanSee(FPSPlayer player, Vector3 target)
    {
        var eye = Transform.Position + MathUtil.WorldUp * EyeHeight;
        var toTarget = target - eye;
        float distance = toTarget.Length();
        // The lower bound also protects the division below from a zero length.
        if (distance > sightRange || distance < 1e-4f) return false;
        // The first thing struck must belong to the player, so cover hides them and a ray that
        // meets nothing counts as unseen. Facing is not tested: the soldier notices a player
        // behind it too.
        if (!PhysicsQueries.Raycast(eye, toTarget / distance, distance + 0.5f, out var hit, SightMask, ignoreTriggers: true)) return false;
        return hit.SceneObject.GetComponentInParent<FPSPlayer>() == player;
    }

    private static Vector3 ChestOf(FPSPlayer player) =>
        player.Transform.Position + MathUtil.WorldUp * (player.IsCrouching ? 0.8f : 1.25f);

    // Returns how many degrees the soldier still faces away from the point after turning.
    private float TurnTowards(Vector3 point, float dt)
    {
        // Flattened so that the body turns about the vertical only and does not lean towards a
        // higher or lower point.
        var flat = point - Transform.Position;
        flat.Y = 0f;
        // A point straight above or below gives no direction to turn to, so it counts as already
        // faced.
        if (flat.LengthSquared() < 1e-6f) return 0f;
        var want = MathUtil.LookRotation(flat);
        // At 220 degrees a second, a 0.02 s frame turns at most 4.4 degrees.
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, want, MathF.Max(0f, turnSpeed) * dt);
        return MathUtil.Angle(Transform.Rotation, want);
    }

    private void SetPose(bool walking, bool shooting)
    {
        if (_animator == null) return;
        _animator.SetBool("IsWalk", walking);
        _animator.SetBool("IsShooting", shooting);
        _animator.SetBool("IsIdel", !walking && !shooting);
    }

    private void OnDamaged(float amount)
    {
        // Hit from somewhere unseen: turn towards the player and stay alert a while.
        var player = FPSPlayer.Current;
        if (player != null && !_dead)
        {
            _lastSeen = ChestOf(player);
            // Lasts at least 3 s even with a shorter alertTime, giving the soldier time to turn
            // round.
            _alertUntil = Now + MathF.Max(alertTime, 3f);
        }
        _animator?.SetTrigger("hit");
    }

    private void OnDied()
    {
        // EnemyDamage raises Damaged before Died, so a killing hit runs OnDamaged first; this flag
        // then stops OnFrame for good.
        _dead = true;
        _sees = false;
        HoldPosition();
        // The agent is switched off as well as stopped, so that it no longer steers the body.
        if (_agent != null && _agent.IsAlive) _agent.Enabled = false;
        SetPose(walking: false, shooting: false);
        _animator?.SetBool("dead", true);
        // The body stops taking hits and stops blocking the way.
        var colliders = SceneObject.GetComponentsInChildren<Collider>(includeInactive: true);
        foreach (var c in colliders) c.Enabled = false;
    }

    private double Now => Runtime.Time.ScaledTotal;
}
