using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>
/// Red edges that close in as the player's health falls below <see cref="Threshold"/> of its maximum, and a
/// heartbeat that loops while it stays there; both stop on a heal, at death, in the pause and once the level is decided.
/// </summary>
public class LowHealthWarning : Component
{
    /// <summary>The share of maximum health below which the warning starts.</summary>
    public const float Threshold = 0.35f;

    /// <summary>Name of the looped heartbeat sound.</summary>
    public const string HeartbeatSound = "Heartbeat";

    public FPSPlayer? player;
    public Gameplay_Script_Handler? controller;

    private readonly List<Image> _edges = new();
    private AudioSource? _heart;
    private float _shown = -1f;

    /// <summary>How strongly the edges show now, 0 (healthy) to 1 (at death's door).</summary>
    public float Intensity { get; private set; }

    /// <summary>True while the heartbeat plays.</summary>
    public bool HeartbeatOn => _heart.Exists() && _heart!.IsPlaying;

    // Thin bands stacked from the border inwards; their tints add up into a soft gradient.
    private const int Bands = 8;

    /// <summary>Builds the edges (bands on every side, darkest at the border) and the heartbeat's source.</summary>
    public void Build()
    {
        var rt = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        rt.Stretch();
        for (int band = 0; band < Bands; band++)
        {
            float depth = 14f * (band + 1);
            Edge(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(depth, 0f));
            Edge(new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(depth, 0f));
            Edge(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(-depth * 2f, depth * 0.7f));
            Edge(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(-depth * 2f, depth * 0.7f));
        }
        _heart = SceneObject.AddComponent<AudioSource>(s =>
        {
            s.PlayOnEnable = false;
            s.SpatialBlend = 0f;
            s.Loop = true;
            s.Volume = 0.9f;
        });
        Apply(0f);
    }

    private void Edge(Vector2 min, Vector2 max, Vector2 pivot, Vector2 size)
    {
        var img = new SceneObject("LowHealthEdge", Transform).AddComponent<Image>(i =>
        {
            i.Color = new Color(0.6f, 0f, 0f, 0f);
            i.RaycastTarget = false;
        });
        var r = img.RectTransform;
        r.SetAnchors(min, max);
        r.Pivot = pivot;
        // Along the side it spans the whole edge less the corners the other sides already cover.
        r.SizeDelta = size;
        r.AnchoredPosition = Vector2.Zero;
        _edges.Add(img);
    }

    protected override void OnLateFrame()
    {
        float level = 0f;
        bool live = player.Exists() && !player!.IsDead && player.maximumHitPoints > 0f
            && !(controller.Exists() && (controller!.IsPaused || controller.level_complete_or_fail_event));
        if (live)
        {
            float fraction = Math.Clamp(player!.hitPoints / player.maximumHitPoints, 0f, 1f);
            if (fraction < Threshold) level = 0.35f + 0.65f * (1f - fraction / Threshold);
        }
        Apply(level);
        if (!_heart.Exists()) return;
        if (level > 0f && !_heart!.IsPlaying)
        {
            _heart.Clip = GameSounds.Get(HeartbeatSound);
            _heart.Play();
        }
        else if (level <= 0f && _heart!.IsPlaying) _heart.Stop();
        // The heart races as health runs out.
        if (level > 0f) _heart!.Pitch = 0.9f + 0.5f * level;
    }

    private void Apply(float level)
    {
        Intensity = level;
        if (MathF.Abs(level - _shown) < 0.005f) return;
        _shown = level;
        // The bands overlap at the border, so their tints add up towards the screen's edge.
        // Switched off while healthy, so a healthy frame draws none of them.
        foreach (var edge in _edges)
        {
            edge.Color = new Color(0.6f, 0f, 0f, 0.075f * level);
            if (edge.SceneObject.ActiveSelf != level > 0f) edge.SceneObject.SetActive(level > 0f);
        }
    }
}
