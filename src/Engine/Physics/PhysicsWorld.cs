using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The scene's physics, an engine service stepped from the runtime's fixed steps. Each step: bodies moved by code
/// follow their transforms, the hole grounds prune and wake what touches their openings, the solver steps, dynamic
/// bodies drive their transforms, then trigger and collision events are told to the components. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public const int AllLayers = -1;

    private readonly EngineRuntime? runtime;
    private readonly World world;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<HoleGround> holes = new();
    private readonly Dictionary<ulong, ColliderShape> shapesById = new();
    private readonly Dictionary<Vector3[], Dictionary<Vector3, PointCloudShape>> hullShapes = new(ReferenceEqualityComparer.Instance);
    private readonly TriggerTracker triggers;
    private readonly CollisionEvents collisions;
    private readonly List<IDynamicTreeProxy> hits = new();
    private bool disposed;
    private readonly List<JRigidBody> warmPile = new();
    private int warmStepsLeft;

    public PhysicsWorld(EngineRuntime? runtime = null)
    {
        this.runtime = runtime;
        world = new World();
        // The regular solver's contact order differs from one process to the next, so the same inputs could end a
        // level differently; solved in a fixed order, a level replays from its inputs (tests and the bot rely on it).
        world.SolveMode = SolveMode.Deterministic;
        world.BroadPhaseFilter = new PairFilter(this);
        world.NarrowPhaseFilter = new HoleContactFilter(world, world.NarrowPhaseFilter);
        triggers = new TriggerTracker(this);
        collisions = new CollisionEvents(this);
        Matrix.Changed += DropAllContactsNoLongerAllowed;
        if (runtime != null)
        {
            FixedStep = runtime.Time.FixedDeltaTime;
            runtime.PhysicsStep += Step;
            runtime.Disposing += Dispose;
        }
    }

    /// <summary>The runtime's physics world, made and registered on first use.</summary>
    public static PhysicsWorld Of(EngineRuntime runtime)
    {
        var existing = runtime.Services.TryGet<PhysicsWorld>();
        if (existing != null) return existing;
        var created = new PhysicsWorld(runtime);
        runtime.Services.Set(created);
        return created;
    }

    public CollisionMatrix Matrix { get; } = new();

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Run the solver on worker threads.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Bodies may fall asleep when they rest (on by default).</summary>
    public bool AllowSleep
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>The step the drag settings are converted for; the runtime's fixed step.</summary>
    public float FixedStep { get; private set; } = 1f / 60f;

    public int BodyCount => bodies.Count;

    internal World Solver => world;

    // ---------------- stepping ----------------

    public void Step(float dt)
    {
        if (disposed || !(dt > 0f)) return;
        SyncFromTransforms(dt, applyMoves: true);
        foreach (var hole in holes) PrepareHole(hole);
        world.Step(dt, MultiThreaded);
        if (warmPile.Count > 0 && --warmStepsLeft <= 0) RemoveWarmPile();
        SyncToTransforms();
        triggers.Update();
        collisions.Dispatch();
    }

    /// <summary>
    /// Brings bodies to where code has put their transforms, so queries made before the next step see them there.
    /// </summary>
    public void SyncTransforms()
    {
        if (!disposed) SyncFromTransforms(FixedStep, applyMoves: false);
    }

    private void SyncFromTransforms(float dt, bool applyMoves)
    {
        foreach (var body in bodies)
        {
            var jb = body.Body;
            var (position, rotation) = body.SourcePose();
            if (position != body.SyncedPosition || rotation != body.SyncedRotation)
            {
                if (IsFinite(position) && float.IsFinite(rotation.W) && rotation.LengthSquared() > 0.5f)
                {
                    jb.Position = position;
                    jb.Orientation = rotation;
                    if (body.Type == BodyType.Dynamic) jb.SetActivationState(true);
                    foreach (var shape in jb.Shapes) world.DynamicTree.Update(shape);
                }
                body.SyncedPosition = position;
                body.SyncedRotation = rotation;
            }
            if (body.Transform.LossyScale != body.SyncedScale)
            {
                body.SyncedScale = body.Transform.LossyScale;
                foreach (var c in body.Colliders.ToArray()) RebuildCollider(c);
            }
            if (applyMoves && body.Owner is { } rb && body.Type == BodyType.Kinematic)
            {
                var (target, turn) = rb.TakeMoveTargets();
                body.KinematicMove = target != null || turn != null;
                if (target is { } p) jb.Velocity = (p - (Vector3)jb.Position) / dt;
                if (turn is { } q) jb.AngularVelocity = AngularVelocityTo(jb.Orientation, q, dt);
                if (body.KinematicMove) jb.SetActivationState(true);
            }
        }
    }

    private static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        var sinHalf = new Vector3(delta.X, delta.Y, delta.Z);
        var len = sinHalf.Length();
        if (len < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(len, delta.W);
        return sinHalf / len * (angle / dt);
    }

    private void SyncToTransforms()
    {
        foreach (var body in bodies)
        {
            if (body.Owner == null || body.Type == BodyType.Static) continue;
            var jb = body.Body;
            if (!jb.IsActive) continue;
            if (body.Type == BodyType.Kinematic && !body.KinematicMove && jb.Velocity == JVector.Zero && jb.AngularVelocity == JVector.Zero) continue;
            var t = body.Transform;
            t.Position = jb.Position;
            t.Rotation = jb.Orientation;
            // Keep what the transform reads back, so rounding in a parent's matrix is not taken for a teleport.
            body.SyncedPosition = t.Position;
            body.SyncedRotation = t.Rotation;
            if (body.KinematicMove)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                body.KinematicMove = false;
            }
        }
    }

    /// <summary>
    /// Before a step: ground points cached inside the circle would hold a body up while the hole moves under it, so
    /// they are pruned; and every body over the opening is woken, since sleeping bodies get no new contacts.
    /// </summary>
    private void PrepareHole(HoleGround hole)
    {
        hole.PublishState();
        var state = hole.State;
        var groundShape = hole.Shape;
        if (!state.Open || groundShape == null) return;
        var ground = groundShape.RigidBody;
        hits.Clear();
        var box = new JBoundingBox(new JVector(state.X - state.R, -1e4f, state.Z - state.R), new JVector(state.X + state.R, 1e4f, state.Z + state.R));
        world.DynamicTree.Query(hits, box);
        foreach (var proxy in hits)
        {
            if (proxy is not RigidBodyShape shape || shape.RigidBody == ground || !state.Touches(shape.WorldBoundingBox)) continue;
            var body = shape.RigidBody;
            if (body.MotionType != MotionType.Dynamic) continue;
            foreach (var arbiter in body.Contacts)
            {
                var groundIsFirst = arbiter.Body1 == ground;
                if (!groundIsFirst && arbiter.Body2 != ground) continue;
                ref var data = ref arbiter.Handle.Data;
                for (var k = 0; k < 4; k++)
                {
                    var bit = 1u << k;
                    if ((data.UsageMask & bit) == 0) continue;
                    ref var contact = ref Slot(ref data, k);
                    JVector onGround = ground.Position + (groundIsFirst ? contact.RelativePosition1 : contact.RelativePosition2);
                    // Rim points lie exactly on the circle: prune only clearly inside, or half of them go at random.
                    if (state.ContainsPoint(onGround, margin: 0.005f)) data.UsageMask &= ~bit;
                }
            }
            if (!body.IsActive) body.SetActivationState(true);
        }
    }

    private static ref ContactData.Contact Slot(ref ContactData data, int k)
    {
        switch (k)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    // ---------------- bodies and colliders ----------------

    internal void AddRigidbody(Rigidbody rb)
    {
        if (disposed || rb.Body != null) return;
        if (warmPile.Count > 0) RemoveWarmPile();
        var jb = world.CreateRigidBody();
        var body = new PhysicsBody(this, jb, rb.Transform, rb);
        rb.Body = body;
        AddBody(body);
        body.PlaceAtSource();
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (!c.IsActiveAndEnabled || c.OwnStaticBody || c.GetComponentInParent<Rigidbody>() != rb) continue;
            if (c.Body != null) RemoveCollider(c);
            Attach(c, body);
        }
        body.ApplyAll();
        collisions.Watch(jb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.Body = null;
        // A borrowed copy: every swallowed product's body leaves the world.
        var colliders = Engine.Core.ScratchList<Collider>.Rent();
        try
        {
            colliders.AddRange(body.Colliders);
            foreach (var c in colliders) Detach(c);
            RemoveBody(body);
            // Colliders still enabled stay in the world as static ones (or join a rigid body further up), unless
            // their object is going away with it.
            foreach (var c in colliders)
                if (c.IsActiveAndEnabled && !c.IsDestroyPending && !GoingAway(c.GameObject)) AddCollider(c, leaving: rb);
        }
        finally
        {
            Engine.Core.ScratchList<Collider>.Return(colliders);
        }
    }

    internal void AddCollider(Collider c, Rigidbody? leaving = null)
    {
        if (disposed || c.Body != null) return;
        if (warmPile.Count > 0) RemoveWarmPile();
        if (!c.OwnStaticBody)
        {
            var rb = c.GetComponentInParent<Rigidbody>();
            // A rigid body being disabled or destroyed is still listed on its object while it goes.
            if (rb != null && rb == leaving) rb = leaving.Transform.Parent?.GameObject.GetComponentInParent<Rigidbody>();
            if (rb != null && rb.Body != null)
            {
                Attach(c, rb.Body);
                rb.Body.ApplyMass();
                rb.Body.ApplyMaterial();
                return;
            }
            // An enabled rigid body whose enable hook has not run yet gathers this collider when it does.
            if (rb != null && rb.IsActiveAndEnabled) return;
        }
        var jb = world.CreateRigidBody();
        var body = new PhysicsBody(this, jb, c.Transform, null);
        AddBody(body);
        body.Colliders.Add(c); // so the fixed pose is known before placing
        body.PlaceAtSource();
        body.Colliders.Clear();
        Attach(c, body);
        body.ApplyAll();
        collisions.Watch(jb);
    }

    internal void RemoveCollider(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        Detach(c);
        if (body.Owner == null) RemoveBody(body);
        else
        {
            body.ApplyMass();
            body.ApplyMaterial();
        }
    }

    /// <summary>
    /// Has the solver grow, before the first level, what it would otherwise grow in that level's first frames, and
    /// has the broad phase's code optimised. The solver keeps what it grows but takes no capacities; it grows when
    /// pairs first touch and when hundreds of bodies first fall asleep together, as a level's products do in its
    /// first second. So a pile far below any scene is added, stepped with the scene's own steps until its loose
    /// bodies sleep, and removed: a grid of touching boxes on a floor, and more loose bodies than the busiest level
    /// has products. Nothing of a scene touches the pile, and it goes before the first body of a scene joins, so a
    /// level plays as it does in a fresh world. The broad phase's vector code cannot be compiled ahead of time and
    /// starts unoptimised; the runtime optimises a method once it has been called often while no new code was being
    /// compiled, which a level's build, itself compiling, never gives it. Called once the game is idle, the pile has
    /// the first level's hundreds of shapes added by optimised code.
    /// </summary>
    public void WarmUp()
    {
        if (disposed || warmPile.Count > 0) return;
        var corners = new JVector[] { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 0), new(1, 0, 1), new(0, 1, 1), new(1, 1, 1) };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(WarmGridSide + 4, 1, WarmGridSide + 4), MassInertiaUpdateMode.Preserve);
        floor.Position = WarmPileOrigin;
        floor.MotionType = MotionType.Static;
        warmPile.Add(floor);
        // Overlapping a little, each box touches the floor and its neighbours from the first step.
        for (var i = 0; i < WarmGridSide * WarmGridSide; i++)
            AddWarmBody(i, new JVector((i % WarmGridSide - WarmGridSide / 2) * 0.95f, 0.95f, (i / WarmGridSide - WarmGridSide / 2) * 0.95f), loose: false);
        // Apart and weightless, each of these is an island of its own and falls asleep within a few steps.
        for (var i = 0; i < WarmLooseBodies; i++)
            AddWarmBody(i, new JVector(i % 32 * 3f, 100f, i / 32 * 3f), loose: true);
        warmStepsLeft = WarmPileSteps;

        void AddWarmBody(int i, JVector offset, bool loose)
        {
            var body = world.CreateRigidBody();
            body.AddShape(i % 2 == 0 || i >= WarmHulls ? new BoxShape(1) : new PointCloudShape(corners), MassInertiaUpdateMode.Preserve);
            body.Position = WarmPileOrigin + offset;
            if (loose)
            {
                body.AffectedByGravity = false;
                body.DeactivationTime = TimeSpan.FromSeconds(0.05);
            }
            warmPile.Add(body);
        }
    }

    private const int WarmGridSide = 12;
    // Above the busiest shipped level's 465 products: the storage for islands falling asleep grows by doubling.
    private const int WarmLooseBodies = 600;
    // The loose bodies sleep after three steps.
    private const int WarmPileSteps = 5;
    // Hulls cost far more to make than boxes; a few dozen have their code optimised.
    private const int WarmHulls = 64;
    private static readonly JVector WarmPileOrigin = new(0, -10000, 0);

    /// <summary>True while the warm-up pile is in the solver's world.</summary>
    public bool IsWarmingUp => warmPile.Count > 0;

    private void RemoveWarmPile()
    {
        foreach (var body in warmPile) world.Remove(body);
        warmPile.Clear();
    }

    /// <summary>Keeps a hull worked out ahead for its points and scale, unless the world has one for them already.</summary>
    public void AdoptHull(PreparedHull hull) => HullsOf(hull.Points).TryAdd(hull.Scale, hull.Shape);

    private Dictionary<Vector3, PointCloudShape> HullsOf(Vector3[] points)
    {
        if (!hullShapes.TryGetValue(points, out var byScale)) hullShapes[points] = byScale = new Dictionary<Vector3, PointCloudShape>();
        return byScale;
    }

    /// <summary>
    /// The hull shape of a shared point set at a scale, made on first use and kept while the world lives. Making
    /// one works out its mass and inertia, which costs far more than a copy: callers take a clone of it.
    /// </summary>
    internal PointCloudShape SharedHull(Vector3[] points, Vector3 scale, Func<Vector3[], Vector3, JVector[]> sample)
    {
        var byScale = HullsOf(points);
        if (!byScale.TryGetValue(scale, out var shape)) byScale[scale] = shape = new PointCloudShape(sample(points, scale));
        return shape;
    }

    internal void RebuildCollider(Collider c)
    {
        var body = c.Body;
        if (body == null || disposed) return;
        Detach(c);
        Attach(c, body);
        body.ApplyMass();
        body.ApplyMaterial();
    }

    private static bool GoingAway(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.IsDestroyPending) return true;
        return false;
    }

    private void AddBody(PhysicsBody body)
    {
        body.Index = bodies.Count;
        bodies.Add(body);
    }

    private void RemoveBody(PhysicsBody body)
    {
        if (body.Index < 0) return;
        var last = bodies[^1];
        bodies[body.Index] = last;
        last.Index = body.Index;
        bodies.RemoveAt(bodies.Count - 1);
        body.Index = -1;
        collisions.Unwatch(body.Body);
        world.Remove(body.Body);
    }

    private void Attach(Collider c, PhysicsBody body)
    {
        var inner = c.CreateShape(c.Transform.LossyScale);
        JVector offset = JVector.Zero;
        var turn = JMatrix.Identity;
        // A collider on the body's own object sits at its centre, scaled, whatever the pose: worked out from the
        // pose, a body added where it will stand would get a shape a rounding error off the one it gets at the origin.
        if (c.FixedPose == null && c.Transform == body.Transform) offset = c.Center * c.Transform.LossyScale;
        else if (c.FixedPose == null)
        {
            var (bodyPosition, bodyRotation) = body.SourcePose();
            var inverse = Quaternion.Inverse(bodyRotation);
            offset = Vector3.Transform(c.Transform.TransformPoint(c.Center) - bodyPosition, inverse);
            turn = JMatrix.CreateFromQuaternion(Quaternion.Normalize(inverse * c.Transform.Rotation));
        }
        var shape = new ColliderShape(c, inner, offset, turn);
        if (c is HoleGround hole)
        {
            shape.Hole = hole.State;
            hole.PublishState();
            holes.Add(hole);
        }
        body.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Colliders.Add(c);
        c.Body = body;
        c.Shape = shape;
        c.OnJoinedBody();
        shapesById[shape.ShapeId] = shape;
        if (c.IsTrigger) triggers.Add(c);
    }

    private void Detach(Collider c)
    {
        var body = c.Body;
        var shape = c.Shape;
        if (body == null || shape == null) return;
        triggers.Forget(c);
        if (c is HoleGround hole) holes.Remove(hole);
        shapesById.Remove(shape.ShapeId);
        body.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        body.Colliders.Remove(c);
        c.OnLeftBody();
        c.Body = null;
        c.Shape = null;
    }

    internal Collider? ColliderOf(ulong shapeId) => shapesById.TryGetValue(shapeId, out var s) ? s.Collider : null;

    // ---------------- who touches whom ----------------

    /// <summary>Makes two colliders pass through each other (or collide again); existing contacts end at once.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        a.SetIgnore(b, ignore);
        b.SetIgnore(a, ignore);
        if (ignore && a.Body != null) DropContactsNoLongerAllowed(a.Body);
    }

    /// <summary>Same as setting the matrix entry of two named layers.</summary>
    public void IgnoreLayerCollision(string layerA, string layerB, bool ignore = true)
    {
        var layers = runtime?.Layers ?? new LayerRegistry();
        int a = layers.NameToLayer(layerA), b = layers.NameToLayer(layerB);
        if (a < 0 || b < 0)
        {
            EngineLog.Error($"Unknown physics layer in '{layerA}' / '{layerB}'; the collision matrix is unchanged.");
            return;
        }
        Matrix.SetCollides(a, b, !ignore);
    }

    /// <summary>The broad phase asks this for every pair whose bounds overlap; it runs on worker threads.</summary>
    internal bool PairAllowed(ColliderShape a, ColliderShape b)
    {
        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        int la = ca.GameObject.Layer, lb = cb.GameObject.Layer;
        if (!Matrix.Collides(la, lb)) return false;
        var ba = a.RigidBody.Tag as PhysicsBody;
        var bb = b.RigidBody.Tag as PhysicsBody;
        if (ba != null && (ba.ExcludeLayers & (1 << lb)) != 0) return false;
        if (bb != null && (bb.ExcludeLayers & (1 << la)) != 0) return false;
        return !ca.IgnoresCollider(cb);
    }

    internal void DropContactsNoLongerAllowed(PhysicsBody body)
    {
        // A borrowed copy, filled through the set's own enumerator: a product falling in changes what it touches.
        var arbiters = Engine.Core.ScratchList<Arbiter>.Rent();
        try
        {
            foreach (var arbiter in body.Body.Contacts) arbiters.Add(arbiter);
            foreach (var arbiter in arbiters)
            {
                var key = arbiter.Handle.Data.Key;
                if (shapesById.TryGetValue(key.Key1, out var a) && shapesById.TryGetValue(key.Key2, out var b) && PairAllowed(a, b)) continue;
                world.Remove(arbiter);
            }
        }
        finally
        {
            Engine.Core.ScratchList<Arbiter>.Return(arbiters);
        }
    }

    private void DropAllContactsNoLongerAllowed()
    {
        foreach (var body in bodies) DropContactsNoLongerAllowed(body);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (runtime != null)
        {
            runtime.PhysicsStep -= Step;
            runtime.Disposing -= Dispose;
        }
        foreach (var body in bodies.ToArray())
        {
            foreach (var c in body.Colliders.ToArray()) Detach(c);
            if (body.Owner != null) body.Owner.Body = null;
        }
        bodies.Clear();
        world.Dispose();
    }

    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            => proxyA is not ColliderShape a || proxyB is not ColliderShape b || owner.PairAllowed(a, b);
    }
}
