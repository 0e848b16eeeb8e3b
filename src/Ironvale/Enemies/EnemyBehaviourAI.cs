using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Session;

namespace Ironvale.Enemies;

/// <summary>
/// An enemy soldier's behaviour: it stands guard or patrols, hunts the player once in range, fires single ray-cast
/// shots, sometimes throws a grenade, can move between bursts or fight from cover in a peek cycle, staggers when hit
/// and dies into a ragdoll or a death pose.
/// </summary>
/// <remarks>
/// It has no per-frame callback: <see cref="EnemyManager"/> calls <see cref="MyUpdate"/> once a frame. The attack,
/// hit and death run as timed routines in game time. While the component is switched off (the game's pause) its
/// update does nothing, its agent stands and its attack holds fire.
/// </remarks>
public partial class EnemyBehaviourAI : Component, Ironvale.Packages.IHitTarget
{
    /// <summary>Raised once when the enemy dies.</summary>
    public event Action? onDie;

    /// <summary>Set by the first shot any enemy fires and never cleared in the run, so it holds across level loads.</summary>
    public static bool IsFirstFire
    {
        get => GameSession.Current.EnemyHasFired;
        set => GameSession.Current.EnemyHasFired = value;
    }

    /// <summary>The player's body.</summary>
    public Transform? m_Target;

    public EnemyData m_Data = new();

    public Transform? myTransform;
    public Animator? myAnimator;
    public NavigationAgent? myAgent;

    /// <summary>Handed to the navigation agent while <see cref="Booleans.moveFlag"/> is set.</summary>
    public Vector3 myAgentDestination;

    /// <summary>Scratch list of the hiding-place search.</summary>
    public List<Collider> HideLocations = new();

    /// <summary>Scratch list of the hiding-place search.</summary>
    public List<float> Dis = new();

    /// <summary>Where a hideable enemy walks out to fire; written by the hiding-place search.</summary>
    public Vector3 ShootPosition;

    /// <summary>The hide spot to walk back to in the peek cycle.</summary>
    public Vector3 tempstartpos;

    public bool isStartGoingToShootPosition;

    /// <summary>Whether the last hiding-place search found a spot.</summary>
    public bool IsLocationSet;

    /// <summary>The hiding place chosen by the last search.</summary>
    public BoxCollider? lasthideplace;

    public Vector3 tempgunposition;
    public Quaternion tempgunRotation;

    /// <summary>Set by the throw animation's release; the next update launches the grenade.</summary>
    public bool isgernadethrow;

    /// <summary>The grenade phase of the attack routine is running.</summary>
    public bool isGernadeStart;

    /// <summary>Shots fired since the last grenade.</summary>
    public int isCheckForGernade;

    /// <summary>Asks the attack routine to end at the top of its loop.</summary>
    public bool isStopAttack;

    /// <summary>Head position at the last shot that hit the player.</summary>
    public Vector3 rayOrigin;

    /// <summary>Direction from <see cref="rayOrigin"/> to the player at that shot.</summary>
    public Vector3 targetDir;

    // The agent is handed a destination only when it changes: planning a path every frame would cost a search per
    // enemy per frame and change nothing.
    private Vector3 _handedDestination;
    private bool _handed;
    private bool _dying;
    private bool _faultReported;
    private bool _warnedNoPatrolPoints;
    private bool _warnedNoMarker;

    /// <summary>True once the death has started; from then on the enemy ignores damage and its update.</summary>
    public bool IsDying => _dying;

    /// <summary>How many updates the registry has given this enemy (two a frame when it is registered twice).</summary>
    public int Updates { get; private set; }

    private Booleans Flags => m_Data.m_Booleans;
    private SetValues Values => m_Data.m_SetValues;

    // The target, or null once it is missing or its object was destroyed: a gone target is out of every range.
    private Transform? LiveTarget => m_Target.Exists() ? m_Target : null;

