using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;

namespace Sniper;

/// <summary>A 3D object's entrance each time it is enabled, in game time: a move of its local position and a uniform scale.</summary>
public class TweenManager3D : Component
{
    public bool isScale;
    public float startScale = 2f;
    public float endscale = 1f;
    public bool isPosition = true;
    public bool isX;
    public float startX;
    public float endX;
    public bool isY = true;
    public float startY;
    public float endY;
    public bool isZ = true;
    public float startZ;
    public float endZ;
    public float duration = 1f;
    public Ease ease = Ease.Linear;

    internal Transform? rect;

    protected override void OnEnabled()
    {
        rect = Transform;
        if (isPosition)
        {
            var current = rect.LocalPosition;
            // With z off the object starts (and so stays) at endZ rather than where it is.
            var start = new Vector3(isX ? startX : current.X, isY ? startY : current.Y, isZ ? startZ : endZ);
            rect.LocalPosition = start;
            var end = new Vector3(isX ? endX : start.X, isY ? endY : start.Y, isZ ? endZ : start.Z);
            rect.TweenLocalPosition(end, duration).WithEase(ease);
        }
        if (isScale)
        {
            rect.LocalScale = new Vector3(startScale);
            rect.TweenLocalScale(endscale, duration);
        }
    }
}
