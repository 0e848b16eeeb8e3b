using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Navigation;

public sealed partial class NavigationMesh
{
    // Search state lives with the mesh and is reset by bumping a generation number, so a query clears nothing
    // and allocates nothing once the heap has grown to the level's working size.
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _generation;
    private int[] _heapNode = new int[256];
    private float[] _heapKey = new float[256];
    private int _heapCount;
    private readonly List<int> _pathNodes = new();
    private readonly List<Vector3> _pathPoints = new();
    private readonly List<int> _pathBases = new();
    private readonly List<int> _cornerIndex = new();

    /// <summary>Nodes the last path search took off its open list (a measure of its work).</summary>
    public int LastSearchExpanded { get; private set; }

    private void AllocateSearch(int n)
    {
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _generation = 0;
    }

    /// <summary>
    /// Plans a walk from <paramref name="from"/> to <paramref name="to"/> and writes its corners (start and end included)
    /// into <paramref name="corners"/>. End points off the surface are snapped onto it within the bake's snap distance.
    /// False, with an empty list, when either end is off the mesh or no way joins them.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, int areaMask = AllAreas)
    {
        if (corners == null)
        {
            Log.Warning("Navigation mesh: FindPath needs a list to write the corners into.");
            return false;
        }
        corners.Clear();
        if (!Finite(from) || !Finite(to))
        {
            Log.Warning($"Navigation mesh: no path from {from} to {to}: a coordinate is not a number.");
            return false;
        }
        if (IsEmpty) return false;
        int start = NearestWalkableNode(from, _snapDistance, areaMask);
        int goal = NearestWalkableNode(to, _snapDistance, areaMask);
        if (start < 0 || goal < 0) return false;
        if (!Search(start, goal, areaMask)) return false;

        _pathNodes.Clear();
        for (int n = goal; n >= 0; n = _parent[n]) _pathNodes.Add(n);
        _pathNodes.Reverse();

        _pathPoints.Clear();
        _pathBases.Clear();
        AddPoint(RefineTowards(start, from), start);
        // Only the grid path's turning points can become corners; dropping the straight runs between them spares
        // the shortcut tests most of their work.
        for (int k = 0; k < _pathNodes.Count; k++)
        {
            int n = _pathNodes[k];
            if (k > 0 && k < _pathNodes.Count - 1 && StepOf(_pathNodes[k - 1], n) == StepOf(n, _pathNodes[k + 1])) continue;
            AddPoint(NodePosition(n), n);
        }
        AddPoint(RefineTowards(goal, to), goal);
        StringPull(corners, areaMask);
        return true;
    }

    private int StepOf(int a, int b) => _nodeCol[b] - _nodeCol[a];

    private void AddPoint(Vector3 p, int node)
    {
        _pathPoints.Add(p);
        _pathBases.Add(BaseFor(node, p.X, p.Z));
    }

    private bool Search(int start, int goal, int areaMask)
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
        int gen = _generation;
        float weight = float.IsFinite(HeuristicWeight) && HeuristicWeight >= 0f ? HeuristicWeight : 1f;
        float minCost = float.MaxValue;
        for (int a = 0; a < MaxAreas; a++) if (areaMask == AllAreas || (areaMask & (1 << a)) != 0) minCost = MathF.Min(minCost, _areaCost[a]);
        weight *= minCost == float.MaxValue ? 1f : minCost;

