using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.FirstPerson;

/// <summary>The hit points of one of the package's enemies, and what happens once when they run out.</summary>
/// <remarks>
/// On death it raises <see cref="Died"/>, asks the game for a pickup drop at its position and, for a head hit from
/// within <see cref="CloseHeadShotRange"/> of the player, reports a close head-shot kill. Damage after death is ignored.
/// </remarks>
public sealed class EnemyDamage : Component, IShotReceiver
{
    /// <summary>How near the player a head-shot kill must be to count as close, in metres.</summary>
    public const float CloseHeadShotRange = 15f;

    public float hitPoints = 30f;

    private bool _dead;

    /// <summary>True once the hit points ran out.</summary>
    public bool IsDead => _dead;

    /// <summary>Raised once, when this enemy dies.</summary>
    public event Action? Died;

    /// <summary>Raised on every hit that lands while alive, with the damage it did.</summary>
    public event Action<float>? Damaged;

    /// <summary>The direction of the hit that killed it (zero while alive).</summary>
    public Vector3 KillDirection { get; private set; }

    /// <summary>A shot or blast through the common receiver: a head hit counts as one for the close head-shot report.</summary>
    public void ReceiveShot(float damage, Vector3 direction, bool head) =>
        ApplyDamage(damage, direction, head ? HitLocationKind.Head : HitLocationKind.Torso);

    /// <summary>Takes <paramref name="amount"/> hit points (already scaled for <paramref name="where"/>); bad amounts are ignored.</summary>
    public void ApplyDamage(float amount, Vector3 direction, HitLocationKind where)
    {
        if (_dead) return;
        if (!float.IsFinite(amount) || amount <= 0f)
        {
            if (!float.IsFinite(amount)) Log.Warning($"EnemyDamage on '{Name}' ignored a damage of {amount}.");
            return;
        }
        hitPoints -= amount;
        Damaged?.Invoke(amount);
        if (hitPoints > 0f) return;

        hitPoints = 0f;
        _dead = true;
        KillDirection = float.IsFinite(direction.X + direction.Y + direction.Z) ? direction : Vector3.Zero;
        var player = FPSPlayer.Current;
        if (where == HitLocationKind.Head && player != null
            && Vector3.Distance(player.Transform.Position, Transform.Position) <= CloseHeadShotRange)
            FirstPersonHooks.Raise(FirstPersonHooks.CloseHeadShotKill, "CloseHeadShotKill");
        try { Died?.Invoke(); }
        catch (Exception e) { Log.Error($"A death handler of '{Name}' failed: {e.Message}"); }
        FirstPersonHooks.Raise(FirstPersonHooks.DropPickup, Transform.Position, "DropPickup");
    }
}
