using System.Collections;
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Enemies;

public partial class EnemyBehaviourAI
{
    /// <summary>How hard the body is pushed away from the player as it falls, in newton-seconds.</summary>
    public const float DeathPush = 12f;

    private static readonly Wait WaitHitShort = Wait.Seconds(0.01f);
    private static readonly Wait WaitHalfSecond = Wait.Seconds(0.5f);
    private readonly List<Collider> _colliderScratch = new();

    /// <summary>Down once its death began; the player's hit markers tell a kill from a hit by it.</summary>
    public bool IsDead => _dying;

    /// <summary>Takes <paramref name="damage"/> from <see cref="EnemyData.Health"/>: at 0 or below the enemy dies, otherwise it staggers.</summary>
    public void ApplyDamage(float damage)
    {
        if (_dying) return;
        if (!float.IsFinite(damage))
        {
            Log.Warning($"Enemy '{Name}' ignored a damage of {damage}.");
            return;
        }
        m_Data.Health -= damage;
        if (m_Data.Health <= 0f) DeadAction();
        else Hitted();
    }

    /// <summary>Kills the enemy outright, head shot or not.</summary>
    public void ApplyDamage(bool isHeadShoot)
    {
        if (_dying) return;
        m_Data.Health = 0f;
        DeadAction();
    }

    /// <summary>Plays the hit reaction without damage.</summary>
    public void HittedAction()
    {
        if (!_dying) Hitted();
    }

    /// <summary>What the player's weapon does to an object it hit on the enemy layer: 5 damage to the enemy on that very object.</summary>
    public static void OnWeaponHit(SceneObject? hitObject)
    {
        if (hitObject == null) return;
        var enemy = hitObject.GetComponent<EnemyBehaviourAI>();
        if (enemy != null) enemy.ApplyDamage(5f);
    }

    private void Hitted()
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(HittedRoutine());
    }

    private IEnumerator HittedRoutine()
    {
        SetAnimatorState("IsHited", "HitType", 0f);
        PlayClip(m_Data.m_MyAudio.HitSound);
        var agent = myAgent;
        if (agent == null || agent.IsStopped)
        {
            yield return WaitHitShort;
            yield break;
        }
        agent.IsStopped = true;
        yield return WaitHalfSecond;
        SetWalkAndRunAnimation();
        ResumeAgent();
    }

    private void DeadAction()
    {
        _dying = true;
        isStopAttack = true;
        if (SceneObject.ActiveInHierarchy) StartRoutine(DeathAction());
        try { onDie?.Invoke(); }
        catch (Exception e) { Log.Error($"A death listener of enemy '{Name}' failed: {e.Message}"); }
    }

    private IEnumerator DeathAction()
    {
        Flags.moveFlag = false;
        if (myAgent != null) myAgent.IsStopped = true;
        _colliderScratch.Clear();
        SceneObject.GetComponentsInChildren(_colliderScratch, includeInactive: false);
        foreach (var c in _colliderScratch) c.Enabled = false;
        _colliderScratch.Clear();
        yield return WaitHalfSecond;

        bool ragdol = Flags.isRagdol && m_Data.ragdol != null;
        if (!ragdol) PlayClip(m_Data.m_MyAudio.DeathSound);
        var registry = EnemyManager.Instance;
        if (registry != null) registry.RemoveFromList(this);

        if (ragdol)
        {
            var copy = m_Data.ragdol!.Copy();
            CopyWorldPose(copy.Transform, copy.Transform, null);
            // The enemy's own source goes with its object below, which would cut the cry short.
            PlayDeathSoundOn(copy);
            PhysicsWorld.Current?.SyncTransforms();
            var ragdoll = copy.GetComponentInChildren<Ragdoll>();
            if (ragdoll != null)
            {
                ragdoll.ApplyPose(myTransform);
                PushAway(ragdoll);
            }
            SceneObject.Destroy(copy, 10f);
            SceneObject.Destroy(SceneObject);
        }
        else
        {
            if (Flags.isRagdol) Log.Warning($"Enemy '{Name}' should fall as a ragdoll but has no ragdoll template; it keeps the death pose.");
            SetAnimatorState("IsHited", "HitType", 1f);
        }
    }

    // Every transform of the copy takes the world pose of the first same-named transform of the enemy, looked for
    // first under the enemy transform its parent matched: pieces such as the two hands share a name, and only their
    // place in the hierarchy tells which is which.
    private void CopyWorldPose(Transform node, Transform copyRoot, Transform? parentMatch)
    {
        var source = node == copyRoot && node.SceneObject.Name == myTransform!.SceneObject.Name
            ? myTransform
            : FindNamed(parentMatch, node.SceneObject.Name) ?? FindNamed(myTransform, node.SceneObject.Name);
        if (source != null) node.SetPositionAndRotation(source.Position, source.Rotation);
        for (int i = 0; i < node.ChildCount; i++) CopyWorldPose(node.GetChild(i), copyRoot, source ?? parentMatch);
    }

    private static Transform? FindNamed(Transform? root, string name)
    {
        if (root == null) return null;
        if (root.SceneObject.Name == name) return root;
        return root.FindDeep(name);
    }

    private void PushAway(Ragdoll ragdoll)
    {
        var chest = ragdoll.GetPart(HumanoidBones.Chest);
        if (chest == null) return;
        var away = LiveTarget is { } target ? chest.Position - target.Position : -myTransform!.Forward;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -myTransform!.Forward;
        ragdoll.AddImpulse(away * DeathPush, chest.Position + MathUtil.WorldUp * 0.15f);
    }

    private void PlayDeathSoundOn(SceneObject copy)
    {
        var own = m_Data.m_MyAudio.myAudioSource;
        var clip = m_Data.m_MyAudio.DeathSound;
        if (!own.Exists() || clip == null) return;
        var holder = new SceneObject("DeathSound", copy.Transform) { Layer = Layers.IgnoreRaycast };
        holder.Transform.Position = myTransform!.Position;
        var source = holder.AddComponent<AudioSource>(s =>
        {
            s.PlayOnEnable = false;
            s.SpatialBlend = own!.SpatialBlend;
            s.MinDistance = own.MinDistance;
            s.MaxDistance = own.MaxDistance;
            s.Volume = own.Volume;
        });
        source.PlayOneShot(clip);
    }

    private void PlayClip(AudioClip? clip)
    {
        var source = m_Data.m_MyAudio.myAudioSource;
        if (source.Exists() && clip != null) source!.PlayOneShot(clip);
    }
}
