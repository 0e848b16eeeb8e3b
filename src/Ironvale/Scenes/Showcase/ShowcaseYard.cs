/*
 * Assembles a small outdoor set in code: an orbiting camera, a sun, textured props, smoke and two
 * idling soldiers. Build runs once from top to bottom; Solid turns each finished mesh into a drawn
 * object, and SoldierFigure rigs, poses and arms a figure. Wall blocks, crates and barrels are
 * each merged into one mesh with their placements baked in, so those objects stand at the origin
 * and moving one piece means editing its Add call.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Scenes.Showcase;

/// <summary>Builds the showcase's 3D part: a sunlit yard with crates, a wall, barrels, a soldier figure and smoke.</summary>
public static class ShowcaseYard
{
    public static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.FarClip = 400f;
        });
        cam.AddComponent<OrbitCamera>(o =>
        {
            o.Target = new Vector3(0f, 1.1f, 1f);
            o.Radius = 10.5f;
            o.Height = 3.6f;
            // At this rate a full turn around the yard takes 72 seconds.
            o.DegreesPerSecond = 5f;
            o.StartAngle = 200f;
        });

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(48f, 30f, 0f);
        sun.AddComponent<Light>(l => l.Intensity = 1.15f);

        Solid("Ground", Primitives.Plane(120f, 120f, 8, 8, new Vector2(24f, 24f)),
            new Material("Ground", Color.White, ProceduralTextures.Ground), Vector3.Zero);

        // The wall is one merged mesh of concrete blocks with a gap, so it costs one draw.
        var wall = new MeshBuilder();
        var block = Primitives.Box(new Vector3(2f, 1f, 0.6f));
        for (int row = 0; row < 3; row++)
            for (int col = -4; col <= 4; col++)
            {
                // Row 0 leaves x 1 to 3 open and row 1, shifted by one, x 2 to 4, so the clear way
                // through both is x 2 to 3; row 2 is whole and bridges it.
                if (row < 2 && col == 1) continue; // a doorway
                // Odd rows slide by half a 2-unit block, so the upright joints do not line up.
                float shift = row % 2 == 0 ? 0f : 1f;
                wall.Add(block, new Vector3(col * 2f + shift, 0.5f + row, 6f));
            }
        Solid("Wall", wall.Build("Wall"), new Material("Wall", Color.White, ProceduralTextures.Concrete), Vector3.Zero);

        var crates = new MeshBuilder();
        var crate = Primitives.Box(1.1f);
        crates.Add(crate, new Vector3(-3.2f, 0.55f, 2.2f));
        crates.Add(crate, new Vector3(-2.0f, 0.55f, 2.5f));
        // The height is the lower crates' centre, 0.55, plus one 1.1 edge, so this crate rests on
        // the two before it; change the crate size and these heights must follow.
        crates.Add(crate, new Vector3(-2.6f, 1.65f, 2.35f), MathUtil.Euler(0f, 18f, 0f), Vector3.One);
        crates.Add(crate, new Vector3(3.4f, 0.55f, -1.2f), MathUtil.Euler(0f, -25f, 0f), Vector3.One);
        crates.Add(Primitives.Box(new Vector3(2.2f, 0.6f, 1.1f)), new Vector3(2.6f, 0.3f, 3.2f));
        Solid("Crates", crates.Build("Crates"), new Material("Crates", Color.White, ProceduralTextures.CrateWood), Vector3.Zero);

        var barrels = new MeshBuilder();
        var barrel = Primitives.Cylinder(0.35f, 1f, 14);
        barrels.Add(barrel, new Vector3(4.6f, 0.5f, 1.6f));
        barrels.Add(barrel, new Vector3(5.3f, 0.5f, 2.1f));
        // The zero rotation and unit scale change nothing; they are there to reach the colour
        // argument, which sets this barrel apart.
        barrels.Add(barrel, new Vector3(4.9f, 0.5f, 2.8f), MathUtil.Euler(0f, 0f, 0f), Vector3.One, Palette.OliveDrab);
        var barrelObj = Solid("Barrels", barrels.Build("Barrels"), new Material("Barrels", Palette.Rust), Vector3.Zero);

        var smoke = new SceneObject("Smoke", barrelObj.Transform);
        // Just above the second barrel, whose top is at y 1.0. The parent stands at the origin, so
        // these local numbers are also yard coordinates.
        smoke.Transform.LocalPosition = new Vector3(5.3f, 1.1f, 2.1f);
        smoke.AddComponent<ParticleEmitter>(ParticlePresets.Smoke);

        SoldierFigure(new Vector3(0.2f, 0f, 0.6f), 160f, 0, 0f);
        SoldierFigure(new Vector3(-1.4f, 0f, 3.4f), 120f, 2, 1f);
    }

    // A rigged soldier idling in place, so the scene is never frozen.
    private static void SoldierFigure(Vector3 position, float yaw, int uniform, float idleType)
    {
        var rig = HumanoidRig.Create("Soldier", null, uniform);
        rig.Transform.Position = position;
        rig.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var animator = rig.SceneObject.AddComponent<Animator>();
        // Parameters are found by these exact strings, which the compiler cannot check, so keep
        // the spelling.
        animator.SetBool("IsIdel", true);
        animator.SetFloat("IdelType", idleType);
        // Even uniform numbers get the AK47 and odd ones the M4; Build passes 0 and 2.
        SoldierKit.Arm(rig, uniform % 2 == 0 ? WeaponCatalog.AK47 : WeaponCatalog.M4);
    }

    /// <summary>
    /// Adds a renderer and nothing else, and returns the object so that others can be parented to
    /// it, as the smoke is.
    /// </summary>
    private static SceneObject Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
        return obj;
    }

}
