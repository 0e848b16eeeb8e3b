using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>
/// A small blue diamond over the head of every friend in view, larger when he is near; none for a friend off the
/// screen, behind the camera or down.
/// </summary>
public class FriendlyMarkers : Component
{
    /// <summary>How many friends can carry a marker at once.</summary>
    public const int MaxMarkers = 8;

    /// <summary>The diamond's side in reference units: close by, and the smallest it gets far away.</summary>
    public const float NearSize = 20f, FarSize = 9f;

    public static readonly Color MarkerColor = new(0.25f, 0.75f, 1f, 0.95f);

    public FPSPlayer? player;
    public Canvas? canvas;

    private readonly List<Image> _markers = new();
    private readonly List<FriendlyMark?> _shownFor = new();

    /// <summary>The friend each marker shows over now (null for a marker not showing).</summary>
    public IReadOnlyList<FriendlyMark?> ShownFor => _shownFor;

    /// <summary>The marker images, in the order of <see cref="ShownFor"/>.</summary>
    public IReadOnlyList<Image> Markers => _markers;

    /// <summary>Builds the markers, on a layer covering the canvas.</summary>
    public void Build()
    {
        var rt = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        rt.Stretch();
        for (int i = 0; i < MaxMarkers; i++)
        {
            var img = new SceneObject("FriendMarker", Transform).AddComponent<Image>(m =>
            {
                m.Color = MarkerColor;
                m.CornerRadius = 2f;
                m.RaycastTarget = false;
            });
            var r = img.RectTransform;
            r.SetAnchors(Vector2.Zero, Vector2.Zero);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.SizeDelta = new Vector2(NearSize, NearSize);
            img.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 45f);
            img.SceneObject.SetActive(false);
            _markers.Add(img);
            _shownFor.Add(null);
        }
    }

    protected override void OnLateFrame()
    {
        int used = 0;
        var camera = player.Exists() ? player!.Camera : null;
        if (camera != null && canvas != null)
        {
            float scale = canvas.ScaleFactor;
            var view = camera.Transform.Position;
            // By index: an interface's enumerator would cost an allocation every frame.
            var all = FriendlyMark.All;
            for (int m = 0; m < all.Count; m++)
            {
                var mark = all[m];
                if (used >= _markers.Count) break;
                if (!mark.Exists() || mark.IsDown || !mark.SceneObject.ActiveInHierarchy) continue;
                var world = mark.MarkerPoint;
                if (!camera.IsOnScreen(world, Screen.Width, Screen.Height)) continue;
                var p = camera.WorldToScreenPoint(world);
                float distance = Vector3.Distance(view, world);
                float size = Math.Clamp(NearSize * 8f / MathF.Max(distance, 1f), FarSize, NearSize);
                var img = _markers[used];
                var r = img.RectTransform;
                r.AnchoredPosition = new Vector2(p.X / scale, (Screen.Height - p.Y) / scale);
                r.SizeDelta = new Vector2(size, size);
                if (!img.SceneObject.ActiveSelf) img.SceneObject.SetActive(true);
                _shownFor[used] = mark;
                used++;
            }
        }
        for (int i = used; i < _markers.Count; i++)
        {
            _shownFor[i] = null;
            if (_markers[i].SceneObject.ActiveSelf) _markers[i].SceneObject.SetActive(false);
        }
    }
}
