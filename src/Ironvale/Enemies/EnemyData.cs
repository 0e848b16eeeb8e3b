using Ironvale.Engine.Core;

namespace Ironvale.Enemies;

/// <summary>All of one enemy's configuration, run-time flags and the parts of its figure the behaviour moves.</summary>
public class EnemyData
{
    public GuardType m_GuardType;
    public HuntPlayer m_HuntPlayer;
    public AttackType m_AttackType;
    public Booleans m_Booleans = new();
    public SetValues m_SetValues = new();
    public MyAudio m_MyAudio = new();

    /// <summary>What the enemy turns into when it dies with <see cref="Booleans.isRagdol"/> set.</summary>
    public ObjectTemplate? ragdol;

    public float Health = 100f;

    /// <summary>Its children are the fixed patrol points.</summary>
    public Transform? NavMeshPositionsObject;

    public Transform? Gun;

    /// <summary>Where the gun is parked while a grenade is thrown.</summary>
    public Transform? GunPosition;

    /// <summary>The thrown grenade; it carries a rigid body and a <see cref="GernadeScript"/>.</summary>
    public ObjectTemplate? Gernade;

    /// <summary>Shown while a shot that hit the player is fired.</summary>
    public SceneObject? MuzzelFash;

    /// <summary>The muzzle, where shot rays start.</summary>
    public Transform? shotPos;

    /// <summary>Shown in the hand during a throw; the launch point.</summary>
    public SceneObject? InHandGernade;
}
