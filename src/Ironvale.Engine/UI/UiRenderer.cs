using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>Draws every live canvas of an engine: lowest sort order first, each tree in hierarchy order.</summary>
public static class UiRenderer
{
    /// <summary>Draws the current engine's UI with <paramref name="painter"/>; call it after the 3D scene, inside the frame's drawing.</summary>
    public static void Draw(IUiPainter painter) => Draw(painter, EngineRuntime.Current);

    /// <summary>Draws the UI of <paramref name="runtime"/>.</summary>
    public static void Draw(IUiPainter painter, EngineRuntime runtime)
    {
        if (painter == null) return;
        var canvases = CanvasRegistry.For(runtime).Sorted();
        for (int i = 0; i < canvases.Length; i++)
        {
            // The alpha of groups above a canvas object still counts.
            var root = canvases[i].Transform;
            DrawTree(root, painter, 1f);
        }
    }

    private static void DrawTree(Transform t, IUiPainter painter, float alpha)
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
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], painter, alpha);
    }
}
