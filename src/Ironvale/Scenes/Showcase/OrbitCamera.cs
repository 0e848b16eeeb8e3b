using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Scenes.Showcase;

/// <summary>Circles a point slowly at a fixed height, always looking at it.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Target;
    public float Radius = 10f;
    public float Height = 3f;
    public float DegreesPerSecond = 5f;
    public float StartAngle;

    private float _angle;

    protected override void OnCreated()
    {
        _angle = StartAngle;
        Place();
    }

    protected override void OnLateFrame()
    {
        _angle = MathUtil.NormalizeAngle(_angle + DegreesPerSecond * GameTime.DeltaTime);
        Place();
    }

    private void Place()
    {
        float a = _angle * MathUtil.Deg2Rad;
        Transform.Position = Target + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Target);
    }
}
