using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Level.Files;
using Ironvale.Packages.FirstPerson;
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

    /// <summary>The enemies (by index) that sleep until an alert volume or the courier's path wakes them.</summary>
    public static IEnumerable<int> SleeperIndexes(LevelFile file)
    {
        foreach (var t in file.Triggers)
            if (t.Kind == TriggerKinds.Alert)
                foreach (int i in t.Wakes) yield return i;
        if (file.Companion is { IsCourier: true } c)
            foreach (int i in c.Ambushers) yield return i;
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
        if (file.IsTimed)
        {
            // The countdown wakes with the level's soldiers, once the objectives are dismissed. It comes first, so the
            // HUD finds it before any countdown a soldier might carry.
            var timer = new SceneObject("Level Timer", enemies.Transform);
            timer.AddComponent<TimeScript>(t =>
            {
                t.Events = model.Events;
                t.TimerVal = file.TimerSeconds;
                t.mm_ss = true;
            });
        }

        SquadFactory.BuildSquads(file, enemies.Transform, model);
        level.AddComponent<EnemyManager>();
        var player = model.player.Exists() ? model.player!.Transform : null;
        var sleepers = new Dictionary<int, EnemySoldier>();
        var faction = EnemyFactions.ForSetting(file.Setting);
        foreach (int index in SleeperIndexes(file))
            sleepers[index] = EnemyFactory.CreateSleeper(file.Enemies[index], enemies.Transform, model, faction);
        SquadFactory.BuildCompanion(file, level, model, sleepers);
        for (int i = 0; i < file.Enemies.Count; i++)
        {
            var placement = file.Enemies[i];
            if (SquadFactory.IsSquadMember(placement) || sleepers.ContainsKey(i)) continue;
            var ai = EnemyFactory.CreateAi(placement.Kind, placement.Position, placement.Yaw, enemies.Transform, player!, placement, faction: faction);
            EnemyFactory.WireAi(ai, placement.Kind, model, placement);
            if (sniper)
            {
                // Sniper targets appear together when the objectives are dismissed.
                ai.SceneObject.SetActive(false);
                model.sniperEnemy.Add(ai.SceneObject);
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
                // Arena soldiers come looking for the player from the moment they arrive.
                var ai = EnemyFactory.CreateAi(kind, point.Position, point.EulerAngles.Y, enemies.Transform, player!, null, hunts: true, faction: faction);
                EnemyFactory.WireAi(ai, kind, model, null);
                return ai.SceneObject;
            };
        }

        LevelFeatures.Build(level, model, file, sleepers);

        HidePlaces(level.Transform, file);
    }

    /// <summary>The file's hiding places under <paramref name="parent"/>, in file order: a box on the hiding layer over
    /// the cover piece it names, marked for the cover search.</summary>
    public static List<Ironvale.Engine.Physics.BoxCollider> HidePlaces(Transform parent, LevelFile file)
    {
        var boxes = new List<Ironvale.Engine.Physics.BoxCollider>(file.HidePlaces.Count);
        var hides = new SceneObject("HidePlaces", parent);
        foreach (var h in file.HidePlaces)
        {
            var size = h.Size ?? new Vector3(1.2f, 1.2f, 1.2f);
            var spot = new SceneObject("HidePlace", hides.Transform) { Layer = EnemySoldierBuilder.HidePlaceLayer };
            spot.Transform.Position = h.Position;
            spot.Transform.EulerAngles = new Vector3(0f, h.Yaw, 0f);
            boxes.Add(spot.AddComponent<Ironvale.Engine.Physics.BoxCollider>(b =>
            {
                b.Size = size;
                b.Center = new Vector3(0f, size.Y * 0.5f, 0f);
            }));
            spot.AddComponent<HideLocationScript>();
        }
        return boxes;
    }
}
