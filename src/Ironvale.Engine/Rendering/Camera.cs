using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>A view into the scene from its object's position along its forward axis.</summary>
public class Camera : Component
{
    /// <summary>The tag that marks the game's main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Cameras draw in ascending depth; a later camera draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>What the camera clears to before drawing (used by the lowest-depth camera).</summary>
    public Color BackgroundColor { get; set; } = new(0.53f, 0.62f, 0.70f);

    /// <summary>The first live camera tagged <see cref="MainCameraTag"/>, or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Scenes.FindComponents<Camera>())
                if (c.IsActiveAndEnabled && c.SceneObject.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }
}
