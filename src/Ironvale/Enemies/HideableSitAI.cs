using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Enemies;

/// <summary>Clears an enemy's "InTrigger" animator flag when a body tagged "Flesh" leaves this trigger.</summary>
public class HideableSitAI : Component
{
    public Animator? EnemyAnimator;

    protected override void OnTriggerLeft(Collider other)
    {
        if (other != null && other.SceneObject.CompareTag("Flesh") && EnemyAnimator.Exists()) EnemyAnimator!.SetBool("InTrigger", false);
    }
}
