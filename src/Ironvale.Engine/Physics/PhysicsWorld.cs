/*
 * Ties engine colliders and rigid bodies to a Jitter world through slot indices, last synced poses
 * and a map from shape ids to colliders. A live collider has its shapes either on a body of its
 * own (OwnBody) or on a RigidBody at or above its object (Body); AttachPart, CreateOwnBody and
 * DetachShapes move it between the two. Contacts raised during the library's step are only queued,
 * and callbacks go out after poses are written back and overlaps found. Queries share the _q
 * fields and the scratch lists, so one must finish before the next begins on the same world.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ironvale.Engine.Physics;

/// <summary>The engine's physics: simulates rigid bodies, answers queries and reports trigger and collision events.</summary>
/// <remarks>
/// One per engine (<c>runtime.Physics = new PhysicsWorld(runtime)</c>); it becomes <see cref="Current"/>. Colliders and
/// rigid bodies join it while they are live. Before each step, poses that game code changed are pushed into the
/// simulation; after it, dynamic bodies write their pose back to their transforms, then contacts and trigger
/// overlaps are reported through the objects' callbacks. Stepping is single-threaded, so runs repeat exactly.
/// A scene load needs nothing of its own here: it disables the old scene's objects, which takes their bodies,
/// colliders and joints out of the world, while objects kept across loads stay simulated.
/// </remarks>
public sealed class PhysicsWorld : IPhysicsSystem
{
    private const int Enter = 0, Stay = 1, Leave = 2;

    private readonly World _world;
    /// <summary>
    /// Bit b of entry a says that layers a and b collide. SetLayerCollision writes both halves,
    /// which keeps the matrix symmetric.
    /// </summary>
    private readonly uint[] _layerMasks = new uint[32];
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<RigidBody> _bodies = new();
    /// <summary>
    /// Contact data names shapes by id only, and this map leads from there to the collider.
    /// AddParts and DetachShapes must keep it in step with the shapes on the bodies.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Shared by RemoveBody and the span form of OverlapSphere, which clear it before and after
    /// use.
    /// </summary>
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<Collider> _rebuildScratch = new();
    private readonly List<RaycastHit> _hitScratch = new();
    /// <summary>
    /// Pairs that overlapped as of the last dispatched step. DispatchTriggers swaps it with
    /// _nextOverlaps instead of allocating a new set.
    /// </summary>
    private HashSet<TriggerPair> _overlaps = new();
    private HashSet<TriggerPair> _nextOverlaps = new();
    private readonly List<(TriggerPair Pair, int Kind)> _triggerEvents = new();
    /// <summary>
    /// Number of touching shape pairs for each pair of colliders, so that a mesh met with many of
    /// its triangles still reports a single collision.
    /// </summary>
    private readonly Dictionary<ContactPair, int> _contacts = new();
    private readonly List<ContactPair> _contactScratch = new();
    private List<PendingContact> _pendingContacts = new();
    private List<PendingContact> _dispatchContacts = new();
    private readonly HashSet<Collider> _seen = new();
    /// <summary>
    /// Value of Runtime.TransformChangeVersion at the last Sync; while it is unchanged, queries
    /// skip the walk over colliders and bodies.
    /// </summary>
    private int _syncedVersion = -1;
    /// <summary>
    /// Handed to Sync outside a step. With stepping false nothing is damped or divided by it, so
    /// its value has no effect there.
    /// </summary>
    private float _lastStep = FrameTime.DefaultPhysicsStep;
    private bool _warnedStep, _warnedRay, _warnedSphere, _warnedLayer, _warnedDistance;

    // Query state read by the cached filter delegates, so queries allocate nothing.
    private int _qMask;
    private bool _qIgnoreTriggers;
    /// <summary>
    /// Set only while a mover's sweep or ray runs, so that the mover does not hit its own capsule.
    /// </summary>
    private Collider? _qExclude;
    private int _qMoverLayer;
    private Vector3 _qOrigin;
    private Vector3 _qDirection;
    private float _qMax;
    private List<RaycastHit>? _qHits;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPre _rayAllVisit;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPre _moverPre;
    private readonly DynamicTree.SweepCastFilterPost _moverPost;
    private readonly DynamicTree.RayCastFilterPre _moverRayPre;

    /// <summary>
    /// Holder kept per engine through runtime.Local; For reads the world from it, and a newly made
    /// world overwrites it.
    /// </summary>
    private sealed class Slot
    {
        public PhysicsWorld? World;
    }

    /// <summary>The world of the current engine (the one made last for it), or null before one is made.</summary>
    public static PhysicsWorld? Current => EngineRuntime.CurrentIfAny is { } runtime ? For(runtime) : null;

    /// <summary>Creates the world for <paramref name="runtime"/>, makes it current and takes in the colliders and bodies already live.</summary>
    public PhysicsWorld(EngineRuntime runtime)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _world = new World();
        _world.BroadPhaseFilter = new PairFilter(this);
        // The library is tuned for steps of 1/60 s or less; two substeps of the default 0.02 s step keep stacks and
        // jointed bodies (ragdolls) from jittering instead of coming to rest.
        _world.SubstepCount = 2;
        // With all 32 bits set in each entry, every layer collides with every other until
        // SetLayerCollision clears a bit.
        Array.Fill(_layerMasks, uint.MaxValue);
        _rayPre = AcceptsQueryProxy;
        _rayAllVisit = VisitRayAll;
        _sweepPre = AcceptsQueryProxy;
        _moverPre = AcceptsMoverProxy;
        _moverPost = AcceptsMoverHit;
        _moverRayPre = AcceptsMoverProxy;
        runtime.Local<Slot>().World = this;
        // Bodies go in before colliders so that FindBody can already see them. The other way
        // round, colliders under a body would first get static bodies of their own and then have
        // to be moved over by AddBody.
        foreach (var body in runtime.FindComponents<RigidBody>())
            if (body.IsActiveAndEnabled) AddBody(body);
        foreach (var c in runtime.FindComponents<Collider>())
            if (c.IsActiveAndEnabled) AddCollider(c);
    }

    /// <summary>The simulation itself, for engine parts that join bodies with the library's constraints.</summary>
    internal World Simulation => _world;

    /// <summary>The engine this world belongs to.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>Acceleration applied to every body that uses gravity; −9.81 along Y by default.</summary>
    public Vector3 Gravity
    {
        get => JitterMath.ToN(_world.Gravity);
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Log.Warning($"Gravity {value} is not finite; kept {Gravity}.");
                return;
            }
            _world.Gravity = JitterMath.ToJ(value);
        }
    }

    /// <summary>Number of live colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Number of live rigid bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The physics world of <paramref name="runtime"/>, if it has one.</summary>
    public static PhysicsWorld? For(EngineRuntime runtime) => runtime.Local<Slot>().World;

    // ---- Layers -----------------------------------------------------------------------------

    /// <summary>Lets objects on layers <paramref name="a"/> and <paramref name="b"/> collide (or pass through each other). Queries are not affected.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (!ValidLayer(a) || !ValidLayer(b)) return;
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            // For example, SetLayerCollision(2, 5, false) clears bit 5 of entry 2 and bit 2 of
            // entry 5, and leaves the other layers alone.
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    /// <summary>True when objects on the two layers collide (the default).</summary>
    public bool GetLayerCollision(int a, int b) => ValidLayer(a) && ValidLayer(b) && LayersCollide(a, b);

    /// <summary>
    /// Indexes the array directly, so both layers must lie in 0–31; GetLayerCollision checks that
    /// first.
    /// </summary>
    internal bool LayersCollide(int a, int b) => (_layerMasks[a] & (1u << b)) != 0;

    private bool ValidLayer(int layer)
    {
        if (layer is >= 0 and <= 31) return true;
        WarnOnce(ref _warnedLayer, $"Layer {layer} is outside 0–31; layer collision settings for it are ignored.");
        return false;
    }

    // ---- Stepping ---------------------------------------------------------------------------

    /// <summary>Advances the simulation by <paramref name="step"/> seconds and delivers contact and trigger callbacks.</summary>
    public void Step(float step)
    {
        // Written as a negated comparison so that NaN, for which step > 0 is false, is turned down
        // as well.
        if (!(step > 0f) || !float.IsFinite(step))
        {
            WarnOnce(ref _warnedStep, $"Physics step {step} is not a positive time; the world did not advance.");
            return;
        }
        _lastStep = step;
        Sync(step, stepping: true);
        _world.Step(step, false);
        // Transforms are written before any callback runs, so callbacks see the poses of this
        // step. Overlaps are found before contacts are dispatched, so that what a collision
        // callback moves or disables does not change the trigger pairs reported for the same step.
        WriteBack();
        FindOverlaps();
        DispatchContacts();
        DispatchTriggers();
    }

    /// <summary>Pushes transforms that game code moved into the simulation now, instead of at the next step or query.</summary>
    public void SyncTransforms() => Sync(_lastStep, stepping: false);

    // Queries see every move game code made before them; walking the colliders is only needed when some transform changed.
    private void EnsureSynced()
    {
        if (_syncedVersion != Runtime.TransformChangeVersion) Sync(_lastStep, stepping: false);
    }

    private void Sync(float step, bool stepping)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.OwnBody != null) SyncOwnBody(c);
        }
        for (int i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i], step, stepping);
        // Recorded after the walk, as the state the simulation now matches; a transform changed
        // later makes the next query sync again.
        _syncedVersion = Runtime.TransformChangeVersion;
    }

    private void SyncOwnBody(Collider c)
    {
        var t = c.Transform;
        // Scale is baked into the shapes, so a new scale means new shapes. RebuildParts also takes
        // up the current pose, which is why nothing more is done here.
        if (t.LossyScale != c.SyncScale)
        {
            RebuildParts(c);
            return;
        }
        var pos = t.Position;
        var rot = t.Rotation;
        // The stored values were read from these same properties, so an exact comparison is enough
        // and a collider that did not move costs no write to its body.
        if (pos == c.SyncPosition && rot == c.SyncRotation) return;
        if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot))
        {
            if (!c.WarnedBadPose) Log.Warning($"{c.GetType().Name} on '{c.Name}' has a non-finite pose {pos}; it stays where it was.");
            c.WarnedBadPose = true;
            // SyncPosition is left alone on purpose of retrying: the pose is looked at again on
            // each sync until it is finite, while WarnedBadPose keeps that to one warning.
            return;
        }
        var body = c.OwnBody!;
        body.Position = JitterMath.ToJ(pos);
        body.Orientation = JitterMath.ToJ(rot);
        c.SyncPosition = pos;
        c.SyncRotation = rot;
    }

    /// <summary>
    /// Only Step passes stepping as true. Damping and kinematic targets belong to a real advance in
    /// time; a sync made for a query just copies poses that game code moved.
    /// </summary>
    private void SyncBody(RigidBody rb, float step, bool stepping)
    {
        var body = rb.JBody!;
        var t = rb.Transform;
        if (stepping) rb.ApplyDamping(step);
        // A pending target takes precedence over a pose set on the transform. A target 0.1 units
        // away with a step of 0.02 s gives a speed of 5 units per second; WriteBack then puts the
        // body exactly on the target.
        if (stepping && rb.IsKinematic && (rb.HasTargetPosition || rb.HasTargetRotation))
        {
            // Moving by velocity rather than jumping lets the solver push what is in the way.
            if (rb.HasTargetPosition) body.Velocity = JitterMath.ToJ((rb.TargetPosition - JitterMath.ToN(body.Position)) / step);
            if (rb.HasTargetRotation) body.AngularVelocity = JitterMath.ToJ(AngularVelocityTowards(JitterMath.ToN(body.Orientation), rb.TargetRotation, step));
        }
        else
        {
            var pos = t.Position;
            var rot = t.Rotation;
            // WriteBack records the poses it writes in SyncPosition and SyncRotation, so a
            // difference here means that game code moved the transform, not the simulation.
            if (pos != rb.SyncPosition || rot != rb.SyncRotation)
            {
                if (JitterMath.IsFinite(pos) && JitterMath.IsFinite(rot))
                {
                    body.Position = JitterMath.ToJ(pos);
                    body.Orientation = JitterMath.ToJ(rot);
                    if (rb.IsKinematic)
                    {
                        // A kinematic body placed by its transform stops there; a velocity left
                        // over would carry it away from the new pose during the step. A dynamic
                        // body keeps its velocity.
                        body.Velocity = default;
                        body.AngularVelocity = default;
                    }
                }
                else
                {
                    Log.Warning($"RigidBody on '{rb.Name}' was given a non-finite pose {pos}; the body stays where it was.");
                }
                rb.SyncPosition = pos;
                rb.SyncRotation = rot;
            }
        }

        // Parts move with the body; only a part whose place inside the body changed needs new shapes.
        _rebuildScratch.Clear();
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.Transform.LossyScale != c.SyncScale) { _rebuildScratch.Add(c); continue; }
            // A collider on the body's own object shares its transform, so its place inside the
            // body cannot change and only the scale test above applies.
            if (c.SceneObject == rb.SceneObject) continue;
            RelativePose(c, rb, out var relPos, out var relRot);
            if (relPos != c.SyncPosition || relRot != c.SyncRotation) _rebuildScratch.Add(c);
        }
        // Rebuilding waits until the loop is over, because RebuildParts takes the collider out of
        // rb.Colliders and adds it again at the end, which would upset the indices.
        for (int i = 0; i < _rebuildScratch.Count; i++) RebuildParts(_rebuildScratch[i]);
    }

    /// <summary>
    /// Gives the constant world-space angular velocity that turns from into to within one step. The
    /// vector part of d is the axis times sin(angle/2) and its W is cos(angle/2). For a quarter
    /// turn about Y in 0.02 s, sinHalf and W are both 0.707, the angle is 1.571 and the result is
    /// about 78.5 rad/s along Y.
    /// </summary>
    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float step)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // d and -d are the same rotation; a W of zero or more picks the shorter way round, at most
        // half a turn.
        if (d.W < 0f) d = -d;
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        // When the two rotations already agree there is no axis to divide out, so the body gets no
        // spin.
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / step);
    }

    /// <summary>
    /// Copies poses from the simulation to the transforms of bodies that may have moved. Inactive
    /// bodies, and kinematic ones with neither a target nor a velocity, are skipped, so their
    /// transforms are not written.
    /// </summary>
    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.JBody!;
            if (rb.IsKinematic && (rb.HasTargetPosition || rb.HasTargetRotation))
            {
                // The step moved the body by velocity and may have ended slightly off, so it is
                // set on the exact target. Clearing the velocity keeps it from coasting on in the
                // next step.
                if (rb.HasTargetPosition) { body.Position = JitterMath.ToJ(rb.TargetPosition); body.Velocity = default; }
                if (rb.HasTargetRotation) { body.Orientation = JitterMath.ToJ(rb.TargetRotation); body.AngularVelocity = default; }
                // A target lasts for one step; it has to be set again for the body to go on
                // moving.
                rb.HasTargetPosition = rb.HasTargetRotation = false;
            }
            else if (!body.IsActive) continue;
            else if (rb.IsKinematic && body.Velocity.LengthSquared() == 0f && body.AngularVelocity.LengthSquared() == 0f) continue;

            var pos = JitterMath.ToN(body.Position);
            var rot = JitterMath.ToN(body.Orientation);
            if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot))
            {
                Log.Warning($"RigidBody on '{rb.Name}' left the simulation's range ({pos}); it was put back and stopped.");
                // The non-finite pose must not reach the transform. The body returns to the pose
                // last synced, and its velocities are cleared so that the same motion does not
                // throw it out again.
                body.Position = JitterMath.ToJ(rb.SyncPosition);
                body.Orientation = JitterMath.ToJ(rb.SyncRotation);
                body.Velocity = default;
                body.AngularVelocity = default;
                continue;
            }
            var t = rb.Transform;
            t.SetPositionAndRotation(pos, rot);
            // Read back from the transform instead of taken from pos and rot, since passing
            // through a parent's space may round them. The next sync compares exactly and would
            // take the rounding for a move by game code.
            rb.SyncPosition = t.Position;
            rb.SyncRotation = t.Rotation;
        }
    }

    // ---- Membership -------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        // World marks membership: it is set here and cleared in RemoveCollider, so a second call
        // for the same collider does nothing.
        if (c.World != null) return;
        c.World = this;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        // FindBody starts at the collider's own object and goes up through its parents. If it
        // finds nothing, or the collider insists on its own body, the shapes go on a separate one.
        var rb = c.NeedsOwnBody ? null : FindBody(c);
        if (rb != null) AttachPart(c, rb);
        else CreateOwnBody(c);
        if (c.IsTrigger) AddTrigger(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        DetachShapes(c);
        RemoveAt(_colliders, c.Slot, static (x, i) => x.Slot = i);
        c.Slot = -1;
        RemoveTrigger(c);
        c.World = null;
    }

    internal void OnColliderChanged(Collider c)
    {
        if (c.World != this) return;
        // Also runs when only IsTrigger changed: detaching drops the collider's contact counts
        // along with the old shapes, so nothing counted under the old setting remains.
        RebuildParts(c);
        // Both calls test TriggerSlot first and do nothing when the collider is already where it
        // should be.
        if (c.IsTrigger) AddTrigger(c);
        else RemoveTrigger(c);
    }

    internal void AddBody(RigidBody rb)
    {
        if (rb.World != null) return;
        rb.World = this;
        rb.Slot = _bodies.Count;
        _bodies.Add(rb);
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot))
        {
            Log.Warning($"RigidBody on '{rb.Name}' starts at a non-finite pose {pos}; it starts at the origin instead.");
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
        }
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = JitterMath.ToJ(pos);
        body.Orientation = JitterMath.ToJ(rot);
        rb.JBody = body;
        rb.SyncPosition = t.Position;
        rb.SyncRotation = t.Rotation;
        // The lambdas capture body so that the handlers know which of the two bodies raised the
        // event and can handle each pair once.
        body.BeginCollide += a => OnBeginCollide(body, a);
        body.EndCollide += a => OnEndCollide(body, a);

        // Colliders that were static (or part of a body further up) now belong to this body.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            // FindBody already sees rb, because rb.World was set at the top. The test passes over
            // colliders that are not live here, those that need their own body, and those with a
            // nearer body between them and rb.
            if (c.World != this || c.NeedsOwnBody || FindBody(c) != rb) continue;
            DetachShapes(c);
            AttachPart(c, rb);
        }
        rb.ApplySettings(body);
        // Comes last, so that the inertia is worked out with the shapes and settings in place,
        // also when no collider was attached above.
        RefreshMass(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.World != this) return;
        // Has to run while rb still has its JBody, which is cleared further down.
        rb.RememberVelocity();
        // Works on a copy, because DetachShapes removes each collider from rb.Colliders as the
        // loop goes on.
        _colliderScratch.Clear();
        _colliderScratch.AddRange(rb.Colliders);
        foreach (var c in _colliderScratch) DetachShapes(c);
        RemoveAt(_bodies, rb.Slot, static (x, i) => x.Slot = i);
        rb.Slot = -1;
        // Cleared before the last loop, so that FindBody no longer finds rb and goes on to the
        // next body up.
        rb.World = null;
        var body = rb.JBody!;
        rb.JBody = null;
        _world.Remove(body);
        // Parts that stay live fall back to the next body up, or become static.
        foreach (var c in _colliderScratch)
        {
            if (c.World != this) continue;
            var other = FindBody(c);
            if (other != null) AttachPart(c, other);
            else CreateOwnBody(c);
        }
        _colliderScratch.Clear();
    }

    /// <summary>
    /// Works out the inertia for rb.Mass from the shapes now on the body. Shapes are added and
    /// removed with Preserve, which leaves mass and inertia as they were, so a change of shapes
    /// must be followed by this call.
    /// </summary>
    internal void RefreshMass(RigidBody rb)
    {
        var body = rb.JBody;
        if (body == null) return;
        try { body.SetMassInertia(rb.Mass); }
        catch (ArgumentException e) { Log.Warning($"RigidBody on '{rb.Name}': mass could not be set ({e.Message})."); }
    }

    /// <summary>
    /// Returns the nearest body that has joined this world. A RigidBody component that has not
    /// joined, or has left, is passed over and the search goes on to the parent; null means the
    /// collider stands alone.
    /// </summary>
    private RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb != null && rb.World == this) return rb;
        }
        return null;
    }

    private void CreateOwnBody(Collider c)
    {
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot))
        {
            if (!c.WarnedBadPose) Log.Warning($"{c.GetType().Name} on '{c.Name}' has a non-finite pose {pos}; it is placed at the origin.");
            c.WarnedBadPose = true;
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
        }
        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.Position = JitterMath.ToJ(pos);
        body.Orientation = JitterMath.ToJ(rot);
        c.OwnBody = body;
        c.SyncPosition = t.Position;
        c.SyncRotation = t.Rotation;
        c.SyncScale = t.LossyScale;
        // The frame is built from pos and rot as used for the body, including the origin fallback,
        // so the shapes are laid out relative to where the body really is.
        AddParts(c, body, PartFrame.Of(c, pos, rot));
        body.MotionType = c.OwnBodyIsKinematic ? MotionType.Kinematic : MotionType.Static;
    }

    private void AttachPart(Collider c, RigidBody rb)
    {
        var t = rb.Transform;
        c.Body = rb;
        rb.Colliders.Add(c);
        // Kept relative to the body, unlike the world pose CreateOwnBody stores, because SyncBody
        // asks whether the part moved inside the body.
        RelativePose(c, rb, out c.SyncPosition, out c.SyncRotation);
        c.SyncScale = c.Transform.LossyScale;
        AddParts(c, rb.JBody!, PartFrame.Of(c, t.Position, t.Rotation));
        RefreshMass(rb);
    }

    /// <summary>
    /// Expresses the collider's pose in the body's axes, leaving scale out. With the body at (10,
    /// 0, 0) turned 90° about Y and the collider at (10, 0, -1), the difference (0, 0, -1) turns
    /// back to (1, 0, 0), one unit along the body's own X.
    /// </summary>
    private static void RelativePose(Collider c, RigidBody rb, out Vector3 position, out Quaternion rotation)
    {
        var bt = rb.Transform;
        var inverse = Quaternion.Conjugate(bt.Rotation);
        position = Vector3.Transform(c.Transform.Position - bt.Position, inverse);
        rotation = inverse * c.Transform.Rotation;
    }

    private void AddParts(Collider c, JBody body, in PartFrame frame)
    {
        c.Parts.Clear();
        // A size the library refuses leaves the collider in the world without shapes, instead of
        // letting the exception escape through a step, a query or a property setter.
        try { c.BuildParts(frame, c.Parts); }
        catch (ArgumentException e)
        {
            Log.Warning($"{c.GetType().Name} on '{c.Name}' could not be shaped ({e.Message}); it has no shape.");
            // Parts added before the exception go too, so a collider has its full set of shapes or
            // none.
            c.Parts.Clear();
        }
        foreach (var part in c.Parts)
        {
            // Mass is not updated for each shape, which for a mesh would mean once per triangle;
            // AttachPart refreshes it once when the loop is done.
            body.AddShape(part, MassInertiaUpdateMode.Preserve);
            _byShapeId[part.ShapeId] = c;
        }
    }

    /// <summary>
    /// Leaves the collider with neither Body nor OwnBody while its World stays set. The caller must
    /// then attach it again with AttachPart or CreateOwnBody, or finish taking it out as
    /// RemoveCollider does.
    /// </summary>
    private void DetachShapes(Collider c)
    {
        PurgeContacts(c);
        if (c.OwnBody != null)
        {
            foreach (var part in c.Parts) _byShapeId.Remove(part.ShapeId);
            _world.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        else if (c.Body != null)
        {
            var rb = c.Body;
            var body = rb.JBody;
            foreach (var part in c.Parts)
            {
                _byShapeId.Remove(part.ShapeId);
                body?.RemoveShape(part, MassInertiaUpdateMode.Preserve);
            }
            rb.Colliders.Remove(c);
            RefreshMass(rb);
        }
        c.Parts.Clear();
        c.Body = null;
    }

    private void RebuildParts(Collider c)
    {
        // Read before DetachShapes, which sets c.Body to null. A collider that was part of a body
        // goes back to that one without a new search.
        var rb = c.Body;
        DetachShapes(c);
        if (rb != null && rb.World == this) AttachPart(c, rb);
        else CreateOwnBody(c);
    }

    private void AddTrigger(Collider c)
    {
        if (c.TriggerSlot >= 0) return;
        c.TriggerSlot = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        if (c.TriggerSlot < 0) return;
        RemoveAt(_triggers, c.TriggerSlot, static (x, i) => x.TriggerSlot = i);
        c.TriggerSlot = -1;
    }

    /// <summary>
    /// Removes without shifting the list: the last item fills the gap and is told its new slot.
    /// Taking slot 1 out of [A, B, C, D] leaves [A, D, C] and sets D's slot to 1. Order is not
    /// kept, and the removed item's own slot is left for the caller to reset.
    /// </summary>
    private static void RemoveAt<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        if (slot < last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
    }

    // Carries which body a collider's shapes live on, to tell the two sides of a contact apart.
    private static JBody? Carrier(Collider c) => c.OwnBody ?? c.Body?.JBody;

    // ---- Contacts ---------------------------------------------------------------------------

    private void OnBeginCollide(JBody self, Arbiter a)
    {
        // Both bodies of a pair raise the event; the first body's handler speaks for both.
        if (a.Body1 != self && a.Body1.Tag is RigidBody) return;
        // From here on the pair is handled once: by Body1's handler, or by Body2's when Body1 is a
        // collider's own body, which has no handlers.
        ref var data = ref a.Handle.Data;
        // An id missing from the map belongs to no attached collider, so its contact is neither
        // counted nor reported.
        if (!_byShapeId.TryGetValue(data.Key.Key1, out var c1) || !_byShapeId.TryGetValue(data.Key.Key2, out var c2)) return;
        // Puts c1 on Body1's side, because the point, normal and velocities below are taken by
        // body and the shape keys need not follow the same order.
        if (Carrier(c1) != a.Body1) (c1, c2) = (c2, c1);
        var key = ContactPair.Of(c1, c2);
        // A missing key gives a count of zero. A box landing on three triangles of one mesh raises
        // the count to 3, but only the first of them gets past the return below and is queued.
        _contacts.TryGetValue(key, out int count);
        _contacts[key] = count + 1;
        if (count > 0) return;

        var b1 = JitterMath.ToN(a.Body1.Position);
        Vector3 point, normal;
        if (FirstContact(ref data, out var rel, out var n))
        {
            // The contact stores its point as an offset from Body1's position, so adding that
            // position gives world space.
            point = b1 + rel;
            normal = n;
        }
        else
        {
            var b2 = JitterMath.ToN(a.Body2.Position);
            // Without a contact point in use, the middle between the two bodies and the direction
            // from first to second stand for the contact.
            point = (b1 + b2) * 0.5f;
            // The tiny Y part keeps Normalize from dividing by zero: for two bodies at the same
            // position the normal becomes (0, 1, 0).
            normal = Vector3.Normalize(b2 - b1 + new Vector3(0, 1e-6f, 0));
        }
        // Queued rather than sent, because this runs inside the library's step, where a callback
        // could add or remove bodies. The velocities are read now, since they may differ by the
        // time the contact is dispatched.
        _pendingContacts.Add(new PendingContact(c1, c2, point, normal, JitterMath.ToN(a.Body1.Velocity), JitterMath.ToN(a.Body2.Velocity)));
    }

    /// <summary>
    /// Takes the lowest of the four contact slots whose bit is set in UsageMask. A slot without its
    /// bit must not be read as a contact; with no bit set the result is false and the caller
    /// estimates.
    /// </summary>
    private static bool FirstContact(ref ContactData data, out Vector3 relative, out Vector3 normal)
    {
        uint mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) return Read(ref data.Contact0, out relative, out normal);
        if ((mask & ContactData.MaskContact1) != 0) return Read(ref data.Contact1, out relative, out normal);
        if ((mask & ContactData.MaskContact2) != 0) return Read(ref data.Contact2, out relative, out normal);
        if ((mask & ContactData.MaskContact3) != 0) return Read(ref data.Contact3, out relative, out normal);
        relative = normal = default;
        return false;

        static bool Read(ref ContactData.Contact c, out Vector3 relative, out Vector3 normal)
        {
            relative = JitterMath.ToN(c.RelativePosition1);
            normal = JitterMath.ToN(c.Normal);
            return true;
        }
    }

    private void OnEndCollide(JBody self, Arbiter a)
    {
        // Same choice of handler as in OnBeginCollide; otherwise the counts would go down twice
        // for each time they went up.
        if (a.Body1 != self && a.Body1.Tag is RigidBody) return;
        ref var data = ref a.Handle.Data;
        if (!_byShapeId.TryGetValue(data.Key.Key1, out var c1) || !_byShapeId.TryGetValue(data.Key.Key2, out var c2)) return;
        var key = ContactPair.Of(c1, c2);
        // PurgeContacts may already have dropped the pair, and then there is nothing to count
        // down.
        if (!_contacts.TryGetValue(key, out int count)) return;
        // The entry goes when the last shape pair parts, so that the next touch counts as a new
        // collision. With 3 triangles touching, it takes three end events.
        if (count <= 1) _contacts.Remove(key);
        else _contacts[key] = count - 1;
    }

    // Removing shapes ends their contacts without an end event, so their counts go here.
    private void PurgeContacts(Collider c)
    {
        if (_contacts.Count == 0) return;
        _contactScratch.Clear();
        foreach (var key in _contacts.Keys)
            if (key.A == c || key.B == c) _contactScratch.Add(key);
        foreach (var key in _contactScratch) _contacts.Remove(key);
        _contactScratch.Clear();
    }

    private void DispatchContacts()
    {
        if (_pendingContacts.Count == 0) return;
        (_pendingContacts, _dispatchContacts) = (_dispatchContacts, _pendingContacts);
        // The lists were swapped above, so a contact queued while callbacks run lands in the other
        // list and does not disturb this loop.
        foreach (var p in _dispatchContacts)
        {
            // The library's normal points from the first body towards the second.
            if (p.First.IsAlive && ListensForCollisions(p.First.SceneObject))
                p.First.SceneObject.SendCollisionEntered(new Collision(p.Second, p.Point, -p.Normal, p.FirstVelocity - p.SecondVelocity));
            // IsAlive is asked only now, because the callback for the first side may have
            // destroyed the second. Here the normal keeps its sign and the velocities trade
            // places, so each side sees a normal away from the other and its own relative
            // velocity.
            if (p.Second.IsAlive && ListensForCollisions(p.Second.SceneObject))
                p.Second.SceneObject.SendCollisionEntered(new Collision(p.First, p.Point, p.Normal, p.SecondVelocity - p.FirstVelocity));
        }
        _dispatchContacts.Clear();
    }

    // Most contacts are crates and bodies meeting the level, which nobody listens to; the report is only made for an
    // object that has a live component with its own collision callback, so those contacts allocate nothing.
    // Shared by every engine: it only caches what each component type declares.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> CollisionListenerTypes = new();

    /// <summary>
    /// Stops at the first live component whose type overrides the callback. The answer is worked
    /// out at dispatch, so a component enabled by an earlier callback counts.
    /// </summary>
    private static bool ListensForCollisions(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Live && OverridesCollisionCallback(c.GetType())) return true;
        }
        return false;
    }

    private static bool OverridesCollisionCallback(Type type)
    {
        if (CollisionListenerTypes.TryGetValue(type, out bool listens)) return listens;
        var method = type.GetMethod(nameof(Component.OnCollisionEntered), System.Reflection.BindingFlags.Instance |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, new[] { typeof(Collision) });
        // True only for a real override, in the type itself or a base of it. GetBaseDefinition
        // leads back to Component for an override but not for a method that merely has the same
        // name, and a DeclaringType of Component means that nothing overrides it.
        listens = method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
        CollisionListenerTypes[type] = listens;
        return listens;
    }

    // ---- Triggers ---------------------------------------------------------------------------

    private void FindOverlaps()
    {
        _nextOverlaps.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            // A collider whose shapes could not be built, or an empty mesh, has no box to start
            // from.
            if (trigger.Parts.Count == 0) continue;
            // One box around the whole trigger gives a single tree query. It may take in far more
            // than the shapes do, so Touches checks each candidate afterwards.
            var bounds = trigger.Parts[0].WorldBoundingBox;
            for (int p = 1; p < trigger.Parts.Count; p++) bounds = JBoundingBox.CreateMerged(bounds, trigger.Parts[p].WorldBoundingBox);
            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, bounds);
            int layer = trigger.SceneObject.Layer;
            foreach (var proxy in _candidates)
            {
                if (proxy is not IColliderPart part || proxy is not RigidBodyShape shape) continue;
                var other = part.Collider;
                // Two triggers are not reported to each other, and neither is a trigger to itself
                // through another of its parts.
                if (other == trigger || other.IsTrigger || other.World != this) continue;
                if (other.SceneObject == trigger.SceneObject) continue;
                // Parts of one body keep their places relative to each other, so a sensor on a
                // body would otherwise report that body's own colliders all the time.
                if (trigger.Body != null && trigger.Body == other.Body) continue;
                // Level geometry standing in a trigger volume is not news; something that moves has to be involved.
                if (IsStill(trigger) && IsStill(other)) continue;
                if (!LayersCollide(layer, other.SceneObject.Layer)) continue;
                var pair = new TriggerPair(trigger, other);
                // Another shape of the same collider has already given this pair, so the costlier
                // shape test is skipped.
                if (_nextOverlaps.Contains(pair)) continue;
                if (Touches(trigger, shape)) _nextOverlaps.Add(pair);
            }
        }
    }

    /// <summary>
    /// A collider with a rigid body counts as movable even while that body is kinematic or at rest;
    /// only one on a static body of its own is still.
    /// </summary>
    private static bool IsStill(Collider c) => c.Body == null && !c.OwnBodyIsKinematic;

    /// <summary>
    /// Tests one shape against each part of the trigger and stops at the first overlap. The box
    /// test comes first because it is much cheaper than the narrow phase, and a shape without a
    /// body has no pose to test with.
    /// </summary>
    private static bool Touches(Collider trigger, RigidBodyShape shape)
    {
        var ob = shape.RigidBody;
        if (ob == null) return false;
        var otherBox = shape.WorldBoundingBox;
        var op = ob.Position;
        var oq = ob.Orientation;
        foreach (var part in trigger.Parts)
        {
            var tb = part.RigidBody;
            if (tb == null) continue;
            var box = part.WorldBoundingBox;
            if (JBoundingBox.Disjoint(box, otherBox)) continue;
            var tp = tb.Position;
            var tq = tb.Orientation;
            if (NarrowPhase.Overlap(part, shape, tq, oq, tp, op)) return true;
        }
        return false;
    }

    private void DispatchTriggers()
    {
        _triggerEvents.Clear();
        // Pairs that ended are listed before new ones, so an object that goes from one trigger
        // into another within a step hears that it left the first before it enters the second.
        foreach (var pair in _overlaps)
            if (!_nextOverlaps.Contains(pair)) _triggerEvents.Add((pair, Leave));
        foreach (var pair in _nextOverlaps) _triggerEvents.Add((pair, _overlaps.Contains(pair) ? Stay : Enter));
        (_overlaps, _nextOverlaps) = (_nextOverlaps, _overlaps);
        // After the swap this is the older set; clearing it lets go of colliders that may since
        // have been destroyed.
        _nextOverlaps.Clear();
        // Callbacks may switch colliders off; that only shows in the next step's overlaps, so this list stays valid.
        foreach (var (pair, kind) in _triggerEvents)
        {
            var trigger = pair.Trigger;
            var other = pair.Other;
            switch (kind)
            {
                case Enter:
                    // Asked before each send, since an earlier callback may have destroyed either
                    // side. The surviving side is still told, and then gets the destroyed collider
                    // as its argument.
                    if (trigger.IsAlive) trigger.SceneObject.SendTriggerEntered(other);
                    if (other.IsAlive) other.SceneObject.SendTriggerEntered(trigger);
                    break;
                case Stay:
                    if (trigger.IsAlive) trigger.SceneObject.SendTriggerStayed(other);
                    if (other.IsAlive) other.SceneObject.SendTriggerStayed(trigger);
                    break;
                default:
                    if (trigger.IsAlive) trigger.SceneObject.SendTriggerLeft(other);
                    if (other.IsAlive) other.SceneObject.SendTriggerLeft(trigger);
                    break;
            }
        }
        _triggerEvents.Clear();
    }

    // ---- Queries ----------------------------------------------------------------------------

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, bool ignoreTriggers)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return false;
        EnsureSynced();
        SetQuery(layerMask, ignoreTriggers);
        if (!_world.DynamicTree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(direction), Reach(maxDistance), _rayPre, null, out var proxy, out var n, out float lambda)) return false;
        // Reach looks slightly past maxDistance. If the nearest hit lies in that margin, nothing
        // lies within range, so the answer is no hit. PrepareRay made the direction unit length,
        // which is what lets lambda serve as a distance.
        if (proxy is not IColliderPart part || lambda > maxDistance) return false;
        hit = new RaycastHit(part.Collider, origin + direction * lambda, SafeNormal(JitterMath.ToN(n), direction), lambda);
        return true;
    }

    /// <summary>
    /// results has to come in empty: VisitRayAll searches it for an earlier hit on the same
    /// collider, and the whole list is sorted and counted at the end.
    /// </summary>
    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask, bool ignoreTriggers)
    {
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return 0;
        EnsureSynced();
        SetQuery(layerMask, ignoreTriggers);
        _qOrigin = origin;
        _qDirection = direction;
        _qMax = maxDistance;
        _qHits = results;
        // The visitor tests every candidate itself and turns them all down, so the tree walks the whole ray.
        _world.DynamicTree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(direction), Reach(maxDistance), _rayAllVisit, null, out _, out _, out _);
        _qHits = null;
        // Hits arrive in the order the tree is walked. The sort is not stable, so hits at equal
        // distances may come out in either order.
        results.Sort(HitDistanceOrder.Instance);
        return results.Count;
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, Span<RaycastHit> results, int layerMask, bool ignoreTriggers)
    {
        _hitScratch.Clear();
        int found = RaycastAll(origin, direction, maxDistance, _hitScratch, layerMask, ignoreTriggers);
        // The list is sorted before it is cut, so with 5 hits and room for 3 the caller gets the 3
        // nearest.
        int n = Math.Min(found, results.Length);
        for (int i = 0; i < n; i++) results[i] = _hitScratch[i];
        _hitScratch.Clear();
        return n;
    }

    internal int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask, bool ignoreTriggers)
    {
        if (results.Length == 0) return 0;
        _colliderScratch.Clear();
        OverlapSphere(center, radius, _colliderScratch, layerMask, ignoreTriggers, firstOnly: false);
        // Unlike the ray form, nothing is sorted here: a span that is too short gets the colliders
        // found first, not the nearest ones.
        int n = Math.Min(_colliderScratch.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = _colliderScratch[i];
        _colliderScratch.Clear();
        return n;
    }

    private bool VisitRayAll(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderPart part || proxy is not IRayCastable castable || !Accepts(part.Collider)) return false;
        var o = JitterMath.ToJ(_qOrigin);
        var d = JitterMath.ToJ(_qDirection);
        // The upper limit is _qMax and not the longer reach given to the tree, so a surface in the
        // margin is left out, as in Raycast.
        if (!castable.RayCast(o, d, out var n, out float lambda) || lambda < 0f || lambda > _qMax) return false;
        var hits = _qHits!;
        var hit = new RaycastHit(part.Collider, _qOrigin + _qDirection * lambda, SafeNormal(JitterMath.ToN(n), _qDirection), lambda);
        for (int i = 0; i < hits.Count; i++)
        {
            // Keeps one entry per collider with its nearest point. If one triangle of a mesh is
            // hit at 7 and a later one at 4.5, the entry is replaced and only 4.5 remains.
            if (hits[i].Collider != part.Collider) continue;
            if (lambda < hits[i].Distance) hits[i] = hit;
            return false;
        }
        hits.Add(hit);
        return false;
    }

    internal int OverlapSphere(Vector3 center, float radius, List<Collider>? results, int layerMask, bool ignoreTriggers, bool firstOnly)
    {
        if (!JitterMath.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            WarnOnce(ref _warnedSphere, $"Sphere query at {center} with radius {radius} ignored: it needs a finite centre and a radius of zero or more.");
            return 0;
        }
        EnsureSynced();
        SetQuery(layerMask, ignoreTriggers);
        // A radius of zero is allowed and becomes 0.00001, so that a point query still has a small
        // volume to test.
        radius = MathF.Max(radius, 1e-5f);
        var extent = new Vector3(radius);
        var box = new JBoundingBox(JitterMath.ToJ(center - extent), JitterMath.ToJ(center + extent));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        _seen.Clear();
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var jc = JitterMath.ToJ(center);
        int count = 0;
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderPart part || proxy is not RigidBodyShape shape) continue;
            var c = part.Collider;
            if (!Accepts(c) || _seen.Contains(c)) continue;
            var body = shape.RigidBody;
            if (body == null) continue;
            var bq = body.Orientation;
            var bp = body.Position;
            if (!NarrowPhase.Overlap(shape, sphere, bq, identity, bp, jc)) continue;
            // Marked only after a real overlap. A mesh triangle that misses must not hide the
            // mesh's other triangles, while one that touches makes the rest needless.
            _seen.Add(c);
            results?.Add(c);
            count++;
            // CheckSphere needs only a yes or no and passes no list, so the count stops at 1.
            if (firstOnly) break;
        }
        _candidates.Clear();
        _seen.Clear();
        return count;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, bool ignoreTriggers)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return false;
        // A radius of zero is turned down here, whereas OverlapSphere raises it to a tiny one.
        if (!float.IsFinite(radius) || radius <= 0f)
        {
            WarnOnce(ref _warnedSphere, $"Sphere cast with radius {radius} ignored: the radius must be positive.");
            return false;
        }
        EnsureSynced();
        SetQuery(layerMask, ignoreTriggers);
        var o = JitterMath.ToJ(origin);
        var d = JitterMath.ToJ(direction);
        if (!_world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, null, out var proxy, out _, out var pointB, out var n, out float lambda)) return false;
        if (proxy is not IColliderPart part) return false;
        hit = new RaycastHit(part.Collider, JitterMath.ToN(pointB), SafeNormal(JitterMath.ToN(n), direction), lambda);
        return true;
    }

    /// <summary>Sweeps the mover's capsule; only static and kinematic, non-trigger colliders on layers that collide with it block.</summary>
    internal bool SweepMover(CharacterMover mover, Vector3 center, float radius, float halfLength, Vector3 direction, float distance,
        out float hitDistance, out Vector3 normal, out Vector3 point)
    {
        // The direction is used as given, without the checks and scaling of PrepareRay, so it must
        // be of unit length for hitDistance to be a length.
        hitDistance = 0f;
        normal = point = default;
        EnsureSynced();
        // AcceptsMoverProxy and AcceptsMoverHit read these four fields during the sweep, so they
        // must be set before it starts.
        _qExclude = mover;
        _qMoverLayer = mover.SceneObject.Layer;
        _qOrigin = center;
        _qDirection = direction;
        // The capsule is swept without rotation; the way the mover's object is turned plays no
        // part.
        var identity = JQuaternion.Identity;
        var c = JitterMath.ToJ(center);
        var d = JitterMath.ToJ(direction);
        bool found = _world.DynamicTree.SweepCastCapsule(radius, halfLength, identity, c, d, distance, _moverPre, _moverPost,
            out _, out _, out var pointB, out var n, out float lambda);
        // Cleared on a miss as well as on a hit, so that no mover stays referenced between sweeps.
        _qExclude = null;
        if (!found) return false;
        hitDistance = lambda;
        point = JitterMath.ToN(pointB);
        normal = SafeNormal(JitterMath.ToN(n), direction);
        return true;
    }

    /// <summary>A ray that only what blocks the mover stops; finds the true surface under an edge its capsule rests on.</summary>
    internal bool RaycastMover(CharacterMover mover, Vector3 origin, Vector3 direction, float distance, out Vector3 normal)
    {
        // Does not sync by itself: it works on the poses pushed by the last sync, such as that of
        // a SweepMover call just before it.
        normal = default;
        _qExclude = mover;
        _qMoverLayer = mover.SceneObject.Layer;
        bool found = _world.DynamicTree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(direction), distance, _moverRayPre, null, out _, out var n, out _);
        _qExclude = null;
        if (found) normal = SafeNormal(JitterMath.ToN(n), direction);
        return found;
    }

    private bool AcceptsMoverProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderPart part) return false;
        var c = part.Collider;
        if (c == _qExclude || c.IsTrigger || c.World != this) return false;
        // A dynamic body does not stop the mover. A kinematic one does, and so does a collider
        // that is not part of any rigid body.
        if (c.Body != null && !c.Body.IsKinematic) return false;
        // The layer collision matrix decides here, as it does for bodies, and not the layer mask
        // that other queries use.
        return LayersCollide(_qMoverLayer, c.SceneObject.Layer);
    }

    // A capsule that already touches something may still move away from it.
    private bool AcceptsMoverHit(DynamicTree.SweepCastResult result)
    {
        if (result.Lambda > 0f) return true;
        // At distance zero the contact blocks only if its point lies ahead of the capsule's
        // centre. With the centre one unit above a floor point the offset is (0, -1, 0): moving up
        // gives -1 and is let through, moving down gives 1 and is stopped.
        return Vector3.Dot(JitterMath.ToN(result.PointB) - _qOrigin, _qDirection) > 0f;
    }

    private bool AcceptsQueryProxy(IDynamicTreeProxy proxy) => proxy is IColliderPart part && Accepts(part.Collider);

    /// <summary>
    /// The bit is compared with != 0 and not &gt; 0, because 1 &lt;&lt; 31 is negative; that way
    /// layer 31 works like the others, and AllLayers (-1) matches each of the 32 layers.
    /// </summary>
    private bool Accepts(Collider c) =>
        c.World == this && (_qMask & (1 << c.SceneObject.Layer)) != 0 && !(_qIgnoreTriggers && c.IsTrigger);

    private void SetQuery(int layerMask, bool ignoreTriggers)
    {
        _qMask = layerMask;
        _qIgnoreTriggers = ignoreTriggers;
    }

    /// <summary>
    /// Shared gate of the ray and sphere casts. On success the direction has unit length and the
    /// distance is positive and finite, which the callers rely on; on false the query finds
    /// nothing.
    /// </summary>
    private bool PrepareRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        // A NaN or infinite component makes the length NaN or infinite, so testing the length
        // covers the whole direction.
        float length = direction.Length();
        if (!JitterMath.IsFinite(origin) || !float.IsFinite(length) || length < 1e-9f || float.IsNaN(maxDistance))
        {
            WarnOnce(ref _warnedRay, $"Ray from {origin} along {direction} ignored: it needs a finite origin and a non-zero direction.");
            return false;
        }
        if (maxDistance < 0f)
        {
            WarnOnce(ref _warnedDistance, $"Ray from {origin} with distance {maxDistance} ignored: the distance must be zero or more.");
            return false;
        }
        // Zero is a valid distance but finds nothing, so it ends here without a warning.
        if (maxDistance == 0f) return false;
        direction /= length;
        // Infinity is allowed and is the default of one Raycast overload; the cap gives the
        // library a finite length to work with.
        if (maxDistance > 1e7f) maxDistance = 1e7f;
        return true;
    }

    // A ray reaches as far as its distance, that point included: a surface exactly at the end is hit, like any
    // other within range. The library leaves out what lies right at the end of its ray, so it is asked to look a
    // hair further, and what it finds beyond the distance is turned down here.
    private static float Reach(float maxDistance) => maxDistance + MathF.Max(1e-5f, maxDistance * 1e-5f);

    // Normals face the caster whatever the library's sign convention for a given query.
    private static Vector3 SafeNormal(Vector3 n, Vector3 direction)
    {
        float len = n.Length();
        // The negated test also catches NaN. Without a usable normal the result points straight
        // back along the cast.
        if (!(len > 1e-9f)) return -direction;
        n /= len;
        // For a cast going down, (0, -1, 0), a normal of (0, -1, 0) has a dot product of 1 and is
        // flipped to (0, 1, 0).
        return Vector3.Dot(n, direction) > 0f ? -n : n;
    }

    /// <summary>
    /// The flag is passed by reference, so each kind of warning has its own and one does not
    /// silence the others.
    /// </summary>
    private static void WarnOnce(ref bool warned, string message)
    {
        if (warned) return;
        warned = true;
        Log.Warning(message + " (Further cases are not logged.)");
    }

    /// <summary>
    /// Moves a collider's own body to its transform at once instead of at the next sync. Recording
    /// the pose makes SyncOwnBody see no change later. Scale is not looked at, and a part of a
    /// rigid body or a non-finite pose is left alone.
    /// </summary>
    internal void TeleportOwnBody(Collider c)
    {
        if (c.OwnBody == null) return;
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot)) return;
        c.OwnBody.Position = JitterMath.ToJ(pos);
        c.OwnBody.Orientation = JitterMath.ToJ(rot);
        c.SyncPosition = pos;
        c.SyncRotation = rot;
    }

    // ---- Helper types -----------------------------------------------------------------------

    private readonly record struct TriggerPair(Collider Trigger, Collider Other);

    private readonly record struct ContactPair(Collider A, Collider B)
    {
        /// <summary>
        /// Ordering by Id gives both orders the same key: colliders with ids 7 and 3 become A = 3,
        /// B = 7 whichever comes first, so begin and end events meet in _contacts.
        /// </summary>
        public static ContactPair Of(Collider x, Collider y) => x.Id < y.Id ? new(x, y) : new(y, x);
    }

    /// <summary>
    /// First is the collider on the arbiter's Body1, and Normal points from First towards Second;
    /// DispatchContacts relies on both when it sets the signs for each side.
    /// </summary>
    private readonly record struct PendingContact(Collider First, Collider Second, Vector3 Point, Vector3 Normal, Vector3 FirstVelocity, Vector3 SecondVelocity);

    private sealed class HitDistanceOrder : IComparer<RaycastHit>
    {
        public static readonly HitDistanceOrder Instance = new();
        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }

    // Keeps triggers out of the contact solver and applies the layer collision matrix.
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;
        public PairFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // A proxy that stands for no collider has no layer or group to judge by, so the pair
            // is let through.
            if (proxyA is not IColliderPart a || proxyB is not IColliderPart b) return true;
            var ca = a.Collider;
            var cb = b.Collider;
            // Turning these pairs down means they raise no contact events either; FindOverlaps
            // looks for them with its own tree query.
            if (ca.IsTrigger || cb.IsTrigger) return false;
            // Group 0 means no group. Two bodies that are both in group 3 pass through each other,
            // while 3 against 4, or 0 against 0, goes on to the layer test.
            if (ca.Body is { CollisionGroup: not 0 } ba && cb.Body is { } bb && ba.CollisionGroup == bb.CollisionGroup) return false;
            return _owner.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);
        }
    }
}
