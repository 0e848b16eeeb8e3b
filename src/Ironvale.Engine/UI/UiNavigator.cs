using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Engine.UI;

/// <summary>
/// Works dialogs and screens by keyboard and pad, once a frame right after the UI's pointer events: the focus moves
/// among the buttons and sliders of the topmost <see cref="DialogScope"/> (or, with none open, of the canvases marked
/// <see cref="Canvas.Navigable"/>), confirm presses, back leaves the dialog.
/// </summary>
/// <remarks>
/// A control takes the focus while it could be clicked: active, interactable, and the topmost thing under its centre
/// (so nothing behind a dialog's backdrop, nor a screen still sliding in). Arrows, the pad's direction buttons and the
/// left stick move it to the nearest control that way (held, they repeat); Tab and Shift+Tab step through the controls
/// in their build order; left and right change a focused slider. Every press it uses is taken from the game, so
/// Space on a dialog never also jumps; with no dialog open in play (no navigable canvas) it uses, and takes, nothing.
/// While an overlay holds the input the navigator does nothing and keeps that frame's presses from the game.
/// Moving or clicking the mouse hides the focus ring until the next key; a confirm with the ring hidden presses the
/// scope's default button.
/// </remarks>
public sealed class UiNavigator
{
    /// <summary>Seconds a direction is held before it repeats.</summary>
    public const float RepeatDelay = 0.45f;

    /// <summary>Seconds between repeats of a held direction.</summary>
    public const float RepeatInterval = 0.11f;

    private static readonly NavigationDirection[] Directions =
    [
        NavigationDirection.Up, NavigationDirection.Down, NavigationDirection.Left, NavigationDirection.Right,
        NavigationDirection.Next, NavigationDirection.Previous,
    ];

    // Marks the whole screen (no scope open) in the remembered focus.
    private static readonly object WholeScreen = new();

    private readonly UiSystem _ui;
    private readonly EngineRuntime _runtime;
    private readonly List<Component> _candidates = new();
    private readonly List<DialogScope> _scopes = new();
    private readonly Dictionary<object, Component> _remembered = new();
    private object? _context;
    private bool _contextKnown;
    private bool _startPending;
    private Component? _requested;
    private const int SettlingReadings = 10;
    private int _readings;
    private NavigationDirection _held;
    private float _heldFor, _nextRepeat;

    internal UiNavigator(UiSystem ui, EngineRuntime runtime)
    {
        _ui = ui;
        _runtime = runtime;
    }

    /// <summary>The navigator of the current engine's UI system, or null.</summary>
    public static UiNavigator? Current => UiSystem.Current?.Navigator;

    /// <summary>The button or slider holding the focus, or null.</summary>
    public Component? Focused { get; private set; }

    /// <summary>True while the focus ring is drawn (the keyboard or pad was used last, not the mouse).</summary>
    public bool FocusShown { get; private set; } = true;

    /// <summary>
    /// The scope the keys work in now, or null: the topmost open one (see <see cref="DialogScope"/>), passing over one
    /// drawn wholly beneath another dialog (opened later than a dialog built after it) while another can be worked;
    /// a scope capturing keys is never passed over.
    /// </summary>
    public DialogScope? TopScope
    {
        get
        {
            var registry = ScopeRegistry.For(_runtime);
            if (registry.Count == 0) return null;
            registry.Ordered(_scopes);
            if (_scopes.Count <= 1) return _scopes.Count == 1 ? _scopes[0] : null;
            foreach (var s in _scopes)
            {
                // A scope waiting for a key has it whatever covers its buttons (its own shield against the binding click).
                if (s.CapturingKeys) return s;
                CollectCandidates(s);
                if (!Covered()) return s;
            }
            return _scopes[0];
        }
    }

    /// <summary>
    /// Puts the focus on a control at the next navigation step, as if the player had moved it there, when it is one
    /// the keys work now (in the topmost scope, or in a navigable screen when none is open); the focus shows.
    /// </summary>
    public void Focus(Component control)
    {
        if (control is not (Button or Slider)) return;
        FocusShown = true;
        _requested = control;
    }