    protected override void OnCreated()
    {
        if (m_Data == null)
        {
            Log.Warning($"Enemy '{Name}' has no configuration; it uses the defaults.");
            m_Data = new EnemyData();
        }
        m_Data.m_Booleans ??= new Booleans();
        m_Data.m_SetValues ??= new SetValues();
        m_Data.m_MyAudio ??= new MyAudio();

        var registry = EnemyManager.Instance;
        if (registry != null) registry.AddInList(this);
        else Log.Warning($"Enemy '{Name}' found no enemy registry in the scene; it will not move or fire.");
        myTransform = Transform;
        myAnimator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        myAgent = GetComponent<NavigationAgent>();

        var gun = m_Data.Gun;
        if (gun != null)
        {
            tempgunposition = gun.LocalPosition;
            tempgunRotation = gun.LocalRotation;
        }
        // Found now, so the first shot looks nothing up.
        _ = EjectionPort;
        isStopAttack = true;
        if (m_Data.m_GuardType == GuardType.Idel)
        {
            SetAnimatorState("IsIdel", "IdelType", GameRandom.Range(0, 2));
        }
        else
        {
            Flags.changeDestination = true;
            Flags.moveFlag = true;
        }
    }

    protected override void OnDisabled()
    {
        // Paused: stand where it is until switched on again.
        if (myAgent.Exists()) myAgent!.IsStopped = true;
    }

    protected override void OnDestroyed()
    {
        // An enemy removed with its level (not through its death) must not stay in the registry.
        var registry = EnemyManager.instance;
        if (registry.Exists())
            while (registry!.enemyList.Remove(this)) { }
    }

    /// <summary>The enemy's per-frame step; the registry calls it once a frame.</summary>
    public void MyUpdate()
    {
        Updates++;
        if (_dying || !IsActiveAndEnabled) return;
        var target = LiveTarget;
        var flags = Flags;
        float dis = target != null ? GetDistance(myTransform!.Position, target.Position) : float.PositiveInfinity;

        if (!flags.IsHuntPlayerStart)
        {
            if (flags.moveFlag) SetDestinationforGuard();
            if (!flags.startChase) CheckPlayerInChaseRange(dis);
        }
        ChangeDestination(dis);
        if (flags.isStartShooting) CheckPlayerIsOutOfShootingRange(dis);
        else CheckPlayerInShootingRange(dis);
        if (isgernadethrow) InstantiateGernate();
        Move();
    }

    private void Move()
    {
        var agent = myAgent;
        if (agent == null) return;
        if (Flags.moveFlag)
        {
            if (_handed && _handedDestination == myAgentDestination) return;
            _handed = true;
            _handedDestination = myAgentDestination;
            agent.SetDestination(myAgentDestination);
        }
        else agent.IsStopped = true;
    }

    private void ResumeAgent()
    {
        if (myAgent != null) myAgent.IsStopped = false;
    }

    private void SetDestinationforGuard()
    {
        var flags = Flags;
        var hunt = m_Data.m_HuntPlayer;
        bool huntStarts = hunt == HuntPlayer.OnAwake
            || (hunt == HuntPlayer.OnFirstFire && IsFirstFire)
            || (flags.startChase && !flags.IsHuntPlayerStart);
        if (huntStarts)
        {
            flags.changeDestination = false;
            flags.IsHuntPlayerStart = true;
            flags.isStartGoingToLocation = true;
            flags.IsReachedToLocation = false;
            if (flags.isHideable)
            {
                var spot = FindHidePlace(out IsLocationSet);
                if (IsLocationSet) myAgentDestination = spot;
                else
                {
                    myAgentDestination = TargetPosition;
                    flags.IsReachedToLocation = true;
                }
            }
            else if (flags.isStartShooting) myAgentDestination = RandomNavSphere(myTransform!.Position, 20f, -1);
            else myAgentDestination = TargetPosition;
            ResumeAgent();
            SetWalkAndRunAnimation();
            return;
        }

        if (!flags.changeDestination || flags.IsHuntPlayerStart) return;
        flags.IsReachedToLocation = false;
        flags.changeDestination = false;
        switch (m_Data.m_GuardType)
        {
            case GuardType.FixedPointsGuards:
                var points = m_Data.NavMeshPositionsObject;
                if (points != null && points.ChildCount > 0)
                    myAgentDestination = points.GetChild(GameRandom.Range(0, points.ChildCount)).Position;
                else if (!_warnedNoPatrolPoints)
                {
                    _warnedNoPatrolPoints = true;
                    Log.Warning($"Enemy '{Name}' patrols fixed points but has none; it stays where it is.");
                }
                break;
            case GuardType.RandomGuard:
                myAgentDestination = RandomNavSphere(myTransform!.Position, 20f, -1);
                break;
        }
        SetWalkAndRunAnimation();
    }

