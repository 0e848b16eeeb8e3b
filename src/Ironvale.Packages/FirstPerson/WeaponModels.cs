using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Packages.FirstPerson;

/// <summary>The weapons' looks, built from a few boxes and cylinders in the weapon's camouflage and gunmetal.</summary>
/// <remarks>
/// A model's origin is its grip and its +Z the barrel, so the same model sits in the player's hands and on the shop's
/// turntable. Each gun has a child named <see cref="MuzzleName"/> at the end of its barrel, and its sights: iron
/// sights (a rear notch and a front post) or a sight block with a dot, the sniper rifle its scope. Their line runs
/// straight along +Z from the empty child <see cref="RearSightName"/> to <see cref="FrontSightName"/> (the post's tip,
/// the dot, the scope's lens), and every other part stays below that line, so with the line on the view's axis the
/// post stands in the notch on the crosshair.
/// </remarks>
public static class WeaponModels
{
    /// <summary>Name of the empty child at the barrel's end.</summary>
    public const string MuzzleName = "Muzzle";

    /// <summary>Name of the empty child at the rear of the sight line (the notch, the sight block's back).</summary>
    public const string RearSightName = "RearSight";

    /// <summary>Name of the empty child at the front of the sight line (the front post's tip, the dot, the scope's lens).</summary>
    public const string FrontSightName = "FrontSight";

    private static readonly Material Gunmetal = new("Gunmetal", Palette.Gunmetal);
    private static readonly Material Steel = new("Steel", new Color(0.72f, 0.74f, 0.76f));
    private static readonly Material Lens = new("ScopeLens", new Color(0.15f, 0.25f, 0.35f)) { Emission = new Color(0.05f, 0.1f, 0.15f) };
    private static readonly Material Dot = new("SightDot", new Color(1f, 0.15f, 0.1f)) { Emission = new Color(1f, 0.1f, 0.05f) };
    private static readonly Quaternion AlongZ = MathUtil.Euler(90f, 0f, 0f);

    /// <summary>Builds the model of weapon <paramref name="slot"/> in camouflage <paramref name="skin"/> (0–2) under <paramref name="parent"/>.</summary>
    public static SceneObject Build(int slot, int skin, Transform parent)
    {
        if ((uint)slot >= WeaponCatalog.SlotCount)
        {
            Log.Warning($"No weapon model for slot {slot}; built an empty one.");
            return new SceneObject("WeaponModel", parent) { Layer = parent.SceneObject.Layer };
        }
        var root = new SceneObject(WeaponCatalog.Get(slot).DisplayName + "Model", parent) { Layer = parent.SceneObject.Layer };
        var camo = new Material("Camo", Color.White, ProceduralTextures.Camouflage(slot, Math.Clamp(skin, 0, 2)));
        var b = new Builder(root, camo);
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
        return root;
    }

    private static void Knife(Builder b)
    {
        b.Camo(new Vector3(0.03f, 0.034f, 0.11f), new Vector3(0f, 0f, 0f));
        b.Metal(new Vector3(0.07f, 0.014f, 0.02f), new Vector3(0f, 0f, 0.063f));
        b.Part(Primitives.Box(new Vector3(0.008f, 0.032f, 0.17f)), Steel, new Vector3(0f, 0.004f, 0.155f));
        b.Part(Primitives.Box(new Vector3(0.008f, 0.018f, 0.03f)), Steel, new Vector3(0f, 0.012f, 0.25f), MathUtil.Euler(-25f, 0f, 0f));
    }

    private static void Pistol(Builder b)
    {
        b.Metal(new Vector3(0.032f, 0.036f, 0.2f), new Vector3(0f, 0.055f, 0.06f));
        b.Camo(new Vector3(0.03f, 0.028f, 0.15f), new Vector3(0f, 0.025f, 0.04f));
        b.Camo(new Vector3(0.03f, 0.11f, 0.045f), new Vector3(0f, -0.03f, -0.01f), MathUtil.Euler(-15f, 0f, 0f));
        b.Metal(new Vector3(0.01f, 0.03f, 0.04f), new Vector3(0f, 0.0f, 0.05f));
        b.Barrel(0.009f, 0.03f, new Vector3(0f, 0.055f, 0.17f));
        b.Muzzle(new Vector3(0f, 0.055f, 0.19f));
        // Slide top 0.073.
        b.RearNotch(-0.03f, 0.073f, 0.082f);
        b.FrontPost(0.15f, 0.073f, 0.082f);
    }

