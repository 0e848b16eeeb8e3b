using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>A view into the scene from its object's position along its forward axis.</summary>
/// <remarks>Screen points are window pixels from the top-left corner; bad parameters are clamped with a log line.</remarks>
public class Camera : Component
{
    /// <summary>The tag that marks the game's main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    internal static readonly LiveRegistry<Camera> Registry = new();

    private float _fov = 60f;
    private float _near = 0.1f;
    private float _far = 1000f;
    private ViewportRect _viewport = ViewportRect.Full;

    /// <summary>Vertical field of view in degrees, 1–179.</summary>
    public float FieldOfView
    {
        get => _fov;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
            if (v != value) Log.Warning($"Camera '{Name}': field of view {value} clamped to {v}.");
            _fov = v;
        }
    }

    /// <summary>Distance of the near clipping plane; at least 0.001 and below the far plane.</summary>
    public float NearClip
    {
        get => _near;
        set
        {
            float v = float.IsFinite(value) ? MathF.Max(0.001f, MathF.Min(value, _far * 0.999f)) : 0.1f;
            if (v != value) Log.Warning($"Camera '{Name}': near clip {value} clamped to {v}.");
            _near = v;
        }
    }

    /// <summary>Distance of the far clipping plane; beyond the near plane.</summary>
    public float FarClip
    {
        get => _far;
        set
        {
            float v = float.IsFinite(value) ? MathF.Max(value, _near * 1.001f + 0.001f) : 1000f;
            if (v != value) Log.Warning($"Camera '{Name}': far clip {value} clamped to {v}.");
            _far = v;
        }
    }

    /// <summary>Cameras draw in ascending depth; a later camera draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>What the camera clears to when <see cref="ClearSky"/> is off.</summary>
    public Color BackgroundColor { get; set; } = new(0.53f, 0.62f, 0.70f);

    /// <summary>Clears to the sky gradient; off clears to <see cref="BackgroundColor"/>.</summary>
    public bool ClearSky { get; set; } = true;

    /// <summary>Keeps what earlier cameras drew and clears only depth (weapon and overlay views).</summary>
    public bool ClearDepthOnly { get; set; }

    /// <summary>The part of the window drawn into, in fractions from the top-left; clamped into the window.</summary>
    public ViewportRect Viewport
    {
        get => _viewport;
        set
        {
            float x = MathF.Min(Clamp01(value.X), 0.99f), y = MathF.Min(Clamp01(value.Y), 0.99f);
            float w = Math.Clamp(Finite(value.Width, 1f), 0.001f, 1f - x);
            float h = Math.Clamp(Finite(value.Height, 1f), 0.001f, 1f - y);
            var v = new ViewportRect(x, y, w, h);
            if (v != value) Log.Warning($"Camera '{Name}': viewport {value} clamped to {v}.");
            _viewport = v;
        }
    }

    /// <summary>The first live camera tagged <see cref="MainCameraTag"/>, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var items = Registry.Items;
            for (int i = 0; i < items.Count; i++)
                if (items[i].SceneObject.CompareTag(MainCameraTag)) return items[i];
            return null;
        }
    }

    /// <summary>Every live camera (a live view: copy before changing cameras while walking it).</summary>
    public static IReadOnlyList<Camera> AllCameras => Registry.Items;

    /// <summary>The viewport in window pixels (left, top, width, height) for a window of the given size.</summary>
    public (int X, int Y, int Width, int Height) PixelRect(int windowWidth, int windowHeight)
    {
        int x = (int)MathF.Round(_viewport.X * windowWidth);
        int y = (int)MathF.Round(_viewport.Y * windowHeight);
        int w = Math.Max(1, (int)MathF.Round(_viewport.Width * windowWidth));
        int h = Math.Max(1, (int)MathF.Round(_viewport.Height * windowHeight));
        return (x, y, w, h);
    }

    /// <summary>Width over height of the viewport in a window of the given size.</summary>
    public float Aspect(int windowWidth, int windowHeight)
    {
        var r = PixelRect(Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        return r.Width / (float)r.Height;
    }

    /// <summary>World to eye space (row-vector).</summary>
    public Matrix4x4 ViewMatrix => RenderMath.View(Transform.Position, Transform.Rotation);

    /// <summary>Eye to clip space for a viewport of this aspect (row-vector).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => RenderMath.Perspective(_fov, aspect > 0f && float.IsFinite(aspect) ? aspect : 1f, _near, _far);

    /// <summary>The window pixel a world point lands on; Z is its distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Screen.Width, Screen.Height);

    /// <summary>The pixel a world point lands on in a window of the given size; Z is its depth along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int windowWidth, int windowHeight)
    {
        var rect = PixelRect(windowWidth, windowHeight);
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(rect.Width / (float)rect.Height));
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        // At the eye plane the projection divides by zero; pin such points to the centre rather than infinity.
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3(rect.X + (nx * 0.5f + 0.5f) * rect.Width, rect.Y + (0.5f - ny * 0.5f) * rect.Height, depth);
    }

    /// <summary>True when a world point lies in front of the camera and inside its viewport.</summary>
    public bool IsOnScreen(Vector3 world, int windowWidth, int windowHeight)
    {
        var p = WorldToScreenPoint(world, windowWidth, windowHeight);
        var rect = PixelRect(windowWidth, windowHeight);
        return p.Z > 0f && p.X >= rect.X && p.X <= rect.X + rect.Width && p.Y >= rect.Y && p.Y <= rect.Y + rect.Height;
    }

    /// <summary>The ray from the camera through a window pixel.</summary>
    public Ray ScreenPointToRay(Vector2 pixel) => ScreenPointToRay(pixel, Screen.Width, Screen.Height);

    /// <summary>The ray from the camera through a pixel of a window of the given size.</summary>
    public Ray ScreenPointToRay(Vector2 pixel, int windowWidth, int windowHeight)
    {
        var rect = PixelRect(windowWidth, windowHeight);
        float nx = (pixel.X - rect.X) / rect.Width * 2f - 1f;
        float ny = 1f - (pixel.Y - rect.Y) / rect.Height * 2f;
        float t = MathF.Tan(_fov * 0.5f * MathF.PI / 180f);
        var local = new Vector3(nx * t * rect.Width / rect.Height, ny * t, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }

    protected internal override void OnEnabled() => Registry.Add(this, Runtime);
    protected internal override void OnDisabled() => Registry.Remove(this);

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
