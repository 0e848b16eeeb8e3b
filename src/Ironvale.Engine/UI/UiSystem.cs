using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>Turns each frame's pointers into UI pointer events and answers whether a pointer is over the UI.</summary>
/// <remarks>
/// The topmost raycast-target graphic under a pointer is hit: canvases by descending sort order, then reverse
/// draw order (later siblings and deeper children first). Inactive objects, disabled graphics and subtrees of a
/// canvas group with <see cref="CanvasGroup.BlocksRaycasts"/> off are skipped. The mouse hovers whenever it is
/// over the window; a touch only while it is down.
/// </remarks>
public sealed class UiSystem : IUiSystem
{
    private enum Kind { Entered, Left, Down, Up, Clicked, DragStarted, Dragged, DragEnded }

    private sealed class PointerState
    {
        public int Id;
        public bool Seen;
        public bool HasPosition;
        public bool OverUi;
        // The press of this frame, or the one still held, went down on a raycast target.
        public bool PressOnUi;
        public SceneObject? Hover;
        public SceneObject? Press;
        public bool Dragging;
        public Vector2 PressPosition;
        public Vector2 LastPosition;
    }

    private readonly EngineRuntime _runtime;
    private readonly List<PointerState> _states = new();
    private float _dragThreshold = 3f;

    private sealed class Slot
    {
        public UiSystem? System;
    }

    /// <summary>The current engine's UI system game code asks (<see cref="IsPointerOverUi"/>); the latest one created for it unless set.</summary>
    public static UiSystem? Current
    {
        get => EngineRuntime.Current.Local<Slot>().System;
        set => EngineRuntime.Current.Local<Slot>().System = value;
    }

    /// <summary>Creates the UI system of <paramref name="runtime"/> (the current engine by default) and makes it that engine's current one.</summary>
    /// <remarks>The integrator still sets <c>runtime.Ui</c> so the frame loop calls <see cref="ProcessPointers"/> and <see cref="Navigate"/>.</remarks>
    public UiSystem(EngineRuntime? runtime = null)
    {
        _runtime = runtime ?? EngineRuntime.Current;
        _runtime.Local<Slot>().System = this;
        Navigator = new UiNavigator(this, _runtime);
    }

    /// <summary>The UI system of <paramref name="runtime"/>, or null.</summary>
    internal static UiSystem? Of(EngineRuntime runtime) => runtime.Local<Slot>().System;

    /// <summary>Works this engine's dialogs and screens by keyboard and pad.</summary>
    public UiNavigator Navigator { get; }

    /// <summary>The frame's keyboard and pad work on the UI, right after the pointer events (see <see cref="UiNavigator"/>).</summary>
    public void Navigate() => Navigator.Step();

    /// <summary>Pixels a held pointer must move before a drag starts (clicks with a little jitter stay clicks).</summary>
    public float DragThreshold
    {
        get => _dragThreshold;
        set => _dragThreshold = float.IsFinite(value) ? MathF.Max(0f, value) : 3f;
    }

