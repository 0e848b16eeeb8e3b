/*
 * Builds a seeded physics world and times its queries and step against plain loops over arrays
 * copied from the same colliders. Setup creates the boxes, lets the crates move for a while, draws
 * the rays and spheres, copies the boxes and then prints how well both sides agree. The benchmark
 * methods read those shared inputs, so nothing works before Setup. Each one returns a total, which
 * keeps its work from being discarded as unused. RunQuick follows the same path without the
 * harness, and stepping changes the world that later engine calls see.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Storage;

namespace Ironvale.Bench;

/// <summary>
/// Physics on a level-sized world (a 120 m yard with 500 static boxes and 50 crates driven around it): 1,000 ray
/// casts, 100 sphere overlaps and one physics step, each against a brute-force reference over the same boxes
/// (every box tested analytically: ray against oriented box, sphere against oriented box; for the step, every pair
/// of boxes tested for bounding-box overlap, which is the work a step's broad phase saves). Ratios are per group.
/// Full run: <c>dotnet run -c Release --project bench/Ironvale.Bench -- --filter *PhysicsBench* --job short</c> (about a
/// minute); a few-second side-by-side timing without the harness: <c>... -- physics-quick</c>.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PhysicsBench
{
    private const int StaticBoxes = 500;
    private const int MovingBodies = 50;
    private const int Rays = 1000;
    private const int Spheres = 100;
    private const float RayLength = 60f;

    private EngineRuntime _runtime = null!;
    private PhysicsWorld _world = null!;
    /// <summary>
    /// Holds the ground, then the other static boxes, then the crates: 500 + 50 = 550 entries. The
    /// reference arrays use the same indices.
    /// </summary>
    private readonly List<BoxCollider> _boxes = new();
    private readonly List<RigidBody> _bodies = new();
    private Vector3[] _rayOrigins = null!;
    private Vector3[] _rayDirections = null!;
    private Vector3[] _sphereCentres = null!;
    private float[] _sphereRadii = null!;
    private readonly Collider[] _overlapBuffer = new Collider[64];

    // The reference's copy of the same boxes: centre, half size and the rotation into box space.
    private Vector3[] _refCentre = null!;
    private Vector3[] _refHalf = null!;
    private Quaternion[] _refInverse = null!;
    private Vector3[] _refMin = null!;
    private Vector3[] _refMax = null!;
    /// <summary>
    /// Phase in radians of the crates' sideways wobble; it grows by 0.01 with each step and carries
    /// on from Setup into the benchmarks.
    /// </summary>
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        // The preference store is static, so it is switched to memory before the runtime is
        // created.
        Preferences.Store = PreferenceStore.InMemory();
        _runtime = new EngineRuntime(new ManualClock());
        _world = new PhysicsWorld(_runtime);
        _runtime.Physics = _world;
        var random = new Random(11);

        _boxes.Add(AddBox("ground", new Vector3(0, -0.5f, 0), new Vector3(120, 1, 120), Quaternion.Identity));
        // The ground already counts as one, so this adds 499 boxes. Each centre is raised by half
        // the box's height, which puts its base at height 0, the top of the ground.
        while (_boxes.Count < StaticBoxes)
        {
            var size = new Vector3(0.5f + random.NextSingle() * 5f, 0.5f + random.NextSingle() * 4f, 0.5f + random.NextSingle() * 5f);
            var centre = new Vector3(random.NextSingle() * 110f - 55f, size.Y * 0.5f, random.NextSingle() * 110f - 55f);
            _boxes.Add(AddBox("box", centre, size, MathUtil.Euler(0f, random.NextSingle() * 90f, 0f)));
        }
        for (int i = 0; i < MovingBodies; i++)
        {
            // Spreads the crates evenly on a 30 m circle: 50 crates stand 7.2 degrees, or about
            // 3.8 m, apart. At height 0.6 a 1 m crate starts 0.1 m above the ground.
            float a = i * MathF.Tau / MovingBodies;
            var crate = AddBox("crate", new Vector3(MathF.Cos(a) * 30f, 0.6f, MathF.Sin(a) * 30f), new Vector3(1f), Quaternion.Identity);
            _bodies.Add(crate.SceneObject.AddComponent<RigidBody>(b => b.Mass = 20f));
            _boxes.Add(crate);
        }
        // Moves the crates off their starting circle before anything is copied or measured. The
        // reference copy below has to come after these steps, or it would hold the crates' old
        // places.
        for (int i = 0; i < 50; i++) PhysicsStep();

        _rayOrigins = new Vector3[Rays];
        _rayDirections = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            _rayOrigins[i] = new Vector3(random.NextSingle() * 110f - 55f, 1.6f, random.NextSingle() * 110f - 55f);
            float yaw = random.NextSingle() * MathF.Tau;
            // The downward slope of 0.05 to 0.15 brings a ray from 1.6 m down to ground height
            // after roughly 11 to 32 m, well within the 60 m limit, unless it meets a box or
            // leaves the yard first.
            _rayDirections[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw), -0.05f - random.NextSingle() * 0.1f, MathF.Cos(yaw)));
        }
        _sphereCentres = new Vector3[Spheres];
        _sphereRadii = new float[Spheres];
        for (int i = 0; i < Spheres; i++)
        {
            _sphereCentres[i] = new Vector3(random.NextSingle() * 110f - 55f, 1f, random.NextSingle() * 110f - 55f);
            _sphereRadii[i] = 0.5f + random.NextSingle() * 4.5f;
        }
        TakeReferenceCopy();
        Report();
    }

    private static BoxCollider AddBox(string name, Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(centre, rotation);
        return o.AddComponent<BoxCollider>(b => b.Size = size);
    }

    /// <summary>
    /// Takes a snapshot, not a live view: crates moved by later steps keep their copied places
    /// here. The oriented boxes serve the ray and sphere references, the axis-aligned bounds the
    /// pair test.
    /// </summary>
    private void TakeReferenceCopy()
    {
        int n = _boxes.Count;
        _refCentre = new Vector3[n];
        _refHalf = new Vector3[n];
        _refInverse = new Quaternion[n];
        _refMin = new Vector3[n];
        _refMax = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var box = _boxes[i].GetWorldBox();
            _refCentre[i] = box.Center;
            _refHalf[i] = box.HalfExtents;
            // The conjugate of a unit quaternion is its inverse, so this turns world directions
            // into the box's own axes.
            _refInverse[i] = Quaternion.Conjugate(box.Rotation);
            var bounds = _boxes[i].GetWorldBounds();
            _refMin[i] = bounds.Min;
            _refMax[i] = bounds.Max;
        }
    }

    // Agreement and allocations, printed once so a reader can trust the ratios.
    private void Report()
    {
        int engineHits = 0, referenceHits = 0, agree = 0;
        for (int i = 0; i < Rays; i++)
        {
            bool e = PhysicsQueries.Raycast(_rayOrigins[i], _rayDirections[i], RayLength, out var hit);
            float r = ReferenceRay(_rayOrigins[i], _rayDirections[i]);
            if (e) engineHits++;
            if (r < RayLength) referenceHits++;
            // The comparison with RayLength binds tighter than ==, so this asks whether both sides
            // hit or both missed. Two hits must also lie within 5 cm of each other; two misses
            // agree without a distance check.
            if (e == r < RayLength && (!e || MathF.Abs(hit.Distance - r) < 0.05f)) agree++;
        }
        int engineOverlaps = 0, referenceOverlaps = 0;
        for (int i = 0; i < Spheres; i++)
        {
            engineOverlaps += PhysicsQueries.OverlapSphere(_sphereCentres[i], _sphereRadii[i], _overlapBuffer);
            referenceOverlaps += ReferenceOverlap(_sphereCentres[i], _sphereRadii[i]);
        }
        Console.WriteLine($"// Rays: engine {engineHits} hits, reference {referenceHits}, {agree}/{Rays} agree; overlaps: engine {engineOverlaps}, reference {referenceOverlaps}");

        // One unmeasured pass of each query keeps first-call allocations out of the figures below.
        // The step needs none, as Setup has already run it 50 times. The counter covers the
        // current thread only.
        EngineRays();
        EngineOverlaps();
        long before = GC.GetAllocatedBytesForCurrentThread();
        EngineRays();
        long afterRays = GC.GetAllocatedBytesForCurrentThread();
        EngineOverlaps();
        long afterOverlaps = GC.GetAllocatedBytesForCurrentThread();
        EngineStep();
        long afterStep = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"// Allocated: {(afterRays - before) / (double)Rays:0.##} B per ray cast, " +
                          $"{(afterOverlaps - afterRays) / (double)Spheres:0.##} B per sphere overlap, {afterStep - afterOverlaps} B per step");
    }

    /// <summary>Times each engine operation and its reference alternately for a few seconds and prints the ratios.</summary>
    public static void RunQuick()
    {
        var bench = new PhysicsBench();
        bench.Setup();
        Compare("1000 ray casts", bench.ReferenceRays, bench.EngineRays, 12);
        Compare("100 sphere overlaps", bench.ReferenceOverlaps, bench.EngineOverlaps, 60);
        Compare("one physics step", bench.ReferenceAllPairs, bench.EngineStep, 120);
    }

    /// <summary>
    /// Runs each side for a full set of rounds and discards the result as warm-up, then measures
    /// the reference and after it the engine. With 12 rounds each function is called 24 times. The
    /// fastest round counts, since interruptions can only lengthen a round, and a ratio below 1
    /// means the engine was quicker.
    /// </summary>
    private static void Compare<T>(string what, Func<T> reference, Func<T> engine, int rounds)
    {
        var watch = new System.Diagnostics.Stopwatch();
        double best(Func<T> f)
        {
            double min = double.MaxValue;
            for (int i = 0; i < rounds; i++)
            {
                watch.Restart();
                f();
                min = Math.Min(min, watch.Elapsed.TotalMilliseconds);
            }
            return min;
        }
        best(reference);
        best(engine);
        double r = best(reference), e = best(engine);
        Console.WriteLine($"{what,-22} engine {e,9:0.000} ms   reference {r,9:0.000} ms   ratio {e / r:0.000}");
    }

    // ---- Ray casts --------------------------------------------------------------------------

    [Benchmark(Baseline = true), BenchmarkCategory("1000 ray casts")]
    public float ReferenceRays()
    {
        float sum = 0f;
        for (int i = 0; i < Rays; i++) sum += ReferenceRay(_rayOrigins[i], _rayDirections[i]);
        return sum;
    }

    [Benchmark, BenchmarkCategory("1000 ray casts")]
    public float EngineRays()
    {
        float sum = 0f;
        // A miss adds the full ray length, just as ReferenceRay returns it, so the two sums can be
        // compared.
        for (int i = 0; i < Rays; i++)
            sum += PhysicsQueries.Raycast(_rayOrigins[i], _rayDirections[i], RayLength, out var hit) ? hit.Distance : RayLength;
        return sum;
    }

    /// <summary>
    /// Returns the distance to the nearest box, or RayLength when none is hit. Each box is tested
    /// in its own space, where it is axis-aligned around the origin; rotation keeps lengths, so
    /// distances there equal world distances.
    /// </summary>
    private float ReferenceRay(Vector3 origin, Vector3 direction)
    {
        float best = RayLength;
        for (int b = 0; b < _refCentre.Length; b++)
        {
            var o = Vector3.Transform(origin - _refCentre[b], _refInverse[b]);
            var d = Vector3.Transform(direction, _refInverse[b]);
            var h = _refHalf[b];
            // Starting far at the best distance so far rejects boxes that begin beyond it, so a
            // hit can only keep or shorten best. Near starts at 0, so an origin inside a box gives
            // distance 0.
            float near = 0f, far = best;
            if (!Slab(o.X, d.X, h.X, ref near, ref far) || !Slab(o.Y, d.Y, h.Y, ref near, ref far) || !Slab(o.Z, d.Z, h.Z, ref near, ref far)) continue;
            best = near;
        }
        return best;
    }

    /// <summary>
    /// Narrows the interval [near, far] to the part of the ray between two parallel faces and
    /// returns false once it is empty. With o = 5, d = -0.5 and h = 1 the crossings come out as 12
    /// and 8 and are swapped, giving 8 to 12.
    /// </summary>
    private static bool Slab(float o, float d, float h, ref float near, ref float far)
    {
        // A ray parallel to the faces never crosses them, and dividing by d would blow up; it
        // passes only if it already runs between them.
        if (MathF.Abs(d) < 1e-9f) return MathF.Abs(o) <= h;
        float inv = 1f / d;
        float t1 = (-h - o) * inv, t2 = (h - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > near) near = t1;
        if (t2 < far) far = t2;
        return near <= far;
    }

    // ---- Sphere overlaps --------------------------------------------------------------------

    [Benchmark(Baseline = true), BenchmarkCategory("100 sphere overlaps")]
    public int ReferenceOverlaps()
    {
        int n = 0;
        for (int i = 0; i < Spheres; i++) n += ReferenceOverlap(_sphereCentres[i], _sphereRadii[i]);
        return n;
    }

    [Benchmark, BenchmarkCategory("100 sphere overlaps")]
    public int EngineOverlaps()
    {
        int n = 0;
        // The buffer is reused for each sphere, so the benchmark itself allocates nothing; only
        // the returned count is used.
        for (int i = 0; i < Spheres; i++) n += PhysicsQueries.OverlapSphere(_sphereCentres[i], _sphereRadii[i], _overlapBuffer);
        return n;
    }

    private int ReferenceOverlap(Vector3 centre, float radius)
    {
        int n = 0;
        for (int b = 0; b < _refCentre.Length; b++)
        {
            var local = Vector3.Transform(centre - _refCentre[b], _refInverse[b]);
            // Clamping gives the box point nearest the sphere's centre, or the centre itself when
            // it is inside. For a local centre (3, 0, 0) and half size 1 that is (1, 0, 0), a
            // squared distance of 4, so a radius of 2 just touches and counts.
            var nearest = Vector3.Clamp(local, -_refHalf[b], _refHalf[b]);
            if (Vector3.DistanceSquared(local, nearest) <= radius * radius) n++;
        }
        return n;
    }

    // ---- Stepping ---------------------------------------------------------------------------

    [Benchmark(Baseline = true), BenchmarkCategory("one physics step")]
    public int ReferenceAllPairs()
    {
        int pairs = 0;
        for (int a = 0; a < _refMin.Length; a++)
        {
            var minA = _refMin[a];
            var maxA = _refMax[a];
            // Starting after a visits each pair once and skips a box against itself: 550 boxes
            // make 150,975 pairs. Bounds that merely touch count as overlapping.
            for (int b = a + 1; b < _refMin.Length; b++)
            {
                if (minA.X <= _refMax[b].X && maxA.X >= _refMin[b].X && minA.Y <= _refMax[b].Y && maxA.Y >= _refMin[b].Y &&
                    minA.Z <= _refMax[b].Z && maxA.Z >= _refMin[b].Z) pairs++;
            }
        }
        return pairs;
    }

    [Benchmark, BenchmarkCategory("one physics step")]
    public int EngineStep()
    {
        PhysicsStep();
        return _world.BodyCount;
    }

    // Crates are driven round the yard the way game code drives things, so they keep moving and meeting boxes.
    private void PhysicsStep()
    {
        _angle += 0.01f;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var p = _bodies[i].Position;
            // (-Z, X) is at right angles to the direction from the yard's centre, so a crate at
            // (30, 0) heads along +Z. The small X offset keeps a crate exactly at the centre from
            // normalising a zero vector.
            var tangent = Vector3.Normalize(new Vector3(-p.Z, 0f, p.X) + new Vector3(1e-3f, 0f, 0f));
            // Horizontal speed is 4 m/s along the circle plus a 1 m/s wobble, shifted by one
            // radian per crate so they do not move in unison. The current vertical speed is kept,
            // so driving a crate does not cancel its falling.
            _bodies[i].Velocity = tangent * 4f + new Vector3(MathF.Sin(_angle + i), 0f, MathF.Cos(_angle + i)) + new Vector3(0f, _bodies[i].Velocity.Y, 0f);
        }
        _world.Step(FrameTime.DefaultPhysicsStep);
    }
}
