using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Packages.FirstPerson;
using Ironvale.Level.Files;

namespace Ironvale.Scenes.GamePlay;

/// <summary>Makes the level's enemy soldiers from their kind and placement settings, and ties their deaths to the level.</summary>
internal static class EnemyFactory
{
    /// <summary>Each kind's defaults; a placement's settings override any of them.</summary>
    public static EnemySoldierSettings Defaults(string kind) => kind switch
    {
        "sniper" => new EnemySoldierSettings { hitPoints = 25f, sightRange = 120f, fireRate = 0.5f, accuracy = 0.6f, damagePerHit = 6f, walkSpeed = 1.2f, uniform = 2 },
        "heavy" => new EnemySoldierSettings { hitPoints = 60f, sightRange = 28f, fireRate = 3f, accuracy = 0.35f, damagePerHit = 2f, walkSpeed = 1.2f, uniform = 3 },
        "grenadier" => new EnemySoldierSettings { hitPoints = 35f, sightRange = 26f, fireRate = 1.2f, accuracy = 0.45f, damagePerHit = 3f, uniform = 3 },
        "officer" => new EnemySoldierSettings { hitPoints = 40f, sightRange = 34f, fireRate = 2f, accuracy = 0.55f, damagePerHit = 2f, uniform = 2 },
        _ => new EnemySoldierSettings { hitPoints = 30f, sightRange = 30f, fireRate = 1.5f, accuracy = 0.5f, damagePerHit = 2f, uniform = 1 },
    };

    public static EnemySoldier Create(string kind, Vector3 position, float yaw, Transform parent, EnemyPlacement? placement)
    {
        var s = Defaults(kind);
        if (placement != null)
        {
            s.hitPoints = placement.GetFloat("hitPoints", s.hitPoints);
            s.sightRange = placement.GetFloat("sightRange", s.sightRange);
            s.fireRate = placement.GetFloat("fireRate", s.fireRate);
            s.accuracy = placement.GetFloat("accuracy", s.accuracy);
            s.damagePerHit = placement.GetFloat("damagePerHit", s.damagePerHit);
            s.walkSpeed = placement.GetFloat("walkSpeed", s.walkSpeed);
            s.uniform = placement.GetInt("uniform", s.uniform);
            s.patrolPoints.AddRange(placement.Patrol);
        }
        var soldier = EnemySoldier.Create(position, yaw, parent, s);
        soldier.SceneObject.Name = kind;
        return soldier;
    }

    public static void WireDeath(SceneObject soldier, LevelModel level)
    {
        var damage = soldier.GetComponent<EnemyDamage>() ?? soldier.GetComponentInChildren<EnemyDamage>(includeInactive: true);
        if (damage != null) damage.Died += level.EnemiesKilled;
    }

    /// <summary>Heavies and officers drop a medkit or ammunition where they fall, unless their settings say otherwise.</summary>
    public static void WireDrop(SceneObject soldier, string kind, EnemyPlacement? placement)
    {
        bool drops = placement?.GetBool("dropsPickup", kind is "heavy" or "officer") ?? kind is "heavy" or "officer";
        if (!drops) return;
        var damage = soldier.GetComponent<EnemyDamage>() ?? soldier.GetComponentInChildren<EnemyDamage>(includeInactive: true);
        if (damage == null) return;
        var spawner = new SceneObject("PickupSpawner", soldier.Transform).AddComponent<PickupSpawner>();
        spawner.pickups.Add(PickupFactory.HealthPack);
        spawner.pickups.Add(PickupFactory.AmmoBox);
        damage.Died += spawner.SpawnPickup;
    }
}
