namespace Engine.Physics;

/// <summary>
/// Overlaps with trigger colliders. Told to the enabled components of both objects (and of the object of the
/// rigid body a collider belongs to), after the physics step; enter, then stay every later step, then exit.
/// A collider that is disabled or destroyed leaves its overlaps silently.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>
/// Solid contacts beginning and ending, told after the physics step like triggers. Contacts cut short by
/// <see cref="PhysicsWorld.IgnoreCollision"/>, excluded layers or a removed collider end without an exit.
/// </summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collider other) { }
    void OnCollisionExit(Collider other) { }
}

public enum ForceMode
{
    /// <summary>A force in newtons, over the step (mass matters).</summary>
    Force,
    /// <summary>An acceleration (mass does not matter).</summary>
    Acceleration,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass does not matter).</summary>
    VelocityChange,
}

public enum BodyType
{
    Dynamic,
    /// <summary>Moved only by code; pushes dynamic bodies, is not pushed.</summary>
    Kinematic,
    Static,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>A ray or sweep hit.</summary>
public readonly record struct RaycastHit(Collider Collider, System.Numerics.Vector3 Point, System.Numerics.Vector3 Normal, float Distance)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
