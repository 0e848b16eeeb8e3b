using System.Collections;
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Insertion;

/// <summary>
/// The falling parachutist of the air insertion. In free fall the stick steers relative to the follow camera and a
/// constant push speeds the fall; 50 m above the ground the canopy opens, the push weakens and pushing forward
/// glides; 5 m above the ground the landing hides the descent controls and completes the level 1.8 s later,
/// unless the landing target took the diver in first.
/// </summary>
/// <remarks>The fall starts when the level lets the body's rigid body go (it is kinematic until then).</remarks>
public class SkyDiver : Component, ILevelPiece
{
    public enum DiveState
    {
        dive = 0,
        parachute = 1,
    }

    /// <summary>Ground probe layers: everything except the player, the parachutists and friendly soldiers (8, 9, 10).</summary>
    public static readonly int GroundLayers = Layers.AllExcept(GameLayers.Player, GameLayers.Diver, GameLayers.Friendly);

    public float diveGroundDis = 50f;
    public float parachuteGroundDis = 5f;
    public ParticleEmitter? cloudParticles;
    public SceneObject? Parachute;
    public SceneObject? diver;
    public RigidBody? rb;
    public Animator? anim;
    public float x, y;
    public bool reset;
    public CameraManager? camHandler;
    public ConstantForce? constForce;
    public int ignoreGroundCheckLayers;
    public DiveState curSate = DiveState.dive;
    public Vector3 movement;
    public Vector3 baseRotation;
    public bool diveGroundCheck, parachuteGroundCheck;
    public float moveAmount;
    public SceneObject?[] LandingChars = Array.Empty<SceneObject?>();
    public SceneObject?[] ParachuteList = Array.Empty<SceneObject?>();

    /// <summary>Set when the 5 m probe first found ground; the landing runs once, however long the probe keeps finding it.</summary>
    public bool landingStarted;

    /// <summary>Raised once, when the landing probe first finds the ground under the canopy.</summary>
    public event Action? TouchedDown;

    /// <summary>Where the landing is reported: the touch-down at once, the level won once the diver has rolled out.</summary>
    public LevelEvents? Events { get; set; }

    protected override void OnCreated()
    {
        var controller = Gameplay_Script_Handler.gsh;
        if (controller.Exists() && controller!.selectedLevel_Prefs == 1) LandingCharOn();
        rb = GetComponent<RigidBody>();
        anim = GetComponent<Animator>();
        constForce = GetComponent<ConstantForce>();
        ignoreGroundCheckLayers = GroundLayers;
    }

    protected override void OnFirstFrame() => CallLater(nameof(SetCamera), 1f);

    /// <summary>Hooks the follow camera up and puts it into its descent state.</summary>
    public void SetCamera()
    {
        camHandler = CameraManager.Instance;
        camHandler?.ChangeState("Dive", false, true);
    }

    /// <summary>Takes the selected character's body model and canopy.</summary>
    public void LandingCharOn()
    {
        int c = PlayerProgress.Current.Character;
        if (c < 0 || c >= LandingChars.Length || c >= ParachuteList.Length || LandingChars[c] == null)
        {
            Log.Warning($"SkyDiver on '{Name}' has no model for character {c} ({LandingChars.Length} models, {ParachuteList.Length} canopies); it keeps the one it has.");
            return;
        }
        var model = LandingChars[c]!;
        Parachute = ParachuteList[c];
        // The previous body model would otherwise hang on beside the new one.
        if (diver != null && diver != model && diver.IsAlive) diver.SetActive(false);
        diver = model;
        var own = GetComponent<Animator>();
        var rig = model.GetComponentInChildren<Animator>(true)?.Rig ?? model.GetComponentInChildren<HumanoidRig>(true);
        if (own != null && rig != null) own.Rig = rig;
        model.SetActive(true);
    }

