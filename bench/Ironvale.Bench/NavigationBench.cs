/*
 * Compares two settings of the same path search on one shared mesh. Setup has to run first: it
 * bakes the mesh from a seeded layout and throws if the two ends cannot be joined. Both benchmarks
 * then query that mesh between the same ends into the same corner list, differing only in the
 * heuristic weight they set beforehand.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;

namespace Ironvale.Bench;

/// <summary>
/// One path query across a 120 m level with 300 obstacle boxes, against a reference that searches the same grid
/// with no distance estimate (uniform-cost search), measured side by side. The ratio is what matters.
/// </summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private NavigationMesh _mesh = null!;
    private readonly List<Vector3> _corners = new();
    private readonly Vector3 _from = new(-55f, 0f, -55f);
    private readonly Vector3 _to = new(55f, 0f, 52f);

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        var boxes = new List<OrientedBox> { OrientedBox.Aligned(new Vector3(0f, -0.5f, 0f), new Vector3(120f, 1f, 120f)) };
        while (boxes.Count < 301)
        {
            var centre = new Vector3(random.NextSingle() * 110f - 55f, 0f, random.NextSingle() * 110f - 55f);
            // Footprints stay under 5.4 m a side, so a corner lies at most about 3.82 m from its
            // centre; rejecting centres within 4 m keeps both path ends uncovered at any yaw. A
            // rejected centre adds nothing, so the loop still ends with 300 obstacles plus the
            // ground.
            if (Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(_from.X, _from.Z)) < 4f) continue;
            if (Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(_to.X, _to.Z)) < 4f) continue;
            var size = new Vector3(0.4f + random.NextSingle() * 5f, 0.5f + random.NextSingle() * 3f, 0.4f + random.NextSingle() * 5f);
            var yaw = MathUtil.Euler(0f, random.NextSingle() * 90f, 0f);
            boxes.Add(new OrientedBox(centre with { Y = size.Y * 0.5f }, size * 0.5f, yaw));
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        _mesh = NavigationMesh.Bake(boxes, new NavBakeSettings());
        Console.WriteLine($"// Bake of {boxes.Count} boxes: {watch.Elapsed.TotalMilliseconds:0} ms, {_mesh.SampleCount} samples");
        if (!_mesh.FindPath(_from, _to, _corners)) throw new InvalidOperationException("The benchmark level has no path.");
    }

    [Benchmark(Baseline = true)]
    public int UniformCostReference()
    {
        // The weight stays set on the shared mesh, so each benchmark assigns its own before
        // searching instead of inheriting the other's.
        _mesh.HeuristicWeight = 0f;
        _mesh.FindPath(_from, _to, _corners);
        return _corners.Count;
    }

    [Benchmark]
    public int AStar()
    {
        _mesh.HeuristicWeight = 1f;
        _mesh.FindPath(_from, _to, _corners);
        return _corners.Count;
    }
}
