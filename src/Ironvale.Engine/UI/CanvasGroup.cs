using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>Fades and switches off pointer input for a whole UI subtree.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0..1; multiplies the alpha of every graphic on this object and below.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>False makes the controls below ignore clicks and drags (they still block pointers).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// True keeps the graphics below hit-testable even at alpha 0 (a see-through layer still swallows clicks);
    /// false lets every pointer pass through the subtree.
    /// </summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of live groups on <paramref name="obj"/> and its ancestors.</summary>
    internal static float AlphaAbove(SceneObject obj)
    {
        float a = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled) a *= g._alpha;
        }
        return a;
    }

    /// <summary>False when a live group on <paramref name="obj"/> or an ancestor is not interactable.</summary>
    internal static bool InteractableAt(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled && !g.Interactable) return false;
        }
        return true;
    }
}