    private static void Shotgun(Builder b)
    {
        b.Camo(new Vector3(0.05f, 0.07f, 0.24f), new Vector3(0f, 0.03f, 0.06f));
        b.Barrel(0.016f, 0.46f, new Vector3(0f, 0.05f, 0.4f));
        b.Barrel(0.013f, 0.36f, new Vector3(0f, 0.02f, 0.36f));
        b.Camo(new Vector3(0.052f, 0.05f, 0.14f), new Vector3(0f, 0.018f, 0.38f));
        b.Camo(new Vector3(0.04f, 0.1f, 0.05f), new Vector3(0f, -0.03f, -0.03f), MathUtil.Euler(-18f, 0f, 0f));
        b.Camo(new Vector3(0.045f, 0.08f, 0.2f), new Vector3(0f, 0.0f, -0.16f), MathUtil.Euler(6f, 0f, 0f));
        b.Muzzle(new Vector3(0f, 0.05f, 0.64f));
        // Receiver top 0.065, barrel top 0.066: a notch on the receiver, a bead post at the muzzle.
        b.RearNotch(0.1f, 0.065f, 0.085f);
        b.FrontPost(0.61f, 0.066f, 0.085f, width: 0.005f);
    }

    private static void Smg(Builder b)
    {
        b.Camo(new Vector3(0.045f, 0.07f, 0.28f), new Vector3(0f, 0.035f, 0.08f));
        b.Metal(new Vector3(0.05f, 0.055f, 0.12f), new Vector3(0f, 0.03f, 0.26f));
        b.Barrel(0.011f, 0.08f, new Vector3(0f, 0.045f, 0.35f));
        b.Metal(new Vector3(0.03f, 0.15f, 0.045f), new Vector3(0f, -0.05f, 0.15f), MathUtil.Euler(-12f, 0f, 0f));
        b.Camo(new Vector3(0.035f, 0.09f, 0.045f), new Vector3(0f, -0.03f, -0.02f), MathUtil.Euler(-15f, 0f, 0f));
        b.Metal(new Vector3(0.012f, 0.012f, 0.16f), new Vector3(0.018f, 0.04f, -0.12f));
        b.Metal(new Vector3(0.012f, 0.012f, 0.16f), new Vector3(-0.018f, 0.04f, -0.12f));
        b.Metal(new Vector3(0.05f, 0.07f, 0.015f), new Vector3(0f, 0.03f, -0.2f));
        b.Muzzle(new Vector3(0f, 0.045f, 0.4f));
        // Body top 0.07, the front block's 0.0575.
        b.RearNotch(-0.02f, 0.07f, 0.095f);
        b.FrontPost(0.3f, 0.0575f, 0.095f);
    }

    private static void Ak(Builder b)
    {
        b.Camo(new Vector3(0.05f, 0.07f, 0.32f), new Vector3(0f, 0.035f, 0.08f));
        b.Camo(new Vector3(0.055f, 0.06f, 0.18f), new Vector3(0f, 0.035f, 0.33f));
        b.Barrel(0.011f, 0.24f, new Vector3(0f, 0.045f, 0.52f));
        b.Barrel(0.009f, 0.2f, new Vector3(0f, 0.075f, 0.38f));
        b.Metal(new Vector3(0.034f, 0.19f, 0.06f), new Vector3(0f, -0.06f, 0.17f), MathUtil.Euler(-20f, 0f, 0f));
        b.Camo(new Vector3(0.035f, 0.1f, 0.045f), new Vector3(0f, -0.035f, -0.02f), MathUtil.Euler(-15f, 0f, 0f));
        b.Camo(new Vector3(0.045f, 0.085f, 0.24f), new Vector3(0f, 0.015f, -0.17f), MathUtil.Euler(5f, 0f, 0f));
        b.Muzzle(new Vector3(0f, 0.045f, 0.65f));
        // Body top 0.07, gas tube top 0.084, barrel top 0.056: the notch ahead of the body, the post near the muzzle.
        b.RearNotch(0.18f, 0.07f, 0.092f);
        b.Metal(new Vector3(0.02f, 0.02f, 0.02f), new Vector3(0f, 0.065f, 0.6f));
        b.FrontPost(0.6f, 0.075f, 0.092f);
    }

