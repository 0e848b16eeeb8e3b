using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Packages.Ads;

namespace Ironvale.Scenes.Menu;

/// <summary>
/// Keeps a header title out of the place where the top banner shows: the banner the levels put up stays when the
/// player comes back to the menu, and it would sit on a long title. The title's rect ends short of the banner and
/// the text shrinks to fit it; short titles are left as they are.
/// </summary>
internal sealed class TopBannerClearance : Component
{
    /// <summary>Room kept between the title's end and the banner, in reference units.</summary>
    public float gap = 12f;

    private Text? _title;
    private float _designedWidth;
    private int _laidOutWidth, _laidOutHeight;

    protected override void OnCreated()
    {
        _title = GetComponent<Text>();
        if (_title == null) return;
        _title.ShrinkToFit = true;
        _designedWidth = _title.RectTransform.SizeDelta.X;
    }

    protected override void OnEnabled() => _laidOutWidth = _laidOutHeight = 0;

    protected override void OnLateFrame()
    {
        if (_title == null || (Screen.Width == _laidOutWidth && Screen.Height == _laidOutHeight)) return;
        _laidOutWidth = Screen.Width;
        _laidOutHeight = Screen.Height;
        var rt = _title.RectTransform;
        rt.SizeDelta = new(_designedWidth, rt.SizeDelta.Y);
        float scale = MathF.Abs(rt.PixelScale.X);
        if (scale <= 0f) return;
        var banner = AdLayout.BannerRect(AdSize.Banner, AdPosition.Top, Screen.Width, Screen.Height);
        var rect = rt.ScreenRect;
        // Only a title that reaches down into the banner's rows can run into it.
        if (rect.Y >= banner.YMax) return;
        float room = (banner.X - rect.X) / scale - gap;
        if (room < _designedWidth) rt.SizeDelta = new(MathF.Max(room, 0f), rt.SizeDelta.Y);
    }
}
