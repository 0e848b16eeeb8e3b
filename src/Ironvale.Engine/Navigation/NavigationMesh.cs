using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Navigation;

/// <summary>The walkable surface of a level for one agent size, with path, sampling and straight-walk queries.</summary>
/// <remarks>
/// The surface is a grid of height samples in the level plan (X/Z); a column may hold several samples, one per
/// floor, so bridges and upper storeys work. Neighbouring samples join when the height between them is a step
/// or a walkable slope. Each sample knows its clearance (distance to the nearest wall or drop); the surface an
/// agent may stand on is where the clearance, interpolated between samples, is at least the agent radius.
/// Queries reuse buffers held by the mesh, so a mesh is used from one thread (the main thread) at a time.
/// </remarks>
public sealed partial class NavigationMesh
{
    /// <summary>An area mask that accepts every area.</summary>
    public const int AllAreas = -1;

    /// <summary>The area of surfaces whose box was given no area.</summary>
    public const int DefaultArea = 0;

    /// <summary>The number of distinct areas (area numbers run from 0 to this minus one).</summary>
    public const int MaxAreas = 32;

    // Direction order: the four axis neighbours, then the four diagonals.
    private static readonly int[] Dx = { 1, 0, -1, 0, 1, -1, -1, 1 };
    private static readonly int[] Dz = { 0, 1, 0, -1, 1, 1, -1, -1 };
    private const float ClearanceSlack = 1e-3f;

    private readonly float _cell, _agentRadius, _agentHeight, _stepHeight, _maxSlope, _minUpness, _snapDistance;
    private float _minX, _minZ;
    private int _w, _h;
    private int[] _colStart = new int[1];
    private float[] _y = Array.Empty<float>();
    private float[] _clearance = Array.Empty<float>();
    private bool[] _walkable = Array.Empty<bool>();
    private byte[] _area = Array.Empty<byte>();
    private int[] _nodeCol = Array.Empty<int>();
    private int[] _links = Array.Empty<int>();
    private readonly float[] _areaCost = new float[MaxAreas];

    private NavigationMesh(NavBakeSettings s)
    {
        Settings = s;
        _cell = s.CellSize;
        _agentRadius = s.AgentRadius;
        _agentHeight = s.AgentHeight;
        _stepHeight = s.StepHeight;
        _maxSlope = s.MaxSlope;
        _minUpness = MathF.Cos(s.MaxSlope * MathUtil.Deg2Rad) - 1e-4f;
        _snapDistance = s.QuerySnapDistance;
        Array.Fill(_areaCost, 1f);
    }

    private sealed class Slot
    {
        public NavigationMesh? Mesh;
    }

    /// <summary>The mesh the current engine's agents use; the level sets it when it becomes active (null: agents stay put).</summary>
    /// <remarks>A mesh keeps scratch buffers for its path searches, so one mesh serves one engine at a time.</remarks>
    public static NavigationMesh? Current
    {
        get => EngineRuntime.Current.Local<Slot>().Mesh;
        set => EngineRuntime.Current.Local<Slot>().Mesh = value;
    }

    /// <summary>The settings the mesh was baked with (after bad values were replaced).</summary>
    public NavBakeSettings Settings { get; }

    /// <summary>True when the mesh has no walkable surface at all.</summary>
    public bool IsEmpty => _y.Length == 0;

    /// <summary>Number of height samples (walkable or not) in the grid.</summary>
    public int SampleCount => _y.Length;

    /// <summary>The level-plan bounds of the grid: minimum corner and size in X/Z.</summary>
    public (Vector2 Min, Vector2 Size) Bounds => (new Vector2(_minX, _minZ), new Vector2(_w * _cell, _h * _cell));

    /// <summary>
    /// Weight of the distance estimate in path searches: 1 finds shortest paths fast, 0 searches every direction
    /// alike (slow, a reference), above 1 trades path length for speed.
    /// </summary>
    public float HeuristicWeight { get; set; } = 1f;

