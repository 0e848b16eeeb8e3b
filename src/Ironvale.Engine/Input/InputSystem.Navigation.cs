namespace Ironvale.Engine.Input;

/// <summary>A way the keyboard or the pad moves the focus over a screen's buttons.</summary>
public enum NavigationDirection
{
    None = 0,
    Up,
    Down,
    Left,
    Right,
    /// <summary>Tab: the next button in the screen's order.</summary>
    Next,
    /// <summary>Shift+Tab: the previous button in the screen's order.</summary>
    Previous,
}

// The keys and pad buttons that work dialogs and screens, and the presses the UI navigator takes from the game.
public sealed partial class InputSystem
{
    /// <summary>How far the left stick must lean along one axis before it counts as a direction.</summary>
    public const float StickPressThreshold = 0.5f;

    /// <summary>How far back the stick must come before the direction it gave is let go (so it cannot flicker).</summary>
    public const float StickReleaseThreshold = 0.3f;

    private static readonly int[] ConfirmKeys = [(int)Key.Enter, (int)Key.KeypadEnter, (int)Key.Space];
    private static readonly int[] ConfirmPad = [(int)PadButton.FaceDown];
    private static readonly int[] BackKeys = [(int)Key.Escape];
    private static readonly int[] BackPad = [(int)PadButton.Back, (int)PadButton.FaceRight];
    private static readonly int[] NoKeys = [];
    private static readonly int[][] DirectionKeys =
    [
        NoKeys, [(int)Key.Up], [(int)Key.Down], [(int)Key.Left], [(int)Key.Right], [(int)Key.Tab], [(int)Key.Tab],
    ];
    private static readonly int[][] DirectionPad =
    [
        NoKeys, [(int)PadButton.DpadUp], [(int)PadButton.DpadDown], [(int)PadButton.DpadLeft], [(int)PadButton.DpadRight], NoKeys, NoKeys,
    ];

    // A press the navigator used: the game does not see it, as a key, a named button or an axis, until it is let up.
    private readonly bool[] _keyTaken = new bool[DeviceState.KeyCount];
    private readonly bool[] _padTaken = new bool[DeviceState.PadButtonCount];
    // Pad axes the navigator reads this frame (the left stick while a dialog is open): the named axes read them as 0.
    private readonly bool[] _padAxisTaken = new bool[DeviceState.PadAxisCount];
    private NavigationDirection _stickDirection, _stickDirectionBefore;

    /// <summary>The confirm key went down this frame: Enter, the keypad's Enter, Space, or the pad's bottom face button.</summary>
    public bool ConfirmPressed => EdgesCurrent && (AnyIn(_keyDown, ConfirmKeys) || AnyIn(_padDown, ConfirmPad));

    /// <summary>
    /// A direction went down this frame: an arrow key, Tab (Shift+Tab for <see cref="NavigationDirection.Previous"/>),
    /// the pad's direction buttons, or the left stick leaning past <see cref="StickPressThreshold"/>.
    /// </summary>
    public bool NavigatePressed(NavigationDirection direction)
    {
        if (!EdgesCurrent || !IsDirection(direction)) return false;
        if (direction is NavigationDirection.Next or NavigationDirection.Previous && ShiftHeld != (direction == NavigationDirection.Previous))
            return false;
        int d = (int)direction;
        return AnyIn(_keyDown, DirectionKeys[d]) || AnyIn(_padDown, DirectionPad[d])
            || (_stickDirection == direction && _stickDirectionBefore != direction);
    }

    /// <summary>A source of the direction is still held (for repeats while the player keeps it down).</summary>
    public bool NavigateHeld(NavigationDirection direction)
    {
        if (!IsDirection(direction)) return false;
        int d = (int)direction;
        return AnyIn(_keyPrev, DirectionKeys[d]) || AnyIn(_padPrev, DirectionPad[d]) || _stickDirection == direction;
    }

    /// <summary>The raw value of a pad axis at the last sample (0 without a pad).</summary>
    public float GetPadAxis(PadAxis axis) => (uint)axis < (uint)DeviceState.PadAxisCount ? _state.PadAxes[(int)axis] : 0f;

    /// <summary>True while the key's press belongs to the UI navigator: game code reading keys or named buttons does not see it.</summary>
    public bool IsTaken(Key key) => (uint)key < (uint)DeviceState.KeyCount && _keyTaken[(int)key];

    /// <summary>True while the pad button's press belongs to the UI navigator.</summary>
    public bool IsTaken(PadButton button) => (uint)button < (uint)DeviceState.PadButtonCount && _padTaken[(int)button];

    /// <summary>Keeps this frame's confirm press from the game ("Jump" is Space and the pad's bottom button too).</summary>
    public void TakeConfirm() => TakeDown(ConfirmKeys, ConfirmPad);

