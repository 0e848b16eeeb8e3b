namespace Ironvale.Engine.Input;

/// <summary>A mouse button.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>A mouse movement that can feed a named axis.</summary>
public enum MouseAxis
{
    /// <summary>Horizontal movement, right positive; feeds axes only while the cursor is locked.</summary>
    X = 0,
    /// <summary>Vertical movement, up positive; feeds axes only while the cursor is locked.</summary>
    Y = 1,
    /// <summary>Wheel notches, away from the player positive.</summary>
    Wheel = 2,
}
