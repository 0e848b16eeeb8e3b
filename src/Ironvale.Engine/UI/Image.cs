using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.UI;

/// <summary>How an image covers its rect.</summary>
public enum ImageType
{
    /// <summary>Stretched over the rect.</summary>
    Simple = 0,
    /// <summary>Nine-sliced: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced = 1,
    /// <summary>Only a part shows, by <see cref="Image.FillAmount"/> (bars, timers).</summary>
    Filled = 2,
}

/// <summary>A UI picture: a sprite, or a plain (optionally rounded) rectangle of its colour when it has none.</summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;
    private float _cornerRadius;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>0..1, how much of a filled image shows.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Direction of a radial fill as it grows.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's width-to-height ratio, fitting it inside the rect and centring it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius of a plain rectangle, in reference units.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    protected internal override void Draw(IUiPainter painter, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f) return;
        var rt = RectTransform;
        var quad = rt.ScreenQuad;
        if (quad.Rect.Width <= 0f || quad.Rect.Height <= 0f) return;
        var sprite = Sprite;
        if (sprite != null && PreserveAspect && sprite.Width > 0 && sprite.Height > 0) quad = quad.WithRect(Fit(quad.Rect, sprite.Width / (float)sprite.Height));
        float pixelScale = MathF.Min(MathF.Abs(rt.PixelScale.X), MathF.Abs(rt.PixelScale.Y));
        switch (Type)
        {
            case ImageType.Filled:
                if (_fillAmount > 0f) painter.DrawFilled(sprite, quad, color, FillMethod, FillOrigin, FillClockwise, _fillAmount);
                break;
            case ImageType.Sliced when sprite != null:
                painter.DrawSprite(sprite, quad, color, sliced: true, borderScale: pixelScale);
                break;
            default:
                if (sprite != null) painter.DrawSprite(sprite, quad, color);
                else painter.FillRect(quad, color, _cornerRadius * pixelScale);
                break;
        }
    }

    private static UiRect Fit(UiRect r, float aspect)
    {
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }
}
