/*
 * Checks the weapon models geometrically, on screen and in their own space. Pixel projects world
 * points to a 1280 by 720 screen for the aimed and hip tests; Triangles and Crossing cast rays
 * through the model's mesh to show that the line between the sights is free. Guns supplies the
 * slots from the catalogue, leaving out melee weapons and grenades.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

public class SightTests
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// This is (640, 360), with Y growing downwards, so a larger Y is lower on the screen.
    /// </summary>
    private static readonly Vector2 Centre = new(Width / 2f, Height / 2f);

    public static TheoryData<int> Guns()
    {
        var data = new TheoryData<int>();
        for (int slot = 0; slot < WeaponCatalog.SlotCount; slot++)
            if (WeaponCatalog.Get(slot).Kind is not (WeaponKind.Melee or WeaponKind.Grenade)) data.Add(slot);
        return data;
    }

    /// <summary>
    /// Fails for a point at or behind the near plane, because its projection would be a meaningless
    /// pixel. Callers must sort such points out first.
    /// </summary>
    private static Vector2 Pixel(FirstPersonScene s, Vector3 world)
    {
        var p = s.Player.Camera.WorldToScreenPoint(world, Width, Height);
        Assert.True(p.Z > s.Player.Camera.NearClip, $"{world} is not in front of the camera");
        return new Vector2(p.X, p.Y);
    }

    // Every vertex of every part of the model that is drawn (a muzzle flash waits unseen for a shot), in world space.
    private static IEnumerable<Vector3> Corners(Transform model)
    {
        foreach (var r in model.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!r.Visible) continue;
            var m = r.Transform.LocalToWorld;
            foreach (var p in r.Mesh!.Positions) yield return Vector3.Transform(p, m);
        }
    }

    // Every triangle of every part of the model, in the model's own space.
    private static List<(Vector3 A, Vector3 B, Vector3 C)> Triangles(SceneObject model)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        var toModel = model.Transform.WorldToLocal;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            // System.Numerics applies the left matrix first: part to world, then world to model.
            // The result does not depend on where the model stands.
            var m = r.Transform.LocalToWorld * toModel;
            var p = r.Mesh!.Positions;
            var idx = r.Mesh.Indices;
            // Three indices make one triangle, and the bound skips an incomplete group at the end.
            for (int t = 0; t + 2 < idx.Length; t += 3)
                list.Add((Vector3.Transform(p[idx[t]], m), Vector3.Transform(p[idx[t + 1]], m), Vector3.Transform(p[idx[t + 2]], m)));
        }
        return list;
    }

    // Distance along the ray to where it passes through the triangle, or null.
    private static float? Crossing(Vector3 origin, Vector3 dir, (Vector3 A, Vector3 B, Vector3 C) t)
    {
        // This is the Möller–Trumbore test. For A (0,0,1), B (1,0,1), C (0,1,1) and a ray from
        // (0.25, 0.25, 0) along +Z, u and v both come to 0.25 and the distance is 1. The direction
        // must have unit length for the result to be a distance.
        var e1 = t.B - t.A;
        var e2 = t.C - t.A;
        var h = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, h);
        // A determinant near zero means that the ray runs parallel to the triangle. Its sign is
        // not checked, so front and back faces both count, which the pair counting below relies
        // on.
        if (MathF.Abs(det) < 1e-12f) return null;
        float f = 1f / det;
        var s = origin - t.A;
        float u = f * Vector3.Dot(s, h);
        if (u < 0f || u > 1f) return null;
        var q = Vector3.Cross(s, e1);
        float v = f * Vector3.Dot(dir, q);
        // Inside the triangle u and v are not negative and add up to at most 1.
        if (v < 0f || u + v > 1f) return null;
        float d = f * Vector3.Dot(e2, q);
        // A triangle behind the origin does not count.
        return d >= 0f ? d : null;
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void Aimed_the_sights_line_up_on_the_crosshair(int slot)
    {
        var s = new FirstPersonScene();
        var w = s.Arm(slot);
        s.Input.ZoomHold = true;
        s.Seconds(0.8);
        // The blend must be complete, or the sights would be measured on their way to the centre.
        Assert.Equal(1f, s.Player.Zoom.AimBlend);
        var model = w.model!;
        var front = model.Find(WeaponModels.FrontSightName)!;
        var rear = model.Find(WeaponModels.RearSightName)!;
        float frontOff = Vector2.Distance(Pixel(s, front.Position), Centre);
        float rearOff = Vector2.Distance(Pixel(s, rear.Position), Centre);
        Assert.True(frontOff < 3f, $"{w.displayName}: the front sight is {frontOff:0.0} px off the centre");
        Assert.True(rearOff < 3f, $"{w.displayName}: the rear sight is {rearOff:0.0} px off the centre");
        // Eye relief: the rear sight is ahead of the eye, clear of the near plane.
        Assert.InRange(Vector3.Dot(rear.Position - s.Player.Camera.Transform.Position, s.Player.Camera.Transform.Forward), 0.1f, 0.5f);
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void Nothing_of_the_gun_stands_in_the_sight_line(int slot)
    {
        if (WeaponCatalog.Get(slot).Kind == WeaponKind.Sniper) return; // looked through: its tube is the sight
        _ = new FirstPersonScene(withPlayer: false);
        var model = WeaponModels.Build(slot, 0, new SceneObject("Stand").Transform);
        var front = model.Transform.Find(WeaponModels.FrontSightName)!.LocalPosition;
        var rear = model.Transform.Find(WeaponModels.RearSightName)!.LocalPosition;
        // The ray test runs parallel to Z at the front sight's height, so it stands for the sight
        // line only if both sights are level.
        Assert.Equal(front.Y, rear.Y, 5);
        Assert.Equal(0f, front.X, 5);
        Assert.True(front.Z > rear.Z + 0.02f);
        // No surface crosses the line (or a hair beside it) between the notch and the post...
        var triangles = Triangles(model);
        Assert.NotEmpty(triangles);
        // The stretch starts just past the rear sight and stops just short of the front one, to
        // keep the sights' own surfaces out of it. With sights at 0.1 and 0.5 it would run from
        // 0.106 to 0.496.
        float from = rear.Z + 0.006f, to = front.Z - 0.004f;
        foreach (var offset in new[] { Vector2.Zero, new Vector2(0.0005f, 0f), new Vector2(-0.0005f, 0f), new Vector2(0f, 0.0005f), new Vector2(0f, -0.0005f) })
        {
            var origin = new Vector3(offset.X, front.Y + offset.Y, from);
            // Hits beyond the front end are ignored. As the ray runs along unit Z, d is also the
            // offset in z from the start.
            foreach (var t in triangles)
                if (Crossing(origin, Vector3.UnitZ, t) is { } d && d <= to - from)
                    Assert.Fail($"{model.Name}: a part crosses the sight line at z {from + d:0.000}");
        }
        // ...and no part encloses it: straight up from any point of the line, surfaces come in pairs (in and out).
        for (float z = from; z <= to; z += 0.01f)
        {
            // An upward ray from outside a closed part enters and leaves it, giving 0, 2 or 4
            // crossings. From inside it only leaves, which makes the count odd. The forward ray
            // alone would miss a part that surrounds the whole stretch.
            int crossings = triangles.Count(t => Crossing(new Vector3(0f, front.Y, z), MathUtil.WorldUp, t) != null);
            Assert.True(crossings % 2 == 0, $"{model.Name}: the sight line runs inside a part at z {z:0.000}");
        }
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void From_the_hip_the_gun_keeps_to_the_lower_right_clear_of_the_crosshair(int slot)
    {
        var s = new FirstPersonScene();
        var w = s.Arm(slot);
        s.Seconds(0.5);
        var camera = s.Player.Camera.Transform;
        float left = float.MaxValue, top = float.MaxValue;
        foreach (var c in Corners(w.model!))
        {
            // Vertices not beyond the near plane are not seen, and Pixel would fail on them.
            if (Vector3.Dot(c - camera.Position, camera.Forward) <= s.Player.Camera.NearClip) continue;
            var p = Pixel(s, c);
            left = MathF.Min(left, p.X);
            // The smallest Y is the highest point on the screen.
            top = MathF.Min(top, p.Y);
        }
        // With the centre at (640, 360), the model must stay right of x 740 and below y 440.
        Assert.True(left > Centre.X + 100f, $"{w.displayName} reaches x {left:0}, {Centre.X + 100f - left:0} px too close to the crosshair");
        Assert.True(top > Centre.Y + 80f, $"{w.displayName} rises to y {top:0}, {Centre.Y + 80f - top:0} px too close to the crosshair");
    }
}
