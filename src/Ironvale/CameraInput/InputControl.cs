using System.Collections;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.CameraInput;

/// <summary>
/// The first-person player's only source of input: reads the named axes and buttons once a frame and writes plain
/// flags and values the player, weapons and camera read. Sticks get a radial dead zone, the look stick follows the
/// player's response curve, and the player walks forward on his own for the first second.
/// </summary>
/// <remarks>
/// It maps in the frame's input step, before physics and every update, so the player acts on a press in the frame
/// it was sampled in, whichever of the rig's objects was added first. Mouse and stick look are shaped by the
/// player's <see cref="LookSettings"/> (speed, inversion, curve). The pad's triggers hold fire and aim above
/// <see cref="TriggerOn"/> of their travel, and one pull is one press whichever of the trigger's sources reports it.
/// </remarks>
public class InputControl : Component, IFirstPersonInput
{
    public FPSPlayer? playerComponent;

    public bool SwipeEnabled = true;
    public bool autoFire;

    public bool fireHold, firePress, reloadPress, fireModePress, jumpHold, jumpPress, crouchHold, proneHold, sprintHold,
        zoomHold, zoomPress, leanLeftHold, leanRightHold, useHold, usePress, usePressUp, toggleCameraHold,
        toggleCameraDown, grenadeHold, deadzonePress, meleePress, flashlightPress, holsterPress, dropPress,
        bulletTimePress, moveHold, movePress, throwHold, helpPress, menuPress, pausePress, selectNextPress,
        selectPrevPress, selectGrenPress, selectWeap1Press, selectWeap2Press, selectWeap3Press, selectWeap4Press,
        selectWeap5Press, selectWeap6Press, selectWeap7Press, selectWeap8Press, selectWeap9Press, selectWeap0Press;

    public float mouseWheel;

    public bool leftHold, rightHold, forwardHold, backHold;
    public float moveXButton, moveYButton;

    /// <summary>Trigger pull (0–1) above which fire or aim is held.</summary>
    public const float TriggerOn = 0.1f;

    public float deadzone = 0.2f;
    internal Vector2 moveInput, lookInput;

    public float moveX, moveY, lookX, lookY;

    public bool xboxDpadLeftHold, xboxDpadRightHold, xboxDpadUpHold, xboxDpadDownHold;
    public bool xboxDpadLeftPress, xboxDpadRightPress, xboxDpadUpPress, xboxDpadDownPress;
    internal bool xbdpLstate, xbdpRstate, xbdpUstate, xbdpDstate;

    /// <summary>False until a second after start; while false the player is pushed forward at full stick.</summary>
    public bool chapie;

    private bool _fireTrigger, _zoomTrigger, _fireWas, _zoomWas;
    private bool _crouchToggled;

    protected override void OnFirstFrame()
    {
        playerComponent ??= GetComponent<FPSPlayer>();
        StartRoutine("DefaultInput");
    }

    private IEnumerator DefaultInput()
    {
        yield return Wait.Seconds(1f);
        chapie = true;
    }

    /// <summary>input × |input| × smoothed frame time × 60: small deflections turn slowly, full ones fast.</summary>
    public float AccelerateInput(float input) => input * 0.125f * (MathF.Abs(input) * 8f) * GameTime.SmoothDeltaTime * 60f;