    /// <summary>Sets how much a metre across an area costs in path searches (at least 1; a bad value is ignored).</summary>
    public void SetAreaCost(int area, float cost)
    {
        if ((uint)area >= MaxAreas || !float.IsFinite(cost) || cost < 1f)
        {
            Log.Warning($"Navigation mesh: ignored area cost {cost} for area {area} (areas 0-{MaxAreas - 1}, cost at least 1).");
            return;
        }
        _areaCost[area] = cost;
    }

    /// <summary>The cost per metre of an area (1 unless set).</summary>
    public float GetAreaCost(int area) => (uint)area < MaxAreas ? _areaCost[area] : 1f;

    // ---- Point queries ----------------------------------------------------------------------

    /// <summary>True when an agent can stand at the point: it lies near a floor (within step height below or half the agent height above) with room around it.</summary>
    public bool IsWalkable(Vector3 point)
    {
        if (!Finite(point)) return false;
        int node = NodeNear(point, MathF.Max(_stepHeight, _agentHeight * 0.5f));
        if (node < 0) return false;
        int b = BaseFor(node, point.X, point.Z);
        return b >= 0 && Interpolate(b, point.X, point.Z, out _, out float clear) && clear >= _agentRadius - ClearanceSlack;
    }

    /// <summary>
    /// The point of the walkable surface nearest to <paramref name="point"/>, if one lies within
    /// <paramref name="maxDistance"/>; a point inside an obstacle snaps to the obstacle's edge (grown by the agent radius).
    /// </summary>
    public bool SampleNearest(Vector3 point, float maxDistance, out Vector3 nearest, int areaMask = AllAreas)
    {
        nearest = point;
        if (!Finite(point) || !(maxDistance >= 0f) || IsEmpty) return false;
        int node = NearestWalkableNode(point, maxDistance, areaMask);
        if (node < 0) return false;
        var refined = RefineTowards(node, point);
        if (Vector3.Distance(refined, point) > maxDistance + 1e-4f)
        {
            refined = NodePosition(node);
            if (Vector3.Distance(refined, point) > maxDistance + 1e-4f) return false;
        }
        nearest = refined;
        return true;
    }

