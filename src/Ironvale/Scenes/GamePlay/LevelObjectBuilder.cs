using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Packages.FirstPerson;
using Ironvale.Level.Files;
using Ironvale.Scenes.Levels;

namespace Ironvale.Scenes.GamePlay;

/// <summary>Turns a level file into the level object the controller activates: geometry, start point, enemies, spawns.</summary>
internal static class LevelObjectBuilder
{
    /// <summary>Only the start point, for levels not being played (the controller reads their start yaw).</summary>
    public static void StartPoint(SceneObject level, LevelModel model, LevelFile file)
    {
        var start = new SceneObject("playerPos", level.Transform);
        start.Transform.Position = file.Player.Position;
        start.Transform.EulerAngles = new Vector3(0f, file.Player.Yaw, 0f);
        model.playerPos = start;
    }

    public static void Fill(SceneObject level, LevelModel model, LevelFile file)
    {
        StartPoint(level, model, file);
        LevelGeometryBuilder.Build(file, level.Transform);

        model.TotalNoEnemies = file.TotalEnemiesOrDefault;
        var weapons = file.Weapons;
        model.isSniperlevel = weapons.Sniper;
        model.SniperIndex = weapons.SniperIndex;
        model.haveMachiingun = weapons.MachineGun;
        model.MGIndex = weapons.MGIndex;
        model.haveGernade = weapons.Grenades;
        model.GernadesIndex = weapons.GernadesIndex;
        model.GernadesValue = weapons.GernadesValue;
        if (Enum.TryParse<LevelModel.Weapons>(weapons.FirstWeapon, out var first)) model.FirstWeapon = first;
        // A cut-scene only opens a level once its scene objects exist; until then the level opens with its objectives.
        model.hasCutScene = file.HasCutScene && model.cutSceneObj != null;

        var enemies = new SceneObject("Enemies", level.Transform);
        // The arena's container starts empty and awake: its waves are added to it while it plays.
        bool free = file.Mode == MyGameConstants.FreeMod;
        enemies.SetActive(free);
        model.Enemies = enemies;
        bool sniper = file.Mode == MyGameConstants.SniperMod;
        SquadFactory.BuildSquads(file, enemies.Transform, model);
        SquadFactory.BuildCompanion(file, level, model);
        foreach (var placement in file.Enemies)
        {
            if (SquadFactory.IsSquadMember(placement)) continue;
            var soldier = EnemyFactory.Create(placement.Kind, placement.Position, placement.Yaw, enemies.Transform, placement);
            EnemyFactory.WireDeath(soldier.SceneObject, model);
            EnemyFactory.WireDrop(soldier.SceneObject, placement.Kind, placement);
            if (sniper)
            {
                // Sniper targets appear together when the objectives are dismissed.
                soldier.SceneObject.SetActive(false);
                model.sniperEnemy.Add(soldier.SceneObject);
            }
        }

        if (file.Mode == MyGameConstants.FreeMod)
        {
            var templates = new SceneObject("Enemy Templates", level.Transform);
            templates.SetActive(false);
            foreach (var kind in file.EnemyTemplates)
            {
                var t = new SceneObject(kind, templates.Transform);
                t.AddComponent<EnemyTemplate>(e => e.kind = kind);
                model.sniperEnemy.Add(t);
            }
            var spawns = new SceneObject("Spawn Points", level.Transform);
            foreach (var p in file.SpawnPoints)
            {
                var point = new SceneObject("Spawn", spawns.Transform);
                point.Transform.Position = p.Position;
                point.Transform.EulerAngles = new Vector3(0f, p.Yaw, 0f);
                model.enemySpawnPos.Add(point.Transform);
            }
            model.SpawnEnemy = (template, point) =>
            {
                var kind = template.GetComponent<EnemyTemplate>()?.kind ?? "rifleman";
                var soldier = EnemyFactory.Create(kind, point.Position, point.EulerAngles.Y, enemies.Transform, null);
                EnemyFactory.WireDeath(soldier.SceneObject, model);
                EnemyFactory.WireDrop(soldier.SceneObject, kind, null);
                return soldier.SceneObject;
            };
        }

        if (file.IsTimed)
        {
            // The countdown wakes with the level's soldiers, once the objectives are dismissed.
            var timer = new SceneObject("Level Timer", enemies.Transform);
            timer.AddComponent<TimeScript>(t =>
            {
                t.TimerVal = file.TimerSeconds;
                t.mm_ss = true;
            });
        }

        LevelFeatures.Build(level, model, file);

        var hides = new SceneObject("HidePlaces", level.Transform);
        foreach (var h in file.HidePlaces)
        {
            var spot = new SceneObject("HidePlace", hides.Transform);
            spot.Transform.Position = h.Position;
            spot.Transform.EulerAngles = new Vector3(0f, h.Yaw, 0f);
        }
    }
}
