using System.Numerics;

namespace Ironvale.Level.Files;

/// <summary>A box-shaped trigger volume standing on its base point.</summary>
public sealed record TriggerPlacement
{
    /// <summary>One of <see cref="TriggerKinds"/>.</summary>
    public string Kind { get; set; } = "";

    /// <summary>The middle of the box's base, in metres.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Full width, height and depth of the box before the yaw.</summary>
    public Vector3 Size { get; set; } = new(4f, 3f, 4f);

    public float Yaw { get; set; }

    /// <summary>Checkpoints: place in the chain, from 0; the chain runs in ascending order.</summary>
    public int Order { get; set; }

    /// <summary>Checkpoints: the point the guide arrow points at; null points at the checkpoint itself.</summary>
    public Vector3? Target { get; set; }

    /// <summary>Optional name, so an edge-climb trigger can name the trigger it enables.</summary>
    public string? Name { get; set; }

    /// <summary>Edge-climb triggers: the name of the (initially disabled) trigger that entering this one enables.</summary>
    public string? Activates { get; set; }

    /// <summary>Alert volumes: indexes into the level's enemies of the soldiers that sleep until the player walks in.</summary>
    public List<int> Wakes { get; set; } = new();
}
