using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>The parts of a dialog made by <see cref="UiFactory.Dialog"/>.</summary>
public sealed record UiDialog(CanvasGroup Group, Image Backdrop, Image Panel, Text Title, Text Body, Button[] Buttons)
{
    /// <summary>How the keyboard and pad work the dialog (on its root): set its back action where the last button is not the way out.</summary>
    public required DialogScope Scope { get; init; }
}

/// <summary>The parts of a card made by <see cref="UiFactory.Card"/>.</summary>
public sealed record UiCard(Image Panel, Text Title, Text? Body);

/// <summary>The parts of a bar made by <see cref="UiFactory.Bar"/>: set <c>Fill.FillAmount</c> to show progress.</summary>
public sealed record UiBar(Image Track, Image Fill);

/// <summary>Builds the game's standard UI pieces in the <see cref="UiTheme"/> look; every piece starts centred in its parent.</summary>
public static class UiFactory
{
    /// <summary>A screen-overlay canvas on a new root object.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0) =>
        new SceneObject(name).AddComponent<Canvas>(c => c.SortOrder = sortOrder);

    /// <summary>A rounded panel of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static Image Panel(Component parent, float width, float height, Color? color = null, string name = "Panel")
    {
        var img = Node<Image>(parent, name, width, height);
        img.Color = color ?? UiTheme.Panel;
        img.CornerRadius = UiTheme.CornerRadius;
        return img;
    }

