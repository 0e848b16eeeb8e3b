/*
 * Turns a level file's trigger and pickup entries into scene objects under the level. One pass
 * over the triggers makes a box volume for each and adds the behaviour its kind calls for; climbs
 * and checkpoints are only collected there, because they depend on other triggers and are linked
 * up afterwards. Pickups follow, and last the player's camera gets an aiming box. The model's
 * player and events and the sleeping soldiers must be ready beforehand, since they are read while
 * building.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Level.Files;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Scenes.GamePlay;

/// <summary>A level file's triggers and pickups as scene objects: fail zones, checkpoints with the arrow, climbs, pickups.</summary>
internal static class LevelFeatures
{
    /// <summary>
    /// One material shared by the beacons of all checkpoints, so changing it at run time recolours
    /// them together.
    /// </summary>
    private static readonly Material CheckpointGlow = new("CheckpointGlow", new Color(0.45f, 0.95f, 0.35f, 0.35f)) { Unlit = true };
    private static readonly Material ArrowPaint = new("Arrow", new Color(1f, 0.78f, 0.2f)) { Unlit = true };

    public static void Build(SceneObject level, LevelModel model, LevelFile file, IReadOnlyDictionary<int, EnemySoldier> sleepers)
    {
        var root = new SceneObject("Triggers", level.Transform);
        // Names match case-sensitively, and when two triggers share a name the later one in the
        // file replaces the earlier as a climb's target.
        var named = new Dictionary<string, BoxCollider>(StringComparer.Ordinal);
        var checkpoints = new List<(int Order, Checkpoint Point)>();
        var climbs = new List<(EdgeClimbTriggerActivate Climb, string Target)>();
        foreach (var t in file.Triggers)
        {
            var volume = Volume(root, t);
            if (t.Name != null) named[t.Name] = volume.GetComponent<BoxCollider>()!;
            // A kind without a case here still leaves its plain trigger volume, named after the
            // kind, with no behaviour attached.
            switch (t.Kind)
            {
                case "fail":
                    volume.Name = "LevelFail";
                    volume.AddComponent<LevelFail>(f => f.Events = model.Events);
                    break;
                case "destination":
                    volume.Name = "Destination";
                    volume.AddComponent<DestinationTriggered>(d => d.Events = model.Events);
                    break;
                case "checkpoint":
                    volume.Name = "Checkpoint " + t.Order;
                    Beacon(volume, t.Size);
                    checkpoints.Add((t.Order, volume.AddComponent<Checkpoint>()));
                    break;
                case "edgeclimb":
                    volume.Name = "EdgeClimb";
                    var climb = volume.AddComponent<EdgeClimbTriggerActivate>();
                    if (t.Activates != null) climbs.Add((climb, t.Activates));
                    break;
                case "autoaim":
                    volume.Name = "AutoAim";
                    volume.AddComponent<AutoAimScript>();
                    break;
                case "alert":
                    volume.Name = "Alert";
                    volume.AddComponent<AIAlert>(a =>
                    {
                        // An index with no sleeping soldier adds a null, so the list keeps one
                        // entry per index, in the file's order.
                        foreach (int i in t.Wakes) a.enemies.Add(sleepers.TryGetValue(i, out var s) ? s : null);
                    });
                    break;
            }
        }
        // Runs after the loop because a climb may name a trigger that comes later in the file. The
        // target's collider is switched off here and given to the climb to activate; an unknown
        // name leaves the climb without a target.
        foreach (var (climb, target) in climbs)
        {
            if (!named.TryGetValue(target, out var box)) continue;
            box.Enabled = false;
            climb.triggerToActivate = box;
        }
        if (checkpoints.Count > 0) CheckpointChain(level, model, checkpoints);

        var pickups = new SceneObject("Pickups", level.Transform);
        foreach (var p in file.Pickups)
        {
            // Kinds other than "ammo" become health packs.
            var template = p.Kind == "ammo" ? PickupFactory.AmmoBox : PickupFactory.HealthPack;
            model.Events?.HandTo(PickupFactory.Place(template, pickups.Transform, p.Position, p.Yaw));
        }

        if (model.player.Exists()) AutoAim(model.player!);
    }

    /// <summary>
    /// The placement's position is the middle of the box's base, not its centre: with a height of 4
    /// at Y = 10, the collider is raised by 2 and spans 10 to 14. Yaw turns it about the vertical
    /// axis only.
    /// </summary>
    public static SceneObject Volume(SceneObject parent, TriggerPlacement t)
    {
        var o = new SceneObject(t.Kind, parent.Transform) { Layer = Layers.IgnoreRaycast };
        o.Transform.Position = t.Position;
        o.Transform.EulerAngles = new Vector3(0f, t.Yaw, 0f);
        o.AddComponent<BoxCollider>(b =>
        {
            b.Size = t.Size;
            b.Center = new Vector3(0f, t.Size.Y * 0.5f, 0f);
            b.IsTrigger = true;
        });
        return o;
    }

    // A soft green column marks the checkpoint to reach.
    private static void Beacon(SceneObject volume, Vector3 size)
    {
        var glow = new SceneObject("Beacon", volume.Transform);
        // The radius is 35% of the shorter side but at least 0.6: a 4 by 6 volume gives 1.4, while
        // a 1 by 1 volume would give 0.35 and gets 0.6.
        float r = MathF.Max(0.6f, MathF.Min(size.X, size.Z) * 0.35f);
        glow.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        glow.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = Primitives.Cylinder(r, 3f, 24);
            m.Material = CheckpointGlow;
            m.CastShadows = false;
        });
    }

    private static void CheckpointChain(SceneObject level, LevelModel model, List<(int Order, Checkpoint Point)> points)
    {
        // Order values only rank the checkpoints, so gaps do no harm: 20, 5, 10 become 5, 10, 20.
        // The sort is not stable, so equal values may end up in either sequence.
        points.Sort((a, b) => a.Order.CompareTo(b.Order));
        var controller = level.AddComponent<CheckpointController>(c => c.Events = model.Events);
        foreach (var (_, p) in points) controller.CheckpointsList.Add(p);
        // Without a player there is no camera to carry the arrow; the controller keeps its
        // checkpoints and its Arrow stays unassigned here.
        if (!model.player.Exists()) return;

        // The arrow floats just below the line of sight, so it is seen from above and its point reads at a glance.
        var camera = model.player!.Camera.Transform;
        var arrow = new SceneObject("Checkpoint Arrow", camera);
        arrow.Transform.LocalPosition = new Vector3(0f, -0.13f, 0.75f);
        var shaft = new SceneObject("Shaft", arrow.Transform);
        // The shaft is 0.09 long and centred at -0.05, so it ends 0.005 behind the arrow's origin.
        // Shaft and head are both children of that origin and turn as one when the controller
        // rotates it.
        shaft.Transform.LocalPosition = new Vector3(0f, 0f, -0.05f);
        shaft.AddComponent<MeshRenderer>(m => { m.Mesh = Primitives.Box(new Vector3(0.018f, 0.006f, 0.09f)); m.Material = ArrowPaint; m.CastShadows = false; });
        var head = new SceneObject("Head", arrow.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0f, 0.02f);
        head.Transform.LocalScale = new Vector3(1f, 0.25f, 1f);
        head.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        head.AddComponent<MeshRenderer>(m => { m.Mesh = Primitives.Cone(0.035f, 0.06f, 3); m.Material = ArrowPaint; m.CastShadows = false; });
        controller.Arrow = arrow.AddComponent<LookAtTargetController>(l =>
        {
            l.smooth = true;
            l.damping = 8f;
        });
    }

    // A long box ahead of the camera: enemy body parts inside it pull the trigger while auto-fire is earned.
    private static void AutoAim(FPSPlayer player)
    {
        // Being a child of the camera, the box follows the player's view. It is 60 long and
        // centred 30.5 ahead, so it reaches from 0.5 to 60.5 in front of the camera; change the
        // length and the centre together to keep that near gap.
        var cone = new SceneObject("AutoAim", player.Camera.Transform) { Layer = Layers.IgnoreRaycast };
        cone.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(1.2f, 1.6f, 60f);
            b.Center = new Vector3(0f, 0f, 30.5f);
            b.IsTrigger = true;
        });
        // Kinematic, so it notices soldiers standing still as well as walking ones.
        cone.AddComponent<RigidBody>(r => r.IsKinematic = true);
        // The same script drives the "autoaim" volumes placed by level files, so a change to it
        // affects both uses.
        cone.AddComponent<AutoAimScript>();
    }
}
