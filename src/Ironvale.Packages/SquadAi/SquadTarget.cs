using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Packages.SquadAi;

/// <summary>Marks an object squad soldiers may pick as their target; only enabled targets are picked.</summary>
/// <remarks>
/// Live targets are kept in a registry as they are enabled and disabled, so soldiers never search the scene. The aim
/// point is <see cref="aimHeight"/> above the body chosen by <see cref="characterIndex"/> from <see cref="bodies"/>,
/// or above the object itself when there is no such body. A target whose player or health on the same object is dead
/// is not worth shooting and reports <see cref="IsDown"/>.
/// </remarks>
public sealed class SquadTarget : Component
{
    private static readonly LiveRegistry<SquadTarget> Registry = new();

    /// <summary>Which of the player's character bodies squad soldiers aim at (the one shown).</summary>
    public int characterIndex;

    /// <summary>The character bodies of the object, one per character index; may be empty.</summary>
    public List<Transform> bodies = new();

    /// <summary>Metres above the chosen body's origin that soldiers aim at (the chest of a standing figure).</summary>
    public float aimHeight = 1.25f;

    private FPSPlayer? _player;
    private SquadHealth? _health;
    private int _reportedIndex = int.MinValue;

    /// <summary>The enabled targets of the running engine (a live view: do not keep it or change it).</summary>
    public static IReadOnlyList<SquadTarget> EnabledTargets => Registry.Items;

    /// <summary>The body soldiers aim at: the chosen character body, or this object when the index has none.</summary>
    public Transform AimTransform
    {
        get
        {
            int i = characterIndex;
            if (bodies.Count == 0) return Transform;
            if (i >= 0 && i < bodies.Count && bodies[i] != null && bodies[i].IsAlive) return bodies[i];
            if (_reportedIndex != i)
            {
                // Said once per bad value: this is read every frame by every soldier.
                _reportedIndex = i;
                Log.Warning($"Squad target '{Name}' has no body {i} among its {bodies.Count}; soldiers aim at the object itself.");
            }
            return Transform;
        }
    }

    /// <summary>The point soldiers aim their shots at.</summary>
    public Vector3 AimPoint => AimTransform.Position + MathUtil.WorldUp * (float.IsFinite(aimHeight) ? aimHeight : 1.25f);

    /// <summary>True when the player or health on this object is dead, so there is nothing left to shoot at.</summary>
    public bool IsDown => (_player != null && _player.IsDead) || (_health != null && _health.IsDead);

    /// <summary>The nearest enabled target still standing, not under <paramref name="self"/>; null when there is none.</summary>
    internal static SquadTarget? NearestTo(Vector3 position, Transform? self)
    {
        var targets = Registry.Items;
        SquadTarget? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t.IsDown || (self != null && t.Transform.IsChildOf(self))) continue;
            float d = Vector3.DistanceSquared(t.Transform.Position, position);
            if (d < best) { best = d; nearest = t; }
        }
        return nearest;
    }

    protected override void OnCreated()
    {
        _player = GetComponent<FPSPlayer>();
        _health = GetComponent<SquadHealth>();
    }

    protected override void OnEnabled() => Registry.Add(this, Runtime);

    protected override void OnDisabled() => Registry.Remove(this);

    protected override void OnDestroyed() => Registry.Remove(this);
}
