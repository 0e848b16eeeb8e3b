using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Level.Files;
using static Ironvale.Scenes.GamePlay.HudLayout;

namespace Ironvale.Scenes.GamePlay;

/// <summary>
/// The first campaign level's air insertion: the cabin before the jump, its lines, fader, skip button and audio, and
/// the parachutist dropped upwind of the landing zone. The level completes by landing.
/// </summary>
internal static class FirstLevelInsertion
{
    /// <summary>Height of the drop above the landing zone, in metres: a real free fall before the canopy opens.</summary>
    public const float DropHeight = 320f;

    /// <summary>How far short of the zone the drop starts, so the diver steers in.</summary>
    public const float DropOffset = 25f;

    /// <summary>Seconds from touch-down to the end of the landing roll.</summary>
    public const float LandingRollSeconds = 2f;

    public static void Wire(Gameplay_Script_Handler gsh, LevelFile file, Canvas hud, Canvas dialogs)
    {
        var level = gsh.totalLevels.Count > 1 ? gsh.totalLevels[1] : null;
        var model = level?.GetComponent<LevelModel>();
        if (level == null || model == null) return;

        var zone = file.Triggers.Find(t => t.Kind == "destination")?.Position ?? file.Player.Position;
        var facing = MathUtil.Euler(0f, file.Player.Yaw, 0f);
        var drop = zone - Vector3.Transform(new Vector3(0f, 0f, DropOffset), facing) + new Vector3(0f, DropHeight, 0f);
        // Always over the map: a drop beside it would fall past the ground.
        float hx = MathF.Max(0f, file.Ground.Width * 0.5f - 10f), hz = MathF.Max(0f, file.Ground.Depth * 0.5f - 10f);
        drop.X = Math.Clamp(drop.X, -hx, hx);
        drop.Z = Math.Clamp(drop.Z, -hz, hz);
        int character = PlayerProgress.Current.Character;
        var dive = SkyDiveSetup.Build(level.Transform, drop, file.Player.Yaw, hud, character);
        gsh.gp_4 = dive.gp_4;
        dive.Diver.Events = model.Events;
        // The landing roll's end is the zone's landing signal.
        var destination = level.GetComponentInChildren<DestinationTriggered>(includeInactive: true);
        if (destination != null) dive.Diver.TouchedDown += () => destination.SignalAfter(LandingRollSeconds);
        gsh.ParachuteRigidBody = dive.ParachuteRigidBody;
        // The jump opens this level instead of the objectives dialog; the objective is told before the jump.
        model.hasCutScene = true;

        model.FirstLevelCutScene = BuildCabin();
        var particles = new SceneObject("cutSceneParticles", model.FirstLevelCutScene.Transform);
        particles.Transform.LocalPosition = new Vector3(0f, 1.2f, 5.5f);
        particles.AddComponent<ParticleEmitter>(ParticlePresets.Clouds);
        particles.SetActive(false);
        gsh.cutSceneParticles = particles;

        IntroStage.Build(gsh, level, dialogs, () => gsh.ParachuteFun(0));

        // The opening dialog tells the objective; its OK starts the cabin scene and the jump.
        var body = gsh.Starting_Dialogue?.GetComponentsInChildren<Text>(includeInactive: true).Find(t => t.SceneObject.Name == "Body");
        if (body != null && file.Objective.Length > 0) body.Value = file.Objective;
        var ok = gsh.Starting_Dialogue?.GetComponentInChildren<Button>(includeInactive: true);
        if (ok != null) ok.Clicked += () => gsh.ParachuteFun(1);
    }

    // The aeroplane's hold: benches along the walls, the open ramp ahead with sky beyond, its own camera.
    private static SceneObject BuildCabin()
    {
        var root = new SceneObject("FirstLevelCutScene");
        root.Transform.Position = new Vector3(0f, 900f, 0f);
        var hull = new Material("Hull", new Color(0.36f, 0.40f, 0.30f));
        var floor = new Material("Deck", new Color(0.22f, 0.23f, 0.20f));
        var bench = new Material("Bench", new Color(0.45f, 0.36f, 0.22f));
        var light = new Material("Lamp", new Color(1f, 0.45f, 0.25f)) { Unlit = true };
        Part(root, "Deck", Primitives.Box(new Vector3(3.2f, 0.1f, 12f)), floor, new Vector3(0f, 0f, 0f));
        Part(root, "Left Wall", Primitives.Box(new Vector3(0.1f, 2.6f, 12f)), hull, new Vector3(-1.6f, 1.3f, 0f));
        Part(root, "Right Wall", Primitives.Box(new Vector3(0.1f, 2.6f, 12f)), hull, new Vector3(1.6f, 1.3f, 0f));
        Part(root, "Roof", Primitives.Box(new Vector3(3.2f, 0.1f, 12f)), hull, new Vector3(0f, 2.6f, 0f));
        Part(root, "Front", Primitives.Box(new Vector3(3.2f, 2.6f, 0.1f)), hull, new Vector3(0f, 1.3f, -6f));
        Part(root, "Ramp", Primitives.Box(new Vector3(3.0f, 0.08f, 2.4f)), floor, new Vector3(0f, -0.3f, 7.0f)).Transform.LocalRotation = MathUtil.Euler(14f, 0f, 0f);
        for (int i = 0; i < 4; i++)
        {
            Part(root, "Bench", Primitives.Box(new Vector3(0.45f, 0.08f, 2.2f)), bench, new Vector3(-1.25f, 0.5f, -4.5f + i * 2.5f));
            Part(root, "Bench", Primitives.Box(new Vector3(0.45f, 0.08f, 2.2f)), bench, new Vector3(1.25f, 0.5f, -4.5f + i * 2.5f));
            Part(root, "Lamp", Primitives.Sphere(0.06f, 8, 6), light, new Vector3(0f, 2.5f, -4.5f + i * 2.5f));
        }
        for (int i = 0; i < 3; i++)
        {
            var trooper = Ironvale.Engine.Animation.HumanoidRig.Create("Trooper", root.Transform, i % 4);
            trooper.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -1.1f : 1.1f, 0.05f, -3f + i * 2.2f);
            trooper.Transform.LocalRotation = MathUtil.Euler(0f, i % 2 == 0 ? 90f : -90f, 0f);
            trooper.SceneObject.AddComponent<Ironvale.Engine.Animation.Animator>().SetBool("IsIdel", true);
            Ironvale.Packages.FirstPerson.SoldierKit.Arm(trooper, Ironvale.Packages.FirstPerson.WeaponCatalog.M4);
        }
        var cam = new SceneObject("Cabin Camera", root.Transform);
        cam.Transform.LocalPosition = new Vector3(0.4f, 1.6f, -5.2f);
        cam.Transform.LocalRotation = MathUtil.Euler(6f, -4f, 0f);
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 62f;
            c.Depth = 15f;
            c.FarClip = 2000f;
        });
        root.SetActive(false);
        return root;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 local)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = local;
        o.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = mesh;
            m.Material = material;
        });
        return o;
    }
}
