/*
 * Builds a self-running combat yard in code. Build works in order of need: ground and crates
 * first, because their collider boxes feed the navigation bake, then the player, whom the soldiers
 * face and are given as their target, then the soldiers, and last the marksman and the camera.
 * After that PreviewMarksman drives the hits, taking the soldiers in turn from the list Build
 * hands it and passing each hit to EnemyBehaviourAI.OnWeaponHit.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;
using Ironvale.Scenes.Showcase;

namespace Ironvale.Scenes.EnemyPreview;

/// <summary>A yard where enemy soldiers patrol, hunt, take cover, fire, throw and fall, seen from a circling camera.</summary>
/// <remarks>The player in the middle cannot be hurt; a stand-in marksman hits a soldier now and then so the hit reactions and deaths show.</remarks>
public static class EnemyPreviewScene
{
    public const string Name = "EnemyPreview";

    /// <summary>
    /// Crate positions at ground level. The position in this array also sets the crate's turn, 23
    /// degrees per step, so reordering changes both.
    /// </summary>
    private static readonly Vector3[] Cover =
    {
        new(-5f, 0f, 6f), new(5.5f, 0f, 7f), new(0f, 0f, -6.5f), new(-8f, 0f, -3f), new(8.5f, 0f, -3.5f),
    };

    public static void Build(Scene scene)
    {
        // The settings are global, so they are reset before the fog is set; resetting afterwards
        // would wipe it.
        RenderSettings.Reset();
        RenderSettings.FogEnabled = true;
        RenderSettings.FogDensity = 0.01f;
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>(l => l.Intensity = 1.15f);

        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Primitives.Plane(160f, 160f, 8, 8, new Vector2(32f, 32f));
            r.Material = new Material("Ground", Color.White, ProceduralTextures.Ground);
        });
        // World-space boxes for the navigation bake. A box is read as soon as its collider is
        // added, so the object must already be in its final place.
        var walkable = new List<OrientedBox>
        {
            ground.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(70f, 1f, 70f);
                // Half the 1-unit thickness below zero, which puts the top of the box at y = 0.
                // The box reaches 35 units from the centre, well short of the 160-unit visible
                // plane.
                b.Center = new Vector3(0f, -0.5f, 0f);
            }).GetWorldBox(),
        };
        var crate = new Material("Crate", Color.White, ProceduralTextures.CrateWood);
        var size = new Vector3(2.6f, 1.6f, 1.6f);
        for (int i = 0; i < Cover.Length; i++)
        {
            var place = new SceneObject("Cover") { Layer = EnemySoldierBuilder.HidePlaceLayer };
            // Placed before the collider's world box is taken below; moving the crate later would
            // leave the bake with the old spot. Turns run 0, 23, 46, 69 and 92 degrees.
            place.Transform.SetPositionAndRotation(Cover[i], MathUtil.Euler(0f, i * 23f, 0f));
            walkable.Add(place.AddComponent<BoxCollider>(b =>
            {
                b.Size = size;
                // Raised by half the height, 0.8, so the box stands on the ground instead of
                // sinking into it.
                b.Center = new Vector3(0f, size.Y * 0.5f, 0f);
            }).GetWorldBox());
            place.AddComponent<HideLocationScript>();
            // The box mesh is centred on its own object; the hiding place's origin is on the ground.
            var look = new SceneObject("Crate Mesh", place.Transform);
            look.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);
            look.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Primitives.Box(size);
                r.Material = crate;
            });
        }
        // Needs the ground and all the crates in the list, so it follows the loop; a crate added
        // later would be missing from the mesh.
        NavigationMesh.Current = NavigationMesh.Bake(walkable, new NavBakeSettings { AgentRadius = 0.4f, AgentHeight = 1.8f });

        var player = FirstPersonRig.Create();
        player.invulnerable = true;
        player.Transform.Position = new Vector3(0f, 0f, 2f);
        // Seen from outside: a figure for the player, and his own camera off.
        player.Camera.SceneObject.Tag = SceneObject.Untagged;
        player.Camera.Enabled = false;
        var body = HumanoidRig.Create("Player Figure", player.Transform, 0);
        body.SceneObject.AddComponent<Animator>().SetBool("IsShooting", true);
        SoldierKit.Arm(body, WeaponCatalog.M4);

        new SceneObject("Enemies").AddComponent<EnemyManager>();
        // Each entry mixes guard type, hunt trigger, hiding and grenades differently; the last
        // number is the uniform. The same list becomes the marksman's targets, so a soldier left
        // out of it would not be hit by him.
        var soldiers = new List<EnemyBehaviourAI>
        {
            Soldier(new Vector3(-9f, 0f, 11f), player, GuardType.RandomGuard, HuntPlayer.OnAwake, hide: true, grenades: true, 1),
            Soldier(new Vector3(10f, 0f, 11f), player, GuardType.RandomGuard, HuntPlayer.OnAwake, hide: true, grenades: false, 2),
            Soldier(new Vector3(2f, 0f, -12f), player, GuardType.Idel, HuntPlayer.OnGethHitOrInRange, hide: false, grenades: true, 3),
            Soldier(new Vector3(-13f, 0f, -8f), player, GuardType.RandomGuard, HuntPlayer.OnFirstFire, hide: false, grenades: false, 1),
            Soldier(new Vector3(14f, 0f, -1f), player, GuardType.RandomGuard, HuntPlayer.OnAwake, hide: false, grenades: true, 2),
        };
        new SceneObject("Marksman").AddComponent<PreviewMarksman>(m =>
        {
            m.From = player.Transform;
            m.Targets = soldiers;
        });

        // Takes the main camera tag, which the player's own camera gave up above.
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.FarClip = 300f;
        });
        cam.AddComponent<OrbitCamera>(o =>
        {
            o.Target = new Vector3(0f, 1f, 1f);
            o.Radius = 15f;
            o.Height = 6.5f;
            // At 3 degrees per second a full circle takes 120 seconds.
            o.DegreesPerSecond = 3f;
            o.StartAngle = 200f;
        });
    }

    /// <summary>
    /// Starts from the builder's defaults for the guard type and overrides them for the preview.
    /// The player must already be in position, since the starting yaw comes from the direction to
    /// him: from (-9, 0, 11) to (0, 0, 2) that is (9, 0, -9).
    /// </summary>
    private static EnemyBehaviourAI Soldier(Vector3 at, FPSPlayer player, GuardType guard, HuntPlayer hunt, bool hide, bool grenades, int uniform)
    {
        var data = EnemySoldierBuilder.DefaultData(guard);
        data.m_HuntPlayer = hunt;
        data.m_AttackType = AttackType.AttackFromDifferentPlaces;
        data.m_Booleans.isHideable = hide;
        data.m_Booleans.isUseGernede = grenades;
        data.m_SetValues.GernadeThrowChance = 5;
        data.m_SetValues.GernadeAccuracy = 3f;
        data.m_SetValues.shootAccuracy = 1.2f;
        data.m_SetValues.shotDelay = 0.45f;
        data.Health = 20f;
        float yaw = MathUtil.ToEuler(MathUtil.LookRotation(player.Transform.Position - at)).Y;
        return EnemySoldierBuilder.Create(at, yaw, null, player.Transform, data, uniform);
    }
}

/// <summary>Stands in for the player's aim in the preview: every so often one soldier takes a hit, with a tracer to him.</summary>
public sealed class PreviewMarksman : Component
{
    public Transform? From;
    public List<EnemyBehaviourAI> Targets = new();
    /// <summary>
    /// Shortest time between hits, in seconds.
    /// </summary>
    public float Interval = 0.5f;

    private float _clock;
    /// <summary>
    /// Running count of targets looked at; its remainder by the list length picks the soldier, so
    /// turns carry on from one hit to the next.
    /// </summary>
    private int _next;

    protected override void OnFrame()
    {
        _clock += GameTime.DeltaTime;
        if (_clock < Interval || From == null || Targets.Count == 0) return;
        // Back to zero, not reduced by Interval, so leftover time is dropped: with frames of 0.2 s
        // the hit comes at 0.6 s and the count starts over.
        _clock = 0f;
        // Looks at each soldier at most once, so the search ends without a hit when all are dead
        // or dying.
        for (int tries = 0; tries < Targets.Count; tries++)
        {
            // The count moves on for skipped soldiers too. With five targets, 7 gives index 2, and
            // if he is down, 8 gives index 3.
            var enemy = Targets[_next++ % Targets.Count];
            if (!enemy.IsAlive || enemy.IsDying) continue;
            // Offsets are in world axes from the two origins: the shot starts 1.45 up and 0.3 to
            // the side, and lands 1.2 up the soldier.
            var from = From.Position + new Vector3(0.3f, 1.45f, 0f);
            var chest = enemy.Transform.Position + new Vector3(0f, 1.2f, 0f);
            WeaponEffects.Tracer(from, chest, player: true);
            // The direction runs from the chest back to the shooter, so the impact faces the shot.
            WeaponEffects.Instance.Impact(chest, Vector3.Normalize(from - chest), flesh: true);
            EnemyBehaviourAI.OnWeaponHit(enemy.SceneObject);
            // One hit per interval; without this the loop would go on to strike the other soldiers
            // in the same frame.
            return;
        }
    }
}
