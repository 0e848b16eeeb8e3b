using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Level.Files;
using Ironvale.Packages.FirstPerson;
using Ironvale.Scenes.Showcase;
using Ironvale.Session;

namespace Ironvale.Scenes.Levels;

/// <summary>A look at one shipped level, with idle soldiers where its enemies stand.</summary>
/// <remarks>
/// Shows <see cref="DefaultLevel"/> from a slowly circling camera unless the IRONVALE_PREVIEW_LEVEL environment
/// variable names another file of the level folder; a level set in <see cref="Shown"/> is seen instead from a still
/// camera on the player's side of the fight (<see cref="PlayerView"/>), as the contact sheet shows it.
/// </remarks>
public static class LevelPreviewScene
{
    public const string Name = "LevelPreview";
    public const string DefaultLevel = "fps-03.json";
    public const string LevelVariable = "IRONVALE_PREVIEW_LEVEL";

    /// <summary>A level to show from the player's side instead of the file the environment names (the contact sheet sets it per level).</summary>
    public static LevelFile? Shown
    {
        get => GameSession.Current.PreviewLevel;
        set => GameSession.Current.PreviewLevel = value;
    }

    public static void Build(Scene scene)
    {
        var level = Shown;
        bool fromPlayer = level != null;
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
        // After the level's look is in: a light made before it is not live yet, so it would keep shining level
        // with the ground from one side whatever the level's sun says.
        AddSun();
        var root = new SceneObject("Level");
        LevelGeometryBuilder.Build(level, root.Transform);

        // Dressed as play dresses them: the level's faction, each kind in its own kit; the player as the first operator.
        var faction = EnemyFactions.ForSetting(level.Setting);
        foreach (var enemy in level.Enemies) Figure(enemy.Position, enemy.Yaw, EnemyFactions.Look(faction, enemy.Kind), root.Transform);
        foreach (var spawn in level.SpawnPoints) Figure(spawn.Position, spawn.Yaw, EnemyFactions.Look(faction, null), root.Transform);
        Figure(level.Player.Position, level.Player.Yaw, SoldierLook.Operator(0), root.Transform);

        float span = MathF.Max(level.Ground.Width, level.Ground.Depth);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = fromPlayer ? PlayerViewFieldOfView : 55f;
            c.FarClip = span * 3f;
        });
        if (fromPlayer)
        {
            var (eye, look) = PlayerView(level);
            cam.Transform.SetPositionAndRotation(eye, MathUtil.LookRotation(look - eye, MathUtil.WorldUp));
            cam.AddComponent<PlayerSideView>(v =>
            {
                v.Anchor = level.Player.Position + new Vector3(0f, EyeHeight, 0f);
                v.Eye = eye;
                v.Target = look;
            });
            return;
        }
        var (target, radius, startAngle) = Framing(level);
        cam.AddComponent<OrbitCamera>(o =>
        {
            o.Target = target;
            o.Radius = radius;
            o.Height = radius * 0.55f;
            o.DegreesPerSecond = 4f;
            o.StartAngle = startAngle;
        });
    }

    private static void AddSun()
    {
        var sun = new SceneObject("Sun");
        var (direction, colour, intensity) = RenderSettings.CurrentSun();
        sun.Transform.Rotation = MathUtil.LookRotation(direction);
        sun.AddComponent<Light>(l =>
        {
            l.Color = colour;
            l.Intensity = intensity;
        });
    }

    /// <summary>The player's eyes above his feet.</summary>
    public const float EyeHeight = 1.7f;

    /// <summary>Field of view of the player-side picture: a little wider than play's, so the start and the fight both fit.</summary>
    public const float PlayerViewFieldOfView = 60f;

    // Behind and to the right of the player, a couple of metres over his head: his own figure stands in the corner
    // of the picture and the fight lies beyond it.
    private const float BehindStart = 5.5f;
    private const float BesideStart = 2.2f;
    private const float AboveFeet = 3.4f;

    /// <summary>
    /// The contact sheet's picture of a level: from a few metres behind and beside the player's start, a couple of
    /// metres above his feet, looking at the middle of the fight (a little above the enemies' feet).
    /// </summary>
    public static (Vector3 Eye, Vector3 Target) PlayerView(LevelFile level)
    {
        var middle = FightMiddle(level);
        var start = level.Player.Position;
        var flat = new Vector2(middle.X - start.X, middle.Z - start.Z);
        Vector3 toward;
        if (flat.Length() > 1f) toward = Vector3.Normalize(new Vector3(flat.X, 0f, flat.Y));
        else
        {
            // The fight is all round him (the arena): look the way he faces, across the middle.
            float yaw = level.Player.Yaw * MathUtil.Deg2Rad;
            toward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            middle = start + toward * 25f;
        }
        var right = new Vector3(toward.Z, 0f, -toward.X);
        var eye = start - toward * BehindStart + right * BesideStart + new Vector3(0f, AboveFeet, 0f);
        return (eye, middle + new Vector3(0f, 1.2f, 0f));
    }

    /// <summary>
    /// Where the camera looks and from how far: at the middle of the fight (the enemies, or the arena's spawn points),
    /// from the player's side and a little to the right, close enough that the place fills the picture.
    /// </summary>
    public static (Vector3 Target, float Radius, float StartAngle) Framing(LevelFile level)
    {
        var middle = FightMiddle(level);
        var start = level.Player.Position;
        var away = new Vector2(start.X - middle.X, start.Z - middle.Z);
        float distance = away.Length();
        float angle = distance > 1f ? MathF.Atan2(away.X, away.Y) * MathUtil.Rad2Deg : 180f + level.Player.Yaw;
        float radius = Math.Clamp(distance * 0.6f + 20f, 30f, 62f);
        return (middle + new Vector3(0f, 2f, 0f), radius, angle + 25f);
    }

    /// <summary>The middle of the fight: the enemies' average (or the spawn points'), the arena's centre in free mode.</summary>
    public static Vector3 FightMiddle(LevelFile level)
    {
        var middle = Vector3.Zero;
        int n = 0;
        foreach (var e in level.Enemies) { middle += e.Position; n++; }
        if (n == 0) foreach (var p in level.SpawnPoints) { middle += p.Position; n++; }
        middle = n > 0 ? middle / n : Vector3.Zero;
        if (level.Mode == MyGameConstants.FreeMod) middle = Vector3.Zero;
        return middle;
    }

    private static void Figure(Vector3 position, float yaw, SoldierLook look, Transform parent)
    {
        var rig = HumanoidRig.Create("Figure", parent, look);
        rig.Transform.Position = position;
        rig.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.SetBool("IsIdel", true);
        SoldierKit.Arm(rig, WeaponCatalog.AK47);
    }
}
