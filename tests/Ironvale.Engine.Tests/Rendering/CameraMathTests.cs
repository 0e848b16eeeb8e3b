/*
 * Checks how Camera maps world points to pixels of a 1280 by 720 window and pixels back to rays,
 * how it limits bad settings, and how Camera.Main is chosen. Screen X grows to the right and Y
 * grows downwards, and the Z of a screen point is the distance ahead, negative behind the camera.
 * Each test creates an engine before making cameras, because the camera list is static and a new
 * engine empties it. One test combines the view and projection matrices itself to check which way
 * triangles wind once projected.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

public class CameraMathTests
{
    private const int W = 1280, H = 720;

    /// <summary>
    /// The euler vector holds pitch, yaw and roll in that order. The tag is in place before the
    /// Camera component is added.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, string tag = SceneObject.Untagged)
    {
        var obj = new SceneObject("cam") { Tag = tag };
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return obj.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 200f, 0f)]
    [InlineData(-45f, 10f, 15f)]
    public void A_point_straight_ahead_lands_in_the_centre_at_its_distance(float pitch, float yaw, float roll)
    {
        TestEngine.Create();
        var cam = MakeCamera(new Vector3(3f, 2f, -1f), new Vector3(pitch, yaw, roll));
        // Ten units along Forward must land on (640, 360) with Z 10 for every rotation. Roll turns
        // the picture about this very axis, so the case with 15 of roll must not move the point
        // either.
        var p = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 10f, W, H);
        Assert.Equal(W / 2f, p.X, 2);
        Assert.Equal(H / 2f, p.Y, 2);
        Assert.Equal(10f, p.Z, 3);
    }

    [Theory]
    [InlineData(1f, 0f, 1, 0)]
    [InlineData(-1f, 0f, -1, 0)]
    [InlineData(0f, 1f, 0, -1)]
    [InlineData(0f, -1f, 0, 1)]
    public void World_right_shows_right_and_world_up_shows_up(float x, float y, int screenRight, int screenDown)
    {
        TestEngine.Create();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, 5f), W, H);
        // Rounding to three decimals first turns float noise into exact zero, so the axis that
        // should not move gives sign 0. World up expects -1 because screen Y grows downwards.
        Assert.Equal(screenRight, Math.Sign(MathF.Round(p.X - W / 2f, 3)));
        Assert.Equal(screenDown, Math.Sign(MathF.Round(p.Y - H / 2f, 3)));
    }

    [Fact]
    public void Points_behind_the_camera_are_flagged()
    {
        TestEngine.Create();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Dividing by a negative depth would mirror this point back into the window, so X and Y
        // alone cannot tell that it lies behind. The same offset at Z 4 is on screen, which leaves
        // the side of the camera as the only difference.
        var p = cam.WorldToScreenPoint(new Vector3(0.2f, 0f, -4f), W, H);
        Assert.True(p.Z < 0f);
        Assert.False(cam.IsOnScreen(new Vector3(0.2f, 0f, -4f), W, H));
        Assert.True(cam.IsOnScreen(new Vector3(0.2f, 0f, 4f), W, H));
    }

    [Fact]
    public void The_edge_of_the_view_lands_on_the_edge_of_the_window()
    {
        TestEngine.Create();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The angle is vertical. Were it horizontal, the top edge at 5 ahead would be only 5 × 720
        // / 1280, about 2.8 up, and the point would land above the window.
        cam.FieldOfView = 90f;
        // At 90° the top edge is as far up as it is ahead.
        var p = cam.WorldToScreenPoint(new Vector3(0f, 5f, 5f), W, H);
        Assert.Equal(0f, p.Y, 2);
    }

    [Fact]
    public void The_ray_through_the_centre_points_along_forward()
    {
        TestEngine.Create();
        var cam = MakeCamera(new Vector3(1f, 2f, 3f), new Vector3(20f, 45f, 0f));
        var ray = cam.ScreenPointToRay(new Vector2(W / 2f, H / 2f), W, H);
        Assert.True(Vector3.Distance(ray.Direction, cam.Transform.Forward) < 1e-4f);
        // The ray starts at the camera position itself, not on the near plane, so distances along
        // it count from the camera.
        Assert.Equal(cam.Transform.Position, ray.Origin);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 650f)]
    [InlineData(1279f, 10f)]
    public void A_point_on_a_pixel_ray_projects_back_to_that_pixel(float x, float y)
    {
        TestEngine.Create();
        var cam = MakeCamera(new Vector3(-2f, 1f, 0f), new Vector3(-10f, 30f, 5f));
        var ray = cam.ScreenPointToRay(new Vector2(x, y), W, H);
        // The distance of 17 is arbitrary, since each point on the ray must project to the pixel
        // it came from. One decimal place leaves room for float error over the two conversions.
        var p = cam.WorldToScreenPoint(ray.GetPoint(17f), W, H);
        Assert.Equal(x, p.X, 1);
        Assert.Equal(y, p.Y, 1);
    }

    [Fact]
    public void A_camera_drawing_into_part_of_the_window_centres_on_that_part()
    {
        TestEngine.Create();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The rectangle is given in fractions of the window with Y measured from the top. Its
        // centre is 640 + 640 / 2 = 960 across and 0 + 360 / 2 = 180 down.
        cam.Viewport = new ViewportRect(0.5f, 0f, 0.5f, 0.5f);
        var p = cam.WorldToScreenPoint(new Vector3(0f, 0f, 8f), W, H);
        Assert.Equal(960f, p.X, 2);
        Assert.Equal(180f, p.Y, 2);
    }

    [Fact]
    public void Front_faces_reach_the_pipeline_counter_clockwise_and_back_faces_clockwise()
    {
        TestEngine.Create();
        var cam = MakeCamera(new Vector3(0.7f, 1.3f, -5f), new Vector3(10f, -5f, 0f));
        // System.Numerics transforms row vectors, so the view matrix comes first and the
        // projection second.
        var viewProj = cam.ViewMatrix * cam.ProjectionMatrix(W / (float)H);
        var box = Primitives.Box(1f);
        int front = 0, back = 0;
        for (int t = 0; t < box.Indices.Length; t += 3)
        {
            var (ia, ib, ic) = RenderMath.GpuIndexOrder(box.Indices[t], box.Indices[t + 1], box.Indices[t + 2]);
            var a = Ndc(box.Positions[ia], viewProj);
            var b = Ndc(box.Positions[ib], viewProj);
            var c = Ndc(box.Positions[ic], viewProj);
            // This is twice the signed area of the projected triangle. Y points up in these
            // coordinates, so a positive result means counter-clockwise.
            float area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            var w = box.Positions;
            var centroid = (w[ia] + w[ib] + w[ic]) / 3f;
            // Facing is decided in world space, independently of the projection: the normal must
            // point towards the camera. The faces of a box are flat, so the normal of one corner
            // stands for the whole triangle.
            bool facesCamera = Vector3.Dot(box.Normals[ia], cam.Transform.Position - centroid) > 0f;
            Assert.Equal(facesCamera, area > 0f);
            if (facesCamera) front++; else back++;
        }
        // Both kinds must have occurred, otherwise the loop could pass having checked only one
        // winding.
        Assert.True(front > 0 && back > 0);
    }

    private static Vector2 Ndc(Vector3 p, Matrix4x4 viewProj)
    {
        // W is 1 so that the translation in the matrix applies, and dividing by the resulting W
        // gives the perspective. The box lies well ahead of the camera, so that W is not zero.
        var c = Vector4.Transform(new Vector4(p, 1f), viewProj);
        return new Vector2(c.X / c.W, c.Y / c.W);
    }

    [Fact]
    public void Bad_camera_parameters_are_clamped_with_a_log_line()
    {
        TestEngine.Create();
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
            // A number below the range goes to its limit of 1, while NaN, which has no nearest
            // limit, goes to 60.
            cam.FieldOfView = 0f;
            Assert.Equal(1f, cam.FieldOfView);
            cam.FieldOfView = float.NaN;
            Assert.Equal(60f, cam.FieldOfView);
            cam.NearClip = -1f;
            Assert.True(cam.NearClip > 0f);
            cam.FarClip = cam.NearClip / 2f;
            Assert.True(cam.FarClip > cam.NearClip);
            // All four numbers are bad in different ways. The pixel rectangle must still end at
            // least one pixel in and no further than the window edge.
            cam.Viewport = new ViewportRect(1.5f, -1f, 3f, float.NaN);
            var r = cam.PixelRect(W, H);
            Assert.InRange(r.X + r.Width, 1, W);
            Assert.InRange(r.Y + r.Height, 1, H);
            Assert.True(log.Count("clamped") >= 4);
            var p = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f), W, H);
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Main_is_the_live_tagged_camera_and_forgets_cameras_of_an_earlier_engine()
    {
        TestEngine.Create();
        // This untagged camera comes first, so a lookup that took any live camera would fail the
        // test.
        MakeCamera(Vector3.Zero, Vector3.Zero);
        var main = MakeCamera(Vector3.One, Vector3.Zero, Camera.MainCameraTag);
        Assert.Same(main, Camera.Main);
        main.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        main.SceneObject.SetActive(true);
        Assert.Same(main, Camera.Main);

        // The earlier cameras were not destroyed, so the empty list shows that creating an engine
        // clears it.
        TestEngine.Create();
        Assert.Null(Camera.Main);
        Assert.Empty(Camera.AllCameras);
    }
}
