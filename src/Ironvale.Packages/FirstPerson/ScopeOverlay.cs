using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;

namespace Ironvale.Packages.FirstPerson;

/// <summary>The full-screen sniper scope picture: a black surround with a round view and a fine cross-hair.</summary>
/// <remarks>
/// The round view is one square sprite laid out on the window's height; black panels either side cover wide windows.
/// It sits below the HUD's canvases so the game's buttons stay usable through it.
/// </remarks>
public static class ScopeOverlay
{
    /// <summary>Canvas sort order of the overlay: under the HUD.</summary>
    public const int SortOrder = -20;

    private const int TextureSize = 512;
    // Shared by every engine: painted once and never changed.
    private static readonly Lazy<Texture> SharedReticle = new(() => PaintReticle(TextureSize));

    /// <summary>The scope's picture: opaque black outside the view circle, clear inside with the cross-hair.</summary>
    public static Texture Reticle => SharedReticle.Value;

    /// <summary>Builds the overlay canvas, hidden; show it by activating the returned object.</summary>
    public static SceneObject Create(Transform? parent = null)
    {
        var root = new SceneObject("ScopeOverlay", parent) { Layer = Layers.IgnoreRaycast };
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>(c =>
        {
            c.SortOrder = SortOrder;
            // Laid out on the height, so the round view always fills the window from top to bottom.
            c.MatchWidthOrHeight = 1f;
        });
        float h = Screen.ReferenceHeight;
        var view = Node(root, "ScopeView", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(h, h));
        view.Sprite = new Sprite(Reticle);
        view.Color = Color.White;
        // Far wider than any window, so the sides stay black whatever its shape.
        Node(root, "ScopeLeft", new Vector2(1f, 0.5f), new Vector2(-h * 0.5f + 1f, 0f), new Vector2(h * 8f, h * 2f)).Color = Color.Black;
        Node(root, "ScopeRight", new Vector2(0f, 0.5f), new Vector2(h * 0.5f - 1f, 0f), new Vector2(h * 8f, h * 2f)).Color = Color.Black;
        root.SetActive(false);
        return root;
    }

    private static Image Node(SceneObject parent, string name, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    private static Texture PaintReticle(int size)
    {
        var t = new Texture("ScopeReticle", size, size) { Wrap = TextureWrap.Clamp };
        float c = (size - 1) * 0.5f;
        float outer = size * 0.5f - 2f;
        float line = MathF.Max(1f, size / 400f);
        float gap = size * 0.035f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                Color px;
                if (r >= outer) px = Color.Black;
                else if (r >= outer - size * 0.02f)
                    px = new Color(0f, 0f, 0f, MathUtil.InverseLerp(outer - size * 0.02f, outer, r) * 0.6f + 0.4f);
                else
                {
                    // Thick posts towards the rim, a fine cross in the middle with a small gap at the centre.
                    bool thick = r > size * 0.3f && (MathF.Abs(dx) <= line * 3f || MathF.Abs(dy) <= line * 3f);
                    bool fine = r > gap && (MathF.Abs(dx) <= line * 0.5f || MathF.Abs(dy) <= line * 0.5f);
                    bool dot = r <= line * 1.5f;
                    px = thick || fine || dot ? new Color(0f, 0f, 0f, 0.95f) : Color.Clear;
                }
                t.SetPixel(x, y, px);
            }
        }
        t.MarkChanged();
        return t;
    }
}
