/*
 * Holds a triangle mesh in local space and turns it into one physics shape per triangle. SetMesh
 * checks and copies the arrays, then ShapeChanged has the world, if the collider is in one, build
 * the shapes again through BuildParts. BuildParts moves the vertices into the frame of the
 * carrying body, while GetWorldBounds works from the stored vertices and the current transform.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ironvale.Engine.Physics;

/// <summary>A static triangle mesh (terrain, large level geometry) from vertex and index arrays in local space.</summary>
/// <remarks>Always static: it never becomes part of a rigid body, even under one.</remarks>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    /// <summary>Vertices in local space.</summary>
    public IReadOnlyList<Vector3> Vertices => _vertices;

    /// <summary>Three indices per triangle.</summary>
    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Replaces the mesh; bad input (index out of range, count not a multiple of three, non-finite vertex) leaves it empty.</summary>
    public void SetMesh(Vector3[]? vertices, int[]? indices)
    {
        // Emptied first, so each early return below leaves no mesh rather than the previous one;
        // those returns still call ShapeChanged to drop the old triangles.
        _vertices = Array.Empty<Vector3>();
        _indices = Array.Empty<int>();
        if (vertices == null || indices == null || indices.Length % 3 != 0)
        {
            Log.Warning($"MeshCollider on '{Name}': the index count must be a multiple of three; the mesh is left empty.");
            ShapeChanged();
            return;
        }
        foreach (var v in vertices)
        {
            if (JitterMath.IsFinite(v)) continue;
            Log.Warning($"MeshCollider on '{Name}': vertex {v} is not finite; the mesh is left empty.");
            ShapeChanged();
            return;
        }
        foreach (var i in indices)
        {
            // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
            // comparison covers both ends of the range.
            if ((uint)i < (uint)vertices.Length) continue;
            Log.Warning($"MeshCollider on '{Name}': index {i} is outside the {vertices.Length} vertices; the mesh is left empty.");
            ShapeChanged();
            return;
        }
        // Cloned so that later writes to the caller's arrays cannot alter a mesh that has passed
        // the checks.
        _vertices = (Vector3[])vertices.Clone();
        _indices = (int[])indices.Clone();
        ShapeChanged();
    }

    internal override bool NeedsOwnBody => true;

    /// <inheritdoc />
    public override AxisAlignedBox GetWorldBounds()
    {
        if (_vertices.Length == 0) return new AxisAlignedBox(Transform.Position, Transform.Position);
        var m = Transform.LocalToWorld;
        var first = Vector3.Transform(_vertices[0], m);
        var box = new AxisAlignedBox(first, first);
        for (int i = 1; i < _vertices.Length; i++)
        {
            var p = Vector3.Transform(_vertices[i], m);
            box = new AxisAlignedBox(Vector3.Min(box.Min, p), Vector3.Max(box.Max, p));
        }
        return box;
    }

    internal override void BuildParts(in PartFrame frame, List<RigidBodyShape> parts)
    {
        if (_indices.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        // LocalToBody includes the scale, so the scale is baked into the vertices and a change of
        // it needs a rebuild.
        for (int i = 0; i < verts.Length; i++) verts[i] = JitterMath.ToJ(Vector3.Transform(_vertices[i], frame.LocalToBody));
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(verts, _indices, true); }
        catch (ArgumentException e)
        {
            Log.Warning($"MeshCollider on '{Name}' could not be built: {e.Message}");
            return;
        }
        int count = mesh.Indices.Length;
        // The parts share one TriangleMesh and differ by index, which refers to the built mesh's
        // own triangle list; hence the count comes from there.
        for (int i = 0; i < count; i++) parts.Add(new TrianglePart(this, mesh, i));
    }
}
