using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Scenes.Showcase;

/// <summary>Builds the physics showcase: a soldier walking a baked path round crates, a crate tower blown over and restacked, and a soldier falling as a ragdoll.</summary>
public static class PhysicsShowcaseScene
{
    /// <summary>The title shown over the scene.</summary>
    public const string Title = "Physics · navigation · animation";

    // Left to right as the camera sees them: the walker's crate yard (x < -2), the tower and the ragdoll's spot.
    private static readonly Vector3 TowerFoot = new(0.8f, 0f, 4f);
    private static readonly Vector3 RagdollSpot = new(4.6f, 0f, 2.0f);

    // Wider than the soldier's shoulders, so the rifle he carries does not brush through the crates he passes.
    private const float WalkerClearance = 0.45f;

    // The crates of the yard: centre on the ground, size and yaw.
    private static readonly (Vector3 At, Vector3 Size, float Yaw)[] YardCrates =
    {
        (new Vector3(-6.2f, 0f, 2.4f), new Vector3(1.2f), 12f),
        (new Vector3(-4.9f, 0f, 2.2f), new Vector3(1.0f), -8f),
        (new Vector3(-3.6f, 0f, 4.9f), new Vector3(1.2f), 30f),
        (new Vector3(-5.6f, 0f, 5.6f), new Vector3(2.2f, 0.8f, 1.1f), -15f),
        (new Vector3(-2.6f, 0f, 1.6f), new Vector3(0.9f), 45f),
    };

    // The walker's stops: round the yard, threading between the crates.
    private static readonly Vector3[] WalkerStops =
    {
        new(-7.2f, 0f, 1.4f),
        new(-2.4f, 0f, 3.2f),
        new(-7.2f, 0f, 4.2f),
        new(-3.6f, 0f, 0.4f),
        new(-2.2f, 0f, 6.6f),
    };

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.FogEnabled = true;
        RenderSettings.FogDensity = 0.012f;

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.FarClip = 300f;
        });
        cam.AddComponent<OrbitCamera>(o =>
        {
            o.Target = new Vector3(-1.0f, 0.9f, 3.4f);
            o.Radius = 10.5f;
            o.Height = 3.9f;
            o.StartAngle = 180f;
            o.SwingDegrees = 12f;
            o.DegreesPerSecond = 2f;
        });

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 35f, 0f);
        sun.AddComponent<Light>(l => l.Intensity = 1.15f);

        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Primitives.Plane(120f, 120f, 8, 8, new Vector2(24f, 24f));
            r.Material = new Material("Ground", Color.White, ProceduralTextures.Ground);
        });
        // Only the middle of the plane is solid and walkable; nothing in the show goes further out.
        var groundBox = ground.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(40f, 1f, 40f);
            b.Center = new Vector3(0f, -0.5f, 0f);
        });

        // A low concrete wall closes the back of the set; one merged mesh, one draw.
        var wall = new MeshBuilder();
        // Blocks a little short of their 2 m spacing leave the seams that make it read as blocks.
        var block = Primitives.Box(new Vector3(1.94f, 0.96f, 0.6f));
        for (int col = -5; col <= 4; col++) wall.Add(block, new Vector3(col * 2f, 0.48f, 10f));
        for (int col = -5; col <= 3; col++) wall.Add(block, new Vector3(col * 2f + 1f, 1.46f, 10f));
        new SceneObject("Back Wall").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = wall.Build("Back Wall");
            r.Material = new Material("Wall", Color.White, ProceduralTextures.Concrete);
        });

        var walkable = new List<OrientedBox> { groundBox.GetWorldBox() };
        var crateMaterial = new Material("Crate", Color.White, ProceduralTextures.CrateWood);
        foreach (var (at, size, yaw) in YardCrates)
        {
            var crate = new SceneObject("Yard Crate");
            crate.Transform.SetPositionAndRotation(at + new Vector3(0f, size.Y * 0.5f, 0f), MathUtil.Euler(0f, yaw, 0f));
            crate.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Primitives.Box(size);
                r.Material = crateMaterial;
            });
            walkable.Add(crate.AddComponent<BoxCollider>(b => b.Size = size).GetWorldBox());
        }
        NavigationMesh.Current = NavigationMesh.Bake(walkable, new NavBakeSettings { AgentRadius = WalkerClearance, AgentHeight = 1.8f });

        var walker = HumanoidRig.Create("Walker", null, 0);
        walker.Transform.Position = WalkerStops[^1];
        walker.SceneObject.AddComponent<Animator>();
        SoldierKit.Arm(walker, WeaponCatalog.AK47);
        walker.SceneObject.AddComponent<NavigationAgent>(a =>
        {
            a.Speed = 1.4f;
            a.Radius = WalkerClearance;
            a.AngularSpeed = 300f;
        });
        walker.SceneObject.AddComponent<ShowcaseWalker>(w => w.Destinations = WalkerStops);

        var tower = new SceneObject("Blast Tower");
        tower.Transform.Position = TowerFoot;
        tower.AddComponent<BlastTower>();

        var stage = new SceneObject("Ragdoll Stage");
        stage.Transform.SetPositionAndRotation(RagdollSpot, MathUtil.Euler(0f, 270f, 0f));
        stage.AddComponent<RagdollStage>();

        var canvas = UiFactory.Canvas("Showcase Title");
        var plate = UiFactory.Panel(canvas, 460f, 46f, UiTheme.Backdrop, "Title Plate");
        // Top right, clear of the frame-time overlay in the other corner.
        ShowcaseHud.Place(plate, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -24f));
        var title = UiFactory.Label(canvas, Title, UiTheme.BodySize, 440f, 46f);
        title.Color = UiTheme.Khaki;
        ShowcaseHud.Place(title, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-34f, -24f));
    }
}
