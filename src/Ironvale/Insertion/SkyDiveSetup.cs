using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;
using Ironvale.Packages.Joystick;
using Ironvale.Scenes.GamePlay;

namespace Ironvale.Insertion;

/// <summary>What <see cref="SkyDiveSetup.Build"/> made: the parts the level controller wires up, and the rest for tests and tuning.</summary>
/// <param name="Root">Holds everything of the insertion except the controls group.</param>
/// <param name="ParachuteRigidBody">The parachutist's body, kinematic until the level lets it go.</param>
/// <param name="gp_4">The descent controls group on the HUD; hidden until the level shows it.</param>
/// <param name="Diver">The parachutist's controller.</param>
/// <param name="CameraManager">The follow camera's rig; its camera is tagged as the main camera.</param>
/// <param name="ControlPanel">The panel on <paramref name="gp_4"/>.</param>
/// <param name="Companions">The companions' sway; each figure rides a <see cref="DriftingParachutist"/> of its own.</param>
/// <param name="Enemies">Enemy parachutists; each jumps when the parachutist is let go.</param>
public sealed record SkyDive(
    SceneObject Root,
    RigidBody ParachuteRigidBody,
    SceneObject gp_4,
    SkyDiver Diver,
    CameraManager CameraManager,
    ControlPanel ControlPanel,
    IReadOnlyList<DummyCampanionHandler> Companions,
    IReadOnlyList<EnemySkyDiver> Enemies);

/// <summary>
/// Builds the air insertion of the first campaign level: the parachutist, its follow camera, the descent controls,
/// two companions and two enemy parachutists.
/// </summary>
/// <remarks>
/// <para>Call it while building the level object (it may be inactive; everything starts when it is activated, after the
/// level controller published itself). The caller then:</para>
/// <list type="bullet">
/// <item>sets the controller's <c>gp_4</c> to <see cref="SkyDive.gp_4"/> (the landing hides it) and keeps
/// <see cref="SkyDive.ParachuteRigidBody"/> as the body the intro's last step and its skip let go
/// (<c>IsKinematic = false</c>) — the fall, the enemies' jump and the landing follow from that alone;</item>
/// <item>shows <see cref="SkyDive.gp_4"/> when it lets the body go, and keeps the first-person controls
/// (their stick writes the same axes) hidden during the descent;</item>
/// <item>keeps other cameras tagged as the main camera inactive during the descent (the rig's camera draws at depth
/// 0, over the stand-in overview camera), and places its landing target (a trigger tagged to take "Diver") so the
/// diver enters it before its lowest 5 m: then the target completes the level and the diver's own landing stands back.</item>
/// </list>
/// <para>The body hangs at <c>dropPoint</c> facing <c>yaw</c> (degrees about the vertical, 0 = +Z); its origin is the
/// hips, 0.9 m above the feet. The parachutist is tagged "Diver" on layer 9, like all its parts; the ground probes and
/// the camera's wall rays ignore layers 8–10. It carries one body model and one canopy per character, showing
/// <c>characterIndex</c>'s; on level 1 the diver itself re-picks them from the saved character.</para>
/// </remarks>
public static class SkyDiveSetup
{
    /// <summary>Characters the game offers; one body model and canopy each.</summary>
    public const int CharacterCount = 4;

    /// <summary>The descent camera state's id.</summary>
    public const string DiveStateId = "Dive";

    /// <summary>Mass of a parachutist with gear (kg).</summary>
    public const float BodyMass = 80f;

    /// <summary>Linear drag in free fall: with the descent's push, about 25 m/s straight down.</summary>
    public const float FreeFallDrag = 0.5f;

    /// <summary>Linear drag once the canopy has filled: about 6.5 m/s down, a slow glide forward.</summary>
    public const float CanopyDragValue = 1.8f;

    private const int EnemyUniform = 1;
    private const float HipsAboveFeet = 0.9f;

    // Companions start above and beside the parachutist; the paratrooper the panel leans with flies ahead. Each falls
    // on its own path: a little faster or slower than the player (near enough that the follow camera keeps them in
    // view), drifting and swaying its own way, and opening a little lower than the player does, so that under the
    // canopies they hang level with him or below, where the camera looking down on him still shows them.
    private static readonly Jumper[] CompanionJumpers =
    {
        new(new Vector3(-8f, 2.5f, 5f), Delay: 0.2f, FreeFall: 25.4f, Canopy: 6.1f, Open: 44f, Drift: new Vector3(0.35f, 0f, 0.45f), Glide: 2.2f, Reach: 1.1f, Period: 5.5f),
        new(new Vector3(8.5f, 3.5f, 7f), Delay: 0.3f, FreeFall: 24.9f, Canopy: 6.8f, Open: 40f, Drift: new Vector3(-0.3f, 0f, 0.25f), Glide: 1.6f, Reach: 0.8f, Period: 7f),
    };
    private static readonly Jumper ParatrooperJumper =
        new(new Vector3(3f, 8f, 16f), Delay: 0f, FreeFall: 25.8f, Canopy: 6.4f, Open: 46f, Drift: new Vector3(0.15f, 0f, -0.2f), Glide: 1.9f, Reach: 0.6f, Period: 6.5f);

