using System.Collections.Concurrent;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Animation;

/// <summary>
/// The skinned body of one <see cref="SoldierLook"/>, bound to the rig's bones in <see cref="HumanoidBones.All"/>
/// order, in two submeshes so a soldier costs two draws: the cloth (torso, limbs and any cloth hat, in the uniform's
/// camouflage) and the kit (face, neck, gloves, boots, helmet, vest, pouches, belt, pads and pack, coloured per vertex).
/// </summary>
/// <remarks>
/// Built from rings lofted along the bones: each ring follows one bone, and the rings at a joint are shared between
/// the two bones meeting there, so a bent knee or elbow stretches the cloth instead of opening it. Rigid gear is
/// bound wholly to one bone. Bodies are built once per look and shared by every engine; they never change.
/// </remarks>
public sealed class SoldierBody
{
    private static readonly ConcurrentDictionary<SoldierLook, Lazy<SoldierBody>> Built = new();
    private static readonly Lazy<Matrix4x4[]> SharedInverseBind = new(() =>
    {
        var rest = HumanoidRig.RestMatrices();
        var inverse = new Matrix4x4[rest.Length];
        for (int i = 0; i < rest.Length; i++) Matrix4x4.Invert(rest[i], out inverse[i]);
        return inverse;
    });

    private SoldierBody(SoldierLook look)
    {
        Look = look;
        var rest = HumanoidRig.RestMatrices();
        var cloth = new SkinBuilder(rest);
        var kit = new SkinBuilder(rest);
        new FigureShaper(look, cloth, kit).Build();
        var inverse = SharedInverseBind.Value;
        Cloth = cloth.Build(look.Name + " cloth", inverse);
        Gear = kit.Build(look.Name + " kit", inverse);
    }

    /// <summary>The look this body was built for.</summary>
    public SoldierLook Look { get; }

    /// <summary>Torso, limbs and cloth headgear; drawn with the uniform's camouflage.</summary>
    public SkinnedMesh Cloth { get; }

    /// <summary>Face, neck, gloves, boots, helmet, vest, pouches, belt, pads and pack, coloured per vertex.</summary>
    public SkinnedMesh Gear { get; }

    /// <summary>The shared body of <paramref name="look"/>, built on first use.</summary>
    public static SoldierBody For(SoldierLook look) =>
        Built.GetOrAdd(look ?? SoldierLook.Operator(0), l => new Lazy<SoldierBody>(() => new SoldierBody(l))).Value;

    // ---- Building blocks ------------------------------------------------------------------------

    /// <summary>Up to two bones and their shares.</summary>
    internal readonly record struct Influence(int A, float WeightA, int B = 0, float WeightB = 0f)
    {
        public static Influence Of(int bone) => new(bone, 1f);
        public static Influence Blend(int a, int b, float towardB) => new(a, 1f - towardB, b, towardB);
    }

    /// <summary>A cross-section of a tube: an ellipse in a bone's XZ plane at a point of the bone's frame.</summary>
    internal readonly record struct Ring(int Bone, Vector3 Centre, float Rx, float Rz, Influence Weights);

    internal sealed class SkinBuilder
    {
        private readonly Matrix4x4[] _rest;
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<Color> _c = new();
        private readonly List<int> _i = new();
        private readonly List<byte> _bi = new();
        private readonly List<float> _bw = new();

        public SkinBuilder(Matrix4x4[] rest) => _rest = rest;

        public int VertexCount => _p.Count;

