using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Enemies;

public partial class EnemyBehaviourAI
{
    /// <summary>Nominal horizontal speed of a thrown grenade, in metres per second.</summary>
    public const float GrenadeSpeed = 20f;

    /// <summary>Called by the throw animation when the grenade leaves the hand; the next update launches it.</summary>
    public void ThrowGernade() => isgernadethrow = true;

    /// <summary>Called by the throw animation at its end.</summary>
    public void ThrowGernadeEnd() => isGernadeStart = false;

    /// <summary>Launches a copy of the grenade from the hand on a lob toward a point near the player.</summary>
    public void InstantiateGernate()
    {
        isgernadethrow = false;
        var hand = m_Data.InHandGernade;
        var template = m_Data.Gernade;
        var target = LiveTarget;
        if (target == null || template == null || hand == null)
        {
            hand?.SetActive(false);
            Log.Warning($"Enemy '{Name}' cannot throw: it lacks a target, a grenade or a hand grenade.");
            return;
        }
        var aim = target.Position + GameRandom.InsideUnitSphere * Values.GernadeAccuracy;
        var own = myTransform!.Position;
        float d = GetDistance(aim, own);
        var world = PhysicsWorld.Current;
        float g = world != null ? world.Gravity.Length() : 9.81f;
        var copy = template.Copy(hand.Transform.Position, Quaternion.Identity);
        hand.SetActive(false);
        var dir = aim - own;
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : myTransform.Forward;
        var body = copy.GetComponent<RigidBody>();
        if (body == null)
        {
            Log.Warning($"The grenade of enemy '{Name}' has no rigid body; it was not thrown.");
            SceneObject.Destroy(copy);
            return;
        }
        var script = copy.GetComponent<GernadeScript>();
        if (script != null) script.Thrower = SceneObject;
        body.Velocity = new Vector3(dir.X * GrenadeSpeed, d / GrenadeSpeed * g * 0.5f, dir.Z * GrenadeSpeed);
    }
}