    /// <summary>Keeps this frame's back press from the game.</summary>
    public void TakeBack() => TakeDown(BackKeys, BackPad);

    /// <summary>Keeps the keys and buttons that give <paramref name="direction"/> from the game, and the stick for this frame.</summary>
    public void TakeNavigation(NavigationDirection direction)
    {
        if (!EdgesCurrent || !IsDirection(direction)) return;
        int d = (int)direction;
        TakeHeldOrDown(DirectionKeys[d], _keyPrev, _keyDown, _keyTaken);
        TakeHeldOrDown(DirectionPad[d], _padPrev, _padDown, _padTaken);
        TakeStick();
    }

    /// <summary>The left stick is the navigator's this frame: the named axes read it as 0.</summary>
    public void TakeStick()
    {
        if (!EdgesCurrent) return;
        _padAxisTaken[(int)PadAxis.LeftX] = true;
        _padAxisTaken[(int)PadAxis.LeftY] = true;
        ResolveAfterTaking();
    }

    /// <summary>Keeps every key and pad button that went down this frame from the game (an overlay above it has the input).</summary>
    public void TakeEveryPress()
    {
        if (!EdgesCurrent) return;
        for (int i = 0; i < _keyDown.Length; i++) if (_keyDown[i]) _keyTaken[i] = true;
        for (int i = 0; i < _padDown.Length; i++) if (_padDown[i]) _padTaken[i] = true;
        ResolveAfterTaking();
    }

    /// <summary>The back key went down this frame and the navigator left it to the game.</summary>
    internal bool BackPressedForGame => EdgesCurrent && (AnyFree(_keyDown, BackKeys, _keyTaken) || AnyFree(_padDown, BackPad, _padTaken));

    /// <summary>True when the last sample belongs to the frame being run.</summary>
    internal bool SampledThisFrame => EdgesCurrent;

    private bool ShiftHeld => _keyPrev[(int)Key.LeftShift] || _keyPrev[(int)Key.RightShift];

    private static bool IsDirection(NavigationDirection d) => d > NavigationDirection.None && d <= NavigationDirection.Previous;

    private void TakeDown(int[] keys, int[] pad)
    {
        if (!EdgesCurrent) return;
        foreach (int k in keys) if (_keyDown[k]) _keyTaken[k] = true;
        foreach (int p in pad) if (_padDown[p]) _padTaken[p] = true;
        ResolveAfterTaking();
    }

    private static void TakeHeldOrDown(int[] indices, bool[] held, bool[] down, bool[] taken)
    {
        foreach (int i in indices) if (held[i] || down[i]) taken[i] = true;
    }

    // Taken after the sample: the named buttons are worked out again without it (the input step settles them once more).
    private void ResolveAfterTaking()
    {
        if (ReferenceEquals(_resolvedButtons, _buttons)) ResolveNamed();
    }

    // Runs before the new edges: a taken press stays taken while it is held without a break, through the frame it comes up.
    private void LetGoOfNavigatorPresses()
    {
        for (int i = 0; i < _keyTaken.Length; i++)
            if (_keyTaken[i] && !_keyPrev[i]) _keyTaken[i] = false;
        for (int i = 0; i < _padTaken.Length; i++)
            if (_padTaken[i] && !_padPrev[i]) _padTaken[i] = false;
        Array.Clear(_padAxisTaken);
    }

    // The stick's direction is its stronger axis past the press threshold, held until that axis falls back below the release one.
    private void UpdateStickDirection()
    {
        _stickDirectionBefore = _stickDirection;
        float x = _state.PadAxes[(int)PadAxis.LeftX], y = _state.PadAxes[(int)PadAxis.LeftY];
        if (!float.IsFinite(x)) x = 0f;
        if (!float.IsFinite(y)) y = 0f;
        float along = _stickDirection switch
        {
            NavigationDirection.Right => x,
            NavigationDirection.Left => -x,
            NavigationDirection.Up => y,
            NavigationDirection.Down => -y,
            _ => 0f,
        };
        if (_stickDirection != NavigationDirection.None && along > StickReleaseThreshold) return;
        _stickDirection = NavigationDirection.None;
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickPressThreshold) return;
        _stickDirection = MathF.Abs(x) >= MathF.Abs(y)
            ? (x > 0f ? NavigationDirection.Right : NavigationDirection.Left)
            : (y > 0f ? NavigationDirection.Up : NavigationDirection.Down);
    }

    private static bool AnyIn(bool[] state, int[] indices)
    {
        for (int i = 0; i < indices.Length; i++)
            if (state[indices[i]]) return true;
        return false;
    }
}
