using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Enemies;

/// <summary>An enemy's thrown grenade: on its first contact it goes off, leaves a blast effect and pushes nearby bodies away.</summary>
/// <remarks>The explosion does not hurt the player; any damage belongs to the blast template the scene gives it.</remarks>
public class GernadeScript : Component
{
    /// <summary>Seconds the blast effect stays.</summary>
    public const float BlastLifetime = 3f;

    public float ExplosionForce;

    /// <summary>Kept for the scene data; the explosion does not apply it.</summary>
    public float PlayerDamage;

    public ObjectTemplate? BlastTemplate;

    /// <summary>Radius of the explosion, in metres.</summary>
    public float ExplosionRange;

    /// <summary>The tag of the player's colliders.</summary>
    public string playerTag = "Player";

    /// <summary>Colliders caught by the explosion.</summary>
    public List<Collider> effectedObjects = new();

    /// <summary>The soldier that threw it; touching him on the way out of his hand does not set it off.</summary>
    public SceneObject? Thrower { get; set; }

    private bool _exploded;

    /// <summary>True once it has gone off.</summary>
    public bool HasExploded => _exploded;

    protected override void OnCollisionEntered(Collision collision)
    {
        if (_exploded) return;
        var other = collision.Collider?.SceneObject;
        if (other != null && Thrower != null && other.Transform.IsChildOf(Thrower.Transform)) return;
        Explode();
    }

    /// <summary>Goes off where it is now.</summary>
    public void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        var audio = GetComponent<AudioSource>();
        audio?.Play();
        var center = Transform.Position;
        if (BlastTemplate != null)
        {
            var blast = BlastTemplate.Copy(center, Quaternion.Identity);
            SceneObject.Destroy(blast, BlastLifetime);
        }
        PhysicsQueries.OverlapSphere(center, ExplosionRange, effectedObjects, PhysicsQueries.AllLayers, ignoreTriggers: false);
        for (int i = 0; i < effectedObjects.Count; i++)
        {
            var c = effectedObjects[i];
            if (c == null || !c.IsAlive) continue;
            if (c.SceneObject.CompareTag(playerTag)) Log.Debug("DamagePlayer");
            var body = c.SceneObject.GetComponent<RigidBody>();
            if (body != null) body.AddExplosionForce(ExplosionForce, center, ExplosionRange);
        }
        SceneObject.Destroy(SceneObject);
    }
}
