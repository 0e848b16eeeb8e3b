using Ironvale.Engine.Core;

namespace Ironvale.Level;

/// <summary>Reveals a dialog's contents when its opening animation signals that it has finished.</summary>
public class AnimationEventHandler : Component
{
    public void DialogueAnimationCompleted()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetActive(true);
    }
}
