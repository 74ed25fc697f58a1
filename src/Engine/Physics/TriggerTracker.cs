using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// Finds what overlaps each trigger after a step and reports enter, stay and exit. Overlaps are tested here rather
/// than in the solver's pair loop, which skips pairs where neither body is dynamic (a frozen product in a trigger
/// that moves with a kinematic hole must still be seen), and triggers never reach the solver, so they make no contact.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld owner;
    private readonly List<Collider> triggerColliders = new();
    private readonly List<IDynamicTreeProxy> hits = new();
    private HashSet<Pair> previous = new();
    private HashSet<Pair> current = new();
    private readonly List<Pair> entered = new();
    private readonly List<Pair> stayed = new();
    private readonly List<Pair> exited = new();
    private readonly List<Pair> forgotten = new();

    public TriggerTracker(PhysicsWorld owner) => this.owner = owner;

    public void Add(Collider trigger) => triggerColliders.Add(trigger);

    /// <summary>Drops a collider's overlaps without telling anyone (it was disabled or destroyed).</summary>
    public void Forget(Collider c)
    {
        triggerColliders.Remove(c);
        // A loop rather than a predicate: every swallowed product's colliders come through here.
        foreach (var p in previous)
            if (p.A == c || p.B == c) forgotten.Add(p);
        foreach (var p in forgotten) previous.Remove(p);
        forgotten.Clear();
    }

    public void Update()
    {
        current.Clear();
        var tree = owner.Solver.DynamicTree;
        foreach (var trigger in triggerColliders)
        {
            var shape = trigger.Shape;
            if (shape == null) continue;
            var box = shape.WorldBoundingBox;
            hits.Clear();
            tree.Query(hits, box);
            foreach (var proxy in hits)
            {
                if (proxy is not ColliderShape other || other == shape || other.RigidBody == shape.RigidBody) continue;
                var oc = other.Collider;
                if (trigger.Body!.Type == BodyType.Static && (oc.Body?.Type ?? BodyType.Static) == BodyType.Static) continue;
                if (!owner.Matrix.Collides(trigger.GameObject.Layer, oc.GameObject.Layer) || trigger.IgnoresCollider(oc)) continue;
                if (other.Hole != null && other.Hole.Contains(box)) continue;
                var pair = Pair.Of(trigger, oc);
                if (current.Contains(pair)) continue;
                if (!Overlaps(shape, other)) continue;
                current.Add(pair);
            }
        }

        entered.Clear();
        stayed.Clear();
        exited.Clear();
        foreach (var p in current) (previous.Contains(p) ? stayed : entered).Add(p);
        foreach (var p in previous)
            if (!current.Contains(p)) exited.Add(p);
        (previous, current) = (current, previous);

        foreach (var p in exited) Tell(p, static (l, o) => l.OnTriggerExit(o));
        foreach (var p in entered) Tell(p, static (l, o) => l.OnTriggerEnter(o));
        foreach (var p in stayed) Tell(p, static (l, o) => l.OnTriggerStay(o));
    }

    internal static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    private static void Tell(Pair p, Action<ITriggerListener, Collider> call)
    {
        Deliver(p.A, p.B, call);
        Deliver(p.B, p.A, call);
    }

    internal static void Deliver<T>(Collider to, Collider other, Action<T, Collider> call) where T : class
    {
        if (!to.IsAlive()) return;
        DeliverOn(to.GameObject, other, call);
        var rbObject = to.AttachedRigidbody?.GameObject;
        if (rbObject != null && rbObject != to.GameObject) DeliverOn(rbObject, other, call);
    }

    private static void DeliverOn<T>(GameObject go, Collider other, Action<T, Collider> call) where T : class
    {
        // A snapshot: a listener may add or remove components, or be told again from inside its call.
        var listeners = Engine.Core.ScratchList<T>.Rent();
        try
        {
            go.GetComponents(listeners);
            foreach (var listener in listeners)
            {
                if (listener is Behaviour { IsActiveAndEnabled: false }) continue;
                try
                {
                    call(listener, other);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e, $"Physics callback of {listener} threw");
                }
            }
        }
        finally
        {
            Engine.Core.ScratchList<T>.Return(listeners);
        }
    }

    internal readonly record struct Pair(Collider A, Collider B)
    {
        public static Pair Of(Collider x, Collider y) => x.InstanceId < y.InstanceId ? new Pair(x, y) : new Pair(y, x);
    }
}
