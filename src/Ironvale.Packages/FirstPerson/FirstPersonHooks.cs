using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.FirstPerson;

/// <summary>Where the game plugs its own rules into the first-person package, which never references the game.</summary>
/// <remarks>
/// Every hook is optional. A hook that throws is logged and treated as absent for that call, so a fault on the game
/// side cannot leave the player or an enemy half-updated.
/// </remarks>
public static class FirstPersonHooks
{
    /// <summary>The yaw in degrees the mouse look starts with.</summary>
    public static Func<float>? StartYaw;

    /// <summary>Multiplies the player's current and maximum hit points when the player starts.</summary>
    public static Func<float>? HealthMultiplier;

    /// <summary>Called once when the player dies.</summary>
    public static Action? PlayerDied;

    /// <summary>A player weapon hit a collider on <see cref="PackageLayers.Enemy"/>; called with that collider's object.</summary>
    public static Action<SceneObject>? EnemyLayerHit;

    /// <summary>The player killed an enemy with a head hit from close by.</summary>
    public static Action? CloseHeadShotKill;

    /// <summary>A package enemy died here and may leave a pickup.</summary>
    public static Action<Vector3>? DropPickup;

    /// <summary>The camouflage skin (0–2) of the weapon in a slot; 0 when unset.</summary>
    public static Func<int, int>? WeaponSkin;

    /// <summary>Unplugs every hook (tests, scene teardown).</summary>
    public static void Reset()
    {
        StartYaw = null;
        HealthMultiplier = null;
        PlayerDied = null;
        EnemyLayerHit = null;
        CloseHeadShotKill = null;
        DropPickup = null;
        WeaponSkin = null;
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
