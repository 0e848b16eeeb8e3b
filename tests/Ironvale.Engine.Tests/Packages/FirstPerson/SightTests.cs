using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

public class SightTests
{
    private const int Width = 1280, Height = 720;
    private static readonly Vector2 Centre = new(Width / 2f, Height / 2f);

    public static TheoryData<int> Guns()
    {
        var data = new TheoryData<int>();
        for (int slot = 0; slot < WeaponCatalog.SlotCount; slot++)
            if (WeaponCatalog.Get(slot).Kind is not (WeaponKind.Melee or WeaponKind.Grenade)) data.Add(slot);
        return data;
    }

    private static Vector2 Pixel(FirstPersonScene s, Vector3 world)
    {
        var p = s.Player.Camera.WorldToScreenPoint(world, Width, Height);
        Assert.True(p.Z > s.Player.Camera.NearClip, $"{world} is not in front of the camera");
        return new Vector2(p.X, p.Y);
    }

    // Every corner of every part of the model, in world space.
    private static IEnumerable<Vector3> Corners(Transform model)
    {
        foreach (var r in model.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var b = r.Mesh!.Bounds;
            var m = r.Transform.LocalToWorld;
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                yield return Vector3.Transform(c, m);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void Aimed_the_sights_line_up_on_the_crosshair(int slot)
    {
        var s = new FirstPersonScene();
        var w = s.Arm(slot);
        s.Input.ZoomHold = true;
        s.Seconds(0.8);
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
        Assert.Equal(front.Y, rear.Y, 5);
        Assert.Equal(0f, front.X, 5);
        Assert.True(front.Z > rear.Z + 0.02f);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.Mesh!.Bounds;
            var t = r.Transform;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = Vector3.Transform(c * t.LocalScale, t.LocalRotation) + t.LocalPosition;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            bool between = max.Z > rear.Z + 0.006f && min.Z < front.Z - 0.004f;
            bool onTheLine = min.X < 0.001f && max.X > -0.001f && max.Y > front.Y - 0.0005f && min.Y < front.Y + 0.0005f;
            Assert.False(between && onTheLine, $"{model.Name}: {t.SceneObject.Name} at {t.LocalPosition} covers the sight line");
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
            if (Vector3.Dot(c - camera.Position, camera.Forward) <= s.Player.Camera.NearClip) continue;
            var p = Pixel(s, c);
            left = MathF.Min(left, p.X);
            top = MathF.Min(top, p.Y);
        }
        Assert.True(left > Centre.X + 100f, $"{w.displayName} reaches x {left:0}, {Centre.X + 100f - left:0} px too close to the crosshair");
        Assert.True(top > Centre.Y + 80f, $"{w.displayName} rises to y {top:0}, {Centre.Y + 80f - top:0} px too close to the crosshair");
    }
}
