using System.Numerics;

namespace Ironvale.CameraInput;

/// <summary>When the follow camera's rig is updated.</summary>
public enum UpdateType
{
    /// <summary>In the per-frame update.</summary>
    PerFrame = 0,

    /// <summary>In the late per-frame update, after every ordinary per-frame update.</summary>
    LateFrame = 1,

    /// <summary>In every physics step.</summary>
    PhysicsStep = 2,
}

/// <summary>One named set-up of the follow camera: tilt limits, pivot offset, distance, field of view and update timing.</summary>
/// <remarks>A reference type on purpose: the manager renames its default state in place when it lists it as "Normal".</remarks>
[Serializable]
public class CameraState
{
    public string id = "";

    /// <summary>The tilt's lower limit is minus this, in degrees.</summary>
    public float minAngle;

    public float maxAngle;
    public bool useDefualtPosition;
    public Vector3 pivotPosition;
    public bool useDefualtCameraZ;

    /// <summary>The camera holder's local z; negative is behind the pivot.</summary>
    public float cameraZ;

    public bool useDefualtFov;

    /// <summary>Field of view in degrees; below 1 counts as 2.</summary>
    public float cameraFov;

    public UpdateType updateType;
}
