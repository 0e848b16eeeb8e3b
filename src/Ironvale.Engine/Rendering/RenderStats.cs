namespace Ironvale.Engine.Rendering;

/// <summary>What the last 3D pass drew, for the performance overlay.</summary>
public readonly record struct RenderStats(
    int Cameras,
    int DrawCalls,
    int Triangles,
    int VisibleRenderers,
    int CulledRenderers,
    int ShadowCasters,
    int Particles,
    int Tracers);
