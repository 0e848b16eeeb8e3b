using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Scenes.Showcase;

/// <summary>Circles a point slowly at a fixed height, or swings to and fro around it, always looking at it.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Target;
    public float Radius = 10f;
    public float Height = 3f;
    public float DegreesPerSecond = 5f;
    public float StartAngle;

    /// <summary>When above zero, the camera swings this many degrees either side of <see cref="StartAngle"/> instead of circling, so a wide set stays in frame.</summary>
    public float SwingDegrees;

    private float _angle;
    private float _elapsed;

    protected override void OnCreated()
    {
        _angle = StartAngle;
        Place();
    }

    protected override void OnLateFrame()
    {
        if (SwingDegrees > 0f)
        {
            // One full swing takes as long as covering its arc four times at the orbit speed.
            _elapsed += GameTime.DeltaTime;
            float period = 4f * SwingDegrees / MathF.Max(DegreesPerSecond, 0.01f);
            _angle = StartAngle + SwingDegrees * MathF.Sin(_elapsed * MathF.Tau / period);
        }
        else
        {
            _angle = MathUtil.NormalizeAngle(_angle + DegreesPerSecond * GameTime.DeltaTime);
        }
        Place();
    }

    private void Place()
    {
        float a = _angle * MathUtil.Deg2Rad;
        Transform.Position = Target + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Target);
    }
}
