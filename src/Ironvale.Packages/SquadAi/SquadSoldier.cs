using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.SquadAi;

/// <summary>What a squad captain and a formation follower share: his legs, and the rifle and health on his object.</summary>
/// <remarks>
/// The rifle and health are looked up once, when the soldier is created, and his hit and death handlers are hooked
/// to the health then and unhooked when he is destroyed; either may be missing (no rifle: he never fires; no health:
/// he never dies).
/// </remarks>
public abstract class SquadSoldier : Component
{
    /// <summary>How far off his aim may be, in degrees, and he still fires.</summary>
    private protected const float AimTolerance = 12f;

    private protected readonly SquadLegs _legs;
    private protected SquadRifle? _rifle;
    private protected SquadHealth? _health;

    /// <summary>Ready to take orders at once, even before his object first becomes active.</summary>
    private protected SquadSoldier() => _legs = new SquadLegs(this);

    public bool IsDead => _health != null && _health.IsDead;

    /// <summary>Shots fired so far.</summary>
    public int ShotsFired => _rifle?.ShotsFired ?? 0;

    protected override void OnCreated()
    {
        _rifle = GetComponent<SquadRifle>();
        _health = GetComponent<SquadHealth>();
        if (_health != null)
        {
            _health.Killed += OnKilled;
            _health.Damaged += OnDamaged;
        }
    }

    protected override void OnDestroyed()
    {
        if (_health == null) return;
        _health.Killed -= OnKilled;
        _health.Damaged -= OnDamaged;
    }

    /// <summary>He was hit for <paramref name="amount"/> from <paramref name="direction"/> and lives on.</summary>
    private protected abstract void OnDamaged(float amount, Vector3 direction);

    /// <summary>His health ran out.</summary>
    private protected abstract void OnKilled();
}
