using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Session;

namespace Ironvale.Menus;

/// <summary>
/// A cross-promotion icon on a menu screen: shows the next icon creative each time it is enabled, pulses gently,
/// and opens the promoted app's store page when clicked. It hides itself when icons are off or none has arrived.
/// </summary>
public class IconAds : Component
{
    /// <summary>The icon's picture; it keeps its authored look when a creative has no image.</summary>
    public Image? CPImage;

    internal CPTexture? mData;
    internal float scale = 1f;
    internal bool tempFlag;

    /// <summary>The next icon creative to show, shared by every icon in every scene, so icons take turns.</summary>
    public static int cpIconIndex
    {
        get => GameSession.Current.CrossPromoIconIndex;
        set => GameSession.Current.CrossPromoIconIndex = value;
    }

    /// <summary>The icon list last fetched from the service.</summary>
    public static List<CPTexture>? mList
    {
        get => GameSession.Current.CrossPromoIcons;
        set => GameSession.Current.CrossPromoIcons = value;
    }

    private static Texture? _placeholder;

    protected override void OnEnabled()
    {
        var service = CSUtility.Instance;
        if (service == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (!service.EnableCrossPromoIcon)
        {
            service.log("CP Icon is disabled; hiding " + Name + ".");
            SceneObject.SetActive(false);
            return;
        }
        mList = service.getIconCPData();
        if (mList == null)
        {
            service.log("CP Icon Data is Null. Returning");
            SceneObject.SetActive(false);
            return;
        }
        if (cpIconIndex >= mList.Count || cpIconIndex < 0) cpIconIndex = 0;
        mData = mList[cpIconIndex];
        var texture = mData.mTexture;
        if (texture == null)
        {
            service.log("Cannot Show CP. Texture is Null.");
            return;
        }
        if (CPImage != null) CPImage.Sprite = new Sprite(texture, 0, 0, texture.Width, texture.Height);
        service.logSimpleEvent("CP_Icon_" + mData.id + "_Shown");
        cpIconIndex++;
    }

    /// <summary>The icon's button: opens the shown creative's store page.</summary>
    public void onAdClicked()
    {
        var data = mData;
        if (data == null) return;
        GameLinks.Open(data.getLink());
        CSUtility.Instance?.logSimpleEvent("CP_Icon_" + data.id + "_Clicked");
    }

    // One step a frame between about 0.89 and 1.01.
    protected override void OnFrame()
    {
        scale += tempFlag ? 0.01f : -0.01f;
        if (scale > 1.0f || scale < 0.9f) tempFlag = scale < 0.9f;
        if (scale < 1.1f) Transform.LocalScale = new Vector3(scale, scale, 0f);
    }

    protected override void OnDisabled() => scale = 1f;

    /// <summary>
    /// Builds a round-cornered icon button of <paramref name="size"/> × <paramref name="size"/> reference units under
    /// <paramref name="parent"/>, centred there (move it with its rect transform): a frame, the creative's image, a
    /// small "AD" tag and this component wired to the button.
    /// </summary>
    public static IconAds Create(Component parent, float size)
    {
        if (!float.IsFinite(size) || size < 24f) size = 24f;
        var frame = UiFactory.Panel(parent, size, size, UiTheme.PanelRaised, "CP Icon");
        frame.CornerRadius = size * 0.2f;
        var button = frame.SceneObject.AddComponent<Button>();

        float inset = MathF.Max(3f, size * 0.06f);
        var art = new SceneObject("Creative", frame.Transform).AddComponent<Image>(i =>
        {
            i.Sprite = new Sprite(Placeholder);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        art.RectTransform.Stretch();
        art.RectTransform.SizeDelta = new Vector2(-2f * inset, -2f * inset);

        float tagW = MathF.Max(22f, size * 0.3f), tagH = MathF.Max(14f, size * 0.17f);
        var tag = UiFactory.Panel(frame, tagW, tagH, UiTheme.Accent, "AD Tag");
        tag.CornerRadius = tagH * 0.3f;
        tag.RaycastTarget = false;
        tag.RectTransform.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        tag.RectTransform.Pivot = new Vector2(0f, 1f);
        tag.RectTransform.AnchoredPosition = new Vector2(inset, -inset);
        var tagText = UiFactory.Label(tag, "AD", tagH * 0.75f, tagW, tagH);
        tagText.Bold = true;
        tagText.Color = UiTheme.AccentText;

        var icon = frame.SceneObject.AddComponent<IconAds>(c => c.CPImage = art);
        button.OnClick.Add(icon.onAdClicked);
        return icon;
    }

    // The authored look until a creative arrives: a flat tile in the frame's darker tone.
    private static Texture Placeholder => _placeholder ??= Texture.Solid("cp-icon-placeholder", UiTheme.Panel);
}
