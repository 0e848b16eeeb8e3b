using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;

namespace Ironvale.Packages.SquadAi;

/// <summary>The hit points of a squad soldier (or the companion), and his death, once, when they run out.</summary>
/// <remarks>
/// Shots reach it through <see cref="IShotReceiver"/> from any collider on its object or below. At zero it stops
/// every collider of the soldier, raises <see cref="Killed"/> (the game counts the kill or fails the level there),
/// then falls as a ragdoll when the object carries a humanoid rig and <see cref="ragdollOnDeath"/> is set, or else
/// plays the death pose where he stands. Damage after death is ignored.
/// </remarks>
public sealed class SquadHealth : Component, IShotReceiver
{
    /// <summary>Newton-seconds the killing shot gives the ragdoll.</summary>
    public const float KillImpulse = 35f;

    public float health = 100f;

    /// <summary>Fall as a ragdoll when there is a rig to make one from; otherwise the death pose.</summary>
    public bool ragdollOnDeath = true;

    private bool _dead;

    /// <summary>True once the health ran out.</summary>
    public bool IsDead => _dead;

    /// <summary>The ragdoll he fell as, or null.</summary>
    public Ragdoll? Corpse { get; private set; }

    /// <summary>Raised once, when he dies.</summary>
    public event Action? Killed;

    /// <summary>Raised on every hit that lands while alive, with the damage and the direction it travelled.</summary>
    public event Action<float, Vector3>? Damaged;

    /// <summary>A shot or blast from the common receiver; the head flag changes nothing here (the amount is already scaled).</summary>
    public void ReceiveShot(float damage, Vector3 direction, bool head) => ApplyDamage(damage, direction);

    /// <summary>Takes <paramref name="amount"/> of health; at zero he dies, once. Bad amounts are ignored.</summary>
    public void ApplyDamage(float amount, Vector3 direction)
    {
        if (_dead) return;
        if (!float.IsFinite(amount) || amount <= 0f)
        {
            if (!float.IsFinite(amount)) Log.Warning($"SquadHealth on '{Name}' ignored a damage of {amount}.");
            return;
        }
        if (!float.IsFinite(direction.X + direction.Y + direction.Z)) direction = Vector3.Zero;
        health -= amount;
        try { Damaged?.Invoke(amount, direction); }
        catch (Exception e) { Log.Error($"A damage handler of '{Name}' failed: {e.Message}"); }
        if (health > 0f) return;
        Die(direction);
    }

    private void Die(Vector3 direction)
    {
        health = 0f;
        _dead = true;
        // Dead bodies neither take hits nor block the way or the view.
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        var agent = GetComponent<NavigationAgent>();
        if (agent != null) agent.Enabled = false;
        try { Killed?.Invoke(); }
        catch (Exception e) { Log.Error($"A death handler of '{Name}' failed: {e.Message}"); }
        if (!IsAlive || !SceneObject.ActiveInHierarchy) return;

        var rig = GetComponent<HumanoidRig>();
        if (ragdollOnDeath && rig != null && PhysicsWorld.For(Runtime) != null)
        {
            var chest = rig.GetBone(HumanoidBones.Chest);
            var at = chest != null ? chest.Position : Transform.Position + MathUtil.WorldUp * 1.2f;
            var push = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) * KillImpulse : Vector3.Zero;
            Corpse = Ragdoll.CreateFrom(rig, push, at, parent: Transform.Parent);
            if (Corpse != null)
            {
                // Loose bodies go on the friendly layer, which the player's shots and the companion's view pass through.
                Corpse.SceneObject.Layer = PackageLayers.Friendly;
                foreach (var part in Corpse.Parts) part.SceneObject.Layer = PackageLayers.Friendly;
                return;
            }
        }
        GetComponent<Animator>()?.SetBool("dead", true);
    }
}