    private readonly record struct Jumper(Vector3 Offset, float Delay, float FreeFall, float Canopy, float Open, Vector3 Drift, float Glide, float Reach, float Period);

    // Enemies start below and ahead, so their canopies open first, in view below the player.
    private static readonly (Vector3 Offset, float Delay)[] EnemySpots = { (new Vector3(-28f, -35f, 45f), 0.4f), (new Vector3(32f, -60f, 70f), 1.1f) };

    /// <summary>Builds the insertion under <paramref name="parent"/> and its controls under <paramref name="hud"/>.</summary>
    public static SkyDive Build(Transform parent, Vector3 dropPoint, float yaw, Canvas hud, int characterIndex)
    {
        if (characterIndex < 0 || characterIndex >= CharacterCount)
        {
            Log.Warning($"Sky dive asked for character {characterIndex}; there are {CharacterCount}, so character 0 jumps.");
            characterIndex = 0;
        }
        if (!float.IsFinite(yaw)) yaw = 0f;
        if (!float.IsFinite(dropPoint.X) || !float.IsFinite(dropPoint.Y) || !float.IsFinite(dropPoint.Z))
        {
            Log.Warning($"Sky dive asked to start at {dropPoint}; it starts 300 m above the origin instead.");
            dropPoint = new Vector3(0f, 300f, 0f);
        }
        if (hud == null)
        {
            Log.Warning("Sky dive was given no HUD; its controls get a canvas of their own.");
            hud = UiFactory.Canvas("Descent Controls");
        }
        var facing = MathUtil.Euler(0f, yaw, 0f);

        var root = new SceneObject("Sky Dive", parent);
        var (body, diver) = BuildParachutist(root.Transform, dropPoint, facing, characterIndex);
        var leader = body.GetComponent<RigidBody>()!;
        var companions = BuildCompanions(root.Transform, leader, facing);
        var paratrooper = Figure(Carrier(root.Transform, "Paratrooper Drop", leader, facing, ParatrooperJumper), "Paratrooper", 0, CanopyModel.Schemes[0]);
        var camera = BuildCamera(root.Transform, body.Transform, dropPoint, yaw);
        var (gp4, panel) = BuildControls(hud, paratrooper);

        var enemies = new List<EnemySkyDiver>();
        foreach (var (offset, delay) in EnemySpots)
            enemies.Add(BuildEnemy(root.Transform, dropPoint + Vector3.Transform(offset, facing), facing, body.GetComponent<RigidBody>()!, delay));

        return new SkyDive(root, body.GetComponent<RigidBody>()!, gp4, diver, camera, panel, companions, enemies);
    }

    // ---- The parachutist ------------------------------------------------------------------

    private static (SceneObject Body, SkyDiver Diver) BuildParachutist(Transform parent, Vector3 at, Quaternion facing, int characterIndex)
    {
        var body = Body(parent, "Parachutist", at, facing);
        body.Tag = "Diver";

        var models = new SceneObject?[CharacterCount];
        var canopies = new SceneObject?[CharacterCount];
        for (int i = 0; i < CharacterCount; i++)
        {
            models[i] = BodyModel(body.Transform, $"Diver Model {i}", i);
            models[i]!.SetActive(i == characterIndex);
            canopies[i] = CanopyWithDrag(body.Transform, CanopyModel.Schemes[i], $"Canopy {i}");
        }

        // Born well below the diver: a puff takes a few seconds to thicken, by which time the fall has reached it.
        var cloudObject = new SceneObject("Clouds", body.Transform);
        cloudObject.Transform.LocalPosition = new Vector3(0f, -60f, 0f);
        var clouds = cloudObject.AddComponent<ParticleEmitter>(e =>
        {
            ParticlePresets.Clouds(e);
            e.EmissionRate = 5f;
            // Levels lie at height 0: banks thin out as the ground nears instead of sinking into it.
            e.BirthFloor = 0f;
        });
        body.GetComponent<Animator>()!.Rig = models[characterIndex]!.GetComponentInChildren<HumanoidRig>(true);
        var diver = body.AddComponent<SkyDiver>(s =>
        {
            s.LandingChars = models;
            s.ParachuteList = canopies;
            s.diver = models[characterIndex];
            s.Parachute = canopies[characterIndex];
            s.cloudParticles = clouds;
        });
        SetLayer(body.Transform, GameLayers.Diver);
        return (body, diver);
    }