    /// <summary>
    /// Walks the surface in a straight line from <paramref name="from"/> towards <paramref name="to"/>. True when the way
    /// is blocked (a wall, a drop, the edge of the mesh); <paramref name="hit"/> is then the last point reached,
    /// otherwise the end point on the surface. A start off the surface counts as blocked at the start.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        hit = from;
        if (!Finite(from) || !Finite(to) || IsEmpty) return true;
        int node = NodeNear(from, MathF.Max(_stepHeight, _agentHeight * 0.5f));
        if (node < 0) return true;
        int b = BaseFor(node, from.X, from.Z);
        if (b < 0 || !Interpolate(b, from.X, from.Z, out float y, out float clear) || clear < _agentRadius - ClearanceSlack) return true;
        bool clearWay = Walk(b, from, to, out hit, out _);
        return !clearWay;
    }

    /// <summary>The height of the surface under (or near) a point, following the floor closest in height.</summary>
    public bool TryGetHeight(Vector3 point, out float height)
    {
        height = point.Y;
        if (!Finite(point)) return false;
        int node = NodeNear(point, MathF.Max(_agentHeight, _stepHeight * 2f));
        if (node < 0) return false;
        int b = BaseFor(node, point.X, point.Z);
        if (b >= 0 && Interpolate(b, point.X, point.Z, out height, out _)) return true;
        height = _y[node];
        return true;
    }

    // ---- Grid helpers -----------------------------------------------------------------------

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private Vector3 NodePosition(int node)
    {
        int c = _nodeCol[node];
        return new Vector3(_minX + (c % _w + 0.5f) * _cell, _y[node], _minZ + (c / _w + 0.5f) * _cell);
    }

    private bool AreaAllowed(int node, int areaMask) => areaMask == AllAreas || (areaMask & (1 << _area[node])) != 0;

    /// <summary>The sample in the point's own column closest in height, within the tolerance.</summary>
    private int NodeNear(Vector3 p, float tolerance)
    {
        int i = (int)MathF.Floor((p.X - _minX) / _cell), j = (int)MathF.Floor((p.Z - _minZ) / _cell);
        if (i < 0 || j < 0 || i >= _w || j >= _h) return -1;
        int c = j * _w + i, best = -1;
        float bestDy = tolerance;
        for (int n = _colStart[c]; n < _colStart[c + 1]; n++)
        {
            float dy = MathF.Abs(_y[n] - p.Y);
            if (dy <= bestDy) { bestDy = dy; best = n; }
        }
        return best;
    }

    /// <summary>
    /// The sample at the lower-left of the four whose centres surround (x, z), on the same floor as
    /// <paramref name="node"/>: reached by following links, so floors above or below are never mixed up.
    /// </summary>
    private int BaseFor(int node, float x, float z)
    {
        int ti = (int)MathF.Floor((x - _minX) / _cell - 0.5f), tj = (int)MathF.Floor((z - _minZ) / _cell - 0.5f);
        return MoveTo(node, ti, tj);
    }

    private int MoveTo(int node, int ti, int tj)
    {
        for (int guard = 0; guard < 8 && node >= 0; guard++)
        {
            int c = _nodeCol[node];
            int di = Math.Sign(ti - c % _w), dj = Math.Sign(tj - c / _w);
            if (di == 0 && dj == 0) return node;
            int d = DirectionOf(di, dj);
            int next = _links[node * 8 + d];
            if (next < 0 && di != 0 && dj != 0)
            {
                // No diagonal link: go round by the axis links, either way.
                int viaX = _links[node * 8 + DirectionOf(di, 0)];
                next = viaX >= 0 ? viaX : _links[node * 8 + DirectionOf(0, dj)];
            }
            node = next;
        }
        return -1;
    }

    private static int DirectionOf(int di, int dj) => (di, dj) switch
    {
        (1, 0) => 0,
        (0, 1) => 1,
        (-1, 0) => 2,
        (0, -1) => 3,
        (1, 1) => 4,
        (-1, 1) => 5,
        (-1, -1) => 6,
        _ => 7,
    };

    /// <summary>Bilinear height and clearance at (x, z) from the four samples around it; false where one is missing.</summary>
    private bool Interpolate(int b, float x, float z, out float y, out float clearance)
    {
        y = _y[b];
        clearance = 0f;
        int n10 = _links[b * 8 + 0], n01 = _links[b * 8 + 1];
        if (n10 < 0 || n01 < 0) return false;
        int n11 = _links[n10 * 8 + 1];
        if (n11 < 0) return false;
        int c = _nodeCol[b];
        float fx = Math.Clamp((x - _minX) / _cell - 0.5f - c % _w, 0f, 1f);
        float fz = Math.Clamp((z - _minZ) / _cell - 0.5f - c / _w, 0f, 1f);
        float w00 = (1 - fx) * (1 - fz), w10 = fx * (1 - fz), w01 = (1 - fx) * fz, w11 = fx * fz;
        y = _y[b] * w00 + _y[n10] * w10 + _y[n01] * w01 + _y[n11] * w11;
        clearance = _clearance[b] * w00 + _clearance[n10] * w10 + _clearance[n01] * w01 + _clearance[n11] * w11;
        return true;
    }

    /// <summary>
    /// Follows the surface from <paramref name="from"/> (whose base sample is <paramref name="baseNode"/>) to
    /// <paramref name="to"/> in small steps. True when every step keeps the agent's clearance; otherwise
    /// <paramref name="reached"/> is the last good point. <paramref name="endBase"/> is the base sample at the end.
    /// </summary>
    private bool Walk(int baseNode, Vector3 from, Vector3 to, out Vector3 reached, out int endBase, int areaMask = AllAreas, float maxCost = float.PositiveInfinity)
    {
        float dx = to.X - from.X, dz = to.Z - from.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (_cell * 0.25f)));
        int b = baseNode;
        float lastY = _y[baseNode];
        Interpolate(baseNode, from.X, from.Z, out lastY, out _);
        reached = new Vector3(from.X, lastY, from.Z);
        endBase = baseNode;
        for (int s = 1; s <= steps; s++)
        {
            float t = (float)s / steps;
            float x = from.X + dx * t, z = from.Z + dz * t;
            int ti = (int)MathF.Floor((x - _minX) / _cell - 0.5f), tj = (int)MathF.Floor((z - _minZ) / _cell - 0.5f);
            int nb = MoveTo(b, ti, tj);
            if (nb < 0 || !Interpolate(nb, x, z, out float y, out float clear) || clear < _agentRadius - ClearanceSlack)
                return false;
            if ((areaMask != AllAreas || maxCost < float.PositiveInfinity) && !AreasFit(nb, areaMask, maxCost)) return false;
            b = nb;
            reached = new Vector3(x, y, z);
            endBase = b;
        }
        return true;
    }

    /// <summary>True when the four samples round a base sample are all in allowed areas no dearer than the limit.</summary>
    private bool AreasFit(int b, int areaMask, float maxCost)
    {
        int n10 = _links[b * 8 + 0], n01 = _links[b * 8 + 1], n11 = n10 >= 0 ? _links[n10 * 8 + 1] : -1;
        return AreaFits(b, areaMask, maxCost) && AreaFits(n10, areaMask, maxCost) && AreaFits(n01, areaMask, maxCost) && AreaFits(n11, areaMask, maxCost);
    }

    private bool AreaFits(int n, int areaMask, float maxCost) => n >= 0 && AreaAllowed(n, areaMask) && _areaCost[_area[n]] <= maxCost;

    /// <summary>The walkable sample nearest to a point in 3D, searching outwards ring by ring.</summary>
    private int NearestWalkableNode(Vector3 p, float maxDistance, int areaMask)
    {
        int ci = (int)MathF.Floor((p.X - _minX) / _cell), cj = (int)MathF.Floor((p.Z - _minZ) / _cell);
        int maxRing = (int)Math.Min(MathF.Ceiling(maxDistance / _cell) + 1, Math.Max(_w, _h) + 1);
        // Rings beyond the grid are empty, but a point far outside still needs the search to reach the grid.
        int outside = Math.Max(Math.Max(-ci, ci - (_w - 1)), Math.Max(-cj, cj - (_h - 1)));
        int best = -1;
        float bestSq = maxDistance * maxDistance;
        for (int r = Math.Max(0, outside); r <= maxRing + Math.Max(0, outside); r++)
        {
            float ringDist = (r - 1) * _cell;
            if (ringDist > 0 && ringDist * ringDist > bestSq) break;
            for (int j = cj - r; j <= cj + r; j++)
            {
                if (j < 0 || j >= _h) continue;
                bool edgeRow = j == cj - r || j == cj + r;
                int step = edgeRow ? 1 : 2 * r;
                for (int i = ci - r; i <= ci + r; i += Math.Max(1, step))
                {
                    if (i < 0 || i >= _w) continue;
                    int c = j * _w + i;
                    for (int n = _colStart[c]; n < _colStart[c + 1]; n++)
                    {
                        if (!_walkable[n] || !AreaAllowed(n, areaMask)) continue;
                        float d = Vector3.DistanceSquared(NodePosition(n), p);
                        if (d <= bestSq) { bestSq = d; best = n; }
                    }
                }
            }
        }
        return best;
    }

    /// <summary>Moves from a walkable sample towards a point, stopping where the walkable surface ends.</summary>
    private Vector3 RefineTowards(int node, Vector3 point)
    {
        var start = NodePosition(node);
        int b = BaseFor(node, start.X, start.Z);
        if (b < 0 || !Interpolate(b, start.X, start.Z, out _, out float c0) || c0 < _agentRadius - ClearanceSlack) return start;
        var target = new Vector3(point.X, start.Y, point.Z);
        if (Walk(b, start, target, out var reached, out _)) return reached;
        // The walk stops on its step grid; narrow the edge down between the last good and first bad step.
        var origin = reached;
        var good = reached;
        float dx = target.X - start.X, dz = target.Z - start.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        if (len < 1e-6f) return good;
        var dir = new Vector3(dx / len, 0f, dz / len);
        float lo = 0f, hi = MathF.Min(_cell * 0.25f + 1e-4f, Vector2.Distance(new Vector2(origin.X, origin.Z), new Vector2(target.X, target.Z)));
        for (int k = 0; k < 8; k++)
        {
            float mid = (lo + hi) * 0.5f;
            var p = origin + dir * mid;
            if (TryClearance(p, out float y, out float c) && c >= _agentRadius - ClearanceSlack)
            {
                lo = mid;
                good = new Vector3(p.X, y, p.Z);
            }
            else hi = mid;
        }
        return SlideAlongEdge(good, point);
    }

    /// <summary>Interpolated height and clearance at a point, on the floor nearest its height.</summary>
    private bool TryClearance(Vector3 p, out float y, out float clearance)
    {
        y = p.Y;
        clearance = 0f;
        int n = NodeNear(p, _stepHeight + 0.05f);
        int b = n >= 0 ? BaseFor(n, p.X, p.Z) : -1;
        return b >= 0 && Interpolate(b, p.X, p.Z, out y, out clearance);
    }

    // A point found by walking from a grid sample towards the query lies on the edge, but not always at the spot
    // nearest the query, because the samples sit on a grid. Slide along the edge (across the clearance gradient)
    // towards the query, then step back onto the walkable side.
    private Vector3 SlideAlongEdge(Vector3 q, Vector3 point)
    {
        float h = _cell * 0.25f;
        float minClear = _agentRadius - ClearanceSlack;
        for (int iter = 0; iter < 3; iter++)
        {
            if (!TryClearance(q + new Vector3(h, 0, 0), out _, out float cx1) || !TryClearance(q - new Vector3(h, 0, 0), out _, out float cx0) ||
                !TryClearance(q + new Vector3(0, 0, h), out _, out float cz1) || !TryClearance(q - new Vector3(0, 0, h), out _, out float cz0))
                break;
            var g = new Vector2(cx1 - cx0, cz1 - cz0);
            if (g.LengthSquared() < 1e-10f) break;
            g = Vector2.Normalize(g);
            var t = new Vector2(-g.Y, g.X);
            float slide = Vector2.Dot(new Vector2(point.X - q.X, point.Z - q.Z), t);
            if (MathF.Abs(slide) < 1e-3f) break;
            var c = new Vector2(q.X, q.Z) + t * slide;
            float lo = 0f, hi = MathF.Abs(slide) + _cell;
            var far = c + g * hi;
            if (!TryClearance(new Vector3(far.X, q.Y, far.Y), out float fy, out float fc) || fc < minClear) break;
            var best = new Vector3(far.X, fy, far.Y);
            for (int k = 0; k < 10; k++)
            {
                float mid = (lo + hi) * 0.5f;
                var m = c + g * mid;
                if (TryClearance(new Vector3(m.X, q.Y, m.Y), out float my, out float mc) && mc >= minClear)
                {
                    hi = mid;
                    best = new Vector3(m.X, my, m.Y);
                }
                else lo = mid;
            }
            if (Vector3.DistanceSquared(best, point) >= Vector3.DistanceSquared(q, point) - 1e-8f) break;
            q = best;
        }
        return q;
    }
}
