using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Input;

/// <summary>
/// Reads one device at the start of every frame and turns it, together with the on-screen control values, into
/// keys, mouse buttons, named axes and buttons with per-frame edges, the cursor and this frame's pointers.
/// </summary>
/// <remarks>
/// Edges belong to the frame that sampled them: "went down" is true during exactly one frame per press, a second
/// <see cref="Sample"/> in the same frame changes nothing, and a frame that was never sampled reports no edges.
/// The device reports what went down since its last reading even when it is already up again, so a key, button,
/// pad button or finger pressed and released between two frames still goes down (and up) once, in the next frame.
/// The named axes and buttons are worked out at the sample and settled again in the frame's input step
/// (<see cref="Settle"/>), once the UI has had the pointers: on-screen controls moved by that frame's pointer events
/// count in the same frame, and a mouse press that went down on the UI (or while an overlay holds the input)
/// never feeds the named buttons, that frame or while it is held.
/// When the window loses focus, everything the device held counts as released and the cursor lock is let go; a
/// key still held when focus returns stays ignored until it is let up, so nothing can stick. If the cursor was
/// locked at the loss, the first left click after focus returns locks it again (that click is swallowed).
/// </remarks>
public sealed partial class InputSystem : IInputSystem
{
    private static readonly int LeftButton = (int)MouseButton.Left;

    private readonly IInputDevice _device;
    private readonly FrameTime? _time;
    private readonly DeviceState _state = new();

    private readonly bool[] _keyPrev = new bool[DeviceState.KeyCount];
    private readonly bool[] _keyDown = new bool[DeviceState.KeyCount];
    private readonly bool[] _keyUp = new bool[DeviceState.KeyCount];
    private readonly bool[] _keySuppressed = new bool[DeviceState.KeyCount];
    private readonly bool[] _mousePrev = new bool[DeviceState.MouseButtonCount];
    private readonly bool[] _mouseDown = new bool[DeviceState.MouseButtonCount];
    private readonly bool[] _mouseUp = new bool[DeviceState.MouseButtonCount];
    private readonly bool[] _mouseSuppressed = new bool[DeviceState.MouseButtonCount];
    // A press the UI or an overlay took: the named buttons ignore it until it is let up.
    private readonly bool[] _mouseTaken = new bool[DeviceState.MouseButtonCount];
    private readonly bool[] _padPrev = new bool[DeviceState.PadButtonCount];
    private readonly bool[] _padDown = new bool[DeviceState.PadButtonCount];
    private readonly bool[] _padSuppressed = new bool[DeviceState.PadButtonCount];

    private AxisSlot[] _axes = [];
    private ButtonSlot[] _buttons = [];
    private Dictionary<string, AxisSlot> _axisByName = new(StringComparer.Ordinal);
    private Dictionary<string, ButtonSlot> _buttonByName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedButtons = new(StringComparer.Ordinal);
    private bool _reportedNullName;
    private bool _reportedDeviceFailure;

    private bool _sampledOnce;
    private int _sampledFrame = -1;
    private bool _wasFocused = true;
    private bool _relockPending;
    private int _relockVersion;
    private bool _cursorApplied;
    private bool _appliedLocked;
    private bool _appliedVisible;
    private bool _anyKeyDown;
    private float _namedDelta;
    private bool _namedLookLocked;
    private ButtonSlot[]? _resolvedButtons;

    private readonly List<PointerSample> _pointers = new(2 * DeviceState.MaxTouches + 1);
    private bool _mousePointerHeld;
    private readonly bool[] _touchActive = new bool[DeviceState.MaxTouches];
    private readonly bool[] _touchSeen = new bool[DeviceState.MaxTouches];
    private readonly bool[] _touchBusy = new bool[DeviceState.MaxTouches];
    private readonly int[] _touchDeviceId = new int[DeviceState.MaxTouches];
    private readonly Vector2[] _touchPosition = new Vector2[DeviceState.MaxTouches];