    protected override void OnInput()
    {
        if (!playerComponent.Exists() || playerComponent!.restarting)
        {
            fireHold = false;
            return;
        }

        leftHold = GameInput.GetButton("Left");
        rightHold = GameInput.GetButton("Right");
        forwardHold = GameInput.GetButton("Forward");
        backHold = GameInput.GetButton("Back");
        moveXButton = leftHold && !rightHold ? -1f : rightHold && !leftHold ? 1f : 0f;
        moveYButton = forwardHold && !backHold ? 1f : backHold && !forwardHold ? -1f : 0f;

        moveInput = new Vector2(GameInput.GetAxis("Joystick Move X"), chapie ? GameInput.GetAxis("Joystick Move Y") : 1f);
        moveInput = RadialDeadZone(moveInput, deadzone);

        var look = playerComponent.LookSettings;
        var stick = new Vector2(GameInput.GetAxis("Joystick Look X"), GameInput.GetAxis("Joystick Look Y"));
        lookInput = look.PadLook(stick, GameTime.SmoothDeltaTime * 60f);

        moveX = Math.Clamp(moveXButton + moveInput.X, -1f, 1f);
        moveY = Math.Clamp(moveYButton + moveInput.Y, -1f, 1f);
        sprintHold = moveY > 0.85f || moveY < -0.85f || moveX > 0.93f || moveX < -0.93f;

        var controller = Gameplay_Script_Handler.gsh;
        float mouseX = GameInput.GetAxisRaw("Mouse X"), mouseY = GameInput.GetAxisRaw("Mouse Y");
        if (controller.Exists() && controller!.allowMouseInput && (SwipeEnabled || (mouseX != 0f && mouseY != 0f)))
        {
            var mouse = look.MouseLook(mouseX, mouseY);
            lookX = mouse.X + lookInput.X;
            lookY = mouse.Y + lookInput.Y;
        }

        Trigger(GameInput.GetAxisRaw("Xbox R Trigger"), ref _fireTrigger);
        Trigger(GameInput.GetAxisRaw("Xbox L Trigger"), ref _zoomTrigger);
        bool fireNow = _fireTrigger || GameInput.GetButton("Fire"), zoomNow = _zoomTrigger || GameInput.GetButton("Zoom");
        // One pull is one press, whether the trigger's own click, its analogue travel or both report it.
        bool firePulled = !_fireWas && (fireNow || GameInput.GetButtonDown("Fire"));
        bool zoomPulled = !_zoomWas && (zoomNow || GameInput.GetButtonDown("Zoom"));
        _fireWas = fireNow;
        _zoomWas = zoomNow;
        fireHold = fireNow || autoFire;
        zoomHold = zoomNow;

        DpadAxis(GameInput.GetAxisRaw("Xbox Dpad X"), ref xboxDpadRightHold, ref xboxDpadLeftHold,
            ref xboxDpadRightPress, ref xboxDpadLeftPress, ref xbdpRstate, ref xbdpLstate);
        DpadAxis(GameInput.GetAxisRaw("Xbox Dpad Y"), ref xboxDpadUpHold, ref xboxDpadDownHold,
            ref xboxDpadUpPress, ref xboxDpadDownPress, ref xbdpUstate, ref xbdpDstate);

        mouseWheel = GameInput.GetAxis("Mouse Scroll Wheel");
        firePress = firePulled;
        zoomPress = zoomPulled;
        reloadPress = GameInput.GetButtonDown("Reload");
        fireModePress = GameInput.GetButtonDown("Fire Mode");
        jumpHold = GameInput.GetButton("Jump");
        jumpPress = GameInput.GetButtonDown("Jump");
        // The pad's crouch stays down until clicked again; the crouch key, or a jump, stands the player up.
        if (GameInput.GetButtonDown("Toggle Crouch")) _crouchToggled = !_crouchToggled;
        else if (jumpPress || GameInput.GetButtonDown("Crouch")) _crouchToggled = false;
        crouchHold = GameInput.GetButton("Crouch") || _crouchToggled;
        proneHold = GameInput.GetButton("Prone");
        leanLeftHold = GameInput.GetButton("Lean Left");
        leanRightHold = GameInput.GetButton("Lean Right");
        useHold = GameInput.GetButton("Use");
        usePress = GameInput.GetButtonDown("Use");
        usePressUp = GameInput.GetButtonUp("Use");
        toggleCameraHold = GameInput.GetButton("Toggle Camera");
        toggleCameraDown = GameInput.GetButtonDown("Toggle Camera");
        grenadeHold = GameInput.GetButton("Throw Grenade");
        meleePress = GameInput.GetButtonDown("Melee Attack");
        flashlightPress = GameInput.GetButtonDown("Toggle Flashlight");
        holsterPress = GameInput.GetButtonDown("Holster Weapon");
        dropPress = GameInput.GetButtonDown("Drop Weapon");
        bulletTimePress = GameInput.GetButtonDown("Bullet Time");
        deadzonePress = GameInput.GetButtonDown("Toggle Deadzone Aiming");
        helpPress = GameInput.GetButtonDown("Help");
        menuPress = GameInput.GetButtonDown("Main Menu");
        pausePress = GameInput.GetButtonDown("Pause");
        selectNextPress = GameInput.GetButtonDown("Select Next Weapon");
        selectPrevPress = GameInput.GetButtonDown("Select Previous Weapon");
        selectGrenPress = GameInput.GetButtonDown("Select Next Grenade");
        selectWeap1Press = GameInput.GetButtonDown("Select Weapon 1");
        selectWeap2Press = GameInput.GetButtonDown("Select Weapon 2");
        selectWeap3Press = GameInput.GetButtonDown("Select Weapon 3");
        selectWeap4Press = GameInput.GetButtonDown("Select Weapon 4");
        selectWeap5Press = GameInput.GetButtonDown("Select Weapon 5");
        selectWeap6Press = GameInput.GetButtonDown("Select Weapon 6");
        selectWeap7Press = GameInput.GetButtonDown("Select Weapon 7");
        selectWeap8Press = GameInput.GetButtonDown("Select Weapon 8");
        selectWeap9Press = GameInput.GetButtonDown("Select Weapon 9");
        selectWeap0Press = GameInput.GetButtonDown("Select Weapon 0");
    }

