using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>A clickable control: tints its target graphic by state and raises click, press and release.</summary>
/// <remarks>It clicks only while interactable (its own flag and every enclosing canvas group's).</remarks>
public class Button : Component, IPointerReceiver
{
    private bool _hovered, _pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the first graphic on this object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.88f);
    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.68f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>Raised on a click (down and up on the button).</summary>
    public event Action? Clicked;

    /// <summary>Raised when a pointer goes down on the button.</summary>
    public event Action? PressedDown;

    /// <summary>Raised when a pointer that went down on the button comes up, over it or not.</summary>
    public event Action? Released;

    /// <summary>Authored click actions, invoked in order after <see cref="Clicked"/>.</summary>
    public List<Action> OnClick { get; } = new();

    /// <summary>True while clicks count: the button and every enclosing canvas group are interactable.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.InteractableAt(SceneObject);

    /// <summary>True while a pointer that went down on it is held.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Invokes the click as if the player had clicked (ignores interactability: code decided).</summary>
    public void Click()
    {
        Invoke(Clicked, "click");
        for (int i = 0; i < OnClick.Count; i++)
        {
            try { OnClick[i]?.Invoke(); }
            catch (Exception e) { Log.Error($"Click action {i} of button '{Name}' failed: {e}"); }
        }
    }

    protected internal override void OnCreated() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnabled() => ApplyTint();

    protected internal override void OnDisabled()
    {
        _hovered = _pressed = false;
        if (TargetGraphic != null) TargetGraphic.Tint = NormalColor;
    }

    // Late, so a change of interactability made this frame shows in this frame's drawing.
    protected internal override void OnLateFrame() => ApplyTint();

    void IPointerReceiver.PointerEntered(PointerEventInfo e) { _hovered = true; ApplyTint(); }
    void IPointerReceiver.PointerLeft(PointerEventInfo e) { _hovered = false; ApplyTint(); }

    void IPointerReceiver.PointerDown(PointerEventInfo e)
    {
        if (!IsInteractable) return;
        _pressed = true;
        ApplyTint();
        Invoke(PressedDown, "press");
    }

    void IPointerReceiver.PointerUp(PointerEventInfo e)
    {
        if (!_pressed) return;
        _pressed = false;
        ApplyTint();
        Invoke(Released, "release");
    }

    void IPointerReceiver.PointerClicked(PointerEventInfo e)
    {
        if (IsInteractable) Click();
    }

    private void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null) return;
        g.Tint = !IsInteractable ? DisabledColor : _pressed ? PressedColor : _hovered ? HighlightedColor : NormalColor;
    }

    private void Invoke(Action? listeners, string what)
    {
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Error($"A {what} listener of button '{Name}' failed: {e}"); }
        }
    }
}
