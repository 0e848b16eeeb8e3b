using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Scenes.Showcase;

/// <summary>The soldiers side by side on a parade ground: the four operators in front, a rifleman of each enemy faction behind.</summary>
/// <remarks>A still camera and unhurried poses, so a picture of it shows each kit plainly; not part of the game's flow.</remarks>
public static class LineupScene
{
    public const string Name = "Lineup";

    /// <summary>Where the front row's operators stand, left to right (operator 0 first), facing the camera.</summary>
    public static readonly Vector3[] OperatorSpots =
    {
        new(-1.8f, 0f, 0f), new(-0.6f, 0f, 0f), new(0.6f, 0f, 0f), new(1.8f, 0f, 0f),
    };

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(45f, -30f, 0f);
        sun.AddComponent<Light>(l => l.Intensity = 1.1f);
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Primitives.Plane(60f, 60f, 4, 4, new Vector2(12f, 12f));
            r.Material = new Material("Ground", Color.White, ProceduralTextures.Ground);
        });

        for (int i = 0; i < OperatorSpots.Length; i++) Stand("Operator " + i, SoldierLook.Operator(i), OperatorSpots[i], i % 2, WeaponCatalog.M4);
        var factions = Enum.GetValues<EnemyFaction>();
        for (int i = 0; i < factions.Length; i++)
        {
            // Between and above the front row's heads, as the camera looks down a little.
            var spot = new Vector3((i - (factions.Length - 1) * 0.5f) * 1.2f, 0f, 3.4f);
            Stand(factions[i] + " rifleman", EnemyFactions.Look(factions[i], "rifleman"), spot, 0, WeaponCatalog.AK47);
        }

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 36f;
            c.FarClip = 200f;
        });
        cam.Transform.Position = new Vector3(0f, 2.9f, -6.6f);
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, 1.0f, 1.6f) - cam.Transform.Position);
    }

    private static void Stand(string name, SoldierLook look, Vector3 spot, int idle, int weapon)
    {
        var rig = HumanoidRig.Create(name, null, look);
        // Turned a little off the camera, so faces and kit both read.
        rig.Transform.SetPositionAndRotation(spot, MathUtil.Euler(0f, 180f - spot.X * 6f, 0f));
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.SetBool("IsIdel", true);
        animator.SetFloat("IdelType", idle);
        // Each with the gun his side carries into a fight, in both hands.
        SoldierKit.Arm(rig, weapon);
    }
}
