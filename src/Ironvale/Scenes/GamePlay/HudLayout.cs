using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;
using Ironvale.Engine.UI;
using TweenLibraries;

namespace Ironvale.Scenes.GamePlay;

/// <summary>Small placement helpers the gameplay HUD and dialogs share.</summary>
internal static class HudLayout
{
    /// <summary>Puts an element at an anchor of its parent with a pivot and an offset in reference units.</summary>
    public static T Place<T>(T element, Vector2 anchor, Vector2 pivot, Vector2 offset) where T : Component
    {
        var rt = element.SceneObject.GetComponent<RectTransform>();
        if (rt == null) return element;
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = pivot;
        rt.AnchoredPosition = offset;
        return element;
    }

    /// <summary>An empty full-screen group under a canvas, to switch a set of controls on and off together.</summary>
    public static RectTransform Group(Component parent, string name)
    {
        var rt = new SceneObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>Seconds a dialog's panel takes to grow into place.</summary>
    public const float PopSeconds = 0.25f;

    /// <summary>
    /// Makes an element grow from <paramref name="from"/> of its size into place, with a whoosh, each time it is shown.
    /// Real time, so a paused game still shows it whole; an interrupted pop starts again from the start the next time.
    /// </summary>
    public static RectTweener PopIn(Component element, float from = 0.85f, float delay = 0f) =>
        element.SceneObject.AddComponent<RectTweener>(t =>
        {
            t.tweenType = RectTweener.TweenType.Scale;
            t.startVector = new Vector3(from, from, 1f);
            t.endVector = Vector3.One;
            t.duration = PopSeconds;
            t.delay = delay;
            t.ease = Ease.OutBack;
            t.isSound = true;
        });

    /// <summary>Makes an element slide by <paramref name="offset"/> into its place each time it is shown, in real time.</summary>
    public static RectTweener SlideIn(Component element, Vector2 offset, float seconds = 0.35f, float delay = 0f, bool whoosh = false)
    {
        var rt = element.SceneObject.GetComponent<RectTransform>()!;
        var rest = rt.AnchoredPosition3D;
        return element.SceneObject.AddComponent<RectTweener>(t =>
        {
            t.tweenType = RectTweener.TweenType.Position;
            t.startVector = rest + new Vector3(offset, 0f);
            t.endVector = rest;
            t.duration = seconds;
            t.delay = delay;
            t.ease = Ease.OutCubic;
            t.isSound = whoosh;
        });
    }

    public static readonly Color ControlFill = new(0.10f, 0.12f, 0.08f, 0.45f);
    public static readonly Color ControlEdge = new(0.93f, 0.91f, 0.82f, 0.85f);

    /// <summary>A round touch button that holds a named input button, with a short caption.</summary>
    public static OnScreenButton TouchButton(Component parent, string name, string inputButton, string caption, float size,
        Vector2 anchor, Vector2 offset)
    {
        var img = UiFactory.Panel(parent, size, size, ControlFill, name);
        img.CornerRadius = size * 0.5f;
        var b = img.SceneObject.AddComponent<OnScreenButton>(o => o.ButtonName = inputButton);
        var label = UiFactory.Label(img, caption, size > 100f ? 22f : 15f, size, size, "Caption");
        label.Bold = true;
        label.Color = ControlEdge;
        Place(img, anchor, new Vector2(0.5f, 0.5f), offset);
        return b;
    }

    /// <summary>A round button that runs an action when clicked, with a caption and a small badge in its corner.</summary>
    public static (Button Button, Text Badge) RoundActionButton(Component parent, string name, string caption, float size,
        Vector2 anchor, Vector2 offset, Action onClick, string badge)
    {
        var img = UiFactory.Panel(parent, size, size, ControlFill, name);
        img.CornerRadius = size * 0.5f;
        var button = img.SceneObject.AddComponent<Button>(b => b.TargetGraphic = img);
        button.Clicked += onClick;
        var label = UiFactory.Label(img, caption, 15f, size, size, "Caption");
        label.Bold = true;
        label.Color = ControlEdge;
        var plate = UiFactory.Panel(img, 34f, 24f, UiTheme.Accent, "Badge");
        plate.CornerRadius = 8f;
        plate.RaycastTarget = false;
        Place(plate, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-6f, -6f));
        var text = UiFactory.Label(plate, badge, 14f, 34f, 24f, "Text");
        text.Bold = true;
        text.Color = UiTheme.AccentText;
        Place(img, anchor, new Vector2(0.5f, 0.5f), offset);
        return (button, text);
    }

    /// <summary>A touch button that runs an action when clicked.</summary>
    public static Button ActionButton(Component parent, string name, string caption, float width, float height,
        Vector2 anchor, Vector2 pivot, Vector2 offset, Action onClick)
    {
        var b = UiFactory.SecondaryButton(parent, caption, onClick);
        b.SceneObject.Name = name;
        var rt = b.GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(width, height);
        Place(b, anchor, pivot, offset);
        return b;
    }
}
