/*
 * Defines the medkit and ammunition pickups as templates and places copies of them in a level.
 * Each template pairs a name with a build method that furnishes a root object: a spinning child
 * carries the mesh, while the trigger box and pickup script stay on the root, which the spinner
 * does not turn. The meshes are made on first use and then reused.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Scenes.GamePlay;

/// <summary>The pickups lying in the levels and dropped by soldiers: medkits and ammunition boxes.</summary>
internal static class PickupFactory
{
    /// <summary>
    /// Static fields initialise from top to bottom, so the material and meshes below are still null
    /// while these two are constructed; the build methods must not run until they are set.
    /// </summary>
    public static readonly ObjectTemplate HealthPack = new("HealthPack", BuildHealthPack);
    public static readonly ObjectTemplate AmmoBox = new("AmmoBox", BuildAmmoBox);

    private static readonly Color Case = new(0.92f, 0.92f, 0.88f);
    private static readonly Color Cross = new(0.80f, 0.12f, 0.10f);
    private static readonly Color AmmoGreen = Palette.DarkOlive;
    private static readonly Color Brass = new(0.85f, 0.66f, 0.25f);

    // Each pickup is one mesh in vertex colours, so a box and its markings are a single draw.
    private static readonly Material Painted = new("Pickup", Color.White);
    /// <summary>
    /// The red bars are 0.01 deeper than the case (0.33 against 0.32), so the cross stands proud of
    /// its faces instead of sharing their plane.
    /// </summary>
    private static readonly Lazy<Mesh> HealthPackMesh = new(() => new MeshBuilder()
        .Add(Primitives.Box(new Vector3(0.45f, 0.28f, 0.32f)), Vector3.Zero, Case)
        .Add(Primitives.Box(new Vector3(0.26f, 0.07f, 0.33f)), Vector3.Zero, Cross)
        .Add(Primitives.Box(new Vector3(0.07f, 0.26f, 0.33f)), Vector3.Zero, Cross)
        .Build("HealthPack"));
    private static readonly Lazy<Mesh> AmmoBoxMesh = new(() =>
    {
        var b = new MeshBuilder().Add(Primitives.Box(new Vector3(0.5f, 0.25f, 0.3f)), Vector3.Zero, AmmoGreen);
        // The cylinders stand at x = -0.12, -0.04, 0.04 and 0.12, evenly about the middle.
        for (int i = 0; i < 4; i++) b.Add(Primitives.Cylinder(0.025f, 0.12f, 8), new Vector3(-0.12f + 0.08f * i, 0.18f, 0f), Brass);
        return b.Build("AmmoBox");
    });

    public static SceneObject Place(ObjectTemplate template, Transform parent, Vector3 position, float yaw) =>
        template.Copy(position, MathUtil.Euler(0f, yaw, 0f), parent);

    private static void BuildHealthPack(SceneObject root)
    {
        root.Layer = GameLayers.Pickup;
        var body = Visual(root, "Case", HealthPackMesh.Value, Painted, new Vector3(0f, 0.34f, 0f));
        body.AddComponent<Spinner>(s => s.degreesPerSecond = 60f);
        Trigger(root);
        root.AddComponent<HealthPickUp>();
    }

    private static void BuildAmmoBox(SceneObject root)
    {
        root.Layer = GameLayers.Pickup;
        var body = Visual(root, "Case", AmmoBoxMesh.Value, Painted, new Vector3(0f, 0.3f, 0f));
        body.AddComponent<Spinner>(s => s.degreesPerSecond = 60f);
        Trigger(root);
        root.AddComponent<AmmoPickUp>();
    }

    private static void Trigger(SceneObject root) => root.AddComponent<BoxCollider>(b =>
    {
        // The centre height is half of 1.6, so the volume rises from the root's origin: a pickup's
        // position is its foot, not its middle.
        b.Size = new Vector3(1.2f, 1.6f, 1.2f);
        b.Center = new Vector3(0f, 0.8f, 0f);
        b.IsTrigger = true;
    });

    private static SceneObject Visual(SceneObject parent, string name, Mesh mesh, Material material, Vector3 local)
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
