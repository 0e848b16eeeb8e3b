using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Level.Files;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Scenes.GamePlay;

/// <summary>Makes the level's enemy soldiers from their kind and placement settings, and ties their deaths to the level.</summary>
internal static class EnemyFactory
{
    /// <summary>Each kind's defaults; a placement's settings override any of them.</summary>
    public static EnemySoldierSettings Defaults(string kind) => kind switch
    {
        "sniper" => new EnemySoldierSettings { hitPoints = 25f, sightRange = 120f, fireRate = 0.5f, accuracy = 0.6f, damagePerHit = 6f, walkSpeed = 1.2f, uniform = 2, weaponSlot = WeaponOf(kind) },
        "heavy" => new EnemySoldierSettings { hitPoints = 60f, sightRange = 28f, fireRate = 3f, accuracy = 0.35f, damagePerHit = 2f, walkSpeed = 1.2f, uniform = 3, weaponSlot = WeaponOf(kind) },
        "grenadier" => new EnemySoldierSettings { hitPoints = 35f, sightRange = 26f, fireRate = 1.2f, accuracy = 0.45f, damagePerHit = 3f, uniform = 3, weaponSlot = WeaponOf(kind) },
        "officer" => new EnemySoldierSettings { hitPoints = 40f, sightRange = 34f, fireRate = 2f, accuracy = 0.55f, damagePerHit = 2f, uniform = 2, weaponSlot = WeaponOf(kind) },
        _ => new EnemySoldierSettings { hitPoints = 30f, sightRange = 30f, fireRate = 1.5f, accuracy = 0.5f, damagePerHit = 2f, uniform = 1, weaponSlot = WeaponOf(kind) },
    };

    /// <summary>The weapon a soldier of this kind carries: snipers their rifle, officers a sub-machine gun, heavies and grenadiers the carbine, riflemen the AK.</summary>
    public static int WeaponOf(string kind) => kind switch
    {
        "sniper" => WeaponCatalog.Sniper,
        "officer" => WeaponCatalog.MP5,
        "heavy" or "grenadier" => WeaponCatalog.M4,
        _ => WeaponCatalog.AK47,
    };

    /// <summary>How a soldier of <paramref name="kind"/> is dressed: his faction's kit, or an operator's uniform when the placement names one.</summary>
    public static Ironvale.Engine.Animation.SoldierLook LookOf(string kind, EnemyFaction faction, EnemyPlacement? placement)
    {
        var look = EnemyFactions.Look(faction, kind);
        if (placement != null && placement.Has("uniform")) look = look with { Camo = placement.GetInt("uniform", look.Camo) };
        return look;
    }

    public static EnemySoldier Create(string kind, Vector3 position, float yaw, Transform parent, EnemyPlacement? placement,
        EnemyFaction faction = EnemyFaction.Woodland)
    {
        var s = Defaults(kind);
        if (placement != null)
        {
            // The game's own soldiers' "health" and "shotRange" say the same, so a level can keep one vocabulary.
            s.hitPoints = placement.GetFloat("hitPoints", placement.GetFloat("health", s.hitPoints));
            s.sightRange = placement.GetFloat("sightRange", placement.GetFloat("shotRange", s.sightRange));
            s.alertTime = placement.GetFloat("alertTime", s.alertTime);
            s.fireRate = placement.GetFloat("fireRate", s.fireRate);
            s.accuracy = placement.GetFloat("accuracy", s.accuracy);
            s.damagePerHit = placement.GetFloat("damagePerHit", s.damagePerHit);
            s.walkSpeed = placement.GetFloat("walkSpeed", s.walkSpeed);
            s.uniform = placement.GetInt("uniform", s.uniform);
            s.patrolPoints.AddRange(placement.Patrol);
        }
        s.look = LookOf(kind, faction, placement);
        var soldier = EnemySoldier.Create(position, yaw, parent, s);
        soldier.SceneObject.Name = kind;
        return soldier;
    }

    /// <summary>
    /// A soldier that sleeps (its object inactive) until an alert volume or a courier's path wakes it; its death counts
    /// toward the level and heavies and officers drop a pickup, as the level's other soldiers do.
    /// </summary>
    public static EnemySoldier CreateSleeper(EnemyPlacement placement, Transform parent, LevelModel model,
        EnemyFaction faction = EnemyFaction.Woodland)
    {
        var soldier = Create(placement.Kind, placement.Position, placement.Yaw, parent, placement, faction);
        soldier.SceneObject.Name = placement.Kind + " (asleep)";
        WireDeath(soldier.SceneObject, model);
        WireDrop(soldier.SceneObject, placement.Kind, placement, model.Events);
        soldier.SceneObject.SetActive(false);
        return soldier;
    }

