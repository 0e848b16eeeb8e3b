using Ironvale.Engine.Input;
using static Ironvale.Engine.Input.Key;

namespace Ironvale.Packages.FirstPerson;

/// <summary>
/// The named axes and buttons the first-person player, its weapons and the game around it read, and the desktop
/// defaults behind each: the one place they are written.
/// </summary>
/// <remarks>
/// The pad: left stick moves, right stick looks, right trigger fires, left trigger aims, A jumps, X reloads, Y takes
/// the next weapon, right bumper throws a grenade, left bumper takes the grenade in hand, a click of the right stick
/// crouches or stands up again (B is the back button, which pauses), a click of the left stick swings the knife,
/// d-pad up takes a medkit, d-pad down switches auto-fire, d-pad left and right step through the weapons, Start
/// pauses. On-screen controls are not listed: whatever the UI writes into the on-screen control values under a name of
/// this table joins that name's sources. Names with no device source below are fed by on-screen controls only.
/// </remarks>
public static class FirstPersonBindings
{
    /// <summary>The desktop bindings: keyboard and mouse, plus game pad 0.</summary>
    public static InputBindings Default { get; } = new(DefaultAxes(), DefaultButtons());

    private static AxisBinding[] DefaultAxes() =>
    [
        // Movement: WASD and arrows, left stick.
        Stick("Joystick Move X", pos: [D, Right], neg: [A, Left], PadAxis.LeftX),
        Stick("Joystick Move Y", pos: [W, Up], neg: [S, Down], PadAxis.LeftY),
        Stick("Horizontal", pos: [D, Right], neg: [A, Left], PadAxis.LeftX),
        Stick("Vertical", pos: [W, Up], neg: [S, Down], PadAxis.LeftY),
        // Look: the right stick, whole: the player's mapping gives it a radial dead zone of its own, which a dead zone
        // per axis here would square off. The mouse feeds its own raw axes below.
        Stick("Joystick Look X", pos: [], neg: [], PadAxis.RightX) with { DeadZone = 0f },
        Stick("Joystick Look Y", pos: [], neg: [], PadAxis.RightY) with { DeadZone = 0f },
        new("Mouse X") { MouseAxes = [new(MouseAxis.X, InputBindings.MouseUnitsPerPixel)] },
        new("Mouse Y") { MouseAxes = [new(MouseAxis.Y, InputBindings.MouseUnitsPerPixel)] },
        new("Mouse Scroll Wheel") { MouseAxes = [new(MouseAxis.Wheel, InputBindings.WheelUnitsPerNotch)] },
        // Triggers as analogue values 0..1; the game compares them with its own threshold.
        new("Xbox R Trigger") { PadAxes = [new(PadAxis.RightTrigger)] },
        new("Xbox L Trigger") { PadAxes = [new(PadAxis.LeftTrigger)] },
        // The direction pad reads −1, 0 or 1 at once: the game builds its own edges from it.
        new("Xbox Dpad X") { PositivePadButtons = [PadButton.DpadRight], NegativePadButtons = [PadButton.DpadLeft], Sensitivity = 0f, Gravity = 0f },
        new("Xbox Dpad Y") { PositivePadButtons = [PadButton.DpadUp], NegativePadButtons = [PadButton.DpadDown], Sensitivity = 0f, Gravity = 0f },
    ];

    private static ButtonBinding[] DefaultButtons() =>
    [
        new("Fire") { MouseButtons = [MouseButton.Left], PadButtons = [PadButton.RightTrigger] },
        new("Zoom") { MouseButtons = [MouseButton.Right], PadButtons = [PadButton.LeftTrigger] },
        new("Reload") { Keys = [R], PadButtons = [PadButton.FaceLeft] },
        new("Fire Mode") { Keys = [B], PadButtons = [PadButton.DpadDown] },
        new("Jump") { Keys = [Space], PadButtons = [PadButton.FaceDown] },
        new("Crouch") { Keys = [C, LeftControl] },
        // A stick click cannot be held while that stick aims, so the pad's crouch goes down with one click and up with the next.
        new("Toggle Crouch") { PadButtons = [PadButton.RightStick] },
        new("Prone") { Keys = [Z] },
        new("Lean Left") { Keys = [Q] },
        new("Lean Right") { Keys = [E] },
        new("Use") { Keys = [F], PadButtons = [PadButton.DpadUp] },
        new("Toggle Camera") { Keys = [F5] },
        new("Throw Grenade") { Keys = [G], PadButtons = [PadButton.RightShoulder] },
        new("Melee Attack") { Keys = [V], PadButtons = [PadButton.LeftStick] },
        new("Toggle Flashlight") { Keys = [L] },
        new("Holster Weapon") { Keys = [H] },
        new("Help") { Keys = [F1] },
        new("Pause") { Keys = [P], PadButtons = [PadButton.Start] },
        new("Select Next Weapon") { WheelDirection = 1, PadButtons = [PadButton.FaceUp, PadButton.DpadRight] },
        new("Select Previous Weapon") { WheelDirection = -1, PadButtons = [PadButton.DpadLeft] },
        new("Select Next Grenade") { Keys = [X], PadButtons = [PadButton.LeftShoulder] },
        new("Select Weapon 1") { Keys = [Digit1, Keypad1] },
        new("Select Weapon 2") { Keys = [Digit2, Keypad2] },
        new("Select Weapon 3") { Keys = [Digit3, Keypad3] },
        new("Select Weapon 4") { Keys = [Digit4, Keypad4] },
        new("Select Weapon 5") { Keys = [Digit5, Keypad5] },
        new("Select Weapon 6") { Keys = [Digit6, Keypad6] },
        new("Select Weapon 7") { Keys = [Digit7, Keypad7] },
        new("Select Weapon 8") { Keys = [Digit8, Keypad8] },
        new("Select Weapon 9") { Keys = [Digit9, Keypad9] },
        new("Select Weapon 0") { Keys = [Digit0, Keypad0] },
        // On-screen only. The movement buttons would count twice with the keys on the move axes, and the rest
        // (dropping the weapon, slow motion, leaving for the menu, changing the aim dead zone) should not be one
        // stray key press away.
        new("Left"), new("Right"), new("Forward"), new("Back"),
        new("Drop Weapon"), new("Bullet Time"), new("Main Menu"), new("Toggle Deadzone Aiming"),
    ];

    private static AxisBinding Stick(string name, Key[] pos, Key[] neg, PadAxis pad) =>
        new(name) { PositiveKeys = pos, NegativeKeys = neg, PadAxes = [new(pad)] };
}
