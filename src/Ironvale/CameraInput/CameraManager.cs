using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Session;

namespace Ironvale.CameraInput;

/// <summary>
/// The third-person follow camera: the rig root (this object) follows the target and turns about the vertical, its
/// child the pivot tilts and can be offset, and the pivot's child, the camera holder, carries the main camera and
/// slides along its local z to set the distance. Named states set the tilt limits, pivot offset, distance, field of
/// view and the engine phase the rig updates in; every update the distance is shortened when something would come
/// between the pivot and the camera.
/// </summary>
public class CameraManager : Component
{
    /// <summary>The state built at start-up from the camera as the scene placed it.</summary>
    public const string DefaultStateId = "defualt";

    /// <summary>The id the default state takes when it is also listed among the states.</summary>
    public const string NormalStateId = "Normal";

    // Each obstacle hit pulls the camera in to two thirds of the way to it, so it never sits right on a wall.
    private const float WallPull = 1.5f;
    private const float SideRayLength = 1f;

    public bool holdCamera;
    public bool addDefualtAsNormal;
    public Transform? target;
    public string activeStateID = "";
    public float moveSpeed = 5f;
    public float turnSpeed = 1.5f;
    public float turnSpeedController = 5.5f;
    public float turnSmooth = 0.1f;
    public bool isController;
    public bool isSmoothFollow;
    public bool lockCursor;
    public Transform? pivot;
    public Transform? cameraTrans;
    internal static CameraManager? instance => GameSession.Current.Camera.Value;

    /// <summary>The layers the wall-avoidance rays test against.</summary>
    public int ignoreLayers = PhysicsQueries.AllLayers;

    public Vector3 targetPosition;
    public Vector3 targetPosOffset;
    public float x, y;
    public float lookAngle;
    public float tiltAngle;
    public float offsetY, offsetX;
    public float smoothX, smoothY, smoothXvelocity, smoothYvelocity;
    public List<CameraState> cameraStates = new();
    public CameraState? activeState, defualtState;
    public int targetUpdate = (int)UpdateType.PhysicsStep;

    private Camera? _camera;

    /// <summary>The scene's camera manager, found on first use; null (with a log line) when the scene has none.</summary>
    public static CameraManager? Instance
    {
        get
        {
            // A manager left over from another engine (tests run many in one process) is not this scene's.
            var camera = GameSession.Current.Camera;
            if (camera.Value.Exists() && camera.Value!.Runtime == EngineRuntime.Current) return camera.Value;
            camera.Value = Engine.Core.Scenes.FindComponent<CameraManager>();
            if (camera.Value == null) Log.Warning("There Is No CameraManager In The Scene");
            return camera.Value;
        }
    }

    /// <summary>The camera whose field of view the rig drives, once start-up found it.</summary>
    public Camera? MainCamera => _camera;

    protected override void OnFirstFrame()
    {
        _camera = FindMainCamera();
        if (_camera == null)
        {
            Log.Error("There is No Camera Taged as Main Camera");
        }
        else
        {
            cameraTrans = _camera.Transform.Parent;
            pivot = cameraTrans?.Parent;
        }

        defualtState = new CameraState
        {
            id = DefaultStateId,
            minAngle = -5f,
            maxAngle = 60f,
            cameraFov = _camera != null ? _camera.FieldOfView : 60f,
            cameraZ = cameraTrans != null ? cameraTrans.LocalPosition.Z : 0f,
            updateType = UpdateType.PerFrame,
        };
        if (addDefualtAsNormal)
        {
            cameraStates.Add(defualtState);
            defualtState.id = NormalStateId;
        }
        activeState = defualtState;
        activeStateID = activeState.id;
        if (lockCursor)
        {
            CursorState.Locked = false;
            CursorState.Visible = true;
        }
        targetUpdate = (int)UpdateType.PhysicsStep;
    }

