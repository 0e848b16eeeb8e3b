using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Packages.FirstPerson;

/// <summary>The weapons' looks: each gun shaped from its parts (receiver, barrel, handguard, stock, magazine, grip, sights), in its camouflage and gunmetal.</summary>
/// <remarks>
/// A model's origin is its grip and its +Z the barrel, so the same model sits in the player's hands, in a soldier's
/// and on the shop's turntable. Each gun has a child named <see cref="MuzzleName"/> at the end of its barrel, and its
/// sights: iron sights (a rear notch and a front post) or a sight block with a dot, the sniper rifle its scope. Their
/// line runs straight along +Z from the empty child <see cref="RearSightName"/> to <see cref="FrontSightName"/> (the
/// post's tip, the dot, the scope's lens), and every other part stays below that line, so with the line on the view's
/// axis the post stands in the notch on the crosshair. Empty children <see cref="GripName"/> and
/// <see cref="ForeGripName"/> mark where the right and the left hand hold it, <see cref="EjectionPortName"/> where
/// spent cases leave. The parts of one material are merged into one mesh, built once per weapon and shared by every
/// copy: a gun draws in two calls (three with a glowing sight), whatever its number of parts.
/// </remarks>
public static class WeaponModels
{
    /// <summary>Name of the empty child at the barrel's end.</summary>
    public const string MuzzleName = "Muzzle";

    /// <summary>Name of the empty child at the rear of the sight line (the notch, the sight block's back).</summary>
    public const string RearSightName = "RearSight";

    /// <summary>Name of the empty child at the front of the sight line (the front post's tip, the dot, the scope's lens).</summary>
    public const string FrontSightName = "FrontSight";

    /// <summary>Name of the empty child where the right hand holds the weapon.</summary>
    public const string GripName = "Grip";

    /// <summary>Name of the empty child where the left hand holds a two-handed weapon.</summary>
    public const string ForeGripName = "ForeGrip";

    /// <summary>Name of the empty child at the ejection port, where spent cases leave (to the right).</summary>
    public const string EjectionPortName = "EjectionPort";

    /// <summary>Name of the material that carries the camouflage (the shop swaps its texture).</summary>
    public const string CamoMaterialName = "Camo";

    private static readonly Color Gunmetal = Palette.Gunmetal;
    private static readonly Color Black = new(0.11f, 0.11f, 0.12f);
    private static readonly Color Steel = new(0.72f, 0.74f, 0.76f);
    private static readonly Color DarkSteel = new(0.27f, 0.28f, 0.3f);
    private static readonly Color LensBlue = new(0.16f, 0.30f, 0.42f);
    private static readonly Color DotRed = new(1f, 0.12f, 0.08f);

    // Colours come from the meshes' vertex colours, so all metal parts of every gun share one material.
    private static readonly Material Parts = new("Gun Parts", Color.White);
    private static readonly Material Glow = new("Sight Glow", Color.White) { Unlit = true };
    private static readonly Quaternion AlongX = MathUtil.Euler(0f, 90f, 0f);
    private static readonly Quaternion AlongY = MathUtil.Euler(90f, 0f, 0f);

    private sealed record Design(Mesh? Camo, Mesh? Metal, Mesh? Glow, (string Name, Vector3 Position)[] Markers);

    private static readonly Lazy<Design>[] Designs = MakeDesigns(detailed: true);
    private static readonly Lazy<Design>[] PlainDesigns = MakeDesigns(detailed: false);
    private static readonly Lazy<Material>[] SharedCamos = MakeSharedCamos();

    private static Lazy<Design>[] MakeDesigns(bool detailed)
    {
        var d = new Lazy<Design>[WeaponCatalog.SlotCount];
        for (int i = 0; i < d.Length; i++)
        {
            int slot = i;
            d[i] = new Lazy<Design>(() => Shape(slot, detailed));
        }
        return d;
    }

    private static Lazy<Material>[] MakeSharedCamos()
    {
        var m = new Lazy<Material>[WeaponCatalog.SlotCount * 3];
        for (int i = 0; i < m.Length; i++)
        {
            int slot = i / 3, skin = i % 3;
            m[i] = new Lazy<Material>(() => new Material(CamoMaterialName, Color.White, ProceduralTextures.Camouflage(slot, skin)));
        }
        return m;
    }

    /// <summary>Builds the model of weapon <paramref name="slot"/> in camouflage <paramref name="skin"/> (0–2) under <paramref name="parent"/>.</summary>
    /// <remarks>The model's camouflage material is its own, so changing its texture changes this copy alone.</remarks>
    public static SceneObject Build(int slot, int skin, Transform parent) => Build(slot, skin, parent, sharedSkin: false);

