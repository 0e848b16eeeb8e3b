using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Packages.SquadAi;
using Ironvale.Level.Files;

namespace Ironvale.Scenes.GamePlay;

/// <summary>
/// Squads of a level (enemies whose settings name a "squad": the one marked "captain", or the first, leads) and the
/// companion soldier.
/// </summary>
internal static class SquadFactory
{
    /// <summary>True when a placement belongs to a squad and is built here.</summary>
    public static bool IsSquadMember(EnemyPlacement p) => p.GetString("squad", "").Length > 0;

    public static void BuildSquads(LevelFile file, Transform enemies, LevelModel model)
    {
        var groups = new Dictionary<string, List<EnemyPlacement>>(StringComparer.Ordinal);
        foreach (var p in file.Enemies)
        {
            if (!IsSquadMember(p)) continue;
            var name = p.GetString("squad", "");
            if (!groups.TryGetValue(name, out var list)) groups[name] = list = new List<EnemyPlacement>();
            list.Add(p);
        }
        foreach (var (name, members) in groups)
        {
            int lead = members.FindIndex(m => m.GetBool("captain", false));
            if (lead < 0) lead = 0;
            var head = members[lead];
            var captain = SquadSoldierBuilder.CreateCaptain(head.Position, head.Yaw, enemies, head.GetInt("uniform", 2));
            captain.SceneObject.Name = "Squad " + name + " captain";
            captain.patrolPoints.AddRange(head.Patrol);
            captain.sightRange = head.GetFloat("sightRange", captain.sightRange);
            Wire(captain.GetComponent<SquadHealth>(), model, head);

            var followers = new List<FormationFollower>();
            int slot = 0;
            for (int i = 0; i < members.Count; i++)
            {
                if (i == lead) continue;
                var m = members[i];
                // Slots fan out behind the captain, alternating left and right.
                slot++;
                float side = (slot % 2 == 1 ? -1f : 1f) * (1.6f * ((slot + 1) / 2));
                var offset = new Vector3(side, 0f, -1.8f * ((slot + 1) / 2));
                var f = SquadSoldierBuilder.CreateFollower(m.Position, m.Yaw, enemies, m.GetInt("uniform", 2), captain.Transform, offset);
                f.SceneObject.Name = "Squad " + name + " follower";
                Wire(f.GetComponent<SquadHealth>(), model, m);
                followers.Add(f);
            }
            captain.SceneObject.AddComponent<SquadMemberSetter>(s =>
            {
                s.captain = captain;
                s.squadMembers = followers.ToArray();
            });
        }
    }

    private static void Wire(SquadHealth? health, LevelModel model, EnemyPlacement p)
    {
        if (health == null) return;
        health.health = p.GetFloat("hitPoints", health.health);
        health.Killed += model.EnemiesKilled;
    }

    public static void BuildCompanion(LevelFile file, SceneObject level, LevelModel model)
    {
        if (file.Companion is not { } c) return;
        var companion = SquadSoldierBuilder.CreateCompanion(c.Position, c.Yaw, level.Transform, 0);
        companion.SceneObject.Name = "Companion";
        companion.Died += CompanionDied;
        companion.SceneObject.SetActive(false);
        model.CompanionObj = companion.SceneObject;
    }

    private static void CompanionDied()
    {
        if (Gameplay_Script_Handler.gsh.Exists()) Gameplay_Script_Handler.gsh!.CompanionDied();
    }
}