    private static void Carbine(Builder b)
    {
        b.Camo(new Vector3(0.05f, 0.06f, 0.28f), new Vector3(0f, 0.04f, 0.08f));
        b.Camo(new Vector3(0.058f, 0.058f, 0.2f), new Vector3(0f, 0.04f, 0.32f));
        b.Metal(new Vector3(0.022f, 0.02f, 0.44f), new Vector3(0f, 0.08f, 0.2f));
        // The folded front sight stays under the dot's line.
        b.Metal(new Vector3(0.01f, 0.02f, 0.012f), new Vector3(0f, 0.1f, 0.4f));
        b.Barrel(0.01f, 0.18f, new Vector3(0f, 0.045f, 0.5f));
        b.Metal(new Vector3(0.034f, 0.16f, 0.06f), new Vector3(0f, -0.05f, 0.15f), MathUtil.Euler(-6f, 0f, 0f));
        b.Camo(new Vector3(0.035f, 0.095f, 0.045f), new Vector3(0f, -0.03f, -0.02f), MathUtil.Euler(-15f, 0f, 0f));
        b.Metal(new Vector3(0.025f, 0.025f, 0.14f), new Vector3(0f, 0.045f, -0.11f));
        b.Camo(new Vector3(0.05f, 0.08f, 0.12f), new Vector3(0f, 0.03f, -0.2f));
        b.Muzzle(new Vector3(0f, 0.045f, 0.6f));
        // A sight block on the rail (top 0.09) with its dot on the line.
        b.DotSight(0.04f, 0.09f, 0.09f, 0.118f);
    }

    private static void SniperRifle(Builder b)
    {
        b.Camo(new Vector3(0.05f, 0.07f, 0.42f), new Vector3(0f, 0.03f, 0.1f));
        b.Barrel(0.012f, 0.5f, new Vector3(0f, 0.045f, 0.55f));
        b.Barrel(0.018f, 0.06f, new Vector3(0f, 0.045f, 0.8f));
        b.Part(Primitives.Cylinder(0.024f, 0.3f, 12), Gunmetal, new Vector3(0f, 0.11f, 0.1f), AlongZ);
        b.Part(Primitives.Cylinder(0.03f, 0.05f, 12), Gunmetal, new Vector3(0f, 0.11f, 0.26f), AlongZ);
        b.Part(Primitives.Cylinder(0.02f, 0.005f, 12), Lens, new Vector3(0f, 0.11f, 0.287f), AlongZ);
        b.Metal(new Vector3(0.012f, 0.04f, 0.02f), new Vector3(0f, 0.08f, 0.02f));
        b.Metal(new Vector3(0.012f, 0.04f, 0.02f), new Vector3(0f, 0.08f, 0.18f));
        b.Metal(new Vector3(0.05f, 0.012f, 0.012f), new Vector3(0.035f, 0.05f, 0.0f));
        b.Camo(new Vector3(0.038f, 0.1f, 0.05f), new Vector3(0f, -0.03f, -0.03f), MathUtil.Euler(-18f, 0f, 0f));
        b.Camo(new Vector3(0.05f, 0.11f, 0.3f), new Vector3(0f, 0.0f, -0.22f), MathUtil.Euler(4f, 0f, 0f));
        b.Muzzle(new Vector3(0f, 0.045f, 0.84f));
        // Through the scope, its axis: from the eyepiece to the front lens.
        b.Marker(RearSightName, new Vector3(0f, 0.11f, -0.05f));
        b.Marker(FrontSightName, new Vector3(0f, 0.11f, 0.287f));
    }

    private static void Grenade(Builder b)
    {
        b.Part(Primitives.Sphere(0.042f, 10, 7), b.CamoMaterial, new Vector3(0f, 0f, 0.02f), null, new Vector3(1f, 1.2f, 1f));
        b.Metal(new Vector3(0.018f, 0.02f, 0.018f), new Vector3(0f, 0.055f, 0.02f));
        b.Metal(new Vector3(0.012f, 0.07f, 0.008f), new Vector3(0.01f, 0.03f, 0.055f), MathUtil.Euler(-12f, 0f, 0f));
        b.Part(Primitives.Cylinder(0.012f, 0.003f, 10), Steel, new Vector3(-0.02f, 0.06f, 0.02f), MathUtil.Euler(0f, 0f, 90f));
    }

