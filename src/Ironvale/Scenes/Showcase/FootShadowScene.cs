using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Scenes.Showcase;

/// <summary>
/// One soldier standing in his rest pose on a plain floor under a low sun, seen from the front at knee height: the
/// picture that shows whether a figure's shadow meets his feet. Everything is fixed, so a test can find the floor
/// beside a boot by <see cref="ScreenPoint"/> and read the pixel there.
/// </summary>
public static class FootShadowScene
{
    public const string Name = "FootShadow";

    /// <summary>Where sunlight travels: down and towards +X, so the legs' shadow runs out to the right of the feet.</summary>
    public static readonly Vector3 SunTravel = Vector3.Normalize(new Vector3(0.8f, -0.6f, -0.05f));

    public static readonly Vector3 CameraPosition = new(0.55f, 1.7f, -1.9f);
    public static readonly Vector3 CameraTarget = new(0.5f, 0f, 0f);
    public const float FieldOfView = 40f;

    /// <summary>The floor's colour: plain, so light and shadow are the only change across it.</summary>
    public static readonly Color Floor = new(0.62f, 0.6f, 0.55f);

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.SetPositionAndRotation(CameraPosition, MathUtil.LookRotation(CameraTarget - CameraPosition));
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = FieldOfView;
            c.FarClip = 200f;
        });

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(SunTravel);
        sun.AddComponent<Light>();
        RenderSettings.Reset();
        RenderSettings.FogEnabled = false;
        RenderSettings.DefaultSunDirection = SunTravel;

        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Primitives.Plane(40f, 40f);
            r.Material = new Material("Floor", Floor);
        });

        // Facing the camera, in the rest pose: both feet flat on the floor.
        var rig = HumanoidRig.Create("Soldier", null, 0);
        rig.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
    }

    /// <summary>The window pixel a world point lands on in a picture of <paramref name="width"/>×<paramref name="height"/>.</summary>
    public static Vector2 ScreenPoint(Vector3 world, int width, int height)
    {
        var view = RenderMath.View(CameraPosition, MathUtil.LookRotation(CameraTarget - CameraPosition));
        var proj = RenderMath.Perspective(FieldOfView, width / (float)height, 0.1f, 200f);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * proj);
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (0.5f - clip.Y / clip.W * 0.5f) * height);
    }
}
