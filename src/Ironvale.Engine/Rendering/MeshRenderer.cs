using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    internal static readonly LiveRegistry<MeshRenderer> Registry = new();

    public Mesh? Mesh { get; set; }

    /// <summary>Null draws with <see cref="Rendering.Material.Default"/>.</summary>
    public Material? Material { get; set; }

    /// <summary>Darkens what lies behind it from the sun.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Is darkened by shadow casters between it and the sun.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>A switch for drawing alone, keeping the component live.</summary>
    public bool Visible { get; set; } = true;

    protected internal override void OnEnabled() => Registry.Add(this, Runtime);
    protected internal override void OnDisabled() => Registry.Remove(this);
}
