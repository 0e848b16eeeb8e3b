using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>
/// Clears HUD boxes off the view while the player looks through the sniper scope, and brings them back after.
/// </summary>
/// <remarks>
/// The boxes fade through a group of their own rather than being switched off, so whoever shows and hides them
/// during play (intros, the level's start, timers) keeps doing so undisturbed.
/// </remarks>
public class ScopedHud : Component
{
    public FPSPlayer? player;

    private readonly List<CanvasGroup> _groups = new();
    private bool _hidden;

    /// <summary>True while the boxes are cleared away.</summary>
    public bool Hidden => _hidden;

    /// <summary>Adds a box to clear away while scoped.</summary>
    public void Hide(SceneObject box)
    {
        var group = box.AddComponent<CanvasGroup>();
        group.Enabled = false;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        _groups.Add(group);
    }

    protected override void OnLateFrame()
    {
        bool scoped = player.Exists() && player!.IsActiveAndEnabled && player.Zoom != null && player.Zoom.IsScoped;
        if (scoped == _hidden) return;
        _hidden = scoped;
        foreach (var g in _groups)
            if (g.Exists()) g.Enabled = scoped;
    }
}