    // The main camera, unless it lives outside this rig while the rig has a camera of its own: moving the parents of
    // another rig's camera (the first-person player's) would drag that rig around.
    private Camera? FindMainCamera()
    {
        var main = Camera.Main;
        if (main != null && main.Transform.IsChildOf(Transform)) return main;
        var own = GetComponentInChildren<Camera>();
        return own ?? main;
    }

    // The follow camera turns with the mouse while the pointer stays free for the on-screen controls.
    protected override void OnEnabled() => CursorState.DragLook = true;

    protected override void OnDisabled() => CursorState.DragLook = false;

    protected override void OnDestroyed()
    {
        GameSession.Current.Camera.Withdraw(this);
    }

    protected override void OnFrame()
    {
        if (activeState == null || activeState.updateType != UpdateType.PerFrame) return;
        RigUpdate(Runtime.Time.DeltaTime);
        if (!CursorState.Visible) CursorState.Visible = true;
    }

    protected override void OnLateFrame()
    {
        if (activeState != null && activeState.updateType == UpdateType.LateFrame) RigUpdate(Runtime.Time.DeltaTime);
    }

    protected override void OnPhysicsStep()
    {
        if (activeState != null && activeState.updateType == UpdateType.PhysicsStep) RigUpdate(Runtime.Time.DeltaTime);
    }

    // ---- States -------------------------------------------------------------------------------

    /// <summary>Makes the first state with this id active; the active id or an unknown one changes nothing.</summary>
    public void ChangeState(string id)
    {
        if (activeState != null && id == activeState.id) return;
        var state = GetState(id);
        if (state == null) return;
        activeState = state;
        activeStateID = state.id;
    }

    /// <summary>Sets smooth-follow mode, then changes state.</summary>
    public void ChangeState(string id, bool doSmoothCam)
    {
        isSmoothFollow = doSmoothCam;
        ChangeState(id);
    }

    /// <summary>Sets smooth-follow and controller mode (even for an unknown id), then changes state.</summary>
    public void ChangeState(string id, bool doSmoothCam, bool iscontroller)
    {
        isSmoothFollow = doSmoothCam;
        isController = iscontroller;
        ChangeState(id);
    }

    /// <summary>The first state with this id, or null.</summary>
    public CameraState? GetState(string id)
    {
        for (int i = 0; i < cameraStates.Count; i++)
        {
            var s = cameraStates[i];
            if (s != null && s.id == id) return s;
        }
        return null;
    }

    // ---- Hooks nothing in the game calls yet ----------------------------------------------

    /// <summary>Kicks the view up by adding to the vertical input (a hit taken).</summary>
    public void OnHit(float vale) => offsetY = vale;

    /// <summary>Eases the input offsets back to nothing.</summary>
    public void HandleOffsets()
    {
        float t = MathUtil.Clamp01(Runtime.Time.DeltaTime * 12f);
        if (offsetX != 0f) offsetX = MathUtil.Lerp(offsetX, 0f, t);
        if (offsetY != 0f) offsetY = MathUtil.Lerp(offsetY, 0f, t);
    }

    /// <summary>The distance to the first obstacle on the line from just above the target to the camera holder, or the state's distance when the line is clear.</summary>
    public float AdjustLineOffSite()
    {
        float fallback = activeState?.cameraZ ?? 0f;
        if (!target.Exists() || cameraTrans == null) return fallback;
        var from = target!.Position + MathUtil.WorldUp;
        var to = cameraTrans.Position - from;
        float distance = to.Length();
        if (distance < 1e-5f) return fallback;
        return PhysicsQueries.Raycast(from, to / distance, distance + 1f, out var hit, ignoreLayers) ? hit.Distance : fallback;
    }

    // ---- Rig update ---------------------------------------------------------------------------

