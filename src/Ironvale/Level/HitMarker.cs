using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>What a hit marker says.</summary>
public enum HitMarkerKind
{
    /// <summary>A hit that left the enemy standing.</summary>
    Hit,
    /// <summary>A hit on the head that left the enemy standing.</summary>
    HeadShot,
    /// <summary>The hit that put the enemy down.</summary>
    Kill,
}

/// <summary>
/// Four short ticks around the cross-hair for a moment after each of the player's hits lands on an enemy: white for a
/// hit, gold for a head shot, larger and red for a kill (gold on a head-shot kill), each with its own short sound.
/// </summary>
/// <remarks>
/// Several hits in one frame (a shotgun's pellets, a blast) show one marker of the strongest kind and sound once.
/// The marker fades in real time, so a pause right after a kill does not leave it standing on the screen.
/// </remarks>
public class HitMarker : Component
{
    /// <summary>How long a marker stays, in seconds: a hit, a kill.</summary>
    public const float HitSeconds = 0.25f, KillSeconds = 0.45f;

    /// <summary>Names of the sounds for a hit, a head shot and a kill.</summary>
    public const string HitSound = "HitTick", HeadShotSound = "HeadShotTick", KillSound = "KillTick";

    public static readonly Color HitColor = new(1f, 1f, 1f, 0.95f);
    public static readonly Color HeadShotColor = new(1f, 0.82f, 0.25f, 1f);
    public static readonly Color KillColor = new(0.95f, 0.22f, 0.16f, 1f);

    private readonly List<Image> _ticks = new();
    private AudioSource? _voice;
    private bool _subscribed;
    private float _left;
    private bool _pending, _pendingHead;
    private HitMarkerKind _pendingKind;

    /// <summary>True while a marker shows.</summary>
    public bool Showing => _left > 0f;

    /// <summary>The kind of the marker showing (or shown last).</summary>
    public HitMarkerKind Kind { get; private set; }

    /// <summary>True when the marker showing (or shown last) was for a head hit.</summary>
    public bool Head { get; private set; }

    /// <summary>The colour the marker showing (or shown last) is drawn in.</summary>
    public Color ShownColor { get; private set; }

    /// <summary>The name of the sound the last marker played.</summary>
    public string? LastSound { get; private set; }

    /// <summary>How many markers have shown since the level began.</summary>
    public int Count { get; private set; }

    /// <summary>Builds the ticks (centred on this object) and its sound source.</summary>
    public void Build()
    {
        foreach (var (x, y, angle) in new[] { (1f, 1f, -45f), (-1f, 1f, 45f), (1f, -1f, 45f), (-1f, -1f, -45f) })
        {
            var tick = UiFactory.Panel(this, 12f, 3f, HitColor, "Tick");
            tick.CornerRadius = 1f;
            tick.RaycastTarget = false;
            tick.RectTransform.AnchoredPosition = new Vector2(x * 13f, y * 13f);
            tick.Transform.LocalRotation = MathUtil.Euler(0f, 0f, angle);
            tick.SceneObject.SetActive(false);
            _ticks.Add(tick);
        }
        _voice = SceneObject.AddComponent<AudioSource>(s =>
        {
            s.PlayOnEnable = false;
            s.SpatialBlend = 0f;
        });
    }

    protected override void OnEnabled()
    {
        if (_subscribed) return;
        FirstPersonHooks.ShotLanded += OnLanded;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed) FirstPersonHooks.ShotLanded -= OnLanded;
        _subscribed = false;
    }

    private void OnLanded(ShotLanding landing)
    {
        var kind = landing.Killed ? HitMarkerKind.Kill : landing.Head ? HitMarkerKind.HeadShot : HitMarkerKind.Hit;
        if (!_pending || kind > _pendingKind) _pendingKind = kind;
        _pendingHead |= landing.Head;
        _pending = true;
    }

    protected override void OnLateFrame()
    {
        if (_pending)
        {
            _pending = false;
            Show(_pendingKind, _pendingHead);
            _pendingHead = false;
        }
        else if (_left > 0f)
        {
            _left -= GameTime.UnscaledDeltaTime;
            float total = Kind == HitMarkerKind.Kill ? KillSeconds : HitSeconds;
            float alpha = Math.Clamp(_left / total, 0f, 1f);
            foreach (var t in _ticks) t.Color = ShownColor.WithAlpha(ShownColor.A * MathF.Min(1f, alpha * 2f));
            if (_left <= 0f)
                foreach (var t in _ticks) t.SceneObject.SetActive(false);
        }
    }

    private void Show(HitMarkerKind kind, bool head)
    {
        Kind = kind;
        Head = head;
        Count++;
        ShownColor = kind == HitMarkerKind.Kill ? (head ? HeadShotColor : KillColor) : head ? HeadShotColor : HitColor;
        _left = kind == HitMarkerKind.Kill ? KillSeconds : HitSeconds;
        float reach = kind == HitMarkerKind.Kill ? 17f : 13f;
        var size = kind == HitMarkerKind.Kill ? new Vector2(16f, 4f) : new Vector2(12f, 3f);
        for (int i = 0; i < _ticks.Count; i++)
        {
            var t = _ticks[i];
            var rt = t.RectTransform;
            var p = rt.AnchoredPosition;
            rt.AnchoredPosition = new Vector2(MathF.Sign(p.X) * reach, MathF.Sign(p.Y) * reach);
            rt.SizeDelta = size;
            t.Color = ShownColor;
            t.SceneObject.SetActive(true);
        }
        LastSound = kind == HitMarkerKind.Kill ? KillSound : head ? HeadShotSound : HitSound;
        if (_voice.Exists()) _voice!.PlayOneShot(GameSounds.Get(LastSound), 0.8f);
    }
}