    private static SceneObject Body(Transform parent, string name, Vector3 at, Quaternion facing)
    {
        var body = new SceneObject(name, parent) { Layer = GameLayers.Diver };
        body.Transform.SetPositionAndRotation(at, facing);
        body.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.35f;
            c.Height = HipsAboveFeet * 2f;
        });
        body.AddComponent<RigidBody>(r =>
        {
            r.Mass = BodyMass;
            r.Drag = FreeFallDrag;
            // The diver sets its heading itself; a knock on landing should not leave it spinning.
            r.AngularDrag = 10f;
            r.IsKinematic = true;
        });
        body.AddComponent<ConstantForce>();
        body.AddComponent<UprightBody>();
        body.AddComponent<Animator>(a => a.Controller = AnimatorController.SkyDiver());
        return body;
    }

    // The model's origin is the hips, so leaning it under the canopy turns the figure about its middle.
    private static SceneObject BodyModel(Transform body, string name, int uniform)
    {
        var model = new SceneObject(name, body);
        var rig = HumanoidRig.Create("Figure", model.Transform, uniform);
        rig.Transform.LocalPosition = new Vector3(0f, -HipsAboveFeet, 0f);
        SoldierKit.Arm(rig, WeaponCatalog.M4);
        return model;
    }

    private static SceneObject CanopyWithDrag(Transform body, (Color Main, Color Trim) scheme, string name)
    {
        var canopy = CanopyModel.Build(body, scheme, name);
        canopy.AddComponent<CanopyDrag>(d => d.drag = CanopyDragValue);
        return canopy;
    }

    // ---- Companions ---------------------------------------------------------------------------

    private static List<DummyCampanionHandler> BuildCompanions(Transform root, RigidBody leader, Quaternion facing)
    {
        var list = new List<DummyCampanionHandler>();
        for (int i = 0; i < CompanionJumpers.Length; i++)
        {
            var carrier = Carrier(root, $"Companion {i} Drop", leader, facing, CompanionJumpers[i]);
            var figure = Figure(carrier, $"Companion {i}", i + 2, CanopyModel.Schemes[(i + 2) % CanopyModel.Schemes.Length]);
            var sway = figure.AddComponent<DummyCampanionHandler>();
            carrier.SceneObject.GetComponent<DriftingParachutist>()!.sway = sway;
            list.Add(sway);
        }
        return list;
    }

    // The jumper's own object in the world: it carries the figure down its own path once the player is let go.
    private static Transform Carrier(Transform root, string name, RigidBody leader, Quaternion facing, Jumper jumper)
    {
        var carrier = new SceneObject(name, root) { Layer = GameLayers.Diver };
        carrier.Transform.SetPositionAndRotation(leader.Transform.Position + Vector3.Transform(jumper.Offset, facing), facing);
        carrier.AddComponent<DriftingParachutist>(d =>
        {
            d.leader = leader;
            d.formationOffset = jumper.Offset;
            d.facing = facing;
            d.delay = jumper.Delay;
            d.freeFallSpeed = jumper.FreeFall;
            d.canopySpeed = jumper.Canopy;
            d.openHeight = jumper.Open;
            d.drift = jumper.Drift;
            d.glide = jumper.Glide;
            d.swayReach = jumper.Reach;
            d.swayPeriod = jumper.Period;
        });
        return carrier.Transform;
    }

    /// <summary>A figure on its carrier, its canopy folded until the carrier opens it; the animator holds the free-fall pose until told to lean under the canopy.</summary>
    private static SceneObject Figure(Transform carrier, string name, int uniform, (Color Main, Color Trim) scheme)
    {
        var figure = BodyModel(carrier, name, uniform);
        var canopy = CanopyModel.Build(figure.Transform, scheme);
        var anim = figure.AddComponent<Animator>(a => a.Controller = AnimatorController.Humanoid(PoseNames.FreeFall, "Paratrooper", PoseNames.Locomotion));
        var drop = carrier.SceneObject.GetComponent<DriftingParachutist>()!;
        drop.canopy = canopy;
        drop.anim = anim;
        SetLayer(carrier, GameLayers.Diver);
        return figure;
    }

    // ---- Enemies ------------------------------------------------------------------------------

    private static EnemySkyDiver BuildEnemy(Transform parent, Vector3 at, Quaternion facing, RigidBody leader, float delay)
    {
        // Not tagged as the diver: an enemy drifting into the landing target must not complete the level.
        var body = Body(parent, "Enemy Parachutist", at, facing);
        var model = BodyModel(body.Transform, "Enemy Model", EnemyUniform);
        var canopy = CanopyWithDrag(body.Transform, CanopyModel.EnemyScheme, "Enemy Canopy");
        body.GetComponent<Animator>()!.Rig = model.GetComponentInChildren<HumanoidRig>(true);
        body.AddComponent<ReleaseWithLeader>(r =>
        {
            r.leader = leader;
            r.delay = delay;
        });
        // The shared start-up may pick a model by the saved character: every entry is this enemy's own.
        var models = new SceneObject?[CharacterCount];
        var canopies = new SceneObject?[CharacterCount];
        Array.Fill(models, model);
        Array.Fill(canopies, canopy);
        var enemy = body.AddComponent<EnemySkyDiver>(s =>
        {
            s.LandingChars = models;
            s.ParachuteList = canopies;
            s.diver = model;
            s.Parachute = canopy;
        });
        SetLayer(body.Transform, GameLayers.Diver);
        return enemy;
    }

    // ---- Follow camera ------------------------------------------------------------------------

    private static CameraManager BuildCamera(Transform parent, Transform target, Vector3 at, float yaw)
    {
        var rigRoot = new SceneObject("Follow Camera", parent);
        rigRoot.Transform.SetPositionAndRotation(at, MathUtil.Euler(0f, yaw, 0f));
        var pivot = new SceneObject("Pivot", rigRoot.Transform);
        var holder = new SceneObject("Camera Holder", pivot.Transform);
        holder.Transform.LocalPosition = new Vector3(0f, 0f, -9f);
        var cam = new SceneObject("Descent Camera", holder.Transform) { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.2f;
            c.FarClip = 1500f;
        });
        holder.AddComponent<Shaker>(s =>
        {
            s.shakeDuration = 0.35f;
            s.shakeAmount = 0.12f;
            s.shakeSpeed = 4f;
        });
        return rigRoot.AddComponent<CameraManager>(m =>
        {
            m.target = target;
            m.targetPosOffset = new Vector3(0f, 0.4f, 0f);
            m.addDefualtAsNormal = true;
            m.lockCursor = true;
            m.lookAngle = yaw;
            m.tiltAngle = 15f;
            m.ignoreLayers = Layers.AllExcept(Layers.IgnoreRaycast, GameLayers.Player, GameLayers.Diver, GameLayers.Friendly);
            m.cameraStates.Add(DiveState());
        });
    }

    /// <summary>The descent view: from behind and above, looking down on the diver at least 15°, canopy still in view.</summary>
    public static CameraState DiveState() => new()
    {
        id = DiveStateId,
        minAngle = -15f,
        maxAngle = 70f,
        pivotPosition = new Vector3(0f, 2f, 0f),
        cameraZ = -10f,
        cameraFov = 62f,
        // After everything moved this frame, so the camera never shows the diver a step behind.
        updateType = UpdateType.LateFrame,
    };

    // ---- Descent controls ---------------------------------------------------------------------

    private static (SceneObject Group, ControlPanel Panel) BuildControls(Canvas hud, SceneObject paratrooper)
    {
        var group = HudLayout.Group(hud, "gp_4");
        var stickBase = UiFactory.Panel(group, 200f, 200f, HudLayout.ControlFill, "SteerStick");
        stickBase.CornerRadius = 100f;
        HudLayout.Place(stickBase, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(150f, 150f));
        var knob = UiFactory.Panel(stickBase, 84f, 84f, new Color(0.93f, 0.91f, 0.82f, 0.55f), "Knob");
        knob.CornerRadius = 42f;
        knob.RaycastTarget = false;
        var stick = stickBase.SceneObject.AddComponent<VirtualJoystick>(s =>
        {
            s.Knob = knob.RectTransform;
            s.Radius = 70f;
        });

        // The lift stick only carries the up flag for scene hooks; it is not drawn and feeds axes nobody reads.
        var lift = new SceneObject("LiftStick", group.Transform).AddComponent<RectTransform>().SceneObject.AddComponent<VirtualJoystick>(s =>
        {
            s.HorizontalAxis = "Lift X";
            s.VerticalAxis = "Lift Y";
        });

        var hint = UiFactory.Label(group, "STEER  W A S D  /  ARROWS  /  STICK      LOOK  RIGHT-DRAG", UiTheme.SmallSize, 520f, 30f, "SteerHint");
        hint.Color = HudLayout.ControlEdge;
        hint.Alignment = TextAlignment.MiddleCenter;
        HudLayout.Place(hint, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 18f));

        var music = group.SceneObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = GameSounds.Get("GameplayMusic");
            a.Loop = true;
            a.PlayOnEnable = false;
            a.Volume = 0.5f;
            a.Group = AudioGroup.Music;
        });
        var panel = group.SceneObject.AddComponent<ControlPanel>(p =>
        {
            p.joystickValue = stick;
            p.LiftInput_Joystick = lift;
            p.ParaTrooper = paratrooper;
            p.MusicSound = music;
        });
        group.SceneObject.SetActive(false);
        return (group.SceneObject, panel);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
