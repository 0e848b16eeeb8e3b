using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Navigation;

public sealed partial class NavigationMesh
{
    // Boxes thinner than this fraction of a cell could slip between the grid's sample lines and vanish.
    private const float MinHorizontalSize = 1.01f;
    private const float MergeGap = 0.02f;
    private const float SeamTolerance = 1e-4f;

    /// <summary>Bakes the walkable surface of a level from its static boxes; bad or empty input gives an empty mesh.</summary>
    /// <param name="geometry">World-space boxes: floors, walls, platforms; a tilted box's top is a ramp.</param>
    /// <param name="settings">The agent and grid resolution; null uses the defaults.</param>
    /// <param name="areas">Optional area number (0–31) per box; surfaces on top of a box belong to its area.</param>
    public static NavigationMesh Bake(IReadOnlyList<OrientedBox>? geometry, NavBakeSettings? settings, IReadOnlyList<int>? areas = null)
    {
        var s = (settings ?? new NavBakeSettings()).Sanitised();
        if (geometry == null || geometry.Count == 0)
        {
            Log.Warning("Navigation bake: no geometry; the navigation mesh is empty.");
            return new NavigationMesh(s);
        }

        var boxes = new List<PreparedBox>(geometry.Count);
        int skipped = 0;
        for (int i = 0; i < geometry.Count; i++)
        {
            int area = areas != null && i < areas.Count ? Math.Clamp(areas[i], 0, MaxAreas - 1) : DefaultArea;
            if (PreparedBox.TryCreate(geometry[i], s.CellSize * MinHorizontalSize, area, out var box)) boxes.Add(box);
            else skipped++;
        }
        if (skipped > 0) Log.Warning($"Navigation bake: skipped {skipped} box(es) with non-finite or negative values.");
        if (boxes.Count == 0)
        {
            Log.Warning("Navigation bake: no usable geometry; the navigation mesh is empty.");
            return new NavigationMesh(s);
        }

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var b in boxes)
        {
            minX = MathF.Min(minX, b.MinX); minZ = MathF.Min(minZ, b.MinZ);
            maxX = MathF.Max(maxX, b.MaxX); maxZ = MathF.Max(maxZ, b.MaxZ);
        }
        minX -= s.BoundsMargin; minZ -= s.BoundsMargin;
        maxX += s.BoundsMargin; maxZ += s.BoundsMargin;

