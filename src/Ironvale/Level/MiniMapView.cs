using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Packages;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>A round radar in the HUD: the player at the centre facing up, live enemies as red dots within range.</summary>
public class MiniMapView : Component
{
    public FPSPlayer? player;
    public RectTransform? area;
    public float range = 60f;

    /// <summary>Where enemies are looked for; the level's enemy container.</summary>
    public Func<SceneObject?>? enemyRoot;

    private readonly List<Image> _dots = new();
    private readonly List<Transform> _enemies = new();
    private readonly List<IShotReceiver> _receivers = new();
    private readonly List<EnemyBehaviourAI> _soldiers = new();
    private float _refresh;

    public const int MaxDots = 48;

    protected override void OnFirstFrame()
    {
        if (area == null) return;
        for (int i = 0; i < MaxDots; i++)
        {
            var dot = new SceneObject("Dot", area.Transform).AddComponent<Image>(img =>
            {
                img.Color = UiTheme.Danger;
                img.CornerRadius = 4f;
                img.RaycastTarget = false;
            });
            dot.RectTransform.SizeDelta = new Vector2(8f, 8f);
            dot.SceneObject.SetActive(false);
            _dots.Add(dot);
        }
    }

    protected override void OnLateFrame()
    {
        if (area == null || !player.Exists()) return;
        _refresh -= GameTime.UnscaledDeltaTime;
        if (_refresh <= 0f)
        {
            // The enemy set changes rarely; a few lookups a second keep the list fresh without walking the tree every frame.
            _refresh = 0.25f;
            _enemies.Clear();
            _receivers.Clear();
            _soldiers.Clear();
            var root = enemyRoot?.Invoke();
            if (root != null)
            {
                // Every kind of soldier the level holds: the game's own, squads, and the package's.
                root.GetComponentsInChildren(_soldiers);
                root.GetComponentsInChildren(_receivers);
                foreach (var s in _soldiers)
                    if (s.m_Data.Health > 0f) _enemies.Add(s.Transform);
                foreach (var r in _receivers)
                    if (!r.IsDead && r is Component c) _enemies.Add(c.Transform);
            }
        }
        var p = player!.Transform.Position;
        float yaw = player.Transform.EulerAngles.Y * MathF.PI / 180f;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        float radius = MathF.Min(area.Rect.Width, area.Rect.Height) * 0.5f - 6f;
        int used = 0;
        foreach (var e in _enemies)
        {
            if (used >= _dots.Count) break;
            if (e == null || !e.SceneObject.Exists() || !e.SceneObject.ActiveInHierarchy) continue;
            var d = e.Position - p;
            // Into the player's frame: forward is up on the map.
            float x = d.X * cos - d.Z * sin;
            float z = d.X * sin + d.Z * cos;
            var local = new Vector2(x, z) / range;
            if (local.LengthSquared() > 1f) local = Vector2.Normalize(local);
            var dot = _dots[used++];
            dot.RectTransform.AnchoredPosition = local * radius;
            if (!dot.SceneObject.ActiveSelf) dot.SceneObject.SetActive(true);
        }
        for (int i = used; i < _dots.Count; i++)
            if (_dots[i].SceneObject.ActiveSelf) _dots[i].SceneObject.SetActive(false);
    }
}
