using Ironvale.Engine.Core;

namespace Ironvale.Level;

/// <summary>Keeps another object shown exactly while this one is (a 3D stage and its buttons).</summary>
public class ShowWith : Component
{
    public SceneObject? other;

    protected override void OnEnabled() => other?.SetActive(true);

    protected override void OnDisabled()
    {
        if (other.Exists()) other!.SetActive(false);
    }
}
