using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>Draws every live canvas of an engine: lowest sort order first, each tree in hierarchy order.</summary>
public static class UiRenderer
{
    /// <summary>Draws the current engine's UI with <paramref name="painter"/>; call it after the 3D scene, inside the frame's drawing.</summary>
    public static void Draw(IUiPainter painter) => Draw(painter, EngineRuntime.Current);

    /// <summary>Draws the UI of <paramref name="runtime"/>, with the ring round the control the keyboard or pad has focused.</summary>
    public static void Draw(IUiPainter painter, EngineRuntime runtime) => Draw(painter, runtime, drawFocus: true);

    internal static void Draw(IUiPainter painter, EngineRuntime runtime, bool drawFocus)
    {
        if (painter == null) return;
        SceneObject? focus = null;
        if (drawFocus && UiSystem.Of(runtime)?.Navigator is { FocusShown: true, Focused: { } f }) focus = f.SceneObject;
        var canvases = CanvasRegistry.For(runtime).Sorted();
        for (int i = 0; i < canvases.Length; i++)
        {
            // The alpha of groups above a canvas object still counts.
            var root = canvases[i].Transform;
            DrawTree(root, painter, 1f, focus);
        }
    }

    // Drawn over the control and its children, so it also shows on a button whose face fills its whole rect.
    private static void DrawFocusRing(SceneObject focus, IUiPainter painter, float alpha)
    {
        var rt = focus.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.ScreenRect;
        float k = MathF.Max(0.25f, rt.PixelScale.X);
        float w = MathF.Max(2f, UiTheme.FocusRingWidth * k), gap = UiTheme.FocusRingGap * k;
        float x0 = r.X - gap - w, y0 = r.Y - gap - w, x1 = r.XMax + gap + w, y1 = r.YMax + gap + w;
        var c = UiTheme.FocusRing;
        c = new Color(c.R, c.G, c.B, c.A * alpha);
        painter.FillRect(UiQuad.Upright(new UiRect(x0, y0, x1 - x0, w)), c);
        painter.FillRect(UiQuad.Upright(new UiRect(x0, y1 - w, x1 - x0, w)), c);
        painter.FillRect(UiQuad.Upright(new UiRect(x0, y0 + w, w, y1 - y0 - 2f * w)), c);
        painter.FillRect(UiQuad.Upright(new UiRect(x1 - w, y0 + w, w, y1 - y0 - 2f * w)), c);
    }

    private static void DrawTree(Transform t, IUiPainter painter, float alpha, SceneObject? focus)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled) alpha *= g.Alpha;
        if (alpha <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            try
            {
                painter.BeginGraphic(g);
                g.Draw(painter, alpha);
            }
            catch (Exception e)
            {
                EngineRuntime.Report(g, "UI drawing", e);
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], painter, alpha, focus);
        if (obj == focus)
        {
            try { DrawFocusRing(obj, painter, alpha); }
            catch (Exception e) { Log.Error($"Drawing the focus ring of '{obj.Name}' failed: {e}"); }
        }
    }
}