    /// <summary>True when the pointer was over a raycast-target graphic at the last pointer pass.</summary>
    public bool IsPointerOverUi(int pointerId = 0)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Id == pointerId) return _states[i].Seen && _states[i].OverUi;
        return false;
    }

    /// <summary>True when the pointer's press of this frame, or the press it still holds, went down on a raycast-target graphic.</summary>
    /// <remarks>The game behind the UI leaves such a press alone: a click on a button never also fires the weapon.</remarks>
    public bool TookPress(int pointerId)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Id == pointerId) return _states[i].Seen && _states[i].PressOnUi;
        return false;
    }

    /// <summary>The topmost raycast-target graphic at a window point, or null.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        var canvases = CanvasRegistry.For(_runtime).Sorted();
        for (int i = canvases.Length - 1; i >= 0; i--)
        {
            var hit = HitTree(canvases[i].Transform, point);
            if (hit != null) return hit;
        }
        return null;
    }

    public void ProcessPointers()
    {
        for (int i = 0; i < _states.Count; i++) _states[i].Seen = false;
        var pointers = Pointers.Current;
        for (int i = 0; i < pointers.Count; i++) Process(pointers[i]);
        // Pointers that vanished (the mouse left the window, a touch was lost): leave and let go without a click.
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Seen) continue;
            s.OverUi = false;
            s.PressOnUi = false;
            s.HasPosition = false;
            var info = new PointerEventInfo(s.Id, s.LastPosition, s.PressPosition, Vector2.Zero, null);
            if (s.Hover != null) { Send(s.Hover, Kind.Left, info); s.Hover = null; }
            if (s.Press != null) ReleasePress(s, info, clicked: false);
        }
    }

    private void Process(PointerSample p)
    {
        var s = StateFor(p.Id);
        var delta = s.HasPosition ? p.Position - s.LastPosition : Vector2.Zero;
        s.Seen = true;
        var hit = Raycast(p.Position);
        s.OverUi = hit != null;
        var receiver = hit != null ? ReceiverOf(hit.SceneObject) : null;
        var info = new PointerEventInfo(p.Id, p.Position, s.Press != null ? s.PressPosition : p.Position, delta, hit);

        bool hovering = p.Id == 0 || p.Held || p.Pressed || p.Released;
        var hoverTarget = hovering ? receiver : null;
        if (hoverTarget != s.Hover)
        {
            if (s.Hover != null) Send(s.Hover, Kind.Left, info);
            s.Hover = hoverTarget;
            if (hoverTarget != null) Send(hoverTarget, Kind.Entered, info);
        }

        if (p.Pressed) s.PressOnUi = hit != null;
        else if (!p.Held && !p.Released) s.PressOnUi = false;

        if (p.Pressed)
        {
            if (s.Press != null) ReleasePress(s, info, clicked: false);
            s.Press = receiver;
            s.PressPosition = p.Position;
            s.Dragging = false;
            info = info with { PressPosition = p.Position };
            if (receiver != null) Send(receiver, Kind.Down, info);
        }
        else if (s.Press != null && p.Held)
        {
            if (!s.Dragging && Vector2.Distance(p.Position, s.PressPosition) >= _dragThreshold)
            {
                s.Dragging = true;
                Send(s.Press, Kind.DragStarted, info);
                Send(s.Press, Kind.Dragged, info);
            }
            else if (s.Dragging && delta != Vector2.Zero)
            {
                Send(s.Press, Kind.Dragged, info);
            }
        }

        if (p.Released && s.Press != null) ReleasePress(s, info, clicked: receiver == s.Press);
        if (p.Released && p.Id != 0 && s.Hover != null)
        {
            Send(s.Hover, Kind.Left, info);
            s.Hover = null;
        }
        s.LastPosition = p.Position;
        s.HasPosition = true;
    }

    private void ReleasePress(PointerState s, PointerEventInfo info, bool clicked)
    {
        var target = s.Press!;
        bool dragging = s.Dragging;
        s.Press = null;
        s.Dragging = false;
        Send(target, Kind.Up, info);
        if (clicked) Send(target, Kind.Clicked, info);
        if (dragging) Send(target, Kind.DragEnded, info);
    }

    private PointerState StateFor(int id)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Id == id) return _states[i];
        var s = new PointerState { Id = id };
        _states.Add(s);
        return s;
    }

    private static Graphic? HitTree(Transform t, Vector2 point)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled && !g.BlocksRaycasts) return null;
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(children[i], point);
            if (hit != null) return hit;
        }
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget && g.RectTransform.ContainsScreenPoint(point)) return g;
        }
        return null;
    }

    /// <summary>The object a pointer event on <paramref name="obj"/> goes to: the nearest one up to its canvas with a live receiver.</summary>
    internal static SceneObject? ReceiverOf(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerReceiver && comps[i].IsActiveAndEnabled) return t.SceneObject;
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private static void Send(SceneObject target, Kind kind, PointerEventInfo info)
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not IPointerReceiver r || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Entered: r.PointerEntered(info); break;
                    case Kind.Left: r.PointerLeft(info); break;
                    case Kind.Down: r.PointerDown(info); break;
                    case Kind.Up: r.PointerUp(info); break;
                    case Kind.Clicked: r.PointerClicked(info); break;
                    case Kind.DragStarted: r.DragStarted(info); break;
                    case Kind.Dragged: r.Dragged(info); break;
                    case Kind.DragEnded: r.DragEnded(info); break;
                }
            }
            catch (Exception e)
            {
                EngineRuntime.Report(comps[i], $"pointer event {kind}", e);
            }
        }
    }
}
