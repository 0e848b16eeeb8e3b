using Ironvale.Engine.Core;

namespace Ironvale.Level;

/// <summary>Turns its object slowly about the vertical axis (pickups, rewards on show).</summary>
public class Spinner : Component
{
    public float degreesPerSecond = 45f;

    protected override void OnFrame()
    {
        var e = Transform.LocalEulerAngles;
        e.Y = MathUtil.NormalizeAngle(e.Y + degreesPerSecond * GameTime.DeltaTime);
        Transform.LocalEulerAngles = e;
    }
}
