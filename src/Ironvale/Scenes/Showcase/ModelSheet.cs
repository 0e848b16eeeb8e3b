using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;
using Ironvale.Scenes.Levels;
using Ironvale.Scenes.Menu;

namespace Ironvale.Scenes.Showcase;

/// <summary>
/// A sheet of the game's people and guns: each of the four operators on a podium, full length, then the model of each
/// weapon slot in profile, all on a plain studio floor, captured and tiled as the contact sheet does its levels.
/// </summary>
public static class ModelSheet
{
    /// <summary>The stage scene's name in the build list.</summary>
    public const string Name = "ModelSheet";

    /// <summary>The weapon slots shown, in order: every slot with a model of its own (the bare hands have none).</summary>
    public static readonly int[] WeaponSlots =
    {
        WeaponCatalog.Knife, WeaponCatalog.M1911, WeaponCatalog.Shotgun, WeaponCatalog.MP5,
        WeaponCatalog.AK47, WeaponCatalog.M4, WeaponCatalog.Sniper, WeaponCatalog.Grenade,
    };

    private const string StageCameraName = "Main Camera";
    private const float PodiumTop = 0.22f;
    private const float FigureFieldOfView = 30f;
    private const float WeaponFieldOfView = 26f;
    private static readonly Vector3 WeaponCentre = new(0f, 1.25f, 0f);
    private static readonly Color Backdrop = new(0.46f, 0.49f, 0.50f);

    /// <summary>The sheet's tiles: the operators, then the weapons.</summary>
    public static List<SheetTile> Tiles(EngineRuntime runtime)
    {
        var tiles = new List<SheetTile>();
        for (int i = 0; i < CharacterScreens.OperatorNames.Length; i++)
        {
            int character = i;
            tiles.Add(new SheetTile($"Operator {i + 1}  {CharacterScreens.OperatorNames[i]}", () =>
            {
                runtime.Scenes.Load(Name);
                ShowOperator(runtime, character);
            }));
        }
        foreach (int slot in WeaponSlots)
            tiles.Add(new SheetTile($"Slot {slot}  {WeaponCatalog.Get(slot).DisplayName}", () =>
            {
                runtime.Scenes.Load(Name);
                ShowWeapon(runtime, slot);
            }));
        return tiles;
    }

    /// <summary>Draws every tile in <paramref name="window"/> and writes the sheet to <paramref name="path"/>; false (with a log line) when nothing could be written.</summary>
    public static bool Write(EngineRuntime runtime, RaylibWindow window, string path) =>
        ContactSheet.WriteSheet(runtime, window, path, Tiles(runtime), "operators and weapons");

    /// <summary>The empty stage: a plain floor with a podium in the middle under a clear, fogless light, and its camera.</summary>
    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.FogEnabled = false;
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(40f, -40f, 0f);
        sun.AddComponent<Light>(l => l.Intensity = 1.1f);

        var cam = new SceneObject(StageCameraName) { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = FigureFieldOfView;
            c.NearClip = 0.02f;
            c.FarClip = 200f;
            c.ClearSky = false;
            c.BackgroundColor = Backdrop;
        });

        Solid("Floor", Primitives.Plane(60f, 60f, 2, 2, Vector2.One), new Material("Studio Floor", new Color(0.56f, 0.57f, 0.55f)), Vector3.Zero);
        Solid("Podium Base", Primitives.Cylinder(0.85f, 0.16f, 24), new Material("PodiumBase", Palette.Gunmetal), new Vector3(0f, 0.08f, 0f));
        Solid("Podium Top", Primitives.Cylinder(0.72f, 0.06f, 24), new Material("PodiumTop", Palette.OliveDrab), new Vector3(0f, 0.19f, 0f));
    }

    // Full length on the podium, turned a little off the camera so the build and the kit both read.
    private static void ShowOperator(EngineRuntime runtime, int character)
    {
        var rig = HumanoidRig.Create($"Operator {character}", null, character);
        rig.Transform.Position = new Vector3(0f, PodiumTop, 0f);
        rig.Transform.Rotation = MathUtil.Euler(0f, 200f, 0f);
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.SetBool("IsIdel", true);
        // Armed as the menu's figure is: the carbine in both hands.
        SoldierKit.Arm(rig, WeaponCatalog.M4, detailed: true);
        Aim(runtime, new Vector3(0.3f, 1.2f, -4.1f), new Vector3(0f, 1.1f, 0f), FigureFieldOfView);
    }

    // In profile, barrel to the right, framed on the model's own extent: a pistol fills its tile as a rifle does.
    private static void ShowWeapon(EngineRuntime runtime, int slot)
    {
        var holder = new SceneObject("Weapon Holder");
        holder.Transform.Position = WeaponCentre;
        var model = WeaponModels.Build(slot, 0, holder.Transform);
        var (min, max) = WorldBounds(model);
        // Centre the model over the podium, whatever its origin (the grip).
        var middle = (min + max) * 0.5f;
        holder.Transform.Position += WeaponCentre - middle;
        var half = (max - min) * 0.5f;
        float tanV = MathF.Tan(WeaponFieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanH = tanV * 16f / 9f;
        // Room for the caption band under it.
        float distance = MathF.Max(MathF.Max(half.Z / tanH, half.Y / tanV) * 1.35f, 0.25f) + half.X;
        Aim(runtime, WeaponCentre + new Vector3(distance, 0.04f * distance, 0f), WeaponCentre - new Vector3(0f, 0.04f * distance, 0f), WeaponFieldOfView);
    }

    private static (Vector3 Min, Vector3 Max) WorldBounds(SceneObject model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == null) continue;
            var b = r.Mesh.Bounds;
            var m = r.Transform.LocalToWorld;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        // A model with nothing drawn (or an unknown slot) still gets a sane frame.
        if (min.X > max.X) return (WeaponCentre - new Vector3(0.1f), WeaponCentre + new Vector3(0.1f));
        return (min, max);
    }

    // The stage's own camera: the one the last scene left may still answer as the main camera until the frame's end.
    private static void Aim(EngineRuntime runtime, Vector3 eye, Vector3 target, float fieldOfView)
    {
        Camera? cam = null;
        foreach (var root in runtime.ActiveScene.RootObjects)
            if (root.Name == StageCameraName && root.GetComponent<Camera>() is { } c) cam = c;
        if (cam == null) return;
        cam.FieldOfView = fieldOfView;
        cam.Transform.SetPositionAndRotation(eye, MathUtil.LookRotation(target - eye, MathUtil.WorldUp));
    }

    private static void Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
    }
}