    /// <summary>
    /// A soldier of the game's own enemy AI from a level's placement: kind defaults, then the placement's settings
    /// (guardType, huntPlayer, attackType, health, speeds, ranges, accuracy, hiding and grenades).
    /// </summary>
    public static EnemyBehaviourAI CreateAi(string kind, Vector3 position, float yaw, Transform parent, Transform player,
        EnemyPlacement? placement, bool hunts = false, EnemyFaction faction = EnemyFaction.Woodland)
    {
        var data = EnemySoldierBuilder.DefaultData(hunts ? GuardType.RandomGuard : GuardType.Idel);
        var v = data.m_SetValues;
        var b = data.m_Booleans;
        int uniform = 1;
        switch (kind)
        {
            case "sniper":
                v.shotRange = 120f; v.shotDelay = 1.4f; v.shootAccuracy = 0.9f; uniform = 2;
                break;
            case "heavy":
                data.Health = 60f; v.shotDelay = 0.35f; v.shootAccuracy = 2f; v.runSpeed = 3.4f; uniform = 3;
                break;
            case "grenadier":
                b.isUseGernede = true; v.GernadeThrowChance = 4; v.GernadeRange = 40f; uniform = 3;
                break;
            case "officer":
                data.Health = 40f; data.m_AttackType = AttackType.AttackFromDifferentPlaces; uniform = 2;
                break;
        }
        if (hunts) data.m_HuntPlayer = HuntPlayer.OnAwake;
        if (placement != null)
        {
            data.m_GuardType = Enum(placement, "guardType", data.m_GuardType);
            data.m_HuntPlayer = Enum(placement, "huntPlayer", data.m_HuntPlayer);
            data.m_AttackType = Enum(placement, "attackType", data.m_AttackType);
            data.Health = placement.GetFloat("health", data.Health);
            v.shotDelay = placement.GetFloat("shotDelay", v.shotDelay);
            v.shootAccuracy = placement.GetFloat("shootAccuracy", v.shootAccuracy);
            v.shotRange = placement.GetFloat("shotRange", v.shotRange);
            v.runSpeed = placement.GetFloat("runSpeed", v.runSpeed);
            v.walkSpeed = placement.GetFloat("walkSpeed", v.walkSpeed);
            v.injurdRunSpeed = placement.GetFloat("injurdRunSpeed", MathF.Min(v.injurdRunSpeed, v.runSpeed));
            b.isHideable = placement.GetBool("isHideable", b.isHideable);
            b.isRagdol = placement.GetBool("isRagdol", b.isRagdol);
            b.isUseGernede = placement.GetBool("isUseGernede", b.isUseGernede);
            v.GernadeThrowChance = placement.GetInt("gernadeThrowChance", v.GernadeThrowChance);
            v.GernadeRange = placement.GetFloat("gernadeRange", v.GernadeRange);
            v.GernadeAccuracy = placement.GetFloat("gernadeAccuracy", v.GernadeAccuracy);
            uniform = placement.GetInt("uniform", uniform);
            if (placement.Patrol.Count > 0)
            {
                // The points stay where the file puts them, so they must not ride along with the soldier.
                var points = new SceneObject(kind + " patrol", parent);
                foreach (var p in placement.Patrol)
                    new SceneObject("Point", points.Transform).Transform.Position = p;
                data.NavMeshPositionsObject = points.Transform;
            }
            else if (data.m_GuardType == GuardType.FixedPointsGuards)
            {
                data.m_GuardType = GuardType.Idel;
            }
        }
        var ai = EnemySoldierBuilder.Create(position, yaw, parent, player, data, uniform, LookOf(kind, faction, placement), WeaponOf(kind));
        ai.SceneObject.Name = kind;
        return ai;
    }

    private static T Enum<T>(EnemyPlacement p, string key, T fallback) where T : struct, System.Enum
    {
        var text = p.GetString(key, "");
        if (text.Length == 0) return fallback;
        if (System.Enum.TryParse<T>(text, out var value) && System.Enum.IsDefined(value)) return value;
        Ironvale.Engine.Core.Log.Warning($"{p.Origin}.settings.{key}: '{text}' is not a {typeof(T).Name}; using {fallback}.");
        return fallback;
    }

    /// <summary>Counts the soldier's death toward the level and lets it drop a pickup.</summary>
    public static void WireAi(EnemyBehaviourAI ai, string kind, LevelModel level, EnemyPlacement? placement)
    {
        ai.onDie += level.EnemiesKilled;
        bool drops = placement?.GetBool("dropsPickup", kind is "heavy" or "officer") ?? kind is "heavy" or "officer";
        if (!drops) return;
        var spawner = new SceneObject("PickupSpawner", ai.Transform).AddComponent<PickupSpawner>(s => s.Events = level.Events);
        spawner.pickups.Add(PickupFactory.HealthPack);
        spawner.pickups.Add(PickupFactory.AmmoBox);
        ai.onDie += spawner.SpawnPickup;
    }

    public static void WireDeath(SceneObject soldier, LevelModel level)
    {
        var damage = soldier.GetComponent<EnemyDamage>() ?? soldier.GetComponentInChildren<EnemyDamage>(includeInactive: true);
        if (damage != null) damage.Died += level.EnemiesKilled;
    }

    /// <summary>Heavies and officers drop a medkit or ammunition where they fall, unless their settings say otherwise.</summary>
    public static void WireDrop(SceneObject soldier, string kind, EnemyPlacement? placement, LevelEvents? events = null)
    {
        bool drops = placement?.GetBool("dropsPickup", kind is "heavy" or "officer") ?? kind is "heavy" or "officer";
        if (!drops) return;
        var damage = soldier.GetComponent<EnemyDamage>() ?? soldier.GetComponentInChildren<EnemyDamage>(includeInactive: true);
        if (damage == null) return;
        var spawner = new SceneObject("PickupSpawner", soldier.Transform).AddComponent<PickupSpawner>(s => s.Events = events);
        spawner.pickups.Add(PickupFactory.HealthPack);
        spawner.pickups.Add(PickupFactory.AmmoBox);
        damage.Died += spawner.SpawnPickup;
    }
}
