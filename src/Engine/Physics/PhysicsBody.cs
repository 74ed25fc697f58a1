/*
 * Ties one solver body to the engine objects it stands for and pushes their settings into it. The
 * constructor links the two through the solver body's Tag; the Apply methods then each copy one
 * group of settings from Owner or from the first collider, and ApplyAll runs them together. A null
 * Owner means a lone static collider, so mass, damping, constraints and stored velocity are
 * skipped for it. PlaceAtSource moves the solver body to its pose and records that pose in the
 * Synced fields, against which a later move of the transform can be noticed.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>One solver body: a rigid body component with its colliders, or a lone static collider.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld world, JRigidBody body, Transform transform, Rigidbody? owner)
    {
        World = world;
        Body = body;
        Transform = transform;
        Owner = owner;
        // Lets code that holds only the solver's body get back to this object.
        body.Tag = this;
    }

    public PhysicsWorld World { get; }
    public JRigidBody Body { get; }
    public Transform Transform { get; }
    public Rigidbody? Owner { get; }
    public List<Collider> Colliders { get; } = new();

    /// <summary>The pose last written to or read from the transform; a difference means code moved it.</summary>
    public Vector3 SyncedPosition;
    /// <summary>
    /// Starts at identity because a default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    public Quaternion SyncedRotation = Quaternion.Identity;
    public Vector3 SyncedScale = Vector3.One;
    public bool KinematicMove;
    public int Index = -1;

    public BodyType Type => Owner?.Type ?? BodyType.Static;

    public int ExcludeLayers => Owner?.ExcludeLayers ?? 0;

    /// <summary>Where the body sits in the world: its fixed pose, or the transform's.</summary>
    public (Vector3 Position, Quaternion Rotation) SourcePose()
    {
        // A fixed pose counts only for an ownerless body with exactly one collider; with a
        // Rigidbody the transform decides, whatever the collider says.
        if (Owner == null && Colliders.Count == 1 && Colliders[0].FixedPose is { } fixedPose) return fixedPose;
        return (Transform.Position, Transform.Rotation);
    }

    public void ApplyType()
    {
        Body.MotionType = Type switch
        {
            BodyType.Kinematic => MotionType.Kinematic,
            BodyType.Static => MotionType.Static,
            _ => MotionType.Dynamic,
        };
        // Wakes the body, so that one that was asleep or has just become dynamic starts moving.
        if (Type == BodyType.Dynamic) Body.SetActivationState(true);
    }

    public void ApplyMass()
    {
        if (Owner == null || Type != BodyType.Dynamic) return;
        Body.SetMassInertia(Owner.Mass);
    }

    public void ApplyDamping()
    {
        if (Owner == null) return;
        // The result depends on the step length, so damping has to be applied again when FixedStep
        // changes.
        var dt = World.FixedStep;
        Body.Damping = (PerStep(Owner.Drag, dt), PerStep(Owner.AngularDrag, dt));
    }

    /// <summary>
    /// Turns a drag rate per second into the share of velocity lost in one step. Drag 1 at a step
    /// of 0.02 gives 0.02 / 1.02, about 0.0196; a huge drag approaches 1 without passing it, so
    /// velocity is never reversed.
    /// </summary>
    private static float PerStep(float drag, float dt) => Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);

    public void ApplyConstraints()
    {
        if (Owner == null) return;
        var c = Owner.Constraints;
        // Starts from all axes each time, so a constraint that was lifted frees its axis again.
        var allowed = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        Body.AllowedMotion = allowed;
    }

    /// <summary>The body takes its first collider's material; contacts it already has are updated too.</summary>
    public void ApplyMaterial()
    {
        var m = Colliders.Count > 0 ? Colliders[0].Material : PhysicsMaterial.Default;
        Body.Friction = m.Friction;
        Body.Restitution = m.Bounciness;
        foreach (var arbiter in Body.Contacts)
        {
            // A contact holds its own friction and restitution, so setting the body's values alone
            // would not reach it. The larger value wins: 0.6 against 0.2 gives 0.6.
            ref var data = ref arbiter.Handle.Data;
            data.Friction = MathF.Max(arbiter.Body1.Friction, arbiter.Body2.Friction);
            data.Restitution = MathF.Max(arbiter.Body1.Restitution, arbiter.Body2.Restitution);
        }
    }

    public void ApplyAll()
    {
        ApplyType();
        ApplyMass();
        ApplyDamping();
        ApplyConstraints();
        ApplyMaterial();
        if (Owner != null)
        {
            Body.AffectedByGravity = Owner.UseGravity;
            var (v, w) = Owner.TakePendingVelocity();
            // A zero pair leaves the body's present velocity alone instead of stopping it.
            if (Type != BodyType.Static && (v != Vector3.Zero || w != Vector3.Zero))
            {
                Body.Velocity = v;
                Body.AngularVelocity = w;
            }
        }
        else
        {
            Body.AffectedByGravity = false;
        }
    }

    /// <summary>Places the body at its source pose and remembers it as synced.</summary>
    public void PlaceAtSource()
    {
        var (p, r) = SourcePose();
        Body.Position = p;
        Body.Orientation = r;
        SyncedPosition = p;
        SyncedRotation = r;
        SyncedScale = Transform.LossyScale;
    }

    public override string ToString() => Owner?.ToString() ?? (Colliders.Count > 0 ? Colliders[0].ToString() : "body");
}
