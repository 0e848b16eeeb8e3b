using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Packages.SquadAi;

/// <summary>The player's companion: keeps formation on the player and, with enemies in view, fights them from cover.</summary>
/// <remarks>
/// It works through the <see cref="FormationFollower"/> on its object, whose leader it makes the first-person player
/// when none is set. A few times a second it looks for enemies: anything on <see cref="PackageLayers.Enemy"/> within
/// <see cref="sightRange"/> whose collider or parent takes shots (<see cref="IShotReceiver"/>) and is alive. The
/// nearest one in view becomes the follower's threat; when none has been in view for <see cref="alertTime"/> seconds
/// it falls back into formation. His <see cref="SquadHealth"/> is his life: its death is raised again as
/// <see cref="Died"/>. Disabling the component stops him altogether (his follower with him); enabling resumes.
/// </remarks>
public sealed class CompanionSoldier : Component
{
    public float sightRange = 35f;

    /// <summary>Seconds between looks round for enemies.</summary>
    public float scanInterval = 0.25f;

    /// <summary>Seconds he keeps fighting an enemy out of view before he falls back in.</summary>
    public float alertTime = 4f;

    private readonly Collider[] _found = new Collider[64];
    private FormationFollower? _follower;
    private SquadHealth? _health;
    private IShotReceiver? _enemy;
    private Transform? _enemyRoot;
    private double _nextScan;
    private double _lastSeen;

    /// <summary>The follower that moves and fires for him.</summary>
    public FormationFollower? Follower => _follower;

    /// <summary>The enemy he is fighting, or null.</summary>
    public IShotReceiver? Enemy => _enemy;

    public bool IsDead => _health != null && _health.IsDead;

    /// <summary>Raised once, when he dies.</summary>
    public event Action? Died;

    protected override void OnCreated()
    {
        _follower = GetComponent<FormationFollower>() ?? AddComponent<FormationFollower>();
        _health = GetComponent<SquadHealth>() ?? AddComponent<SquadHealth>();
        _health.Killed += OnKilled;
    }

    // The game pauses its soldiers by switching off their behaviour; his moving and firing are the follower's, so it
    // goes off and on with him.
    protected override void OnEnabled()
    {
        if (_follower != null && _follower.IsAlive) _follower.Enabled = true;
    }

    protected override void OnDisabled()
    {
        if (_follower != null && _follower.IsAlive) _follower.Enabled = false;
    }

    protected override void OnDestroyed()
    {
        if (_health != null) _health.Killed -= OnKilled;
    }

    protected override void OnFrame()
    {
        if (IsDead || _follower == null) return;
        if (_follower.leader == null || !_follower.leader.IsAlive)
        {
            var player = FPSPlayer.Current;
            if (player != null) _follower.leader = player.Transform;
        }
        double now = Runtime.Time.ScaledTotal;
        if (now < _nextScan) return;
        _nextScan = now + MathF.Max(0.02f, scanInterval);
        Scan(now);
    }

    private void Scan(double now)
    {
        var eye = Transform.Position + MathUtil.WorldUp * SquadRifle.EyeHeight;
        int mask = GetComponent<SquadRifle>()?.shotMask ?? SquadRifle.FriendlySightMask;
        int n = PhysicsQueries.OverlapSphere(eye, sightRange, _found, Layers.Mask(PackageLayers.Enemy), ignoreTriggers: true);
        IShotReceiver? best = null;
        Transform? bestRoot = null;
        Vector3 bestOffset = default;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var c = _found[i];
            var receiver = c.GetComponentInParent<IShotReceiver>();
            if (receiver == null || receiver.IsDead || receiver is not Component owner) continue;
            var aim = c.GetWorldBounds().Center;
            float d = Vector3.Distance(eye, aim);
            if (d >= bestDistance) continue;
            // Keep to the one he is already fighting while it stays in view, rather than switching for a step's difference.
            if (best != null && best == _enemy && receiver != _enemy && d > bestDistance - 2f) continue;
            if (!SquadSight.Clear(eye, aim, owner.Transform, mask, sightRange)) continue;
            best = receiver;
            bestRoot = owner.Transform;
            bestOffset = aim - owner.Transform.Position;
            bestDistance = d;
        }
        if (best != null)
        {
            _lastSeen = now;
            if (best != _enemy || !_follower!.IsEngaging)
            {
                _enemy = best;
                _enemyRoot = bestRoot;
                _follower!.Engage(bestRoot, bestOffset);
            }
            return;
        }
        if (_enemy != null && (_enemy.IsDead || now - _lastSeen > alertTime || _enemyRoot == null || !_enemyRoot.IsAlive))
        {
            _enemy = null;
            _enemyRoot = null;
            _follower!.Disengage();
        }
    }

    private void OnKilled()
    {
        try { Died?.Invoke(); }
        catch (Exception e) { Log.Error($"A death handler of the companion '{Name}' failed: {e.Message}"); }
    }
}
