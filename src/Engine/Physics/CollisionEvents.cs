using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Solid contacts beginning and ending. The solver raises these inside its step (possibly from worker threads while
/// contacts are created), so they are queued and told after the step, once per pair.
/// </summary>
internal sealed class CollisionEvents
{
    private readonly PhysicsWorld owner;
    private readonly object gate = new();
    private List<(bool Begin, ulong Shape1, ulong Shape2)> queued = new();
    // The batch being told, swapped with the queue so that neither is reallocated per step.
    private List<(bool Begin, ulong Shape1, ulong Shape2)> telling = new();
    private readonly HashSet<(bool, ulong, ulong)> seen = new();
    private readonly Action<Arbiter> onBegin;
    private readonly Action<Arbiter> onEnd;

    public CollisionEvents(PhysicsWorld owner)
    {
        this.owner = owner;
        onBegin = a => Queue(true, a);
        onEnd = a => Queue(false, a);
    }

    public void Watch(JRigidBody body)
    {
        body.BeginCollide += onBegin;
        body.EndCollide += onEnd;
    }

    public void Unwatch(JRigidBody body)
    {
        body.BeginCollide -= onBegin;
        body.EndCollide -= onEnd;
    }

    private void Queue(bool begin, Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        lock (gate)
        {
            if (seen.Add((begin, key.Key1, key.Key2))) queued.Add((begin, key.Key1, key.Key2));
        }
    }

    public void Dispatch()
    {
        List<(bool Begin, ulong Shape1, ulong Shape2)> batch;
        lock (gate)
        {
            if (queued.Count == 0) return;
            batch = queued;
            queued = telling;
            telling = batch;
            seen.Clear();
        }
        foreach (var (begin, s1, s2) in batch)
        {
            var a = owner.ColliderOf(s1);
            var b = owner.ColliderOf(s2);
            if (a == null || b == null) continue;
            if (begin)
            {
                TriggerTracker.Deliver<ICollisionListener>(a, b, static (l, o) => l.OnCollisionEnter(o));
                TriggerTracker.Deliver<ICollisionListener>(b, a, static (l, o) => l.OnCollisionEnter(o));
            }
            else
            {
                TriggerTracker.Deliver<ICollisionListener>(a, b, static (l, o) => l.OnCollisionExit(o));
                TriggerTracker.Deliver<ICollisionListener>(b, a, static (l, o) => l.OnCollisionExit(o));
            }
        }
        batch.Clear();
    }
}
