using System.Collections;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Packages.Joystick;

namespace Ironvale.Insertion;

/// <summary>The descent panel's published codes, one per pressed flag, in publishing priority.</summary>
public enum PressedKeyCode
{
    SpeedUpPressed = 0,
    SpeedDownPressed = 1,
    ForwardPressed = 2,
    BackPressed = 3,
    LeftPressed = 4,
    RightPressed = 5,
    TurnLeftPressed = 6,
    TurnRightPressed = 7,
}

/// <summary>
/// The on-screen control panel of the parachute descent: press-and-release buttons, a movement stick, a lift stick
/// and slider, and a music key. It keeps eight pressed flags (the stick overrides the movement ones every frame),
/// publishes the first pressed one every physics step, and leans a paratrooper figure into left and right turns.
/// </summary>
/// <remarks>
/// The sky-diver does not read this panel; it steers from the named stick axes, which the movement stick and the
/// keyboard (WASD, arrows) both feed. Nothing in the game listens to <see cref="KeyPressed"/> or reads the slider
/// values and the lift stick's up flag: they are hooks for scene objects.
/// </remarks>
public class ControlPanel : Component
{
    private const float TurnSeconds = 3f;

    // One array per code, so publishing allocates nothing.
    private static readonly PressedKeyCode[][] SingleCode = BuildSingleCodes();

    public AudioSource? MusicSound;
    public Key SpeedUp = Key.Space;
    public Key SpeedDown = Key.C;
    public Key Forward = Key.W;
    public Key Back = Key.S;
    public Key Left = Key.A;
    public Key Right = Key.D;
    public Key TurnLeft = Key.Q;
    public Key TurnRight = Key.E;
    public Key MusicOffOn = Key.M;
    public Key[] keyCodes = Array.Empty<Key>();

    /// <summary>Raised every physics step with the first pressed flag's code, or an empty array when none is pressed.</summary>
    public event Action<PressedKeyCode[]>? KeyPressed;

    public bool IsSpeedup, IsSpeedDown, IsForward, IsBack, IsLeft, IsRight, IsTurnLeft, IsTurnRight;
    public VirtualJoystick? joystickValue;
    public VirtualJoystick? LiftInput_Joystick;
    public Slider? LiftUPDown_Silder;
    public bool IsSliderPressed;
    public float SilderValue;
    public SceneObject? ParaTrooper;
    public Animator? anim;

    private RoutineHandle? _leftTurn, _rightTurn;

    private static PressedKeyCode[][] BuildSingleCodes()
    {
        var codes = new PressedKeyCode[8][];
        for (int i = 0; i < codes.Length; i++) codes[i] = new[] { (PressedKeyCode)i };
        return codes;
    }

    protected override void OnCreated() =>
        keyCodes = new[] { SpeedUp, SpeedDown, Forward, Back, Left, Right, TurnLeft, TurnRight };

    protected override void OnFirstFrame() =>
        anim = ParaTrooper != null && ParaTrooper.IsAlive ? ParaTrooper.GetComponentInChildren<Animator>(true) : null;

    protected override void OnFrame()
    {
        var deflection = joystickValue.Exists() ? joystickValue!.Deflection : default;
        IsBack = deflection.Y < -0.8f;
        SetLiftUp(IsBack);
        IsForward = deflection.Y > 0.6f;
        SetLiftUp(IsForward);
        // A turn starts when the stick first goes over to that side, not on every frame it stays there: one running
        // turn per side keeps the lean steady instead of a pile of turns each restoring the idle pose in turn.
        if (deflection.X > 0.4f)
        {
            if (!IsRight) RightButtonPressed();
            else SetLiftUp(true);
        }
        else
        {
            SetLiftUp(false);
            IsRight = false;
        }
        if (deflection.X < -0.4f)
        {
            if (!IsLeft) LeftButtonPressed();
            else SetLiftUp(true);
        }
        else
        {
            SetLiftUp(false);
            IsLeft = false;
        }
    }

