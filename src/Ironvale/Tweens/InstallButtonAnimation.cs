using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Tweens;

/// <summary>Pulses a button's scale between about 0.89 and 1.01 by hand, one step of 0.01 per frame.</summary>
public class InstallButtonAnimation : Component
{
    internal float scale = 1f;
    internal bool tempFlag;

    protected override void OnFrame()
    {
        scale += tempFlag ? 0.01f : -0.01f;
        if (scale > 1.0f || scale < 0.9f) tempFlag = scale < 0.9f;
        Transform.LocalScale = new Vector3(scale, scale, 0f);
    }

    protected override void OnDisabled()
    {
        scale = 1f;
        // A button switched off mid-pulse comes back at its full size, not shrunk.
        Transform.LocalScale = Vector3.One;
    }
}
