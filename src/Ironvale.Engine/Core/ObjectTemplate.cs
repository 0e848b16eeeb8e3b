using System.Numerics;

namespace Ironvale.Engine.Core;

/// <summary>A stored description of an object (its components, children and settings) that can be copied into the scene.</summary>
/// <remarks>
/// The builder receives a fresh inactive-to-the-world root; callbacks of the copy's components run only after the
/// builder has finished and the copy has been placed, so they see their configured fields and final position.
/// </remarks>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> _build;

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Copies the template into the active scene at a world position and rotation, under an optional parent.</summary>
    public SceneObject Copy(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        EngineRuntime.Current.CopyTemplate(this, parent, obj => obj.Transform.SetPositionAndRotation(position, rotation));

    /// <summary>Copies the template under <paramref name="parent"/> (or as a root), keeping the template's local placement.</summary>
    public SceneObject Copy(Transform? parent = null) => EngineRuntime.Current.CopyTemplate(this, parent, null);

    internal void Build(SceneObject root) => _build(root);
}
