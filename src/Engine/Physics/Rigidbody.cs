/*
 * Holds an object's physics settings and hands changes on to its solver body while it has one.
 * Enabling the component has PhysicsWorld create that body and disabling has it removed, so the
 * fields outlive a body and carry over to the next. Setters for settings store the value first,
 * then apply it through Body. Velocities set without a body wait in pending fields, and move
 * targets wait until the world takes them at the start of a step and turns them into velocities.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Puts the object under physics. Dynamic bodies drive their transform after every step; kinematic and static bodies
/// follow it. Moving the transform by code teleports the body (and wakes it). Settings made before the body exists
/// are kept and applied when it is created.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private BodyType type = BodyType.Dynamic;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private RigidbodyConstraints constraints;
    private int excludeLayers;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;
    private Vector3? moveTarget;
    private Quaternion? rotateTarget;

    /// <summary>
    /// Set and cleared by PhysicsWorld; AddRigidbody does nothing while it is set, so a second
    /// enable cannot make a second body.
    /// </summary>
    internal PhysicsBody? Body;

    private RigidBody? J => Body?.Body;

    public BodyType Type
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            if (J != null)
            {
                Body!.ApplyType();
                Body.ApplyMass();
            }
        }
    }

    public bool IsKinematic
    {
        get => type == BodyType.Kinematic;
        // False means Dynamic, so it also turns a Static body into a Dynamic one.
        set => Type = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    public float Mass
    {
        get => mass;
        set
        {
            // Keeps the mass finite and above zero: 0, -5, NaN and infinity are all stored as
            // 0.001.
            mass = float.IsFinite(value) && value > 0 ? value : 1e-3f;
            Body?.ApplyMass();
        }
    }

    /// <summary>Linear drag per second: velocity shrinks by 1 / (1 + drag x dt) each step.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            // Negative and non-finite values are stored as 0, meaning no drag.
            drag = float.IsFinite(value) ? Math.Max(0, value) : 0;
            Body?.ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = float.IsFinite(value) ? Math.Max(0, value) : 0;
            Body?.ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (J != null) J.AffectedByGravity = value;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Body?.ApplyConstraints();
        }
    }

    /// <summary>Layers this body stops touching, whatever the collision matrix says; contacts with them end at once.</summary>
    public int ExcludeLayers
    {
        get => excludeLayers;
        set
        {
            if (excludeLayers == value) return;
            // A bit mask by layer number: PairAllowed tests 1 << layer, so 8 (1 << 3) excludes
            // layer 3.
            excludeLayers = value;
            Body?.World.DropContactsNoLongerAllowed(Body);
        }
    }

    public Vector3 Velocity
    {
        get => J != null ? J.Velocity : pendingVelocity;
        set
        {
            // A static body ignores the write. A kinematic one keeps the velocity from step to
            // step, until a step that takes a move target ends by zeroing both velocities.
            if (J == null) pendingVelocity = value;
            else if (type == BodyType.Dynamic || type == BodyType.Kinematic)
            {
                J.Velocity = value;
                // Setting zero does not wake a sleeping body.
                if (value != Vector3.Zero) J.SetActivationState(true);
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => J != null ? J.AngularVelocity : pendingAngularVelocity;
        set
        {
            if (J == null) pendingAngularVelocity = value;
            else if (type != BodyType.Static)
            {
                J.AngularVelocity = value;
                if (value != Vector3.Zero) J.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's position as of the last step (the transform's while it has no body).</summary>
    public Vector3 Position => J != null ? J.Position : Transform.Position;

    public Quaternion Rotation => J != null ? J.Orientation : Transform.Rotation;

    public bool IsSleeping => J != null && !J.IsActive;

    public void Sleep() => J?.SetActivationState(false);

    public void WakeUp() => J?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var b = J;
        // Unlike a velocity, a force given while there is no body is dropped, not kept for later.
        if (b == null || type != BodyType.Dynamic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: b.AddForce(force); break;
            // The solver divides by mass, so multiplying first cancels it: acceleration 3 on mass
            // 2 becomes force 6 and still accelerates by 3.
            case ForceMode.Acceleration: b.AddForce(force * mass); break;
            case ForceMode.Impulse: b.ApplyImpulse(force); break;
            case ForceMode.VelocityChange:
                b.Velocity += (JVector)force;
                b.SetActivationState(true);
                break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        var b = J;
        if (b == null || type != BodyType.Dynamic || !IsFinite(force) || !IsFinite(position)) return;
        switch (mode)
        {
            case ForceMode.Force: b.AddForce(force, position); break;
            case ForceMode.Acceleration: b.AddForce(force * mass, position); break;
            case ForceMode.Impulse: b.ApplyImpulse(force, position); break;
            // Sent as an impulse rather than added to Velocity, so that a push off the centre also
            // spins the body; a change of 3 on mass 2 is an impulse of 6.
            case ForceMode.VelocityChange: b.ApplyImpulse(force * mass, position); break;
        }
    }

    /// <summary>Kinematic bodies: reach this position by the end of the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        // The last call before a step wins, and a non-finite position leaves the earlier target
        // standing. The step sets velocity to distance / dt: 0.1 units at 1/60 s gives 6 units per
        // second.
        if (IsFinite(position)) moveTarget = position;
    }

    public void MoveRotation(Quaternion rotation) => rotateTarget = Quaternion.Normalize(rotation);

    /// <summary>
    /// Clearing on read makes a request last one step. A null half leaves that velocity as it was,
    /// and SyncTransforms does not call this, so targets survive queries between steps.
    /// </summary>
    internal (Vector3? Position, Quaternion? Rotation) TakeMoveTargets()
    {
        var r = (moveTarget, rotateTarget);
        moveTarget = null;
        rotateTarget = null;
        return r;
    }

    /// <summary>
    /// Zeroed on read, so a velocity set before the body existed is handed over only once.
    /// </summary>
    internal (Vector3 Linear, Vector3 Angular) TakePendingVelocity()
    {
        var r = (pendingVelocity, pendingAngularVelocity);
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
        return r;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).AddRigidbody(this);

    /// <summary>
    /// TryGet rather than Of, so disabling never creates a physics world just to remove a body from
    /// it.
    /// </summary>
    protected internal override void OnDisable() => Runtime.Services.TryGet<PhysicsWorld>()?.RemoveRigidbody(this);
}
