using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Level;

/// <summary>A camera that shows the level only while the player's own camera is not live (loading, opening dialogs).</summary>
public class StandInCamera : Component
{
    public SceneObject? player;
    private Camera? _camera;

    protected override void OnCreated() => _camera = GetComponent<Camera>();

    protected override void OnLateFrame()
    {
        if (_camera == null) return;
        bool playerLive = player.Exists() && player!.ActiveInHierarchy;
        if (_camera.Enabled == playerLive) _camera.Enabled = !playerLive;
    }
}
