using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Storage;
using Ironvale.Session;

namespace Ironvale.Level;

/// <summary>
/// A trigger cone in front of the player: while auto-fire is earned for the level, an enemy body part inside it
/// holds the trigger for the player.
/// </summary>
public class AutoAimScript : Component
{
    public static AutoAimScript? aas => GameSession.Current.AutoAim.Value;

    public InputControl? input;
    public List<Transform> EnemyInCone = new();

    protected override void OnFirstFrame()
    {
        GameSession.Current.AutoAim.Value = this;
        var player = Ironvale.Packages.FirstPerson.FPSPlayer.Current;
        input = player.Exists() ? player!.GetComponent<InputControl>() : Engine.Core.Scenes.FindComponent<InputControl>();
    }

    protected override void OnDestroyed()
    {
        GameSession.Current.AutoAim.Withdraw(this);
    }

    protected override void OnTriggerEntered(Collider other) => Consider(other);

    protected override void OnTriggerStayed(Collider other) => Consider(other);

    protected override void OnTriggerLeft(Collider other)
    {
        if (input.Exists()) input!.autoFire = false;
    }

    private void Consider(Collider other)
    {
        if (other == null || !input.Exists()) return;
        var o = other.SceneObject;
        if (!o.CompareTag("Flesh") && !o.CompareTag("HitBox")) return;
        if (PlayerProgress.Current.AutoFire && !input!.autoFire) input.autoFire = true;
    }
}