    /// <summary>Below the dead zone nothing; above it the length is rescaled so the stick still reaches 1.</summary>
    public static Vector2 RadialDeadZone(Vector2 value, float deadzone)
    {
        float length = value.Length();
        if (length < deadzone || !float.IsFinite(length)) return Vector2.Zero;
        if (deadzone >= 1f) return Vector2.Zero;
        return value / length * ((length - deadzone) / (1f - deadzone));
    }

    private static void Trigger(float pull, ref bool held) => held = float.IsFinite(pull) && pull > TriggerOn;

    private static void DpadAxis(float axis, ref bool posHold, ref bool negHold, ref bool posPress, ref bool negPress,
        ref bool posState, ref bool negState)
    {
        if (axis > 0f)
        {
            posHold = true;
            negHold = false;
            negState = false;
            posPress = !posState;
            posState = true;
            negPress = false;
        }
        else if (axis < 0f)
        {
            negHold = true;
            posHold = false;
            posState = false;
            negPress = !negState;
            negState = true;
            posPress = false;
        }
        else
        {
            posHold = negHold = posPress = negPress = posState = negState = false;
        }
    }

    // What the first-person package reads.
    float IFirstPersonInput.MoveX => moveX;
    float IFirstPersonInput.MoveY => moveY;
    float IFirstPersonInput.LookX => lookX;
    float IFirstPersonInput.LookY => lookY;
    float IFirstPersonInput.MouseWheel => mouseWheel;
    bool IFirstPersonInput.FireHold => fireHold;
    bool IFirstPersonInput.FirePress => firePress;
    bool IFirstPersonInput.ZoomHold => zoomHold;
    bool IFirstPersonInput.ZoomPress => zoomPress;
    bool IFirstPersonInput.ReloadPress => reloadPress;
    bool IFirstPersonInput.JumpPress => jumpPress;
    bool IFirstPersonInput.JumpHold => jumpHold;
    bool IFirstPersonInput.CrouchHold => crouchHold;
    bool IFirstPersonInput.SprintHold => sprintHold;
    bool IFirstPersonInput.GrenadeHold => grenadeHold;
    bool IFirstPersonInput.MeleePress => meleePress;
    bool IFirstPersonInput.SelectNextPress => selectNextPress;
    bool IFirstPersonInput.SelectPrevPress => selectPrevPress;
    bool IFirstPersonInput.SelectGrenPress => selectGrenPress;

    bool IFirstPersonInput.SelectWeaponPress(int number) => number switch
    {
        1 => selectWeap1Press,
        2 => selectWeap2Press,
        3 => selectWeap3Press,
        4 => selectWeap4Press,
        5 => selectWeap5Press,
        6 => selectWeap6Press,
        7 => selectWeap7Press,
        8 => selectWeap8Press,
        9 => selectWeap9Press,
        0 => selectWeap0Press,
        _ => false,
    };
}
