using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    internal static readonly LiveRegistry<MeshRenderer> Registry = new();

    private Mesh? _mesh;
    private Material? _material;
    private bool _visible = true;
    private bool _cast = true;
    private bool _receive = true;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (!ReferenceEquals(value, _mesh)) BreakBatches();
            _mesh = value;
        }
    }

    /// <summary>Null draws with <see cref="Rendering.Material.Default"/>.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            if (!ReferenceEquals(value, _material)) BreakBatches();
            _material = value;
        }
    }

    /// <summary>Darkens what lies behind it from the sun.</summary>
    public bool CastShadows
    {
        get => _cast;
        set
        {
            if (value != _cast) BreakBatches();
            _cast = value;
        }
    }

    /// <summary>Is darkened by shadow casters between it and the sun.</summary>
    public bool ReceiveShadows
    {
        get => _receive;
        set
        {
            if (value != _receive) BreakBatches();
            _receive = value;
        }
    }

    /// <summary>A switch for drawing alone, keeping the component live.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            if (!value) BreakBatches();
            _visible = value;
        }
    }

    /// <summary>True while a merged mesh of <see cref="StaticGeometry"/> draws this renderer's mesh for it.</summary>
    public bool IsDrawnByBatch => BatchedIn != null;

    /// <summary>True while a merged caster mesh of <see cref="StaticGeometry"/> casts this renderer's shadow for it.</summary>
    public bool IsCastByBatch => CasterBatchedIn != null;

    /// <summary>Draws into the sun's shadow map only, never into the view.</summary>
    public bool ShadowsOnly { get; set; }

    /// <summary>The batch drawing for this renderer, while it stands.</summary>
    internal StaticBatch? BatchedIn { get; set; }

    /// <summary>The batch casting this renderer's shadow, while it stands.</summary>
    internal StaticBatch? CasterBatchedIn { get; set; }

    // Whatever changes a piece, neither merged mesh may go on drawing the old one.
    private void BreakBatches()
    {
        BatchedIn?.Break();
        CasterBatchedIn?.Break();
    }

    /// <summary>True for the renderer of a merged mesh itself.</summary>
    internal bool IsBatch { get; set; }

    protected internal override void OnEnabled() => Registry.Add(this, Runtime);

    protected internal override void OnDisabled()
    {
        BreakBatches();
        Registry.Remove(this);
    }
}