    /// <summary>
    /// Builds the model of weapon <paramref name="slot"/>; with <paramref name="sharedSkin"/> its camouflage material
    /// is the one every such copy shares (soldiers' guns: a spawn then makes no material), otherwise its own. Without
    /// <paramref name="detailed"/> it is the same shape in fewer triangles, for guns seen across a level.
    /// </summary>
    public static SceneObject Build(int slot, int skin, Transform parent, bool sharedSkin, bool detailed = true)
    {
        if ((uint)slot >= WeaponCatalog.SlotCount)
        {
            Log.Warning($"No weapon model for slot {slot}; built an empty one.");
            return new SceneObject("WeaponModel", parent) { Layer = parent.SceneObject.Layer };
        }
        var root = new SceneObject(WeaponCatalog.Get(slot).DisplayName + "Model", parent) { Layer = parent.SceneObject.Layer };
        var design = (detailed ? Designs : PlainDesigns)[slot].Value;
        int s = Math.Clamp(skin, 0, 2);
        var camo = sharedSkin ? SharedCamos[slot * 3 + s].Value : new Material(CamoMaterialName, Color.White, ProceduralTextures.Camouflage(slot, s));
        Renderer(root, "CamoPart", design.Camo, camo);
        Renderer(root, "MetalPart", design.Metal, Parts);
        Renderer(root, "GlowPart", design.Glow, Glow);
        foreach (var (name, position) in design.Markers)
        {
            var m = new SceneObject(name, root.Transform) { Layer = root.Layer };
            m.Transform.LocalPosition = position;
        }
        return root;
    }

    /// <summary>Triangles drawn for the weapon of <paramref name="slot"/> (0 for an empty slot).</summary>
    public static int TriangleCount(int slot, bool detailed = true)
    {
        if ((uint)slot >= WeaponCatalog.SlotCount) return 0;
        var d = (detailed ? Designs : PlainDesigns)[slot].Value;
        return (d.Camo?.TriangleCount ?? 0) + (d.Metal?.TriangleCount ?? 0) + (d.Glow?.TriangleCount ?? 0);
    }

