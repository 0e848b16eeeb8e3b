/*
 * Turns a level file's squad placements and its companion entry into soldiers in the scene.
 * BuildSquads groups the enemies by squad name, builds a captain and his followers for each group
 * and reports their deaths to the level model. BuildCompanion makes an ordinary companion or
 * passes a courier on to BuildCourier; both are left inactive in the model's CompanionObj. The
 * courier's ambushers are looked up among the sleepers by enemy index, so the sleepers must be
 * created before BuildCompanion runs. The level builder uses IsSquadMember to leave squad
 * placements out of its own enemy loop.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Rendering;
using Ironvale.Level.Files;
using Ironvale.Packages.FirstPerson;
using Ironvale.Packages.SquadAi;

namespace Ironvale.Scenes.GamePlay;

/// <summary>
/// Squads of a level (enemies whose settings name a "squad": the one marked "captain", or the first, leads) and the
/// companion soldier.
/// </summary>
internal static class SquadFactory
{
    /// <summary>True when a placement belongs to a squad and is built here.</summary>
    public static bool IsSquadMember(EnemyPlacement p) => p.GetString("squad", "").Length > 0;

    /// <summary>
    /// Squad names are compared ordinally, so names differing only in case make separate squads.
    /// Members keep file order within their group, which decides the fallback captain and the
    /// followers' slots.
    /// </summary>
    public static void BuildSquads(LevelFile file, Transform enemies, LevelModel model)
    {
        var faction = EnemyFactions.ForSetting(file.Setting);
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
            // The first member marked as captain wins if several are; FindIndex gives -1 when none
            // is, and the first member then leads.
            int lead = members.FindIndex(m => m.GetBool("captain", false));
            if (lead < 0) lead = 0;
            var head = members[lead];
            var captain = SquadSoldierBuilder.CreateCaptain(head.Position, head.Yaw, enemies, EnemyFactory.LookOf("officer", faction, head));
            captain.SceneObject.Name = "Squad " + name + " captain";
            captain.patrolPoints.AddRange(head.Patrol);
            // The captain's present range is passed as the default, so a placement without the
            // setting keeps what the builder gave him.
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
                // Integer division gives the row and odd slots take the negative side: slots 1 and
                // 2 get (-1.6, -1.8) and (1.6, -1.8) as x and z, slots 3 and 4 get (-3.2, -3.6)
                // and (3.2, -3.6). The slot counts followers rather than list positions, so the
                // captain's place in the list leaves no gap.
                float side = (slot % 2 == 1 ? -1f : 1f) * (1.6f * ((slot + 1) / 2));
                var offset = new Vector3(side, 0f, -1.8f * ((slot + 1) / 2));
                var f = SquadSoldierBuilder.CreateFollower(m.Position, m.Yaw, enemies, EnemyFactory.LookOf(m.Kind, faction, m), captain.Transform, offset);
                f.SceneObject.Name = "Squad " + name + " follower";
                Wire(f.GetComponent<SquadHealth>(), model, m);
                followers.Add(f);
            }
            // Added after the loop because it takes a snapshot of the followers; a squad of one
            // gets an empty array.
            captain.SceneObject.AddComponent<SquadMemberSetter>(s =>
            {
                s.captain = captain;
                s.squadMembers = followers.ToArray();
            });
        }
    }

    /// <summary>
    /// Applies the placement's hit points, keeping the builder's value when none are given, and
    /// subscribes the model to the death. A soldier without a SquadHealth is skipped, so his death
    /// is not reported from here.
    /// </summary>
    private static void Wire(SquadHealth? health, LevelModel model, EnemyPlacement p)
    {
        if (health == null) return;
        health.health = p.GetFloat("hitPoints", health.health);
        health.Killed += model.EnemiesKilled;
    }

    /// <summary>
    /// Without a companion entry the model is left untouched. The sleepers matter only to a
    /// courier.
    /// </summary>
    public static void BuildCompanion(LevelFile file, SceneObject level, LevelModel model, IReadOnlyDictionary<int, EnemySoldier> sleepers)
    {
        if (file.Companion is not { } c) return;
        if (c.IsCourier)
        {
            BuildCourier(c, level, model, sleepers);
            return;
        }
        var companion = SquadSoldierBuilder.CreateCompanion(c.Position, c.Yaw, level.Transform, 0);
        companion.SceneObject.Name = "Companion";
        // Events is read when the companion dies, not here, so it may be assigned later; if it is
        // still null, nothing is reported.
        companion.Died += () => model.Events?.ReportCompanionLost();
        companion.SceneObject.SetActive(false);
        model.CompanionObj = companion.SceneObject;
    }

    private static readonly Material BagCloth = new("Courier Bag", new Color(0.30f, 0.27f, 0.18f));
    private static readonly Material BagStrap = new("Courier Strap", new Color(0.14f, 0.12f, 0.09f));

    /// <summary>
    /// A friendly soldier who walks his waypoints with a heavy bag, stopping where the path's events wake an ambusher
    /// and moving on once the player has dealt with him. He never fights, and nobody aims at him.
    /// </summary>
    public static SceneObject BuildCourier(CompanionPlacement c, SceneObject level, LevelModel model, IReadOnlyDictionary<int, EnemySoldier> sleepers)
    {
        var rig = HumanoidRig.Create("Courier", level.Transform, 0);
        var courier = rig.SceneObject;
        // Switched off before the components below are added, so the courier is assembled inactive
        // and stays so until CompanionObj is activated.
        courier.SetActive(false);
        SoldierKit.DressAsFriend(rig);
        SoldierKit.Arm(rig, WeaponCatalog.M4);
        courier.Layer = GameLayers.Friendly;
        courier.Transform.SetPositionAndRotation(c.Position, MathUtil.Euler(0f, c.Yaw, 0f));
        // The bag hangs from the chest bone so that it follows the body; a rig without one falls
        // back to the hips, then to the courier's root, with the same local offset.
        var back = rig.GetBone("Chest") ?? rig.Hips ?? courier.Transform;
        var bag = new SceneObject("Bag", back);
        bag.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.24f);
        bag.AddComponent<MeshRenderer>(m => { m.Mesh = Primitives.Box(new Vector3(0.42f, 0.5f, 0.26f)); m.Material = BagCloth; });
        var strap = new SceneObject("Strap", bag.Transform);
        strap.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.02f);
        strap.AddComponent<MeshRenderer>(m => { m.Mesh = Primitives.Box(new Vector3(0.46f, 0.06f, 0.3f)); m.Material = BagStrap; });

        // The automatic clip is chosen by name, so this string must match the walking clip added
        // just below.
        var clips = courier.AddComponent<LegacyAnimationPlayer>(p => { p.Rig = rig; p.PlayAutomatically = "WalkWithBag"; });
        clips.AddClip(LegacyAnimationClip.FromPose("WalkWithBag", PoseNames.Walk, input: new PoseInput { Speed = 0.5f }));
        clips.AddClip(LegacyAnimationClip.FromPose("Crouch", PoseNames.Crouch));
        clips.AddClip(LegacyAnimationClip.FromPose("IdleBag", PoseNames.Idle));
        var mover = courier.AddComponent<WaypointMover>(m =>
        {
            m.Speed = c.Speed;
            m.Mode = WaypointLoop.Once;
            m.TurnSpeed = 240f;
        });
        mover.Waypoints.AddRange(c.Waypoints);

        // The path's events talk to an alert that lists the ambushers in the order the file names them.
        var radio = new SceneObject("Courier Radio", courier.Transform);
        var alert = radio.AddComponent<AIAlert>(a =>
        {
            a.CampanionOnWP = courier;
            // An ambusher without a sleeper is entered as null rather than left out, which keeps
            // list positions equal to the file's order: for ambushers 4 and 7 with no sleeper 7,
            // the list is soldier 4, then null.
            foreach (var index in c.Ambushers) a.enemies.Add(sleepers.TryGetValue(index, out var s) ? s : null);
            a.VoiceOver1 = Voice(radio, "RadioBlip1");
            a.VoiceOver2 = Voice(radio, "RadioBlip2");
        });
        radio.AddComponent<CompanionPathEvents>(e =>
        {
            e.alert = alert;
            e.mover = mover;
            // A stop without a resume value of its own uses its alert value for both.
            foreach (var ev in c.Events) e.stops.Add(new CompanionPathEvents.Stop(ev.Waypoint, ev.Alert, ev.Resume ?? ev.Alert));
        });
        model.CompanionObj = courier;
        return courier;
    }

    /// <summary>
    /// Creates a source that stays silent when enabled and has to be played explicitly. A clip that
    /// is not found is replaced by the interface click.
    /// </summary>
    private static AudioSource Voice(SceneObject on, string clip) => on.AddComponent<AudioSource>(a =>
    {
        a.PlayOnEnable = false;
        a.Clip = GameSounds.Get(clip) ?? GameSounds.Get("UiClick");
    });
}
