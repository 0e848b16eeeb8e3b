using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>Places a UI element inside its parent's rect by anchors, pivot, anchored position and size.</summary>
/// <remarks>
/// Units are the canvas's reference units; y grows upwards and (0, 0) of anchors and pivot is the bottom-left
/// corner, so a larger anchored y moves an element up. The anchored position is the object's local position, so
/// position tweens move UI; scale and z-rotation come from the transform as well and turn the element (and its
/// children) about its pivot without changing the layout <see cref="Rect"/>. Layout is recomputed lazily, when
/// a value of this rect, of an ancestor rect or the window size changed.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private bool _dirty = true;

    // Cached inputs of the last layout.
    private RectTransform? _cachedParent;
    private int _cachedParentStamp;
    private int _cachedScreenW, _cachedScreenH;
    private float _cachedCanvasScale;
    private Vector3 _cachedPosition, _cachedScale;
    private Quaternion _cachedRotation;
    private bool _cachedIsRoot;

    // Layout results.
    private int _stamp;
    private UiRect _rect;
    private Matrix3x2 _affine = Matrix3x2.Identity; // this element's reference space to canvas space, own turn included
    private float _canvasScale = 1f, _screenHeight = Screen.ReferenceHeight;
    private Vector2 _worldScale = Vector2.One;
    private float _worldAngle;
    private UiQuad _quad;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, Sane(value, _anchorMin)); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, Sane(value, _anchorMax)); }

    /// <summary>The point the element is placed by and turns and scales about; (0, 0) is bottom-left, (1, 1) top-right.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, Sane(value, _pivot)); }

    /// <summary>Size added to the span between the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, Sane(value, _sizeDelta)); }

    /// <summary>The pivot's offset from the anchors' reference point (the object's local position x and y).</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var v = Sane(value, AnchoredPosition); Transform.LocalPosition = new Vector3(v.X, v.Y, Transform.LocalPosition.Z); }
    }

    /// <summary>Anchored position with a depth; the depth is kept but not drawn.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) ? value : Transform.LocalPosition;
    }

    /// <summary>The laid-out rectangle in canvas reference units (origin bottom-left, y up), before scale and turn.</summary>
    public UiRect Rect { get { Ensure(); return _rect; } }

    /// <summary>The drawn rectangle in window pixels (origin top-left, y down), scaled but before its turn.</summary>
    public UiRect ScreenRect { get { Ensure(); return _quad.Rect; } }

    /// <summary>The drawn rectangle with its turn, in window pixels.</summary>
    public UiQuad ScreenQuad { get { Ensure(); return _quad; } }

    /// <summary>Window pixels per reference unit along each axis, scales of this element and its ancestors included.</summary>
    public Vector2 PixelScale { get { Ensure(); return _worldScale * _canvasScale; } }

    /// <summary>The root canvas this element belongs to, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var o = t.SceneObject;
                if (o.GetComponent<RectTransform>() == null) break;
                found = o.GetComponent<Canvas>() ?? found;
            }
            return found;
        }
    }

    /// <summary>Sets both anchors.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Fills the parent's rect exactly: anchors at the corners, no size delta, no offset.</summary>
    public void Stretch()
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size delta so the element is <paramref name="width"/> × <paramref name="height"/> at its current anchors.</summary>
    public void SetSize(float width, float height)
    {
        var parent = ParentRectSize();
        SizeDelta = new Vector2(width, height) - parent * (_anchorMax - _anchorMin);
    }

    /// <summary>True when a window point falls on the drawn (scaled and turned) element.</summary>
    public bool ContainsScreenPoint(Vector2 point) => ScreenQuad.Contains(point);

    /// <summary>Converts a window point to this element's layout space (reference units, same space as <see cref="Rect"/>).</summary>
    public Vector2 ScreenToLocal(Vector2 point)
    {
        Ensure();
        var canvasPoint = new Vector2(point.X / _canvasScale, (_screenHeight - point.Y) / _canvasScale);
        return Matrix3x2.Invert(_affine, out var inv) ? Vector2.Transform(canvasPoint, inv) : canvasPoint;
    }

    internal int Stamp { get { Ensure(); return _stamp; } }

    private Vector2 ParentRectSize()
    {
        var parent = ParentRect();
        if (parent != null && GetComponent<Canvas>() == null) return parent.Rect.Size;
        return ScreenInUnits(GetComponent<Canvas>()?.ScaleFactor ?? DefaultScale());
    }

    private RectTransform? ParentRect() => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    private static Vector2 ScreenInUnits(float k) => new(Screen.Width / k, Screen.Height / k);

    private void Ensure()
    {
        var parent = ParentRect();
        int parentStamp = parent?.Stamp ?? 0;
        var t = Transform;
        var position = t.LocalPosition;
        var scale = t.LocalScale;
        var rotation = t.LocalRotation;
        bool isRoot = parent == null;
        float canvasScale = 0f;
        if (isRoot)
        {
            canvasScale = GetComponent<Canvas>()?.ScaleFactor ?? DefaultScale();
        }
        if (!_dirty && parent == _cachedParent && parentStamp == _cachedParentStamp && isRoot == _cachedIsRoot
            && Screen.Width == _cachedScreenW && Screen.Height == _cachedScreenH
            && (!isRoot || canvasScale == _cachedCanvasScale)
            && position == _cachedPosition && scale == _cachedScale && rotation == _cachedRotation)
            return;

        _dirty = false;
        _cachedParent = parent;
        _cachedParentStamp = parentStamp;
        _cachedIsRoot = isRoot;
        _cachedScreenW = Screen.Width;
        _cachedScreenH = Screen.Height;
        _cachedCanvasScale = canvasScale;
        _cachedPosition = position;
        _cachedScale = scale;
        _cachedRotation = rotation;
        _stamp++;
        Layout(parent, canvasScale, position, scale, rotation);
    }

    private void Layout(RectTransform? parent, float rootScale, Vector3 position, Vector3 scale, Quaternion rotation)
    {
        UiRect parentRect;
        Matrix3x2 parentAffine;
        Vector2 parentWorldScale;
        float parentAngle;
        if (parent == null)
        {
            _canvasScale = rootScale;
            _screenHeight = Screen.Height;
            var size = ScreenInUnits(rootScale);
            if (GetComponent<Canvas>() != null)
            {
                // A canvas covers the window whatever its anchors say, and is not turned or scaled.
                _rect = new UiRect(0f, 0f, size.X, size.Y);
                _affine = Matrix3x2.Identity;
                _worldScale = Vector2.One;
                _worldAngle = 0f;
                _quad = new UiQuad(new UiRect(0f, 0f, Screen.Width, Screen.Height), 0f, new Vector2(Screen.Width * _pivot.X, Screen.Height * (1f - _pivot.Y)));
                return;
            }
            parentRect = new UiRect(0f, 0f, size.X, size.Y);
            parentAffine = Matrix3x2.Identity;
            parentWorldScale = Vector2.One;
            parentAngle = 0f;
        }
        else
        {
            parentRect = parent._rect;
            parentAffine = parent._affine;
            parentWorldScale = parent._worldScale;
            parentAngle = parent._worldAngle;
            _canvasScale = parent._canvasScale;
            _screenHeight = parent._screenHeight;
        }

        var span = parentRect.Size * (_anchorMax - _anchorMin);
        var rectSize = span + _sizeDelta;
        var anchorPoint = parentRect.Position + parentRect.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        var pivotPoint = anchorPoint + new Vector2(position.X, position.Y);
        _rect = new UiRect(pivotPoint.X - rectSize.X * _pivot.X, pivotPoint.Y - rectSize.Y * _pivot.Y, rectSize.X, rectSize.Y);

        float angle = ZAngle(rotation);
        var own = Matrix3x2.CreateTranslation(-pivotPoint)
                  * Matrix3x2.CreateScale(scale.X, scale.Y)
                  * Matrix3x2.CreateRotation(angle * MathUtil.Deg2Rad)
                  * Matrix3x2.CreateTranslation(pivotPoint);
        _affine = own * parentAffine;
        _worldScale = parentWorldScale * new Vector2(scale.X, scale.Y);
        _worldAngle = parentAngle + angle;

        // Where the pivot ends up after the ancestors' scales and turns, in window pixels.
        var pivotCanvas = Vector2.Transform(pivotPoint, parentAffine);
        var pivotScreen = new Vector2(pivotCanvas.X * _canvasScale, _screenHeight - pivotCanvas.Y * _canvasScale);
        float w = MathF.Abs(rectSize.X * _worldScale.X * _canvasScale);
        float h = MathF.Abs(rectSize.Y * _worldScale.Y * _canvasScale);
        var screenRect = new UiRect(pivotScreen.X - w * _pivot.X, pivotScreen.Y - h * (1f - _pivot.Y), w, h);
        // A counter-clockwise turn in y-up space is clockwise-negative on the y-down screen.
        _quad = new UiQuad(screenRect, -MathUtil.SignedAngle(_worldAngle), pivotScreen);
    }

    private static float ZAngle(Quaternion q)
    {
        if (q == Quaternion.Identity) return 0f;
        return MathUtil.SignedAngle(MathUtil.ToEuler(q).Z);
    }

    private static float DefaultScale()
    {
        float lw = MathF.Log(Screen.Width / (float)Screen.ReferenceWidth);
        float lh = MathF.Log(Screen.Height / (float)Screen.ReferenceHeight);
        return MathF.Exp((lw + lh) * 0.5f);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        _dirty = true;
    }

    private Vector2 Sane(Vector2 value, Vector2 fallback)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y)) return value;
        Log.Warning($"RectTransform on '{Name}': ignored the non-finite value {value}.");
        return fallback;
    }
}
