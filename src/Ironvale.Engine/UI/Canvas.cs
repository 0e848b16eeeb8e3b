using System.Runtime.CompilerServices;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.UI;

/// <summary>How a canvas is placed in the window.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, laid out on the window.</summary>
    ScreenOverlay = 0,
    /// <summary>Drawn over one camera's view; laid out exactly like an overlay.</summary>
    ScreenCamera = 1,
}

/// <summary>The root of a UI tree: lays its rect transforms out on a reference resolution scaled to the window.</summary>
/// <remarks>
/// The canvas's own rect always covers the whole window. Only a canvas on an object without a parent rect
/// transform starts a tree; a canvas further down is laid out like any other rect.
/// </remarks>
public sealed class Canvas : Component
{
    private float _referenceWidth = Screen.ReferenceWidth;
    private float _referenceHeight = Screen.ReferenceHeight;
    private float _match = 0.5f;
    internal int RegistrationOrder;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenOverlay;

    /// <summary>The camera a camera-space canvas draws over (kept for ordering).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Higher draws on top and gets pointer events first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// While no dialog scope is open, the keyboard and pad move the focus among this canvas's buttons (menus). Off by
    /// default: in play those keys steer the game.
    /// </summary>
    public bool Navigable { get; set; }

    /// <summary>Width the layout is designed at, in reference units; non-positive values are refused.</summary>
    public float ReferenceWidth
    {
        get => _referenceWidth;
        set => _referenceWidth = Checked(value, Screen.ReferenceWidth, nameof(ReferenceWidth));
    }

    /// <summary>Height the layout is designed at, in reference units; non-positive values are refused.</summary>
    public float ReferenceHeight
    {
        get => _referenceHeight;
        set => _referenceHeight = Checked(value, Screen.ReferenceHeight, nameof(ReferenceHeight));
    }

    /// <summary>0 scales with the window's width, 1 with its height, in between blends the two logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f;
    }

    /// <summary>Window pixels per reference unit for the current window size.</summary>
    public float ScaleFactor
    {
        get
        {
            // Blending in log space makes a window twice as wide and half as tall come out at scale 1.
            float lw = MathF.Log(Screen.Width / _referenceWidth);
            float lh = MathF.Log(Screen.Height / _referenceHeight);
            float k = MathF.Exp(lw + (lh - lw) * _match);
            return float.IsFinite(k) && k > 0f ? k : 1f;
        }
    }

    /// <summary>The canvas's rect transform (added when missing).</summary>
    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected internal override void OnCreated() => _ = RectTransform;

    protected internal override void OnEnabled() => CanvasRegistry.For(Runtime).Add(this);

    protected internal override void OnDisabled() => CanvasRegistry.For(Runtime).Remove(this);

    private float Checked(float value, float fallback, string what)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Log.Warning($"Canvas '{Name}': {what} {value} is not a positive size; using {fallback}.");
        return fallback;
    }
}

/// <summary>The live canvases of one engine, kept in pointer order and draw order without allocating per frame.</summary>
internal sealed class CanvasRegistry
{
    private static readonly ConditionalWeakTable<EngineRuntime, CanvasRegistry> Table = new();
    private readonly List<Canvas> _live = new();
    private Canvas[] _sorted = new Canvas[8];
    private int _counter;

    public static CanvasRegistry For(EngineRuntime runtime) => Table.GetOrCreateValue(runtime);

    public void Add(Canvas c)
    {
        if (_live.Contains(c)) return;
        c.RegistrationOrder = ++_counter;
        _live.Add(c);
    }

    public void Remove(Canvas c) => _live.Remove(c);

    /// <summary>Root canvases in ascending draw order (lowest sort order first; equal ones in the order they went live).</summary>
    public ReadOnlySpan<Canvas> Sorted()
    {
        if (_sorted.Length < _live.Count) _sorted = new Canvas[_live.Count * 2];
        int n = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (!c.IsActiveAndEnabled || c.SceneObject.Transform.Parent?.SceneObject.GetComponent<RectTransform>() != null) continue;
            // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
            int j = n++;
            while (j > 0 && Before(c, _sorted[j - 1])) { _sorted[j] = _sorted[j - 1]; j--; }
            _sorted[j] = c;
        }
        for (int i = n; i < _sorted.Length && _sorted[i] != null; i++) _sorted[i] = null!;
        return new ReadOnlySpan<Canvas>(_sorted, 0, n);
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder);
}
