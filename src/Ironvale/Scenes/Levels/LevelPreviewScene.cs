using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Level.Files;
using Ironvale.Packages.FirstPerson;
using Ironvale.Scenes.Showcase;
using Ironvale.Session;

namespace Ironvale.Scenes.Levels;

/// <summary>A look at one shipped level from a slowly circling camera, with idle soldiers where its enemies stand.</summary>
/// <remarks>Shows <see cref="DefaultLevel"/> unless the IRONVALE_PREVIEW_LEVEL environment variable names another file of the level folder.</remarks>
public static class LevelPreviewScene
{
    public const string Name = "LevelPreview";
    public const string DefaultLevel = "fps-03.json";
    public const string LevelVariable = "IRONVALE_PREVIEW_LEVEL";

    /// <summary>A level to show instead of the file the environment names (the contact sheet sets it per level).</summary>
    public static LevelFile? Shown
    {
        get => GameSession.Current.PreviewLevel;
        set => GameSession.Current.PreviewLevel = value;
    }

    public static void Build(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        var level = Shown;
        if (level == null)
        {
            string file = System.Environment.GetEnvironmentVariable(LevelVariable) is { Length: > 0 } chosen ? chosen : DefaultLevel;
            string path = Path.IsPathRooted(file) ? file : Path.Combine(LevelCatalog.DefaultDirectory, file);
            if (!LevelFileLoader.TryLoad(path, out level) || level == null)
            {
                ShowcaseYard.Build();
                return;
            }
        }
        LevelEnvironmentApplier.Apply(level.Environment);
        var root = new SceneObject("Level");
        LevelGeometryBuilder.Build(level, root.Transform);

        foreach (var enemy in level.Enemies) Figure(enemy.Position, enemy.Yaw, 1, root.Transform);
        foreach (var spawn in level.SpawnPoints) Figure(spawn.Position, spawn.Yaw, 2, root.Transform);
        Figure(level.Player.Position, level.Player.Yaw, 0, root.Transform);

        float span = MathF.Max(level.Ground.Width, level.Ground.Depth);
        var (target, radius, startAngle) = Framing(level);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.FarClip = span * 3f;
        });
        cam.AddComponent<OrbitCamera>(o =>
        {
            o.Target = target;
            o.Radius = radius;
            o.Height = radius * 0.55f;
            o.DegreesPerSecond = 4f;
            o.StartAngle = startAngle;
        });
    }

    /// <summary>
    /// Where the camera looks and from how far: at the middle of the fight (the enemies, or the arena's spawn points),
    /// from the player's side and a little to the right, close enough that the place fills the picture.
    /// </summary>
    public static (Vector3 Target, float Radius, float StartAngle) Framing(LevelFile level)
    {
        var middle = Vector3.Zero;
        int n = 0;
        foreach (var e in level.Enemies) { middle += e.Position; n++; }
        if (n == 0) foreach (var p in level.SpawnPoints) { middle += p.Position; n++; }
        middle = n > 0 ? middle / n : Vector3.Zero;
        if (level.Mode == MyGameConstants.FreeMod) middle = Vector3.Zero;
        var start = level.Player.Position;
        var away = new Vector2(start.X - middle.X, start.Z - middle.Z);
        float distance = away.Length();
        float angle = distance > 1f ? MathF.Atan2(away.X, away.Y) * MathUtil.Rad2Deg : 180f + level.Player.Yaw;
        float radius = Math.Clamp(distance * 0.6f + 20f, 30f, 62f);
        return (middle + new Vector3(0f, 2f, 0f), radius, angle + 25f);
    }

    private static void Figure(Vector3 position, float yaw, int uniform, Transform parent)
    {
        var rig = HumanoidRig.Create("Figure", parent, uniform);
        rig.Transform.Position = position;
        rig.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.SetBool("IsIdel", true);
        SoldierKit.Arm(rig, WeaponCatalog.AK47);
    }
}