        float cell = s.CellSize;
        double columns = Math.Ceiling((maxX - minX) / cell) * Math.Ceiling((maxZ - minZ) / cell);
        if (columns > s.MaxColumns)
        {
            cell = (float)Math.Sqrt((maxX - minX) * (double)(maxZ - minZ) / s.MaxColumns) * 1.01f;
            Log.Warning($"Navigation bake: the level needs {columns:0} grid columns at {s.CellSize} m; using {cell:0.###} m cells instead.");
            s.CellSize = cell;
        }
        int w = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        int h = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));

        var mesh = new NavigationMesh(s);
        mesh.BuildGrid(boxes, minX, minZ, w, h);
        return mesh;
    }

    private void BuildGrid(List<PreparedBox> boxes, float minX, float minZ, int w, int h)
    {
        _minX = minX; _minZ = minZ; _w = w; _h = h;
        float cell = _cell;

        // Solid spans: where each box cuts the vertical line through each column's centre. Gathered flat and then
        // bucketed by column, because a list per column would cost more than the spans themselves.
        var spans = new List<Span>(boxes.Count * 64);
        for (int bi = 0; bi < boxes.Count; bi++)
        {
            var b = boxes[bi];
            int i0 = Math.Max(0, (int)MathF.Floor((b.MinX - minX) / cell - 0.5f));
            int i1 = Math.Min(w - 1, (int)MathF.Ceiling((b.MaxX - minX) / cell - 0.5f));
            int j0 = Math.Max(0, (int)MathF.Floor((b.MinZ - minZ) / cell - 0.5f));
            int j1 = Math.Min(h - 1, (int)MathF.Ceiling((b.MaxZ - minZ) / cell - 0.5f));
            for (int j = j0; j <= j1; j++)
            {
                float z = minZ + (j + 0.5f) * cell;
                for (int i = i0; i <= i1; i++)
                {
                    float x = minX + (i + 0.5f) * cell;
                    if (b.CutVertical(x, z, out float lo, out float hi, out float upness))
                        spans.Add(new Span(j * w + i, lo, hi, upness >= _minUpness, b.Area));
                }
            }
        }

        int columns = w * h;
        var spanStart = new int[columns + 1];
        foreach (var sp in spans) spanStart[sp.Column + 1]++;
        for (int c = 0; c < columns; c++) spanStart[c + 1] += spanStart[c];
        var sorted = new Span[spans.Count];
        var fill = (int[])spanStart.Clone();
        foreach (var sp in spans) sorted[fill[sp.Column]++] = sp;
        spans.Clear();

        // Walkable samples: the top of every merged solid run with enough head room above it.
        var colStart = new int[columns + 1];
        var ys = new List<float>(columns);
        var nodeAreas = new List<byte>(columns);
        var nodeCols = new List<int>(columns);
        for (int c = 0; c < columns; c++)
        {
            colStart[c] = ys.Count;
            int a = spanStart[c], e = spanStart[c + 1];
            if (a == e) continue;
            Array.Sort(sorted, a, e - a, SpanByBottom.Instance);
            int k = a;
            while (k < e)
            {
                float top = sorted[k].Top;
                bool walkable = sorted[k].WalkableTop;
                int area = sorted[k].Area;
                int m = k + 1;
                while (m < e && sorted[m].Bottom <= top + MergeGap)
                {
                    if (sorted[m].Top > top + 1e-4f) { top = sorted[m].Top; walkable = sorted[m].WalkableTop; area = sorted[m].Area; }
                    else if (sorted[m].Top >= top - 1e-4f && sorted[m].WalkableTop) { walkable = true; area = sorted[m].Area; }
                    m++;
                }
                float ceiling = m < e ? sorted[m].Bottom : float.PositiveInfinity;
                if (walkable && ceiling - top >= _agentHeight)
                {
                    ys.Add(top);
                    nodeAreas.Add((byte)area);
                    nodeCols.Add(c);
                }
                k = m;
            }
        }
        colStart[columns] = ys.Count;

        _colStart = colStart;
        _y = ys.ToArray();
        _area = nodeAreas.ToArray();
        _nodeCol = nodeCols.ToArray();
        int n = _y.Length;
        BuildLinks();
        BuildClearance();
        AllocateSearch(n);
        int walkableCount = 0;
        for (int i = 0; i < n; i++) if (_walkable[i]) walkableCount++;
        Log.Info($"Navigation mesh baked: {boxes.Count} boxes, {w}x{h} columns of {_cell:0.###} m, {walkableCount} walkable samples.");
    }

    private void BuildLinks()
    {
        int n = _y.Length;
        _links = new int[n * 8];
        float tanSlope = MathF.Tan(_maxSlope * MathUtil.Deg2Rad);
        Span<float> climb = stackalloc float[8];
        for (int d = 0; d < 8; d++)
        {
            float dist = d < 4 ? _cell : _cell * MathF.Sqrt(2f);
            climb[d] = MathF.Max(_stepHeight, dist * tanSlope) + 1e-3f;
        }
        for (int a = 0; a < n; a++)
        {
            int col = _nodeCol[a];
            int ci = col % _w, cj = col / _w;
            for (int d = 0; d < 8; d++)
            {
                int ni = ci + Dx[d], nj = cj + Dz[d];
                int best = -1;
                if (ni >= 0 && nj >= 0 && ni < _w && nj < _h)
                {
                    int nc = nj * _w + ni;
                    float bestDy = climb[d];
                    for (int b = _colStart[nc]; b < _colStart[nc + 1]; b++)
                    {
                        float dy = MathF.Abs(_y[b] - _y[a]);
                        if (dy <= bestDy) { bestDy = dy; best = b; }
                    }
                }
                _links[a * 8 + d] = best;
            }
        }
    }

    // Clearance is the level-plan distance from a sample to the nearest edge of the surface (a wall, a drop, a
    // ledge too tall to step). Edges sit half a cell beyond the samples that lack a neighbour. Only nearby
    // edges matter, so the search stops a little beyond the agent radius.
    private void BuildClearance()
    {
        int n = _y.Length;
        float cap = _agentRadius + 2f * _cell;
        _clearance = new float[n];
        Array.Fill(_clearance, cap);
        int reach = (int)MathF.Ceiling(cap / _cell) + 1;
        Span<float> ex = stackalloc float[8];
        Span<float> ez = stackalloc float[8];
        for (int b = 0; b < n; b++)
        {
            int edges = 0;
            int col = _nodeCol[b];
            int bi = col % _w, bj = col / _w;
            float bx = _minX + (bi + 0.5f) * _cell, bz = _minZ + (bj + 0.5f) * _cell;
            for (int d = 0; d < 8; d++)
            {
                if (_links[b * 8 + d] >= 0) continue;
                ex[edges] = bx + Dx[d] * 0.5f * _cell;
                ez[edges] = bz + Dz[d] * 0.5f * _cell;
                edges++;
            }
            if (edges == 0) continue;
            float by = _y[b];
            for (int j = Math.Max(0, bj - reach); j <= Math.Min(_h - 1, bj + reach); j++)
            {
                float z = _minZ + (j + 0.5f) * _cell;
                for (int i = Math.Max(0, bi - reach); i <= Math.Min(_w - 1, bi + reach); i++)
                {
                    int c = j * _w + i;
                    int first = _colStart[c], last = _colStart[c + 1];
                    if (first == last) continue;
                    float x = _minX + (i + 0.5f) * _cell;
                    float best = float.MaxValue;
                    for (int e = 0; e < edges; e++)
                    {
                        float dx = x - ex[e], dz = z - ez[e];
                        best = MathF.Min(best, dx * dx + dz * dz);
                    }
                    best = MathF.Sqrt(best);
                    for (int t = first; t < last; t++)
                    {
                        if (MathF.Abs(_y[t] - by) < _agentHeight && best < _clearance[t]) _clearance[t] = best;
                    }
                }
            }
        }
        _walkable = new bool[n];
        for (int i = 0; i < n; i++) _walkable[i] = _clearance[i] >= _agentRadius - ClearanceSlack;
    }

    private readonly record struct Span(int Column, float Bottom, float Top, bool WalkableTop, int Area);

    private sealed class SpanByBottom : IComparer<Span>
    {
        public static readonly SpanByBottom Instance = new();
        public int Compare(Span a, Span b) => a.Bottom.CompareTo(b.Bottom);
    }

    /// <summary>A box ready for cutting with vertical lines: its world axes, half extents and level-plan bounds.</summary>
    private readonly struct PreparedBox
    {
        private readonly Vector3 _c, _ax, _ay, _az, _e;
        public readonly float MinX, MinZ, MaxX, MaxZ;
        public readonly int Area;

        private PreparedBox(Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Vector3 e, int area)
        {
            _c = c; _ax = ax; _ay = ay; _az = az; _e = e; Area = area;
            var reach = new Vector3(
                MathF.Abs(ax.X) * e.X + MathF.Abs(ay.X) * e.Y + MathF.Abs(az.X) * e.Z,
                0f,
                MathF.Abs(ax.Z) * e.X + MathF.Abs(ay.Z) * e.Y + MathF.Abs(az.Z) * e.Z);
            MinX = c.X - reach.X; MaxX = c.X + reach.X;
            MinZ = c.Z - reach.Z; MaxZ = c.Z + reach.Z;
        }

        public static bool TryCreate(in OrientedBox box, float minSize, int area, out PreparedBox prepared)
        {
            prepared = default;
            var q = box.Rotation;
            var he = box.HalfExtents;
            if (!Finite(box.Center) || !Finite(he) || !float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W)) return false;
            if (he.X < 0f || he.Y < 0f || he.Z < 0f) return false;
            if (q.LengthSquared() < 1e-12f) q = Quaternion.Identity;
            q = Quaternion.Normalize(q);
            var ax = Vector3.Transform(Vector3.UnitX, q);
            var ay = Vector3.Transform(new Vector3(0f, 1f, 0f), q);
            var az = Vector3.Transform(Vector3.UnitZ, q);
            // Thicken thin, mostly upright walls so that some sample line always passes through them.
            float half = minSize * 0.5f;
            if (MathF.Abs(ax.Y) < 0.7f) he.X = MathF.Max(he.X, half);
            if (MathF.Abs(ay.Y) < 0.7f) he.Y = MathF.Max(he.Y, half);
            if (MathF.Abs(az.Y) < 0.7f) he.Z = MathF.Max(he.Z, half);
            prepared = new PreparedBox(box.Center, ax, ay, az, he, area);
            return true;
        }

        /// <summary>Where the vertical line through (x, z) enters and leaves the box, and how much the exit face faces up.</summary>
        public bool CutVertical(float x, float z, out float lo, out float hi, out float upness)
        {
            lo = float.NegativeInfinity; hi = float.PositiveInfinity; upness = 0f;
            var p = new Vector3(x - _c.X, -_c.Y, z - _c.Z);
            if (!Slab(Vector3.Dot(p, _ax), _ax.Y, _e.X, ref lo, ref hi, ref upness)) return false;
            if (!Slab(Vector3.Dot(p, _ay), _ay.Y, _e.Y, ref lo, ref hi, ref upness)) return false;
            if (!Slab(Vector3.Dot(p, _az), _az.Y, _e.Z, ref lo, ref hi, ref upness)) return false;
            return hi >= lo && float.IsFinite(lo) && float.IsFinite(hi);
        }

        private static bool Slab(float origin, float dir, float extent, ref float lo, ref float hi, ref float upness)
        {
            // A sample line on the shared face of two turned boxes (stair steps, wall segments) must hit at least one
            // of them; rounding in the turned axes would otherwise let it slip between both and leave a seam.
            if (MathF.Abs(dir) < 1e-6f) return MathF.Abs(origin) <= extent + SeamTolerance;
            float t1 = (-extent - origin) / dir, t2 = (extent - origin) / dir;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > lo) lo = t1;
            if (t2 < hi) { hi = t2; upness = MathF.Abs(dir); }
            return lo <= hi;
        }

        private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    }
}
