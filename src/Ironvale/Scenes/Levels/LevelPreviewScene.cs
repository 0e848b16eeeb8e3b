using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Level.Files;
using Ironvale.Scenes.Showcase;

namespace Ironvale.Scenes.Levels;

/// <summary>A look at one shipped level from a slowly circling camera, with idle soldiers where its enemies stand.</summary>
/// <remarks>Shows <see cref="DefaultLevel"/> unless the IRONVALE_PREVIEW_LEVEL environment variable names another file of the level folder.</remarks>
public static class LevelPreviewScene
{
    public const string Name = "LevelPreview";
    public const string DefaultLevel = "fps-03.json";
    public const string LevelVariable = "IRONVALE_PREVIEW_LEVEL";

    public static void Build(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        string file = System.Environment.GetEnvironmentVariable(LevelVariable) is { Length: > 0 } chosen ? chosen : DefaultLevel;
        string path = Path.IsPathRooted(file) ? file : Path.Combine(LevelCatalog.DefaultDirectory, file);
        if (!LevelFileLoader.TryLoad(path, out var level) || level == null)
        {
            ShowcaseYard.Build();
            return;
        }
        LevelEnvironmentApplier.Apply(level.Environment);
        var root = new SceneObject("Level");
        LevelGeometryBuilder.Build(level, root.Transform);

        foreach (var enemy in level.Enemies) Figure(enemy.Position, enemy.Yaw, 1, root.Transform);
        foreach (var spawn in level.SpawnPoints) Figure(spawn.Position, spawn.Yaw, 2, root.Transform);
        Figure(level.Player.Position, level.Player.Yaw, 0, root.Transform);

        float span = MathF.Max(level.Ground.Width, level.Ground.Depth);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.FarClip = span * 3f;
        });
        cam.AddComponent<OrbitCamera>(o =>
        {
            o.Target = new Vector3(0f, 2f, 0f);
            o.Radius = span * 0.62f;
            o.Height = span * 0.32f;
            o.DegreesPerSecond = 4f;
            o.StartAngle = 180f + level.Player.Yaw + 35f;
        });
    }

    private static void Figure(Vector3 position, float yaw, int uniform, Transform parent)
    {
        var rig = HumanoidRig.Create("Figure", parent, uniform);
        rig.Transform.Position = position;
        rig.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.SetBool("IsIdel", true);
    }
}
