namespace Ironvale.Engine.Input;

/// <summary>A button of the game pad, named by position so any pad layout maps onto it.</summary>
public enum PadButton
{
    /// <summary>Bottom face button.</summary>
    FaceDown = 0,
    /// <summary>Right face button; also the back button of the game.</summary>
    FaceRight,
    /// <summary>Left face button.</summary>
    FaceLeft,
    /// <summary>Top face button.</summary>
    FaceUp,
    LeftShoulder,
    RightShoulder,
    /// <summary>The left trigger pulled past half way.</summary>
    LeftTrigger,
    /// <summary>The right trigger pulled past half way.</summary>
    RightTrigger,
    /// <summary>The small button left of centre (select / view / back).</summary>
    Back,
    /// <summary>The small button right of centre (start / menu).</summary>
    Start,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

/// <summary>An analogue control of the game pad.</summary>
public enum PadAxis
{
    /// <summary>Left stick, right positive, −1..1.</summary>
    LeftX = 0,
    /// <summary>Left stick, up positive, −1..1 (the device flips the library's down-positive value).</summary>
    LeftY,
    /// <summary>Right stick, right positive, −1..1.</summary>
    RightX,
    /// <summary>Right stick, up positive, −1..1.</summary>
    RightY,
    /// <summary>Left trigger, 0 released to 1 fully pulled.</summary>
    LeftTrigger,
    /// <summary>Right trigger, 0 released to 1 fully pulled.</summary>
    RightTrigger,
}