    protected override void OnPhysicsStep()
    {
        var codes = FirstPressed();
        KeyPressed?.Invoke(codes);
        if (GameInput.GetKey(MusicOffOn) && MusicSound.Exists() && MusicSound!.Volume != 1f)
        {
            MusicSound.Volume = 1f;
            MusicSound.Play();
        }
    }

    /// <summary>The code of the first pressed flag in priority order, or an empty array.</summary>
    public PressedKeyCode[] FirstPressed()
    {
        if (IsSpeedup) return SingleCode[(int)PressedKeyCode.SpeedUpPressed];
        if (IsSpeedDown) return SingleCode[(int)PressedKeyCode.SpeedDownPressed];
        if (IsForward) return SingleCode[(int)PressedKeyCode.ForwardPressed];
        if (IsBack) return SingleCode[(int)PressedKeyCode.BackPressed];
        if (IsLeft) return SingleCode[(int)PressedKeyCode.LeftPressed];
        if (IsRight) return SingleCode[(int)PressedKeyCode.RightPressed];
        if (IsTurnLeft) return SingleCode[(int)PressedKeyCode.TurnLeftPressed];
        if (IsTurnRight) return SingleCode[(int)PressedKeyCode.TurnRightPressed];
        return Array.Empty<PressedKeyCode>();
    }

    // ---- Button handlers ---------------------------------------------------------------------

    public void SpeedUpPressed() => IsSpeedup = true;
    public void SpeedUpReleaseed() => IsSpeedup = false;
    public void SpeedDownPressed() => IsSpeedDown = true;
    public void SpeedDownReleased() => IsSpeedDown = false;

    public void ForwardButtonPressed()
    {
        SetLiftUp(true);
        IsForward = true;
    }

    public void ForwardButtonReleased()
    {
        SetLiftUp(false);
        IsForward = false;
    }

    public void BackButtonPressed()
    {
        SetLiftUp(true);
        IsBack = true;
    }

    public void BackButtonReleased()
    {
        SetLiftUp(false);
        IsBack = false;
    }

    public void LeftButtonPressed()
    {
        StopRoutine(_leftTurn);
        _leftTurn = StartRoutine(LeftAnim());
        SetLiftUp(true);
        IsLeft = true;
    }

    public void LefBtuttonReleased()
    {
        SetLiftUp(false);
        IsLeft = false;
    }

    public void RightButtonPressed()
    {
        StopRoutine(_rightTurn);
        _rightTurn = StartRoutine(RightAnim());
        SetLiftUp(true);
        IsRight = true;
    }

    public void RightButtonReleased()
    {
        SetLiftUp(false);
        IsRight = false;
    }

    public void TrunedLeftButtonPressed() => IsTurnLeft = true;
    public void TrunedLeftButtonReleased() => IsTurnLeft = false;
    public void TrunedRightButtonPressed() => IsTurnRight = true;
    public void TrunedRightButtonReleased() => IsTurnRight = false;

    public void IsSliderDown()
    {
        SilderValue = LiftUPDown_Silder.Exists() ? LiftUPDown_Silder!.Value : 0f;
        IsSliderPressed = true;
    }

    public void IsSliderIp()
    {
        SilderValue = 0f;
        IsSliderPressed = false;
    }

    // ---- Turn routines -----------------------------------------------------------------------

    public IEnumerator LeftAnim()
    {
        SetBool("isLeft", true);
        SetBool("isIdle", false);
        yield return Wait.Seconds(TurnSeconds);
        SetBool("isLeft", false);
        SetBool("isIdle", true);
    }

    public IEnumerator RightAnim()
    {
        SetBool("isRight", true);
        SetBool("isIdle", false);
        yield return Wait.Seconds(TurnSeconds);
        SetBool("isIdle", true);
        SetBool("isRight", false);
    }

    private void SetBool(string name, bool value)
    {
        if (anim.Exists()) anim!.SetBool(name, value);
    }

    private void SetLiftUp(bool up)
    {
        if (LiftInput_Joystick.Exists()) LiftInput_Joystick!.UpFlag = up;
    }
}
