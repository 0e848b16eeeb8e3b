using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Scenes.Levels;

/// <summary>
/// Keeps a still camera placed behind the player's start on the near side of anything solid: a wall or a cliff face
/// between the player's eyes and the chosen spot would otherwise fill the picture.
/// </summary>
public sealed class PlayerSideView : Component
{
    // Kept off the face that stopped the camera, so its near plane does not cut into it.
    private const float Standoff = 0.4f;

    /// <summary>The player's eyes: the pull-in is measured from here.</summary>
    public Vector3 Anchor;

    /// <summary>Where the camera stands when nothing is in the way.</summary>
    public Vector3 Eye;

    /// <summary>What it looks at.</summary>
    public Vector3 Target;

    protected override void OnFirstFrame()
    {
        var eye = Eye;
        var back = Eye - Anchor;
        float length = back.Length();
        if (length > 1e-3f && PhysicsQueries.Raycast(Anchor, back / length, length, out var hit))
            eye = Anchor + back / length * MathF.Max(0f, hit.Distance - Standoff);
        Transform.SetPositionAndRotation(eye, MathUtil.LookRotation(Target - eye, MathUtil.WorldUp));
    }
}