    internal void Step()
    {
        if (_runtime.Input is not InputSystem input || !input.SampledThisFrame) return;
        if (InputSystem.HeldByOverlay)
        {
            // The overlay reads its own keys; whatever comes out of it must not reach the dialog or game beneath.
            input.TakeEveryPress();
            _held = NavigationDirection.None;
            return;
        }
        if (MouseUsed(input)) FocusShown = false;

        var scope = TopScope;
        bool navigable = scope != null || AnyNavigableCanvas();
        object? context = scope != null ? scope : navigable ? WholeScreen : null;
        if (!_contextKnown || context != _context) SwitchContext(context);
        if (context == null) return;
        if (scope is { CapturingKeys: true })
        {
            _held = NavigationDirection.None;
            return;
        }
        CollectCandidates(scope);
        if (_requested != null)
        {
            if (_candidates.Contains(_requested))
            {
                Focused = _requested;
                _startPending = false;
            }
            _requested = null;
        }
        // A dialog wholly under something else (a loading screen) cannot be worked: its keys stay the game's.
        if (scope != null && Covered()) return;
        if (scope != null) input.TakeStick();
        KeepFocus(scope);

        if (input.BackPressed)
        {
            // With no scope open, back is the screen's own business (going back a screen, pausing).
            if (scope == null) return;
            input.TakeBack();
            _held = NavigationDirection.None;
            GoBack(scope);
            return;
        }
        if (input.ConfirmPressed)
        {
            input.TakeConfirm();
            _held = NavigationDirection.None;
            Confirm(scope);
            return;
        }
        var direction = DirectionThisFrame(input);
        if (direction == NavigationDirection.None) return;
        input.TakeNavigation(direction);
        Move(direction);
    }

    // ---- What holds the focus -------------------------------------------------------------

    private void SwitchContext(object? context)
    {
        // A scope still open beneath the new one keeps its focus for when it is on top again; a closed one starts afresh.
        if (_context != null && Focused != null && (_context is not DialogScope open || open.IsActiveAndEnabled))
            _remembered[_context] = Focused;
        else if (_context != null) _remembered.Remove(_context);
        _context = context;
        _contextKnown = true;
        _held = NavigationDirection.None;
        Focused = null;
        _startPending = true;
        if (context != null && _remembered.Remove(context, out var back) && back.SceneObject is { IsDestroyed: false })
        {
            // Back to a dialog or screen the player had moved in: the focus returns where it was.
            Focused = back;
            _startPending = false;
        }
        if (_remembered.Count > 32) _remembered.Clear();
    }

    private void KeepFocus(DialogScope? scope)
    {
        if (_startPending)
        {
            // Until the player moves it, the focus follows the start choice (a default button that is still popping in).
            var start = StartFocus(scope);
            if (start != null) Focused = start;
            return;
        }
        if (Focused != null && IsUsable(Focused)) return;
        var was = Focused;
        Focused = was != null && was.SceneObject is { IsDestroyed: false } ? Nearest(CentreOf(was)) : null;
        Focused ??= StartFocus(scope);
    }

    private Component? StartFocus(DialogScope? scope)
    {
        if (scope?.DefaultButton is { } d && _candidates.Contains(d) && IsReachable(d)) return d;
        var back = scope?.BackButton;
        Component? fallback = null;
        foreach (var c in _candidates)
        {
            if (!IsReachable(c)) continue;
            if (c != back) return c;
            fallback ??= c;
        }
        return fallback;
    }

