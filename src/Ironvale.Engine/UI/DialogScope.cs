using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>
/// Marks the root of a dialog or panel the keyboard and pad work inside while it is the topmost one open: the focus
/// moves among its buttons only, confirm presses <see cref="DefaultButton"/> when no button shows the focus, and
/// back does <see cref="Back"/>.
/// </summary>
/// <remarks>
/// The topmost open scope is the one on the canvas with the highest sort order, then the one opened last; a scope
/// inside another open one is above it.
/// </remarks>
public sealed class DialogScope : Component
{
    internal int OpenedOrder;

    /// <summary>The button confirm (Enter, Space, the pad's bottom button) presses when no button shows the focus; the focus starts on it.</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>The scope's back or close button, clicked by the back key when <see cref="Back"/> is not set (nothing happens while it cannot be clicked).</summary>
    public Button? BackButton { get; set; }

    /// <summary>What the back key (Escape, the pad's right or back button) does here; when neither this nor <see cref="BackButton"/> is set, the scope hides.</summary>
    public Action? Back { get; set; }

    /// <summary>While true the navigator leaves every key to the scope's owner (a settings dialog waiting for a key to bind).</summary>
    public bool CapturingKeys { get; set; }

    /// <summary>Other objects whose buttons belong to this scope (a strip two screens share, placed outside both).</summary>
    public List<SceneObject> MoreRoots { get; } = new();

    protected internal override void OnEnabled() => ScopeRegistry.For(Runtime).Add(this);

    protected internal override void OnDisabled() => ScopeRegistry.For(Runtime).Remove(this);
}

/// <summary>The open dialog scopes of one engine, each stamped with when it opened.</summary>
internal sealed class ScopeRegistry
{
    private readonly List<DialogScope> _open = new();
    private int _counter;

    public static ScopeRegistry For(EngineRuntime runtime) => runtime.Local<ScopeRegistry>();

    public int Count => _open.Count;

    public void Add(DialogScope scope)
    {
        scope.OpenedOrder = ++_counter;
        if (!_open.Contains(scope)) _open.Add(scope);
    }

    public void Remove(DialogScope scope) => _open.Remove(scope);

    /// <summary>Fills <paramref name="into"/> with the open scopes whose canvas is live, topmost first.</summary>
    public void Ordered(List<DialogScope> into)
    {
        into.Clear();
        for (int i = 0; i < _open.Count; i++)
        {
            var s = _open[i];
            if (!s.IsActiveAndEnabled) continue;
            var canvas = s.GetComponent<RectTransform>()?.Canvas;
            if (canvas == null || !canvas.IsActiveAndEnabled) continue;
            // Insertion sort: a handful of scopes, no allocation.
            int j = into.Count;
            into.Add(s);
            while (j > 0 && Above(s, into[j - 1]))
            {
                into[j] = into[j - 1];
                j--;
            }
            into[j] = s;
        }
    }

    private static bool Above(DialogScope a, DialogScope b)
    {
        int aSort = a.GetComponent<RectTransform>()!.Canvas!.SortOrder, bSort = b.GetComponent<RectTransform>()!.Canvas!.SortOrder;
        if (a.Transform.IsChildOf(b.Transform)) return true;
        if (b.Transform.IsChildOf(a.Transform)) return false;
        if (aSort != bSort) return aSort > bSort;
        return a.OpenedOrder > b.OpenedOrder;
    }
}