    private void RigUpdate(float dt)
    {
        if (target.Exists()) targetPosition = target!.Position + targetPosOffset;
        if (isSmoothFollow)
        {
            if (target.Exists())
            {
                var heading = target!.Forward;
                heading.Y = 0f;
                heading = heading.LengthSquared() > 1e-10f ? Vector3.Normalize(heading) : Vector3.UnitZ;
                if (pivot != null) pivot.LocalRotation = MathUtil.Euler(10f, 0f, 0f);
                Transform.Position = target.Position;
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(heading), MathUtil.Clamp01(dt * 5f));
            }
        }
        else
        {
            Transform.Position = targetPosition;
            if (!holdCamera) TurnByInput(dt);
        }
        Place(dt);
    }

    private void TurnByInput(float dt)
    {
        x = GameInput.GetAxis("Mouse X") + offsetX;
        y = GameInput.GetAxis("Mouse Y") + offsetY;
        float speed = isController ? turnSpeedController : turnSpeed;
        if (turnSmooth > 0f)
        {
            smoothX = Smoothing.SmoothDamp(smoothX, x, ref smoothXvelocity, turnSmooth, dt);
            smoothY = Smoothing.SmoothDamp(smoothY, y, ref smoothYvelocity, turnSmooth, dt);
        }
        else
        {
            smoothX = x;
            smoothY = y;
        }

        lookAngle += speed * smoothX;
        if (lookAngle > 360f || lookAngle < -360f) lookAngle = 0f;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.Euler(0f, lookAngle, 0f), MathUtil.Clamp01(dt * 5f));

        tiltAngle -= speed * smoothY;
        var state = activeState!;
        // Written as max-then-min rather than a clamp: a state whose limits cross must not stop the camera.
        tiltAngle = MathF.Min(MathF.Max(tiltAngle, -state.minAngle), state.maxAngle);
        if (pivot != null) pivot.LocalRotation = MathUtil.Euler(tiltAngle, 0f, 0f);
    }

    private void Place(float dt)
    {
        var state = activeState!;
        var fallback = defualtState ?? state;
        float t = MathUtil.Clamp01(dt * 5f);

        if (pivot != null)
        {
            var pivotGoal = state.useDefualtPosition ? fallback.pivotPosition : state.pivotPosition;
            pivot.LocalPosition = Vector3.Lerp(pivot.LocalPosition, pivotGoal, t);
        }

        if (cameraTrans != null)
        {
            float z = state.useDefualtCameraZ ? fallback.cameraZ : state.cameraZ;
            if (pivot != null) z = AvoidWalls(z);
            var local = cameraTrans.LocalPosition;
            local.Z = MathUtil.Lerp(local.Z, z, t);
            cameraTrans.LocalPosition = local;
        }

        if (_camera.Exists())
        {
            float fov = state.useDefualtFov ? fallback.cameraFov : state.cameraFov;
            if (fov < 1f) fov = 2f;
            _camera!.FieldOfView = MathUtil.Lerp(_camera.FieldOfView, fov, t);
        }

        targetUpdate = (int)state.updateType;
    }

    /// <summary>
    /// The holder's z with obstacles taken into account: a wall straight behind the pivot pulls the camera in front
    /// of it; otherwise obstacles within a metre beside the line behind the pivot, sampled at five points, pull it
    /// in to the farthest sample that has one. At most 21 rays.
    /// </summary>
    internal float AvoidWalls(float targetZ)
    {
        float d = MathF.Abs(targetZ);
        var origin = pivot!.Position;
        var back = -pivot.Forward;
        if (PhysicsQueries.Raycast(origin, back, d, out var hit, ignoreLayers, ignoreTriggers: true))
            return -Vector3.Distance(origin, hit.Point) / WallPull;

        float result = targetZ;
        var right = cameraTrans!.Right;
        var up = cameraTrans.Up;
        for (int i = 0; i <= 4; i++)
        {
            float along = d * i * 0.25f;
            var sample = origin + back * along;
            // One hit decides this sample's result, so its remaining rays would add nothing.
            if (SideRay(sample, right) || SideRay(sample, -right) || SideRay(sample, up) || SideRay(sample, -up))
                result = -along / WallPull;
        }
        return result;
    }

    private bool SideRay(Vector3 from, Vector3 direction) =>
        PhysicsQueries.Raycast(from, direction, SideRayLength, out _, ignoreLayers, ignoreTriggers: true);
}