        public Vector3 ToBind(int bone, Vector3 local) => Vector3.Transform(local, _rest[bone]);

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color colour, Influence w)
        {
            _p.Add(position);
            _n.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : MathUtil.WorldUp);
            _uv.Add(uv);
            _c.Add(colour);
            _bi.Add((byte)w.A); _bi.Add((byte)w.B); _bi.Add(0); _bi.Add(0);
            _bw.Add(w.WeightA); _bw.Add(w.WeightB); _bw.Add(0f); _bw.Add(0f);
            return _p.Count - 1;
        }

        // Winds the triangle so it faces the way its vertices' normals point.
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            var n = _n[a] + _n[b] + _n[c];
            if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
            _i.Add(a); _i.Add(b); _i.Add(c);
        }

        /// <summary>A tube through the rings, <paramref name="segments"/> around; closes its ends when asked.</summary>
        public void Tube(IReadOnlyList<Ring> rings, int segments, Func<int, float, Color> colourAt, bool capStart, bool capEnd, float uvScale = 1.6f)
        {
            int start = _p.Count;
            float along = 0f;
            Vector3 previous = default;
            for (int r = 0; r < rings.Count; r++)
            {
                var ring = rings[r];
                var m = _rest[ring.Bone];
                var centre = Vector3.Transform(ring.Centre, m);
                if (r > 0) along += Vector3.Distance(centre, previous);
                previous = centre;
                float perimeter = MathF.PI * (ring.Rx + ring.Rz);
                for (int s = 0; s <= segments; s++)
                {
                    float a = s / (float)segments * MathF.Tau;
                    float cos = MathF.Cos(a), sin = MathF.Sin(a);
                    var local = ring.Centre + new Vector3(cos * ring.Rx, 0f, sin * ring.Rz);
                    var normal = new Vector3(cos / MathF.Max(ring.Rx, 1e-4f), 0f, sin / MathF.Max(ring.Rz, 1e-4f));
                    Vertex(Vector3.Transform(local, m), Vector3.TransformNormal(normal, m),
                        new Vector2(s / (float)segments * perimeter * uvScale, along * uvScale), colourAt(r, a), ring.Weights);
                }
            }
            int row = segments + 1;
            for (int r = 0; r + 1 < rings.Count; r++)
                for (int s = 0; s < segments; s++)
                {
                    int a = start + r * row + s, b = a + 1, c = a + row, d = c + 1;
                    Triangle(a, b, d);
                    Triangle(a, d, c);
                }
            if (capStart) Cap(rings[0], start, segments, colourAt(0, 0f), towardNext: rings.Count > 1 ? rings[1] : rings[0]);
            if (capEnd) Cap(rings[^1], start + (rings.Count - 1) * row, segments, colourAt(rings.Count - 1, 0f), towardNext: rings.Count > 1 ? rings[^2] : rings[^1]);
        }

        private void Cap(Ring ring, int first, int segments, Color colour, Ring towardNext)
        {
            var m = _rest[ring.Bone];
            var centre = Vector3.Transform(ring.Centre, m);
            var inward = Vector3.Transform(towardNext.Centre, _rest[towardNext.Bone]) - centre;
            var outward = inward.LengthSquared() > 1e-10f ? -Vector3.Normalize(inward) : MathUtil.WorldUp;
            int mid = Vertex(centre + outward * 0.3f * MathF.Min(ring.Rx, ring.Rz), outward, Vector2.Zero, colour, ring.Weights);
            for (int s = 0; s < segments; s++)
            {
                // The cap's own normal, so the winding test closes the end outward.
                int a = Vertex(_p[first + s], outward, _uv[first + s], colour, ring.Weights);
                int b = Vertex(_p[first + s + 1], outward, _uv[first + s + 1], colour, ring.Weights);
                Triangle(mid, a, b);
            }
        }

        /// <summary>A mesh placed in a bone's frame (scale, then rotation, then position) and bound wholly to that bone.</summary>
        public void Rigid(Mesh mesh, int bone, Vector3 position, Color colour, Quaternion? rotation = null, Vector3? scale = null) =>
            Rigid(mesh, bone, position, colour, Influence.Of(bone), rotation, scale);

        public void Rigid(Mesh mesh, int bone, Vector3 position, Color colour, Influence weights, Quaternion? rotation = null, Vector3? scale = null)
        {
            var local = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) *
                        Matrix4x4.CreateTranslation(position);
            var m = local * _rest[bone];
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            int start = _p.Count;
            for (int v = 0; v < mesh.VertexCount; v++)
            {
                var c = mesh.Colors?[v] ?? Color.White;
                Vertex(Vector3.Transform(mesh.Positions[v], m), Vector3.TransformNormal(mesh.Normals[v], nm), mesh.Uvs[v],
                    new Color(c.R * colour.R, c.G * colour.G, c.B * colour.B, c.A * colour.A), weights);
            }
            var idx = mesh.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                _i.Add(start + idx[t]);
                _i.Add(start + idx[t + 1]);
                _i.Add(start + idx[t + 2]);
            }
        }

        public SkinnedMesh Build(string name, Matrix4x4[] inverseBind)
        {
            var mesh = new Mesh(name, _p.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray(), _c.ToArray());
            return new SkinnedMesh(mesh, _bi.ToArray(), _bw.ToArray(), inverseBind);
        }
    }
}
