using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.UI;
using Ironvale.Packages;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>What the cross-hair rests on.</summary>
public enum CrosshairTarget
{
    /// <summary>Nothing that fights: ground, walls, sky, the fallen.</summary>
    None,
    /// <summary>A soldier on the player's side.</summary>
    Friend,
    /// <summary>An enemy still standing.</summary>
    Enemy,
}

/// <summary>
/// Colours the cross-hair by the first thing along the line of sight: blue-green over a friend, red over an enemy.
/// Aiming down the sights fades it out, so the weapon's own sights are the reticle.
/// </summary>
public class CrosshairTint : Component
{
    /// <summary>How far the line of sight is followed, in metres.</summary>
    public const float Reach = 250f;

    public static readonly Color NeutralColor = new(1f, 1f, 1f, 0.9f);
    public static readonly Color FriendColor = new(0.25f, 0.85f, 1f, 1f);
    public static readonly Color EnemyColor = new(1f, 0.30f, 0.22f, 1f);

    // Friends block this line, unlike a shot: the point is to see them before pulling the trigger.
    private static readonly int SightMask = Layers.AllExcept(PackageLayers.Player, Layers.IgnoreRaycast);

    public FPSPlayer? player;

    /// <summary>The cross-hair's ticks.</summary>
    public List<Image> ticks = new();

    /// <summary>What the cross-hair rests on now.</summary>
    public CrosshairTarget Target { get; private set; }

    /// <summary>The colour the cross-hair shows now.</summary>
    public Color Shown => Target switch
    {
        CrosshairTarget.Friend => FriendColor,
        CrosshairTarget.Enemy => EnemyColor,
        _ => NeutralColor,
    };

    /// <summary>How much of the cross-hair shows, 0–1: all of it at the hip, none once the sights are up.</summary>
    public float Visibility { get; private set; } = 1f;

    private CrosshairTarget _painted = (CrosshairTarget)(-1);
    private float _paintedVisibility = -1f;

    protected override void OnLateFrame()
    {
        Target = Look();
        Visibility = player.Exists() && player!.Zoom != null ? 1f - Math.Clamp(player.Zoom.AimBlend, 0f, 1f) : 1f;
        if (Target == _painted && Visibility == _paintedVisibility) return;
        _painted = Target;
        _paintedVisibility = Visibility;
        var c = Shown;
        c = c.WithAlpha(c.A * Visibility);
        foreach (var t in ticks)
            if (t.Exists()) t.Color = c;
    }

    private CrosshairTarget Look()
    {
        if (!player.Exists() || player!.Camera == null) return CrosshairTarget.None;
        var view = player.Camera.Transform;
        if (!PhysicsQueries.Raycast(view.Position, view.Forward, Reach, out var hit, SightMask, ignoreTriggers: true)) return CrosshairTarget.None;
        var obj = hit.SceneObject;
        if (obj == null) return CrosshairTarget.None;
        if (obj.GetComponentInParent<FriendlyMark>() is { IsDown: false }) return CrosshairTarget.Friend;
        if (obj.Layer == PackageLayers.Enemy && obj.GetComponentInParent<IHitTarget>() is { IsDead: false }) return CrosshairTarget.Enemy;
        return CrosshairTarget.None;
    }
}