    private Component? Nearest(Vector2 point)
    {
        Component? best = null;
        float bestDistance = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (!IsReachable(c)) continue;
            float d = Vector2.DistanceSquared(CentreOf(c), point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    // ---- Acting ---------------------------------------------------------------------------

    private void Confirm(DialogScope? scope)
    {
        if (FocusShown && Focused != null && IsUsable(Focused))
        {
            Press(Focused);
            return;
        }
        FocusShown = true;
        if (scope?.DefaultButton is { } d && IsUsable(d)) Press(d);
    }

    private void Press(Component control)
    {
        _startPending = false;
        FocusShown = true;
        if (control is Button b) b.Click();
    }

    private void GoBack(DialogScope scope)
    {
        if (scope.Back != null)
        {
            try { scope.Back(); }
            catch (Exception e) { Log.Error($"The back action of '{scope.Name}' failed: {e}"); }
            return;
        }
        if (scope.BackButton != null)
        {
            if (IsUsable(scope.BackButton)) scope.BackButton.Click();
            return;
        }
        scope.SceneObject.SetActive(false);
    }

    private void Move(NavigationDirection direction)
    {
        if (!FocusShown || Focused == null)
        {
            // The first key after the mouse shows where the focus is, before it moves it.
            FocusShown = true;
            return;
        }
        _startPending = false;
        if (Focused is Slider slider && direction is NavigationDirection.Left or NavigationDirection.Right)
        {
            Nudge(slider, direction == NavigationDirection.Right ? 1 : -1);
            return;
        }
        var next = direction is NavigationDirection.Next or NavigationDirection.Previous
            ? Step(direction == NavigationDirection.Next ? 1 : -1)
            : Toward(direction);
        if (next != null) Focused = next;
    }

    private static void Nudge(Slider slider, int sign)
    {
        float range = slider.MaxValue - slider.MinValue;
        float step = slider.WholeNumbers ? 1f : range / 20f;
        slider.Value += sign * step;
    }

    // The next reachable control in build order, going round at the ends.
    private Component? Step(int sign)
    {
        int n = _candidates.Count;
        int at = Focused != null ? _candidates.IndexOf(Focused) : -1;
        for (int k = 1; k <= n; k++)
        {
            int i = ((at + sign * k) % n + n) % n;
            if (IsReachable(_candidates[i])) return _candidates[i];
        }
        return null;
    }

    // The nearest control the pressed way: distance along the way, and a heavy price for lying off to the side.
    private Component? Toward(NavigationDirection direction)
    {
        var from = RectOf(Focused!);
        var fc = from.Center;
        var dir = direction switch
        {
            NavigationDirection.Up => new Vector2(0f, -1f),
            NavigationDirection.Down => new Vector2(0f, 1f),
            NavigationDirection.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        bool vertical = dir.X == 0f;
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == Focused || !IsReachable(c)) continue;
            var r = RectOf(c);
            float along = Vector2.Dot(r.Center - fc, dir);
            if (along <= 1f) continue;
            float gap = vertical ? Gap(from.X, from.XMax, r.X, r.XMax) : Gap(from.Y, from.YMax, r.Y, r.YMax);
            float offset = vertical ? MathF.Abs(r.Center.X - fc.X) : MathF.Abs(r.Center.Y - fc.Y);
            float score = along + 3f * gap + 0.25f * offset;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    private NavigationDirection DirectionThisFrame(InputSystem input)
    {
        foreach (var d in Directions)
        {
            if (!input.NavigatePressed(d)) continue;
            _held = d;
            _heldFor = 0f;
            _nextRepeat = RepeatDelay;
            return d;
        }
        if (_held == NavigationDirection.None) return NavigationDirection.None;
        if (!input.NavigateHeld(_held))
        {
            _held = NavigationDirection.None;
            return NavigationDirection.None;
        }
        _heldFor += _runtime.Time.UnscaledDeltaTime;
        if (_heldFor < _nextRepeat) return NavigationDirection.None;
        _nextRepeat += RepeatInterval;
        return _held;
    }

    // ---- Candidates -----------------------------------------------------------------------

    private void CollectCandidates(DialogScope? scope)
    {
        _candidates.Clear();
        if (scope != null)
        {
            Collect(scope.Transform);
            foreach (var more in scope.MoreRoots)
                if (more is { IsDestroyed: false }) Collect(more.Transform);
            return;
        }
        var canvases = CanvasRegistry.For(_runtime).Sorted();
        for (int i = 0; i < canvases.Length; i++)
            if (canvases[i].Navigable) Collect(canvases[i].Transform);
    }

    private void Collect(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.IsActiveAndEnabled && (!g.BlocksRaycasts || g.Alpha <= 0f)) return;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button or Slider && IsInteractable(comps[i])) _candidates.Add(comps[i]);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private bool AnyNavigableCanvas()
    {
        var canvases = CanvasRegistry.For(_runtime).Sorted();
        for (int i = 0; i < canvases.Length; i++)
            if (canvases[i].Navigable) return true;
        return false;
    }

    private bool IsUsable(Component c) => c.IsActiveAndEnabled && IsInteractable(c) && IsReachable(c);

    private static bool IsInteractable(Component c) => c switch
    {
        Button b => b.IsActiveAndEnabled && b.IsInteractable,
        Slider s => s.IsActiveAndEnabled && s.Interactable && CanvasGroup.InteractableAt(s.SceneObject),
        _ => false,
    };

    // A click at its centre would reach it: it lies on the screen and nothing is drawn over it there.
    private bool IsReachable(Component c)
    {
        if (!c.IsActiveAndEnabled) return false;
        var p = CentreOf(c);
        if (p.X < 0f || p.Y < 0f || p.X > Screen.Width || p.Y > Screen.Height) return false;
        var hit = _ui.Raycast(p);
        return hit != null && UiSystem.ReceiverOf(hit.SceneObject) == c.SceneObject;
    }

    // Every button of the scope is under something else (a loading screen over the dialog).
    private bool Covered()
    {
        if (_candidates.Count == 0) return false;
        foreach (var c in _candidates)
            if (IsReachable(c)) return false;
        return true;
    }

    private static UiRect RectOf(Component c) => c.SceneObject.GetComponent<RectTransform>()?.ScreenRect ?? default;

    private static Vector2 CentreOf(Component c)
    {
        var rt = c.SceneObject.GetComponent<RectTransform>();
        if (rt == null) return new Vector2(-1f, -1f);
        var q = rt.ScreenQuad;
        var centre = q.Rect.Center;
        if (q.Rotation == 0f) return centre;
        float a = q.Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        var d = centre - q.Pivot;
        return new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos) + q.Pivot;
    }

    // Moved or clicked. The first readings are passed over: a new window puts its cursor in place then.
    private bool MouseUsed(InputSystem input)
    {
        if (_readings < SettlingReadings)
        {
            _readings++;
            return false;
        }
        return (!CursorState.Locked && input.MouseDelta != Vector2.Zero)
            || input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonDown(MouseButton.Right);
    }
}
