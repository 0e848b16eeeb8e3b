using System.Numerics;

namespace Ironvale.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its corner and its size.</summary>
/// <remarks>
/// In canvas reference units (<see cref="RectTransform.Rect"/>) the corner is the bottom-left one and y grows
/// upwards; in window pixels (<see cref="RectTransform.ScreenRect"/>) it is the top-left one and y grows downwards.
/// </remarks>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The overlap of two rectangles (zero-sized when they do not overlap).</summary>
    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

/// <summary>Where a UI element is drawn: its unrotated rectangle in window pixels, turned about a pivot point.</summary>
/// <param name="Rect">Window pixels, origin top-left, before rotation.</param>
/// <param name="Rotation">Degrees, clockwise on screen, about <paramref name="Pivot"/>.</param>
/// <param name="Pivot">Window pixels.</param>
public readonly record struct UiQuad(UiRect Rect, float Rotation, Vector2 Pivot)
{
    /// <summary>A quad that is not rotated.</summary>
    public static UiQuad Upright(UiRect rect) => new(rect, 0f, rect.Center);

    /// <summary>The same rotation and pivot around another rectangle (a part of this one).</summary>
    public UiQuad WithRect(UiRect rect) => new(rect, Rotation, Pivot);

    /// <summary>True when a window point falls inside the turned rectangle.</summary>
    public bool Contains(Vector2 point)
    {
        if (Rotation == 0f) return Rect.Contains(point);
        // Undo the turn about the pivot, then test the upright rectangle.
        float a = -Rotation * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var d = point - Pivot;
        var local = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c) + Pivot;
        return Rect.Contains(local);
    }
}