    /// <summary>Creates the system over a device with a table of named axes and buttons and makes it <see cref="Current"/>.</summary>
    /// <param name="device">The window's device when a window exists, otherwise a scripted one.</param>
    /// <param name="time">Frame time to follow; by default that of the current engine at each sample.</param>
    /// <param name="bindings">The names and what feeds them; none by default (raw keys, mouse and pad still read).</param>
    public InputSystem(IInputDevice device, FrameTime? time = null, InputBindings? bindings = null)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _time = time;
        SetBindings(bindings ?? InputBindings.Empty);
        Shared.System = this;
    }

    // What the input of one engine shares between its systems and the overlays above the game.
    private sealed class RunState
    {
        public readonly object HoldGate = new();
        public readonly HashSet<object> Holders = new();
        public volatile bool HeldByOverlay;
        public InputSystem? System;
        public Action<bool>? FocusChanged;
    }

    private static RunState Shared => EngineRuntime.Current.Local<RunState>();

    /// <summary>Raised on the main thread at the sample that sees the current engine's window gain (true) or lose (false) focus, once per change.</summary>
    public static event Action<bool>? FocusChanged
    {
        add { var s = Shared; lock (s.HoldGate) s.FocusChanged += value; }
        remove { var s = Shared; lock (s.HoldGate) s.FocusChanged -= value; }
    }

    /// <summary>Adds a listener to the focus changes of <paramref name="runtime"/>'s window (as <see cref="FocusChanged"/> does for the current engine).</summary>
    public static void AddFocusListener(EngineRuntime runtime, Action<bool> listener)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var s = runtime.Local<RunState>();
        lock (s.HoldGate) s.FocusChanged += listener;
    }

    /// <summary>
    /// Set while an overlay above the game (a shown full-screen ad or cross-promotion) holds the current engine's input:
    /// <see cref="GameInput"/> reads idle and the cursor is freed, so the overlay's own buttons can be clicked whatever
    /// lock the game asked for.
    /// </summary>
    public static bool HeldByOverlay => Shared.HeldByOverlay;

    /// <summary>Takes (true) or gives back (false) the current engine's input for one overlay; it is held while any overlay holds it. Safe from any thread.</summary>
    public static void SetOverlayHold(object overlay, bool held) => SetOverlayHold(EngineRuntime.Current, overlay, held);

    /// <summary>As <see cref="SetOverlayHold(object, bool)"/>, for the input of <paramref name="runtime"/>.</summary>
    public static void SetOverlayHold(EngineRuntime runtime, object overlay, bool held)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(overlay);
        var s = runtime.Local<RunState>();
        lock (s.HoldGate)
        {
            if (held) s.Holders.Add(overlay);
            else s.Holders.Remove(overlay);
            s.HeldByOverlay = s.Holders.Count > 0;
        }
    }

    /// <summary>Gives the current engine's input back from every overlay (tests and fresh sessions).</summary>
    public static void ReleaseOverlayHolds()
    {
        var s = Shared;
        lock (s.HoldGate)
        {
            s.Holders.Clear();
            s.HeldByOverlay = false;
        }
    }

    /// <summary>The input system game code reads through <see cref="GameInput"/>: the current engine's last one; null until one is created.</summary>
    public static InputSystem? Current => EngineRuntime.CurrentIfAny?.Local<RunState>().System;

    /// <summary>The device this system reads.</summary>
    public IInputDevice Device => _device;

    /// <summary>The bindings in use.</summary>
    public InputBindings Bindings { get; private set; } = InputBindings.Empty;

    /// <summary>The window had focus at the last sample.</summary>
    public bool Focused => _wasFocused;

    /// <summary>A game pad was connected at the last sample.</summary>
    public bool PadConnected => _state.PadConnected;

    /// <summary>Cursor position in window pixels at the last sample.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement in pixels during the last frame (y down); zero while the window has no focus.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches turned during the last frame, away from the player positive.</summary>
    public float MouseWheel { get; private set; }

    /// <summary>Some key, mouse button or pad button went down this frame.</summary>
    public bool AnyKeyDown => EdgesCurrent && _anyKeyDown;

    /// <summary>The game's back key went down this frame: Escape, or the pad's back or right face button.</summary>
    public bool BackPressed => EdgesCurrent
        && (_keyDown[(int)Key.Escape] || _padDown[(int)PadButton.Back] || _padDown[(int)PadButton.FaceRight]);

    /// <summary>Replaces the bindings from the next sample on; names already held carry their state across.</summary>
    public void SetBindings(InputBindings bindings)
    {
        if (bindings == null)
        {
            Log.Warning("Input: ignored empty bindings; the previous bindings stay.");
            return;
        }
        var axes = new List<AxisSlot>();
        var axisByName = new Dictionary<string, AxisSlot>(StringComparer.Ordinal);
        foreach (var b in bindings.Axes)
        {
            if (string.IsNullOrEmpty(b.Name)) { Log.Warning("Input: skipped an axis binding without a name."); continue; }
            if (axisByName.ContainsKey(b.Name)) { Log.Warning($"Input: axis '{b.Name}' is bound twice; the first binding is used."); continue; }
            var slot = new AxisSlot(b);
            if (_axisByName.TryGetValue(b.Name, out var old)) slot.CarryFrom(old);
            axes.Add(slot);
            axisByName.Add(b.Name, slot);
        }
        var buttons = new List<ButtonSlot>();
        var buttonByName = new Dictionary<string, ButtonSlot>(StringComparer.Ordinal);
        foreach (var b in bindings.Buttons)
        {
            if (string.IsNullOrEmpty(b.Name)) { Log.Warning("Input: skipped a button binding without a name."); continue; }
            if (buttonByName.ContainsKey(b.Name)) { Log.Warning($"Input: button '{b.Name}' is bound twice; the first binding is used."); continue; }
            var slot = new ButtonSlot(b);
            if (_buttonByName.TryGetValue(b.Name, out var old)) slot.CarryFrom(old);
            buttons.Add(slot);
            buttonByName.Add(b.Name, slot);
        }
        _axes = axes.ToArray();
        _buttons = buttons.ToArray();
        _axisByName = axisByName;
        _buttonByName = buttonByName;
        _reportedAxes.Clear();
        _reportedButtons.Clear();
        Bindings = bindings;
    }

    // ---- Sampling ---------------------------------------------------------------------------

    /// <inheritdoc />
    public void Sample()
    {
        var time = CurrentTime;
        if (_sampledOnce && time.FrameCount == _sampledFrame) return;

        // The cursor the game asked for last frame goes first, so the device can tell movement before a lock from after it.
        ApplyCursor();
        _state.Clear();
        try { _device.Sample(_state); }
        catch (Exception e)
        {
            if (!_reportedDeviceFailure) Log.Error($"Input: reading the device failed; it reads as idle. {e}");
            _reportedDeviceFailure = true;
            _state.Clear();
        }

        HandleFocus();
        bool focused = _state.Focused;
        if (focused) ApplySuppression();
        else ClearDeviceState();
        HandleRelock(focused);
        ApplyCursor();

        _anyKeyDown = false;
        LetGoOfTakenPresses();
        LetGoOfNavigatorPresses();
        UpdateEdges(_state.KeyHeld, _state.KeyTapped, _keyPrev, _keyDown, _keyUp);
        UpdateEdges(_state.MouseHeld, _state.MouseTapped, _mousePrev, _mouseDown, _mouseUp);
        UpdateEdges(_state.PadHeld, _state.PadTapped, _padPrev, _padDown, null);
        UpdateStickDirection();

        MousePosition = _state.MousePosition;
        MouseDelta = _state.MouseDelta;
        MouseWheel = _state.Wheel;

        bool locked = EffectiveLock;
        // A free pointer dragged with the right button turns the view where the game allows it.
        bool dragging = !locked && CursorState.DragLook && !HeldByOverlay && _state.MouseHeld[(int)MouseButton.Right];
        _namedDelta = time.UnscaledDeltaTime;
        _namedLookLocked = locked || dragging;
        for (int i = 0; i < _axes.Length; i++) _axes[i].BeginFrame();
        for (int i = 0; i < _buttons.Length; i++) _buttons[i].BeginFrame();
        _resolvedButtons = _buttons;
        ResolveNamed();

        UpdatePointers(focused && !locked);

        _sampledOnce = true;
        _sampledFrame = time.FrameCount;
    }

    /// <summary>
    /// The input step's part: works the named axes and buttons out again from this frame's reading, now with the
    /// on-screen control values the UI's pointer events set and without the mouse presses the UI took (the
    /// pointer went down on a raycast target) or that began while an overlay holds the input. Calling it again in
    /// the same frame changes nothing; a frame that was not sampled, or whose bindings were replaced after the
    /// sample, is left as it is.
    /// </summary>
    public void Settle(IUiSystem? ui)
    {
        if (!EdgesCurrent || !ReferenceEquals(_resolvedButtons, _buttons)) return;
        if (ui != null && PressIsLive(LeftButton))
        {
            try { if (ui.TookPress(0)) _mouseTaken[LeftButton] = true; }
            catch (Exception e) { Log.Error($"Input: asking the UI about a press failed: {e}"); }
        }
        if (HeldByOverlay)
            for (int i = 0; i < _mouseTaken.Length; i++)
                if (PressIsLive(i)) _mouseTaken[i] = true;
        ResolveNamed();
    }

    private bool PressIsLive(int button) => _state.MouseHeld[button] || _state.MouseTapped[button];

    // A taken press stays taken only while the button is held without a break; any new press is judged afresh.
    private void LetGoOfTakenPresses()
    {
        for (int i = 0; i < _mouseTaken.Length; i++)
            if (_mouseTaken[i] && !(_state.MouseHeld[i] && _mousePrev[i])) _mouseTaken[i] = false;
    }

    private void ResolveNamed()
    {
        for (int i = 0; i < _axes.Length; i++) UpdateAxis(_axes[i], _namedDelta, _namedLookLocked);
        for (int i = 0; i < _buttons.Length; i++) UpdateButton(_buttons[i]);
    }

    private FrameTime CurrentTime => _time ?? EngineRuntime.Current.Time;

    private bool EdgesCurrent => _sampledOnce && CurrentTime.FrameCount == _sampledFrame;

    private void HandleFocus()
    {
        bool focused = _state.Focused;
        if (_wasFocused && !focused)
        {
            Array.Fill(_keySuppressed, true);
            Array.Fill(_mouseSuppressed, true);
            Array.Fill(_padSuppressed, true);
            if (CursorState.Locked)
            {
                CursorState.ReleaseLockForFocusLoss();
                _relockPending = true;
                _relockVersion = CursorState.Version;
            }
        }
        bool changed = _wasFocused != focused;
        _wasFocused = focused;
        if (!changed) return;
        Action<bool>? listeners;
        var shared = Shared;
        lock (shared.HoldGate) listeners = shared.FocusChanged;
        try { listeners?.Invoke(focused); }
        catch (Exception e) { Log.Error($"Input: a focus-change listener failed: {e}"); }
    }

    private void ClearDeviceState()
    {
        Array.Clear(_state.KeyHeld);
        Array.Clear(_state.KeyTapped);
        Array.Clear(_state.MouseHeld);
        Array.Clear(_state.MouseTapped);
        Array.Clear(_state.PadHeld);
        Array.Clear(_state.PadTapped);
        Array.Clear(_state.PadAxes);
        _state.MouseDelta = default;
        _state.Wheel = 0f;
        _state.Focused = false;
    }

    private void ApplySuppression()
    {
        Suppress(_state.KeyHeld, _state.KeyTapped, _keySuppressed);
        Suppress(_state.MouseHeld, _state.MouseTapped, _mouseSuppressed);
        Suppress(_state.PadHeld, _state.PadTapped, _padSuppressed);
    }

    // A source held through a focus change stays ignored until the device reports it up or pressed afresh.
    private static void Suppress(bool[] held, bool[]? tapped, bool[] suppressed)
    {
        for (int i = 0; i < held.Length; i++)
        {
            if (!suppressed[i]) continue;
            if (held[i] && (tapped == null || !tapped[i])) held[i] = false;
            else suppressed[i] = false;
        }
    }

    private void HandleRelock(bool focused)
    {
        if (!_relockPending || HeldByOverlay) return;
        if (CursorState.Version != _relockVersion) { _relockPending = false; return; }
        if (!focused) return;
        bool click = _state.MouseTapped[LeftButton] || (_state.MouseHeld[LeftButton] && !_mousePrev[LeftButton]);
        if (!click) return;
        _relockPending = false;
        CursorState.RestoreLock();
        _state.MouseTapped[LeftButton] = false;
        if (_state.MouseHeld[LeftButton])
        {
            _state.MouseHeld[LeftButton] = false;
            _mouseSuppressed[LeftButton] = true;
        }
    }

    private static bool EffectiveLock => CursorState.Locked && !HeldByOverlay;

    private void ApplyCursor()
    {
        bool locked = EffectiveLock, visible = CursorState.Visible || HeldByOverlay;
        if (_cursorApplied && locked == _appliedLocked && visible == _appliedVisible) return;
        _cursorApplied = true;
        _appliedLocked = locked;
        _appliedVisible = visible;
        try { _device.ApplyCursor(locked, visible); }
        catch (Exception e) { Log.Warning($"Input: the cursor could not be changed: {e.Message}"); }
    }

    // Down: up last frame and down now, or a tap in between. Up: down last frame and up now, or that same tap.
    private void UpdateEdges(bool[] held, bool[]? tapped, bool[] prev, bool[] down, bool[]? up)
    {
        for (int i = 0; i < held.Length; i++)
        {
            bool h = held[i], t = tapped != null && tapped[i], p = prev[i];
            bool d = !p && (h || t);
            down[i] = d;
            if (up != null) up[i] = p ? !h : t && !h;
            prev[i] = h;
            _anyKeyDown |= d;
        }
    }

    // Works from the values the frame started with, so settling the frame again gives the same result.
    private void UpdateAxis(AxisSlot a, float dt, bool locked)
    {
        float digital = 0f;
        if (DigitalHeld(a.PositiveKeys, a.PositivePad)) digital += 1f;
        if (DigitalHeld(a.NegativeKeys, a.NegativePad)) digital -= 1f;

        float s = a.StartSmoothed;
        if (digital != 0f)
        {
            if (a.Snap && s != 0f && MathF.Sign(s) != MathF.Sign(digital)) s = 0f;
            s = a.Sensitivity > 0f ? MoveTowards(s, digital, a.Sensitivity * dt) : digital;
        }
        else
        {
            s = a.Gravity > 0f ? MoveTowards(s, 0f, a.Gravity * dt) : 0f;
        }
        a.Smoothed = s;

        float analogue = 0f;
        for (int i = 0; i < a.PadAxes.Length; i++)
        {
            if (_padAxisTaken[a.PadAxes[i]]) continue;
            float v = _state.PadAxes[a.PadAxes[i]] * a.PadScales[i];
            if (MathF.Abs(v) < a.DeadZone) v = 0f;
            analogue = Largest(analogue, v);
        }
        for (int i = 0; i < a.MouseAxes.Length; i++)
        {
            float v = a.MouseAxes[i] switch
            {
                (int)MouseAxis.X => locked ? _state.MouseDelta.X : 0f,
                (int)MouseAxis.Y => locked ? -_state.MouseDelta.Y : 0f,
                _ => _state.Wheel,
            };
            analogue = Largest(analogue, v * a.MouseScales[i]);
        }
        analogue = Largest(analogue, VirtualControls.GetAxis(a.Name));

        a.Raw = Largest(digital, analogue);
        a.Value = Largest(s, analogue);
    }

    // A key or pad button tapped between two readings counts for this one frame, so a quick tap still moves.
    private bool DigitalHeld(int[] keys, int[] pad) =>
        AnyFree(_state.KeyHeld, keys, _keyTaken) || AnyFree(_state.KeyTapped, keys, _keyTaken)
        || AnyFree(_state.PadHeld, pad, _padTaken) || AnyFree(_state.PadTapped, pad, _padTaken);

    private void UpdateButton(ButtonSlot b)
    {
        bool held = AnyFree(_state.KeyHeld, b.Keys, _keyTaken) || AnyUntaken(_state.MouseHeld, b.MouseButtons)
            || AnyFree(_state.PadHeld, b.PadButtons, _padTaken) || VirtualControls.GetButton(b.Name);
        bool tapped = AnyFree(_state.KeyTapped, b.Keys, _keyTaken) || AnyUntaken(_state.MouseTapped, b.MouseButtons)
            || AnyFree(_state.PadTapped, b.PadButtons, _padTaken) || (b.WheelDirection != 0 && _state.Wheel * b.WheelDirection > 0f);
        bool prev = b.StartHeld;
        b.Down = !prev && (held || tapped);
        b.Up = prev ? !held : tapped && !held;
        b.Held = held;
    }

    private void UpdatePointers(bool mouseUsable)
    {
        _pointers.Clear();

        // While the cursor is locked the mouse aims the weapon; it must not also press whatever sits at the centre.
        bool visible = mouseUsable && (_state.MouseOverWindow || _mousePointerHeld);
        bool held = visible && _state.MouseHeld[LeftButton];
        bool tap = visible && !held && !_mousePointerHeld && _state.MouseTapped[LeftButton];
        bool pressed = (held && !_mousePointerHeld) || tap;
        bool released = (_mousePointerHeld && !held) || tap;
        if (visible || released) _pointers.Add(new PointerSample(0, _state.MousePosition, held, pressed, released));
        _mousePointerHeld = held;

        Array.Clear(_touchSeen);
        Array.Clear(_touchBusy);
        for (int i = 0; i < _state.TouchCount; i++)
        {
            int deviceId = _state.TouchIds[i];
            int slot = FindTouch(deviceId);
            bool isNew = slot < 0;
            if (isNew)
            {
                slot = FreeTouchSlot();
                if (slot < 0) continue;
                _touchActive[slot] = true;
                _touchDeviceId[slot] = deviceId;
            }
            else if (_touchSeen[slot]) continue;
            _touchSeen[slot] = true;
            _touchBusy[slot] = true;
            _touchPosition[slot] = _state.TouchPositions[i];
            _pointers.Add(new PointerSample(slot + 1, _touchPosition[slot], true, isNew, false));
        }
        for (int slot = 0; slot < _touchActive.Length; slot++)
        {
            if (!_touchActive[slot] || _touchSeen[slot]) continue;
            _touchActive[slot] = false;
            _touchBusy[slot] = true;
            _pointers.Add(new PointerSample(slot + 1, _touchPosition[slot], false, false, true));
        }
        // A finger that touched and lifted between two readings: pressed and released in this frame, on an id of
        // its own that no other pointer of this frame uses.
        for (int i = 0; i < _state.TouchTapCount; i++)
        {
            int slot = FreeTapSlot();
            if (slot < 0) break;
            _touchBusy[slot] = true;
            _pointers.Add(new PointerSample(slot + 1, _state.TouchTapPositions[i], false, true, true));
        }
        Pointers.Set(_pointers);
    }

    private int FindTouch(int deviceId)
    {
        for (int i = 0; i < _touchActive.Length; i++)
            if (_touchActive[i] && _touchDeviceId[i] == deviceId) return i;
        return -1;
    }

    // The lowest free slot keeps finger ids small and reuses them once a finger lifts.
    private int FreeTouchSlot()
    {
        for (int i = 0; i < _touchActive.Length; i++)
            if (!_touchActive[i]) return i;
        return -1;
    }

    private bool AnyUntaken(bool[] mouse, int[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
            if (mouse[buttons[i]] && !_mouseTaken[buttons[i]]) return true;
        return false;
    }

    private int FreeTapSlot()
    {
        for (int i = 0; i < _touchActive.Length; i++)
            if (!_touchActive[i] && !_touchBusy[i]) return i;
        return -1;
    }

    // Held or tapped, and not a press the UI navigator took.
    private static bool AnyFree(bool[] state, int[] indices, bool[] taken)
    {
        for (int i = 0; i < indices.Length; i++)
            if (state[indices[i]] && !taken[indices[i]]) return true;
        return false;
    }

    private static float Largest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    // ---- Queries ----------------------------------------------------------------------------

    /// <summary>The smoothed value of a named axis; 0 (logged once) for an unknown name.</summary>
    public float GetAxis(string name) => FindAxis(name)?.Value ?? 0f;

    /// <summary>The unsmoothed value of a named axis: keys read −1, 0 or 1; 0 (logged once) for an unknown name.</summary>
    public float GetAxisRaw(string name) => FindAxis(name)?.Raw ?? 0f;

    /// <summary>True while some source of the named button holds it.</summary>
    public bool GetButton(string name) => FindButton(name)?.Held ?? false;

    /// <summary>True in the frame the named button went down.</summary>
    public bool GetButtonDown(string name) => EdgesCurrent && (FindButton(name)?.Down ?? false);

    /// <summary>True in the frame the named button came up.</summary>
    public bool GetButtonUp(string name) => EdgesCurrent && (FindButton(name)?.Up ?? false);

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => (uint)key < (uint)DeviceState.KeyCount && _keyPrev[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => EdgesCurrent && (uint)key < (uint)DeviceState.KeyCount && _keyDown[(int)key];

    /// <summary>True in the frame the key came up.</summary>
    public bool GetKeyUp(Key key) => EdgesCurrent && (uint)key < (uint)DeviceState.KeyCount && _keyUp[(int)key];

    /// <summary>True while the mouse button is held.</summary>
    public bool GetMouseButton(MouseButton button) => (uint)button < (uint)DeviceState.MouseButtonCount && _mousePrev[(int)button];

    /// <summary>True in the frame the mouse button went down.</summary>
    public bool GetMouseButtonDown(MouseButton button) => EdgesCurrent && (uint)button < (uint)DeviceState.MouseButtonCount && _mouseDown[(int)button];

    /// <summary>True in the frame the mouse button came up.</summary>
    public bool GetMouseButtonUp(MouseButton button) => EdgesCurrent && (uint)button < (uint)DeviceState.MouseButtonCount && _mouseUp[(int)button];

    /// <summary>True while the pad button is held.</summary>
    public bool GetPadButton(PadButton button) => (uint)button < (uint)DeviceState.PadButtonCount && _padPrev[(int)button];

    /// <summary>True in the frame the pad button went down.</summary>
    public bool GetPadButtonDown(PadButton button) => EdgesCurrent && (uint)button < (uint)DeviceState.PadButtonCount && _padDown[(int)button];

    /// <summary>True when a named axis exists in the bindings.</summary>
    public bool HasAxis(string name) => name != null && _axisByName.ContainsKey(name);

    /// <summary>True when a named button exists in the bindings.</summary>
    public bool HasButton(string name) => name != null && _buttonByName.ContainsKey(name);

    private AxisSlot? FindAxis(string name)
    {
        if (name == null) { ReportNull(); return null; }
        if (_axisByName.TryGetValue(name, out var slot)) return slot;
        if (_reportedAxes.Add(name)) Log.Warning($"Input: no axis is named '{name}'; it reads 0.");
        return null;
    }

    private ButtonSlot? FindButton(string name)
    {
        if (name == null) { ReportNull(); return null; }
        if (_buttonByName.TryGetValue(name, out var slot)) return slot;
        if (_reportedButtons.Add(name)) Log.Warning($"Input: no button is named '{name}'; it reads as never pressed.");
        return null;
    }

    private void ReportNull()
    {
        if (_reportedNullName) return;
        _reportedNullName = true;
        Log.Warning("Input: an axis or button was asked for without a name; it reads 0.");
    }

    // ---- Compiled bindings ------------------------------------------------------------------

    private static int[] Indices<T>(T[]? values, int count) where T : struct, Enum
    {
        if (values == null) return [];
        var list = new List<int>(values.Length);
        foreach (var v in values)
        {
            int i = Convert.ToInt32(v);
            if ((uint)i < (uint)count && !list.Contains(i)) list.Add(i);
        }
        return list.ToArray();
    }

    private sealed class AxisSlot
    {
        public readonly string Name;
        public readonly int[] PositiveKeys, NegativeKeys, PositivePad, NegativePad, PadAxes, MouseAxes;
        public readonly float[] PadScales, MouseScales;
        public readonly float Sensitivity, Gravity, DeadZone;
        public readonly bool Snap;
        public float Smoothed, Raw, Value;
        public float StartSmoothed;

        public AxisSlot(AxisBinding b)
        {
            Name = b.Name;
            PositiveKeys = Indices(b.PositiveKeys, DeviceState.KeyCount);
            NegativeKeys = Indices(b.NegativeKeys, DeviceState.KeyCount);
            PositivePad = Indices(b.PositivePadButtons, DeviceState.PadButtonCount);
            NegativePad = Indices(b.NegativePadButtons, DeviceState.PadButtonCount);
            var pads = (b.PadAxes ?? []).Where(p => (uint)p.Axis < (uint)DeviceState.PadAxisCount && float.IsFinite(p.Scale)).ToArray();
            PadAxes = pads.Select(p => (int)p.Axis).ToArray();
            PadScales = pads.Select(p => p.Scale).ToArray();
            var mice = (b.MouseAxes ?? []).Where(m => m.Axis is MouseAxis.X or MouseAxis.Y or MouseAxis.Wheel && float.IsFinite(m.Scale)).ToArray();
            MouseAxes = mice.Select(m => (int)m.Axis).ToArray();
            MouseScales = mice.Select(m => m.Scale).ToArray();
            Sensitivity = float.IsFinite(b.Sensitivity) ? b.Sensitivity : 0f;
            Gravity = float.IsFinite(b.Gravity) ? b.Gravity : 0f;
            DeadZone = float.IsFinite(b.DeadZone) ? Math.Clamp(b.DeadZone, 0f, 1f) : 0f;
            Snap = b.Snap;
        }

        public void BeginFrame() => StartSmoothed = Smoothed;

        public void CarryFrom(AxisSlot old)
        {
            StartSmoothed = old.StartSmoothed;
            Smoothed = old.Smoothed;
            Raw = old.Raw;
            Value = old.Value;
        }
    }

    private sealed class ButtonSlot
    {
        public readonly string Name;
        public readonly int[] Keys, MouseButtons, PadButtons;
        public readonly int WheelDirection;
        public bool Held, Down, Up;
        public bool StartHeld;

        public ButtonSlot(ButtonBinding b)
        {
            Name = b.Name;
            Keys = Indices(b.Keys, DeviceState.KeyCount);
            MouseButtons = Indices(b.MouseButtons, DeviceState.MouseButtonCount);
            PadButtons = Indices(b.PadButtons, DeviceState.PadButtonCount);
            WheelDirection = Math.Sign(b.WheelDirection);
        }

        public void BeginFrame() => StartHeld = Held;

        public void CarryFrom(ButtonSlot old)
        {
            StartHeld = old.StartHeld;
            Held = old.Held;
            Down = old.Down;
            Up = old.Up;
        }
    }
}