    /// <summary>The box around every part of the weapon of <paramref name="slot"/>, in the model's own space (empty for an empty slot).</summary>
    public static MeshBounds Bounds(int slot)
    {
        if ((uint)slot >= WeaponCatalog.SlotCount) return default;
        var d = Designs[slot].Value;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var mesh in new[] { d.Camo, d.Metal, d.Glow })
        {
            if (mesh == null) continue;
            min = Vector3.Min(min, mesh.Bounds.Min);
            max = Vector3.Max(max, mesh.Bounds.Max);
        }
        return min.X > max.X ? default : new MeshBounds(min, max);
    }

    private static void Renderer(SceneObject root, string name, Mesh? mesh, Material material)
    {
        if (mesh == null) return;
        var obj = new SceneObject(name, root.Transform) { Layer = root.Layer };
        obj.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = mesh;
            m.Material = material;
            m.CastShadows = false;
        });
    }

    private static Design Shape(int slot, bool detailed)
    {
        var b = new Shaper(detailed);
        switch (slot)
        {
            case WeaponCatalog.Knife: Knife(b); break;
            case WeaponCatalog.M1911: Pistol(b); break;
            case WeaponCatalog.Shotgun: Shotgun(b); break;
            case WeaponCatalog.MP5: Smg(b); break;
            case WeaponCatalog.AK47: Ak(b); break;
            case WeaponCatalog.M4: Carbine(b); break;
            case WeaponCatalog.Sniper: SniperRifle(b); break;
            case WeaponCatalog.Grenade: Grenade(b); break;
        }
        string n = WeaponCatalog.Get(slot).DisplayName;
        return new Design(b.CamoMesh.Build(n + " Camo"), b.MetalMesh.Build(n + " Metal"), b.GlowMesh.Build(n + " Glow"), b.Markers.ToArray());
    }

    private static void Knife(Shaper b)
    {
        // Handle swelling towards the pommel, a cross guard, and a clip-point blade tapering to its tip.
        b.Camo(new Vector3(0.026f, 0.032f, 0.105f), new Vector3(0f, 0f, 0.002f), chamfer: 0.008f, back: new Vector2(1.1f, 1.1f), front: new Vector2(0.9f, 0.92f));
        if (b.Detailed) for (int i = 0; i < 3; i++) b.Metal(new Vector3(0.028f, 0.034f, 0.004f), new Vector3(0f, 0f, -0.03f + i * 0.028f), Black, chamfer: 0.008f);
        b.Metal(new Vector3(0.03f, 0.036f, 0.014f), new Vector3(0f, 0f, -0.054f), DarkSteel, chamfer: 0.009f);
        b.Metal(new Vector3(0.072f, 0.014f, 0.016f), new Vector3(0f, 0f, 0.062f), DarkSteel, chamfer: 0.004f);
        Span<Vector2> blade = stackalloc Vector2[] { new(0f, 0.017f), new(0.004f, 0.011f), new(0.004f, -0.008f), new(0f, -0.017f), new(-0.004f, -0.008f), new(-0.004f, 0.011f) };
        b.MetalPrism(blade, 0.16f, new Vector3(0f, 0.003f, 0.149f), Steel, front: new Vector2(0.5f, 0.12f), shift: new Vector2(0f, 0.008f));
        b.Marker(GripName, Vector3.Zero);
    }

    private static void Pistol(Shaper b)
    {
        // Slide (top 0.073) over the frame, a raked grip, the trigger in its guard and the hammer behind the notch.
        b.Metal(new Vector3(0.028f, 0.034f, 0.214f), new Vector3(0f, 0.056f, 0.075f), Gunmetal, chamfer: 0.006f);
        if (b.Detailed) for (int i = 0; i < 4; i++) b.Metal(new Vector3(0.029f, 0.02f, 0.003f), new Vector3(0f, 0.056f, -0.02f + i * 0.008f), Black);
        b.Metal(new Vector3(0.026f, 0.022f, 0.15f), new Vector3(0f, 0.03f, 0.07f), DarkSteel, chamfer: 0.004f);
        b.Camo(new Vector3(0.031f, 0.1f, 0.046f), new Vector3(0f, -0.028f, -0.012f), MathUtil.Euler(-15f, 0f, 0f), chamfer: 0.007f, back: new Vector2(1f, 1f), front: new Vector2(0.95f, 1f));
        b.Metal(new Vector3(0.027f, 0.008f, 0.05f), new Vector3(0f, -0.078f, -0.026f), Black, MathUtil.Euler(-15f, 0f, 0f), chamfer: 0.002f);
        TriggerGuard(b, 0.02f, 0.035f, 0.068f);
        b.Metal(new Vector3(0.008f, 0.014f, 0.009f), new Vector3(0f, 0.067f, -0.036f), Gunmetal, MathUtil.Euler(20f, 0f, 0f));
        b.Tube(0.0075f, 0.024f, new Vector3(0f, 0.055f, 0.18f), Black);
        b.Marker(MuzzleName, new Vector3(0f, 0.055f, 0.19f));
        b.Marker(EjectionPortName, new Vector3(0.015f, 0.064f, 0.08f));
        b.Marker(GripName, new Vector3(0f, -0.022f, -0.012f));
        // Two hands on a pistol: the left wraps the right from below and to the left.
        b.Marker(ForeGripName, new Vector3(-0.035f, -0.03f, 0.0f));
        b.RearNotch(-0.03f, 0.073f, 0.082f);
        b.FrontPost(0.15f, 0.073f, 0.082f);
    }

    private static void Shotgun(Shaper b)
    {
        // Receiver top 0.065, barrel top 0.066: a notch on the receiver, a bead post at the muzzle.
        b.Camo(new Vector3(0.048f, 0.068f, 0.24f), new Vector3(0f, 0.031f, 0.06f), chamfer: 0.009f);
        b.Metal(new Vector3(0.05f, 0.024f, 0.07f), new Vector3(0f, 0.036f, 0.07f), Gunmetal, chamfer: 0.004f);
        b.Tube(0.0155f, 0.46f, new Vector3(0f, 0.05f, 0.4f), Gunmetal, segments: 10);
        b.Tube(0.012f, 0.36f, new Vector3(0f, 0.02f, 0.36f), DarkSteel);
        b.Metal(new Vector3(0.02f, 0.05f, 0.018f), new Vector3(0f, 0.034f, 0.545f), Gunmetal, chamfer: 0.005f);
        // The pump, grooved, on the magazine tube.
        b.Camo(new Vector3(0.052f, 0.046f, 0.15f), new Vector3(0f, 0.017f, 0.38f), chamfer: 0.014f);
        if (b.Detailed) for (int i = 0; i < 4; i++) b.Metal(new Vector3(0.054f, 0.03f, 0.005f), new Vector3(0f, 0.012f, 0.33f + i * 0.032f), Black, chamfer: 0.01f);
        b.Camo(new Vector3(0.038f, 0.095f, 0.048f), new Vector3(0f, -0.03f, -0.03f), MathUtil.Euler(-18f, 0f, 0f), chamfer: 0.009f);
        b.Camo(new Vector3(0.042f, 0.07f, 0.22f), new Vector3(0f, 0.005f, -0.165f), MathUtil.Euler(6f, 0f, 0f), chamfer: 0.01f, back: new Vector2(1.05f, 1.45f), front: Vector2.One);
        b.Metal(new Vector3(0.046f, 0.105f, 0.016f), new Vector3(0f, -0.012f, -0.283f), Black, MathUtil.Euler(6f, 0f, 0f), chamfer: 0.01f);
        TriggerGuard(b, 0.0f, 0.02f, 0.06f);
        b.Marker(MuzzleName, new Vector3(0f, 0.05f, 0.64f));
        b.Marker(EjectionPortName, new Vector3(0.025f, 0.04f, 0.09f));
        b.Marker(GripName, new Vector3(0f, -0.026f, -0.03f));
        b.Marker(ForeGripName, new Vector3(0f, -0.008f, 0.36f));
        b.RearNotch(0.1f, 0.065f, 0.085f);
        b.FrontPost(0.61f, 0.066f, 0.085f, width: 0.005f);
    }

    private static void Smg(Shaper b)
    {
        // Round receiver (top 0.07), a slim ribbed handguard (top 0.0575) under the hooded front post, a curved magazine.
        b.Camo(new Vector3(0.045f, 0.07f, 0.28f), new Vector3(0f, 0.035f, 0.08f), chamfer: 0.016f);
        b.Metal(new Vector3(0.05f, 0.052f, 0.12f), new Vector3(0f, 0.0315f, 0.26f), Black, chamfer: 0.014f, back: Vector2.One, front: new Vector2(0.9f, 0.92f));
        if (b.Detailed) for (int i = 0; i < 3; i++) b.Metal(new Vector3(0.051f, 0.03f, 0.006f), new Vector3(0f, 0.028f, 0.225f + i * 0.03f), Gunmetal, chamfer: 0.006f);
        b.Tube(0.0065f, 0.13f, new Vector3(0f, 0.062f, 0.245f), DarkSteel);
        b.Tube(0.011f, 0.08f, new Vector3(0f, 0.045f, 0.35f), Gunmetal);
        b.Tube(0.013f, 0.02f, new Vector3(0f, 0.045f, 0.385f), Black);
        b.Curved(new Vector3(0.028f, 0.04f, 0.042f), new Vector3(0f, 0.005f, 0.15f), 4, -6f, -9f, Black);
        b.Metal(new Vector3(0.034f, 0.024f, 0.05f), new Vector3(0f, 0.006f, 0.15f), Gunmetal, chamfer: 0.004f);
        b.Camo(new Vector3(0.035f, 0.09f, 0.045f), new Vector3(0f, -0.03f, -0.02f), MathUtil.Euler(-15f, 0f, 0f), chamfer: 0.009f);
        TriggerGuard(b, 0.0f, 0.012f, 0.05f);
        b.Tube(0.006f, 0.17f, new Vector3(0.018f, 0.04f, -0.125f), DarkSteel, segments: 6);
        b.Tube(0.006f, 0.17f, new Vector3(-0.018f, 0.04f, -0.125f), DarkSteel, segments: 6);
        b.Metal(new Vector3(0.05f, 0.075f, 0.015f), new Vector3(0f, 0.028f, -0.21f), Black, chamfer: 0.01f);
        b.Tube(0.012f, 0.026f, new Vector3(0f, 0.079f, -0.02f), DarkSteel, rotation: AlongX);
        b.Marker(MuzzleName, new Vector3(0f, 0.045f, 0.4f));
        b.Marker(EjectionPortName, new Vector3(0.023f, 0.05f, 0.12f));
        b.Marker(GripName, new Vector3(0f, -0.025f, -0.02f));
        b.Marker(ForeGripName, new Vector3(0f, 0.0f, 0.24f));
        b.RearNotch(-0.02f, 0.07f, 0.095f);
        b.FrontPost(0.3f, 0.0575f, 0.095f);
        // The hood's two wings beside the post, rising past the line.
        for (int side = -1; side <= 1; side += 2)
            b.Metal(new Vector3(0.004f, 0.046f, 0.012f), new Vector3(side * 0.011f, 0.08f, 0.3f), Gunmetal);
    }

    private static void Ak(Shaper b)
    {
        // Receiver (top 0.07) with its rounded dust cover, gas tube (top 0.084) over the barrel (top 0.056), the
        // notch ahead of the receiver, the post in its winged block near the muzzle, and the curved magazine.
        b.Camo(new Vector3(0.05f, 0.056f, 0.32f), new Vector3(0f, 0.03f, 0.08f), chamfer: 0.006f);
        b.Metal(new Vector3(0.046f, 0.02f, 0.28f), new Vector3(0f, 0.06f, 0.06f), Gunmetal, chamfer: 0.009f);
        b.Camo(new Vector3(0.056f, 0.048f, 0.18f), new Vector3(0f, 0.03f, 0.33f), chamfer: 0.013f, back: Vector2.One, front: new Vector2(0.9f, 0.92f));
        b.Camo(new Vector3(0.034f, 0.02f, 0.14f), new Vector3(0f, 0.077f, 0.34f), chamfer: 0.008f);
        b.Tube(0.008f, 0.12f, new Vector3(0f, 0.075f, 0.47f), Gunmetal);
        b.Metal(new Vector3(0.022f, 0.04f, 0.026f), new Vector3(0f, 0.06f, 0.53f), Gunmetal, chamfer: 0.005f);
        b.Tube(0.011f, 0.26f, new Vector3(0f, 0.045f, 0.51f), Gunmetal);
        b.Tube(0.0135f, 0.03f, new Vector3(0f, 0.045f, 0.635f), Black, segments: 6);
        b.Metal(new Vector3(0.022f, 0.026f, 0.022f), new Vector3(0f, 0.062f, 0.6f), Gunmetal, chamfer: 0.005f);
        for (int side = -1; side <= 1; side += 2)
            b.Metal(new Vector3(0.004f, 0.03f, 0.014f), new Vector3(side * 0.01f, 0.085f, 0.6f), Gunmetal);
        b.Metal(new Vector3(0.032f, 0.014f, 0.06f), new Vector3(0f, 0.068f, 0.2f), Gunmetal, chamfer: 0.004f);
        b.Curved(new Vector3(0.03f, 0.045f, 0.06f), new Vector3(0f, 0.01f, 0.17f), 5, -12f, -9f, Gunmetal);
        b.Camo(new Vector3(0.032f, 0.095f, 0.042f), new Vector3(0f, -0.035f, -0.02f), MathUtil.Euler(-15f, 0f, 0f), chamfer: 0.009f);
        b.Camo(new Vector3(0.042f, 0.07f, 0.24f), new Vector3(0f, 0.006f, -0.17f), MathUtil.Euler(6f, 0f, 0f), chamfer: 0.01f, back: new Vector2(1.05f, 1.55f), front: Vector2.One);
        b.Metal(new Vector3(0.046f, 0.11f, 0.014f), new Vector3(0f, -0.016f, -0.293f), Black, MathUtil.Euler(6f, 0f, 0f), chamfer: 0.01f);
        TriggerGuard(b, 0.0f, 0.02f, 0.06f);
        b.Metal(new Vector3(0.004f, 0.012f, 0.07f), new Vector3(0.026f, 0.045f, 0.1f), DarkSteel);
        b.Metal(new Vector3(0.022f, 0.01f, 0.012f), new Vector3(0.034f, 0.052f, 0.2f), Gunmetal, chamfer: 0.003f);
        b.Marker(MuzzleName, new Vector3(0f, 0.045f, 0.65f));
        b.Marker(EjectionPortName, new Vector3(0.026f, 0.055f, 0.15f));
        b.Marker(GripName, new Vector3(0f, -0.03f, -0.02f));
        b.Marker(ForeGripName, new Vector3(0f, 0.002f, 0.29f));
        b.RearNotch(0.18f, 0.07f, 0.092f);
        b.FrontPost(0.6f, 0.075f, 0.092f);
    }

    private static void Carbine(Shaper b)
    {
        // Flat-top upper with its rail (top 0.09), a round handguard, the sight block on the rail with its dot on the
        // line (0.118), the folded front sight under it, the buffer tube and a sliding stock.
        b.Camo(new Vector3(0.048f, 0.052f, 0.24f), new Vector3(0f, 0.044f, 0.08f), chamfer: 0.007f);
        b.Camo(new Vector3(0.044f, 0.04f, 0.15f), new Vector3(0f, 0.0f, 0.06f), chamfer: 0.006f);
        b.Camo(new Vector3(0.058f, 0.058f, 0.2f), new Vector3(0f, 0.04f, 0.31f), chamfer: 0.017f);
        b.Metal(new Vector3(0.022f, 0.02f, 0.44f), new Vector3(0f, 0.08f, 0.2f), Black);
        if (b.Detailed) for (int i = 0; i < 14; i++) b.Metal(new Vector3(0.024f, 0.004f, 0.006f), new Vector3(0f, 0.09f, 0.0f + i * 0.03f), Gunmetal);
        // The folded front sight stays under the dot's line.
        b.Metal(new Vector3(0.012f, 0.022f, 0.014f), new Vector3(0f, 0.1f, 0.4f), Black, chamfer: 0.003f);
        b.Tube(0.0085f, 0.16f, new Vector3(0f, 0.045f, 0.49f), Gunmetal);
        b.Metal(new Vector3(0.018f, 0.03f, 0.02f), new Vector3(0f, 0.058f, 0.44f), Black, chamfer: 0.004f);
        b.Tube(0.011f, 0.035f, new Vector3(0f, 0.045f, 0.5825f), Black, segments: 6);
        b.Curved(new Vector3(0.026f, 0.05f, 0.062f), new Vector3(0f, -0.01f, 0.15f), 3, -4f, -6f, Black);
        b.Camo(new Vector3(0.032f, 0.09f, 0.042f), new Vector3(0f, -0.035f, -0.02f), MathUtil.Euler(-18f, 0f, 0f), chamfer: 0.009f);
        TriggerGuard(b, -0.012f, 0.012f, 0.06f);
        b.Tube(0.013f, 0.15f, new Vector3(0f, 0.045f, -0.105f), Gunmetal);
        b.Camo(new Vector3(0.046f, 0.06f, 0.11f), new Vector3(0f, 0.032f, -0.2f), chamfer: 0.012f, back: new Vector2(1f, 1.35f), front: new Vector2(1f, 0.9f), shift: new Vector2(0f, 0.006f));
        b.Metal(new Vector3(0.048f, 0.085f, 0.012f), new Vector3(0f, 0.028f, -0.26f), Black, chamfer: 0.01f);
        b.Metal(new Vector3(0.03f, 0.008f, 0.014f), new Vector3(0f, 0.075f, -0.01f), Black, chamfer: 0.002f);
        b.Tube(0.005f, 0.024f, new Vector3(0.026f, 0.05f, 0.07f), DarkSteel, segments: 6, rotation: AlongX);
        b.Marker(MuzzleName, new Vector3(0f, 0.045f, 0.6f));
        b.Marker(EjectionPortName, new Vector3(0.025f, 0.05f, 0.11f));
        b.Marker(GripName, new Vector3(0f, -0.03f, -0.02f));
        b.Marker(ForeGripName, new Vector3(0f, 0.008f, 0.27f));
        b.DotSight(0.04f, 0.09f, 0.09f, 0.118f);
    }

    private static void SniperRifle(Shaper b)
    {
        // A bolt-action stock in camouflage, a long tapered barrel with its brake, the bolt handle on the right and the
        // scope on two rings; the scope's axis is the sight line.
        b.Camo(new Vector3(0.05f, 0.05f, 0.36f), new Vector3(0f, 0.024f, 0.22f), chamfer: 0.014f, back: Vector2.One, front: new Vector2(0.85f, 0.8f), shift: new Vector2(0f, 0.004f));
        b.Camo(new Vector3(0.048f, 0.05f, 0.1f), new Vector3(0f, 0.02f, -0.015f), chamfer: 0.012f);
        b.Camo(new Vector3(0.038f, 0.1f, 0.05f), new Vector3(0f, -0.03f, -0.03f), MathUtil.Euler(-18f, 0f, 0f), chamfer: 0.01f);
        b.Camo(new Vector3(0.045f, 0.07f, 0.28f), new Vector3(0f, 0.012f, -0.2f), MathUtil.Euler(3f, 0f, 0f), chamfer: 0.012f, back: new Vector2(1.02f, 1.6f), front: Vector2.One, shift: new Vector2(0f, 0f));
        b.Camo(new Vector3(0.04f, 0.024f, 0.14f), new Vector3(0f, 0.058f, -0.2f), chamfer: 0.008f);
        b.Metal(new Vector3(0.047f, 0.12f, 0.016f), new Vector3(0f, -0.012f, -0.347f), Black, MathUtil.Euler(3f, 0f, 0f), chamfer: 0.012f);
        b.Tube(0.017f, 0.2f, new Vector3(0f, 0.05f, 0.06f), Gunmetal, segments: 10);
        b.Tube(0.013f, 0.009f, 0.5f, new Vector3(0f, 0.045f, 0.52f), Gunmetal, segments: 10);
        b.Tube(0.0155f, 0.06f, new Vector3(0f, 0.045f, 0.8f), Black, segments: 8);
        b.Metal(new Vector3(0.028f, 0.03f, 0.05f), new Vector3(0f, -0.008f, 0.07f), Black, chamfer: 0.004f);
        TriggerGuard(b, 0.0f, 0.018f, 0.055f);
        // Bolt handle: out to the right and down, ending in a knob.
        b.Metal(new Vector3(0.045f, 0.008f, 0.008f), new Vector3(0.035f, 0.045f, -0.01f), Steel, MathUtil.Euler(0f, 0f, -25f), chamfer: 0.002f);
        b.Metal(new Vector3(0.016f, 0.016f, 0.016f), new Vector3(0.058f, 0.034f, -0.01f), Steel, chamfer: 0.005f);
        // Scope: tube, turrets, objective bell and eyepiece on two rings.
        b.Tube(0.018f, 0.22f, new Vector3(0f, 0.11f, 0.1f), Black, segments: 12);
        b.Tube(0.018f, 0.03f, 0.05f, new Vector3(0f, 0.11f, 0.235f), Black, segments: 12);
        b.Tube(0.03f, 0.035f, new Vector3(0f, 0.11f, 0.2725f), Black, segments: 12);
        b.Tube(0.018f, 0.024f, 0.05f, new Vector3(0f, 0.11f, -0.035f), Black, segments: 12, reverse: true);
        if (b.Detailed)
        {
            b.Tube(0.01f, 0.022f, new Vector3(0f, 0.136f, 0.1f), DarkSteel, rotation: AlongY);
            b.Tube(0.01f, 0.022f, new Vector3(0.027f, 0.11f, 0.1f), DarkSteel, rotation: AlongX);
        }
        for (int i = 0; i < 2; i++)
        {
            float z = i == 0 ? 0.02f : 0.18f;
            b.Metal(new Vector3(0.014f, 0.034f, 0.018f), new Vector3(0f, 0.079f, z), Gunmetal, chamfer: 0.003f);
            b.Tube(0.021f, 0.016f, new Vector3(0f, 0.11f, z), Gunmetal, segments: 12);
        }
        b.GlowTube(0.027f, 0.004f, new Vector3(0f, 0.11f, 0.2895f), LensBlue);
        b.GlowTube(0.02f, 0.004f, new Vector3(0f, 0.11f, -0.0615f), LensBlue);
        b.Marker(MuzzleName, new Vector3(0f, 0.045f, 0.84f));
        b.Marker(EjectionPortName, new Vector3(0.02f, 0.058f, 0.08f));
        b.Marker(GripName, new Vector3(0f, -0.026f, -0.03f));
        b.Marker(ForeGripName, new Vector3(0f, -0.004f, 0.25f));
        // Through the scope, its axis: from the eyepiece to the front lens.
        b.Marker(RearSightName, new Vector3(0f, 0.11f, -0.05f));
        b.Marker(FrontSightName, new Vector3(0f, 0.11f, 0.287f));
    }

    private static void Grenade(Shaper b)
    {
        var body = SphereMesh.Value;
        b.CamoMesh.Mesh(body, Matrix4x4.CreateScale(1f, 1.2f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, 0.02f), Color.White);
        b.Tube(0.012f, 0.022f, new Vector3(0f, 0.055f, 0.02f), DarkSteel, segments: 8, rotation: AlongY);
        b.Metal(new Vector3(0.012f, 0.07f, 0.006f), new Vector3(0.01f, 0.03f, 0.055f), Gunmetal, MathUtil.Euler(-12f, 0f, 0f), chamfer: 0.002f);
        b.Tube(0.012f, 0.003f, new Vector3(-0.02f, 0.062f, 0.02f), Steel, segments: 10, rotation: AlongX);
        b.Marker(GripName, new Vector3(0f, 0f, 0.02f));
    }

    private static readonly Lazy<Mesh> SphereMesh = new(() => Primitives.Sphere(0.042f, 10, 7));

    // The guard's bottom bar and front bow, and the trigger blade inside.
    private static void TriggerGuard(Shaper b, float bottomY, float backZ, float frontZ)
    {
        if (!b.Detailed) return;
        float mid = (backZ + frontZ) * 0.5f, length = frontZ - backZ;
        b.Metal(new Vector3(0.007f, 0.005f, length), new Vector3(0f, bottomY - 0.012f, mid), Black);
        b.Metal(new Vector3(0.007f, 0.026f, 0.005f), new Vector3(0f, bottomY + 0.0f, frontZ), Black, MathUtil.Euler(-15f, 0f, 0f));
        b.Metal(new Vector3(0.004f, 0.016f, 0.004f), new Vector3(0f, bottomY + 0.0f, mid - 0.002f), DarkSteel, MathUtil.Euler(12f, 0f, 0f));
    }

    // Turns a weapon's parts into its three meshes and its markers.
    private sealed class Shaper
    {
        // Without detail (a gun seen across a level): no chamfers, fewer sides to the tubes, no ribs, teeth or guard.
        public readonly bool Detailed;

        public Shaper(bool detailed) => Detailed = detailed;

        private float Chamfer(float c) => Detailed ? c : 0f;

        private int Sides(int n) => Detailed ? n : Math.Max(4, n / 2);

        public readonly GunMeshBuilder CamoMesh = new();
        public readonly GunMeshBuilder MetalMesh = new();
        public readonly GunMeshBuilder GlowMesh = new();
        public readonly List<(string, Vector3)> Markers = new();

        private static Matrix4x4 Place(Vector3 position, Quaternion? rotation) =>
            Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);

        public void Camo(Vector3 size, Vector3 position, Quaternion? rotation = null, float chamfer = 0f, Vector2? back = null, Vector2? front = null, Vector2? shift = null) =>
            CamoMesh.Block(size, Place(position, rotation), Color.White, Chamfer(chamfer), back ?? Vector2.One, front ?? Vector2.One, shift ?? Vector2.Zero);

        public void Metal(Vector3 size, Vector3 position, Color color, Quaternion? rotation = null, float chamfer = 0f, Vector2? back = null, Vector2? front = null) =>
            MetalMesh.Block(size, Place(position, rotation), color, Chamfer(chamfer), back ?? Vector2.One, front ?? Vector2.One, Vector2.Zero);

        public void MetalPrism(ReadOnlySpan<Vector2> profile, float length, Vector3 position, Color color, Vector2 front, Vector2 shift) =>
            MetalMesh.Prism(profile, length, Place(position, null), color, Vector2.One, front, shift);

        public void Tube(float radius, float length, Vector3 centre, Color color, int segments = 8, Quaternion? rotation = null) =>
            MetalMesh.Tube(radius, radius, length, Sides(segments), Place(centre, rotation), color);

        // A tube whose radius changes from its back to its front (or, reversed, from its front to its back).
        public void Tube(float back, float front, float length, Vector3 centre, Color color, int segments = 8, bool reverse = false) =>
            MetalMesh.Tube(reverse ? front : back, reverse ? back : front, length, Sides(segments), Place(centre, null), color);

        public void GlowTube(float radius, float length, Vector3 centre, Color color) =>
            GlowMesh.Tube(radius, radius, length, Sides(12), Place(centre, null), color);

        // A magazine bent forward as it goes down: segments hanging one under the other from the top at position.
        public void Curved(Vector3 segment, Vector3 top, int count, float firstAngle, float stepAngle, Color color)
        {
            var at = top;
            for (int i = 0; i < count; i++)
            {
                var r = MathUtil.Euler(firstAngle + i * stepAngle, 0f, 0f);
                var down = Vector3.Transform(new Vector3(0f, -segment.Y, 0f), r);
                var centre = at + down * 0.5f;
                // Each segment slightly longer than its step, so the joints close on the outside of the bend.
                MetalMesh.Block(new Vector3(segment.X, segment.Y * 1.08f, segment.Z), Place(centre, r), color, Chamfer(segment.X * 0.2f), Vector2.One, Vector2.One, Vector2.Zero);
                at += down;
            }
        }

        public void Marker(string name, Vector3 position) => Markers.Add((name, position));

        // A rear sight at z: a base up to just under the sight line and two ears rising past it, the notch between.
        public void RearNotch(float z, float baseY, float line, float width = 0.02f, float gap = 0.0065f)
        {
            float ear = (width - gap) * 0.5f, top = line + 0.004f, seat = line - 0.0015f;
            Metal(new Vector3(width, seat - baseY, 0.01f), new Vector3(0f, (baseY + seat) * 0.5f, z), Gunmetal);
            for (int side = -1; side <= 1; side += 2)
                Metal(new Vector3(ear, top - baseY, 0.01f), new Vector3(side * (gap + ear) * 0.5f, (baseY + top) * 0.5f, z), Gunmetal);
            Marker(RearSightName, new Vector3(0f, line, z));
        }

        // A front post at z whose tip is the sight line.
        public void FrontPost(float z, float baseY, float line, float width = 0.004f)
        {
            Metal(new Vector3(width, line - baseY, 0.006f), new Vector3(0f, (baseY + line) * 0.5f, z), Gunmetal);
            Marker(FrontSightName, new Vector3(0f, line, z));
        }

        // A sight block from z0 to z1 on a rail at baseY: an open frame round the line with the dot at its front.
        public void DotSight(float z0, float z1, float baseY, float line, float half = 0.014f, float wall = 0.004f)
        {
            float depth = z1 - z0, mid = (z0 + z1) * 0.5f, outer = half + wall;
            float bottom = line - outer;
            Metal(new Vector3(outer * 2f, bottom + wall - baseY, depth), new Vector3(0f, (baseY + bottom + wall) * 0.5f, mid), Black, chamfer: 0.003f);
            Metal(new Vector3(outer * 2f, wall, depth), new Vector3(0f, line + half + wall * 0.5f, mid), Black);
            for (int side = -1; side <= 1; side += 2)
                Metal(new Vector3(wall, half * 2f, depth), new Vector3(side * (half + wall * 0.5f), line, mid), Black);
            // The lens's tinted rim at the front of the frame, and the dot.
            Metal(new Vector3(0.008f, 0.01f, 0.02f), new Vector3(0.022f, line, mid), DarkSteel, chamfer: 0.002f);
            GlowMesh.Block(new Vector3(0.0022f, 0.0022f, 0.001f), Place(new Vector3(0f, line, z1 - 0.002f), null), DotRed, 0f, Vector2.One, Vector2.One, Vector2.Zero);
            Marker(RearSightName, new Vector3(0f, line, z0));
            Marker(FrontSightName, new Vector3(0f, line, z1 - 0.002f));
        }
    }
}
