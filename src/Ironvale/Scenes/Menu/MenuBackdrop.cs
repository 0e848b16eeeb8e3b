using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Scenes.Menu;

/// <summary>The 3D set behind the menu: camera, sun, a yard with sandbags and crates, the character podium and the weapon turntable.</summary>
internal static class MenuBackdrop
{
    public static readonly Vector3 PodiumPosition = new(-1.55f, 0f, 0f);
    public static readonly Vector3 TurntablePosition = new(0.4f, 1.22f, -1.4f);

    /// <summary>Per shop index: how long the gun shows on the turntable, in metres; the long guns alike, the pistol smaller.</summary>
    private static readonly float[] GunLengths = { 0.95f, 1.45f, 1.3f, 1.45f, 1.45f, 1.5f };

    public sealed record Parts(SceneObject Podium, HumanoidRig MainFigure, List<HumanoidRig> Characters, HumanoidRig SkinFigure,
        SceneObject Turntable, List<SceneObject> Guns, List<Material?> GunMaterials);

    public static Parts Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 42f;
            c.FarClip = 300f;
        });
        cam.Transform.Position = new Vector3(0f, 1.55f, -5.2f);
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, 1.12f, 0f) - cam.Transform.Position);

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(42f, -35f, 0f);
        sun.AddComponent<Light>(l => l.Intensity = 1.1f);

        Solid("Ground", Primitives.Plane(80f, 80f, 6, 6, new Vector2(16f, 16f)), new Material("Ground", Color.White, ProceduralTextures.Ground), Vector3.Zero);
        BuildYard();

        var podium = new SceneObject("Character Podium");
        podium.Transform.Position = PodiumPosition;
        Solid("Podium Base", Primitives.Cylinder(0.85f, 0.16f, 24), new Material("PodiumBase", Palette.Gunmetal), new Vector3(0f, 0.08f, 0f), podium.Transform);
        Solid("Podium Top", Primitives.Cylinder(0.72f, 0.06f, 24), new Material("PodiumTop", Palette.OliveDrab), new Vector3(0f, 0.19f, 0f), podium.Transform);

        var main = Figure("Main Figure", podium.Transform, 0);
        var characters = new List<HumanoidRig>();
        for (int i = 0; i < 4; i++)
        {
            var rig = Figure("Character " + i, podium.Transform, i);
            rig.SceneObject.SetActive(false);
            characters.Add(rig);
        }
        var skin = Figure("Skin Figure", podium.Transform, 0);
        skin.SceneObject.SetActive(false);

        var turntable = new SceneObject("Weapon Display");
        turntable.Transform.Position = TurntablePosition;
        turntable.AddComponent<Turntable>();
        var guns = new List<SceneObject>();
        var materials = new List<Material?>();
        for (int i = 0; i < GunLengths.Length; i++)
        {
            int slot = i + WeaponSelectionScript.FirstSlot;
            int skinIndex = PlayerProgress.Current.GetWeaponSkinEquipped(slot);
            var model = WeaponModels.Build(slot, skinIndex, turntable.Transform);
            // Models hold their grip at the origin: scaled to their show length and shifted so the turntable turns
            // each about its own middle, level with the others.
            var bounds = WeaponModels.Bounds(slot);
            float scale = GunLengths[i] / MathF.Max(0.05f, bounds.Size.Z);
            model.Transform.LocalScale = new Vector3(scale);
            model.Transform.LocalPosition = -bounds.Center * scale;
            model.SetActive(false);
            guns.Add(model);
            materials.Add(CamoOf(model));
        }
        turntable.SetActive(false);
        return new Parts(podium, main, characters, skin, turntable, guns, materials);
    }

    private static HumanoidRig Figure(string name, Transform podium, int uniform)
    {
        var rig = HumanoidRig.Create(name, podium, uniform);
        rig.Transform.LocalPosition = new Vector3(0f, 0.22f, 0f);
        // Turned a little towards the middle of the screen, as if looking at the player.
        rig.Transform.LocalRotation = MathUtil.Euler(0f, 200f, 0f);
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.SetBool("IsIdel", true);
        animator.SetFloat("IdelType", uniform % 2);
        SoldierKit.Arm(rig, WeaponCatalog.M4, detailed: true);
        return rig;
    }

    private static Material? CamoOf(SceneObject model)
    {
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Material != null && r.Material.Name == "Camo") return r.Material;
        return null;
    }

    private static void BuildYard()
    {
        var bags = new MeshBuilder();
        var bag = Primitives.Box(new Vector3(0.9f, 0.32f, 0.5f));
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 9; i++)
            {
                float shift = row % 2 == 0 ? 0f : 0.45f;
                bags.Add(bag, new Vector3(-4.2f + i * 0.92f + shift, 0.16f + row * 0.3f, 4.4f), MathUtil.Euler(0f, (i % 3 - 1) * 3f, 0f), Vector3.One);
            }
        Solid("Sandbags", bags.Build("Sandbags"), new Material("Sandbags", new Color(0.62f, 0.56f, 0.40f)), Vector3.Zero);

        var crates = new MeshBuilder();
        var crate = Primitives.Box(1.0f);
        crates.Add(crate, new Vector3(3.6f, 0.5f, 2.6f));
        crates.Add(crate, new Vector3(4.7f, 0.5f, 2.9f), MathUtil.Euler(0f, 12f, 0f), Vector3.One);
        crates.Add(crate, new Vector3(4.1f, 1.5f, 2.7f), MathUtil.Euler(0f, -8f, 0f), Vector3.One);
        crates.Add(crate, new Vector3(-4.6f, 0.5f, 2.2f), MathUtil.Euler(0f, 20f, 0f), Vector3.One);
        Solid("Crates", crates.Build("Crates"), new Material("Crates", Color.White, ProceduralTextures.CrateWood), Vector3.Zero);

        var wall = new MeshBuilder();
        var block = Primitives.Box(new Vector3(2f, 1f, 0.6f));
        for (int row = 0; row < 4; row++)
            for (int col = -6; col <= 6; col++)
                wall.Add(block, new Vector3(col * 2f + (row % 2 == 0 ? 0f : 1f), 0.5f + row, 9f));
        Solid("Wall", wall.Build("Wall"), new Material("Wall", Color.White, ProceduralTextures.Concrete), Vector3.Zero);

        var barrels = new MeshBuilder();
        var barrel = Primitives.Cylinder(0.33f, 1f, 14);
        barrels.Add(barrel, new Vector3(2.4f, 0.5f, 3.4f));
        barrels.Add(barrel, new Vector3(1.8f, 0.5f, 3.8f), Quaternion.Identity, Vector3.One, Palette.OliveDrab);
        Solid("Barrels", barrels.Build("Barrels"), new Material("Barrels", Palette.Rust), Vector3.Zero);
    }

    private static SceneObject Solid(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
        return obj;
    }
}

/// <summary>
/// Shows the gun as a shop does, level and in profile with its muzzle to the right, swinging gently a little either
/// way so its shape reads in depth without ever turning end-on.
/// </summary>
internal sealed class Turntable : Component
{
    public float amplitude = 16f;
    public float period = 8f;
    public float baseYaw = 90f;

    /// <summary>Degrees the far side dips, so the top of the gun shows a little.</summary>
    public float tilt = 4f;

    protected override void OnFrame()
    {
        float t = (float)Runtime.Time.UnscaledTotal;
        float yaw = baseYaw + amplitude * MathF.Sin(t * MathF.Tau / period);
        // Tilted about the view's own axis first, so the barrel stays level on screen whatever the swing.
        Transform.LocalRotation = MathUtil.AngleAxis(-tilt, Vector3.UnitX) * MathUtil.Euler(0f, yaw, 0f);
    }
}
