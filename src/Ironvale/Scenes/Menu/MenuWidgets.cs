using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using static Ironvale.Scenes.GamePlay.HudLayout;

namespace Ironvale.Scenes.Menu;

/// <summary>The menu's building blocks: screens, headers with a back button and a cash plate, buttons, bars and painted sprites.</summary>
internal static class MenuWidgets
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A see-through dark wash that keeps text readable over the 3D backdrop.</summary>
    public static readonly Color Wash = new(0.05f, 0.06f, 0.04f, 0.55f);

    /// <summary>The opaque ground of screens that hide what lies beneath (anything less leaves ghosts of it).</summary>
    public static readonly Color Solid = new(0.08f, 0.10f, 0.07f, 1f);

    /// <summary>A dark shade over pictures that cannot be used yet; what is under it still shows, dimmed.</summary>
    public static readonly Color Locked = new(0.06f, 0.07f, 0.05f, 0.82f);

    /// <summary>The opaque plate of a lock that stands in for what it covers (its texts would clash with the lock's own).</summary>
    public static readonly Color LockedPlate = new(0.11f, 0.12f, 0.09f, 1f);

    /// <summary>A full-window screen under <paramref name="parent"/>, optionally with a background colour.</summary>
    public static RectTransform ScreenPanel(Component parent, string name, Color? background = null)
    {
        var obj = new SceneObject(name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.Stretch();
        if (background is { } c) obj.AddComponent<Image>(i => i.Color = c);
        return rt;
    }

    /// <summary>
    /// A screen's top bar: a back button (when given), a title and a cash plate registered with the menu. A screen
    /// with a back button becomes a dialog scope: the keys move among its buttons only, and Escape clicks its back button.
    /// </summary>
    public static Text Header(Component screen, string title, Action? back, Menus_Script_Handler menu)
    {
        var bar = UiFactory.Panel(screen, 0f, 76f, new Color(0.10f, 0.12f, 0.08f, 0.92f), "Header");
        bar.CornerRadius = 0f;
        bar.RectTransform.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        bar.RectTransform.Pivot = new Vector2(0.5f, 1f);
        bar.RectTransform.SizeDelta = new Vector2(0f, 76f);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
        float titleX = 32f;
        if (back != null)
        {
            var b = Button(bar, "‹ BACK", back, 150f, 52f, Left, Left, new Vector2(16f, 0f), primary: false);
            b.SceneObject.Name = "Back Button";
            titleX = 190f;
            var scope = screen.SceneObject.GetComponent<DialogScope>() ?? screen.SceneObject.AddComponent<DialogScope>();
            scope.BackButton = b;
        }
        var t = UiFactory.Label(bar, title, 34f, 700f, 52f, "Title");
        t.Bold = true;
        t.Color = UiTheme.Khaki;
        t.Alignment = TextAlignment.MiddleLeft;
        Place(t, Left, Left, new Vector2(titleX, 0f));
        t.SceneObject.AddComponent<TopBannerClearance>();
        return CashPlate(bar, menu, TopRight, TopRight, new Vector2(-16f, -12f));
    }

    /// <summary>A plate with a coin and the cash; its label is added to the menu's cash labels.</summary>
    public static Text CashPlate(Component parent, Menus_Script_Handler menu, Vector2 anchor, Vector2 pivot, Vector2 offset)
    {
        var plate = UiFactory.Panel(parent, 210f, 52f, UiTheme.BarTrack, "Cash Plate");
        plate.CornerRadius = 26f;
        Place(plate, anchor, pivot, offset);
        var coin = UiFactory.Panel(plate, 34f, 34f, UiTheme.Accent, "Coin");
        coin.CornerRadius = 17f;
        Place(coin, Left, Left, new Vector2(10f, 0f));
        var mark = UiFactory.Label(coin, "$", 22f, 34f, 34f, "Mark");
        mark.Bold = true;
        mark.Color = UiTheme.AccentText;
        var value = UiFactory.Label(plate, "0", 28f, 150f, 44f, "Cash");
        value.Bold = true;
        value.Color = UiTheme.TextPrimary;
        value.Alignment = TextAlignment.MiddleRight;
        Place(value, Right, Right, new Vector2(-18f, 0f));
        menu.AddCoinLabel(value);
        return value;
    }

    /// <summary>A themed button of a given size placed at an anchor.</summary>
    public static Button Button(Component parent, string label, Action? onClick, float width, float height,
        Vector2 anchor, Vector2 pivot, Vector2 offset, bool primary = true)
    {
        var b = primary ? UiFactory.PrimaryButton(parent, label, onClick) : UiFactory.SecondaryButton(parent, label, onClick);
        b.GetComponent<RectTransform>()!.SizeDelta = new Vector2(width, height);
        Place(b, anchor, pivot, offset);
        if (height < 56f)
        {
            var text = b.SceneObject.GetComponentInChildren<Text>();
            if (text != null) text.FontSize = MathF.Min(UiTheme.ButtonTextSize, height * 0.42f);
        }
        return b;
    }

    /// <summary>A text label placed at an anchor.</summary>
    public static Text Label(Component parent, string text, float size, float width, float height, Vector2 anchor, Vector2 pivot,
        Vector2 offset, Color? color = null, bool bold = false, string name = "Label")
    {
        var t = UiFactory.Label(parent, text, size, width, height, name);
        t.Color = color ?? UiTheme.TextPrimary;
        t.Bold = bold;
        Place(t, anchor, pivot, offset);
        return t;
    }

    /// <summary>A captioned stat bar; returns the fill image.</summary>
    public static Image StatBar(Component parent, string caption, float width, Vector2 offset, Color fill)
    {
        var label = Label(parent, caption, UiTheme.SmallSize, width, 24f, TopLeft, TopLeft, offset, UiTheme.TextMuted, name: caption + " Caption");
        label.Alignment = TextAlignment.MiddleLeft;
        var bar = UiFactory.Bar(parent, fill, width, 18f);
        bar.Track.SceneObject.Name = caption + " Bar";
        Place(bar.Track, TopLeft, TopLeft, offset + new Vector2(0f, -26f));
        return bar.Fill;
    }

    /// <summary>
    /// A small modal dialog with a title, a body text and buttons; it starts hidden. Enter presses the first button and
    /// Escape the last (see <see cref="UiFactory.Dialog"/>); <see cref="UiDialog.Scope"/> changes that.
    /// </summary>
    public static UiDialog Dialog(Component parent, string name, string title, string body, float width, float height,
        params (string Label, Action? OnClick)[] buttons)
    {
        var d = UiFactory.Dialog(parent, title, body, buttons);
        d.Group.SceneObject.Name = name;
        d.Panel.RectTransform.SizeDelta = new Vector2(width, height);
        float bw = MathF.Min(UiTheme.ButtonWidth, (width - 2 * UiTheme.Padding - 18f * (buttons.Length - 1)) / Math.Max(1, buttons.Length));
        float total = bw * buttons.Length + 18f * (buttons.Length - 1);
        for (int i = 0; i < d.Buttons.Length; i++)
        {
            var rt = d.Buttons[i].GetComponent<RectTransform>()!;
            rt.SizeDelta = new Vector2(bw, UiTheme.ButtonHeight);
            rt.AnchoredPosition = new Vector2(-total * 0.5f + i * (bw + 18f), UiTheme.Padding);
        }
        PopIn(d.Panel);
        d.Group.SceneObject.SetActive(false);
        return d;
    }

    /// <summary>A padlock drawn from two rounded shapes, centred at <paramref name="offset"/>.</summary>
    public static RectTransform Padlock(Component parent, float size, Vector2 anchor, Vector2 offset, Color color)
    {
        var root = new SceneObject("Padlock", parent.Transform).AddComponent<RectTransform>();
        root.SizeDelta = new Vector2(size, size);
        Place(root, anchor, Center, offset);
        var shackle = UiFactory.Panel(root, size * 0.56f, size * 0.62f, color, "Shackle");
        shackle.CornerRadius = size * 0.28f;
        shackle.RaycastTarget = false;
        Place(shackle, Center, Center, new Vector2(0f, size * 0.16f));
        var hole = UiFactory.Panel(shackle, size * 0.32f, size * 0.4f, Locked, "Hole");
        hole.CornerRadius = size * 0.16f;
        hole.RaycastTarget = false;
        Place(hole, Center, Center, new Vector2(0f, size * 0.04f));
        var body = UiFactory.Panel(root, size * 0.8f, size * 0.52f, color, "Body");
        body.CornerRadius = size * 0.08f;
        body.RaycastTarget = false;
        Place(body, Center, Center, new Vector2(0f, -size * 0.2f));
        return root;
    }

    /// <summary>A rounded rectangle painted at its native size, drawn nine-sliced so it can also stretch.</summary>
    public static Sprite RoundedSprite(string name, int width, int height, int radius, Color fill, Color? edge = null)
    {
        var tex = new Texture(name, width, height) { Wrap = TextureWrap.Clamp };
        var border = edge ?? fill;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float dx = MathF.Max(0f, MathF.Max(radius - x - 0.5f, x + 0.5f - (width - radius)));
                float dy = MathF.Max(0f, MathF.Max(radius - y - 0.5f, y + 0.5f - (height - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                bool rim = d > radius - 3f || x < 3 || y < 3 || x >= width - 3 || y >= height - 3;
                var c = rim ? border : fill;
                tex.SetPixel(x, y, new Color(c.R, c.G, c.B, c.A * alpha));
            }
        tex.MarkChanged();
        return new Sprite(tex) { Border = (radius, radius, radius, radius) };
    }

    /// <summary>A sprite of one texture (a camouflage swatch, a uniform).</summary>
    public static Sprite Swatch(Texture texture) => new(texture);
}