    protected override void OnFrame()
    {
        x = GameInput.GetAxis("Joystick Move X");
        y = GameInput.GetAxis("Joystick Move Y");
        if (curSate == DiveState.dive)
        {
            DiveMovement();
            Rotation();
            diveGroundCheck = GroundCheck(diveGroundDis);
            if (diveGroundCheck)
            {
                cloudParticles?.Stop();
                OpenParachute();
            }
        }
        else if (curSate == DiveState.parachute)
        {
            ParachuteMovement();
            Rotation();
            parachuteGroundCheck = GroundCheck(parachuteGroundDis);
            if (parachuteGroundCheck && !landingStarted)
            {
                landingStarted = true;
                StartRoutine(Landing(Events));
                try { TouchedDown?.Invoke(); }
                catch (Exception e) { Log.Error($"SkyDiver on '{Name}': a touch-down listener failed: {e.Message}"); }
                anim?.SetTrigger("Roll");
            }
        }
    }

    /// <summary>Free fall: the downward push, plus a forward one while the stick is pushed forward (pulling back does nothing).</summary>
    protected void DiveMovement()
    {
        float dt = Runtime.Time.DeltaTime;
        moveAmount = MathUtil.Clamp01(y);
        anim?.SetFloat("vertical", moveAmount, 0.2f, dt);
        if (constForce != null) constForce.RelativeForce = new Vector3(0f, -200f, 300f * moveAmount);
    }

    /// <summary>Under the canopy: the model pitches forward with the stick, and a weaker push with a forward glide.</summary>
    protected void ParachuteMovement()
    {
        float dt = Runtime.Time.DeltaTime;
        float c = MathUtil.Clamp01(y);
        if (diver != null && diver.IsAlive)
        {
            // Component by component and without wrap-around: the pitch stays between the opening angle and 30° more.
            var model = diver.Transform;
            model.LocalEulerAngles = Vector3.Lerp(model.LocalEulerAngles, baseRotation + new Vector3(30f * c, 0f, 0f), MathUtil.Clamp01(dt * 3f));
        }
        anim?.SetFloat("vertical", c, 0.2f, dt);
        if (constForce != null)
        {
            constForce.Force = new Vector3(0f, -100f, 0f);
            constForce.RelativeForce = new Vector3(0f, -50f, 400f * c);
        }
    }

    /// <summary>Turns the body toward the stick's direction seen from the follow camera; before the camera is hooked up the heading holds.</summary>
    protected void Rotation()
    {
        if (camHandler.Exists())
        {
            var cam = camHandler!.Transform;
            movement = cam.Forward * y + cam.Right * x;
            movement.Y = 0f;
        }
        Vector3 heading;
        if (movement.LengthSquared() > 1e-12f)
        {
            movement = Vector3.Normalize(movement);
            heading = movement;
        }
        else
        {
            heading = Transform.Forward;
        }
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, MathUtil.LookRotation(heading, MathUtil.WorldUp),
            MathUtil.Clamp01(Runtime.Time.DeltaTime * 5f));
    }

    /// <summary>True when a ray straight down from the body, <paramref name="distance"/> long, hits something on the ground layers.</summary>
    protected bool GroundCheck(float distance) =>
        PhysicsQueries.Raycast(Transform.Position, -MathUtil.WorldUp, distance, ignoreGroundCheckLayers);

    /// <summary>Switches to the canopy: the opening pose, the model's angles to pitch from, and the canopy half a second later.</summary>
    protected void OpenParachute()
    {
        anim?.SetTrigger("Para");
        curSate = DiveState.parachute;
        baseRotation = diver != null && diver.IsAlive ? diver.Transform.LocalEulerAngles : Vector3.Zero;
        StartRoutine(ShowParachute());
    }

    private IEnumerator ShowParachute()
    {
        yield return Wait.Seconds(0.5f);
        if (Parachute != null && Parachute.IsAlive) Parachute.SetActive(true);
    }

    // The controller leaves both to the landing target once it has taken the diver in, during the wait too.
    private static IEnumerator Landing(LevelEvents? events)
    {
        if (events == null) yield break;
        events.ReportTouchDown();
        yield return Wait.Seconds(1.8f);
        events.ReportWin(LevelWinCause.Landed);
    }
}