    private readonly struct Builder
    {
        private readonly SceneObject _root;
        public readonly Material CamoMaterial;

        public Builder(SceneObject root, Material camo)
        {
            _root = root;
            CamoMaterial = camo;
        }

        public MeshRenderer Camo(Vector3 size, Vector3 position, Quaternion? rotation = null) =>
            Part(Primitives.Box(size), CamoMaterial, position, rotation);

        public MeshRenderer Metal(Vector3 size, Vector3 position, Quaternion? rotation = null) =>
            Part(Primitives.Box(size), Gunmetal, position, rotation);

        public MeshRenderer Barrel(float radius, float length, Vector3 center) =>
            Part(Primitives.Cylinder(radius, length, 10), Gunmetal, center, AlongZ);

        public void Muzzle(Vector3 position) => Marker(MuzzleName, position);

        public void Marker(string name, Vector3 position)
        {
            var m = new SceneObject(name, _root.Transform) { Layer = _root.Layer };
            m.Transform.LocalPosition = position;
        }

        // A rear sight at z: a base up to just under the sight line and two ears rising past it, the notch between.
        public void RearNotch(float z, float baseY, float line, float width = 0.02f, float gap = 0.0065f)
        {
            float ear = (width - gap) * 0.5f, top = line + 0.004f, seat = line - 0.0015f;
            Part(Primitives.Box(new Vector3(width, seat - baseY, 0.01f)), Gunmetal, new Vector3(0f, (baseY + seat) * 0.5f, z));
            for (int side = -1; side <= 1; side += 2)
                Part(Primitives.Box(new Vector3(ear, top - baseY, 0.01f)), Gunmetal, new Vector3(side * (gap + ear) * 0.5f, (baseY + top) * 0.5f, z));
            Marker(RearSightName, new Vector3(0f, line, z));
        }

        // A front post at z whose tip is the sight line.
        public void FrontPost(float z, float baseY, float line, float width = 0.004f)
        {
            Part(Primitives.Box(new Vector3(width, line - baseY, 0.006f)), Gunmetal, new Vector3(0f, (baseY + line) * 0.5f, z));
            Marker(FrontSightName, new Vector3(0f, line, z));
        }

        // A sight block from z0 to z1 on a rail at baseY: an open frame round the line with the dot at its front.
        public void DotSight(float z0, float z1, float baseY, float line, float half = 0.014f, float wall = 0.004f)
        {
            float depth = z1 - z0, mid = (z0 + z1) * 0.5f, outer = half + wall;
            float bottom = line - outer;
            Part(Primitives.Box(new Vector3(outer * 2f, bottom + wall - baseY, depth)), Gunmetal, new Vector3(0f, (baseY + bottom + wall) * 0.5f, mid));
            Part(Primitives.Box(new Vector3(outer * 2f, wall, depth)), Gunmetal, new Vector3(0f, line + half + wall * 0.5f, mid));
            for (int side = -1; side <= 1; side += 2)
                Part(Primitives.Box(new Vector3(wall, half * 2f, depth)), Gunmetal, new Vector3(side * (half + wall * 0.5f), line, mid));
            Part(Primitives.Box(new Vector3(0.0022f, 0.0022f, 0.001f)), Dot, new Vector3(0f, line, z1 - 0.002f));
            Marker(RearSightName, new Vector3(0f, line, z0));
            Marker(FrontSightName, new Vector3(0f, line, z1 - 0.002f));
        }

        public MeshRenderer Part(Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
        {
            var obj = new SceneObject(mesh.Name + "Part", _root.Transform) { Layer = _root.Layer };
            obj.Transform.LocalPosition = position;
            if (rotation is { } r) obj.Transform.LocalRotation = r;
            if (scale is { } s) obj.Transform.LocalScale = s;
            return obj.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = mesh;
                m.Material = material;
                m.CastShadows = false;
            });
        }
    }
}
