using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Level;

/// <summary>
/// Shows the on-screen stick and buttons only when the player chose touch controls; with mouse and keys they are
/// see-through and let every click pass. Follows the setting while the level runs.
/// </summary>
/// <remarks>
/// The groups are faded, never switched off, so the level flow that shows and hides them (the start's flicker, the
/// tutorial, intros) keeps working whatever the setting. Boxes that make room for the touch buttons move into the
/// room they leave on the desktop.
/// </remarks>
public class TouchControls : Component
{
    private readonly List<CanvasGroup> _groups = new();
    private readonly List<(RectTransform Box, Vector2 Touch, Vector2 Desktop)> _moves = new();
    private readonly List<SceneObject> _desktopOnly = new();
    private PlayerProgress? _progress;
    private bool _applied, _shown;

    /// <summary>True while the touch controls are on screen.</summary>
    public bool Shown => _shown;

    /// <summary>Adds a group of touch controls to fade out on the desktop.</summary>
    public void Add(SceneObject? group)
    {
        if (group == null) return;
        var g = group.AddComponent<CanvasGroup>();
        g.Alpha = 0f;
        g.BlocksRaycasts = false;
        g.Interactable = false;
        g.Enabled = !_shown;
        _groups.Add(g);
    }

    /// <summary>Places <paramref name="box"/> at <paramref name="touch"/> beside the touch buttons and at <paramref name="desktop"/> without them.</summary>
    public void Move(RectTransform? box, Vector2 touch, Vector2 desktop)
    {
        if (box == null) return;
        _moves.Add((box, touch, desktop));
        if (_applied) box.AnchoredPosition = _shown ? touch : desktop;
    }

    /// <summary>Adds something shown only while the touch controls are hidden (the key strip).</summary>
    public void DesktopOnly(SceneObject? obj)
    {
        if (obj == null) return;
        _desktopOnly.Add(obj);
        if (_applied) obj.SetActive(!_shown);
    }

    protected override void OnCreated()
    {
        _progress = PlayerProgress.Current;
        _progress.SettingChanged += OnSetting;
        Apply(_progress.ShowTouchControls);
    }

    protected override void OnDestroyed()
    {
        if (_progress != null) _progress.SettingChanged -= OnSetting;
        _progress = null;
    }

    private void OnSetting(string key)
    {
        if (key == PlayerProgress.Keys.ShowTouchControls && _progress != null) Apply(_progress.ShowTouchControls);
    }

    /// <summary>Shows or hides the touch controls now.</summary>
    public void Apply(bool show)
    {
        _shown = show;
        _applied = true;
        foreach (var g in _groups)
            if (g.Exists()) g.Enabled = !show;
        foreach (var (box, touch, desktop) in _moves)
            if (box.Exists()) box.AnchoredPosition = show ? touch : desktop;
        foreach (var o in _desktopOnly)
            if (o.Exists()) o.SetActive(!show);
    }
}
