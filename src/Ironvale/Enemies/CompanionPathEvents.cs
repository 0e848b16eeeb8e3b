using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Enemies;

/// <summary>
/// The events of a companion's waypoint path: reaching a waypoint that has one wakes its ambusher through
/// <see cref="AIAlert.AlertEnemiesOnWayPoints"/> (the companion takes cover and waits), and that ambusher's death
/// sends the companion on through <see cref="AIAlert.AlertCampanion"/>. The companion also stands still while the
/// game is paused and rests with its bag at the end of the path.
/// </summary>
public class CompanionPathEvents : Component
{
    /// <summary>One stop of the path.</summary>
    public readonly record struct Stop(int Waypoint, int Alert, int Resume);

    public AIAlert? alert;
    public WaypointMover? mover;
    public List<Stop> stops = new();

    private readonly List<(EnemyDamage Damage, Action OnDied)> _waiting = new();

    /// <summary>Stops whose ambusher has been woken so far.</summary>
    public int StopsReached { get; private set; }

    protected override void OnCreated()
    {
        if (mover != null) mover.WaypointReached += Reached;
        Gameplay_Script_Handler.EnemyPaused += OnPaused;
    }

    protected override void OnDestroyed()
    {
        if (mover != null) mover.WaypointReached -= Reached;
        Gameplay_Script_Handler.EnemyPaused -= OnPaused;
        foreach (var (damage, onDied) in _waiting) damage.Died -= onDied;
        _waiting.Clear();
    }

    private void OnPaused(bool running)
    {
        if (mover != null && mover.IsAlive) mover.Enabled = running;
    }

    private void Reached(WaypointMover m, int waypoint)
    {
        if (alert == null || !alert.IsAlive) return;
        bool stopped = false;
        foreach (var stop in stops)
        {
            if (stop.Waypoint != waypoint) continue;
            stopped = true;
            StopsReached++;
            alert.AlertEnemiesOnWayPoints(stop.Alert);
            WaitForDown(stop);
        }
        if (!stopped && m.IsFinished) Clips()?.CrossFade("IdleBag");
    }

    // The companion moves on once the soldier that stopped him is down; one that is missing or already down does not hold him.
    private void WaitForDown(Stop stop)
    {
        var soldier = stop.Alert >= 0 && stop.Alert < alert!.enemies.Count ? alert.enemies[stop.Alert] : null;
        var damage = soldier.Exists() ? soldier!.GetComponent<EnemyDamage>() : null;
        if (damage == null || damage.IsDead)
        {
            SendOn(stop);
            return;
        }
        Action onDied = null!;
        onDied = () =>
        {
            damage.Died -= onDied;
            _waiting.Remove((damage, onDied));
            SendOn(stop);
        };
        damage.Died += onDied;
        _waiting.Add((damage, onDied));
    }

    private void SendOn(Stop stop)
    {
        if (alert == null || !alert.IsAlive) return;
        alert.AlertCampanion(stop.Resume);
        // The last stop can be the end of the path: nothing is left to walk, so he sets the bag down.
        if (mover != null && mover.IsFinished) Clips()?.CrossFade("IdleBag");
    }

    private LegacyAnimationPlayer? Clips() =>
        alert?.CampanionOnWP is { } c && c.IsAlive ? c.GetComponentInChildren<LegacyAnimationPlayer>(includeInactive: true) : null;
}