        int goalCol = _nodeCol[goal];
        int gi = goalCol % _w, gj = goalCol / _w;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = gen;
        Push(start, weight * Estimate(start, gi, gj));
        int expanded = 0;
        while (_heapCount > 0)
        {
            int a = Pop();
            if (_closed[a] == gen) continue;
            _closed[a] = gen;
            expanded++;
            if (a == goal)
            {
                LastSearchExpanded = expanded;
                return true;
            }
            float ya = _y[a];
            for (int d = 0; d < 8; d++)
            {
                int b = _links[a * 8 + d];
                if (b < 0 || !_walkable[b] || _closed[b] == gen || !AreaAllowed(b, areaMask)) continue;
                float run = _cell;
                if (d >= 4)
                {
                    // No cutting corners: both axis neighbours of a diagonal step must be walkable too.
                    int sx = _links[a * 8 + DirectionOf(Dx[d], 0)], sz = _links[a * 8 + DirectionOf(0, Dz[d])];
                    if (sx < 0 || sz < 0 || !_walkable[sx] || !_walkable[sz]) continue;
                    run = _cell * 1.41421356f;
                }
                float dy = _y[b] - ya;
                float g = _g[a] + MathF.Sqrt(run * run + dy * dy) * _areaCost[_area[b]];
                if (_seen[b] == gen && g >= _g[b]) continue;
                _seen[b] = gen;
                _g[b] = g;
                _parent[b] = a;
                Push(b, g + weight * Estimate(b, gi, gj));
            }
        }
        LastSearchExpanded = expanded;
        return false;
    }

    // Octile distance in the level plan: never more than the true walking distance on the grid.
    private float Estimate(int node, int gi, int gj)
    {
        int c = _nodeCol[node];
        int dx = Math.Abs(c % _w - gi), dz = Math.Abs(c / _w - gj);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * 1.41421356f) * _cell;
    }

    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapNode.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapNode[i] = _heapNode[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int lastNode = _heapNode[--_heapCount];
        float lastKey = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= lastKey) break;
            _heapNode[i] = _heapNode[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        if (_heapCount > 0)
        {
            _heapNode[i] = lastNode;
            _heapKey[i] = lastKey;
        }
        return top;
    }

    // Keeps only the grid points where the straight walk from the previous corner would leave the surface, then
    // drops any corner its neighbours can see past. Corners end up where the path bends round an obstacle,
    // at about the agent radius from it.
    private void StringPull(List<Vector3> corners, int areaMask)
    {
        int count = _pathPoints.Count;
        _cornerIndex.Clear();
        _cornerIndex.Add(0);
        int anchor = 0;
        for (int i = 1; i < count - 1; i++)
        {
            if (CanWalk(anchor, i + 1, areaMask)) continue;
            _cornerIndex.Add(i);
            anchor = i;
        }
        _cornerIndex.Add(count - 1);

        for (int k = 1; k < _cornerIndex.Count - 1;)
        {
            if (CanWalk(_cornerIndex[k - 1], _cornerIndex[k + 1], areaMask)) _cornerIndex.RemoveAt(k);
            else k++;
        }

        foreach (int idx in _cornerIndex)
        {
            var p = _pathPoints[idx];
            if (corners.Count > 0 && Vector3.DistanceSquared(corners[^1], p) < 1e-8f) continue;
            corners.Add(p);
        }
        if (corners.Count == 1) corners.Add(corners[0]);
    }

    // A shortcut may not cross areas the search was told to avoid, nor areas dearer than the ones it joins:
    // the search chose its way round them for a reason.
    private bool CanWalk(int a, int b, int areaMask)
    {
        int baseA = _pathBases[a], baseB = _pathBases[b];
        if (baseA < 0 || baseB < 0) return false;
        float maxCost = MathF.Max(CostAt(baseA, _pathPoints[a]), CostAt(baseB, _pathPoints[b]));
        var target = _pathPoints[b];
        return Walk(baseA, _pathPoints[a], target, out var reached, out _, areaMask, maxCost) && MathF.Abs(reached.Y - target.Y) <= _stepHeight + 0.05f;
    }

    // The cost where a path point stands: that of the sample nearest to it.
    private float CostAt(int b, Vector3 p)
    {
        int c = _nodeCol[b];
        bool right = (p.X - _minX) / _cell - 0.5f - c % _w >= 0.5f;
        bool up = (p.Z - _minZ) / _cell - 0.5f - c / _w >= 0.5f;
        int n = b;
        if (right) n = _links[n * 8 + 0];
        if (up && n >= 0) n = _links[n * 8 + 1];
        return _areaCost[_area[n >= 0 ? n : b]];
    }
}