    private Vector3 TargetPosition => LiveTarget is { } target ? target.Position : myTransform!.Position;

    private void CheckPlayerInChaseRange(float dis)
    {
        if (Flags.isStartShooting || dis > Values.shotRange + 20f) return;
        Flags.moveFlag = true;
        Flags.startChase = true;
    }

    private void ChangeDestination(float dis)
    {
        var flags = Flags;
        if (flags.changeDestination || flags.IsReachedToLocation) return;
        if (GetDistance(myTransform!.Position, myAgentDestination) >= 2f) return;
        if (flags.isHideable && flags.isStartGoingToLocation && !flags.IsReachedToLocation)
        {
            flags.IsReachedToLocation = true;
            return;
        }
        flags.changeDestination = true;
        flags.IsReachedToLocation = true;
        CheckPlayerInShootingRange(dis);
    }

    private void CheckPlayerInShootingRange(float dis)
    {
        var flags = Flags;
        if (dis > Values.shotRange) return;
        bool ready = flags.isHideable
            ? flags.IsReachedToLocation
            : flags.IsReachedToLocation || !flags.isStartShooting;
        if (!ready) return;
        flags.isStartShooting = true;
        flags.moveFlag = false;
        isStopAttack = false;
        StartRoutine(AttackPlayer());
    }

    private void CheckPlayerIsOutOfShootingRange(float dis)
    {
        if (dis <= Values.shotRange + 10f) return;
        var flags = Flags;
        flags.IsHuntPlayerStart = false;
        flags.isStartShooting = false;
        isStopAttack = true;
        flags.moveFlag = true;
    }

    private void SetWalkAndRunAnimation()
    {
        var values = Values;
        float speed;
        if (Flags.IsHuntPlayerStart)
        {
            if (m_Data.Health <= 50f)
            {
                SetAnimatorState("IsRun", "RunType", 1f);
                speed = values.injurdRunSpeed;
            }
            else
            {
                SetAnimatorState("IsRun", "RunType", 0f);
                speed = values.runSpeed;
            }
        }
        else
        {
            SetAnimatorState("IsWalk", "", 0f);
            speed = values.walkSpeed;
        }
        if (myAgent != null) myAgent.Speed = speed;
    }

    /// <summary>Sets the float <paramref name="typeName"/> (unless empty), clears the pose flags, then sets <paramref name="animName"/>.</summary>
    public void SetAnimatorState(string animName, string typeName, float val)
    {
        var animator = myAnimator;
        if (animator == null) return;
        if (!string.IsNullOrEmpty(typeName)) animator.SetFloat(typeName, val);
        animator.SetBool("IsRun", false);
        animator.SetBool("IsShooting", false);
        animator.SetBool("IsHited", false);
        animator.SetBool("IsIdel", false);
        animator.SetBool("IsWalking", false);
        animator.SetBool("IsGernade", false);
        animator.SetBool(animName, true);
    }

    public float GetDistance(Vector3 from, Vector3 to) => Vector3.Distance(from, to);

    /// <summary>The nearest navigation-mesh point to a random point within <paramref name="dist"/> of <paramref name="origin"/>.</summary>
    /// <remarks>When the mesh has no point that near (or there is no mesh), the origin itself: the enemy stays put.</remarks>
    public Vector3 RandomNavSphere(Vector3 origin, float dist, int layermask)
    {
        var randDirection = GameRandom.InsideUnitSphere * dist + origin;
        var mesh = NavigationMesh.Current;
        if (mesh != null && mesh.SampleNearest(randDirection, dist, out var hit, layermask)) return hit;
        return origin;
    }

    internal void ReportFault(Exception e)
    {
        if (_faultReported) return;
        _faultReported = true;
        Log.Error($"Update of enemy '{Name}' failed: {e}");
    }
}
