using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>
/// Red wedges on a ring around the cross-hair, each pointing to a soldier who just hit the player, relative to where
/// the player looks; each fades over <see cref="FadeSeconds"/>, and a new hit by the same soldier renews his.
/// </summary>
/// <remarks>
/// A wedge follows its attacker while he stands and keeps the last place he was seen once he is gone (a blast's
/// grenade is removed as it goes off). A hit with no attacker shows nothing.
/// </remarks>
public class DamageIndicators : Component
{
    /// <summary>Seconds a wedge takes to fade away.</summary>
    public const float FadeSeconds = 1.5f;

    /// <summary>How many attackers can be shown at once; the oldest wedge gives way to a new attacker.</summary>
    public const int MaxWedges = 6;

    /// <summary>Radius of the ring the wedges sit on, in reference units.</summary>
    public const float Radius = 120f;

    public static readonly Color WedgeColor = new(0.90f, 0.12f, 0.08f, 0.85f);

    public FPSPlayer? player;

    /// <summary>One wedge: its attacker, the angle it points at (degrees, 0 ahead, 90 to the right) and how much of it still shows.</summary>
    public sealed class Wedge
    {
        internal Image Image = null!;
        internal Vector3 LastSeen;
        internal float Left;

        public SceneObject? Attacker { get; internal set; }

        /// <summary>Degrees clockwise from straight ahead: 0 ahead, 90 right, ±180 behind, −90 left.</summary>
        public float Angle { get; internal set; }

        /// <summary>1 just after the hit, down to 0 when it has faded.</summary>
        public float Strength => Math.Clamp(Left / FadeSeconds, 0f, 1f);

        public bool Showing => Left > 0f;

        /// <summary>Where the wedge sits around the cross-hair, in reference units (up is ahead).</summary>
        public Vector2 Position => Image.RectTransform.AnchoredPosition;
    }

    private readonly List<Wedge> _wedges = new();
    private FPSPlayer? _watched;

    /// <summary>The wedges showing now.</summary>
    public IEnumerable<Wedge> Showing => _wedges.Where(w => w.Showing);

    /// <summary>Builds the wedges, centred on this object.</summary>
    public void Build()
    {
        for (int i = 0; i < MaxWedges; i++)
        {
            var img = UiFactory.Panel(this, 70f, 9f, WedgeColor, "DamageWedge");
            img.CornerRadius = 4f;
            img.RaycastTarget = false;
            img.SceneObject.SetActive(false);
            _wedges.Add(new Wedge { Image = img });
        }
    }

    protected override void OnFirstFrame() => Watch();

    protected override void OnDestroyed()
    {
        if (_watched != null) _watched.Damaged -= OnDamaged;
        _watched = null;
    }

    private void Watch()
    {
        if (_watched == player) return;
        if (_watched != null) _watched.Damaged -= OnDamaged;
        _watched = player.Exists() ? player : null;
        if (_watched != null) _watched.Damaged += OnDamaged;
    }

    private void OnDamaged(float damage)
    {
        var attacker = _watched?.LastAttacker;
        if (attacker == null || !attacker.Exists()) return;
        // Plain loops: soldiers hit the player many times a second, and a capturing lookup would allocate on each.
        Wedge? wedge = null;
        foreach (var w in _wedges)
            if (w.Showing && w.Attacker == attacker) { wedge = w; break; }
        if (wedge == null)
        {
            wedge = _wedges[0];
            foreach (var w in _wedges)
            {
                if (!w.Showing) { wedge = w; break; }
                if (w.Left < wedge.Left) wedge = w;
            }
        }
        wedge.Attacker = attacker;
        wedge.LastSeen = attacker.Transform.Position;
        wedge.Left = FadeSeconds;
        wedge.Image.SceneObject.SetActive(true);
        Place(wedge);
    }

    protected override void OnLateFrame()
    {
        Watch();
        float dt = GameTime.DeltaTime;
        foreach (var w in _wedges)
        {
            if (!w.Showing) continue;
            w.Left -= dt;
            if (w.Left <= 0f)
            {
                w.Left = 0f;
                w.Attacker = null;
                w.Image.SceneObject.SetActive(false);
                continue;
            }
            if (w.Attacker.Exists() && w.Attacker!.ActiveInHierarchy) w.LastSeen = w.Attacker.Transform.Position;
            Place(w);
        }
    }

    private void Place(Wedge w)
    {
        w.Angle = AngleTo(w.LastSeen);
        float a = w.Angle * MathUtil.Deg2Rad;
        var rt = w.Image.RectTransform;
        rt.AnchoredPosition = new Vector2(MathF.Sin(a), MathF.Cos(a)) * Radius;
        // The bar lies along the ring: turned clockwise by the angle it points at.
        w.Image.Transform.LocalRotation = MathUtil.Euler(0f, 0f, -w.Angle);
        w.Image.Color = WedgeColor.WithAlpha(WedgeColor.A * MathF.Min(1f, w.Strength * 1.5f));
    }

    /// <summary>Degrees clockwise from the way the player looks to <paramref name="point"/>, on the ground plane.</summary>
    public float AngleTo(Vector3 point)
    {
        if (!player.Exists()) return 0f;
        var view = player!.Camera != null ? player.Camera.Transform : player.Transform;
        var forward = view.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f) forward = player.Transform.Forward;
        forward = Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var d = point - view.Position;
        float x = Vector3.Dot(d, right), z = Vector3.Dot(d, forward);
        if (x * x + z * z < 1e-8f) return 0f;
        return MathF.Atan2(x, z) * MathUtil.Rad2Deg;
    }
}
