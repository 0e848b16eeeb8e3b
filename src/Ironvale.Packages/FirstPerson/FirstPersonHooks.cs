using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.FirstPerson;

/// <summary>Where the game plugs its own rules into the first-person package, which never references the game.</summary>
/// <remarks>
/// Every hook is optional. A hook that throws is logged and treated as absent for that call, so a fault on the game
/// side cannot leave the player or an enemy half-updated. The hooks belong to the current engine: each run plugs in
/// its own.
/// </remarks>
public static class FirstPersonHooks
{
    private sealed class Plugged
    {
        public Func<float>? StartYaw;
        public Func<float>? HealthMultiplier;
        public Action? PlayerDied;
        public Action<SceneObject>? EnemyLayerHit;
        public Action? CloseHeadShotKill;
        public Action<Vector3>? DropPickup;
        public Func<int, int>? WeaponSkin;
        public Action<ShotLanding>? ShotLanded;
    }

    private static Plugged P => EngineRuntime.Current.Local<Plugged>();

    /// <summary>The yaw in degrees the mouse look starts with.</summary>
    public static Func<float>? StartYaw { get => P.StartYaw; set => P.StartYaw = value; }

    /// <summary>Multiplies the player's current and maximum hit points when the player starts.</summary>
    public static Func<float>? HealthMultiplier { get => P.HealthMultiplier; set => P.HealthMultiplier = value; }

    /// <summary>Called once when the player dies.</summary>
    public static Action? PlayerDied { get => P.PlayerDied; set => P.PlayerDied = value; }

    /// <summary>A player weapon hit a collider on <see cref="PackageLayers.Enemy"/>; called with that collider's object.</summary>
    public static Action<SceneObject>? EnemyLayerHit { get => P.EnemyLayerHit; set => P.EnemyLayerHit = value; }

    /// <summary>The player killed an enemy with a head hit from close by.</summary>
    public static Action? CloseHeadShotKill { get => P.CloseHeadShotKill; set => P.CloseHeadShotKill = value; }

    /// <summary>A package enemy died here and may leave a pickup.</summary>
    public static Action<Vector3>? DropPickup { get => P.DropPickup; set => P.DropPickup = value; }

    /// <summary>The camouflage skin (0–2) of the weapon in a slot; 0 when unset.</summary>
    public static Func<int, int>? WeaponSkin { get => P.WeaponSkin; set => P.WeaponSkin = value; }

    /// <summary>Raised once for every enemy a player's shot, swing or blast reached while it was still standing.</summary>
    public static event Action<ShotLanding>? ShotLanded
    {
        add => P.ShotLanded += value;
        remove => P.ShotLanded -= value;
    }

    /// <summary>Unplugs every hook (tests, scene teardown).</summary>
    public static void Reset()
    {
        var p = P;
        p.StartYaw = null;
        p.HealthMultiplier = null;
        p.PlayerDied = null;
        p.EnemyLayerHit = null;
        p.CloseHeadShotKill = null;
        p.DropPickup = null;
        p.WeaponSkin = null;
        p.ShotLanded = null;
    }

    /// <summary>
    /// What a player's hit on <paramref name="obj"/> reaches, read before it lands: the live receiver, or on the
    /// enemy layer the live target on that very object (the one the enemy-layer hook hurts); null for anything else.
    /// </summary>
    internal static IHitTarget? LiveTarget(SceneObject obj, IShotReceiver? receiver)
    {
        if (receiver != null) return receiver.IsDead ? null : receiver;
        if (obj.Layer != PackageLayers.Enemy) return null;
        var target = obj.GetComponent<IHitTarget>();
        return target != null && !target.IsDead ? target : null;
    }

    /// <summary>Tells <see cref="ShotLanded"/> that a hit reached <paramref name="target"/>, alive before it; friends are left out.</summary>
    internal static void ReportLanding(SceneObject obj, IHitTarget? target, float damage, bool head)
    {
        if (target == null || !(damage > 0f)) return;
        var owner = target is Component c ? c.SceneObject : obj;
        if (owner.Layer == PackageLayers.Friendly || obj.Layer == PackageLayers.Friendly) return;
        Raise(P.ShotLanded, new ShotLanding(obj, damage, head, target.IsDead), "ShotLanded");
    }

    internal static float AskFloat(Func<float>? hook, float fallback, string what)
    {
        if (hook == null) return fallback;
        try
        {
            float v = hook();
            if (float.IsFinite(v)) return v;
            Log.Warning($"First-person hook {what} gave {v}; using {fallback}.");
        }
        catch (Exception e)
        {
            Log.Error($"First-person hook {what} failed: {e.Message}");
        }
        return fallback;
    }

    internal static int SkinOf(int slot)
    {
        var hook = WeaponSkin;
        if (hook == null) return 0;
        try
        {
            int skin = hook(slot);
            if (skin is >= 0 and <= 2) return skin;
            Log.Warning($"First-person hook WeaponSkin gave skin {skin} for slot {slot}; using 0.");
        }
        catch (Exception e)
        {
            Log.Error($"First-person hook WeaponSkin failed: {e.Message}");
        }
        return 0;
    }

    internal static void Raise(Action? hook, string what)
    {
        if (hook == null) return;
        try { hook(); }
        catch (Exception e) { Log.Error($"First-person hook {what} failed: {e.Message}"); }
    }

    internal static void Raise<T>(Action<T>? hook, T value, string what)
    {
        if (hook == null) return;
        try { hook(value); }
        catch (Exception e) { Log.Error($"First-person hook {what} failed: {e.Message}"); }
    }
}
