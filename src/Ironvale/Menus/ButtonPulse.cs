using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;

namespace Ironvale.Menus;

/// <summary>Makes a button breathe (grow a little and back, without end) to draw the eye; started and stopped by code.</summary>
public class ButtonPulse : Component
{
    /// <summary>The scale the button grows to.</summary>
    public float scale = 1.1f;

    /// <summary>Seconds of one grow or shrink.</summary>
    public float seconds = 0.5f;

    private Tween? _tween;

    public bool IsPlaying => _tween is { IsActive: true };

    public void Play()
    {
        if (IsPlaying) return;
        _tween = MenuTweens.Pulse(Transform, scale, seconds);
    }

    public void Stop()
    {
        _tween?.Stop();
        _tween = null;
        Transform.LocalScale = System.Numerics.Vector3.One;
    }

    protected override void OnDisabled() => Stop();
}