    /// <summary>A text label sized to the given box (auto width when 0: it stretches across its parent).</summary>
    public static Text Label(Component parent, string text, float size, float width = 0f, float height = 0f, string name = "Label")
    {
        var t = Node<Text>(parent, name, width, height <= 0f ? size * 1.4f : height);
        if (width <= 0f)
        {
            t.RectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
            t.RectTransform.SizeDelta = new Vector2(0f, height <= 0f ? size * 1.4f : height);
        }
        t.Value = text;
        t.FontSize = size;
        t.Color = UiTheme.TextPrimary;
        t.Alignment = TextAlignment.MiddleCenter;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>The main call-to-action button: amber with dark text.</summary>
    public static Button PrimaryButton(Component parent, string label, Action? onClick) =>
        MakeButton(parent, label, onClick, UiTheme.Accent, UiTheme.AccentText);

    /// <summary>A quieter button: raised olive with khaki text.</summary>
    public static Button SecondaryButton(Component parent, string label, Action? onClick) =>
        MakeButton(parent, label, onClick, UiTheme.PanelRaised, UiTheme.Khaki);

    /// <summary>
    /// A modal dialog: a full-screen backdrop that swallows clicks, a panel with title, body and a row of buttons. The
    /// first button is the primary one, which Enter presses; the last is the way out, which Escape clicks (with one
    /// button they are the same).
    /// </summary>
    public static UiDialog Dialog(Component parent, string title, string body, params (string Label, Action? OnClick)[] buttons)
    {
        var root = Node<RectTransform>(parent, "Dialog", 0f, 0f);
        root.Stretch();
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        var backdrop = new SceneObject("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = UiTheme.Backdrop);
        backdrop.RectTransform.Stretch();

        float width = 640f, height = 360f;
        var panel = Panel(root, width, height);
        var titleText = Label(panel, title, UiTheme.TitleSize, width - 2 * UiTheme.Padding, UiTheme.TitleSize * 1.4f, "Title");
        titleText.Bold = true;
        titleText.Color = UiTheme.Khaki;
        titleText.RectTransform.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        titleText.RectTransform.Pivot = new Vector2(0.5f, 1f);
        titleText.RectTransform.AnchoredPosition = new Vector2(0f, -UiTheme.Padding);

        float bodyTop = UiTheme.Padding * 1.5f + UiTheme.TitleSize * 1.4f;
        float bodyBottom = UiTheme.Padding * 2f + UiTheme.ButtonHeight;
        var bodyText = Label(panel, body, UiTheme.BodySize, 0f, 0f, "Body");
        bodyText.RectTransform.SetAnchors(Vector2.Zero, Vector2.One);
        bodyText.RectTransform.SizeDelta = new Vector2(-2 * UiTheme.Padding, -(bodyTop + bodyBottom));
        bodyText.RectTransform.AnchoredPosition = new Vector2(0f, (bodyBottom - bodyTop) * 0.5f);
        bodyText.Wrap = true;

        var made = new Button[buttons?.Length ?? 0];
        if (buttons != null && buttons.Length > 0)
        {
            float gap = UiTheme.Padding * 0.75f;
            float bw = MathF.Min(UiTheme.ButtonWidth, (width - 2 * UiTheme.Padding - gap * (buttons.Length - 1)) / buttons.Length);
            float total = bw * buttons.Length + gap * (buttons.Length - 1);
            for (int i = 0; i < buttons.Length; i++)
            {
                var b = i == 0 ? PrimaryButton(panel, buttons[i].Label, buttons[i].OnClick) : SecondaryButton(panel, buttons[i].Label, buttons[i].OnClick);
                var rt = b.GetComponent<RectTransform>()!;
                rt.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
                rt.Pivot = new Vector2(0f, 0f);
                rt.SizeDelta = new Vector2(bw, UiTheme.ButtonHeight);
                rt.AnchoredPosition = new Vector2(-total * 0.5f + i * (bw + gap), UiTheme.Padding);
                made[i] = b;
            }
        }
        var scope = root.SceneObject.AddComponent<DialogScope>(s =>
        {
            s.DefaultButton = made.Length > 0 ? made[0] : null;
            s.BackButton = made.Length > 0 ? made[^1] : null;
        });
        return new UiDialog(group, backdrop, panel, titleText, bodyText, made) { Scope = scope };
    }

    /// <summary>A card: a raised panel with a title at the top and an optional wrapped body.</summary>
    public static UiCard Card(Component parent, string title, string? body = null, float width = 300f, float height = 180f)
    {
        var panel = Panel(parent, width, height, UiTheme.PanelRaised, "Card");
        var t = Label(panel, title, UiTheme.BodySize, width - UiTheme.Padding, UiTheme.BodySize * 1.4f, "Title");
        t.Bold = true;
        t.Color = UiTheme.Khaki;
        t.RectTransform.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        t.RectTransform.Pivot = new Vector2(0.5f, 1f);
        t.RectTransform.AnchoredPosition = new Vector2(0f, -UiTheme.Padding * 0.5f);
        Text? b = null;
        if (body != null)
        {
            b = Label(panel, body, UiTheme.SmallSize, 0f, 0f, "Body");
            b.RectTransform.SetAnchors(Vector2.Zero, Vector2.One);
            float top = UiTheme.Padding + UiTheme.BodySize * 1.4f;
            b.RectTransform.SizeDelta = new Vector2(-UiTheme.Padding, -(top + UiTheme.Padding * 0.5f));
            b.RectTransform.AnchoredPosition = new Vector2(0f, -(top - UiTheme.Padding * 0.5f) * 0.5f);
            b.Wrap = true;
            b.Alignment = TextAlignment.TopLeft;
            b.Color = UiTheme.TextMuted;
        }
        return new UiCard(panel, t, b);
    }

    /// <summary>A horizontal progress or health bar: a dark track with a filled image inset in it.</summary>
    public static UiBar Bar(Component parent, Color fill, float width = 300f, float height = 22f)
    {
        var track = Node<Image>(parent, "Bar", width, height);
        track.Color = UiTheme.BarTrack;
        track.CornerRadius = height * 0.25f;
        var f = new SceneObject("Fill", track.Transform).AddComponent<Image>(i =>
        {
            i.Color = fill;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.RaycastTarget = false;
        });
        f.RectTransform.Stretch();
        f.RectTransform.SizeDelta = new Vector2(-4f, -4f);
        return new UiBar(track, f);
    }

    /// <summary>A horizontal slider with a track, a fill and a round handle.</summary>
    public static Slider SliderWidget(Component parent, float min, float max, float value, float width = 320f)
    {
        var track = Node<Image>(parent, "Slider", width, 28f);
        track.Color = UiTheme.BarTrack;
        track.CornerRadius = 8f;
        var area = new SceneObject("Fill Area", track.Transform).AddComponent<RectTransform>();
        area.Stretch();
        area.SizeDelta = new Vector2(-16f, -12f);
        var fill = new SceneObject("Fill", area.Transform).AddComponent<Image>(i => { i.Color = UiTheme.Accent; i.RaycastTarget = false; i.CornerRadius = 4f; });
        fill.RectTransform.Stretch();
        var handleArea = new SceneObject("Handle Area", track.Transform).AddComponent<RectTransform>();
        handleArea.Stretch();
        handleArea.SizeDelta = new Vector2(-16f, 0f);
        var handle = new SceneObject("Handle", handleArea.Transform).AddComponent<Image>(i => { i.Color = UiTheme.Khaki; i.CornerRadius = 14f; });
        handle.RectTransform.SizeDelta = new Vector2(28f, 8f);
        return track.SceneObject.AddComponent<Slider>(s =>
        {
            s.FillRect = fill.RectTransform;
            s.HandleRect = handle.RectTransform;
            s.MinValue = min;
            s.MaxValue = max;
            s.SetValueWithoutNotify(value);
        });
    }

    private static Button MakeButton(Component parent, string label, Action? onClick, Color face, Color text)
    {
        var img = Node<Image>(parent, label + " Button", UiTheme.ButtonWidth, UiTheme.ButtonHeight);
        img.Color = face;
        img.CornerRadius = UiTheme.CornerRadius;
        var button = img.SceneObject.AddComponent<Button>();
        if (onClick != null) button.OnClick.Add(onClick);
        var t = new SceneObject("Label", img.Transform).AddComponent<Text>(x =>
        {
            x.Value = label;
            x.FontSize = UiTheme.ButtonTextSize;
            x.Bold = true;
            x.Color = text;
            x.Alignment = TextAlignment.MiddleCenter;
            x.RaycastTarget = false;
        });
        t.RectTransform.Stretch();
        return button;
    }

    private static T Node<T>(Component parent, string name, float width, float height) where T : Component, new()
    {
        var obj = new SceneObject(name, parent.Transform);
        var rt = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(width, height);
        return typeof(T) == typeof(RectTransform) ? (T)(Component)rt : obj.AddComponent<T>();
    }
}
